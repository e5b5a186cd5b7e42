using PixelSiege.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PixelSiege.Engine.Raylib.Tests;

/// <summary>
/// A folder for a test's screenshots, removed afterwards unless PIXELSIEGE_TEST_SHOTS names a folder to keep them in.
/// </summary>
internal sealed class ShotFolder : IDisposable
{
    private readonly string dir = Environment.GetEnvironmentVariable("PIXELSIEGE_TEST_SHOTS") is { Length: > 0 } keep
        ? Directory.CreateDirectory(keep).FullName
        : Directory.CreateTempSubdirectory("pixelsiege-shots-").FullName;
    private readonly bool kept = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PIXELSIEGE_TEST_SHOTS"));

    // Runs frames and returns the last one's picture, as the window saved it.
    public Image Take(RaylibHost window, string name, int frames)
    {
        for (int i = 1; i < frames; i++) window.Frame(HeadlessHost.DefaultStep);
        var file = Path.Combine(dir, name);
        window.Frame(HeadlessHost.DefaultStep, file);
        return LoadImage(file);
    }

    public void Dispose()
    {
        if (!kept) Directory.Delete(dir, true);
    }
}
