/*
 * Fixes the order and number of hook calls a behaviour gets through waking, frames, switching off
 * and on, pausing and destruction. Probe writes each hook to a static list that Early also writes
 * to, so one sequence shows the order between behaviours. As the list outlives a test, each test
 * that reads it starts with a new one, mostly through Make, and often clears it again just before
 * the part it checks.
 */
using PixelSiege.Engine;

namespace PixelSiege.Engine.Tests;

public class LifecycleTests
{
    private sealed class Probe : Behaviour
    {
        public static List<string> Calls = [];
        /// <summary>
        /// Read by the field initialiser of tag, so it must be set before AddComponent. Awake can
        /// run inside that call, and a tag set afterwards would come too late for it.
        /// </summary>
        public static string NextTag = "p";
        public string tag = NextTag;

        protected internal override void Awake() => Calls.Add(tag + ":awake");
        protected internal override void OnEnable() => Calls.Add(tag + ":enable");
        protected internal override void Start() => Calls.Add(tag + ":start");
        protected internal override void Update() => Calls.Add(tag + ":update");
        protected internal override void LateUpdate() => Calls.Add(tag + ":late");
        protected internal override void FixedUpdate() => Calls.Add(tag + ":fixed");
        protected internal override void OnDisable() => Calls.Add(tag + ":disable");
        protected internal override void OnDestroy() => Calls.Add(tag + ":destroy");
        protected internal override void OnApplicationPause(bool paused) => Calls.Add(tag + ":pause " + paused);
    }

    /// <summary>
    /// Ranks ahead of Probe, which declares no order. It logs only awake and start, so its other
    /// hooks leave no trace in the expected lists.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class Early : Behaviour
    {
        protected internal override void Awake() => Probe.Calls.Add("early:awake");
        protected internal override void Start() => Probe.Calls.Add("early:start");
    }

    /// <summary>
    /// The object is active, so awake and enable are already in the list when this returns; tests
    /// that do not want them clear it.
    /// </summary>
    private static (HeadlessHost host, Probe probe) Make(string tag = "p")
    {
        Probe.Calls = [];
        var host = new HeadlessHost();
        var go = new GameObject("obj");
        Probe.NextTag = tag;
        var probe = go.AddComponent<Probe>();
        return (host, probe);
    }

    [Fact]
    public void A_frame_runs_fixed_steps_then_start_then_ticks_in_order()
    {
        var (host, _) = Make();
        Assert.Equal(["p:awake", "p:enable"], Probe.Calls);
        Probe.Calls.Clear();

        // The first frame shows no fixed call because the behaviour has not started yet; the
        // second has one, ahead of update.
        host.Frame(1f / 60f);
        Assert.Equal(["p:start", "p:update", "p:late"], Probe.Calls);
        Probe.Calls.Clear();

        host.Frame(1f / 60f);
        Assert.Equal(["p:fixed", "p:update", "p:late"], Probe.Calls);
    }

    [Fact]
    public void First_frame_has_no_fixed_step_for_a_behaviour_not_started_yet()
    {
        // The fixed step runs before pending starts, so a new behaviour's physics hook waits for its start.
        var (host, _) = Make();
        Probe.Calls.Clear();
        // Twice as long as the frames that give a started behaviour a fixed step, and still none
        // may reach this one.
        host.Frame(1f / 30f);
        Assert.DoesNotContain("p:fixed", Probe.Calls);
    }

    [Fact]
    public void Deactivation_disables_and_reactivation_enables_without_a_second_awake_or_start()
    {
        var (host, probe) = Make();
        host.Frame(1f / 60f);
        Probe.Calls.Clear();

        probe.gameObject.SetActive(false);
        // The frame spent inactive must add nothing to the list, neither a fixed step nor a tick.
        host.Frame(1f / 60f);
        probe.gameObject.SetActive(true);
        host.Frame(1f / 60f);

        Assert.Equal(["p:disable", "p:enable", "p:fixed", "p:update", "p:late"], Probe.Calls);
    }

