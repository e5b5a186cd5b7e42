using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Raylib;
using PixelSiege.Game.Flow;

namespace PixelSiege.App;

/// <summary>Plays in a desktop window, or draws a number of frames and saves a screenshot.</summary>
internal static class WindowRun
{
    /// <summary>
    /// Runs the window on the profile in <see cref="ProgramOptions.DataDir"/>. A crash in it is written to
    /// <c>&lt;data&gt;/logs</c> and said on <paramref name="stderr"/>; the save is still saved and released, and the
    /// exit code is 1. <paramref name="diagnose"/> (for tests) sees the window once the game has started.
    /// </summary>
    public static int Run(ProgramOptions options, TextWriter stderr, Action<RaylibHost>? diagnose = null)
    {
        // Raylib would crash the process without a display: refuse before touching the save.
        DisplayProbe.Ensure();
        using var session = GameBoot.Open(options.DataDir, stderr);
        if (session is null) return CommandLine.ExitStoreInUse;
        var host = new GameHost(new HostOptions { Seed = options.Seed, NoticeWriter = stderr });
        try
        {
            // The window keeps its placement in the save as it closes, so it closes first.
            using var window = new RaylibHost(host)
            {
                Speed = options.Speed,
                PlacementStore = session.Store,
                IconFile = host.Content.FullPath("Icon", ".png"),
            };
            window.Open();
            session.Start(host, options.Level, options.Result);
            if (options.Autoplay) Autoplayer.Join();
            diagnose?.Invoke(window);
            if (options.Screenshot is { } file) window.RunForScreenshot(file, options.Frames ?? 1);
            else window.Run();
        }
        catch (Exception e) when (e is not NoDisplayException)
        {
            Report(session.DataDir, e, stderr);
            // Leaving by the using saves what the player earned and releases the save.
            return CommandLine.ExitError;
        }
        return session.Close() ? CommandLine.ExitOk : CommandLine.ExitError;
    }

    private static void Report(string dataDir, Exception error, TextWriter stderr)
    {
        string where;
        try
        {
            where = $"details in {CrashLog.Write(dataDir, error, DateTime.UtcNow)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            where = $"the crash log could not be written ({e.Message}): {error}";
        }
        stderr.WriteLine($"PixelSiege crashed: {error.Message} ({where})");
    }
}
