using System.Numerics;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Tweens;

/// <summary>
/// One running tween, configured fluently right after it is started (every setter returns the tween).
/// Start values are read at the tween's first update after its delay, so it moves from wherever the value
/// is then. Tween objects are pooled by their <see cref="TweenSystem"/>: once a tween has completed or been
/// killed, the object is reused for a later tween after the end of that step (of the next step, for a kill
/// between steps), so do not keep this reference past completion; keep a <see cref="Handle"/> or an id
/// instead, which goes stale safely.
/// </summary>
public sealed class Tween
{
    // Game time is summed frame by frame, so allow for rounding when a tween should end exactly now.
    private const double Epsilon = 1e-6;

    private readonly TweenSystem system;
    private TweenKind kind;
    private Transform? target;
    private Func<float>? floatGetter;
    private Action<float>? floatSetter;
    private Func<Vector3>? vectorGetter;
    private Action<Vector3>? vectorSetter;
    private Vector3 from;
    private Vector3 to;
    private Quaternion fromRotation;
    private Quaternion toRotation;
    private PathBuffer? path;
    private double duration;
    private double delayLeft;
    private double loopTime;
    private int loopIndex;
    private int loops;
    private LoopType loopType;
    private Ease ease;
    private Action? onComplete;
    private Action? onUpdate;
    private bool started;

    internal Tween(TweenSystem system) => this.system = system;

    /// <summary>Bumped every time the pooled object is reused; a <see cref="TweenHandle"/> compares it.</summary>
    internal int Version { get; private set; }

    /// <summary>Waiting for its delay or running; false once completed or killed.</summary>
    public bool IsActive { get; private set; }

    /// <summary>The id set with <see cref="SetId"/>, or null.</summary>
    public object? Id { get; private set; }

    /// <summary>The transform this tween drives, or null for value tweens.</summary>
    public Transform? Target => target;

    /// <summary>A handle that stays safe after this tween is recycled (it then reports inactive and ignores kills).</summary>
    public TweenHandle Handle => new(this, Version);

    /// <summary>Sets the easing curve (default <see cref="Ease.Linear"/>).</summary>
    public Tween SetEase(Ease e)
    {
        ease = e;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (−1: without end; 0 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are −1 (endless) or a count of 0 or more.");
        this.loops = loops == 0 ? 1 : loops;
        loopType = type;
        return this;
    }

    /// <summary>Tags the tween so that it can be found and killed by <paramref name="id"/> (compared with Equals).</summary>
    public Tween SetId(object id)
    {
        Id = id;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> of game time before the tween starts.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is 0 or more seconds.");
        delayLeft = seconds;
        return this;
    }

    /// <summary>Called once, after the final value is applied (never for endless loops or a kill without completing).</summary>
    public Tween OnComplete(Action a)
    {
        onComplete = a;
        return this;
    }

    /// <summary>Called after every update of the value.</summary>
    public Tween OnUpdate(Action a)
    {
        onUpdate = a;
        return this;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its final value and runs the completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && (target is null || target.IsAlive))
        {
            if (!started) Capture();
            ApplyFinal();
            Finish();
            onComplete?.Invoke();
        }
        else
        {
            Finish();
        }
    }

    internal void Init(TweenKind kind, Transform? target, float duration)
    {
        this.kind = kind;
        this.target = target;
        this.duration = duration;
        loops = 1;
        IsActive = true;
        system.Added();
    }

    internal void SetFloat(Func<float> getter, Action<float> setter, float end)
    {
        floatGetter = getter;
        floatSetter = setter;
        to = new Vector3(end, 0, 0);
    }

    internal void SetVector(Func<Vector3> getter, Action<Vector3> setter, Vector3 end)
    {
        vectorGetter = getter;
        vectorSetter = setter;
        to = end;
    }

    internal void SetEnd(Vector3 end) => to = end;

    internal void SetEndRotation(Quaternion end) => toRotation = end;

    internal void SetPath(PathBuffer buffer) => path = buffer;

