/*
 * Tests how the host runs coroutines and delayed calls. A test starts work on an owning behaviour,
 * moves time on with Frame, Advance or AdvanceFrames, and then checks a log and often the number
 * of entries the host still holds. A routine runs to its first yield inside StartCoroutine,
 * whereas a delayed call waits for a later frame even at zero delay, and many of the expected logs
 * rest on that difference.
 */
using System.Collections;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Tests.Hosting;

public class CoroutineTests
{
    /// <summary>
    /// Has no behaviour of its own; it only owns routines, which live and die with its enabled and
    /// active state.
    /// </summary>
    private sealed class Runner : Behaviour;

    private sealed class TickStarter : Behaviour
    {
        /// <summary>
        /// Lets a test run code from inside a frame's Update. It is cleared after the call, so
        /// later frames do not repeat it.
        /// </summary>
        public Action<Behaviour>? atFirstTick;

        protected internal override void Update()
        {
            atFirstTick?.Invoke(this);
            atFirstTick = null;
        }
    }

    /// <summary>
    /// The host is built first, because the object is created without naming a host and yet is
    /// driven by this one.
    /// </summary>
    private static (HeadlessHost host, Runner runner) Make()
    {
        var host = new HeadlessHost();
        var runner = new GameObject("runner").AddComponent<Runner>();
        return (host, runner);
    }

    /// <summary>
    /// Logs once inside StartCoroutine, once on the next frame and once after a further half second
    /// of game time.
    /// </summary>
    private static IEnumerator Steps(List<string> log)
    {
        log.Add("first");
        yield return null;
        log.Add("after one frame");
        yield return new WaitForSeconds(0.5f);
        log.Add("after half a second");
    }

    [Fact]
    public void Null_waits_one_frame_and_WaitForSeconds_waits_game_time()
    {
        var (host, runner) = Make();
        var log = new List<string>();
        runner.StartCoroutine(Steps(log));
        Assert.Equal(["first"], log);

        host.Frame(1f / 60f);
        Assert.Equal(["first", "after one frame"], log);

        // Stops one frame short of the half second, so the count must still be 2; the single frame
        // after it completes the wait.
        host.Advance(0.5f - 1f / 60f);
        Assert.Equal(2, log.Count);
        host.Frame(1f / 60f);
        Assert.Equal("after half a second", log[^1]);
    }

    [Fact]
    public void Delayed_calls_run_on_a_later_frame_even_for_zero_and_in_due_order()
    {
        var (host, runner) = Make();
        var log = new List<string>();
        // Registered longest first, so the expected log can only come from ordering by due time.
        host.Coroutines.StartDelayed(runner, 1f, () => log.Add("one"));
        host.Coroutines.StartDelayed(runner, 0.5f, () => log.Add("half"));
        host.Coroutines.StartDelayed(runner, 0f, () => log.Add("zero"));
        Assert.Empty(log);

        host.Frame(1f / 60f);
        Assert.Equal(["zero"], log);
        host.Advance(1f);
        Assert.Equal(["zero", "half", "one"], log);
    }

    [Fact]
    public void A_delayed_call_or_routine_that_throws_ends_only_itself()
    {
        var (host, runner) = Make();
        var log = new List<string>();
        // The exception comes out of Frame unchanged, and the other call due at the same time must
        // still run, as the log at the end shows.
        host.Coroutines.StartDelayed(runner, 0f, () => throw new InvalidOperationException("delayed"));
        host.Coroutines.StartDelayed(runner, 0f, () => log.Add("same frame"));
        Assert.Equal("delayed", Assert.Throws<InvalidOperationException>(() => host.Frame(1f / 60f)).Message);

        runner.StartCoroutine(Throwing());
        Assert.Equal("routine", Assert.Throws<InvalidOperationException>(() => host.Frame(1f / 60f)).Message);

        host.Coroutines.StartDelayed(runner, 0.1f, () => log.Add("later"));
        runner.StartCoroutine(Steps(log));
        host.Advance(1f);
        // The call due at 0.1 seconds lands between the steps of the routine, and the count of 0
        // shows that the two that threw were removed as well.
        Assert.Equal(["same frame", "first", "after one frame", "later", "after half a second"], log);
        Assert.Equal(0, host.Coroutines.Count);

        // Yields first so that the exception comes out of Frame and not out of StartCoroutine.
        static IEnumerator Throwing()
        {
            yield return null;
            throw new InvalidOperationException("routine");
        }
    }

    // A destroy takes effect at the end of the frame, so that frame's step still runs.
    [Theory]
    [InlineData("disable", 1)]
    [InlineData("destroy", 2)]
    [InlineData("deactivate parent", 1)]
    public void Routines_end_when_their_owner_stops(string how, int stepsRun)
    {
        var (host, runner) = Make();
        var parent = new GameObject("parent");
        runner.transform.SetParent(parent.transform);
        var log = new List<string>();
        runner.StartCoroutine(Steps(log));
        host.Coroutines.StartDelayed(runner, 0.1f, () => log.Add("delayed"));

        // The default case leaves the runner itself enabled and makes it inactive only through its
        // parent.
        switch (how)
        {
            case "disable": runner.enabled = false; break;
            case "destroy": GameObject.Destroy(runner.gameObject); break;
            default: parent.SetActive(false); break;
        }
        host.Advance(2f);
        // One entry is the part run inside StartCoroutine, and two add the step of the frame that
        // carries out the destroy. The delayed call would add another entry if it outlived its
        // owner.
        Assert.Equal(stepsRun, log.Count);
        Assert.Equal(0, host.Coroutines.Count);
    }

