/*
 * Checks which phases the host reports to its observer, in which order, and which behaviour calls
 * fall inside each. Recorder keeps the phase now open and a list of those started, and Worker
 * stamps each of its calls with that open phase. The same recorder must therefore be given to both
 * host and worker before the first frame runs.
 */
using System.Numerics;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Physics;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Tweens;

namespace PixelSiege.Engine.Tests;

/// <summary>The host's phase observer: the phases come in the frame's order and each holds the work it names.</summary>
public class FramePhaseTests
{
    /// <summary>Every phase start and end, and the phase open when a behaviour was called.</summary>
    private sealed class Recorder : IFramePhaseObserver
    {
        public readonly List<string> events = [];
        public FramePhase? open;

        public void PhaseStarted(FramePhase phase)
        {
            // Phases may not nest or overlap: the last one must have ended before another starts.
            Assert.Null(open);
            open = phase;
            events.Add(phase.ToString());
        }

        public void PhaseEnded(FramePhase phase)
        {
            Assert.Equal(phase, open);
            open = null;
        }
    }

    private sealed class Worker : Behaviour
    {
        /// <summary>
        /// Set by the test after AddComponent has built the worker, so no hook that calls Note may
        /// run before then.
        /// </summary>
        public Recorder recorder = null!;
        public readonly List<string> calls = [];

        private void Note(string call) => calls.Add($"{call} in {recorder.open}");

        /// <summary>
        /// Starts a coroutine and a tween so that the Coroutines and Tweens phases have something
        /// to call in later frames.
        /// </summary>
        protected internal override void Start()
        {
            Note("Start");
            StartCoroutine(Routine());
            transform.TweenPosition(Vector3.One, 1).OnUpdate(() => Note("tween"));
        }

        protected internal override void FixedUpdate() => Note("FixedUpdate");
        protected internal override void Update() => Note("Update");
        protected internal override void LateUpdate() => Note("LateUpdate");
        protected internal override void OnDestroy() => Note("OnDestroy");
        protected internal override void OnTriggerEnter(Collider other) => Note("OnTriggerEnter");

        private System.Collections.IEnumerator Routine()
        {
            // A routine runs up to its first yield inside StartCoroutine, so without this wait the
            // note would be stamped Starts.
            yield return null;
            Note("coroutine");
        }
    }

    /// <summary>
    /// The phases that come once a frame, after any fixed steps; FixedUpdates and PhysicsStep are
    /// left out because their number varies.
    /// </summary>
    private static readonly string[] FrameOrder =
        ["Starts", "UiEvents", "Updates", "Coroutines", "Tweens", "LateUpdates", "Audio", "Destroys"];

    [Fact]
    public void A_frame_reports_its_phases_in_order_once_per_fixed_step_and_each_call_falls_in_its_own_phase()
    {
        var host = new HeadlessHost();
        var recorder = new Recorder();
        host.PhaseObserver = recorder;
        var worker = new GameObject("worker").AddComponent<Worker>();
        worker.recorder = recorder;
        // The worker starts to the side of the gate and moves towards it at 3 units a second, with
        // gravity off so that it keeps its height.
        worker.transform.position = new Vector3(-1, 0, 0);
        var body = worker.gameObject.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.velocity = new Vector3(3, 0, 0);
        worker.gameObject.AddComponent<SphereCollider>().radius = 0.25f;
        new GameObject("gate").AddComponent<BoxCollider>().isTrigger = true;
        host.Frame(HeadlessHost.DefaultStep);

        // The first frame gets the worker started; its events are dropped so that only the next
        // frame is compared.
        recorder.events.Clear();
        // Two steps' worth of time gives two pairs of FixedUpdates and PhysicsStep, then the other
        // phases once.
        host.Frame(2 * HeadlessHost.DefaultStep);
        Assert.Equal(["FixedUpdates", "PhysicsStep", "FixedUpdates", "PhysicsStep", .. FrameOrder], recorder.events);
        Assert.Null(recorder.open);

        // Half a second moves the body about 1.5 units, enough to reach the gate.
        host.Advance(0.5f);
        GameObject.Destroy(worker.gameObject);
        host.Frame(HeadlessHost.DefaultStep);
        // Repeats are dropped and the calls sorted by the phase named in their last word, so the
        // list shows where each call ran, not when. A call made outside any phase would have no
        // last word, and the parse would throw.
        Assert.Equal(["FixedUpdate in FixedUpdates", "OnTriggerEnter in PhysicsStep", "Start in Starts", "Update in Updates",
            "coroutine in Coroutines", "tween in Tweens", "LateUpdate in LateUpdates", "OnDestroy in Destroys"],
            worker.calls.Distinct().OrderBy(c => Enum.Parse<FramePhase>(c[(c.LastIndexOf(' ') + 1)..])));
    }

    [Fact]
    public void With_game_time_stopped_a_frame_reports_only_what_it_runs_and_a_paused_frame_reports_nothing()
    {
        var host = new HeadlessHost();
        var recorder = new Recorder();
        host.PhaseObserver = recorder;

        host.GameTimeStopped = true;
        host.Frame(HeadlessHost.DefaultStep);
        // The fixed steps, coroutines, tweens and late updates are missing, while starts, events,
        // updates, audio and destroys still run.
        Assert.Equal(["Starts", "UiEvents", "Updates", "Audio", "Destroys"], recorder.events);

        recorder.events.Clear();
        host.GameTimeStopped = false;
        host.SetPaused(true);
        host.Frame(HeadlessHost.DefaultStep);
        Assert.Empty(recorder.events);
    }
}
