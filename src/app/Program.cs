using PixelSiege.Engine;

namespace PixelSiege.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        ProgramOptions options;
        try
        {
            options = ProgramOptions.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(ProgramOptions.Usage);
            return 64;
        }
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
            return 1;
        }
    }
}
