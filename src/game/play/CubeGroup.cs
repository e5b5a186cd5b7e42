using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.Play;

/// <summary>Owns the pool of cube objects. Starts before the enemy, which builds from the pool on its first frame.</summary>
[ExecutionOrder(-100)]
public sealed class CubeGroup : Behaviour
{
    static CubeGroup() => StaticState.Register(static () => Inst = null);

    public static CubeGroup? Inst { get; private set; }

    public GameObject? cube;
    [NonSerializedField] public GameObjectCache? Cache;

    protected override void Start()
    {
        Inst = this;
        if (cube is null) return;
        Cache = new GameObjectCache(cube);
        // Enough for the largest figure, so building it later copies nothing.
        PoolGrowth.Keep(this, Cache, Enemy.LargestFigure());
    }

    public static GameObject? Create() => Live()?.Cache?.Create(true);

    public static void CubeDead(GameObject go) => Live()?.Cache?.Recycle(go);

    public static void Clear() => Live()?.Cache?.RecycleAll();

    private static CubeGroup? Live() => Inst is { IsAlive: true } g ? g : null;
}
