using PixelSiege.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PixelSiege.Engine.Raylib.Tests;

/// <summary>
/// A folder for a test's screenshots, removed afterwards unless PIXELSIEGE_TEST_SHOTS names a folder to keep them in,
/// and the pictures loaded from it, freed with it.
/// </summary>
internal sealed class ShotFolder : IDisposable
{
    private static readonly string? Keep = Environment.GetEnvironmentVariable("PIXELSIEGE_TEST_SHOTS") is { Length: > 0 } keep ? keep : null;

    private readonly string dir = Keep is null ? Directory.CreateTempSubdirectory("pixelsiege-shots-").FullName : Directory.CreateDirectory(Keep).FullName;
    private readonly List<Image> taken = [];

    // Runs frames and returns the last one's picture, as the window saved it; it stays valid until the folder is disposed.
    public Image Take(RaylibHost window, string name, int frames)
    {
        for (int i = 1; i < frames; i++) window.Frame(HeadlessHost.DefaultStep);
        var file = Path.Combine(dir, name);
        window.Frame(HeadlessHost.DefaultStep, file);
        var shot = LoadImage(file);
        taken.Add(shot);
        return shot;
    }

    public void Dispose()
    {
        foreach (var shot in taken) UnloadImage(shot);
        if (Keep is null) Directory.Delete(dir, true);
    }
}
