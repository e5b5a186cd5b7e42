using PixelSiege.Engine.Content;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Raylib;
using PixelSiege.Engine.Storage;
using Xunit.Abstractions;

namespace PixelSiege.App.Tests;

public class WindowRunTests(ITestOutputHelper output)
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line_and_fails()
    {
        using var dir = new TempFolder();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var (code, stdout, stderr) = GameProcess.RunWith(env, "--data-dir", dir.Path, "--screenshot", Path.Combine(dir.Path, "shot.png"), "--frames", "5");
        Assert.NotEqual(0, code);
        Assert.Equal("no display: set DISPLAY or run under xvfb-run", stderr.Trim());
        Assert.Empty(stdout);
    }

    [Fact]
    public void A_screenshot_of_play_shows_the_board_numbered_balls_the_cannon_the_enemy_the_hud_and_coins_in_flight()
    {
        if (!HasDisplay)
        {
            output.WriteLine("No display: run the tests under xvfb-run to check the window.");
            return;
        }
        using var dir = new TempFolder();
        var file = Path.Combine(dir.Path, "shot.png");
        var (code, _, stderr) = GameProcess.Run("--data-dir", dir.Path, "--level", "1002", "--autoplay", "--screenshot", file, "--frames", "1700");
        Assert.True(code == 0, $"exit {code}: {stderr}");
        // Without a sound card the audio library's own complaints stay out of the log.
        Assert.DoesNotContain("ALSA lib", stderr);
        var image = PngCodec.Decode(File.ReadAllBytes(file), file);
        Assert.Equal((540, 960), (image.width, image.height));
        var shot = new Picture(image);

        // The board sits between the HUD's top bar and its tap button. Track slabs (slate blue) run across it.
        Assert.True(shot.Count(60, 60, 480, 520, static c => Near(c, 0x3B, 0x4A, 0x6B, 60)) > 3000, "no track drawn");
        // The first enemy is a green figure at the bottom left, above the tap button.
        Assert.True(shot.Count(60, 600, 240, 740, static c => c.g > c.r + 50 && c.g > c.b + 50) > 400, "no enemy cubes drawn");
        // The cannon's grey barrel and hub at the bottom right.
        Assert.True(shot.Count(330, 560, 460, 660, static c => Near(c, 0x65, 0x76, 0x92, 50)) > 150, "no cannon drawn");
        // Balls of this board are blue by then, and their numbers are white text on them.
        Assert.True(shot.Count(60, 60, 480, 520, IsBallBlue) > 300, "no balls drawn");
        Assert.True(shot.CountNear(60, 60, 480, 520, static c => c.r > 230 && c.g > 230 && c.b > 230, IsBallBlue, 3) > 40, "no numbers on the balls");
        AssertHud(shot, 540, 960);
        // Coins fly from the dying cubes to the counter: their darker rims over the board.
        Assert.True(shot.Count(60, 100, 480, 720, IsCoinRim) > 100, "no coins in flight");
    }

    // The layout keeps 9:16 inside any window, centred whole: between bars in a landscape one (225 wide at
    // 540 × 400), the board camera widened in a narrower one. Either way the board's enemy (bottom left) and cannon
    // (bottom right) are wholly in the picture, between the HUD's top bar and its tap button, and nothing of the
    // enemy's green is left of the layout.
    [Theory]
    [InlineData(540, 400, 180, 260, 250, 310, 290, 230, 350, 275, 140)]
    [InlineData(400, 960, 70, 590, 140, 650, 250, 540, 320, 595, 4)]
    public void The_window_comes_back_as_it_was_left_and_shows_the_whole_board_in_any_shape(int width, int height,
        int enemyX0, int enemyY0, int enemyX1, int enemyY1, int cannonX0, int cannonY0, int cannonX1, int cannonY1, int clearLeft)
    {
        if (!HasDisplay)
        {
            output.WriteLine("No display: run the tests under xvfb-run to check the window.");
            return;
        }
        using var dir = new TempFolder();
        var storeFile = DataFolder.ProfileStorePath(dir.Path);
        var placement = new WindowPlacement(0, 0, width, height, false);
        using (var store = KeyValueStore.Open(storeFile))
        {
            placement.Save(store);
        }
        var file = Path.Combine(dir.Path, "shot.png");
        var (code, _, stderr) = GameProcess.Run("--data-dir", dir.Path, "--level", "1002", "--screenshot", file, "--frames", "300");
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var image = PngCodec.Decode(File.ReadAllBytes(file), file);
        Assert.Equal((width, height), (image.width, image.height));
        var shot = new Picture(image);
        Assert.True(shot.Count(enemyX0, enemyY0, enemyX1, enemyY1, static c => c.g > c.r + 50 && c.g > c.b + 50) > 150, "no enemy cubes drawn");
        Assert.True(shot.Count(cannonX0, cannonY0, cannonX1, cannonY1, static c => Near(c, 0x65, 0x76, 0x92, 50)) > 30, "no cannon drawn");
        Assert.Equal(0, shot.Count(0, 0, clearLeft, height, static c => c.g > c.r + 50 && c.g > c.b + 50));
        AssertHud(shot, width, height);

        using var reopened = KeyValueStore.Open(storeFile);
        Assert.Equal(placement, WindowPlacement.Load(reopened));
    }

    [Theory]
    [InlineData("win")]
    [InlineData("fail")]
    public void The_result_option_shows_the_won_or_the_lost_screen_with_its_buttons(string result)
    {
        if (!HasDisplay)
        {
            output.WriteLine("No display: run the tests under xvfb-run to check the window.");
            return;
        }
        using var dir = new TempFolder();
        var file = Path.Combine(dir.Path, "shot.png");
        // The screen comes 3 s into play; the picture is from 2/3 s later, while a victory's confetti is in the air.
        var (code, _, stderr) = GameProcess.Run("--data-dir", dir.Path, "--level", "1001", "--result", result, "--screenshot", file, "--frames", "220");
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var shot = new Picture(PngCodec.Decode(File.ReadAllBytes(file), file));
        var (Count, Box, area) = Canvas(shot, 540, 960);
        static bool Green(Color32 c) => Near(c, 51, 191, 89, 45);
        static bool Blue(Color32 c) => Near(c, 66, 128, 235, 45);
        bool win = result == "win";
        // Won: NEXT (green) above REPLAY (blue). Lost: only REPLAY, higher up, under the red title.
        Assert.Equal(win, Count(Box(0, -90, 500, 120), Green) > 40000 * area);
        Assert.True(Count(Box(0, win ? -270 : -150, 500, 100), Blue) > 30000 * area, "no replay button");
        Assert.Equal(!win, Count(Box(0, 280, 700, 160), static c => Near(c, 255, 102, 89, 60)) > 5000 * area);
        // Won: pink and cyan confetti all over the screen (the red title and the dimmed board are neither).
        static bool Pink(Color32 c) => c.r > 180 && c.g < 130 && c.b > 100 && c.b < c.r - 50;
        static bool Cyan(Color32 c) => c.r < 130 && c.g > 170 && c.b > 200;
        var everywhere = Box(0, 0, 1080, 1920);
        int pink = Count(everywhere, Pink), cyan = Count(everywhere, Cyan);
        output.WriteLine($"{result}: {pink} pink and {cyan} cyan pixels");
        Assert.Equal(win, pink > 2000 * area && cyan > 2000 * area);
    }

    [Theory]
    [InlineData("1001")]
    [InlineData("1002")]
    public void A_second_later_the_lava_has_flowed_and_the_piece_hanging_over_it_has_moved(string level)
    {
        if (!HasDisplay)
        {
            output.WriteLine("No display: run the tests under xvfb-run to check the window.");
            return;
        }
        // Nothing bought or tapped: in the second and a half before this only the first ball is out, on the top ramp.
        var early = Shot(level, 90);
        var later = Shot(level, 150);
        var (x0, y0, x1, y1) = early.Bounds(0, 0, 540, 700, IsLava);
        int width = x1 - x0;
        Assert.True(width > 20, $"level {level}: no lava drawn");
        int lava = early.Count(x0, y0, x1, y1, IsLava);
        int flowed = early.Changed(later, x0, y0, x1, y1);
        output.WriteLine($"level {level}: lava {x0}..{x1} x {y0}..{y1}, {lava} lava pixels, {flowed} changed");
        Assert.True(flowed > lava / 4, $"level {level}: of {lava} lava pixels only {flowed} changed in a second");
        // Each board has a moving piece over its lava (a sliding lid, a seesaw), 0.7 to 1.3 lava widths up; the drums
        // turning higher up stay out of the band.
        var band = (Math.Max(0, x0 - 7 * width / 10), Math.Max(0, y0 - 13 * width / 10), Math.Min(540, x1 + 7 * width / 10), y0 - 7 * width / 10);
        int moved = early.Changed(later, band.Item1, band.Item2, band.Item3, band.Item4);
        output.WriteLine($"level {level}: band {band}, {moved} changed");
        Assert.True(moved > 150, $"level {level}: only {moved} pixels changed over the lava in a second");
    }

    private static Picture Shot(string level, int frames)
    {
        using var dir = new TempFolder();
        var file = Path.Combine(dir.Path, "shot.png");
        var (code, _, stderr) = GameProcess.Run("--data-dir", dir.Path, "--seed", "1", "--level", level, "--screenshot", file, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(code == 0, $"exit {code}: {stderr}");
        return new Picture(PngCodec.Decode(File.ReadAllBytes(file), file));
    }

    // The lava's glowing reds and oranges, with next to no blue: the red missile gate has some, the gold coin is less red
    // over green, and the orange button is below the searched part.
    private static bool IsLava(Color32 c) => c.r > 200 && c.r - c.g > 90 && c.b < 30;

    /// <summary>
    /// The HUD laid out for a window of <paramref name="width"/> × <paramref name="height"/>: the coin counter's gold
    /// coin at the top left, the ball count bar and the white settings gear at the top right, and the three cards'
    /// coloured headers at the bottom.
    /// </summary>
    private static void AssertHud(Picture shot, int width, int height)
    {
        var (Count, Box, area) = Canvas(shot, width, height);

        Assert.True(Count(Box(-445, 865, 96, 96), static c => Near(c, 255, 199, 46, 45)) > 3000 * area, "no coin counter");
        Assert.True(Count(Box(150, 865, 380, 76), static c => Near(c, 77, 209, 242, 60) || Near(c, 51, 56, 87, 20)) > 20000 * area, "no ball count bar");
        Assert.True(Count(Box(465, 865, 100, 100), static c => c.r > 220 && c.g > 220 && c.b > 220) > 1500 * area, "no settings gear");
        Assert.True(Count(Box(-350, -690, 300, 80), static c => Near(c, 66, 128, 235, 60)) > 10000 * area, "no speed card");
        Assert.True(Count(Box(0, -690, 300, 80), static c => Near(c, 77, 168, 77, 60)) > 10000 * area, "no ball level card");
        Assert.True(Count(Box(350, -690, 300, 80), static c => Near(c, 230, 140, 31, 60)) > 10000 * area, "no income card");
    }

    /// <summary>
    /// Pixel counting in canvas units for a window of <paramref name="width"/> × <paramref name="height"/>: a box of
    /// a given size around a canvas point (from the centre, y up) in window pixels, and one canvas unit's area.
    /// </summary>
    private static (Func<(int, int, int, int), Func<Color32, bool>, int> Count, Func<float, float, float, float, (int, int, int, int)> Box, float Area)
        Canvas(Picture shot, int width, int height)
    {
        float scale = MathF.Min(width / 1080f, height / 1920f);
        return (
            (b, match) => shot.Count(b.Item1, b.Item2, b.Item3, b.Item4, match),
            (x, y, w, h) => (
                (int)(width / 2f + (x - w / 2) * scale), (int)(height / 2f - (y + h / 2) * scale),
                (int)(width / 2f + (x + w / 2) * scale), (int)(height / 2f - (y - h / 2) * scale)),
            scale * scale);
    }

    private static bool IsCoinRim(Color32 c) => Near(c, 217, 140, 20, 45);

    private static bool IsBallBlue(Color32 c) => c.b > 150 && c.b > c.r + 60 && c.g > 60;

    private static bool Near(Color32 c, int r, int g, int b, int tolerance) =>
        Math.Abs(c.r - r) + Math.Abs(c.g - g) + Math.Abs(c.b - b) <= tolerance;

    /// <summary>Pixels addressed from the top-left, as a screen shows them.</summary>
    private sealed class Picture(PixelImage image)
    {
        private readonly Color32[] pixels = image.GetPixels32();

        private Color32 At(int x, int y) => pixels[(image.height - 1 - y) * image.width + x];

        /// <summary>The smallest box (x0, y0 inclusive, x1, y1 exclusive) holding every pixel matching <paramref name="match"/> in the given one.</summary>
        public (int x0, int y0, int x1, int y1) Bounds(int x0, int y0, int x1, int y1, Func<Color32, bool> match)
        {
            (int, int, int, int) box = (x1, y1, x0, y0);
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    if (match(At(x, y))) box = (Math.Min(box.Item1, x), Math.Min(box.Item2, y), Math.Max(box.Item3, x + 1), Math.Max(box.Item4, y + 1));
                }
            }
            return box;
        }

        /// <summary>Pixels in the box that differ clearly from the same pixel of <paramref name="other"/>.</summary>
        public int Changed(Picture other, int x0, int y0, int x1, int y1)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    Color32 a = At(x, y), b = other.At(x, y);
                    if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > 60) n++;
                }
            }
            return n;
        }

        public int Count(int x0, int y0, int x1, int y1, Func<Color32, bool> match)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    if (match(At(x, y))) n++;
                }
            }
            return n;
        }

        /// <summary>Pixels matching <paramref name="match"/> with a <paramref name="neighbour"/> pixel within <paramref name="radius"/>.</summary>
        public int CountNear(int x0, int y0, int x1, int y1, Func<Color32, bool> match, Func<Color32, bool> neighbour, int radius)
        {
            int n = 0;
            for (int y = y0 + radius; y < y1 - radius; y++)
            {
                for (int x = x0 + radius; x < x1 - radius; x++)
                {
                    if (!match(At(x, y))) continue;
                    if (Any(x, y, radius, neighbour)) n++;
                }
            }
            return n;
        }

        private bool Any(int x, int y, int radius, Func<Color32, bool> match)
        {
            for (int dy = -radius; dy <= radius; dy++)
            {
                for (int dx = -radius; dx <= radius; dx++)
                {
                    if (match(At(x + dx, y + dy))) return true;
                }
            }
            return false;
        }
    }
}
