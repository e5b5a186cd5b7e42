using PixelSiege.Engine.Content;
using PixelSiege.Engine.Maths;

namespace PixelSiege.ContentGen;

/// <summary>The window icon: a numbered ball on a dark rounded tile, drawn with 4 × 4 supersampling for smooth edges.</summary>
internal static class Icon
{
    public const int Size = 64;
    private const int Samples = 4;

    // A blocky "2", as the balls' numbers read from afar.
    private static readonly string[] Digit = ["###", "..#", "###", "#..", "###"];

    public static PixelImage Render()
    {
        var pixels = new Color32[Size * Size];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var (r, g, b, a) = (0.0, 0.0, 0.0, 0.0);
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var c = At(x + ((sx + 0.5) / Samples), y + ((sy + 0.5) / Samples));
                        r += c.r * c.a;
                        g += c.g * c.a;
                        b += c.b * c.a;
                        a += c.a;
                    }
                }
                var n = Samples * Samples;
                // Rows go bottom-up in a PixelImage.
                pixels[((Size - 1 - y) * Size) + x] = a == 0 ? default
                    : new Color32(Byte(r / a), Byte(g / a), Byte(b / a), Byte(a / n));
            }
        }
        return new PixelImage(Size, Size, pixels);
    }

    // The colour at a point, top-left origin, channels 0..1.
    private static (double r, double g, double b, double a) At(double x, double y)
    {
        if (!InRoundedSquare(x, y, 2, Size - 2, 13)) return (0, 0, 0, 0);
        var t = y / Size;
        var tile = (0.13 - (0.05 * t), 0.18 - (0.06 * t), 0.32 - (0.1 * t), 1.0);

        const double cx = 32, cy = 32, radius = 23;
        var dx = x - cx;
        var dy = y - cy;
        var d = Math.Sqrt((dx * dx) + (dy * dy));
        if (d > radius + 1.5) return tile;
        if (d > radius) return (0.06, 0.08, 0.16, 1.0); // dark rim lifts the ball off the tile

        // Lit from the top left: a warm orange sphere with a soft highlight.
        var light = Math.Clamp(1 - (Math.Sqrt(((dx + 8) * (dx + 8)) + ((dy + 9) * (dy + 9))) / (radius * 1.7)), 0, 1);
        var ball = (0.78 + (0.22 * light), 0.36 + (0.4 * light), 0.08 + (0.3 * light), 1.0);

        // The number: each "#" a 6 × 6 block, the digit centred on the ball.
        const double cell = 6;
        var col = (int)Math.Floor((x - (cx - (1.5 * cell))) / cell);
        var row = (int)Math.Floor((y - (cy - (2.5 * cell))) / cell);
        return row is >= 0 and < 5 && col is >= 0 and < 3 && Digit[row][col] == '#' ? (1.0, 1.0, 1.0, 1.0) : ball;
    }

    private static bool InRoundedSquare(double x, double y, double min, double max, double corner)
    {
        var qx = Math.Max(Math.Max(min + corner - x, x - (max - corner)), 0);
        var qy = Math.Max(Math.Max(min + corner - y, y - (max - corner)), 0);
        return (qx * qx) + (qy * qy) <= corner * corner && x >= min && x <= max && y >= min && y <= max;
    }

    private static byte Byte(double v) => (byte)Math.Round(Math.Clamp(v, 0, 1) * 255);
}
