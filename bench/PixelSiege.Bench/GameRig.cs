using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Play;
using PixelSiege.Game.UI;

namespace PixelSiege.Bench;

/// <summary>
/// The real game started as the program starts it (store in a fresh temp folder, Launch scene, level 1001 unless told),
/// driven by a frame function: the headless host's frame or the window's.
/// </summary>
internal sealed class GameRig : IDisposable
{
    public const float Step = HeadlessHost.DefaultStep;

    private readonly string folder;
    private readonly GameBoot boot;
    private readonly Action<float> frame;

    public GameRig(GameHost host, Action<float> frame, int level = 1001)
    {
        Host = host;
        this.frame = frame;
        folder = StoreLatency.CreateTempFolder();
        boot = GameBoot.Open(folder, Console.Error) ?? throw new InvalidOperationException($"the store in {folder} is locked");
        boot.Start(host, level);
        // Launch loads the game scene, which loads the map; the enemy builds on its first frame.
        for (int i = 0; !Playing; i++)
        {
            if (i > 600) throw new InvalidOperationException("the game scene did not start within 600 frames");
            frame(Step);
        }
    }

    public GameHost Host { get; }

    public static bool Playing =>
        Enemy.Inst is { cubeList.Count: > 0 } && Map.Inst is not null
        && BallGroup.Inst is not null && Cannon.Inst is not null && CubeGroup.Inst is not null;

    public static int LiveBalls => BallGroup.Inst?.NowBallNumber ?? 0;

    public static int LiveMissiles => MissileGroup.Inst?.cache?.list.Count ?? 0;

    public static int LiveGears => GearGroup.Inst?.list.Count ?? 0;

    public static int LiveCubes => Enemy.Inst?.cubeList.Count ?? 0;

    /// <summary>Coins scheduled or flying to the counter, not yet credited.</summary>
    public static int CoinsInFlight => MoneyEffect.Inst?.Pending ?? 0;

    /// <summary>Coin icons in the air (rewards whose delay has run out).</summary>
    public static int CoinIcons => MoneyEffect.Inst?.coinCache?.list.Count ?? 0;

    /// <summary>Coins credited so far (the bench buys nothing, so this only grows as coins land).</summary>
    public static float Coins => UserData.coin.GetFloat();

    /// <summary>Each pool of the fight: objects it owns (live ones).</summary>
    public static string Pools()
    {
        var effects = EffectGroup.Inst;
        return string.Join(", ", new (string name, Game.Services.GameObjectCache? pool)[]
        {
            ("missiles", MissileGroup.Inst?.cache), ("cubes", CubeGroup.Inst?.Cache), ("gears", GearGroup.Inst?.cache),
            ("sparks", effects?.sparkCache), ("booms", effects?.boomCache), ("magma sparks", effects?.magmaSparkCache),
            ("coins", MoneyEffect.Inst?.coinCache),
        }.Select(p => $"{p.name} {p.pool?.Count ?? 0} ({p.pool?.list.Count ?? 0})"));
    }

    /// <summary>Objects in the loaded scenes, live or parked: it only grows when a pool makes a new copy.</summary>
    public static int SceneObjects(GameHost host)
    {
        // Index loops: enumerating the read-only lists would box, and this runs inside measured frames.
        var roots = host.Scenes.Roots;
        int n = 0;
        for (int i = 0; i < roots.Count; i++) n += Count(roots[i].transform);
        return n;

        static int Count(Transform t)
        {
            int c = 1;
            for (int i = 0; i < t.childCount; i++) c += Count(t.GetChild(i));
            return c;
        }
    }

    public void Frame() => frame(Step);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) frame(Step);
    }

    /// <summary>Spawns at most one ball this frame when fewer than <paramref name="target"/> are live (the spawn point is one spot).</summary>
    public static void TopUpBalls(int target)
    {
        if (LiveBalls < target) Map.CreateBall();
    }

    /// <summary>Collects loading garbage so it does not land in the measured window.</summary>
    public static void SettleHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    public void Dispose()
    {
        boot.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
