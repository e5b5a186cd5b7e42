/*
 * Checks how the camera's field of view is widened on tall windows, first as plain arithmetic
 * through Fit and then on a live camera while the window is resized. The live tests change the
 * static Screen size and run a frame before reading the camera, because the component reacts
 * during a frame.
 */
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.Tests.Services;

[Collection(GameStatics.Name)]
public class CameraAdjustTests
{
    /// <summary>
    /// The angle grows with the height relative to 16 by 9: a width of 1080 would have 1920, so
    /// 2340 gives 60 × 2340 / 1920 = 73.125. For 270 by 1500 that would be 187.5, hence the clamp,
    /// while a scene angle of 130 comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 60, 73.125f)]
    [InlineData(720, 1600, 60, 75)]
    [InlineData(1080, 1920, 60, 60)]
    [InlineData(720, 1280, 60, 60)]
    [InlineData(1536, 2048, 60, 60)]
    [InlineData(1920, 1080, 60, 60)]
    // A very tall window would pass 180 degrees and turn the picture inside out.
    [InlineData(270, 1500, 60, CameraAdjust.MaxFieldOfView)]
    [InlineData(270, 1500, 130, 130)]
    public void The_field_of_view_widens_only_for_windows_taller_than_16_by_9_and_stays_below_the_clamp(int width, int height, float fov, float expected)
    {
        Assert.Equal(expected, CameraAdjust.Fit(fov, width, height), 1e-4f);
    }

    [Fact]
    public void Each_resize_fits_again_from_the_scene_field_of_view()
    {
        using var t = new GameTestHost();
        Screen.SetSize(1080, 1920);
        var go = new GameObject("Main Camera");
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60;
        go.AddComponent<CameraAdjust>();
        t.Host.AdvanceFrames(2);
        Assert.Equal(60, cam.fieldOfView);

        Screen.SetSize(1080, 2340);
        t.Host.AdvanceFrames(1);
        Assert.Equal(73.125f, cam.fieldOfView, 1e-4f);
        Screen.SetSize(720, 1600);
        t.Host.AdvanceFrames(1);
        // Fitting from the previous 73.125 would give about 91.4 here.
        Assert.Equal(75, cam.fieldOfView, 1e-4f);
        Screen.SetSize(540, 960);
        t.Host.AdvanceFrames(1);
        Assert.Equal(60, cam.fieldOfView, 1e-4f);
    }

    [Fact]
    public void Without_a_camera_it_warns_and_once_removed_it_no_longer_follows_the_window()
    {
        using var t = new GameTestHost();
        Screen.SetSize(1080, 1920);
        var log = new WarningLog();
        using (log)
        {
            new GameObject("Lamp").AddComponent<CameraAdjust>();
            var go = new GameObject("Main Camera");
            var cam = go.AddComponent<Camera>();
            cam.fieldOfView = 60;
            var adjust = go.AddComponent<CameraAdjust>();
            t.Host.AdvanceFrames(2);
            GameObject.Destroy(adjust);
            // Lets the removal take effect before the window changes.
            t.Host.AdvanceFrames(1);

            Screen.SetSize(1080, 2340);
            t.Host.AdvanceFrames(1);

            // A component still following the window would have set 73.125.
            Assert.Equal(60, cam.fieldOfView);
        }
        var warnings = log.Warnings;
        Assert.Contains(warnings, w => w.Contains("\"Lamp\" has no camera", StringComparison.Ordinal));
    }
}
