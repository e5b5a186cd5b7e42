using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Game.Services;

/// <summary>On a pool template: every copy returns itself to its pool <see cref="RecycleTime"/> seconds after it is switched on.</summary>
public sealed class GameObjectRecycle : Behaviour
{
    /// <summary>Seconds of game time; 0 or less never returns.</summary>
    public float RecycleTime = 10;

    [NonSerializedField]
    public GameObjectCache? cache;

    private Action? recycleSelf;

    public void SetCache(GameObjectCache _cache) => cache = _cache;

    // The wait is owned by this component, so switching the object off ends it.
    protected override void OnEnable()
    {
        if (cache is null || RecycleTime <= 0) return;
        recycleSelf ??= () => cache?.Recycle(gameObject);
        GameHost.Current?.Coroutines.StartDelayed(this, RecycleTime, recycleSelf);
    }
}
