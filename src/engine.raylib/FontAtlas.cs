using PixelSiege.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PixelSiege.Engine.Raylib;

/// <summary>
/// A font atlas in two halves: the glyphs rasterized and packed into an image on a worker thread (no GL is needed
/// for that, and it is the slow part), so it overlaps the window's opening; then the image uploaded as the texture
/// on the window's thread.
/// </summary>
internal static class FontAtlas
{
    /// <summary>The characters an atlas holds: printable ASCII.</summary>
    public const int FirstChar = 32, LastChar = 126;

    /// <summary>
    /// Starts making the atlas of the located bold sans: printable ASCII at <paramref name="size"/> pixels,
    /// <paramref name="padding"/> pixels apart, packed by rows or (<paramref name="skyline"/>) by raylib's skyline
    /// packer, with its mipmaps when asked. Its result is null, said for <paramref name="user"/>, without a font.
    /// </summary>
    public static Task<PreparedAtlas?> Prepare(int size, FontType type, int padding, bool skyline, bool mipmaps, string user) =>
        Task.Run(() => Build(size, type, padding, skyline ? 1 : 0, mipmaps, user));

    /// <summary>The prepared atlas as a font with its texture, or null when there was none.</summary>
    public static Font? Upload(Task<PreparedAtlas?> prepared)
    {
        if (prepared.Result is not var (font, atlas)) return null;
        font.Texture = LoadTextureFromImage(atlas);
        UnloadImage(atlas);
        if (font.Texture.Id == 0)
        {
            UnloadFont(font);
            return null;
        }
        return font;
    }

    private static unsafe PreparedAtlas? Build(int size, FontType type, int padding, int packMethod, bool mipmaps, string user)
    {
        if (FontLocator.FindBoldSans() is not { } ttf)
        {
            Log.Warning($"no bold sans font found; {user} use the built-in font");
            return null;
        }
        byte[] data;
        try
        {
            data = File.ReadAllBytes(ttf);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not read the font {ttf}: {e.Message}; {user} use the built-in font");
            return null;
        }
        int count = LastChar - FirstChar + 1;
        var font = new Font { BaseSize = size, GlyphCount = count, GlyphPadding = padding };
        fixed (byte* p = data) font.Glyphs = LoadFontData(p, data.Length, size, null, count, type);
        if (font.Glyphs == null)
        {
            Log.Warning($"the font {ttf} could not be read as a TrueType font; {user} use the built-in font");
            return null;
        }
        Rectangle* recs;
        var atlas = GenImageFontAtlas(font.Glyphs, &recs, count, size, padding, packMethod);
        font.Recs = recs;
        if (mipmaps) AddMipmaps(ref atlas);
        return new PreparedAtlas(font, atlas);
    }

    /// <summary>
    /// Appends the image's mipmap chain, each level the 2 × 2 box average of the one above, as the GL driver makes
    /// it; a software driver takes tens of milliseconds of the window's thread for that.
    /// </summary>
    internal static unsafe void AddMipmaps(ref Image image)
    {
        int channels = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => throw new ArgumentException($"no mipmaps made for {image.Format} images"),
        };
        int levels = 1;
        long total = (long)image.Width * image.Height * channels;
        for (int w = image.Width, h = image.Height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * channels;
        }
        var data = (byte*)MemAlloc((uint)total);
        long top = (long)image.Width * image.Height * channels;
        Buffer.MemoryCopy(image.Data, data, total, top);
        byte* above = data;
        byte* level = data + top;
        for (int w = image.Width, h = image.Height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1) * w, y1 = Math.Min(2 * y + 1, h - 1) * w;
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    for (int c = 0; c < channels; c++)
                    {
                        int sum = above[(y0 + x0) * channels + c] + above[(y0 + x1) * channels + c]
                            + above[(y1 + x0) * channels + c] + above[(y1 + x1) * channels + c];
                        level[(y * nw + x) * channels + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            above = level;
            level += nw * nh * channels;
            (w, h) = (nw, nh);
        }
        MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = levels;
    }
}

/// <summary>A font's glyphs and their packed image, before the texture is made from it.</summary>
internal readonly record struct PreparedAtlas(Font Font, Image Atlas);
