using System.Numerics;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Rendering;

/// <summary>
/// A camera looking along its transform's forward axis, perspective or orthographic (the UI camera). Screen
/// points are in pixels with the origin at the BOTTOM left (x right, y up); z of a projected point is its depth
/// along the view axis.
/// </summary>
public sealed class Camera : Behaviour
{
    // Per thread, like the current host, so hosts on parallel test threads do not see each other's cameras.
    [ThreadStatic]
    private static List<Camera>? enabledCameras;

    static Camera() => StaticState.Register(static () => enabledCameras?.Clear());

    private static List<Camera> Enabled => enabledCameras ??= [];

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60;

    private float tangent;
    private int tangentOf;
    private bool tangentMade;

    /// <summary>Nearest drawn depth.</summary>
    public float nearClipPlane = 0.3f;

    /// <summary>Farthest drawn depth.</summary>
    public float farClipPlane = 1000;

    /// <summary>The colour the frame is cleared with.</summary>
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Marks this camera as the main one regardless of its object's name.</summary>
    public bool isMain;

    /// <summary>Parallel projection (the UI camera); such a camera is never <see cref="main"/>.</summary>
    public bool orthographic;

    /// <summary>Half the height an orthographic camera shows, in world units.</summary>
    public float orthographicSize = 5;

    /// <summary>
    /// The first enabled perspective camera named "Main Camera" or marked <see cref="isMain"/>; else the first
    /// enabled perspective camera; null when none. Orthographic (UI) cameras never count.
    /// </summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var c in Enabled)
            {
                if (c.orthographic) continue;
                if (c.isMain || string.Equals(c.name, "Main Camera", StringComparison.Ordinal)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Width of the surface drawn to, in pixels.</summary>
    public int pixelWidth => Screen.width;

    /// <summary>Height of the surface drawn to, in pixels.</summary>
    public int pixelHeight => Screen.height;

    /// <summary>Width over height.</summary>
    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>World to camera space: x right, y up, z forward along the view axis (row-vector convention).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position), out var inv);
            return inv;
        }
    }

    /// <summary>Screen pixels covered by one world unit at <paramref name="depth"/> in front of the camera (any depth when orthographic).</summary>
    public float PixelsPerUnitAt(float depth) => orthographic ? pixelHeight / (2f * orthographicSize) : pixelHeight / (2f * depth * TanHalfFov);

    /// <summary>Projects a world point: x, y in pixels from the bottom left, z its depth (negative behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, worldToCameraMatrix);
        // Points behind a perspective camera mirror through the centre, as a projective divide does.
        float halfHeight = orthographic ? orthographicSize : v.Z * TanHalfFov;
        float ndcX = v.X / (halfHeight * aspect);
        float ndcY = v.Y / halfHeight;
        return new Vector3((ndcX + 1) * 0.5f * pixelWidth, (ndcY + 1) * 0.5f * pixelHeight, v.Z);
    }

    /// <summary>
    /// The ray through a screen point (pixels, bottom-left origin); the direction is normalised. It starts at the
    /// camera's position, or for an orthographic camera at the point on the camera's plane and runs along its forward axis.
    /// </summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screenPx)
    {
        float sx = screenPx.X / pixelWidth * 2 - 1;
        float sy = screenPx.Y / pixelHeight * 2 - 1;
        var rot = transform.rotation;
        if (orthographic)
        {
            var offset = new Vector3(sx * orthographicSize * aspect, sy * orthographicSize, 0);
            return (transform.position + Vector3.Transform(offset, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = TanHalfFov;
        var dir = Vector3.Transform(new Vector3(sx * t * aspect, sy * t, 1), rot);
        return (transform.position, Vector3.Normalize(dir));
    }

    // Asked for once per object drawn: the tangent is made again only when the field of view changes.
    private float TanHalfFov
    {
        get
        {
            int bits = BitConverter.SingleToInt32Bits(fieldOfView);
            if (bits != tangentOf || !tangentMade)
            {
                tangent = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
                (tangentOf, tangentMade) = (bits, true);
            }
            return tangent;
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Enabled.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Enabled.Remove(this);
}
