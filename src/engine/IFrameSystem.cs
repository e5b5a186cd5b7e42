namespace PixelSiege.Engine;

/// <summary>A host subsystem advanced once per step (physics per fixed step, tweens per frame).</summary>
public interface IFrameSystem
{
    /// <summary>Advances the system by <paramref name="dt"/> seconds.</summary>
    void Step(float dt);
}