    /// <summary>Advances by <paramref name="dt"/> seconds; a tween on a destroyed target just stops.</summary>
    internal void Advance(float dt)
    {
        if (target is not null && !target.IsAlive)
        {
            Finish();
            return;
        }
        double time = dt;
        if (delayLeft > 0)
        {
            delayLeft -= time;
            if (delayLeft > Epsilon) return;
            time = -delayLeft;
            delayLeft = 0;
        }
        if (!started) Capture();
        loopTime += time;
        while (loopTime >= duration - Epsilon)
        {
            if (loops != -1 && loopIndex + 1 >= loops)
            {
                ApplyFinal();
                onUpdate?.Invoke();
                if (!IsActive) return; // the update callback killed it
                Finish();
                onComplete?.Invoke();
                return;
            }
            // A zero-length endless tween just sits on its end value.
            if (duration <= 0) break;
            loopTime -= duration;
            loopIndex++;
        }
        Apply(duration <= 0 ? 1f : (float)(Math.Max(loopTime, 0) / duration));
        onUpdate?.Invoke();
    }

    /// <summary>Clears everything for reuse, so a pooled tween holds no references to game objects.</summary>
    internal void Recycle()
    {
        Version++;
        target = null;
        floatGetter = null;
        floatSetter = null;
        vectorGetter = null;
        vectorSetter = null;
        onComplete = null;
        onUpdate = null;
        Id = null;
        ease = Ease.Linear;
        loopType = LoopType.Restart;
        loops = 1;
        loopIndex = 0;
        loopTime = 0;
        delayLeft = 0;
        started = false;
        if (path is not null) system.ReturnPath(path);
        path = null;
    }

    private void Finish()
    {
        IsActive = false;
        system.Removed();
    }

    private void Capture()
    {
        started = true;
        var t = target;
        switch (kind)
        {
            case TweenKind.Float: from = new Vector3(floatGetter!(), 0, 0); break;
            case TweenKind.Vector: from = vectorGetter!(); break;
            case TweenKind.Position: from = t!.position; break;
            case TweenKind.LocalPosition: from = t!.localPosition; break;
            case TweenKind.LocalPositionX: from = new Vector3(t!.localPosition.X, 0, 0); break;
            case TweenKind.Scale: from = t!.localScale; break;
            case TweenKind.Rotation: fromRotation = t!.rotation; break;
            case TweenKind.LocalRotation: fromRotation = t!.localRotation; break;
            case TweenKind.RotationEuler: from = t!.eulerAngles; break;
            case TweenKind.LocalRotationEuler: from = t!.localEulerAngles; break;
            case TweenKind.Path: path!.Begin(t!.position); break;
        }
    }

    // The end of the last cycle (of the current one when endless); a yoyo ending on a backward cycle
    // thus ends on its start values.
    private void ApplyFinal()
    {
        if (loops != -1) loopIndex = loops - 1;
        Apply(1f);
    }

    private void Apply(float progress)
    {
        if (loopType == LoopType.Yoyo && loopIndex % 2 == 1) progress = 1f - progress;
        float w = Easing.Evaluate(ease, progress);
        var t = target;
        switch (kind)
        {
            case TweenKind.Float: floatSetter!(Lerp(from.X, to.X, w)); break;
            case TweenKind.Vector: vectorSetter!(Lerp(from, to, w)); break;
            case TweenKind.Position: t!.position = Lerp(from, to, w); break;
            case TweenKind.LocalPosition: t!.localPosition = Lerp(from, to, w); break;
            case TweenKind.LocalPositionX:
                var p = t!.localPosition;
                p.X = Lerp(from.X, to.X, w);
                t.localPosition = p;
                break;
            case TweenKind.Scale: t!.localScale = Lerp(from, to, w); break;
            case TweenKind.Rotation: t!.rotation = Turn(fromRotation, toRotation, w); break;
            case TweenKind.LocalRotation: t!.localRotation = Turn(fromRotation, toRotation, w); break;
            case TweenKind.RotationEuler: t!.eulerAngles = Lerp(from, to, w); break;
            case TweenKind.LocalRotationEuler: t!.localEulerAngles = Lerp(from, to, w); break;
            case TweenKind.Path: t!.position = path!.PointAt(w); break;
        }
    }

    // Written so that w = 0 and w = 1 give a and b exactly.
    private static float Lerp(float a, float b, float w) => a * (1f - w) + b * w;

    private static Vector3 Lerp(Vector3 a, Vector3 b, float w) => a * (1f - w) + b * w;

    private static Quaternion Turn(Quaternion a, Quaternion b, float w) =>
        w == 0f ? a : w == 1f ? b : Quaternion.Slerp(a, b, w);
}
