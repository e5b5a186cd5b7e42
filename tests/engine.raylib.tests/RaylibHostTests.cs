/*
 * Runs RaylibHost against a real window and checks what comes out: screenshots read back from
 * disk, draw call counts, window sizes and the order of frame phases. Each window test creates a
 * GameHost, fills it with DemoScene, then opens the window, and reads anything that needs the
 * window before the using block closes it. The pause rule is a plain function and is tested
 * without a window.
 */
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Maths;
using Raylib_cs;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;
using EngineColor = PixelSiege.Engine.Maths.Color;

namespace PixelSiege.Engine.Raylib.Tests;

[Collection(OneWindow.Name)]
public class RaylibHostTests(ITestOutputHelper output)
{
    [Fact]
    public void Draws_the_peak_load_scene_lit_and_coloured_in_few_draw_calls()
    {
        // Skip only where no display is named: one that is named but refuses the window is a failure.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // xUnit counts this early return as a pass, so the output line is the only sign that
            // nothing was drawn.
            output.WriteLine("skipped: no display (run under xvfb-run to draw)");
            return;
        }
        // A fresh folder name for each run keeps runs apart and lets the cleanup delete the folder
        // whole.
        var file = Path.Combine(Path.GetTempPath(), $"pixelsiege-{Guid.NewGuid():N}", "shot.png");
        var host = new GameHost();
        DemoScene.Build();
        int drawCalls;
        using (var window = new RaylibHost(host))
        {
            window.RunForScreenshot(file, 20);
            // Read while the window is open, as is the renderer's name below, which needs a live
            // OpenGL context.
            drawCalls = window.LastFrameDrawCalls;
            // Asked for by default; a software renderer opens the window again without it.
            bool software = OpenGl.IsSoftware(OpenGl.Renderer());
            Assert.Equal(!software, window.IsAntialiased);
            // A software renderer does its vertex work inside the GL calls: there a driver thread takes them.
            if (Environment.GetEnvironmentVariable("mesa_glthread") is null) Assert.Equal(software && OperatingSystem.IsLinux(), window.HasGlThread);
        }
        // The scene holds over 1,600 meshes, so ten calls or fewer shows that they are batched.
        // The lower bound catches a frame in which most kinds of object are missing.
        Assert.InRange(drawCalls, 4, 10);

