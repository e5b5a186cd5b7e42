using PixelSiege.Engine;
using PixelSiege.Engine.Raylib;
using PixelSiege.Game.Flow;

namespace PixelSiege.App;

/// <summary>Plays in a desktop window, or draws a number of frames and saves a screenshot.</summary>
internal static class WindowRun
{
    public static int Run(ProgramOptions options, TextWriter stderr)
    {
        // Raylib would crash the process without a display: refuse before touching the save.
        DisplayProbe.Ensure();
        using var session = GameBoot.Open(options.DataDir, stderr);
        if (session is null) return CommandLine.ExitStoreInUse;
        var host = new GameHost(new HostOptions { Seed = options.Seed, NoticeWriter = stderr });
        // The window keeps its placement in the save as it closes, so it closes first.
        using (var window = new RaylibHost(host)
        {
            Speed = options.Speed,
            PlacementStore = session.Store,
            IconFile = host.Content.FullPath("Icon", ".png"),
        })
        {
            window.Open();
            session.Start(host, options.Level);
            if (options.Screenshot is { } file) window.RunForScreenshot(file, options.Frames ?? 1);
            else window.Run();
        }
        return session.Close() ? 0 : 1;
    }
}
