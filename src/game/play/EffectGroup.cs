using PixelSiege.Engine;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.Play;

/// <summary>Owns the pools of impact effects; each effect returns to its pool by itself.</summary>
public sealed class EffectGroup : Behaviour
{
    static EffectGroup() => StaticState.Register(static () => Inst = null);

    public static EffectGroup? Inst { get; private set; }

    public GameObject? spark;
    public GameObject? boom;
    public GameObject? magmaSpark;
    [NonSerializedField] public GameObjectCache? sparkCache;
    [NonSerializedField] public GameObjectCache? boomCache;
    [NonSerializedField] public GameObjectCache? magmaSparkCache;

    protected override void Awake()
    {
        Inst = this;
        if (spark is not null) sparkCache = new GameObjectCache(spark);
        if (boom is not null) boomCache = new GameObjectCache(boom);
        if (magmaSpark is not null) magmaSparkCache = new GameObjectCache(magmaSpark);
    }

    public static GameObject? CreateSpark() => Live()?.sparkCache?.Create(true);

    public static GameObject? CreateBoom() => Live()?.boomCache?.Create(true);

    public static GameObject? CreateMagmaSpark() => Live()?.magmaSparkCache?.Create(true);

    private static EffectGroup? Live() => Inst is { IsAlive: true } g ? g : null;
}
