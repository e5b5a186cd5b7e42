using System.Numerics;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Rendering;

namespace PixelSiege.Engine.UI;

/// <summary>Conversions between screen points (pixels, bottom-left origin) and UI rectangles, through a canvas's camera.</summary>
public static class RectTransformUtility
{
    /// <summary>Where the ray through <paramref name="screenPoint"/> meets the plane of <paramref name="rect"/>, in world space; false when it runs along the plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera cam, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(cam);
        var (origin, dir) = cam.ScreenPointToRay(screenPoint);
        // The plane's normal comes from the full matrix: under a parent scaled unevenly a tilted rectangle is
        // sheared, and its rotation's forward axis is no longer square to it.
        var m = rect.transform.localToWorldMatrix;
        var normal = Vector3.Normalize(Vector3.Cross(new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23)));
        float along = Vector3.Dot(dir, normal);
        // Edge on, or scaled to nothing (the normal is not a number then): no point of the rectangle is under the ray.
        if (!(MathF.Abs(along) >= 1e-6f))
        {
            worldPoint = default;
            return false;
        }
        worldPoint = origin + dir * (Vector3.Dot(m.Translation - origin, normal) / along);
        return true;
    }

    /// <summary>The screen point as a point of <paramref name="rect"/>'s local space (canvas units, relative to its pivot); false when the ray misses its plane.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera cam, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world))
        {
            localPoint = default;
            return false;
        }
        var local = rect.transform.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>True when the screen point falls inside <paramref name="rect"/>.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera cam) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect.rect.Contains(local);

    /// <summary>A world point as a screen point of <paramref name="cam"/>.</summary>
    public static Vector2 WorldToScreenPoint(Camera cam, Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(cam);
        var p = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screen point of the centre of <paramref name="rect"/>, through the camera of the canvas it belongs to.</summary>
    public static Vector2 ScreenCenterOf(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var canvas = Canvas.Of(rect.transform) ?? throw new InvalidOperationException($"\"{rect.name}\" is not under a canvas.");
        var c = rect.rect.center;
        return WorldToScreenPoint(canvas.Camera, rect.transform.TransformPoint(new Vector3(c, 0)));
    }

    /// <summary>The screen-space bounding box of <paramref name="rect"/>.</summary>
    public static Rect ScreenBounds(RectTransform rect, Camera cam)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = WorldToScreenPoint(cam, c);
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        // A negative size stays negative, so it still clips everything.
        var r = rect.rect;
        return r.width <= 0 || r.height <= 0 ? new Rect(lo.X, lo.Y, 0, 0) : Rect.MinMax(lo, hi);
    }
}
