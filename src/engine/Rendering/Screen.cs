using PixelSiege.Engine.Hosting;

namespace PixelSiege.Engine.Rendering;

/// <summary>Size of the drawing surface in pixels, set by the host (540 × 960 without a window).</summary>
public static class Screen
{
    /// <summary>Portrait size used until a window reports its own.</summary>
    public const int DefaultWidth = 540, DefaultHeight = 960;

    // Per thread, like the current host; zero means the default size.
    [ThreadStatic]
    private static int widthValue, heightValue;

    static Screen() => StaticState.Register(static () => SetSize(DefaultWidth, DefaultHeight));

    /// <summary>Width in pixels.</summary>
    public static int width => widthValue == 0 ? DefaultWidth : widthValue;

    /// <summary>Height in pixels.</summary>
    public static int height => heightValue == 0 ? DefaultHeight : heightValue;

    /// <summary>Sets the size the host draws at.</summary>
    public static void SetSize(int newWidth, int newHeight)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(newWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(newHeight, 1);
        widthValue = newWidth;
        heightValue = newHeight;
    }
}
