using PixelSiege.Engine.Content;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.Play;

/// <summary>Owns the pool of cube objects. Starts before the enemy, which builds from the pool on its first frame.</summary>
[ExecutionOrder(-100)]
public sealed class CubeGroup : SceneSingleton<CubeGroup>
{
    public GameObject? cube;
    [NonSerializedField] public GameObjectCache? Cache;

    protected override void Start()
    {
        if (cube is null) return;
        Cache = new GameObjectCache(cube);
        // Enough for the largest figure, so building it later copies nothing.
        PoolGrowth.Keep(this, Cache, Enemy.LargestFigure());
    }

    public static GameObject? Create() => Inst?.Cache?.Create(true);

    public static void CubeDead(GameObject go) => Inst?.Cache?.Recycle(go);

    public static void Clear() => Inst?.Cache?.RecycleAll();
}
