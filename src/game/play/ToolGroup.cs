using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.Play;

/// <summary>Owns the pools of gate tokens (missiles and darts).</summary>
public sealed class ToolGroup : Behaviour
{
    static ToolGroup() => StaticState.Register(static () => Inst = null);

    public static ToolGroup? Inst { get; private set; }

    public Tool? missile;
    public Tool? gear;
    [NonSerializedField] public GameObjectCache? missileCache;
    [NonSerializedField] public GameObjectCache? gearCache;

    protected override void Awake()
    {
        Inst = this;
        if (missile is not null) missileCache = new GameObjectCache(missile.gameObject);
        if (gear is not null) gearCache = new GameObjectCache(gear.gameObject);
    }

    public static GameObject? CreateMissile() => Live()?.missileCache?.Create(true);

    public static void RecycleMissile(GameObject go) => Live()?.missileCache?.Recycle(go);

    public static GameObject? CreateGear() => Live()?.gearCache?.Create(true);

    public static void RecycleGear(GameObject go) => Live()?.gearCache?.Recycle(go);

    private static ToolGroup? Live() => Inst is { IsAlive: true } g ? g : null;
}
