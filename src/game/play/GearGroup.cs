using PixelSiege.Engine.Content;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Services;
using PixelSiege.Game.UI;

namespace PixelSiege.Game.Play;

/// <summary>Owns the gear pool and the live gears in launch order.</summary>
public sealed class GearGroup : SceneSingleton<GearGroup>
{
    public GameObject? gear;
    [NonSerializedField] public GameObjectCache? cache;
    [NonSerializedField] public List<Gear> list = [];

    /// <summary>Gears launched, and those of them that touched a cube, since the start of the run (for the board probe).</summary>
    [NonSerializedField] public int Launched, Touched;

    protected override void Awake()
    {
        base.Awake();
        if (gear is null) return;
        cache = new GameObjectCache(gear);
        PoolGrowth.Keep(this, cache, Ahead);
    }

    /// <summary>Gears made ahead of play.</summary>
    public const int Ahead = 8;

    public static void Create(Shot shot)
    {
        if (Inst is not { cache: not null } group) return;
        if (group.cache.Create(true)?.GetComponent<Gear>() is not { } g) return;
        g.SetLevel(shot);
        group.list.Add(g);
        group.Launched++;
    }

    public static void GearDead(Gear g)
    {
        if (Inst is not { } group) return;
        group.cache?.Recycle(g.gameObject);
        group.list.Remove(g);
    }

    public static void Stop()
    {
        if (Inst is not { } group) return;
        foreach (var g in group.list) g.Stop();
    }

    public static void Clear(bool addCoin)
    {
        if (Inst is not { } group) return;
        if (addCoin)
        {
            foreach (var g in group.list)
            {
                for (int i = 0; i < g.hp; i++) MoneyEffect.AddCoin(g.transform, 1, 0);
            }
        }
        group.cache?.RecycleAll();
        group.list.Clear();
    }
}
