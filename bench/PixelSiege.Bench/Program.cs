using System.Globalization;
using BenchmarkDotNet.Running;

namespace PixelSiege.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args is ["--store-latency", var count])
        {
            if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                Console.Error.WriteLine($"--store-latency needs a positive number of calls, not '{count}'.");
                return 2;
            }

            StoreLatency.Run(n);
            return 0;
        }

        if (args is ["--physics-peak", var frames])
        {
            if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                Console.Error.WriteLine($"--physics-peak needs a positive number of frames, not '{frames}'.");
                return 2;
            }

            PhysicsPeak.Run(n);
            return 0;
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