    [Fact]
    public void Delayed_calls_allocate_nothing_once_warm()
    {
        var (host, runner) = Make();
        int calls = 0;
        Action callback = () => calls++;
        // Puts 200 calls in flight at once, more than the loop below needs: 20 a frame, each due
        // after about three frames. Advancing half a second then runs them all, so the measured
        // part starts with nothing pending.
        for (int i = 0; i < 200; i++) host.Coroutines.StartDelayed(runner, 0.1f, callback);
        host.Advance(0.5f);

        long allocated = SteadyAllocation.Bytes(() =>
        {
            for (int frame = 0; frame < 60; frame++)
            {
                // The same delegate is passed each time, since a new capturing lambda here would
                // itself allocate.
                for (int i = 0; i < 20; i++) host.Coroutines.StartDelayed(runner, 0.05f, callback);
                host.Frame(1f / 60f);
            }
        });
        Assert.Equal(0, allocated);
        // One pass of the loop starts 60 × 20 = 1200 calls, so this shows that the calls really
        // ran and were not just queued.
        Assert.True(calls > 1000);
    }

    /// <summary>
    /// Logs the tag once per step, the first time inside StartCoroutine, and ends on the step after
    /// the last entry. With 0 frames it ends at once without yielding.
    /// </summary>
    private static IEnumerator Frames(List<string> log, string tag, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            log.Add(tag);
            yield return null;
        }
    }

    [Fact]
    public void Switching_one_owner_off_ends_only_its_own_routines_and_finished_routines_are_removed()
    {
        var (host, runner) = Make();
        var other = new GameObject("other").AddComponent<Runner>();
        var log = new List<string>();
        runner.StartCoroutine(Frames(log, "mine", 100));
        other.StartCoroutine(Frames(log, "theirs", 100));
        other.StartCoroutine(Frames(log, "short", 2));
        host.Coroutines.StartDelayed(other, 0.5f, () => log.Add("delayed"));
        // Three routines and one delayed call, which count alike.
        Assert.Equal(4, host.Coroutines.Count);

        runner.enabled = false;
        log.Clear();
        host.AdvanceFrames(3);
        // The short routine logged its first entry at its start, logs its second in the first of
        // these frames and ends in the next. That leaves the long routine and the delayed call.
        Assert.Equal(["theirs", "short", "theirs", "theirs"], log);
        Assert.Equal(2, host.Coroutines.Count);
        host.Advance(0.5f);
        Assert.Contains("delayed", log);
        Assert.Equal(1, host.Coroutines.Count);
    }

    [Fact]
    public void A_routine_or_zero_delay_started_in_a_frame_tick_goes_on_in_the_next_frame_not_the_same()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var starter = new GameObject("starter").AddComponent<TickStarter>();
        // Update comes before the coroutines in a frame, so work started here could otherwise go
        // on in the same frame.
        starter.atFirstTick = b =>
        {
            b.StartCoroutine(Steps(log));
            host.Coroutines.StartDelayed(b, 0f, () => log.Add("delayed"));
        };
        host.Frame(1f / 60f);
        Assert.Equal(["first"], log);
        host.Frame(1f / 60f);
        Assert.Equal(["first", "after one frame", "delayed"], log);
    }

    [Fact]
    public void Stopping_a_routine_that_has_ended_leaves_the_owners_other_routines_to_end_with_it()
    {
        var (host, runner) = Make();
        var log = new List<string>();
        // With 0 frames the routine is over before StartCoroutine returns, so the stop below gets
        // the handle of a finished routine.
        var ended = runner.StartCoroutine(Frames(log, "ended", 0));
        runner.StartCoroutine(Frames(log, "long", 100));
        runner.StopCoroutine(ended);

        // Disabling the owner must still find the long routine, which would go on logging if the
        // late stop had upset the owner's record of it.
        runner.enabled = false;
        log.Clear();
        host.AdvanceFrames(3);
        Assert.Empty(log);
        Assert.Equal(0, host.Coroutines.Count);
    }

    // A routine that stops itself and then runs to its end, in the same step or at its start, is finished once.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_that_stops_itself_leaves_the_owners_other_routines_to_end_with_it(bool atStart)
    {
        var (host, runner) = Make();
        var log = new List<string>();
        // Captured by the local function and set only when StartCoroutine returns. The branch that
        // reads it yields first, so the handle is there by then.
        Coroutine? self = null;
        self = runner.StartCoroutine(StopsItself());
        runner.StartCoroutine(Frames(log, "long", 100));
        // Gives the routine that yields first time to resume, stop itself and run to its end
        // before the owner is disabled.
        host.AdvanceFrames(2);

        runner.enabled = false;
        log.Clear();
        host.AdvanceFrames(3);
        Assert.Empty(log);
        Assert.Equal(0, host.Coroutines.Count);

        IEnumerator StopsItself()
        {
            if (!atStart) yield return null;
            // At its start the routine has no handle yet, and it is the owner's only one.
            if (atStart) runner.StopAllCoroutines();
            else runner.StopCoroutine(self!);
            log.Add("stopped itself");
        }
    }
}
