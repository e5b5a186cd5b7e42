/*
 * Starts the built game with dotnet, waits for it to end and returns its exit code with both
 * output texts. Run is RunWith without environment changes.
 */
using System.Diagnostics;

namespace PixelSiege.App.Tests;

/// <summary>Runs the built game (next to the test binaries) as a separate process.</summary>
internal static class GameProcess
{
    public static (int exitCode, string stdout, string stderr) Run(params string[] args) => RunWith(null, args);

    /// <summary>Runs the game with some environment variables changed (a null value removes one).</summary>
    public static (int exitCode, string stdout, string stderr) RunWith(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // ArgumentList does the quoting, so paths with spaces and empty arguments arrive whole.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PixelSiege.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // Removed before the caller's changes are applied: an inherited value does not reach the
        // game, but a test can still set one.
        start.Environment.Remove("PIXELSIEGE_DATA_DIR");
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        // Both pipes are drained while the game runs; if one filled up, the game would block on
        // writing and not exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not end within two minutes.");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
