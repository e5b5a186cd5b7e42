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

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
