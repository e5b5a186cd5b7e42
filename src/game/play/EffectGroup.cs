using PixelSiege.Engine.Content;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.Play;

/// <summary>Owns the pools of impact effects; each effect returns to its pool by itself.</summary>
public sealed class EffectGroup : SceneSingleton<EffectGroup>
{
    public GameObject? spark;
    public GameObject? boom;
    public GameObject? magmaSpark;
    [NonSerializedField] public GameObjectCache? sparkCache;
    [NonSerializedField] public GameObjectCache? boomCache;
    [NonSerializedField] public GameObjectCache? magmaSparkCache;

    protected override void Awake()
    {
        base.Awake();
        sparkCache = Pool(spark, SparksAhead);
        boomCache = Pool(boom, BoomsAhead);
        magmaSparkCache = Pool(magmaSpark, MagmaSparksAhead);
    }

    /// <summary>Effects made ahead of play, about as many as a fight at its height has live.</summary>
    public const int SparksAhead = 200, BoomsAhead = 1200, MagmaSparksAhead = 16;

    private GameObjectCache? Pool(GameObject? template, int ahead)
    {
        if (template is null) return null;
        var pool = new GameObjectCache(template);
        PoolGrowth.Keep(this, pool, ahead);
        return pool;
    }

    public static GameObject? CreateSpark() => Inst?.sparkCache?.Create(true);

    public static GameObject? CreateBoom() => Inst?.boomCache?.Create(true);

    public static GameObject? CreateMagmaSpark() => Inst?.magmaSparkCache?.Create(true);
}
