using System.Globalization;
using PixelSiege.Engine.Storage;

namespace PixelSiege.StoreProbe;

/// <summary>
/// stream FILE COUNT: SetInt("k{i}", i) + Save() for i in 0..COUNT-1, printing i once Save has returned.
/// hold FILE: prints "ready", then for each stdin line "key=value" does SetInt + Save and prints "saved key";
/// closes the store at end of input.
/// Exit codes: 0 done, 2 bad usage, 3 the store is locked by another process (message on stderr).
/// </summary>
internal static class Program
{
    private const int Usage = 2;
    private const int Locked = 3;

    private static int Main(string[] args)
    {
        try
        {
            return args switch
            {
                ["stream", var file, var count] => Stream(file, int.Parse(count, CultureInfo.InvariantCulture)),
                ["hold", var file] => Hold(file),
                _ => Fail(Usage, "usage: stream FILE COUNT | hold FILE"),
            };
        }
        catch (StoreLockedException ex)
        {
            return Fail(Locked, ex.Message);
        }
    }

    private static int Stream(string file, int count)
    {
        using var store = KeyValueStore.Open(file);
        for (var i = 0; i < count; i++)
        {
            store.SetInt($"k{i}", i);
            store.Save();
            Console.Out.WriteLine(i);
        }

        return 0;
    }

    private static int Hold(string file)
    {
        using var store = KeyValueStore.Open(file);
        Console.Out.WriteLine("ready");
        while (Console.In.ReadLine() is { } line)
        {
            var parts = line.Split('=', 2);
            store.SetInt(parts[0], int.Parse(parts[1], CultureInfo.InvariantCulture));
            store.Save();
            Console.Out.WriteLine($"saved {parts[0]}");
        }

        return 0;
    }

    private static int Fail(int code, string message)
    {
        Console.Error.WriteLine(message);
        return code;
    }
}
