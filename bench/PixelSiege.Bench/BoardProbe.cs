using PixelSiege.Engine;
using PixelSiege.Game.Play;

namespace PixelSiege.Bench;

/// <summary>
/// Plays each board headless as the program does (seed 1, no extra balls) and reports where the balls went:
/// balls per gate, balls lost in the lava, balls sent back after standing still, and how many gears and
/// missiles reached the enemy. Each line says what a board worth playing should show.
/// </summary>
internal static class BoardProbe
{
    private static readonly (int level, string board)[] Boards = [(1001, "map1"), (1002, "map2")];

    public static void Run(int seconds)
    {
        foreach (var (level, board) in Boards) Play(level, board, seconds);
    }

    private static void Play(int level, string board, int seconds)
    {
        var host = new HeadlessHost(new HostOptions { Seed = 1 });
        using var rig = new GameRig(host, host.Frame, level);
        rig.Frames((int)Math.Round(seconds / GameRig.Step));
        var map = Map.Inst!.gameObject;
        int spawned = BallGroup.Inst!.Spawned;
        Console.WriteLine($"{board} (level {level}), {seconds} game s, seed 1: {spawned} balls spawned, {Enemy.Inst!.Defeated} enemies defeated, {Enemy.Inst.CubesDestroyed} cubes");
        var gates = new List<BallNumber>();
        map.GetComponentsInChildren(false, gates);
        foreach (var gate in gates)
            Console.WriteLine($"  gate {gate.name,-12} {gate.pass,-7} {gate.Passed,5} balls  {Share(gate.Passed, spawned),6}  {Verdict(gate.Passed >= 0.05 * spawned)} (>= 5 %)");
        int burned = 0;
        var lavas = new List<Magma>();
        map.GetComponentsInChildren(false, lavas);
        foreach (var lava in lavas) burned += lava.Burned;
        Console.WriteLine($"  lava                     {burned,5} balls  {Share(burned, spawned),6}  {Verdict(burned > 0 && burned < 0.5 * spawned)} (some, not most)");
        int revived = BallGroup.Inst.Revived;
        Console.WriteLine($"  revives                  {revived,5}                {Verdict(revived <= 5 * seconds / 600.0)} (<= 5 in 600 s)");
        var gears = GearGroup.Inst!;
        Console.WriteLine($"  gears touching a cube    {gears.Touched,5} of {gears.Launched,-5} {Share(gears.Touched, gears.Launched),6}  {Verdict(gears.Touched >= 0.8 * gears.Launched)} (>= 80 %)");
        var missiles = MissileGroup.Inst!;
        Console.WriteLine($"  missiles hitting a cube  {missiles.Hits,5} of {missiles.Launched,-5} {Share(missiles.Hits, missiles.Launched),6}  {Verdict(missiles.Hits >= 0.8 * missiles.Launched)} (>= 80 %)");
    }

    private static string Share(int part, int whole) => whole == 0 ? "-" : $"{100.0 * part / whole:F1} %";

    private static string Verdict(bool ok) => ok ? "ok  " : "FAIL";
}
