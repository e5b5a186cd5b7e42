using System.Numerics;
using PixelSiege.Engine.Controls;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = PixelSiege.Engine.Maths.Color;
using Transform = PixelSiege.Engine.Scene.Transform;

namespace PixelSiege.Engine.Raylib.Tests;

/// <summary>
/// The UI pass in a real window: a test canvas (Content/UI/WindowCanvas.json) drawn at two window sizes, with
/// its button pressed through raylib's own mouse input. Set PIXELSIEGE_TEST_SHOTS to a folder to keep the pictures.
/// </summary>
[Collection(OneWindow.Name)]
public class UiWindowTests
{
    // raylib's input events for PlayAutomationEvent (rcore's AutomationEventType).
    private const uint MouseButtonUp = 5, MouseButtonDown = 6, MousePosition = 7;

    [WindowFact]
    public void Shapes_a_sprite_clipped_bars_outlined_text_and_a_pressed_button_draw_where_the_layout_puts_them_at_two_window_sizes()
    {
        using var shots = new ShotFolder();
        var host = new GameHost(new HostOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content") });
        host.LoadScene("UI/WindowCanvas");
        using var window = new RaylibHost(host);
        window.Open();
        SetTargetFPS(0);

        foreach (var (w, h) in new[] { (540, 960), (520, 480) })
        {
            if (GetScreenWidth() != w || GetScreenHeight() != h) SetWindowSize(w, h);
            var idle = shots.Take(window, $"ui-{w}x{h}-idle.png", 4);
            var map = new CanvasMap(w, h);
            Input(MousePosition, (int)map.X(0), (int)map.Y(-300));
            Input(MouseButtonDown, 0);
            var pressed = shots.Take(window, $"ui-{w}x{h}-pressed.png", 3);
            Input(MouseButtonUp, 0);
            shots.Take(window, $"ui-{w}x{h}-released.png", 3);

            Assert.Equal((w, h), (idle.Width, idle.Height));
            AssertPicture(idle, map, $"{w}x{h}");
            // The pressed button is tinted darker; the picture is otherwise the same.
            var up = At(idle, map, -200, -330);
            var down = At(pressed, map, -200, -330);
            Assert.True(up.G > 150 && down.G < up.G * 0.8f && down.G > up.G * 0.5f, $"{w}x{h}: button {up} idle, {down} pressed");
            AssertPicture(pressed, map, $"{w}x{h} pressed");
        }
    }

    [WindowFact]
    public void A_cached_icon_looks_like_its_shapes_drawn_one_by_one_and_particles_draw_in_canvas_units_in_order_inside_their_mask()
    {
        using var shots = new ShotFolder();
        var host = new GameHost();
        var canvas = CanvasOverBackdrop();
        // The same icon twice, the left one cached: translucent shapes over each other, off centre, turned and scaled.
        foreach (var (x, cached) in new[] { (-250f, true), (250f, false) })
        {
            var root = Shape(cached ? "cached" : "direct", canvas.transform, new(x, 300), new(200, 160), UI.ImageShape.RoundedRectangle, new Color(1, 0.78f, 0.18f, 1));
            root.localScale = new Vector3(0.9f);
            root.localEulerAngles = new Vector3(0, 0, 15);
            var ring = Shape("ring", root, new(30, 20), new(100, 100), UI.ImageShape.Ring, new Color(0.85f, 0.2f, 0.5f, 0.6f));
            Shape("dot", ring, new(-20, -10), new(30, 30), UI.ImageShape.Circle, new Color(0.2f, 0.6f, 1, 0.8f));
            if (cached) root.gameObject.AddComponent<UI.CachedIcon>();
        }
        // A still square of 60 units whose right part lies outside its mask, with a small image drawn after it.
        var mask = Shape("mask", canvas.transform, new(0, -400), new(400, 200), UI.ImageShape.Rectangle, new Color(0.1f, 0.3f, 0.35f, 1));
        mask.gameObject.AddComponent<UI.RectMask>();
        var fx = new GameObject("confetti");
        fx.AddComponent<UI.RectTransform>();
        fx.transform.SetParent(mask, false);
        fx.transform.localPosition = new Vector3(190, 0, 0);
        fx.SetActive(false);
        var ps = fx.AddComponent<Rendering.ParticleSystem>();
        (ps.startSpeed, ps.startSize, ps.startLifetime, ps.bursts) = (0, 60, 100, [new Rendering.Burst(0, 1)]);
        ps.startColor = ps.endColor = new Color(1, 0, 1, 1);
        fx.SetActive(true);
        Shape("lid", mask, new(170, 0), new(10, 10), UI.ImageShape.Rectangle, new Color(0, 0, 1, 1));
        using var window = new RaylibHost(host);
        window.Open();
        SetTargetFPS(0);
        var shot = shots.Take(window, "icon-and-particles.png", 3);
        var map = new CanvasMap(GetScreenWidth(), GetScreenHeight());
        var (mean, far, worst, n) = Difference(shot, map, new(-250, 300), new(250, 300), 70);
        // Only the anti-aliased edges may differ, resampled: a picture flipped, or blended without premultiplied
        // alpha (the translucent ring then lets the backdrop through), differs in whole areas.
        Assert.True(mean < 1 && far < n * 3 / 100, $"the cached icon differs from the direct one: mean {mean:F2}, {far} of {n} pixels by more than 12, worst {worst}");
        var magenta = (Raylib_cs.Color c) => c.R > 200 && c.G < 60 && c.B > 200;
        Assert.True(magenta(At(shot, map, 190, -375)) && magenta(At(shot, map, 165, -425)), "no particle square of 60 units");
        Assert.False(magenta(At(shot, map, 190, -364)), "the particle is larger than its size");
        Assert.False(magenta(At(shot, map, 212, -400)), "the particle is not clipped by its mask");
        Assert.True(IsBlue(At(shot, map, 170, -400)), "the image after the particles is drawn under them");
    }

    [WindowFact]
    public void A_cached_icon_changed_after_it_was_drawn_is_drawn_changed()
    {
        using var shots = new ShotFolder();
        var host = new GameHost();
        var canvas = CanvasOverBackdrop();
        // Twins: the left one cached, the right one drawn shape by shape; every change is made to both.
        var twins = new List<(Transform root, Transform ring, Transform dot)>();
        foreach (var (x, cached) in new[] { (-250f, true), (250f, false) })
        {
            var root = Shape(cached ? "cached" : "direct", canvas.transform, new(x, 300), new(200, 200), UI.ImageShape.Circle, new Color(1, 0.78f, 0.18f, 1));
            var ring = Shape("ring", root, Vector2.Zero, new(120, 120), UI.ImageShape.Ring, new Color(0.85f, 0.2f, 0.5f, 1));
            ring.gameObject.AddComponent<UI.CanvasRenderer>();
            var dot = Shape("dot", ring, new(0, 0), new(40, 40), UI.ImageShape.Circle, new Color(0.2f, 0.6f, 1, 1));
            if (cached) root.gameObject.AddComponent<UI.CachedIcon>();
            twins.Add((root, ring, dot));
        }
        var steps = new (string what, Action<Transform, Transform, Transform> change)[]
        {
            ("as first drawn", (_, _, _) => { }),
            ("colour", (root, _, _) => root.GetComponent<UI.Image>()!.color = new Color(0.3f, 0.8f, 0.3f, 1)),
            ("size", (_, ring, _) => ring.GetComponent<UI.RectTransform>()!.sizeDelta = new(180, 180)),
            ("a child's scale", (_, ring, _) => ring.localScale = new Vector3(0.6f)),
            ("a child's parent", (root, _, dot) => dot.SetParent(root, false)),
            ("a child's alpha", (_, ring, _) => ring.GetComponent<UI.CanvasRenderer>()!.alpha = 0.3f),
            ("a child switched off", (_, _, dot) => dot.gameObject.SetActive(false)),
            ("a shape taken away", (_, ring, _) => GameObject.Destroy(ring.GetComponent<UI.Image>())),
        };
        using var window = new RaylibHost(host);
        window.Open();
        SetTargetFPS(0);
        var map = new CanvasMap(GetScreenWidth(), GetScreenHeight());
        Image last = default;
        for (int i = 0; i < steps.Length; i++)
        {
            var (what, change) = steps[i];
            foreach (var (root, ring, dot) in twins) change(root, ring, dot);
            var shot = shots.Take(window, $"icon-changed-{i}.png", 2);
            var (mean, far, worst, n) = Difference(shot, map, new(-250, 300), new(250, 300), 100);
            Assert.True(mean < 1 && far < n * 3 / 100, $"after its {what} changed the cached icon differs from the direct one: mean {mean:F2}, {far} of {n} pixels by more than 12, worst {worst}");
            if (last.Width != 0)
            {
                // The change itself shows, or the comparison above proves nothing.
                var (_, changed, _, _) = Difference(last, map, new(250, 300), new(250, 300), 100, shot);
                Assert.True(changed > 50, $"changing the {what} changed {changed} pixels of the picture");
            }
            last = shot;
        }
    }

    [WindowFact]
    public void Cached_icons_piled_on_one_spot_look_as_they_do_drawn_one_by_one_opaque_translucent_scattered_or_fanned_out()
    {
        using var shots = new ShotFolder();
        var host = new GameHost();
        var canvas = CanvasOverBackdrop();
        // Forty copies each, the left pile cached, the right one drawn shape by shape: on one spot, translucent on one
        // spot, scattered within a pixel (two canvas units), and each a quarter of a pixel beside the last.
        var piles = new (float y, float alpha, float scatter, float step)[] { (500, 1, 0, 0), (0, 0.15f, 0, 0), (-250, 1, 1.8f, 0), (-500, 1, 0, 0.5f) };
        foreach (var (x, cached) in new[] { (-250f, true), (250f, false) })
        {
            foreach (var (y, alpha, scatter, step) in piles)
            {
                for (int i = 0; i < 40; i++)
                {
                    var jitter = scatter * new Vector2(i * 7 % 10, i * 3 % 10) / 10;
                    Coin(new Vector2(x + step * i, y + step * i) + jitter, alpha, cached);
                }
            }
        }
        // A coin with eight copies above it 1.6 pixels to its right, at sixteen phases a quarter of a pixel apart
        // against the pixel grid: its left edge sticks out, so it must be drawn.
        var overhangs = Enumerable.Range(0, 16).Select(k => new Vector2(-420 + 120 * (k % 8) + 0.5f * k, 800 - 110 * (k / 8))).ToArray();
        foreach (var at in overhangs)
        {
            for (int i = 0; i < 9; i++) Coin(at + new Vector2(i == 0 ? 0 : 3.2f, 0), 1, cached: true);
        }
        using var window = new RaylibHost(host);
        window.Open();
        SetTargetFPS(0);
        var shot = shots.Take(window, "icon-piles.png", 3);
        var map = new CanvasMap(GetScreenWidth(), GetScreenHeight());
        foreach (var (y, alpha, scatter, step) in piles)
        {
            var (mean, far, worst, n) = Difference(shot, map, new(-250, y), new(250, y), 40);
            // Forty resampled edges add up in the fanned pile, and the scattered one's outline moves by less than a
            // pixel where its lowest coins are left out: up to a few pixels of them differ by more than 12.
            Assert.True(mean < 1.5 && far < n * 3 / 100, $"the cached pile at {y} (alpha {alpha}, scatter {scatter}, step {step}) differs from the direct one: mean {mean:F2}, {far} of {n} pixels by more than 12, worst {worst}");
        }
        // In the fanned pile the lowest coins show at its lower left edge: there only the first five cover the point.
        foreach (float x in new[] { -250f, 250f })
            Assert.True(IsGold(At(shot, map, x - 23.3f, -500 - 23.3f)), $"the fanned pile at {x} lost its first coins");
        foreach (var at in overhangs)
            Assert.True(IsGold(At(shot, map, at.X - 34.4f, at.Y)), $"the coin under the copies beside it at {at} was left out");

        void Coin(Vector2 at, float alpha, bool cached)
        {
            var root = Shape("coin", canvas.transform, at, new(72, 72), UI.ImageShape.Circle, new Color(1, 0.78f, 0.18f, alpha));
            Shape("ring", root, Vector2.Zero, new(46, 46), UI.ImageShape.Ring, new Color(0.85f, 0.55f, 0.08f, alpha));
            if (cached) root.gameObject.AddComponent<UI.CachedIcon>();
        }
    }

    // A clear's coins bursting out together (hundreds of copies heaped over one spot at sizes a burst passes through)
    // and closing in on the counter (as many, half their size, a few pixels apart), and coins each under a wider one on
    // its centre, whose middle holds the coin's disc but not its quad's clear corners; one set to a frame. Each set on
    // the left is opaque, so the coins its later copies hide are left out; the one on the right is the same set a
    // thousandth short of opaque, so every coin of it is drawn. Below them, a coin under a square a little narrower
    // than the coin: the coin's rim shows round the square, so it must be drawn.
    [WindowFact]
    public void Cached_icons_heaped_as_a_burst_look_as_they_do_with_every_one_drawn()
    {
        using var shots = new ShotFolder();
        var host = new GameHost();
        var canvas = CanvasOverBackdrop();
        var random = new Random(7);
        (Vector2 at, float scale)[] Heap(Vector2 spread, float scale) => Enumerable.Range(0, 500).Select(_ => (
            new Vector2(random.Next(-(int)spread.X, (int)spread.X), random.Next(-(int)spread.Y, (int)spread.Y)),
            scale * (1 + random.NextSingle() * 0.2f))).ToArray();
        var pairs = (from column in Enumerable.Range(0, 4)
                     from row in Enumerable.Range(0, 8)
                     from scale in new[] { 1f, 1.4f }
                     select (new Vector2(-165 + 110 * column, -300 + 100 * row), scale)).ToArray();
        // The coins of each set left out at least, the share of their quads' pixels left out at least, and the half
        // side in window pixels of the square compared.
        var sets = new (string name, (Vector2 at, float scale)[] coins, int leftOut, float share, int compared)[]
        {
            ("burst", Heap(new(90, 90), 1), 250, 0.75f, 70),
            ("closing-in", Heap(new(35, 20), 0.5f), 150, 0.75f, 30),
            ("pairs", pairs, 32, 0.3f, 100),
        };
        var made = sets.Select(set =>
        {
            var group = new GameObject(set.name);
            group.transform.SetParent(canvas.transform, false);
            var rt = group.AddComponent<UI.RectTransform>();
            (rt.anchorMin, rt.anchorMax, rt.sizeDelta) = (new(0.5f), new(0.5f), Vector2.Zero);
            foreach (var (x, alpha) in new[] { (-270f, 1f), (270f, 0.999f) })
            {
                foreach (var (at, scale) in set.coins)
                {
                    var root = Shape("coin", group.transform, at + new Vector2(x, 0), new(72, 72), UI.ImageShape.Circle, new Color(1, 0.78f, 0.18f, alpha));
                    Shape("ring", root, Vector2.Zero, new(46, 46), UI.ImageShape.Ring, new Color(0.85f, 0.55f, 0.08f, alpha));
                    root.localScale = new Vector3(scale, scale, 1);
                    root.gameObject.AddComponent<UI.CachedIcon>();
                }
            }
            group.SetActive(false);
            // The pixels of the opaque set's quads: a coin is 36 window pixels across at scale 1, and its quad a pixel more round it.
            return (group, pixels: set.coins.Sum(c => MathF.Pow(36 * c.scale + 2, 2)));
        }).ToArray();
        foreach (var (x, alpha) in new[] { (-270f, 1f), (270f, 0.999f) })
        {
            Shape("rimmed", canvas.transform, new(x, -400), new(72, 72), UI.ImageShape.Circle, new Color(1, 0.78f, 0.18f, alpha))
                .gameObject.AddComponent<UI.CachedIcon>();
            Shape("square", canvas.transform, new(x, -400), new(62, 62), UI.ImageShape.Rectangle, new Color(0.2f, 0.5f, 0.9f, alpha))
                .gameObject.AddComponent<UI.CachedIcon>();
        }
        using var window = new RaylibHost(host);
        window.Open();
        SetTargetFPS(0);
        var map = new CanvasMap(GetScreenWidth(), GetScreenHeight());
        for (int h = 0; h < sets.Length; h++)
        {
            var set = sets[h];
            for (int i = 0; i < made.Length; i++) made[i].group.SetActive(i == h);
            var shot = shots.Take(window, $"icon-heap-{set.name}.png", 3);
            // Many of the opaque set's coins are under later ones; none of the translucent set's are left out.
            Assert.InRange(window.LastFrameIconsLeftOut, set.leftOut, set.coins.Length - 1);
            // Most of the pixels of the coins still drawn are covered too, and those coins are cut down to the rest.
            Assert.True(window.LastFramePixelsLeftOut >= set.share * made[h].pixels, $"{set.name}: {window.LastFramePixelsLeftOut:F0} of its quads' {made[h].pixels:F0} pixels left out");
            // The translucent set lets a thousandth of what is under it through: a level at most. The coin under the
            // square is held to 8: its anti-aliased rim comes out a few levels apart on the two sides.
            foreach (var (y, half, most) in new[] { (0f, set.compared, 2), (-400f, 40, 8) })
            {
                var (mean, far, worst, n) = Difference(shot, map, new(-270, y), new(270, y), half);
                Assert.True(worst <= most, $"{set.name}: the coins at {y} with hidden ones left out differ from those with every one drawn: mean {mean:F2}, {far} of {n} pixels by more than 12, worst {worst}");
            }
        }
    }

    // How two square areas (canvas centres a and b, half side in window pixels) differ, channel by channel: mean,
    // pixels by more than 12, the worst, and the pixels compared; the second area from another picture if given.
    private static (double mean, int far, int worst, int n) Difference(Image shot, CanvasMap map, Vector2 a, Vector2 b, int half, Image? other = null)
    {
        var second = other ?? shot;
        int far = 0, worst = 0, n = 0;
        long sum = 0;
        for (int dy = -half; dy <= half; dy++)
        {
            for (int dx = -half; dx <= half; dx++)
            {
                var p = GetImageColor(shot, (int)map.X(a.X) + dx, (int)map.Y(a.Y) + dy);
                var q = GetImageColor(second, (int)map.X(b.X) + dx, (int)map.Y(b.Y) + dy);
                int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                (sum, n, worst) = (sum + d, n + 1, Math.Max(worst, d));
                if (d > 12) far++;
            }
        }
        return (sum / (double)n, far, worst, n);
    }

    // A canvas whose whole reference area is one opaque colour, so every picture over it blends with the same pixels.
    private static UI.Canvas CanvasOverBackdrop()
    {
        var canvas = UI.Canvas.Create();
        Shape("backdrop", canvas.transform, Vector2.Zero, new(1080, 1920), UI.ImageShape.Rectangle, new Color(0.1f, 0.3f, 0.35f, 1));
        return canvas;
    }

    private static Transform Shape(string name, Transform parent, Vector2 at, Vector2 size, UI.ImageShape shape, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<UI.RectTransform>();
        (rt.anchorMin, rt.anchorMax, rt.sizeDelta, rt.anchoredPosition) = (new(0.5f), new(0.5f), size, at);
        var image = go.AddComponent<UI.Image>();
        (image.shape, image.color, image.ringThickness) = (shape, color, 16);
        return go.transform;
    }

    private static void AssertPicture(Image shot, CanvasMap map, string what)
    {
        // Rounded corner: the box's corner pixel is empty, the edge beside it and the middle are gold.
        Assert.True(IsBlack(At(shot, map, -392, 742)), $"{what}: the panel's corner is not rounded");
        Assert.True(IsGold(At(shot, map, -385, 600)), $"{what}: no panel edge");
        Assert.True(IsGold(At(shot, map, -300, 700)), $"{what}: no panel");
        // The bar's fill is wider than its mask: red inside, nothing beside it.
        Assert.True(IsRed(At(shot, map, 270, 200)), $"{what}: no bar inside the mask");
        Assert.True(IsRed(At(shot, map, -270, 200)), $"{what}: no bar inside the mask");
        Assert.True(IsBlack(At(shot, map, 360, 200)), $"{what}: the bar is not clipped");
        Assert.True(IsBlack(At(shot, map, -450, 200)), $"{what}: the bar is not clipped");
        // Outlined title on the panel: white letters with dark edges, and nothing dark without the outline.
        var (white, dark) = (0, 0);
        for (float cy = 540; cy <= 660; cy += 4)
        {
            for (float cx = -300; cx <= 300; cx += 4)
            {
                var c = At(shot, map, cx, cy);
                if (c.R > 230 && c.G > 230 && c.B > 230) white++;
                else if (c.R < 60 && c.G < 60 && c.B < 60) dark++;
            }
        }
        Assert.True(white > 300 && dark > 150, $"{what}: title has {white} white and {dark} dark samples");
        // Ring: a hole in the middle and the band round it; circle: full in the middle, empty in the box corner.
        Assert.True(IsBlack(At(shot, map, -300, -700)), $"{what}: the ring is filled");
        Assert.True(IsCyan(At(shot, map, -215, -700)), $"{what}: no ring band");
        Assert.True(IsMagenta(At(shot, map, 300, -700)), $"{what}: no circle");
        Assert.True(IsBlack(At(shot, map, 390, -790)), $"{what}: the circle is square");
        // Sprite: the image's top row of pixels at the top, its clear corners not drawn.
        Assert.True(IsYellow(At(shot, map, 0, -650)), $"{what}: no sprite, or upside down");
        Assert.True(IsBlue(At(shot, map, 0, -750)), $"{what}: no sprite, or upside down");
        Assert.True(IsBlack(At(shot, map, 90, -610)), $"{what}: the sprite's clear corner is drawn");
        // Letterbox: outside the canvas nothing is drawn.
        Assert.True(IsBlack(GetImageColor(shot, 1, 1)), $"{what}: drawn outside the canvas");
    }

    private static unsafe void Input(uint type, int a, int b = 0)
    {
        var e = new AutomationEvent { Type = type };
        e.Params[0] = a;
        e.Params[1] = b;
        PlayAutomationEvent(e);
    }

    private static Raylib_cs.Color At(Image shot, CanvasMap map, float cx, float cy) =>
        GetImageColor(shot, (int)map.X(cx), (int)map.Y(cy));

    private static bool IsBlack(Raylib_cs.Color c) => c.R < 30 && c.G < 30 && c.B < 30;

    private static bool IsGold(Raylib_cs.Color c) => c.R > 200 && c.G > 160 && c.B < 120;

    private static bool IsRed(Raylib_cs.Color c) => c.R > 180 && c.G < 90 && c.B < 90;

    private static bool IsCyan(Raylib_cs.Color c) => c.R < 100 && c.G > 160 && c.B > 180;

    private static bool IsYellow(Raylib_cs.Color c) => c.R > 200 && c.G > 170 && c.B < 100;

    private static bool IsBlue(Raylib_cs.Color c) => c.R < 100 && c.G < 140 && c.B > 200;

    private static bool IsMagenta(Raylib_cs.Color c) => c.R > 180 && c.G < 110 && c.B > 150;

    /// <summary>Window pixels (top-left origin) of canvas units (from the centre, y up), as the scaler fits 1080 × 1920.</summary>
    private readonly record struct CanvasMap(int Width, int Height)
    {
        private float Scale => MathF.Min(Width / 1080f, Height / 1920f);

        public float X(float cx) => Width / 2f + cx * Scale;

        public float Y(float cy) => Height / 2f - cy * Scale;
    }
}
