using System.Numerics;
using PixelSiege.Engine.Controls;
using PixelSiege.Engine.UI;

namespace PixelSiege.Engine.Hosting;

/// <summary>A host without a window: frames advance by a fixed step, so runs are deterministic.</summary>
public sealed class HeadlessHost(HostOptions? options = null) : GameHost(options)
{
    /// <summary>Default frame step, 1/60 s.</summary>
    public const float DefaultStep = 1f / 60f;

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of game time have passed.</summary>
    public void Advance(float seconds, float dt = DefaultStep)
    {
        int frames = (int)MathF.Round(seconds / dt);
        AdvanceFrames(Math.Max(frames, 1), dt);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/>.</summary>
    public void AdvanceFrames(int frames, float dt = DefaultStep)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Frame(dt);
    }

    /// <summary>
    /// Taps the screen the way a player does, through the real event path: touch 0 goes down at
    /// <paramref name="screenPoint"/> (pixels, bottom-left origin), is held for <paramref name="holdFrames"/>
    /// frames, lifts there, and one more frame runs.
    /// </summary>
    public void Tap(Vector2 screenPoint, int holdFrames = 2)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(holdFrames, 1);
        Input.SetTouch(true, screenPoint);
        AdvanceFrames(holdFrames);
        Input.SetTouch(false, screenPoint);
        AdvanceFrames(1);
    }

    /// <summary>Taps the centre of <paramref name="target"/> as it is on screen now.</summary>
    public void Tap(RectTransform target, int holdFrames = 2) => Tap(RectTransformUtility.ScreenCenterOf(target), holdFrames);

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if <paramref name="timeout"/> seconds pass first.</summary>
    public bool AdvanceUntil(Func<bool> condition, float timeout, float dt = DefaultStep)
    {
        double end = Clock.Time + timeout;
        while (!condition())
        {
            if (Clock.Time >= end - 1e-9 || QuitRequested) return false;
            Frame(dt);
        }
        return true;
    }
}