    [Fact]
    public void Children_follow_their_parent_in_the_hierarchy()
    {
        var (host, probe) = Make("child");
        var parent = new GameObject("parent");
        probe.transform.SetParent(parent.transform);
        Probe.Calls.Clear();

        parent.SetActive(false);
        Assert.False(probe.gameObject.activeInHierarchy);
        // The parent's state changes what the child counts as in the hierarchy but not its own
        // flag, which is why switching the parent on is enough to bring it back.
        Assert.True(probe.gameObject.activeSelf);
        Assert.Equal(["child:disable"], Probe.Calls);

        parent.SetActive(true);
        Assert.True(probe.isActiveAndEnabled);
        // No frame ran before the parent was switched off, so start was still pending and comes
        // now.
        host.Frame(1f / 60f);
        Assert.Contains("child:start", Probe.Calls);
    }

    [Fact]
    public void An_object_created_inactive_wakes_only_when_switched_on()
    {
        Probe.Calls = [];
        var host = new HeadlessHost();
        var go = new GameObject("later");
        // Must come before AddComponent, which would otherwise wake the probe at once.
        go.SetActive(false);
        Probe.NextTag = "l";
        go.AddComponent<Probe>();
        host.Frame(1f / 60f);
        Assert.Empty(Probe.Calls);
        go.SetActive(true);
        Assert.Equal(["l:awake", "l:enable"], Probe.Calls);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var (host, probe) = Make();
        host.Frame(1f / 60f);
        Probe.Calls.Clear();

        // Only marks the object: it stays alive, gets a full frame of hooks, and is then disabled,
        // destroyed and taken out of the scene's roots.
        GameObject.Destroy(probe.gameObject);
        Assert.True(probe.IsAlive);
        Assert.True(probe.gameObject.IsAlive);

        host.Frame(1f / 60f);
        Assert.Equal(["p:fixed", "p:update", "p:late", "p:disable", "p:destroy"], Probe.Calls);
        Assert.False(probe.IsAlive);
        Assert.False(GameObject.Exists(probe.gameObject));
        Assert.DoesNotContain(probe.gameObject, host.Scenes.Roots);
    }

    [Fact]
    public void Execution_order_puts_lower_orders_first_in_wake_and_start()
    {
        Probe.Calls = [];
        var host = new HeadlessHost();
        var root = new GameObject("root");
        // Kept inactive while both are added, so that they wake together. Probe goes on first, so
        // plain adding order would put normal ahead of early.
        root.SetActive(false);
        Probe.NextTag = "normal";
        root.AddComponent<Probe>();
        root.AddComponent<Early>();
        root.SetActive(true);
        host.Frame(1f / 60f);
        Assert.Equal(["early:awake", "normal:awake", "normal:enable", "early:start", "normal:start", "normal:update", "normal:late"], Probe.Calls);
    }

    [Fact]
    public void Pause_and_resume_reach_active_behaviours()
    {
        var (host, _) = Make();
        Probe.Calls.Clear();
        host.SetPaused(true);
        // Repeating the current state is no change and must send no second message.
        host.SetPaused(true);
        host.SetPaused(false);
        Assert.Equal(["p:pause True", "p:pause False"], Probe.Calls);
    }

    [Fact]
    public void Find_returns_active_objects_by_exact_name()
    {
        // No frame is run in this test, so objects must be found as soon as they are created.
        _ = new HeadlessHost();
        var canvas = new GameObject("Canvas");
        var child = new GameObject("Deep");
        child.transform.SetParent(canvas.transform);
        Assert.Same(child, GameObject.Find("Deep"));
        Assert.Null(GameObject.Find("deep"));
        // The child's own flag stays on, yet it can no longer be found because an ancestor is
        // inactive.
        canvas.SetActive(false);
        Assert.Null(GameObject.Find("Deep"));
    }
}
