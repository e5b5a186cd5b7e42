using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Game.Services;

/// <summary>
/// A behaviour the scene has one of, reached by the rest of the game through <see cref="Inst"/>. The instance
/// that woke last is the one; it stops being the one when it is destroyed, when it <see cref="Release"/>s
/// itself, and when a new host resets the game's static state.
/// </summary>
/// <remarks>A subclass that wakes up itself calls <c>base.Awake()</c> first.</remarks>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    private static T? inst;

    static SceneSingleton() => StaticState.Register(static () => inst = null);

    /// <summary>The live instance, or null when there is none.</summary>
    public static T? Inst => inst is { IsAlive: true } live ? live : null;

    protected override void Awake() => inst = (T)this;

    /// <summary>Stops being the instance at once, ahead of a destroy that waits for the end of the frame.</summary>
    protected void Release()
    {
        if (inst == this) inst = null;
    }
}
