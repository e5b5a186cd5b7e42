using PixelSiege.Engine.Maths;

namespace PixelSiege.Engine.Content;

/// <summary>
/// A decoded RGBA image. Pixels are kept in engine order: rows from the bottom row upwards,
/// each row left to right, so y grows upwards like world space.
/// </summary>
public sealed class PixelImage
{
    private readonly Color32[] pixels;

    /// <summary>Creates an image from pixels in engine order (bottom row first).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A size is not positive.</exception>
    /// <exception cref="ArgumentException">The pixel count is not <paramref name="w"/> × <paramref name="h"/>.</exception>
    public PixelImage(int w, int h, Color32[] bottomUpPixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(w);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(h);
        ArgumentNullException.ThrowIfNull(bottomUpPixels);
        if (bottomUpPixels.Length != (long)w * h)
            throw new ArgumentException($"{w}x{h} image needs {(long)w * h} pixels, got {bottomUpPixels.Length}.", nameof(bottomUpPixels));
        width = w;
        height = h;
        pixels = (Color32[])bottomUpPixels.Clone();
    }

    /// <summary>Width in pixels.</summary>
    public int width { get; }

    /// <summary>Height in pixels.</summary>
    public int height { get; }

    /// <summary>A copy of all pixels in engine order (bottom row first).</summary>
    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    /// <summary>The pixel at column <paramref name="x"/> and row <paramref name="yFromBottom"/> (0 = bottom row).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The point lies outside the image.</exception>
    public Color32 GetPixel(int x, int yFromBottom)
    {
        if ((uint)x >= (uint)width)
            throw new ArgumentOutOfRangeException(nameof(x), x, $"Column must be in 0..{width - 1}.");
        if ((uint)yFromBottom >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(yFromBottom), yFromBottom, $"Row must be in 0..{height - 1}.");
        return pixels[(yFromBottom * width) + x];
    }
}
