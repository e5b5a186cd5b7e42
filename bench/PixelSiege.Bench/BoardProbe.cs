using PixelSiege.Engine.Hosting;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Play;

namespace PixelSiege.Bench;

/// <summary>
/// Plays each board headless as the program does with --autoplay (seed 1: a ball tapped every second, the
/// cheapest upgrade bought) and reports where the balls went: balls per gate, balls lost in the lava, balls
/// sent back after standing still (and where they stood), and how many gears and missiles reached the enemy.
/// Each line says what a board worth playing should show.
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
        Autoplayer.Join();
        // Sampled every half second, a ball still for between 9.4 and 9.9 s is seen once before it is sent back.
        const int Sample = 30;
        var balls = new List<Ball>();
        var held = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int frames = (int)Math.Round(seconds / GameRig.Step);
        for (int f = 0; f < frames; f++)
        {
            rig.Frame();
            if (f % Sample != 0) continue;
            balls.Clear();
            BallGroup.Inst!.gameObject.GetComponentsInChildren(false, balls);
            foreach (var b in balls)
            {
                if (b.deadTime < Ball.StopDeadTime - 0.6f || b.deadTime >= Ball.StopDeadTime - 0.1f) continue;
                var at = b.transform.position;
                string spot = $"{MathF.Round(at.X * 2) / 2:F1}, {MathF.Round(at.Y * 2) / 2:F1}";
                held[spot] = held.GetValueOrDefault(spot) + 1;
            }
        }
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
        foreach (var (spot, n) in held) Console.WriteLine($"    held still near ({spot}) {n} times");
        var gears = GearGroup.Inst!;
        Console.WriteLine($"  gears touching a cube    {gears.Touched,5} of {gears.Launched,-5} {Share(gears.Touched, gears.Launched),6}  {Verdict(gears.Touched >= 0.8 * gears.Launched)} (>= 80 %)");
        var missiles = MissileGroup.Inst!;
        Console.WriteLine($"  missiles hitting a cube  {missiles.Hits,5} of {missiles.Launched,-5} {Share(missiles.Hits, missiles.Launched),6}  {Verdict(missiles.Hits >= 0.8 * missiles.Launched)} (>= 80 %)");
    }

    private static string Share(int part, int whole) => whole == 0 ? "-" : $"{100.0 * part / whole:F1} %";

    private static string Verdict(bool ok) => ok ? "ok  " : "FAIL";
}
