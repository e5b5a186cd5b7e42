using PixelSiege.Engine.Content;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Services;
using PixelSiege.Game.UI;

namespace PixelSiege.Game.Play;

/// <summary>Owns the missile pool and launches volleys spread over half a second.</summary>
public sealed class MissileGroup : SceneSingleton<MissileGroup>
{
    public const float shootTime = 0.5f;

    public GameObject? Missile;
    [NonSerializedField] public GameObjectCache? cache;

    private static readonly Action LaunchOne = Launch;
    private static readonly Action ShootOverAction = Cannon.ShootOver;

    protected override void Awake()
    {
        base.Awake();
        if (Missile is null) return;
        cache = new GameObjectCache(Missile);
        PoolGrowth.Keep(this, cache, Ahead);
    }

    /// <summary>Missiles made ahead of play: a volley of a thousand in the air.</summary>
    public const int Ahead = 1000;

    public static void Create(int level)
    {
        if (Inst is null) return;
        if (level >= 1)
        {
            float step = shootTime / level;
            float delay = 0;
            for (int i = 0; i < level; i++)
            {
                DelayDoSomeThing.DoThing(delay, LaunchOne);
                delay += step;
            }
        }
        if (level == 1) Cannon.ShootOver();
        else DelayDoSomeThing.DoThing(shootTime, ShootOverAction);
    }

    private static void Launch()
    {
        if (Inst is not { } group) return;
        if (group.cache?.Create(true)?.GetComponent<Missile>() is not { } missile) return;
        missile.Fire();
        group.Launched++;
    }

    public static void MissileDead(GameObject missile)
    {
        Inst?.cache?.Recycle(missile);
    }

    public static void Stop()
    {
        if (Inst?.cache is not { } cache) return;
        foreach (var go in cache.list) go.GetComponent<Missile>()?.Stop();
    }

    public static void Clear(bool addCoin)
    {
        if (Inst?.cache is not { } cache) return;
        if (addCoin)
        {
            foreach (var go in cache.list) MoneyEffect.AddCoin(go.transform, 1, 0);
        }
        cache.RecycleAll();
    }

    /// <summary>Missiles launched, and those of them that hit a cube, since the start of the run (for the board probe).</summary>
    [NonSerializedField] public int Launched, Hits;
}
