/*
 * Checks how a camera maps world points to pixels, how it turns pixels back into rays, and how the
 * current main camera is picked. Each test first creates a HeadlessHost, then builds cameras that
 * register with it, so the host must come before MakeCamera. The expected numbers come from plain
 * trigonometry with a 60 degree vertical field of view, and from a 540 by 960 screen unless a test
 * sets another size.
 */
using System.Numerics;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Half the height seen 20 units ahead: 20 * tan 30° ≈ 11.55. MakeCamera sets no field of view,
    /// so this holds only while the default is 60 degrees.
    /// </summary>
    private static readonly float HalfHeightAt20 = 20 * MathF.Tan(30 * Mathf.Deg2Rad);
    /// <summary>
    /// The width follows from the screen's shape: 11.55 * 540 / 960 ≈ 6.50.
    /// </summary>
    private static readonly float HalfWidthAt20 = HalfHeightAt20 * 540f / 960f;

    private static Camera MakeCamera(Vector3 position, Vector3 euler = default)
    {
        var go = new GameObject("Main Camera");
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Seen from z = -20, the plane z = 0 has depth 20 and z = 30 has depth 50. Screen y grows
    /// upwards, so the top edge is 960. The last row lies on the left edge, half of the upper half
    /// up: 480 + 240 = 720.
    /// </summary>
    public static TheoryData<Vector3, Vector3> AxisAndEdges => new()
    {
        { new Vector3(0, 0, 0), new Vector3(270, 480, 20) },
        { new Vector3(0, 0, 30), new Vector3(270, 480, 50) },
        { new Vector3(0, HalfHeightAt20, 0), new Vector3(270, 960, 20) },
        { new Vector3(0, -HalfHeightAt20, 0), new Vector3(270, 0, 20) },
        { new Vector3(HalfWidthAt20, 0, 0), new Vector3(540, 480, 20) },
        { new Vector3(-HalfWidthAt20, HalfHeightAt20 / 2, 0), new Vector3(0, 720, 20) },
    };

    [Theory]
    [MemberData(nameof(AxisAndEdges))]
    public void WorldToScreenPoint_maps_the_view_axis_to_the_centre_and_the_frustum_edges_to_the_screen_edges(Vector3 world, Vector3 expected)
    {
        _ = new HeadlessHost();
        var cam = MakeCamera(new Vector3(0, 0, -20));
        var p = cam.WorldToScreenPoint(world);
        Assert.Equal(expected.X, p.X, 0.01f);
        Assert.Equal(expected.Y, p.Y, 0.01f);
        Assert.Equal(expected.Z, p.Z, 0.001f);
    }

    [Fact]
    public void Scale_and_projection_follow_the_field_of_view_when_it_changes_after_use()
    {
        _ = new HeadlessHost();
        Screen.SetSize(540, 960);
        var cam = MakeCamera(new Vector3(0, 0, -20));
        // Read once before the loop, so that a scale kept from the first use would show up as
        // wrong after the changes below: 960 / 23.09 ≈ 41.6 pixels per unit.
        Assert.Equal(960 / (2 * 20 * MathF.Tan(30 * Mathf.Deg2Rad)), cam.PixelsPerUnitAt(20), 0.001f);
        // As the window's fit does on a resize.
        foreach (float fov in (float[])[90, 60, 120])
        {
            cam.fieldOfView = fov;
            float t = MathF.Tan(fov / 2 * Mathf.Deg2Rad);
            Assert.Equal(960 / (2 * 20 * t), cam.PixelsPerUnitAt(20), 0.001f);
            // A point 5 up at distance 20 has slope 0.25. At 90 degrees t is 1, so y = 480 + 480 *
            // 0.25 = 600.
            Assert.Equal(480 + 480 / t * 0.25f, cam.WorldToScreenPoint(new Vector3(0, 5, 0)).Y, 0.01f);
        }
    }

    [Fact]
    public void WorldToScreenPoint_follows_the_camera_rotation_and_the_screen_size()
    {
        _ = new HeadlessHost();
        Screen.SetSize(1000, 1000);
        // Turned to look along +x: its right is -z.
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0));
        var p = cam.WorldToScreenPoint(new Vector3(10, 0, -5));
        // The point is 10 ahead and 5 to the right. Half the view is 10 * tan 30° ≈ 5.77 wide
        // there, so x ≈ 500 * (1 + 0.866) ≈ 933.
        float expectedX = 500 * (1 + 5 / (10 * MathF.Tan(30 * Mathf.Deg2Rad)));
        Assert.Equal(expectedX, p.X, 0.05f);
        Assert.Equal(500, p.Y, 0.05f);
        Assert.Equal(10, p.Z, 0.001f);
    }

    [Theory]
    [InlineData(270, 480)]
    [InlineData(0, 0)]
    [InlineData(540, 960)]
    [InlineData(100, 800)]
    public void ScreenPointToRay_passes_back_through_the_projected_point(float x, float y)
    {
        _ = new HeadlessHost();
        var cam = MakeCamera(new Vector3(1, 2, -20), new Vector3(10, -5, 0));
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(x, y));
        Assert.Equal(1, dir.Length(), 0.0001f);
        // Any point ahead on the ray projects to the same pixel, so the 25 is arbitrary.
        var along = cam.WorldToScreenPoint(origin + dir * 25);
        Assert.Equal(x, along.X, 0.05f);
        Assert.Equal(y, along.Y, 0.05f);
    }

    [Fact]
    public void Main_prefers_the_camera_named_main_then_falls_back_to_the_first_enabled()
    {
        _ = new HeadlessHost();
        // Added before the main camera, so being first cannot explain why the named one wins.
        var ui = new GameObject("UI Camera").AddComponent<Camera>();
        var mainCam = MakeCamera(Vector3.Zero);
        Assert.Same(mainCam, Camera.main);
        mainCam.enabled = false;
        Assert.Same(ui, Camera.main);
        var flagged = new GameObject("Other").AddComponent<Camera>();
        flagged.isMain = true;
        // The flag beats the UI camera, although that one is enabled and was added earlier.
        Assert.Same(flagged, Camera.main);
        _ = new HeadlessHost();
        Assert.Null(Camera.main);
    }
}