        var image = LoadImage(file);
        try
        {
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);
            // A corner pixel clear of the scene's objects, where only the background shows.
            var background = GetImageColor(image, 5, 5);
            Assert.Equal(new EngineColor(0.08f, 0.1f, 0.18f).To32(), new Color32(background.R, background.G, background.B, 255));
            // The figure's top half: left red, right green; its bottom half: left blue, right yellow.
            Assert.True(Dominant(image, 170, 180, 0) > 200, "red cubes");
            Assert.True(Dominant(image, 370, 180, 1) > 200, "green cubes");
            Assert.True(Dominant(image, 170, 370, 2) > 200, "blue cubes");
        }
        finally
        {
            UnloadImage(image);
            Directory.Delete(Path.GetDirectoryName(file)!, true);
        }
    }

    [Fact]
    public void Full_screen_covers_the_monitor_and_leaving_it_brings_the_window_back_at_its_size_with_the_layout_following()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            output.WriteLine("skipped: no display (run under xvfb-run to draw)");
            return;
        }
        var dir = Path.Combine(Path.GetTempPath(), $"pixelsiege-{Guid.NewGuid():N}");
        var host = new GameHost();
        DemoScene.Build();
        var sizes = new List<(int, int)>();
        int monitorWidth, monitorHeight;
        try
        {
            // A size unlike the default 540 × 960, so that returning to the default instead of the
            // window's former size would fail.
            using (var window = new RaylibHost(host, 500, 340))
            {
                window.Open();
                // raylib can name the current monitor only once a window is open.
                monitorWidth = GetMonitorWidth(GetCurrentMonitor());
                monitorHeight = GetMonitorHeight(GetCurrentMonitor());
                // Pass 0 is the window as opened, pass 1 full screen and pass 2 windowed again;
                // the toggle runs before passes 1 and 2.
                for (int i = 0; i < 3; i++)
                {
                    if (i > 0) window.ToggleFullScreen();
                    Assert.Equal(i == 1, window.IsFullScreen);
                    var file = Path.Combine(dir, $"shot{i}.png");
                    window.RunForScreenshot(file, 3);
                    var image = LoadImage(file);
                    sizes.Add((image.Width, image.Height));
                    // The game sees the new size at once, so its camera fit and canvas follow.
                    Assert.Equal((image.Width, image.Height), (Rendering.Screen.width, Rendering.Screen.height));
                    UnloadImage(image);
                }
            }
        }
        finally
        {
            // The folder may not exist if the window failed to open, and deleting it then would
            // throw and hide the real error.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
        Assert.Equal([(500, 340), (monitorWidth, monitorHeight), (500, 340)], sizes);
    }

    private sealed class PhaseLog : IFramePhaseObserver
    {
        /// <summary>
        /// Phases in the order they start; ends are ignored, since the test is about order alone.
        /// </summary>
        public readonly List<FramePhase> started = [];

        public void PhaseStarted(FramePhase phase) => started.Add(phase);

        public void PhaseEnded(FramePhase phase) { }
    }

    [Fact]
    public void A_window_frame_reports_its_drawing_and_its_input_before_the_game_frame()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            output.WriteLine("skipped: no display (run under xvfb-run to draw)");
            return;
        }
        var host = new GameHost();
        DemoScene.Build();
        var log = new PhaseLog();
        using (var window = new RaylibHost(host))
        {
            window.Open();
            // This frame runs unobserved, so the log holds exactly one frame, the second, and its
            // first and last entries are that frame's own.
            window.Frame(HeadlessHost.DefaultStep);
            host.PhaseObserver = log;
            window.Frame(HeadlessHost.DefaultStep);
        }
        // Only the first four phases and the last are fixed here, so phases between them can
        // change without failing the test.
        Assert.Equal([FramePhase.Draw, FramePhase.Input, FramePhase.FixedUpdates, FramePhase.PhysicsStep], log.started[..4]);
        Assert.Equal(FramePhase.Destroys, log.started[^1]);
    }

    /// <summary>
    /// The columns are minimised, focused, plays in the background, and the expected pause. Playing
    /// in the background overrides everything; without it, being minimised or unfocused is each
    /// enough, so a minimised window pauses even while focused.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, false, true)]
    [InlineData(false, false, false, true)]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, false, true, false)]
    public void A_minimised_or_unfocused_window_pauses_unless_the_game_plays_in_the_background(bool minimised, bool focused, bool background, bool pauses) =>
        Assert.Equal(pauses, RaylibHost.ShouldPause(minimised, focused, background));

    // Pixels in a 40 × 40 box whose channel `channel` clearly outweighs the other two.
    private static int Dominant(Image image, int cx, int cy, int channel)
    {
        // The box holds 1,600 pixels and callers ask for more than 200, which leaves room for gaps
        // between cubes, shading and the paler glowing cubes.
        int hits = 0;
        for (int y = cy - 20; y < cy + 20; y++)
        {
            for (int x = cx - 20; x < cx + 20; x++)
            {
                var c = GetImageColor(image, x, y);
                int[] v = [c.R, c.G, c.B];
                // The remainder wraps round to the other two channels: for blue, 2, they are 0 and
                // 1. Requiring more than double the stronger one rejects mixed colours: yellow at
                // (242, 217, 26) is not red, since 242 is less than 434.
                int other = Math.Max(v[(channel + 1) % 3], v[(channel + 2) % 3]);
                if (v[channel] > 120 && v[channel] > other * 2) hits++;
            }
        }
        return hits;
    }
}
