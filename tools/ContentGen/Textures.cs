using PixelSiege.Engine.Content;
using PixelSiege.Engine.Maths;

namespace PixelSiege.ContentGen;

/// <summary>The tiling surface textures: flowing lava and a conveyor belt. Both repeat seamlessly in x and y.</summary>
internal static class Textures
{
    public const int Size = 64;

    /// <summary>Glowing cracks of yellow over orange and deep red, from waves with whole periods across the tile.</summary>
    public static PixelImage Lava()
    {
        var pixels = new Color32[Size * Size];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                double u = 2 * Math.PI * x / Size, v = 2 * Math.PI * y / Size;
                double warp = 0.9 * Math.Sin(v + 2 * Math.Sin(u));
                double heat = Math.Sin(2 * u + warp) + 0.6 * Math.Sin(3 * v - u + 1.3) + 0.4 * Math.Sin(4 * u + 2 * v + warp);
                // Thin bright veins where the waves cross zero, dark crust between them.
                double vein = Math.Exp(-6 * heat * heat);
                double t = Math.Clamp(0.35 + 0.65 * vein + 0.12 * Math.Sin(5 * u - 3 * v), 0, 1);
                pixels[y * Size + x] = Ramp(t);
            }
        }
        return new PixelImage(Size, Size, pixels);
    }

    /// <summary>Dark rubber with bright chevrons pointing along +x, and a rim at top and bottom.</summary>
    public static PixelImage Belt()
    {
        var pixels = new Color32[Size * Size];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int fromMiddle = Math.Abs(y - Size / 2);
                // A chevron every half tile: two stripes meeting at the middle, pointing right.
                int phase = ((x + fromMiddle) % (Size / 2) + Size / 2) % (Size / 2);
                bool stripe = phase < 7;
                bool rim = y < 4 || y >= Size - 4;
                byte grain = (byte)(((x * 7 + y * 13) % 5) * 3);
                pixels[y * Size + x] = rim ? new Color32(90, 96, 110, 255)
                    : stripe ? new Color32(255, 196, 64, 255)
                    : new Color32((byte)(38 + grain), (byte)(42 + grain), (byte)(54 + grain), 255);
            }
        }
        return new PixelImage(Size, Size, pixels);
    }

    // Deep red, orange, yellow-white.
    private static Color32 Ramp(double t)
    {
        (double r, double g, double b) lo = (120, 16, 4), mid = (240, 90, 10), hi = (255, 230, 120);
        var (a, c, s) = t < 0.6 ? (lo, mid, t / 0.6) : (mid, hi, (t - 0.6) / 0.4);
        return new Color32((byte)(a.r + (c.r - a.r) * s), (byte)(a.g + (c.g - a.g) * s), (byte)(a.b + (c.b - a.b) * s), 255);
    }
}
