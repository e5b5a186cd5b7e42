/*
 * Pins down when DelayDoSomeThing runs its delayed callbacks and when it drops them. A runner
 * component must exist before the static calls do anything, so most tests call MakeRunner first,
 * queue work through DoThing or Run, and then move the host's clock by hand with Frame or Advance.
 * Counters and lists captured by the callbacks show on which frame, in what order and how often
 * they ran.
 */
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Flow;

namespace PixelSiege.Game.Tests.Flow;

[Collection(GameStatics.Name)]
public class DelayDoSomeThingTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Adding the component is enough to make it the runner behind the static calls; no frame has
    /// to pass first.
    /// </summary>
    private static DelayDoSomeThing MakeRunner() => new GameObject("runner").AddComponent<DelayDoSomeThing>();

    /// <summary>
    /// Gives Run a coroutine with the same effect as DoThing, so that both entry points can be held
    /// to the same rules.
    /// </summary>
    private static System.Collections.IEnumerator After(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_delay_of_zero_or_less_calls_back_on_the_next_frame(float delay)
    {
        using var t = new GameTestHost();
        MakeRunner();
        int calls = 0;
        DelayDoSomeThing.DoThing(delay, () => calls++);
        // Even a negative delay must not call back from within DoThing itself, so callers can
        // finish their own work first.
        Assert.Equal(0, calls);
        t.Host.Frame(Frame);
        Assert.Equal(1, calls);
        // A further second shows that the callback is used up after one call and does not repeat.
        t.Host.Advance(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_call_made_inside_a_frame_tick_waits_for_a_later_frame()
    {
        using var t = new GameTestHost();
        MakeRunner();
        var caller = new GameObject("caller").AddComponent<CallInUpdate>();
        t.Host.Frame(Frame);
        Assert.Equal(1, caller.Frame);
        // Still 0, the field's initial value: a zero delay asked for in Update does not complete
        // within the same frame.
        Assert.Equal(0, caller.CalledOnFrame);
        t.Host.Frame(Frame);
        // The callback stores the counter as it finds it, so 2 also shows that it ran after Update
        // had raised the counter in the second frame.
        Assert.Equal(2, caller.CalledOnFrame);
    }

    [Fact]
    public void Shorter_delays_call_back_first()
    {
        using var t = new GameTestHost();
        MakeRunner();
        var order = new List<string>();
        // The longer delay is queued first, so an order of "0.5 s" before "1 s" can only come from
        // the due time and not from the order of the calls.
        DelayDoSomeThing.DoThing(1f, () => order.Add("1 s"));
        DelayDoSomeThing.DoThing(0.5f, () => order.Add("0.5 s"));
        t.Host.Advance(0.5f);
        Assert.Equal(["0.5 s"], order);
        t.Host.Advance(0.5f);
        Assert.Equal(["0.5 s", "1 s"], order);
    }

    public enum RunnerState { NeverWoke, Destroyed, SwitchedOffBeforeTheCall, SwitchedOffWhilePending, DisabledWhilePending }

    [Theory]
    [InlineData(RunnerState.NeverWoke)]
    [InlineData(RunnerState.Destroyed)]
    [InlineData(RunnerState.SwitchedOffBeforeTheCall)]
    [InlineData(RunnerState.SwitchedOffWhilePending)]
    [InlineData(RunnerState.DisabledWhilePending)]
    public void Without_a_live_runner_nothing_calls_back(RunnerState state)
    {
        using var t = new GameTestHost();
        int calls = 0;
        DelayDoSomeThing? runner = state == RunnerState.NeverWoke ? null : MakeRunner();
        if (state == RunnerState.Destroyed)
        {
            // Destruction is carried out as the frame ends, so one frame has to run before the
            // static calls meet a runner that is really gone.
            GameObject.Destroy(runner!.gameObject);
            t.Host.Frame(Frame);
        }
        if (state == RunnerState.SwitchedOffBeforeTheCall) runner!.gameObject.SetActive(false);
        // The cases before this point have no usable runner when the calls are made; the two
        // switches below act on work that is already queued.
        DelayDoSomeThing.DoThing(0.1f, () => calls++);
        DelayDoSomeThing.Run(After(0.1f, () => calls++));
        if (state == RunnerState.SwitchedOffWhilePending) runner!.gameObject.SetActive(false);
        if (state == RunnerState.DisabledWhilePending) runner!.enabled = false;
        t.Host.Advance(1f);
        // Switching the runner back on and waiting again shows that the work was dropped, not
        // merely held until the runner returned.
        if (runner is not null && state != RunnerState.Destroyed)
        {
            runner.gameObject.SetActive(true);
            runner.enabled = true;
            t.Host.Advance(1f);
        }
        Assert.Equal(0, calls);
    }

    [Fact]
    public void The_runner_that_woke_last_takes_the_calls()
    {
        using var t = new GameTestHost();
        var first = MakeRunner();
        var second = MakeRunner();
        Assert.Same(second, DelayDoSomeThing.Inst);
        // Switching the first runner off proves that the second one carries both calls: work given
        // to the first would be lost.
        first.gameObject.SetActive(false);
        int calls = 0;
        DelayDoSomeThing.DoThing(0.2f, () => calls++);
        DelayDoSomeThing.Run(After(0.2f, () => calls++));
        t.Host.Advance(0.3f);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void ShowGameResult_waits_its_delay_before_calling_back()
    {
        using var t = new GameTestHost().WithCanvas();
        MakeRunner();
        int calls = 0;
        DelayDoSomeThing.ShowGameResult(true, 2f, () => calls++);
        // Stops one frame short of two seconds, so the single frame that follows is the one that
        // completes the delay.
        t.Host.Advance(2f - Frame);
        Assert.Equal(0, calls);
        t.Host.Frame(Frame);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_burst_of_calls_all_arrive()
    {
        using var t = new GameTestHost();
        MakeRunner();
        int calls = 0;
        Action callback = () => calls++;
        // The delays cycle from 0 to 0.6 seconds, so many callbacks fall due together and all of
        // them are due within the second that follows.
        for (int i = 0; i < 500; i++) DelayDoSomeThing.DoThing(i % 7 * 0.1f, callback);
        t.Host.Advance(1f);
        Assert.Equal(500, calls);
    }

    /// <summary>
    /// Asks for a zero delay from inside its first Update, and notes the frame count at the moment
    /// the callback arrives.
    /// </summary>
    private sealed class CallInUpdate : Behaviour
    {
        public int Frame;
        public int CalledOnFrame;

        protected override void Update()
        {
            Frame++;
            if (Frame == 1) DelayDoSomeThing.DoThing(0f, () => CalledOnFrame = Frame);
        }
    }
}
