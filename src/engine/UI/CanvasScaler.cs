using System.Numerics;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.UI;

/// <summary>
/// Scales a <see cref="Canvas"/> on the same object: the canvas is laid out at <see cref="referenceResolution"/>
/// and drawn at scale = min(window width / reference width, window height / reference height), centred. So the
/// whole layout always fits the window, whatever its shape; a window of another shape shows bars of the 3D scene
/// beside or above it. Without a scaler a canvas is laid out in window pixels.
/// </summary>
public sealed class CanvasScaler : Component
{
    /// <summary>The size the layout is made for, in canvas units.</summary>
    public Vector2 referenceResolution = new(1080, 1920);

    /// <summary>Window pixels per canvas unit for a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public float ScaleFor(int width, int height) => MathF.Min(width / referenceResolution.X, height / referenceResolution.Y);
}
