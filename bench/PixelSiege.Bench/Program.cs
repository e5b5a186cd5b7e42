using System.Globalization;
using BenchmarkDotNet.Running;

namespace PixelSiege.Bench;

internal static class Program
{
    // Quick runs: option, what its number counts, the run.
    private static readonly (string option, string counts, Action<int> run)[] Runs =
    [
        ("--store-latency", "calls", StoreLatency.Run),
        ("--physics-peak", "frames", PhysicsPeak.Run),
        ("--peak", "frames", GamePeak.Run),
        ("--steady", "frames", GameSteady.Run),
        ("--speed-typical", "game seconds", GameSpeed.Run),
        ("--datahelp-latency", "calls", DataHelpLatency.Run),
        ("--window-peak", "frames", WindowPeak.Run),
    ];

    private static int Main(string[] args)
    {
        if (args is [var option, var count])
        {
            foreach (var (name, counts, run) in Runs)
            {
                if (name != option) continue;
                if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                {
                    Console.Error.WriteLine($"{name} needs a positive number of {counts}, not '{count}'.");
                    return 2;
                }
                run(n);
                return 0;
            }
        }

        if (args is ["--render-peak", var renderFrames, .. var options] && options is [] or ["--no-msaa"])
        {
            if (!int.TryParse(renderFrames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                Console.Error.WriteLine($"--render-peak needs a positive number of frames, not '{renderFrames}'.");
                return 2;
            }

            RenderPeak.Run(n, antialiasing: options is []);
            return 0;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
