using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Hosting;

/// <summary>Steps every running coroutine once per frame; routines end with their owner.</summary>
public sealed class CoroutineScheduler
{
    // Game time is summed frame by frame, so allow for rounding when a wait should end exactly now.
    private const double Epsilon = 1e-6;
    private readonly GameClock clock;
    private readonly List<Coroutine> running = [];
    private readonly Stack<Coroutine> spare = new();
    private bool stepping;

    internal CoroutineScheduler(GameClock clock) => this.clock = clock;

    /// <summary>Routines currently running.</summary>
    public int Count => running.Count;

    internal Coroutine Start(Behaviour owner, System.Collections.IEnumerator routine)
    {
        if (!owner.isActiveAndEnabled)
            throw new InvalidOperationException($"{owner.GetType().Name} on {owner.name} is not active; it cannot start a coroutine.");
        var c = new Coroutine { owner = owner, routine = routine };
        owner.coroutineCount++;
        running.Add(c);
        Advance(c);
        return c;
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> of game time, on a later frame,
    /// unless <paramref name="owner"/> is switched off or destroyed first. Entries are reused: no garbage per call.</summary>
    public void StartDelayed(Behaviour owner, float seconds, Action callback)
    {
        if (!owner.isActiveAndEnabled) return;
        var c = spare.Count > 0 ? spare.Pop() : new Coroutine();
        c.owner = owner;
        c.routine = null;
        c.callback = callback;
        c.IsDone = false;
        Wait(c, seconds);
        owner.coroutineCount++;
        running.Add(c);
    }

    internal void Stop(Coroutine c)
    {
        Finish(c);
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.coroutineCount == 0) return;
        foreach (var c in running)
        {
            if (c.owner == owner) Finish(c);
        }
    }

    internal void Step()
    {
        if (stepping) return;
        stepping = true;
        try
        {
            int count = running.Count;
            for (int i = 0; i < count; i++)
            {
                var c = running[i];
                if (c.IsDone) continue;
                if (c.waiting && (clock.FrameCount <= c.waitFrame || clock.Time - c.waitStart < c.waitSeconds - Epsilon)) continue;
                c.waiting = false;
                if (c.routine is null)
                {
                    var cb = c.callback!;
                    Finish(c);
                    cb();
                }
                else
                {
                    Advance(c);
                }
            }
        }
        finally
        {
            // A routine or delayed call that throws ends only itself: the others are stepped next frame.
            Compact();
            stepping = false;
        }
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var c = running[i];
            if (!c.IsDone)
            {
                running[kept++] = c;
                continue;
            }
            if (c.routine is null)
            {
                c.callback = null;
                c.owner = null;
                spare.Push(c);
            }
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    private void Wait(Coroutine c, float seconds)
    {
        c.waiting = true;
        c.waitStart = clock.Time;
        c.waitFrame = clock.FrameCount;
        c.waitSeconds = seconds;
    }

    private void Advance(Coroutine c)
    {
        bool more;
        try
        {
            more = c.routine!.MoveNext();
        }
        catch
        {
            Finish(c);
            throw;
        }
        if (!more)
        {
            Finish(c);
            return;
        }
        switch (c.routine.Current)
        {
            case WaitForSeconds w:
                Wait(c, w.Seconds);
                break;
            case null:
                Wait(c, 0);
                break;
            default:
                throw new InvalidOperationException($"A coroutine yielded {c.routine.Current.GetType().Name}; yield null or WaitForSeconds.");
        }
    }

    // A routine that stopped itself still ends or throws afterwards: it is finished once.
    private void Finish(Coroutine c)
    {
        if (c.IsDone) return;
        c.IsDone = true;
        if (c.owner is { } o) o.coroutineCount--;
    }
}
