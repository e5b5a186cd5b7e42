using System.Diagnostics;

namespace PixelSiege.Bench;

/// <summary>
/// Start to the first picture of the board: the real program, started as a player starts it, on a new data folder
/// each time, saving its third frame (the first that shows the board and the HUD; the two before it show the
/// start-up scene's clear colour, then the backdrop). Timed from the process start to the picture's file being
/// there, which comes after the picture was on screen and encoded, so it is an upper bound; the exit is timed too.
/// One start is not counted: it warms the disk cache.
/// </summary>
internal static class WindowStart
{
    private const int BoardFrame = 3;

    public static void Run(int runs)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "PixelSiege.dll");
        var toPicture = new long[runs];
        var toExit = new long[runs];
        for (int i = -1; i < runs; i++)
        {
            var (picture, exit) = Once(program);
            if (i < 0) continue;
            toPicture[i] = picture;
            toExit[i] = exit;
        }
        Console.WriteLine($"Start to the first picture of the board (frame {BoardFrame}), {runs} starts after 1 not counted:");
        Console.WriteLine($"  to the picture: {Summary(toPicture)}");
        Console.WriteLine($"  to the exit:    {Summary(toExit)}");
    }

    private static (long picture, long exit) Once(string program)
    {
        var folder = StoreLatency.CreateTempFolder();
        try
        {
            var shot = Path.Combine(folder, "shot.png");
            var start = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { program, "--data-dir", Path.Combine(folder, "data"), "--screenshot", shot, "--frames", BoardFrame.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            {
                start.ArgumentList.Add(a);
            }
            long t0 = Stopwatch.GetTimestamp();
            using var process = Process.Start(start)!;
            var stderr = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            while (!File.Exists(shot) && !process.HasExited) Thread.Sleep(1);
            long picture = Stopwatch.GetTimestamp() - t0;
            process.WaitForExit();
            long exit = Stopwatch.GetTimestamp() - t0;
            if (process.ExitCode != 0 || !File.Exists(shot))
            {
                throw new InvalidOperationException($"The game exited {process.ExitCode} without its picture: {stderr.Result}");
            }
            return (picture, exit);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Summary(long[] ticks)
    {
        var s = (long[])ticks.Clone();
        Array.Sort(s);
        return $"median {Stats.Milliseconds(Stats.Percentile(s, 0.5)) / 1000:F3} s, min {Stats.Milliseconds(s[0]) / 1000:F3} s, max {Stats.Milliseconds(s[^1]) / 1000:F3} s";
    }
}
