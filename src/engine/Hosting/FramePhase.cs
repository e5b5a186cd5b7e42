namespace PixelSiege.Engine.Hosting;

/// <summary>The phases of a frame, in the order a frame runs them (see <see cref="GameHost.Frame"/>).</summary>
public enum FramePhase
{
    /// <summary>The window host reading the keyboard, mouse and window size (a headless host's input is set between frames).</summary>
    Input,
    /// <summary>Physics-step ticks (<c>FixedUpdate</c>), once per fixed step.</summary>
    FixedUpdates,
    /// <summary>The physics step with its contact messages, once per fixed step.</summary>
    PhysicsStep,
    /// <summary>Pending first frames (<c>Start</c>).</summary>
    Starts,
    /// <summary>UI layout for a new window size, pointer presses and clicks.</summary>
    UiEvents,
    /// <summary>Frame ticks (<c>Update</c>).</summary>
    Updates,
    /// <summary>Coroutines and delayed calls.</summary>
    Coroutines,
    /// <summary>Tweens.</summary>
    Tweens,
    /// <summary>Late ticks (<c>LateUpdate</c>).</summary>
    LateUpdates,
    /// <summary>The sound backend's step.</summary>
    Audio,
    /// <summary>Deferred destroys and a requested scene load.</summary>
    Destroys,
    /// <summary>
    /// The window host drawing the scene and the UI and handing them to the driver; it draws what the last frame
    /// left, before the next frame's input.
    /// </summary>
    Draw,
}

/// <summary>
/// Told where each phase of a frame starts and ends (a bench timing them); see <see cref="GameHost.PhaseObserver"/>.
/// Calls come in pairs, one phase at a time.
/// </summary>
public interface IFramePhaseObserver
{
    /// <summary>A phase begins.</summary>
    void PhaseStarted(FramePhase phase);

    /// <summary>The phase that began last ends.</summary>
    void PhaseEnded(FramePhase phase);
}
