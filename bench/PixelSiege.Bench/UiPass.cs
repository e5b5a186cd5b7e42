using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Raylib;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.UI;
using static Raylib_cs.Raylib;

namespace PixelSiege.Bench;

/// <summary>
/// The UI pass alone in a real window: <see cref="UiLoad"/>'s canvas and nothing else, uncapped frames of 1/60 s,
/// with nothing changing. Prints the pass's own time, the whole frame, draw calls and bytes allocated per frame.
/// With coins, the canvas holds that many of the game's flying coin icons instead, spread over the window at the
/// sizes a flight takes them through, timed drawn from the icon atlas standing still, then from the atlas each moved
/// and scaled every frame as a flight moves them, then standing still again shape by shape.
/// </summary>
internal static class UiPass
{
    public static void RunCoins(int coins, bool antialiasing) => Run(600, antialiasing, coins);

    public static void Run(int frames, bool antialiasing) => Run(frames, antialiasing, 0);

    private static void Run(int frames, bool antialiasing, int coins)
    {
        if (!DisplayProbe.IsAvailable())
        {
            Console.Error.WriteLine(new NoDisplayException().Message);
            return;
        }
        var host = new GameHost(new HostOptions { Seed = 1 });
        var canvas = Canvas.Create();
        if (coins > 0) Coins(canvas, coins);
        else UiLoad.Build();
        using var window = new RaylibHost(host) { Antialiasing = antialiasing };
        window.Open();
        SetTargetFPS(0);
        if (coins > 0)
        {
            Measure(window, frames, $"{coins} coin icons, from the icon atlas");
            Flutter.mode = Flutter.Moving;
            Measure(window, frames, $"{coins} coin icons moved and scaled every frame, from the icon atlas");
            Flutter.mode = Flutter.Landing;
            Measure(window, frames, $"{coins} coin icons in the last half second of their flight to one spot, from the icon atlas");
            Flutter.mode = Flutter.Burst;
            Measure(window, frames, $"{coins} coin icons bursting as after a clear, heaped over a block the size of the largest figure with its burst round it, from the icon atlas");
            Flutter.mode = Flutter.Still;
            var icons = new List<CachedIcon>();
            canvas.gameObject.GetComponentsInChildren(false, icons);
            foreach (var icon in icons) icon.enabled = false;
            Measure(window, frames, $"{coins} coin icons, shape by shape");
            return;
        }
        Measure(window, frames, $"{UiLoad.Graphics} graphics, {UiLoad.Texts} texts");
    }

    private static void Measure(RaylibHost window, int frames, string what)
    {
        var jit = new JitWarmup(120);
        int warmup = jit.Run(() => window.Frame(HeadlessHost.DefaultStep));
        GameRig.SettleHeap();

        var ui = new double[frames];
        var whole = new double[frames];
        int g0 = GC.CollectionCount(0);
        long allocated = GC.GetTotalAllocatedBytes(precise: true), mine = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t = System.Diagnostics.Stopwatch.GetTimestamp();
            window.Frame(HeadlessHost.DefaultStep);
            whole[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            ui[i] = window.LastFrameTimings.Ui;
        }
        allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
        mine = GC.GetAllocatedBytesForCurrentThread() - mine;
        Console.WriteLine($"UI pass {GetScreenWidth()}x{GetScreenHeight()}: {what}, {frames} frames after {jit.Describe(warmup)}");
        WindowSections.Print("  ui pass", ui);
        WindowSections.Print("  whole frame", whole);
        Console.WriteLine($"  draw calls {window.LastFrameDrawCalls}; allocated in {frames} frames: {mine} B on the main thread, {allocated} B on all threads; collections {GC.CollectionCount(0) - g0}");
    }

    // Copies of the coin layer's icon in rows across the layout, scaled from 0.5 to 1.2 as a flight scales them.
    private static void Coins(Canvas canvas, int count)
    {
        var layer = Resources.Load<GameObject>("UI/MoneyEffect") ?? throw new InvalidOperationException("no coin layer template UI/MoneyEffect");
        var coin = layer.transform.Find("coin")?.gameObject ?? throw new InvalidOperationException("UI/MoneyEffect has no \"coin\"");
        int columns = (int)MathF.Ceiling(MathF.Sqrt(count * 1080f / 1920f));
        int rows = (count + columns - 1) / columns;
        for (int i = 0; i < count; i++)
        {
            var copy = GameObject.Instantiate(coin, canvas.transform);
            copy.SetActive(true);
            var t = copy.transform;
            t.localPosition = new System.Numerics.Vector3(-480 + 960f * (i % columns) / Math.Max(1, columns - 1), 900 - 1800f * (i / columns) / Math.Max(1, rows - 1), 0);
            t.localScale = new System.Numerics.Vector3(0.5f + 0.7f * (i % 29) / 28f);
            copy.AddComponent<Flutter>();
        }
    }

    // Moves a coin round the place it was put and scales it through a flight's sizes, flies it from there to the
    // coin counter's place as a clear's coins land there (each somewhere in the last half of its flight, eased as a
    // flight is), or heaps it with the others as a clear's coins burst, every frame.
    private sealed class Flutter : Behaviour
    {
        public const int Still = 0, Moving = 1, Landing = 2, Burst = 3;
        public static int mode;
        private static readonly System.Numerics.Vector3 Spot = new(-445, 865, 0), Heap = new(0, 250, 0);
        private static int made;
        private readonly float phase = made++ * 0.618034f % 1;
        private System.Numerics.Vector3 home, size;

        protected override void Start() => (home, size) = (transform.localPosition, transform.localScale);

        protected override void Update()
        {
            if (mode == Still)
            {
                // Back where it was put, once.
                if (transform.localPosition != home) (transform.localPosition, transform.localScale) = (home, size);
            }
            else if (mode == Moving)
            {
                float a = Time.time * 3 + home.X * 0.01f + home.Y * 0.013f;
                transform.localPosition = home + new System.Numerics.Vector3(MathF.Cos(a), MathF.Sin(a), 0) * 20;
                transform.localScale = size * (0.85f + 0.15f * MathF.Sin(a * 0.7f));
            }
            else if (mode == Landing)
            {
                float rest = MathF.Pow(0.5f * (1 - (phase + Time.time) % 1), 4);
                transform.localPosition = Spot + (home - Spot) * rest;
                transform.localScale = new System.Numerics.Vector3(0.5f + 0.7f * rest);
            }
            else if (mode == Burst)
            {
                // Packed into ~290 x 315 pixels and growing to 1.2 times, as a clear's coins burst where the figure stood.
                float grown = (phase + Time.time * 2) % 1;
                transform.localPosition = Heap + new System.Numerics.Vector3(home.X * 0.6f, home.Y * 0.35f, 0) * (0.9f + 0.1f * grown);
                transform.localScale = new System.Numerics.Vector3(1 + 0.2f * grown);
            }
        }
    }
}
