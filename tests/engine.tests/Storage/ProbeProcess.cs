/*
 * Runs the store probe as a child dotnet process and lets a test talk to it line by line over
 * redirected pipes. A test calls Start, trades lines through stdin and stdout, then either closes
 * the input and waits for the exit code, or kills the process. Asynchronous reads and exit waits
 * share one time limit, so a hung probe fails the test with a TimeoutException instead of blocking
 * the run. Dispose ends a probe that is still running.
 */
using System.Diagnostics;

namespace PixelSiege.Engine.Tests.Storage;

/// <summary>The store probe (tests/storeprobe) running as a separate process, with its pipes.</summary>
internal sealed class ProbeProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly Process process;

    private ProbeProcess(Process process) => this.process = process;

    public static ProbeProcess Start(params string[] args)
    {
        // An unset or empty variable falls through to "dotnet", which is then looked up on the
        // PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PixelSiege.StoreProbe.dll"));
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        return new ProbeProcess(Process.Start(info) ?? throw new InvalidOperationException("The store probe did not start."));
    }

    /// <summary>The next stdout line, or null once the probe has closed stdout.</summary>
    public async Task<string?> ReadLineAsync() => await process.StandardOutput.ReadLineAsync().WaitAsync(Patience);

    public async Task<string> ExpectLineAsync() =>
        await ReadLineAsync() ?? throw new InvalidOperationException(
            $"The store probe ended early: {await process.StandardError.ReadToEndAsync().WaitAsync(Patience)}");

    public Task WriteLineAsync(string line) => process.StandardInput.WriteLineAsync(line);

    public void CloseInput() => process.StandardInput.Close();

    /// <summary>SIGKILL on Unix: no handler, no flush, no dispose runs in the probe.</summary>
    public async Task KillAsync()
    {
        process.Kill();
        await process.WaitForExitAsync().WaitAsync(Patience);
    }

    public async Task<(int ExitCode, string StandardError)> WaitForExitAsync()
    {
        // Standard error is read to its end before the wait: a probe blocked on a full pipe would
        // never exit.
        var standardError = await process.StandardError.ReadToEndAsync().WaitAsync(Patience);
        await process.WaitForExitAsync().WaitAsync(Patience);
        return (process.ExitCode, standardError);
    }

    public void Dispose()
    {
        // Kill is only for a probe still running; waiting afterwards means the process is gone
        // before its handle is released.
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }

        process.Dispose();
    }
}
