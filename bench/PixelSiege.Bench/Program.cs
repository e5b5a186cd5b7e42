/*
 * Picks a run from the command line: a stream mode for the store-kill run, a table of quick runs
 * that each take one count, or else BenchmarkDotNet's own switcher. Main returns 2 for a bad count
 * and 0 after a quick run or the switcher.
 */
using System.Globalization;
using BenchmarkDotNet.Running;

namespace PixelSiege.Bench;

internal static class Program
{
    // The window runs open with 4x multisampling unless --no-msaa follows their count.
    private static bool antialiasing = true;

    // Quick runs: option, what its number counts, the run.
    private static readonly (string option, string counts, Action<int> run)[] Runs =
    [
        ("--store-latency", "calls", StoreLatency.Run),
        ("--store-latency-paced", "calls", StoreLatency.RunPaced),
        ("--store-kills", "kills", StoreKills.Run),
        ("--physics-peak", "frames", PhysicsPeak.Run),
        ("--peak", "frames", GamePeak.Run),
        ("--fight", "frames", n => GameFight.Run(n, paced: false)),
        ("--paced-fight", "frames", n => GameFight.Run(n, paced: true)),
        ("--coin-clear", "rounds", CoinClear.Run),
        ("--steady", "frames", GameSteady.Run),
        ("--speed-typical", "game seconds", GameSpeed.Run),
        ("--board-probe", "game seconds", BoardProbe.Run),
        ("--datahelp-latency", "calls", DataHelpLatency.Run),
        ("--window-peak", "frames", n => WindowPeak.Run(n, antialiasing)),
        ("--window-ui-peak", "frames", n => WindowPeak.Run(n, antialiasing, ui: true)),
        ("--window-fight", "frames", n => WindowPeak.RunFight(n, antialiasing)),
        ("--ui-pass", "frames", n => UiPass.Run(n, antialiasing)),
        ("--ui-coins", "coin icons", n => UiPass.RunCoins(n, antialiasing)),
        ("--render-peak", "frames", n => RenderPeak.Run(n, antialiasing)),
        ("--window-start", "starts", WindowStart.Run),
    ];

    private static int Main(string[] args)
    {
        if (args is [StoreKills.StreamOption, var file]) return StoreKills.Stream(file);
        // Matches only as the third of exactly three arguments; it is then cut off so that the
        // pair test below still applies.
        if (args is [_, _, "--no-msaa"])
        {
            // The table's lambdas read this field when they are invoked, not when the table is
            // built, so setting it here still reaches them.
            antialiasing = false;
            args = args[..2];
        }
        if (args is [var option, var count])
        {
            foreach (var (name, counts, run) in Runs)
            {
                if (name != option) continue;
                // NumberStyles.None accepts digits only: "+5", "1,000" and " 5" fail, as does a
                // value too large for an int. Zero parses, so n < 1 rejects it.
                if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                {
                    Console.Error.WriteLine($"{name} needs a positive number of {counts}, not '{count}'.");
                    return 2;
                }
                run(n);
                return 0;
            }
        }

        // Reached by a pair whose option is not in the table and by any other argument shape,
        // including a quick option given without its count.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
