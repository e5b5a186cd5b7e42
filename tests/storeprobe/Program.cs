using System.Globalization;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Storage;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Play;
using PixelSiege.Game.UI;

namespace PixelSiege.StoreProbe;

/// <summary>
/// stream FILE COUNT: SetInt("k{i}", i) + Save() for i in 0..COUNT-1, printing i once Save has returned.
/// hold FILE: prints "ready", then for each stdin line "key=value" does SetInt + Save and prints "saved key";
/// closes the store at end of input.
/// coins DIR COUNT PER_FRAME: plays COUNT frames of the game on the profile in DIR (seed 1, first board), paying
/// PER_FRAME coins through the coin layer before each, and prints the stored coins after each frame has ended.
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
                ["coins", var dir, var count, var perFrame] =>
                    Coins(dir, int.Parse(count, CultureInfo.InvariantCulture), int.Parse(perFrame, CultureInfo.InvariantCulture)),
                _ => Fail(Usage, "usage: stream FILE COUNT | hold FILE | coins DIR COUNT PER_FRAME"),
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

    private static int Coins(string dir, int count, int perFrame)
    {
        using var boot = GameBoot.Open(dir, Console.Error);
        if (boot is null) return Locked;
        var host = new HeadlessHost(new HostOptions { Seed = 1 });
        boot.Start(host, 1001);
        for (var i = 0; i < count; i++)
        {
            if (MoneyEffect.Inst is { coinCache: not null } && Enemy.Inst is { } enemy)
            {
                for (var c = 0; c < perFrame; c++) MoneyEffect.AddCoin(enemy.transform, 1, 0);
            }
            host.Frame(HeadlessHost.DefaultStep);
            Console.Out.WriteLine(UserData.coin.GetFloat().ToString("R", CultureInfo.InvariantCulture));
        }

        return boot.Close() ? 0 : 1;
    }

    private static int Fail(int code, string message)
    {
        Console.Error.WriteLine(message);
        return code;
    }
}
