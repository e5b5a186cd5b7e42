using PixelSiege.Engine.Maths;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PixelSiege.Engine.Raylib;

/// <summary>GPU textures of the content images UI sprites show, made on first use and kept until disposed.</summary>
internal sealed class SpriteTextures : IDisposable
{
    private readonly Dictionary<Content.PixelImage, Texture2D> textures = new(ReferenceEqualityComparer.Instance);

    public Texture2D For(Content.PixelImage image)
    {
        if (!textures.TryGetValue(image, out var texture)) textures[image] = texture = Upload(image);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) UnloadTexture(t);
        textures.Clear();
    }

    private static unsafe Texture2D Upload(Content.PixelImage image)
    {
        int w = image.width, h = image.height;
        var pixels = image.GetPixels32();
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Content images are stored bottom row first; textures start at the top.
                var c = pixels[(h - 1 - y) * w + x];
                if (c.a == 0) c = Bleed(pixels, w, h, x, h - 1 - y);
                int at = (y * w + x) * 4;
                (rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3]) = (c.r, c.g, c.b, c.a);
            }
        }
        Texture2D texture;
        fixed (byte* data = rgba)
        {
            var img = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = LoadTextureFromImage(img);
        }
        // Icons are often drawn much smaller than their pixels: mipmaps keep them from shimmering.
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    // A clear pixel takes the colour of its visible neighbours, so bilinear sampling draws no dark rim at the edge.
    private static Color32 Bleed(Color32[] pixels, int w, int h, int x, int y)
    {
        int r = 0, g = 0, b = 0, n = 0;
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                var c = pixels[ny * w + nx];
                if (c.a == 0) continue;
                (r, g, b, n) = (r + c.r, g + c.g, b + c.b, n + 1);
            }
        }
        return n == 0 ? default : new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 0);
    }
}
