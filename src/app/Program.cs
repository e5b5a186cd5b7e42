/*
 * Parses the command line, plays headless or in a window, and returns the run's result as the exit
 * code; an exception that escapes the run becomes a message and ExitError.
 */
using PixelSiege.Engine.Hosting;

namespace PixelSiege.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Null options mean Parse has already printed its output.
        if (CommandLine.Parse(args, Console.Out, Console.Error, out var exitCode) is not { } options) return exitCode;
        if (options.Log) Log.Forced = true;
        try
        {
            return options.Headless
                ? HeadlessRun.Run(options, Console.Out, Console.Error)
                : WindowRun.Run(options, Console.Error);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(options.Log ? e.ToString() : e.Message);
            return CommandLine.ExitError;
        }
    }
}
