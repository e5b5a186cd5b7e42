using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.UI;
using PixelSiege.Game.UI;
using Xunit.Abstractions;

namespace PixelSiege.App.Tests;

[Collection(InProcessWindow.Name)]
public class WindowSettingsTests(ITestOutputHelper output)
{
    [Fact]
    public void A_click_on_the_gear_opens_the_settings_with_their_switches_over_a_stopped_game()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("No display: run the tests under xvfb-run to check the window.");
            return;
        }
        using var dir = new TempFolder();
        var file = Path.Combine(dir.Path, "shot.png");
        var options = new ProgramOptions { DataDir = dir.Path, Screenshot = file, Frames = 90 };
        double? stoppedAt = null;
        GameHost? host = null;

        int code = WindowRun.Run(options, TextWriter.Null, window =>
        {
            host = window.Host;
            window.InputScript = (frame, input) =>
            {
                // Pressed for two frames and let go over the HUD's gear, wherever it is laid out (the real pointer
                // is elsewhere).
                if (frame is >= 40 and <= 42)
                {
                    var gear = RectTransformUtility.ScreenCenterOf(LevelUI.Inst!.ccsettings_Button!.GetComponent<RectTransform>()!);
                    input.SetTouch(frame < 42, gear);
                }
                if (frame == 60) stoppedAt = host.Clock.Time;
            };
        });

        Assert.Equal(CommandLine.ExitOk, code);
        Assert.Equal(stoppedAt, host!.Clock.Time);
        var shot = PngCodec.Decode(File.ReadAllBytes(file), file);
        var pixels = shot.GetPixels32();
        int Count(int x0, int y0, int x1, int y1, Func<Color32, bool> match)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    if (match(pixels[(shot.height - 1 - y) * shot.width + x])) n++;
                }
            }
            return n;
        }
        // Music and sound effects are on for a new player (green), playing in the background is off (grey, its
        // knob on the left).
        static bool Green(Color32 c) => c.g > 170 && c.g > c.r + 80 && c.g > c.b + 50;
        static bool White(Color32 c) => c.r > 240 && c.g > 240 && c.b > 240;
        foreach (int row in new[] { 305, 380 })
        {
            Assert.True(Count(370, row - 20, 460, row + 20, Green) > 1500, $"no switch on at y {row}");
            Assert.True(Count(420, row - 15, 455, row + 15, White) > 500, $"no knob on the right at y {row}");
        }
        Assert.Equal(0, Count(370, 435, 460, 475, Green));
        Assert.Equal(0, Count(425, 440, 455, 470, White));
        // The card's dark fill covers the board between its buttons, and the yellow title sits at its top.
        Assert.True(Count(60, 595, 480, 615, static c => c.b is > 45 and < 80 && c.r < 40) > 7000, "no card");
        Assert.True(Count(150, 185, 390, 225, static c => c.r > 200 && c.g > 160 && c.b < 120) > 500, "no title");
    }
}
