using System.Diagnostics;
using System.Numerics;
using PixelSiege.Engine.Audio;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Controls;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PixelSiege.Engine.Raylib;

/// <summary>
/// Runs a <see cref="GameHost"/> in a real window: each frame draws the scenes, then feeds input and the window
/// size and runs <see cref="GameHost.Frame"/> while the picture is rasterized, then swaps. It wraps the host
/// rather than deriving from it, so the same game host type runs headless or windowed. Open the window with
/// <see cref="Open"/> (or let <see cref="Run"/> / <see cref="RunForScreenshot"/> do it); dispose to close it.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    /// <summary>Default portrait window size.</summary>
    public const int DefaultWidth = 540, DefaultHeight = 960;

    /// <summary>Smallest window: the board and the HUD stay readable down to it, in either orientation.</summary>
    public const int MinWidth = 320, MinHeight = 320;

    /// <summary>The window's title.</summary>
    public const string Title = "PixelSiege";

    private const float MaxFrameStep = 0.1f;

    // Nothing moves while paused: a few frames a second keep the window answering and cost next to nothing.
    private const int PausedFrameRate = 15;

    private static readonly (KeyCode code, KeyboardKey key)[] Keys =
    [
        (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Enter, KeyboardKey.Enter),
        (KeyCode.F1, KeyboardKey.F1), (KeyCode.F2, KeyboardKey.F2), (KeyCode.F12, KeyboardKey.F12),
    ];

    private readonly GameHost host;
    private readonly int width, height;
    private readonly RenderList renderList = new();
    private SceneRenderer? renderer;
    private UiRenderer? ui;
    private RaylibAudioBackend? audio;
    private WindowPlacement windowed;
    private int inputFrames;

    /// <summary>Wraps <paramref name="host"/>; nothing opens until <see cref="Open"/>.</summary>
    public RaylibHost(GameHost host, int width = DefaultWidth, int height = DefaultHeight)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        this.width = width;
        this.height = height;
    }

    /// <summary>Draw calls of the last frame drawn.</summary>
    public int LastFrameDrawCalls { get; private set; }

    /// <summary>Icons the last frame's UI pass left out as hidden under others.</summary>
    internal int LastFrameIconsLeftOut => ui?.IconsLeftOut ?? 0;

    internal float LastFramePixelsLeftOut => ui?.PixelsLeftOut ?? 0;

    /// <summary>Milliseconds the last frame took to run and draw, without waiting for the frame rate.</summary>
    public double LastFrameMilliseconds { get; private set; }

    /// <summary>
    /// Asks for 4× multisampling, read by <see cref="Open"/>. Free on a graphics card; a software renderer (Mesa
    /// llvmpipe, as under Xvfb) spends about nine milliseconds a frame on it at peak load, so there the window
    /// is made without it (see <see cref="IsAntialiased"/>).
    /// </summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>
    /// How many times faster than the wall clock game time runs (for trying balance). A sped-up frame runs as
    /// several game frames, so no frame needs more physics steps than the host catches up on.
    /// </summary>
    public float Speed { get; init; } = 1;

    /// <summary>Where the window's size, position and full screen state are remembered between runs (none: not remembered).</summary>
    public Storage.KeyValueStore? PlacementStore { get; init; }

    /// <summary>
    /// For tests: runs after the window's own input is read, before each frame's update, and may change it (a
    /// scripted click). Counts the frames from 1.
    /// </summary>
    public Action<int, InputState>? InputScript { get; set; }

    /// <summary>The game host this window plays.</summary>
    public GameHost Host => host;

    /// <summary>A PNG file for the window's icon (none: the system's default icon).</summary>
    public string? IconFile { get; init; }

    /// <summary>Whether the open window multisamples.</summary>
    public bool IsAntialiased { get; private set; }

    /// <summary>Whether the open window's GL calls are run by a driver thread of their own (see <see cref="MesaGlThread"/>).</summary>
    public bool HasGlThread { get; private set; }

    /// <summary>Where the last frame's time went, swap included.</summary>
    public FrameTimings LastFrameTimings { get; private set; }

    /// <summary>True while the window is open.</summary>
    public bool IsOpen => renderer is not null;

    /// <summary>Opens the window and the sound device. Throws <see cref="NoDisplayException"/> when there is no display.</summary>
    public void Open()
    {
        if (IsOpen) return;
        SetTraceLogLevel(Log.Forced ? TraceLogLevel.Warning : TraceLogLevel.None);
        // The fonts' glyphs are made while the window opens; their textures are made once it is open.
        var labelFont = SceneRenderer.PrepareLabelFont();
        var uiFont = UiFont.Prepare();
        // Multisampling is fixed when a window is made, and whether the renderer is a software one is only known
        // once one is: look with a hidden window first, and make the window again with it where it is cheap.
        using (DisplayProbe.Hold())
        {
            bool glThreadAsked = MesaGlThread.Ask();
            SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
            OpenWindow();
            // Mesa has read it for this window; any window made after it goes without.
            if (glThreadAsked) MesaGlThread.Withdraw();
            IsAntialiased = false;
            var name = OpenGl.Renderer();
            if (OpenGl.IsSoftware(name))
            {
                if (Antialiasing) Log.Info($"software renderer ({name}): drawing without multisampling");
            }
            else if (Antialiasing || glThreadAsked)
            {
                // On a graphics card the driver's calls are cheap: the window is made again without its thread.
                CloseWindow();
                // raylib adds to the flags it has; the earlier ones stay.
                if (Antialiasing) SetConfigFlags(ConfigFlags.Msaa4xHint);
                OpenWindow();
                IsAntialiased = Antialiasing;
            }
            HasGlThread = MesaGlThread.IsRunning();
            if (HasGlThread) Log.Info("the GL driver runs on a thread of its own");
        }
        SetWindowMinSize(MinWidth, MinHeight);
        SetIcon();
        var restored = Restore();
        ClearWindowState(ConfigFlags.HiddenWindow);
        if (restored) ToggleBorderlessWindowed();
        // Escape belongs to the game (it quits on release, like a phone's back key), not to raylib.
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(host.TargetFrameRate > 0 ? host.TargetFrameRate : 60);
        renderer = new SceneRenderer(labelFont);
        ui = new UiRenderer(uiFont);
        host.EventSystem.textMeasurer = ui.Font;
        var backend = RaylibAudioBackend.Create();
        audio = backend as RaylibAudioBackend;
        host.SetAudioBackend(backend);
        Screen.SetSize(GetScreenWidth(), GetScreenHeight());
    }

    /// <summary>True while the window covers its monitor without borders.</summary>
    public bool IsFullScreen => IsOpen && IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Switches between borderless full screen and the window as it was before (F11 or Alt+Enter).</summary>
    public void ToggleFullScreen()
    {
        if (!IsOpen) throw new InvalidOperationException("Open the window first.");
        if (!IsFullScreen) windowed = CurrentWindow();
        ToggleBorderlessWindowed();
        Screen.SetSize(Math.Max(1, GetScreenWidth()), Math.Max(1, GetScreenHeight()));
    }

    private void OpenWindow()
    {
        InitWindow(width, height, Title);
        // Every later native call would crash without a window: fail here, with a reason.
        if (!IsWindowReady()) throw new NoDisplayException("could not open the window: the display refused it or has no OpenGL");
    }

    /// <summary>
    /// Plays until the game quits or the window is closed. A minimised or unfocused window pauses the game,
    /// unless the host runs in the background.
    /// </summary>
    public void Run()
    {
        Open();
        while (!host.QuitRequested)
        {
            if (WindowShouldClose())
            {
                host.RequestQuit();
                break;
            }
            host.SetPaused(ShouldPause(IsWindowMinimized(), IsWindowFocused(), host.RunInBackground));
            int rate = host.TargetFrameRate > 0 ? host.TargetFrameRate : 60;
            SetTargetFPS(host.Paused ? Math.Min(rate, PausedFrameRate) : rate);
            Frame(Math.Min(GetFrameTime(), MaxFrameStep));
        }
    }

    /// <summary>Whether a window in this state pauses the game.</summary>
    public static bool ShouldPause(bool minimised, bool focused, bool runInBackground) => !runInBackground && (minimised || !focused);

    /// <summary>
    /// Runs <paramref name="frames"/> frames of 1/60 s as fast as possible and saves the last picture as a PNG
    /// (it shows the game after <paramref name="frames"/> − 1 updates, as each frame draws before it updates).
    /// </summary>
    public void RunForScreenshot(string file, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        Open();
        SetTargetFPS(0);
        for (int i = 1; i < frames && !host.QuitRequested; i++) Frame(HeadlessHost.DefaultStep);
        Frame(HeadlessHost.DefaultStep, file);
    }

    /// <summary>
    /// Runs one frame of <paramref name="dt"/> seconds: draws what the last update left and hands it to the
    /// driver, runs the game while the picture is rasterized, then shows the picture. With a file, the drawn
    /// picture is also saved there.
    /// </summary>
    public void Frame(float dt, string? screenshotFile = null)
    {
        var r = renderer ?? throw new InvalidOperationException("Open the window first.");
        long start = Stopwatch.GetTimestamp();
        host.Begin(FramePhase.Draw);
        BeginDrawing();
        renderList.Collect(host.Scenes);
        long collected = Stopwatch.GetTimestamp();
        r.Draw(renderList, Camera.main);
        long scene = Stopwatch.GetTimestamp();
        ui!.Draw(host.EventSystem.Canvases);
        long uiDrawn = Stopwatch.GetTimestamp();
        LastFrameDrawCalls = r.DrawCalls + ui.DrawCalls;
        Rlgl.DrawRenderBatchActive();
        Image shot = screenshotFile is null ? default : LoadImageFromScreen();
        // A software renderer rasterizes on its own threads once flushed, so the update below overlaps it.
        OpenGl.Flush();
        host.End(FramePhase.Draw);
        long drawn = Stopwatch.GetTimestamp();

        host.Begin(FramePhase.Input);
        if (IsKeyPressed(KeyboardKey.F11) || IsAltEnter()) ToggleFullScreen();
        FeedInput();
        InputScript?.Invoke(++inputFrames, host.Input);
        Screen.SetSize(Math.Max(1, GetScreenWidth()), Math.Max(1, GetScreenHeight()));
        host.End(FramePhase.Input);
        int gameFrames = Math.Max(1, (int)MathF.Ceiling(Speed));
        for (int i = 0; i < gameFrames; i++) host.Frame(dt * Speed / gameFrames);
        long updated = Stopwatch.GetTimestamp();
        LastFrameMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        EndDrawing();
        var (meshes, particles, trails, labels) = r.Timings;
        LastFrameTimings = new FrameTimings(Ms(drawn, updated), Ms(start, collected), meshes, particles, trails, labels,
            Ms(scene, uiDrawn), Stopwatch.GetElapsedTime(updated).TotalMilliseconds);
        if (screenshotFile is not null) Save(shot, screenshotFile);
    }

    /// <summary>Remembers the window's placement, then closes the sound device and the window.</summary>
    public void Dispose()
    {
        if (!IsOpen) return;
        if (PlacementStore is { } store) (IsFullScreen ? windowed with { FullScreen = true } : CurrentWindow()).Save(store);
        host.SetAudioBackend(new SilentAudioBackend());
        audio?.Dispose();
        audio = null;
        host.EventSystem.textMeasurer = UI.EstimatedTextMeasurer.Instance;
        ui!.Dispose();
        ui = null;
        renderer!.Dispose();
        renderer = null;
        CloseWindow();
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    private static unsafe void Save(Image shot, string file)
    {
        byte[] png;
        try
        {
            // The screen comes back as 8-bit RGBA, top row first, as PNG stores it.
            png = PngCodec.EncodeRgba(new ReadOnlySpan<byte>(shot.Data, shot.Width * shot.Height * 4), shot.Width, shot.Height);
        }
        finally
        {
            UnloadImage(shot);
        }
        try
        {
            var full = Path.GetFullPath(file);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            File.WriteAllBytes(full, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"could not write the screenshot {file}: {e.Message}", e);
        }
    }

    // The window is still hidden: size and place it before it shows. True when it should come back full screen.
    private bool Restore()
    {
        int monitor = GetCurrentMonitor();
        var origin = GetMonitorPosition(monitor);
        int monitorWidth = GetMonitorWidth(monitor), monitorHeight = GetMonitorHeight(monitor);
        var saved = PlacementStore is null ? null : WindowPlacement.Load(PlacementStore);
        // Nothing saved: the default size, shrunk onto a small monitor, centred on it.
        var wanted = saved ?? new WindowPlacement((int)origin.X + (monitorWidth - width) / 2, (int)origin.Y + (monitorHeight - height) / 2, width, height, false);
        windowed = wanted.ClampTo((int)origin.X, (int)origin.Y, monitorWidth, monitorHeight, MinWidth, MinHeight);
        if (windowed.Width != GetScreenWidth() || windowed.Height != GetScreenHeight()) SetWindowSize(windowed.Width, windowed.Height);
        SetWindowPosition(windowed.X, windowed.Y);
        return windowed.FullScreen;
    }

    private static WindowPlacement CurrentWindow()
    {
        var at = GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight(), false);
    }

    private void SetIcon()
    {
        if (IconFile is null) return;
        var icon = LoadImageFromMemory(".png", File.ReadAllBytes(IconFile));
        if (!IsImageValid(icon)) throw new IOException($"{IconFile}: not a PNG image the window can use as its icon");
        ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(icon);
        UnloadImage(icon);
    }

    private static bool IsAltEnter() =>
        (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt)) && (IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.KpEnter));

    private void FeedInput()
    {
        var input = host.Input;
        foreach (var (code, key) in Keys) input.SetKey(code, IsKeyDown(key));
        if (IsKeyDown(KeyboardKey.KpEnter)) input.SetKey(KeyCode.Enter, true);
        input.SetKey(KeyCode.Mouse0, IsMouseButtonDown(MouseButton.Left));
        var mouse = GetMousePosition();
        input.PointerPosition = mouse;
        // The held left button is touch 0; touches count from the bottom left, as cameras do.
        input.SetTouch(IsMouseButtonDown(MouseButton.Left), new Vector2(mouse.X, GetScreenHeight() - mouse.Y));
    }
}
