using System.Globalization;
using System.Runtime.CompilerServices;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Storage;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Play;

namespace PixelSiege.Game.Tests.Play;

/// <summary>
/// Plays both boards from a fresh store as <c>--autoplay</c> does and compares what happened, every ten game
/// seconds, with the record kept beside this file: the play counters, and where the objects of each part of the
/// scene stand. The record outlives the process, so a change to the code that moves anything in play is seen
/// here, not only a run that differs from another in the same process.
/// </summary>
[Collection(GameStatics.Name)]
public class GoldenRunTests
{
    /// <summary>Set to 1, the test writes the record anew from this run instead of comparing.</summary>
    public const string RewriteVariable = "PIXELSIEGE_REWRITE_GOLDEN";

    private const string RewriteCommand = RewriteVariable + "=1 dotnet test tests/game.tests --filter GoldenRunTests";

    private const int Seed = 1, Seconds = 60, Every = 10;

    /// <summary>Differences listed in the failure; the rest are counted.</summary>
    private const int Listed = 24;

    private static readonly int[] Levels = [1001, 1002];

    [Fact]
    public void Both_boards_play_as_recorded()
    {
        var now = Levels.SelectMany(Play).ToList();
        string path = RecordPath();
        if (Environment.GetEnvironmentVariable(RewriteVariable) == "1")
        {
            File.WriteAllLines(path,
            [
                $"# Both boards, seed {Seed}, {Seconds} game s with the autoplayer, sampled every {Every} s. Written by:",
                $"#   {RewriteCommand}",
                "# Rewrite it only for a change that is meant to alter play, and say so in the commit.",
                .. now.Select(e => $"{e.Key} = {e.Value}"),
            ]);
            return;
        }
        if (!File.Exists(path)) Assert.Fail($"{path} is missing; write it with: {RewriteCommand}");
        var recorded = File.ReadLines(path).Where(l => l.Length > 0 && l[0] != '#').Select(Parse).ToList();
        if (Differences(recorded, now) is { } report) Assert.Fail(report);
    }

    /// <summary>
    /// The lines that differ, in the order play reaches them, with the command to rewrite the record; null when the
    /// run is as recorded.
    /// </summary>
    private static string? Differences(List<KeyValuePair<string, string>> recorded, List<KeyValuePair<string, string>> now)
    {
        var nowByKey = now.ToDictionary(e => e.Key, e => e.Value);
        var recordedKeys = recorded.Select(e => e.Key).ToHashSet();
        var lines = new List<string>();
        foreach (var (key, value) in recorded)
        {
            if (!nowByKey.TryGetValue(key, out var current)) lines.Add($"  {key}: recorded {value}, not there now");
            else if (current != value) lines.Add($"  {key}: recorded {value}, now {current}");
        }
        lines.AddRange(now.Where(e => !recordedKeys.Contains(e.Key)).Select(e => $"  {e.Key}: not recorded, now {e.Value}"));
        if (lines.Count == 0) return null;
        var shown = lines.Take(Listed).ToList();
        if (lines.Count > Listed) shown.Add($"  ... and {lines.Count - Listed} more");
        return $"Play differs from the record in {RecordPath()} ({lines.Count} of {recorded.Count} values, first at \"{lines[0].TrimStart().Split(':')[0]}\"):\n"
            + string.Join("\n", shown)
            + "\nA change that was not meant to alter play has; find it. If it was meant, rewrite the record and say so in the commit:\n  "
            + RewriteCommand;
    }

    private static KeyValuePair<string, string> Parse(string line)
    {
        int at = line.IndexOf(" = ", StringComparison.Ordinal);
        if (at < 0) throw new FormatException($"{RecordPath()}: \"{line}\" is not \"key = value\"");
        return new(line[..at], line[(at + 3)..]);
    }

    /// <summary>The samples of one board: key "map1 10s balls", value "12".</summary>
    private static IEnumerable<KeyValuePair<string, string>> Play(int level)
    {
        var samples = new List<KeyValuePair<string, string>>();
        using var t = new GameTestHost(KeyValueStore.InMemory(), new HostOptions { Seed = Seed });
        GameManger.StartLevelOverride = level;
        t.Host.LoadScene(GameBoot.StartScene);
        Autoplayer.Join();
        for (int s = Every; s <= Seconds; s += Every)
        {
            t.Host.AdvanceFrames((int)Math.Round(Every / HeadlessHost.DefaultStep));
            Sample(t.Host, $"{GameManger.level?.name ?? "no board"} {s}s ", samples);
        }
        return samples;
    }

    private static void Sample(HeadlessHost host, string at, List<KeyValuePair<string, string>> into)
    {
        void Put(string name, object value) => into.Add(new(at + name, Convert.ToString(value, CultureInfo.InvariantCulture)!));
        Put("frames", host.Clock.FrameCount);
        Put("balls spawned", BallGroup.Inst!.Spawned);
        Put("balls revived", BallGroup.Inst.Revived);
        Put("dart shots", Cannon.Inst!.DartShots);
        Put("missile shots", Cannon.Inst.MissileShots);
        Put("missiles launched", MissileGroup.Inst!.Launched);
        Put("missile hits", MissileGroup.Inst.Hits);
        Put("gears launched", GearGroup.Inst!.Launched);
        Put("gears touching", GearGroup.Inst.Touched);
        Put("cubes destroyed", Enemy.Inst!.CubesDestroyed);
        Put("enemies defeated", Enemy.Inst.Defeated);
        Put("coins", UserData.coin.GetFloat().ToString("R", CultureInfo.InvariantCulture));
        Put("ball level", UserData.BallLevel.GetInt());
        Put("speed level", UserData.AutoSpeed.GetInt());
        Put("income level", UserData.Income.GetInt());
        var board = GameManger.level!;
        var gates = new List<BallNumber>();
        board.GetComponentsInChildren(false, gates);
        foreach (var gate in gates) Put("gate " + gate.name, gate.Passed);
        var lavas = new List<Magma>();
        board.GetComponentsInChildren(false, lavas);
        Put("lava", lavas.Sum(m => m.Burned));
        // Each root, and each part of the board, on its own line: a difference shows where it is.
        foreach (var root in host.Scenes.Roots)
        {
            if (root == board)
            {
                foreach (var part in board.transform.Children) Place(board.name + "/" + part.name, part);
                continue;
            }
            Place(root.name, root.transform);
        }

        void Place(string name, Transform tr)
        {
            var digest = new SceneDigest();
            digest.Add(tr);
            Put("at " + name, $"{digest.Objects} live {digest.Hash:x16}");
        }
    }

    private static string RecordPath([CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "GoldenRun.txt");
}
