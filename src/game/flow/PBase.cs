using PixelSiege.Engine.Scene;

namespace PixelSiege.Game.Flow;

/// <summary>Component base whose life-cycle hooks subclasses override: wake, first frame, destroy.</summary>
public class PBase : Behaviour
{
    protected override void Awake() => SuperAwake();

    protected override void Start() => SuperStart();

    protected override void OnDestroy() => SuperDestroy();

    public virtual void SuperAwake() { }

    public virtual void SuperStart() { }

    public virtual void SuperDestroy() { }
}
