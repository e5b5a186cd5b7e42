/*
 * Keeps one pool for each kind of gate token, built in Awake from the prefab assigned to it.
 * Without that prefab, or without a live group, the create methods return null and the recycle
 * methods do nothing.
 */
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.Play;

/// <summary>Owns the pools of gate tokens (missiles and darts).</summary>
public sealed class ToolGroup : SceneSingleton<ToolGroup>
{
    public Tool? missile;
    public Tool? gear;
    [NonSerializedField] public GameObjectCache? missileCache;
    [NonSerializedField] public GameObjectCache? gearCache;

    protected override void Awake()
    {
        base.Awake();
        if (missile is not null) missileCache = new GameObjectCache(missile.gameObject);
        if (gear is not null) gearCache = new GameObjectCache(gear.gameObject);
    }

    public static GameObject? CreateMissile() => Inst?.missileCache?.Create(true);

    /// <summary>
    /// Tool calls this or RecycleGear by the flag given to Ride, so that flag must match the pool
    /// the token came from.
    /// </summary>
    public static void RecycleMissile(GameObject go) => Inst?.missileCache?.Recycle(go);

    public static GameObject? CreateGear() => Inst?.gearCache?.Create(true);

    public static void RecycleGear(GameObject go) => Inst?.gearCache?.Recycle(go);
}
