/*
 * Enlarges an image by a whole factor, darkening block borders so single pixels can be told apart.
 */
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Maths;

namespace PixelSiege.ContentGen;

/// <summary>Blows an image up for eyeballing: each pixel a bordered block on a grey board.</summary>
internal static class Preview
{
    public static PixelImage Scale(PixelImage image, int factor)
    {
        var w = image.width * factor;
        var h = image.height * factor;
        var board = new Color32(90, 96, 110, 255);
        var pixels = new Color32[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Integer division maps a block back to its source pixel: with factor 8, x 16 to
                // 23 reads column 2, and x 16 is the darkened edge.
                var c = image.GetPixel(x / factor, y / factor);
                var edge = x % factor == 0 || y % factor == 0;
                pixels[(y * w) + x] = c.a == 0 ? board
                    : edge ? new Color32((byte)(c.r * 3 / 4), (byte)(c.g * 3 / 4), (byte)(c.b * 3 / 4), 255) : c;
            }
        }
        return new PixelImage(w, h, pixels);
    }
}
