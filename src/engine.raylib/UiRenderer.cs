using System.Numerics;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = PixelSiege.Engine.Maths.Color;
using Transform = PixelSiege.Engine.Scene.Transform;
using UiImage = PixelSiege.Engine.UI.Image;
using UiText = PixelSiege.Engine.UI.Text;

namespace PixelSiege.Engine.Raylib;

/// <summary>
/// The UI pass, drawn after the 3D scene and its labels: every graphic of the enabled canvases in drawing order
/// (<see cref="UIGraphicList"/>), in window pixels. Each graphic's rectangle is carried to the window through its
/// transform and its canvas's orthographic camera, so scaled, rotated and moved UI objects draw where they are hit.
/// Shapes are one quad each through the box shader, texts one quad per glyph through the distance-field text
/// shader, sprites plain textured quads. Masks become scissor rectangles: the list already intersects nested
/// masks (raylib's scissor is one rectangle, not a stack), so a change of clip is one scissor call.
/// Nothing is allocated per frame once the lists have grown and the sprites are on the GPU.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    // Atlas pixels a text's glyphs are widened by: the regular weight is the bold sans drawn thinner, and an
    // outline copy is widened a little so the copies meet without seams.
    private const float RegularWeight = -0.4f, BoldWeight = 0, OutlineSpread = 1f;

    // Diagonal copies alone leave notches in the outline beside straight strokes; the four straight ones fill them.
    private static readonly Vector2[] OutlineDirections =
        [new(1, 1), new(-1, 1), new(1, -1), new(-1, -1), new(1, 0), new(-1, 0), new(0, 1), new(0, -1)];

    private readonly UIGraphicList list = new(icons: true);
    private readonly SpriteTextures sprites = new();
    private readonly IconAtlas icons = new();
    private readonly List<(UiImage image, Matrix4x4 relative)> iconShapes = [];
    // Pixels of a slot's clear border drawn round an icon: its shapes' anti-aliased edge ends half a pixel out and
    // bilinear sampling reaches one texel further, so the rest of the border would only cost the rasterizer
    // fragments that change nothing.
    private const int IconFringe = 1;
    // Copies of an opaque icon piled on one spot, as a clear's coins are in the last part of their flight: one with
    // this many copies above it (the same picture, each corner rounding to the same whole pixel) could show only in a
    // sliver under a pixel wide along its edge, so it is left out: the pile's outline moves by less than a pixel, gold
    // on gold where the coins land on the counter's own coin. A software rasterizer fills a pile's fragments on the
    // one thread that owns the pile's tile, and coins converging on the counter are within a pixel of each other for
    // most of the flight's last half second, long before they are within a fraction of one.
    private const int PileDepth = 8;
    // A clear's coins burst out together where the figure stood, thousands of copies heaped in a few hundred pixels,
    // and close in on the counter over the last half of their flight, heaped tighter still: an icon whose every pixel
    // lies under the opaque middles of icons drawn after it changes nothing (an opaque premultiplied pixel replaces what
    // is under it) and is left out. What is covered is kept a bit per window pixel, a row of words per row of pixels:
    // a converging heap's coins are ~20 pixels wide, and coarser cells would miss most of their middles. Runs of fewer
    // icons are not worth it.
    private const int CoverFrom = 64;
    private ulong[] covered = [];
    private int coverWords;
    // The open run of icon quads, kept until it ends so that the quads under a pile are known.
    private readonly List<IconQuad> run = [];
    private readonly Dictionary<IconSpot, int> piles = [];
    private bool[] buried = new bool[256];
    // OpenGL's blend factors and equation, for drawing premultiplied pictures into the icon atlas.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly Shader boxShader, textShader, iconShader;
    private Mode mode;

    /// <summary>A renderer whose texts use the atlas <paramref name="font"/> makes (<see cref="UiFont.Prepare"/>).</summary>
    public UiRenderer(Task<PreparedAtlas?> font)
    {
        boxShader = Compile(UiShaders.Vertex, UiShaders.BoxFragment, "box");
        textShader = Compile(UiShaders.Vertex, UiShaders.TextFragment, "text");
        iconShader = Compile(UiShaders.IconVertex, UiShaders.IconFragment, "icon");
        Font = new UiFont(font);
    }

    private enum Mode
    {
        Plain,
        Box,
        Text,
        // Premultiplied pictures from the icon atlas.
        Icon,
    }

    /// <summary>The font texts are drawn and measured with.</summary>
    public UiFont Font { get; }

    /// <summary>Batches the last <see cref="Draw"/> issued (each change of shader, texture or clip starts one).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Icons the last <see cref="Draw"/> left out as hidden (piled, or covered by later ones).</summary>
    public int IconsLeftOut { get; private set; }

    /// <summary>Pixels of icon quads the last <see cref="Draw"/> left out as covered (whole icons, and cut off others).</summary>
    public float PixelsLeftOut { get; private set; }

    public void Draw(IReadOnlyList<Canvas> canvases)
    {
        (DrawCalls, IconsLeftOut, PixelsLeftOut) = (0, 0, 0);
        list.Collect(canvases);
        var entries = list.Entries;
        if (entries.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Mirrored UI objects turn their quads round; nothing in 2D needs culling.
        Rlgl.DisableBackfaceCulling();
        mode = Mode.Plain;
        int clip = UIGraphicList.Unclipped;
        Canvas? viewed = null;
        var view = Matrix4x4.Identity;
        for (int i = 0; i < entries.Count; i++)
        {
            var (graphic, canvas, entryClip) = entries[i];
            if (canvas != viewed)
            {
                viewed = canvas;
                view = WorldToWindow(canvas.Camera);
            }
            if (entryClip != clip)
            {
                clip = entryClip;
                SetClip(clip, canvas.Camera.pixelHeight);
            }
            if (graphic is ParticleSystem system)
            {
                DrawParticles(system, view);
                continue;
            }
            var axes = Axes.Of(graphic.transform, view);
            switch (graphic)
            {
                case UiImage image:
                    DrawImage(image, axes);
                    break;
                case UiText text:
                    DrawText(text, axes);
                    break;
                case CachedIcon icon:
                    DrawIcon(icon, axes, clip, canvas.Camera.pixelHeight);
                    break;
            }
        }
        SetMode(Mode.Plain);
        if (clip != UIGraphicList.Unclipped) EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    public void Dispose()
    {
        Font.Dispose();
        sprites.Dispose();
        icons.Dispose();
        UnloadShader(boxShader);
        UnloadShader(textShader);
        UnloadShader(iconShader);
    }

    private static Shader Compile(string vertex, string fragment, string name)
    {
        var shader = LoadShaderFromMemory(vertex, fragment);
        if (!IsShaderValid(shader)) throw new InvalidOperationException($"The UI {name} shader did not compile (see the log above).");
        return shader;
    }

    private void SetMode(Mode next)
    {
        if (next == mode) return;
        if (mode == Mode.Icon)
        {
            EmitRun();
            Rlgl.End();
            Rlgl.SetTexture(0);
            EndBlendMode();
        }
        switch (next)
        {
            case Mode.Box:
                BeginShaderMode(boxShader);
                break;
            case Mode.Text:
                BeginShaderMode(textShader);
                break;
            case Mode.Icon:
                BeginShaderMode(iconShader);
                break;
            default:
                EndShaderMode();
                break;
        }
        if (next == Mode.Icon)
        {
            BeginBlendMode(BlendMode.AlphaPremultiply);
            // Icons are quads of one texture, drawn by a shader that reads nothing else: one run of them stays open
            // from the first icon to the last.
            Rlgl.SetTexture(icons.Texture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
        }
        mode = next;
        DrawCalls++;
    }

    private void SetClip(int clip, int screenHeight)
    {
        // The scissor flushes the batch, which forgets an open run's texture.
        if (mode == Mode.Icon) SetMode(Mode.Plain);
        DrawCalls++;
        if (clip == UIGraphicList.Unclipped)
        {
            EndScissorMode();
            return;
        }
        // Clips are bottom-left screen rectangles; the scissor counts from the top. GL refuses a negative size.
        var r = list.Clips[clip];
        int x0 = (int)MathF.Round(r.xMin), x1 = (int)MathF.Round(r.xMax);
        int top = (int)MathF.Round(screenHeight - r.yMax), bottom = (int)MathF.Round(screenHeight - r.yMin);
        BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    private void DrawImage(UiImage image, in Axes axes)
    {
        var r = image.rectTransform.rect;
        if (r.width <= 0 || r.height <= 0) return;
        var color = image.drawColor;
        if (image.sprite is { } sprite)
        {
            DrawSprite(sprites.For(sprite), axes, r, color);
            return;
        }
        float side = MathF.Min(r.width, r.height);
        var square = new Rect(r.center.X - side / 2, r.center.Y - side / 2, side, side);
        switch (image.shape)
        {
            case ImageShape.RoundedRectangle:
                Box(axes, r, image.cornerRadius, 0, color);
                break;
            case ImageShape.Circle:
                Box(axes, square, side / 2, 0, color);
                break;
            case ImageShape.Ring:
                Box(axes, square, side / 2, image.ringThickness, color);
                break;
            default:
                Box(axes, r, 0, 0, color);
                break;
        }
    }

    // An icon's picture from the atlas (drawn into it the first time it is shown at this size), as one quad. The
    // icon is described to the atlas only when its tree changed; a frame of thousands of flying coins reads each
    // coin's placement and little else.
    private void DrawIcon(CachedIcon icon, in Axes axes, int clip, int screenHeight)
    {
        if (icon.picture is not IconPicture p) icon.picture = p = new IconPicture();
        if (p.Version != icon.version || p.Pictures != icons.Forgotten) Describe(icon, p);
        if (p.Id < 0) return;
        var (lo, hi) = (p.Lo, p.Hi);
        int w = (int)MathF.Round((hi.X - lo.X) * axes.X.Length()), h = (int)MathF.Round((hi.Y - lo.Y) * axes.Y.Length());
        if (w < 1 || h < 1 || w > IconAtlas.MaxSide || h > IconAtlas.MaxSide)
        {
            CollectShapes(icon);
            foreach (var (image, relative) in iconShapes) DrawImage(image, axes.Then(relative));
            return;
        }
        // Pixels per icon unit the picture is drawn at: the shown size rounded to whole pixels.
        var scale = new Vector2(w / (hi.X - lo.X), h / (hi.Y - lo.Y));
        if (p.Width != w || p.Height != h || p.Restarts != icons.Restarts)
        {
            if (!icons.TryFind(p.Id, w, h, out p.Slot))
            {
                CollectShapes(icon);
                p.Slot = DrawIntoAtlas(p.Id, w, h, lo, hi, scale, clip, screenHeight);
            }
            (p.Width, p.Height, p.Restarts) = (w, h, icons.Restarts);
        }
        var slot = p.Slot;
        var fringe = new Vector2(IconFringe) / scale;
        (lo, hi) = (lo - fringe, hi + fringe);
        const float size = IconAtlas.Size;
        float u0 = (slot.X + IconAtlas.Pad - IconFringe) / size, u1 = (slot.X + IconAtlas.Pad + w + IconFringe) / size;
        // The texture was drawn top row first into a framebuffer, which keeps its rows bottom up.
        float top = 1 - (slot.Y + IconAtlas.Pad - IconFringe) / size, bottom = 1 - (slot.Y + IconAtlas.Pad + h + IconFringe) / size;
        SetMode(Mode.Icon);
        // The opaque middle in window pixels, kept off the anti-aliased edges and the texels that bilinear sampling
        // mixes with them; only for icons that stand upright. A round picture's is the disc inside this box.
        var (middleLo, middleHi) = (Vector2.One, Vector2.Zero);
        if (p.Opaque && axes.X.Y == 0 && axes.Y.X == 0)
        {
            if (p.Round)
            {
                var centre = axes.At((p.Lo + p.Hi) / 2);
                float radius = MathF.Min(w, h) / 2f - 2;
                (middleLo, middleHi) = (centre - new Vector2(radius), centre + new Vector2(radius));
            }
            else if (p.MiddleLo.X < p.MiddleHi.X)
            {
                var (m0, m1) = (axes.At(p.MiddleLo), axes.At(p.MiddleHi));
                (middleLo, middleHi) = (Vector2.Min(m0, m1) + new Vector2(2), Vector2.Max(m0, m1) - new Vector2(2));
            }
        }
        run.Add(new IconQuad(axes.At(lo.X, hi.Y), axes.At(lo.X, lo.Y), axes.At(hi.X, lo.Y), u0, u1, top, bottom, p.Opaque, p.Round, middleLo, middleHi));
    }

    // The run's quads in order, but those buried in a pile (see PileDepth).
    private void EmitRun()
    {
        int n = run.Count;
        if (buried.Length < n) buried = new bool[n * 2];
        piles.Clear();
        for (int i = n - 1; i >= 0; i--)
        {
            var q = run[i];
            buried[i] = false;
            if (!q.Opaque) continue;
            var spot = new IconSpot(Grid(q.A.X), Grid(q.A.Y), Grid(q.B.X), Grid(q.B.Y), Grid(q.C.X), Grid(q.C.Y),
                (int)MathF.Round(q.U0 * IconAtlas.Size), (int)MathF.Round(q.Top * IconAtlas.Size));
            piles.TryGetValue(spot, out int above);
            piles[spot] = above + 1;
            buried[i] = above >= PileDepth;
        }
        if (n >= CoverFrom) BuryCovered(n);
        for (int i = 0; i < n; i++)
        {
            if (buried[i])
            {
                IconsLeftOut++;
                continue;
            }
            var q = run[i];
            // The fourth corner completes the parallelogram.
            Textured(q.A, q.U0, q.Top);
            Textured(q.B, q.U0, q.Bottom);
            Textured(q.C, q.U1, q.Bottom);
            Textured(q.A + q.C - q.B, q.U1, q.Top);
        }
        run.Clear();
    }

    private static int Grid(float pixels) => (int)MathF.Round(pixels);

    // Marks the run's quads that the opaque middles of later ones cover wholly (see CoverFrom), the last drawn first,
    // and cuts the others that stand upright down to the box of their pixels left uncovered.
    private void BuryCovered(int n)
    {
        int width = GetRenderWidth(), height = GetRenderHeight();
        coverWords = (width + 63) / 64;
        if (covered.Length < coverWords * height) covered = new ulong[coverWords * height];
        else Array.Clear(covered, 0, coverWords * height);
        for (int i = n - 1; i >= 0; i--)
        {
            if (buried[i]) continue;
            var q = run[i];
            var (x0, y0, x1, y1) = Uncovered(q, width, height);
            if (x0 > x1)
            {
                buried[i] = true;
                PixelsLeftOut += Area(q);
                continue;
            }
            var trimmed = Trimmed(q, x0, y0, x1, y1);
            PixelsLeftOut += Area(q) - Area(trimmed);
            run[i] = trimmed;
            if (q.MiddleLo.X < q.MiddleHi.X) Cover(q.MiddleLo, q.MiddleHi, q.Round, width, height);
        }
    }

    private static float Area(in IconQuad q) => MathF.Abs(Cross(q.C - q.B, q.A - q.B));

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // The first and last column and row of the pixels the quad reaches, within the window, that no later middle covers
    // (x0 > x1 when there are none). Of a round picture only the pixels its disc reaches count, the quad's clear
    // corners show nothing. The disc is the quad's own (its fringe holds the anti-aliased edge) and a pixel more, for
    // what bilinear sampling takes from that edge.
    private (int x0, int y0, int x1, int y1) Uncovered(in IconQuad q, int width, int height)
    {
        Vector2 lo, hi;
        if (q.Round)
        {
            var centre = (q.A + q.C) / 2;
            var radius = new Vector2(MathF.Max((q.A - q.B).Length(), (q.C - q.B).Length()) / 2 + 1);
            (lo, hi) = (centre - radius, centre + radius);
        }
        else
        {
            var d = q.A + q.C - q.B;
            (lo, hi) = (Vector2.Min(Vector2.Min(q.A, q.B), Vector2.Min(q.C, d)), Vector2.Max(Vector2.Max(q.A, q.B), Vector2.Max(q.C, d)));
        }
        var (x0, y0, x1, y1) = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        for (int y = FirstCentre(lo.Y), last = LastCentre(hi.Y, height); y <= last; y++)
        {
            if (!Row(lo, hi, q.Round, y, out float a, out float b) || Uncovered(y, a, b, width) is not var (first, final)) continue;
            (x0, x1, y0, y1) = (Math.Min(x0, first), Math.Max(x1, final), Math.Min(y0, y), y);
        }
        return (x0, y0, x1, y1);
    }

    // The quad cut down to the pixels x0…x1 by y0…y1 when it stands upright (its texture follows the cut edges); any
    // other as it is.
    private static IconQuad Trimmed(in IconQuad q, int x0, int y0, int x1, int y1)
    {
        var (across, up) = (q.C - q.B, q.A - q.B);
        if (across.Y != 0 || up.X != 0) return q;
        // The cut's edges as fractions of the quad's edges from its corner B.
        var (s0, s1) = Span((x0 - q.B.X) / across.X, (x1 + 1 - q.B.X) / across.X);
        var (t0, t1) = Span((y0 - q.B.Y) / up.Y, (y1 + 1 - q.B.Y) / up.Y);
        if (s0 == 0 && s1 == 1 && t0 == 0 && t1 == 1) return q;
        var b = q.B + across * s0 + up * t0;
        return q with
        {
            A = b + up * (t1 - t0), B = b, C = b + across * (s1 - s0),
            U0 = float.Lerp(q.U0, q.U1, s0), U1 = float.Lerp(q.U0, q.U1, s1),
            Bottom = float.Lerp(q.Bottom, q.Top, t0), Top = float.Lerp(q.Bottom, q.Top, t1),
        };
    }

    private static (float lo, float hi) Span(float a, float b) => (Math.Clamp(MathF.Min(a, b), 0, 1), Math.Clamp(MathF.Max(a, b), 0, 1));

    // Covers the pixels whose centres lie in the box, or in the disc inside it.
    private void Cover(Vector2 lo, Vector2 hi, bool round, int width, int height)
    {
        for (int y = FirstCentre(lo.Y), last = LastCentre(hi.Y, height); y <= last; y++)
        {
            if (Row(lo, hi, round, y, out float a, out float b)) Cover(y, a, b, width);
        }
    }

    // The first and the last row or column, within the window, whose pixel centres lie at or after lo, at or before hi.
    private static int FirstCentre(float lo) => Math.Max(0, (int)MathF.Ceiling(lo - 0.5f));

    private static int LastCentre(float hi, int size) => Math.Min(size - 1, (int)MathF.Floor(hi - 0.5f));

    // Where row y's pixel centres cross the box lo…hi, or the disc inside it, from a to b; false when they pass the
    // disc by.
    private static bool Row(Vector2 lo, Vector2 hi, bool round, int y, out float a, out float b)
    {
        (a, b) = (lo.X, hi.X);
        if (!round) return true;
        float radius = (hi.X - lo.X) / 2, centre = (lo.X + hi.X) / 2, dy = y + 0.5f - (lo.Y + hi.Y) / 2;
        float squared = radius * radius - dy * dy;
        if (squared < 0) return false;
        float half = MathF.Sqrt(squared);
        (a, b) = (centre - half, centre + half);
        return true;
    }

    // The first and last pixel of row y whose centres lie from lo to hi and that nothing covers; nothing when none.
    private (int first, int last)? Uncovered(int y, float lo, float hi, int width)
    {
        int x0 = FirstCentre(lo), x1 = LastCentre(hi, width), first = -1, last = -1;
        for (int x = x0; x <= x1; x = (x | 63) + 1)
        {
            ulong open = ~covered[y * coverWords + (x >> 6)] & Bits(x, x1);
            if (open == 0) continue;
            int word = x & ~63;
            if (first < 0) first = word + BitOperations.TrailingZeroCount(open);
            last = word + 63 - BitOperations.LeadingZeroCount(open);
        }
        return first < 0 ? null : (first, last);
    }

    private void Cover(int y, float lo, float hi, int width)
    {
        int x0 = FirstCentre(lo), x1 = LastCentre(hi, width);
        for (int x = x0; x <= x1; x = (x | 63) + 1) covered[y * coverWords + (x >> 6)] |= Bits(x, x1);
    }

    // The bits of pixels x to x1 in x's word.
    private static ulong Bits(int x, int x1)
    {
        int from = x & 63, to = Math.Min(x1 - (x & ~63), 63);
        return (ulong.MaxValue >> (63 - to)) & (ulong.MaxValue << from);
    }

    // The icon's shapes, the box round them in the icon's own units, and the atlas's number for the picture they make.
    private void Describe(CachedIcon icon, IconPicture p)
    {
        CollectShapes(icon);
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var (image, relative) in iconShapes)
        {
            var r = image.rectTransform.rect;
            if (r.width <= 0 || r.height <= 0) continue;
            foreach (var corner in (ReadOnlySpan<Vector2>)[new(r.xMin, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMin), new(r.xMax, r.yMax)])
            {
                var at = Vector2.Transform(corner, relative);
                lo = Vector2.Min(lo, at);
                hi = Vector2.Max(hi, at);
            }
        }
        (p.Version, p.Lo, p.Hi, p.Width) = (icon.version, lo, hi, 0);
        if (!(hi.X > lo.X && hi.Y > lo.Y))
        {
            (p.Id, p.Pictures) = (-1, icons.Forgotten);
            return;
        }
        icons.Begin();
        p.Opaque = true;
        (p.MiddleLo, p.MiddleHi) = (Vector2.One, Vector2.Zero);
        p.Round = IsRound(lo, hi);
        foreach (var (image, relative) in iconShapes)
        {
            var r = image.rectTransform.rect;
            var c = image.drawColor;
            p.Opaque &= c.a >= 1;
            if (c.a >= 1 && Middle(image, relative) is var (m0, m1) && Area(m0, m1) > Area(p.MiddleLo, p.MiddleHi)) (p.MiddleLo, p.MiddleHi) = (m0, m1);
            icons.Put((float)image.shape);
            icons.Put(image.cornerRadius);
            icons.Put(image.ringThickness);
            foreach (float v in (ReadOnlySpan<float>)[relative.M11, relative.M12, relative.M21, relative.M22, relative.M41, relative.M42,
                r.x, r.y, r.width, r.height, c.r, c.g, c.b, c.a])
            {
                icons.Put(v);
            }
        }
        p.Id = icons.Intern();
        p.Pictures = icons.Forgotten;
    }

    // Whether one upright circle's square is the whole box and every other shape lies inside that circle (a coin and
    // its ring), so that nothing of the picture shows outside its disc.
    private bool IsRound(Vector2 lo, Vector2 hi)
    {
        var centre = (lo + hi) / 2;
        float radius = (hi.X - lo.X) / 2;
        bool circle = false;
        foreach (var (image, relative) in iconShapes)
        {
            var r = image.rectTransform.rect;
            var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), relative);
            var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), relative);
            const float near = 1e-3f;
            if (image is { shape: ImageShape.Circle, sprite: null } && relative.M12 == 0 && relative.M21 == 0 &&
                Vector2.Distance(Vector2.Min(a, b), lo) < near && Vector2.Distance(Vector2.Max(a, b), hi) < near && MathF.Abs(hi.X - lo.X - (hi.Y - lo.Y)) < near)
            {
                circle = true;
                continue;
            }
            // A shape inside the circle has all four corners inside it.
            foreach (var corner in (ReadOnlySpan<Vector2>)[new(r.xMin, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMin), new(r.xMax, r.yMax)])
            {
                if (Vector2.Distance(Vector2.Transform(corner, relative), centre) > radius) return false;
            }
        }
        return circle;
    }

    private static float Area(Vector2 lo, Vector2 hi) => lo.X < hi.X && lo.Y < hi.Y ? (hi.X - lo.X) * (hi.Y - lo.Y) : 0;

    // The upright rectangle, in the icon's units, that a shape fills wholly: a rectangle itself, a rounded one less its
    // corners, the square inside a circle; nothing for a ring, a sprite (its pixels may be clear) or a turned shape.
    private static (Vector2 lo, Vector2 hi)? Middle(UiImage image, in Matrix4x4 relative)
    {
        if (image.sprite is not null || relative.M12 != 0 || relative.M21 != 0) return null;
        var r = image.rectTransform.rect;
        float side = MathF.Min(r.width, r.height);
        var inset = image.shape switch
        {
            ImageShape.Rectangle => Vector2.Zero,
            ImageShape.RoundedRectangle => new Vector2(MathF.Min(image.cornerRadius, side / 2)),
            // Half the side of the square inside the circle, from the rectangle's centre.
            ImageShape.Circle => new Vector2(r.width / 2, r.height / 2) - new Vector2(side / 2 / MathF.Sqrt(2)),
            _ => (Vector2?)null,
        };
        if (inset is not { } i) return null;
        var (a, b) = (Vector2.Transform(new Vector2(r.xMin, r.yMin) + i, relative), Vector2.Transform(new Vector2(r.xMax, r.yMax) - i, relative));
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private void CollectShapes(CachedIcon icon)
    {
        iconShapes.Clear();
        CollectShapes(icon.gameObject, Matrix4x4.Identity);
    }

    // The enabled shape images of an icon's tree in drawing order, each with its matrix into the icon's own space.
    private void CollectShapes(GameObject go, Matrix4x4 relative)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiImage { enabled: true, IsAlive: true } image && !image.IsCulled) iconShapes.Add((image, relative));
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            var local = Matrix4x4.CreateScale(child.localScale) * Matrix4x4.CreateFromQuaternion(child.localRotation) * Matrix4x4.CreateTranslation(child.localPosition);
            CollectShapes(child.gameObject, local * relative);
        }
    }

    // Draws the collected shapes into a new slot, with premultiplied alpha so the picture blends as the shapes would.
    private IconAtlas.Slot DrawIntoAtlas(int picture, int w, int h, Vector2 lo, Vector2 hi, Vector2 scale, int clip, int screenHeight)
    {
        var slot = icons.Add(picture, w, h);
        SetMode(Mode.Plain);
        // The scissor would clip the texture too.
        if (clip != UIGraphicList.Unclipped) EndScissorMode();
        icons.BeginDrawing();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        // Texture pixels count from the top left, y down; icon units from the pivot, y up.
        var into = new Axes(new Vector2(slot.X + IconAtlas.Pad - lo.X * scale.X, slot.Y + IconAtlas.Pad + hi.Y * scale.Y), new Vector2(scale.X, 0), new Vector2(0, -scale.Y));
        foreach (var (image, relative) in iconShapes) DrawImage(image, into.Then(relative));
        SetMode(Mode.Plain);
        EndBlendMode();
        icons.EndDrawing(slot);
        if (clip != UIGraphicList.Unclipped) SetClip(clip, screenHeight);
        return slot;
    }

    private void Box(in Axes axes, Rect r, float radius, float band, EngineColor color)
    {
        float sx = axes.X.Length(), sy = axes.Y.Length();
        if (sx < 1e-6f || sy < 1e-6f) return;
        var dx = axes.X / sx;
        var dy = axes.Y / sy;
        var centre = axes.At(r.center);
        float hx = r.width / 2 * sx, hy = r.height / 2 * sy, s = MathF.Min(sx, sy);
        radius = Math.Clamp(radius * s, 0, MathF.Min(hx, hy));
        band *= s;
        // A band as wide as the shape is the filled shape.
        if (band >= MathF.Min(hx, hy)) band = 0;
        float ex = hx + UiShaders.Margin, ey = hy + UiShaders.Margin;
        SetMode(Mode.Box);
        var c = color.To32();
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        Rlgl.Normal3f(radius, MathF.Max(0, band), UiShaders.K);
        Corner(centre, dx, dy, -ex, ey);
        Corner(centre, dx, dy, -ex, -ey);
        Corner(centre, dx, dy, ex, -ey);
        Corner(centre, dx, dy, ex, ey);
        Rlgl.End();
        Rlgl.Normal3f(0, 0, 1);
    }

    // The shader reads the offset from the centre, in pixels along the box's own axes, as the texture coordinate.
    private static void Corner(Vector2 centre, Vector2 dx, Vector2 dy, float x, float y)
    {
        var p = centre + dx * x + dy * y;
        Rlgl.TexCoord2f(x, y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawSprite(Texture2D texture, in Axes axes, Rect r, EngineColor color)
    {
        SetMode(Mode.Plain);
        var c = color.To32();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        Rlgl.Normal3f(0, 0, 1);
        Textured(axes.At(r.xMin, r.yMax), 0, 0);
        Textured(axes.At(r.xMin, r.yMin), 0, 1);
        Textured(axes.At(r.xMax, r.yMin), 1, 1);
        Textured(axes.At(r.xMax, r.yMax), 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Squares in plain colour, one quad each, sides along the canvas's axes before their turn; sizes in canvas units.
    private void DrawParticles(ParticleSystem system, in Matrix4x4 view)
    {
        SetMode(Mode.Plain);
        var across = new Vector3(view.M11, view.M12, 0) * 0.5f;
        var down = new Vector3(view.M21, view.M22, 0) * 0.5f;
        float pixels = MathF.Sqrt(view.M11 * view.M11 + view.M12 * view.M12);
        // The batch keeps the last texture bound: these quads take the plain white one.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(0, 0);
        foreach (ref readonly var p in system.Particles)
        {
            var c = p.color.To32();
            if (c.a == 0 || p.size * pixels < SceneRenderer.MinParticlePixels) continue;
            var at = Vector3.Transform(system.WorldPosition(p.position), view);
            var (r, u) = SceneRenderer.Turned(across * p.size, down * p.size, p.rotation);
            Rlgl.Color4ub(c.r, c.g, c.b, c.a);
            Plain(at - r - u);
            Plain(at - r + u);
            Plain(at + r + u);
            Plain(at + r - u);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Plain(Vector3 p) => Rlgl.Vertex2f(p.X, p.Y);

    private static void Textured(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(UiText text, in Axes axes)
    {
        var s = text.text;
        float size = text.fontSize;
        if (s.Length == 0 || size <= 0) return;
        var r = text.rectTransform.rect;
        int lines = 1;
        foreach (var ch in s)
        {
            if (ch == '\n') lines++;
        }
        float block = lines * size;
        var (across, down) = Alignment(text.alignment);
        float top = down switch
        {
            0 => r.yMax,
            1 => r.yMin + block,
            _ => r.center.Y + block / 2,
        };
        var color = text.drawColor;
        float weight = text.fontStyle == FontStyle.Bold ? BoldWeight : RegularWeight;
        SetMode(Mode.Text);
        Rlgl.SetTexture(Font.Texture.Id);
        if (text.GetComponent<Outline>() is { enabled: true } outline)
        {
            var shade = outline.effectColor with { a = outline.effectColor.a * color.a };
            var d = outline.effectDistance;
            foreach (var dir in OutlineDirections)
                Glyphs(axes, s, r, top, size, across, dir * d, shade, weight + OutlineSpread);
        }
        Glyphs(axes, s, r, top, size, across, Vector2.Zero, color, weight);
        Rlgl.SetTexture(0);
    }

    // Lines are laid out top down from the top of the block; x and y are canvas units in the text's own space (y up).
    private void Glyphs(in Axes axes, string s, Rect r, float top, float size, float across, Vector2 shift, EngineColor color, float widen)
    {
        float k = size / UiFont.BaseSize;
        float tw = Font.Texture.Width, th = Font.Texture.Height;
        var c = color.To32();
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        Rlgl.Normal3f(0, widen, UiShaders.K);
        float lineTop = top + shift.Y;
        for (int start = 0; ; lineTop -= size)
        {
            float x = r.xMin + (r.width - Font.LineWidth(s, start, size)) * across + shift.X;
            int i = start;
            for (; i < s.Length && s[i] != '\n'; i++)
            {
                var (advance, offset, extent, src) = Font.Glyph(s[i]);
                if (s[i] != ' ')
                {
                    float x0 = x + offset.X * k, x1 = x0 + extent.X * k, y0 = lineTop - offset.Y * k, y1 = y0 - extent.Y * k;
                    float u0 = src.X / tw, u1 = (src.X + src.Width) / tw, v0 = src.Y / th, v1 = (src.Y + src.Height) / th;
                    Textured(axes.At(x0, y0), u0, v0);
                    Textured(axes.At(x0, y1), u0, v1);
                    Textured(axes.At(x1, y1), u1, v1);
                    Textured(axes.At(x1, y0), u1, v0);
                }
                x += advance * k;
            }
            if (i >= s.Length) break;
            start = i + 1;
        }
        Rlgl.End();
        Rlgl.Normal3f(0, 0, 1);
    }

    // Horizontal fraction of the free width left of the text, and the vertical place: 0 top, 1 bottom, 2 middle.
    private static (float across, int down) Alignment(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0, 0),
        TextAnchor.UpperCenter => (0.5f, 0),
        TextAnchor.UpperRight => (1, 0),
        TextAnchor.MiddleLeft => (0, 2),
        TextAnchor.MiddleRight => (1, 2),
        TextAnchor.LowerLeft => (0, 1),
        TextAnchor.LowerCenter => (0.5f, 1),
        TextAnchor.LowerRight => (1, 1),
        _ => (0.5f, 2),
    };

    // A canvas's camera is orthographic (the canvas makes it so), so world to window pixels (top-left origin) is one
    // affine map, made once per canvas and frame rather than projecting three points of every graphic.
    private static Matrix4x4 WorldToWindow(Camera cam)
    {
        float k = cam.pixelHeight / (2 * cam.orthographicSize);
        return cam.worldToCameraMatrix * Matrix4x4.CreateScale(k, -k, 1) * Matrix4x4.CreateTranslation(cam.pixelWidth / 2f, cam.pixelHeight / 2f, 0);
    }

    /// <summary>What the renderer keeps of a <see cref="CachedIcon"/>'s picture (<see cref="CachedIcon.picture"/>).</summary>
    private sealed class IconPicture
    {
        // The icon's version and the atlas's description table it was described against; Id −1: nothing to draw.
        public int Version = -1, Pictures, Id = -1;
        // The box round its shapes, in the icon's own units; whether every shape is opaque.
        public Vector2 Lo, Hi;
        public bool Opaque;
        // Whether nothing of the picture lies outside the disc its box holds (see IsRound).
        public bool Round;
        // The largest upright rectangle one opaque shape fills, in the icon's units (empty when lo ≥ hi).
        public Vector2 MiddleLo, MiddleHi;
        // The slot it was last drawn from, at that size in pixels, as of that start of the atlas.
        public int Width, Height, Restarts;
        public IconAtlas.Slot Slot;
    }

    /// <summary>
    /// An icon's quad in window pixels (three corners, the fourth completes them), its texture's edges, whether its
    /// picture is opaque and round, and the window rectangle it is sure to fill opaquely, for a round picture the disc
    /// inside it (empty when lo ≥ hi).
    /// </summary>
    private readonly record struct IconQuad(Vector2 A, Vector2 B, Vector2 C, float U0, float U1, float Top, float Bottom, bool Opaque,
        bool Round, Vector2 MiddleLo, Vector2 MiddleHi);

    /// <summary>Where an icon's quad stands, its corners rounded to whole pixels, and which slot it shows.</summary>
    private readonly record struct IconSpot(int Ax, int Ay, int Bx, int By, int Cx, int Cy, int U, int V);

    /// <summary>Where a UI object's local plane lands in the window: window pixel (top-left origin) = origin + X·x + Y·y.</summary>
    private readonly record struct Axes(Vector2 Origin, Vector2 X, Vector2 Y)
    {
        public static Axes Of(Transform t, in Matrix4x4 worldToWindow)
        {
            var m = t.localToWorldMatrix * worldToWindow;
            return new Axes(new Vector2(m.M41, m.M42), new Vector2(m.M11, m.M12), new Vector2(m.M21, m.M22));
        }

        public Vector2 At(float x, float y) => Origin + X * x + Y * y;

        public Vector2 At(Vector2 p) => At(p.X, p.Y);

        /// <summary>The axes of a plane placed in this one by <paramref name="m"/> (its 2D part).</summary>
        public Axes Then(in Matrix4x4 m) => new(At(m.M41, m.M42), X * m.M11 + Y * m.M12, X * m.M21 + Y * m.M22);
    }
}
