/*
 * Opens the game's window in the test process, lets a component throw during play and checks the
 * exit code, the crash log, the message and the save. The test passes WindowRun.Run a callback
 * that adds the Fault component, whose Update then fails inside the running game. Without a
 * DISPLAY the test returns early.
 */
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Storage;
using Xunit.Abstractions;

namespace PixelSiege.App.Tests;

[Collection(InProcessWindow.Name)]
public class WindowCrashTests(ITestOutputHelper output)
{
    // Stores a value without saving it, then fails in the middle of play.
    private sealed class Fault : Behaviour
    {
        private int frames;

        protected override void Update()
        {
            // The first 29 updates do nothing and the 30th throws, well before the screenshot due
            // at frame 120.
            if (++frames < 30) return;
            GameHost.Current!.Store!.SetInt("Crash.Probe", 7);
            throw new InvalidOperationException("a fault put in by the test");
        }
    }

    [Fact]
    public void A_crash_in_the_window_writes_its_log_says_where_keeps_the_save_and_releases_it()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("No display: run the tests under xvfb-run to check the window.");
            return;
        }
        using var dir = new TempFolder();
        var stderr = new StringWriter();
        var options = new ProgramOptions { DataDir = dir.Path, Screenshot = Path.Combine(dir.Path, "shot.png"), Frames = 120 };

        int code = WindowRun.Run(options, stderr, _ =>
        {
            var fault = new GameObject("fault");
            fault.AddComponent<Fault>();
            // Keeps the object through scene loads, which would otherwise destroy it before its
            // 30th update.
            SceneManager.DontDestroyOnLoad(fault);
        });

        Assert.Equal(CommandLine.ExitError, code);
        var log = Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "logs"), "crash-*.txt"));
        Assert.Matches(@"crash-\d{8}T\d{6}Z\.txt$", log);
        var said = stderr.ToString();
        Assert.Contains($"PixelSiege crashed: a fault put in by the test (details in {log})", said);
        var text = File.ReadAllText(log);
        Assert.Contains("System.InvalidOperationException: a fault put in by the test", text);
        Assert.Contains("Fault.Update()", text);
        Assert.False(File.Exists(options.Screenshot));

        // Opening the store here needs the crashed run to have let go of it, and the 7 shows that
        // the unsaved value was written out.
        using var store = KeyValueStore.Open(DataFolder.ProfileStorePath(dir.Path));
        Assert.Equal(7, store.GetInt("Crash.Probe", 0));
    }
}
