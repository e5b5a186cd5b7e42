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

    private static readonly Action ShootOverAction = Cannon.ShootOver;

    // The shot of each launch still to come. Launches come due in the order they were scheduled, as the cannon
    // fires its next volley only after the last one's ShootOver; room for a full volley, so play makes no garbage.
    private readonly Queue<Shot> launches = new(Ahead);
    private Action launchNext = null!;

    protected override void Awake()
    {
        base.Awake();
        launchNext = LaunchNext;
        if (Missile is null) return;
        cache = new GameObjectCache(Missile);
        PoolGrowth.Keep(this, cache, Ahead);
    }

    /// <summary>Missiles made ahead of play: a volley of a thousand in the air.</summary>
    public const int Ahead = 1000;

    /// <summary>A volley of the shot's number of missiles, spread over <see cref="shootTime"/>.</summary>
    public static void Create(Shot shot)
    {
        if (Inst is not { } group) return;
        int level = shot.Number;
        // A switched-off group launches nothing: its launches would never come.
        if (level >= 1 && group.isActiveAndEnabled && group.gameObject.Host is { } host)
        {
            float step = shootTime / level;
            float delay = 0;
            for (int i = 0; i < level; i++)
            {
                group.launches.Enqueue(shot);
                host.Coroutines.StartDelayed(group, delay, group.launchNext);
                delay += step;
            }
        }
        if (level == 1) Cannon.ShootOver();
        else DelayDoSomeThing.DoThing(shootTime, ShootOverAction);
    }

    private void LaunchNext()
    {
        var shot = launches.Dequeue();
        if (cache?.Create(true)?.GetComponent<Missile>() is not { } missile) return;
        missile.Fire(shot);
        Launched++;
    }

    // Switching off ends the launches still to come.
    protected override void OnDisable() => launches.Clear();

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
