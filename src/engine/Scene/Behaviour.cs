using PixelSiege.Engine.Hosting;

namespace PixelSiege.Engine.Scene;

/// <summary>
/// A component with a life cycle. The host calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in the hierarchy (wake);</item>
/// <item><see cref="OnEnable"/> each time the behaviour becomes enabled and active;</item>
/// <item><see cref="Start"/> once, before the first frame tick that follows the enable (first frame);</item>
/// <item>per frame: <see cref="FixedUpdate"/> for each fixed physics step (then the step and its contact
/// messages), <see cref="Update"/> (frame tick), coroutines, tweens, <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when disabled or deactivated (its coroutines end);</item>
/// <item><see cref="OnDestroy"/> when destroyed, at the end of the frame of the destroy call.</item>
/// </list>
/// Components added or enabled during a frame start on the next pass of pending starts; destroys are
/// deferred to the end of the frame. <see cref="ExecutionOrderAttribute"/> orders behaviours of different
/// types within each pass (lower first); equal orders keep registration order.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledSelf = true;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool queuedForStart;
    // Where the behaviour sits in each kind of tick's list, −1 when it is in none: kept in the object itself, as the
    // walk of a tick's list writes it for every behaviour it moves.
    internal TickSlots slots;
    internal int coroutineCount;

    protected Behaviour() => slots[0] = slots[1] = slots[2] = -1;

    [System.Runtime.CompilerServices.InlineArray(3)]
    internal struct TickSlots
    {
        private int first;
    }

    /// <summary>Whether the behaviour takes part in the life cycle while its object is active.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            Host?.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledSelf && IsAlive && gameObject.activeInHierarchy;

    /// <summary>Called once when the object first becomes active.</summary>
    protected internal virtual void Awake() { }
    /// <summary>Called each time the behaviour becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Called once before the first frame tick.</summary>
    protected internal virtual void Start() { }
    /// <summary>Frame tick.</summary>
    protected internal virtual void Update() { }
    /// <summary>Called before each fixed physics step.</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>Called after frame ticks, coroutines and tweens.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Called when the behaviour stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Called when the behaviour is destroyed.</summary>
    protected internal virtual void OnDestroy() { }
    /// <summary>Called when the application is paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    /// <summary>Called once when the application quits, before the save is closed (not on a killed process).</summary>
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>A collider entered a trigger on this object, or this object's collider entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    /// <summary>First physics step of a touching contact with another collider.</summary>
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }
    /// <summary>Every later physics step of a touching contact.</summary>
    protected internal virtual void OnCollisionStay(Physics.Collision collision) { }

    /// <summary>Runs <paramref name="routine"/> as a coroutine owned by this behaviour.</summary>
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine)
    {
        return RequiredHost.Coroutines.Start(this, routine);
    }

    /// <summary>Ends one coroutine of this behaviour.</summary>
    public void StopCoroutine(Coroutine routine) => Host?.Coroutines.Stop(routine);

    /// <summary>Ends every coroutine of this behaviour.</summary>
    public void StopAllCoroutines() => Host?.Coroutines.StopAll(this);
}
