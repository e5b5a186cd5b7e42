using System.Numerics;
using PixelSiege.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PixelSiege.Engine.Raylib;

/// <summary>
/// The UI's font: the located bold sans as a signed-distance atlas at <see cref="BaseSize"/>, which stays crisp
/// from small labels up to 160-unit titles through one bilinear texture and the SDF text shader. Its glyph
/// metrics are copied into managed arrays, so laying out and measuring a text read no native memory, and it
/// measures texts for the layout (<see cref="ITextMeasurer"/>) exactly as the UI pass draws them.
/// </summary>
internal sealed class UiFont : ITextMeasurer, IDisposable
{
    /// <summary>Pixel size the atlas is made at.</summary>
    public const int BaseSize = 64;

    private const int FirstChar = FontAtlas.FirstChar, LastChar = FontAtlas.LastChar;
    private readonly Font font;
    private readonly bool owned;
    private readonly float[] advance = new float[LastChar - FirstChar + 1];
    private readonly Vector2[] offset = new Vector2[LastChar - FirstChar + 1];
    private readonly Vector2[] size = new Vector2[LastChar - FirstChar + 1];
    private readonly Rectangle[] source = new Rectangle[LastChar - FirstChar + 1];
    private readonly int fallback;

    /// <summary>Starts making the distance fields off the window's thread (see <see cref="FontAtlas"/>).</summary>
    public static Task<PreparedAtlas?> Prepare() => FontAtlas.Prepare(BaseSize, FontType.Sdf, 2, skyline: true, mipmaps: false, "UI texts");

    public UiFont(Task<PreparedAtlas?> prepared)
    {
        if (FontAtlas.Upload(prepared) is { } sdf)
        {
            // Distance fields want bilinear sampling and no mipmaps.
            SetTextureFilter(sdf.Texture, TextureFilter.Bilinear);
            font = sdf;
            owned = true;
        }
        else
        {
            // The built-in bitmap font still reads through the SDF shader: its alpha is fully in or out.
            font = GetFontDefault();
        }
        float k = (float)BaseSize / font.BaseSize;
        for (int c = FirstChar; c <= LastChar; c++)
        {
            int i = GetGlyphIndex(font, c);
            unsafe
            {
                var g = font.Glyphs[i];
                var r = font.Recs[i];
                advance[c - FirstChar] = (g.AdvanceX == 0 ? r.Width : g.AdvanceX) * k;
                offset[c - FirstChar] = new Vector2(g.OffsetX, g.OffsetY) * k;
                size[c - FirstChar] = new Vector2(r.Width, r.Height) * k;
                source[c - FirstChar] = r;
            }
        }
        fallback = '?' - FirstChar;
    }

    /// <summary>The atlas.</summary>
    public Texture2D Texture => font.Texture;

    /// <summary>
    /// Metrics of <paramref name="c"/> in base-size pixels: the pen's advance, the glyph box's offset from the pen
    /// (y down from the top of the line) and size, and its rectangle in the atlas. Characters the atlas lacks show as '?'.
    /// </summary>
    public (float advance, Vector2 offset, Vector2 size, Rectangle source) Glyph(char c)
    {
        int i = c >= FirstChar && c <= LastChar ? c - FirstChar : fallback;
        return (advance[i], offset[i], size[i], source[i]);
    }

    /// <summary>Width of one line of <paramref name="text"/> from <paramref name="start"/> up to a '\n' or the end, at <paramref name="fontSize"/>.</summary>
    public float LineWidth(string text, int start, float fontSize)
    {
        float w = 0;
        for (int i = start; i < text.Length && text[i] != '\n'; i++) w += Glyph(text[i]).advance;
        return w * fontSize / BaseSize;
    }

    /// <inheritdoc />
    public Vector2 Measure(string text, float fontSize, FontStyle style)
    {
        float widest = 0;
        int lines = 1;
        for (int start = 0; ; lines++)
        {
            widest = MathF.Max(widest, LineWidth(text, start, fontSize));
            int next = text.IndexOf('\n', start);
            if (next < 0) break;
            start = next + 1;
        }
        return new Vector2(widest, lines * fontSize);
    }

    public void Dispose()
    {
        if (owned) UnloadFont(font);
    }
}
