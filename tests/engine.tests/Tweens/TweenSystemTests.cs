/*
 * Checks the life of a tween inside the tween system: start, delay, loops, completion, killing and
 * reuse. Tests create a headless host, start tweens through the static Tweens class or a
 * transform, and advance time in fixed frames; the tweens run on the host made last. Most results
 * are read from a Box, which holds the tweened value and counts writes and completions. Finished
 * tween objects return to a pool and are handed out again, which is why handles and allocations
 * are tested as well.
 */
using System.Numerics;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Tweens;

namespace PixelSiege.Engine.Tests.Tweens;

using Tweens = PixelSiege.Engine.Tweens.Tweens;

public class TweenSystemTests
{
    private const float Dt = 1f / 64f; // a power of two, so frame times add up exactly

    /// <summary>
    /// A class and not a struct, so that the getter, setter and callback lambdas share one instance
    /// with the test.
    /// </summary>
    private sealed class Box
    {
        public float Value;
        public int Writes;
        public int Completions;
    }

    private static Tween ValueTween(Box box, float end, float duration) =>
        Tweens.To(() => box.Value, v => { box.Value = v; box.Writes++; }, end, duration).OnComplete(() => box.Completions++);

    [Fact]
    public void A_tween_started_before_the_step_advances_in_that_frame_and_calls_back_once_after_the_end_value()
    {
        var host = new HeadlessHost();
        var box = new Box { Value = 2 };
        float valueAtCompletion = float.NaN;
        int updates = 0;
        ValueTween(box, 4, 0.5f).OnComplete(() => valueAtCompletion = box.Value).OnUpdate(() => updates++);

        host.Frame(Dt);
        // The first frame already moves the value: 2 + 2 * (1/64) / 0.5 = 2.0625.
        Assert.Equal(2 + 2 * Dt / 0.5f, box.Value, 1e-5f);
        host.AdvanceFrames(31, Dt);
        Assert.Equal(4f, valueAtCompletion);
        // 0.5 s is 32 frames, each with one write and one update; reaching the end value adds no
        // extra write.
        Assert.Equal((32, 32), (box.Writes, updates));
        host.Advance(1f, Dt);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void A_delay_waits_and_the_start_value_is_read_when_it_is_over()
    {
        var host = new HeadlessHost();
        var box = new Box();
        ValueTween(box, 10, 1f).SetDelay(0.5f);

        host.Advance(0.25f, Dt);
        Assert.Equal(0, box.Writes);
        // Set while the delay still runs. The tween starts at 0.5 s from 6, so at 1 s it is
        // halfway to 10, at 8.
        box.Value = 6;
        host.Advance(0.75f, Dt);
        Assert.Equal(8f, box.Value, 1e-4f);
        host.Advance(0.5f, Dt);
        Assert.Equal(10f, box.Value);
        Assert.Equal(1, box.Completions);
    }

    [Fact]
    public void Vector_value_tweens_follow_the_ease()
    {
        var host = new HeadlessHost();
        var v = Vector3.Zero;
        Tweens.To(() => v, x => v = x, new Vector3(0, 16, 0), 1f).SetEase(Ease.InQuart);
        host.Advance(0.5f, Dt);
        // InQuart at half time is 0.5^4 = 0.0625, and 16 times that is 1.
        Assert.Equal(1f, v.Y, 1e-4f);
    }

    [Fact]
    public void An_endless_restart_loop_jumps_back_to_the_start_and_never_completes()
    {
        var host = new HeadlessHost();
        var box = new Box();
        var tween = ValueTween(box, 1, 1f).SetLoops(-1);

        // Three whole cycles and a quarter of the fourth, so a restarting loop shows 0.25.
        host.Advance(3.25f, Dt);
        Assert.Equal(0.25f, box.Value, 1e-4f);
        host.Advance(20f, Dt);
        Assert.True(tween.IsActive);
        Assert.Equal(0, box.Completions);
    }

    /// <summary>
    /// An even number of cycles ends back at the start value 0, an odd number at the end value 1.
    /// Completion is counted once for the whole tween, not once per cycle.
    /// </summary>
    [Theory]
    [InlineData(2, 0f)]
    [InlineData(3, 1f)]
    public void Yoyo_plays_back_and_forth_and_ends_on_the_side_its_last_cycle_heads_for(int loops, float endValue)
    {
        var host = new HeadlessHost();
        var box = new Box();
        ValueTween(box, 1, 1f).SetLoops(loops, LoopType.Yoyo).SetEase(Ease.InQuad);

        host.Advance(0.5f, Dt);
        Assert.Equal(0.25f, box.Value, 1e-4f);
        host.Advance(1.25f, Dt);
        // Backwards the ease runs mirrored in time: three quarters of the way back shows InQuad(0.25).
        Assert.Equal(0.0625f, box.Value, 1e-4f);
        // 1.75 s have been played, so this runs exactly the remaining 0.25 s or 1.25 s.
        host.Advance(loops - 1.75f, Dt);
        Assert.Equal(endValue, box.Value);
        Assert.Equal(1, box.Completions);
    }

    [Fact]
    public void Kill_by_id_stops_without_calling_back_or_jumps_to_the_end_and_calls_back()
    {
        var host = new HeadlessHost();
        var stopped = new[] { new Box(), new Box() };
        var completed = new[] { new Box(), new Box() };
        foreach (var b in stopped) ValueTween(b, 1, 1f).SetId("stop");
        foreach (var b in completed) ValueTween(b, 1, 1f).SetId("done");
        host.Advance(0.25f, Dt);

        Assert.True(Tweens.IsTweening("stop"));
        Assert.Equal(2, Tweens.Kill("stop"));
        Assert.Equal(2, Tweens.Kill("done", complete: true));
        Assert.False(Tweens.IsTweening("stop"));
        // The tweens with this id are already gone, so a repeated kill is harmless and counts 0.
        Assert.Equal(0, Tweens.Kill("stop"));
        host.Advance(1f, Dt);

        // Stopped boxes keep the value they had at 0.25 s, even after another second; completed
        // ones jumped to 1 with one callback each.
        Assert.All(stopped, b => Assert.Equal((0.25f, 0), (b.Value, b.Completions)));
        Assert.All(completed, b => Assert.Equal((1f, 1), (b.Value, b.Completions)));
    }

    [Fact]
    public void Kill_target_stops_only_the_tweens_of_that_transform()
    {
        var host = new HeadlessHost();
        var t = new GameObject("a").transform;
        var box = new Box();
        t.TweenPosition(Vector3.One, 1f);
        t.TweenScale(Vector3.Zero, 1f);
        ValueTween(box, 1, 1f);

        // Counts the move and the scale. The box tween has no transform as its target and runs on
        // to its end. As no frame ran before the kill, position and scale still have their initial
        // values.
        Assert.Equal(2, Tweens.KillTarget(t));
        host.Advance(1f, Dt);
        Assert.Equal((Vector3.Zero, Vector3.One), (t.position, t.localScale));
        Assert.Equal(1, box.Completions);
    }

    // Swings between two angles for ever, each leg started from the end of the one before.
    private sealed class Swing
    {
        private readonly Transform t;
        /// <summary>
        /// One delegate kept for all legs: passing the method itself each time would create a new
        /// one per leg, and the allocation test below uses this class.
        /// </summary>
        private readonly Action next;
        /// <summary>
        /// Next flips the sign before it starts a leg, so the first leg runs to -30. The transform
        /// should therefore stand at 30 when the swing is made.
        /// </summary>
        private float angle = 30;
        public int Legs;

        public Swing(Transform t)
        {
            this.t = t;
            next = Next;
            Next();
        }

        private void Next()
        {
            angle = -angle;
            Legs++;
            t.TweenLocalRotation(new Vector3(angle, 0, 0), 0.5f).OnComplete(next);
        }
    }

    [Fact]
    public void Completion_callbacks_chain_tweens_without_losing_time()
    {
        var host = new HeadlessHost();
        var t = new GameObject("cannon").transform;
        t.localEulerAngles = new Vector3(30, 0, 0);
        var swing = new Swing(t);

        host.Advance(0.25f, Dt);
        Assert.Equal(0f, t.localEulerAngles.X, 0.01f);
        // At 5 s ten legs of 0.5 s are over and the eleventh has just been started by the tenth's
        // callback. After an even number of legs the angle is back at 30; a frame lost at each
        // handover would leave it short of that.
        host.Advance(4.75f, Dt);
        Assert.Equal(11, swing.Legs);
        Assert.Equal(30f, t.localEulerAngles.X, 0.01f);
    }

    [Fact]
    public void Callbacks_may_kill_other_tweens_during_the_step()
    {
        var host = new HeadlessHost();
        var victim = new Box();
        ValueTween(victim, 1, 1f).SetId("victim");
        // Ends in frame 32. The victim was started first and has already moved to 0.5 in that
        // frame, so it must stay there.
        ValueTween(new Box(), 1, 0.5f).OnComplete(() => Tweens.Kill("victim"));

        host.Advance(2f, Dt);
        Assert.Equal((0.5f, 0), (victim.Value, victim.Completions));
    }

    [Fact]
    public void A_tween_killed_by_its_own_update_on_its_last_frame_stops_once_without_completing()
    {
        var host = new HeadlessHost();
        var box = new Box();
        // Declared before it is assigned because the callback refers to it. The callback runs only
        // when the host advances, by which time the variable is set.
        Tween self = null!;
        // The kill comes in the frame that wrote the end value, between the update callback and
        // the completion that would follow. The completion must then be dropped and the tween
        // given back only once.
        self = ValueTween(box, 1, 0.25f).OnUpdate(() => { if (box.Value == 1) self.Kill(); });

        host.Advance(0.5f, Dt);
        Assert.Equal(0, box.Completions);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_on_a_destroyed_object_stop_silently()
    {
        var host = new HeadlessHost();
        var go = new GameObject("a");
        int completed = 0;
        go.transform.TweenPosition(Vector3.One, 1f).OnComplete(() => completed++);
        host.Advance(0.5f, Dt);
        // Destroyed at half time: the tween must go away without reaching its end or running its
        // callback.
        GameObject.Destroy(go);
        host.Advance(1f, Dt);

        Assert.Equal(0, completed);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void A_handle_goes_stale_when_its_tween_object_is_reused()
    {
        var host = new HeadlessHost();
        var first = ValueTween(new Box(), 1, 0.25f);
        // Taken during the first life of the tween object. Once the object is reused for the
        // second tween, this handle must read as inactive, and killing through it must leave the
        // new tween alone.
        var handle = first.Handle;
        host.Advance(0.5f, Dt);

        var second = ValueTween(new Box(), 1, 1f);
        Assert.Same(first, second);
        Assert.False(handle.IsActive);
        handle.Kill();
        Assert.True(second.IsActive);
        Assert.True(second.Handle.IsActive);
    }

    [Fact]
    public void Bad_settings_are_refused()
    {
        _ = new HeadlessHost();
        var box = new Box();
        Assert.Throws<ArgumentOutOfRangeException>(() => ValueTween(box, 1, -1f));
        var tween = ValueTween(box, 1, 1f);
        // -1 means endless, so -2 is the first value that is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(-0.5f));
    }

    [Fact]
    public void Steady_tweening_allocates_nothing_per_frame()
    {
        var host = new HeadlessHost();
        _ = new Swing(new GameObject("cannon").transform);
        var gear = new GameObject("gear").transform;
        // The transform itself serves as the id, so the last check can ask whether this endless
        // turn is still running.
        gear.TweenLocalRotation(new Vector3(-360, 0, 0), 0.5f, RotateMode.FastBeyond360).SetLoops(-1).SetId(gear);
        var ball = new GameObject("ball").transform;
        var points = new[] { new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0) };
        Action ride = null!;
        // The ball is put back to zero before each ride, so every path has the same shape. The
        // lambda refers to itself, which is why it is declared as null first.
        ride = () => { ball.position = Vector3.Zero; ball.TweenPath(points, 0.75f).OnComplete(ride); };
        ride();
        var box = new Box();
        // The delegates are created once up front; written inside pulse, they would be allocated
        // anew on every restart and spoil the count.
        Func<float> get = () => box.Value;
        Action<float> set = v => box.Value = v;
        Action pulse = null!;
        // The target 1 - Value makes the box alternate between 1 and 0.
        pulse = () => Tweens.To(get, set, 1 - box.Value, 0.25f).SetEase(Ease.OutBack).OnComplete(pulse);
        pulse();

        // The chains restart together every 1.5 s, when the pool is at its peak; warm up past a few of those.
        host.Advance(5f, Dt);
        long allocated = SteadyAllocation.Bytes(() => host.Advance(20f, Dt));

        Assert.Equal(0, allocated);
        Assert.True(Tweens.IsTweening(gear));
    }
    [Fact]
    public void A_fresh_host_runs_its_initial_capacity_of_tweens_at_once_without_making_more()
    {
        var host = new HeadlessHost();
        var box = new Box();
        Func<float> get = () => box.Value;
        Action<float> set = v => box.Value = v;
        // One tween through its whole life first, so first-call costs stay out of the count.
        Tweens.To(get, set, 1, 0.1f);
        host.Advance(0.5f, Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The count covers starting these tweens as well as running them. They last 1 s and only
        // 0.5 s is played, so all are still active at the end and none could be served by an
        // object another had given back.
        for (int i = 0; i < TweenSystem.InitialCapacity; i++) Tweens.To(get, set, i, 1f);
        host.Advance(0.5f, Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(TweenSystem.InitialCapacity, host.Tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_past_the_initial_capacity_run_and_end_like_the_others()
    {
        var host = new HeadlessHost();
        // Two more than the system has room for at first, so it has to grow while the tweens are
        // being started. Each box gets its own end value, so a tween writing to the wrong box
        // would show.
        int count = TweenSystem.InitialCapacity + 2;
        var boxes = Enumerable.Range(0, count).Select(_ => new Box()).ToArray();
        for (int i = 0; i < count; i++) ValueTween(boxes[i], i + 1, 0.25f);
        Assert.Equal(count, host.Tweens.ActiveCount);

        host.Advance(0.5f, Dt);
        Assert.Equal(Enumerable.Range(1, count).Select(i => (float)i), boxes.Select(b => b.Value));
        Assert.All(boxes, b => Assert.Equal(1, b.Completions));
        Assert.Equal(0, host.Tweens.ActiveCount);
    }
}
