using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Tweens;

/// <summary>
/// Owns the active tweens and advances them once per frame. A tween started before the step (in a frame
/// tick, say) advances in that same step by the full frame time; one started during the step (from a
/// callback) first advances in the next one. Callbacks may start and kill tweens freely. Tween objects are
/// pooled: finished ones are recycled at the end of the step, so steady play allocates nothing.
/// </summary>
public sealed class TweenSystem
{
    /// <summary>Tweens made up front, so play only makes more when this many run at once.</summary>
    public const int InitialCapacity = 200;

    // Path tweens are fewer; their buffers start with room for this many points.
    private const int InitialPaths = 64, InitialPathPoints = 16;

    private readonly List<Tween> tweens = new(InitialCapacity);
    private readonly Stack<Tween> spare = new(InitialCapacity);
    private readonly Stack<PathBuffer> sparePaths = new();
    private bool stepping;

    public TweenSystem()
    {
        for (int i = 0; i < InitialCapacity; i++) spare.Push(new Tween(this));
        for (int i = 0; i < InitialPaths; i++) sparePaths.Push(new PathBuffer(InitialPathPoints));
    }

    /// <summary>Tweens waiting for their delay or running.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>Takes a pooled tween (or makes one) and schedules it.</summary>
    internal Tween Start(TweenKind kind, Transform? target, float duration)
    {
        if (!(duration >= 0)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A duration is 0 or more seconds.");
        var t = spare.Count > 0 ? spare.Pop() : new Tween(this);
        t.Init(kind, target, duration);
        tweens.Add(t);
        return t;
    }

    internal PathBuffer RentPath() => sparePaths.Count > 0 ? sparePaths.Pop() : new PathBuffer(InitialPathPoints);

    internal void ReturnPath(PathBuffer buffer) => sparePaths.Push(buffer);

    internal void Added() => ActiveCount++;

    internal void Removed() => ActiveCount--;

    /// <inheritdoc />
    public void Step(float dt)
    {
        if (stepping) return;
        stepping = true;
        try
        {
            // Tweens added by callbacks sit past this count and wait for the next step.
            int count = tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = tweens[i];
                if (t.IsActive) t.Advance(dt);
            }
        }
        finally
        {
            stepping = false;
            Compact();
        }
    }

    /// <summary>Kills every tween with this id; with <paramref name="complete"/> each jumps to its end and calls back. Returns how many.</summary>
    public int Kill(object id, bool complete = false)
    {
        int killed = 0;
        // Tweens started by completion callbacks here are new and survive.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.IsActive && Equals(t.Id, id))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>Kills, without completing, every tween that drives <paramref name="target"/>. Returns how many.</summary>
    public int KillTarget(Transform target)
    {
        int killed = 0;
        foreach (var t in tweens)
        {
            if (t.IsActive && t.Target == target)
            {
                t.Kill();
                killed++;
            }
        }
        return killed;
    }

    /// <summary>True when an active tween has this id.</summary>
    public bool IsTweening(object id)
    {
        foreach (var t in tweens)
        {
            if (t.IsActive && Equals(t.Id, id)) return true;
        }
        return false;
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsActive)
            {
                tweens[kept++] = t;
            }
            else
            {
                t.Recycle();
                spare.Push(t);
            }
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }
}
