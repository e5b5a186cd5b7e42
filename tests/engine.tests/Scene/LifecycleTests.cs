/*
 * Pins down the order in which behaviours receive their calls as objects are created, switched,
 * reparented, destroyed and swapped by scene loads. Small behaviours append "tag:call" to static
 * lists, and the tests compare those lists with the exact expected sequence after running frames
 * on a HeadlessHost. Waking and enabling happen at once when an object is active; starting,
 * ticking and destroying wait for a frame. Because the lists are static, a test has to reset them
 * before the part it watches.
 */
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Tests.Content;

namespace PixelSiege.Engine.Tests.Scene;

public class LifecycleTests
{
    /// <summary>
    /// Logs each call it receives. The exact sequence matters in the tests, so a new override here
    /// would change what they compare.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Shared by all probes, and also written by Overlay and Early, so that calls of different
        /// types appear in one sequence.
        /// </summary>
        public static List<string> Calls = [];
        /// <summary>
        /// Read when a probe is constructed. On an active object Awake runs inside AddComponent,
        /// before the caller could set the tag on the result, so the tag must be chosen beforehand.
        /// </summary>
        public static string NextTag = "p";
        public string tag = NextTag;
        /// <summary>
        /// Runs inside Start, after the call is logged, so a test can change the probe at that very
        /// moment.
        /// </summary>
        public Action<Probe>? atStart;

        protected internal override void Awake() => Calls.Add(tag + ":awake");
        protected internal override void OnEnable() => Calls.Add(tag + ":enable");
        protected internal override void Start()
        {
            Calls.Add(tag + ":start");
            atStart?.Invoke(this);
        }
        protected internal override void Update() => Calls.Add(tag + ":update");
        protected internal override void LateUpdate() => Calls.Add(tag + ":late");
        protected internal override void FixedUpdate() => Calls.Add(tag + ":fixed");
        protected internal override void OnDisable() => Calls.Add(tag + ":disable");
        protected internal override void OnDestroy() => Calls.Add(tag + ":destroy");
        protected internal override void OnApplicationPause(bool paused) => Calls.Add(tag + ":pause " + paused);
    }

    /// <summary>
    /// Marked to keep running while game time is stopped. It logs only its ticks, so its waking and
    /// starting leave no entry.
    /// </summary>
    [RunsWhileGameTimeStopped]
    private sealed class Overlay : Behaviour
    {
        protected internal override void Update() => Probe.Calls.Add("overlay:update");
        protected internal override void LateUpdate() => Probe.Calls.Add("overlay:late");
    }

    /// <summary>
    /// The negative order puts it ahead of behaviours without the attribute. It logs nothing on
    /// enable, so no such entry is expected for it.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class Early : Behaviour
    {
        protected internal override void Awake() => Probe.Calls.Add("early:awake");
        protected internal override void Start() => Probe.Calls.Add("early:start");
    }

    /// <summary>
    /// Empties the list before building, so on return it holds the probe's awake and enable calls;
    /// tests that don't want them clear it again. NextTag keeps the given tag for probes created
    /// later.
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
        // Both calls came from AddComponent, without any frame.
        Assert.Equal(["p:awake", "p:enable"], Probe.Calls);
        Probe.Calls.Clear();

        host.Frame(1f / 60f);
        Assert.Equal(["p:start", "p:update", "p:late"], Probe.Calls);
        Probe.Calls.Clear();

        host.Frame(1f / 60f);
        // From the second frame on the probe has started, so the fixed step reaches it, ahead of
        // Update.
        Assert.Equal(["p:fixed", "p:update", "p:late"], Probe.Calls);
    }

    [Fact]
    public void First_frame_has_no_fixed_step_for_a_behaviour_not_started_yet()
    {
        // The fixed step runs before pending starts, so a new behaviour's physics hook waits for its start.
        var (host, _) = Make();
        Probe.Calls.Clear();
        // Long enough for two fixed steps of 1/60 s, so their absence is not a matter of too
        // little time.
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
        // The frame while inactive adds nothing to the expected list.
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
        // The child's own switch stays on; only its state in the hierarchy follows the parent.
        Assert.False(probe.gameObject.activeInHierarchy);
        Assert.True(probe.gameObject.activeSelf);
        Assert.Equal(["child:disable"], Probe.Calls);

        // No frame has run so far, so the start is still pending and must survive being switched
        // off and on.
        parent.SetActive(true);
        Assert.True(probe.isActiveAndEnabled);
        host.Frame(1f / 60f);
        Assert.Contains("child:start", Probe.Calls);
    }

    [Fact]
    public void An_object_created_inactive_wakes_only_when_switched_on()
    {
        Probe.Calls = [];
        var host = new HeadlessHost();
        var go = new GameObject("later");
        go.SetActive(false);
        Probe.NextTag = "l";
        go.AddComponent<Probe>();
        host.Frame(1f / 60f);
        Assert.Empty(Probe.Calls);
        go.SetActive(true);
        // Both calls happen inside SetActive, not in the next frame.
        Assert.Equal(["l:awake", "l:enable"], Probe.Calls);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var (host, probe) = Make();
        host.Frame(1f / 60f);
        Probe.Calls.Clear();

        GameObject.Destroy(probe.gameObject);
        // Destroy only marks the object: it stays alive and still gets all of its ticks in the
        // coming frame, then is disabled and destroyed at the end.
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
        // Kept inactive so both components exist before either wakes. On an active object each
        // would wake as it is added, and the order could not matter.
        root.SetActive(false);
        Probe.NextTag = "normal";
        // Added before Early, so the order of adding would give the opposite result.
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
        // Repeating the current state is not a change and sends no call.
        host.SetPaused(true);
        host.SetPaused(false);
        Assert.Equal(["p:pause True", "p:pause False"], Probe.Calls);
    }

    [Fact]
    public void Stopped_game_time_runs_only_first_frames_and_the_marked_updates_and_tells_nobody()
    {
        var (host, _) = Make();
        new GameObject("overlay").AddComponent<Overlay>();
        host.Frame(1f / 60f);
        var (time, frames) = (host.Clock.Time, host.Clock.FrameCount);
        host.GameTimeStopped = true;
        Probe.NextTag = "late";
        // Created while time is stopped. It wakes at once, and those entries are cleared below;
        // its start is left for the next frame.
        new GameObject("late").AddComponent<Probe>();
        Probe.NextTag = "p";
        Probe.Calls.Clear();

        host.Frame(1f / 60f);
        host.Frame(1f / 60f);
        // A new behaviour still gets its start, but its Update waits. The marked overlay gets
        // Update in both frames and LateUpdate in neither.
        Assert.Equal(["late:start", "overlay:update", "overlay:update"], Probe.Calls);
        // Neither the clock's time nor its frame count moves during stopped frames.
        Assert.Equal((time, frames), (host.Clock.Time, host.Clock.FrameCount));

        Probe.Calls.Clear();
        host.GameTimeStopped = false;
        host.Frame(1f / 60f);
        Assert.Contains("p:update", Probe.Calls);
        Assert.Contains("overlay:late", Probe.Calls);
        Assert.True(host.Clock.Time > time);
    }

    [Fact]
    public void Find_returns_active_objects_by_exact_name()
    {
        _ = new HeadlessHost();
        var canvas = new GameObject("Canvas");
        var child = new GameObject("Deep");
        child.transform.SetParent(canvas.transform);
        Assert.Same(child, GameObject.Find("Deep"));
        Assert.Null(GameObject.Find("deep"));
        // The child itself is still switched on, but an inactive parent hides it from the search.
        canvas.SetActive(false);
        Assert.Null(GameObject.Find("Deep"));
    }

    // root (probe "r") > mid, switched off (probe "m") > leaf (probe "l")
    [Theory]
    [InlineData(false, "r", "r")]
    [InlineData(true, "r", "r m l")]
    public void Searches_below_an_object_skip_switched_off_objects_unless_asked_to_include_them(bool includeInactive, string first, string all)
    {
        Probe.Calls = [];
        _ = new HeadlessHost();
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.transform.SetParent(root.transform);
        leaf.transform.SetParent(mid.transform);
        foreach (var (go, tag) in new[] { (root, "r"), (mid, "m"), (leaf, "l") })
        {
            // Set before each AddComponent because the probe takes its tag when it is constructed.
            Probe.NextTag = tag;
            go.AddComponent<Probe>();
        }
        mid.SetActive(false);

        // The search begins with the object itself, so the root's own probe comes first in both
        // cases.
        Assert.Equal(first, root.GetComponentInChildren<Probe>(includeInactive)!.tag);
        var found = new List<Probe>();
        // The leaf is switched on itself, yet it is skipped along with mid when inactive objects
        // are left out.
        root.GetComponentsInChildren(includeInactive, found);
        Assert.Equal(all, string.Join(' ', found.Select(p => p.tag)));
        // Under a switched-off object the first match is the first one below it.
        Assert.Equal(includeInactive ? "m" : null, mid.GetComponentInChildren<Probe>(includeInactive)?.tag);
        // A first child without a match does not end the search.
        var top = new GameObject("top");
        new GameObject("empty").transform.SetParent(top.transform);
        // Attached after "empty", so the search has to move on from a first branch that has no
        // probe.
        root.transform.SetParent(top.transform);
        Assert.Equal("r", top.GetComponentInChildren<Probe>(includeInactive)!.tag);
    }

    [Fact]
    public void Switching_a_behaviour_off_and_on_again_disables_then_enables_and_resumes_its_ticks()
    {
        var (host, probe) = Make();
        host.Frame(1f / 60f);
        Probe.Calls.Clear();

        probe.enabled = false;
        // This frame leaves no trace, and the earlier start is not repeated once the probe is on
        // again.
        host.Frame(1f / 60f);
        probe.enabled = true;
        host.Frame(1f / 60f);

        Assert.Equal(["p:disable", "p:enable", "p:fixed", "p:update", "p:late"], Probe.Calls);
    }

    [Fact]
    public void A_behaviour_switched_off_before_its_first_frame_starts_only_once_switched_on_again()
    {
        var (host, probe) = Make();
        probe.enabled = false;
        // Drops the awake, enable and disable calls made so far, so the two frames below must add
        // nothing.
        Probe.Calls.Clear();
        host.AdvanceFrames(2);
        Assert.Empty(Probe.Calls);

        probe.enabled = true;
        host.Frame(1f / 60f);
        // The start waited through the disabled frames and comes in the first frame after
        // enabling. The fixed step runs before starts, so there is none here.
        Assert.Equal(["p:enable", "p:start", "p:update", "p:late"], Probe.Calls);
    }

    /// <summary>
    /// The names are matched word for word by the switch below; the last one falls to its default
    /// branch. A renamed case would land there too and test something else.
    /// </summary>
    public static TheoryData<string, string[]> SwitchedOffCases => new()
    {
        { "switches itself off at its start", ["p:start", "p:disable"] },
        { "switched off while its object is off, then the object is switched on", [] },
        { "switched off, then its object is destroyed", ["p:destroy"] },
        { "its object is destroyed before it was ever switched on", [] },
    };

    // A behaviour that is off stays off: no enable, no tick, and no second disable when it goes.
    [Theory]
    [MemberData(nameof(SwitchedOffCases))]
    public void A_behaviour_that_is_off_gets_no_calls_of_one_that_is_on(string how, string[] calls)
    {
        var (host, probe) = Make();
        switch (how)
        {
            case "switches itself off at its start":
                // Clearing the flag inside Start disables at once, and the same frame must not go
                // on to Update.
                probe.atStart = p => p.enabled = false;
                Probe.Calls.Clear();
                break;
            case "switched off while its object is off, then the object is switched on":
                host.Frame(1f / 60f);
                probe.gameObject.SetActive(false);
                Probe.Calls.Clear();
                // Its disable call came when the object went off, so switching the behaviour off
                // now adds none, and activating the object below must not enable it.
                probe.enabled = false;
                probe.gameObject.SetActive(true);
                break;
            case "switched off, then its object is destroyed":
                host.Frame(1f / 60f);
                probe.enabled = false;
                Probe.Calls.Clear();
                // Already disabled, so only the destroy call is left to come.
                GameObject.Destroy(probe.gameObject);
                break;
            default:
                // Only the never-woken behaviour is left to watch.
                var never = new GameObject("never");
                never.SetActive(false);
                never.AddComponent<Probe>();
                // Removes the probe that Make created, with a frame to complete it, so its calls
                // cannot mix with those of the other one.
                GameObject.Destroy(probe.gameObject);
                host.Frame(1f / 60f);
                Probe.Calls.Clear();
                // It was not woken, so it gets no destroy call either.
                GameObject.Destroy(never);
                break;
        }
        // More than the one frame that deferred destruction needs, so a late or repeated call
        // would also show.
        host.AdvanceFrames(3);
        Assert.Equal(calls, Probe.Calls);
    }

    [Fact]
    public void Destroying_a_component_disables_and_destroys_it_at_the_end_of_the_frame_and_its_ticks_end()
    {
        var (host, probe) = Make();
        host.Frame(1f / 60f);
        Probe.Calls.Clear();

        GameObject.Destroy(probe);
        host.Frame(1f / 60f);
        // The same sequence as for destroying the whole object, but the object itself lives on.
        Assert.Equal(["p:fixed", "p:update", "p:late", "p:disable", "p:destroy"], Probe.Calls);
        Assert.False(probe.IsAlive);
        Assert.True(probe.gameObject.IsAlive);
        Assert.Null(probe.gameObject.GetComponent<Probe>());
        Assert.DoesNotContain(probe, probe.gameObject.Components);

        Probe.Calls.Clear();
        host.AdvanceFrames(2);
        Assert.Empty(Probe.Calls);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_a_destroyed_child_leaves_its_parent()
    {
        var (host, probe) = Make("child");
        var parent = new GameObject("parent");
        var other = new GameObject("other");
        probe.transform.SetParent(parent.transform);
        other.transform.SetParent(parent.transform);
        host.Frame(1f / 60f);

        GameObject.Destroy(other);
        host.Frame(1f / 60f);
        // The destroyed child is taken out of the parent's list, and its sibling stays.
        Assert.Equal([probe.transform], parent.transform.Children);

        Probe.Calls.Clear();
        GameObject.Destroy(parent);
        host.Frame(1f / 60f);
        // The child gets its ticks for this frame first; destroying the parent then takes it along
        // with a full disable and destroy.
        Assert.Equal(["child:fixed", "child:update", "child:late", "child:disable", "child:destroy"], Probe.Calls);
        Assert.False(probe.gameObject.IsAlive);
        Assert.False(probe.IsAlive);
        Assert.Empty(host.Scenes.Roots);
    }

    /// <summary>
    /// A lighter probe whose tag is set after it is added. On an active object Awake therefore logs
    /// an empty tag, so tests that check waking set the tag while the object is inactive.
    /// </summary>
    private sealed class Tagged : Behaviour
    {
        public static List<string> Calls = [];
        public string tag = "";
        /// <summary>
        /// Runs in the middle of the tick pass, so a test can change the set of ticking behaviours
        /// while it is being walked.
        /// </summary>
        public Action? atUpdate;

        protected internal override void Awake() => Calls.Add(tag + ":awake");
        protected internal override void Start() => Calls.Add(tag + ":start");
        protected internal override void Update()
        {
            Calls.Add(tag + ":update");
            atUpdate?.Invoke();
        }
    }

    // Each frame: the tags switched over (off if on, on if off) before it, then the tags whose tick it runs, in order.
    public static TheoryData<string, string[][]> SwitchingCases => new()
    {
        { "holes in the middle", [["b", "d"], ["a", "c", "e", "f"], ["f", "b"], ["a", "c", "e", "b"], ["a"], ["c", "e", "b"]] },
        { "holes at both ends", [["a", "f"], ["b", "c", "d", "e"], ["e", "b"], ["c", "d"], ["a", "f", "b"], ["c", "d", "a", "f", "b"]] },
        { "every other one, then the rest", [["a", "c", "e"], ["b", "d", "f"], ["b", "d", "f"], []] },
    };

    [Theory]
    [MemberData(nameof(SwitchingCases))]
    public void Ticks_keep_their_order_while_behaviours_are_switched_off_and_on(string pattern, string[][] frames)
    {
        var host = new HeadlessHost();
        var all = new[] { "a", "b", "c", "d", "e", "f" }.ToDictionary(t => t, t =>
        {
            var b = new GameObject(t).AddComponent<Tagged>();
            b.tag = t;
            return b;
        });
        // Gets the starts out of the way, so later frames log nothing but updates.
        host.Frame(1f / 60f);
        // Steps by two because each frame takes two entries: the switches and the expected ticks.
        for (int f = 0; f < frames.Length; f += 2)
        {
            foreach (var t in frames[f]) all[t].enabled = !all[t].enabled;
            Tagged.Calls = [];
            host.Frame(1f / 60f);
            Assert.True(frames[f + 1].Select(t => t + ":update").SequenceEqual(Tagged.Calls), $"{pattern}, frame {f / 2 + 1}: {string.Join(" ", Tagged.Calls)}");
        }
    }

    [Fact]
    public void A_tick_that_switches_others_off_and_on_leaves_the_order_of_the_rest()
    {
        var host = new HeadlessHost();
        Tagged.Calls = [];
        var all = new[] { "a", "b", "c", "d", "e" }.Select(t =>
        {
            var b = new GameObject(t).AddComponent<Tagged>();
            b.tag = t;
            return b;
        }).ToArray();
        host.Frame(1f / 60f);
        all[1].enabled = false;
        // Leaves a, c, d and e ticking, with b out of the order.
        host.Frame(1f / 60f);
        // c switches off a (behind it) and e (ahead of it) and switches b on again, which joins the end.
        all[2].atUpdate = () =>
        {
            all[0].enabled = false;
            all[4].enabled = false;
            all[1].enabled = true;
            // Clears itself so that the switching happens in one frame only.
            all[2].atUpdate = null;
        };
        Tagged.Calls = [];
        host.Frame(1f / 60f);
        // a had already ticked when c switched it off; d still gets its turn although the set
        // changed around it; e is dropped before its turn; b, added at the end, ticks in this same
        // frame.
        Assert.Equal(["a:update", "c:update", "d:update", "b:update"], Tagged.Calls);
        Tagged.Calls = [];
        all[4].enabled = true;
        host.Frame(1f / 60f);
        // e comes back behind b, which joined earlier, and a is still off.
        Assert.Equal(["c:update", "d:update", "b:update", "e:update"], Tagged.Calls);
    }

    [Fact]
    public void Behaviours_of_equal_order_run_in_the_order_they_were_added()
    {
        var host = new HeadlessHost();
        Tagged.Calls = [];
        var root = new GameObject("root");
        root.SetActive(false);
        // Not in alphabetical order, so sorting by tag would be noticed.
        string[] tags = ["c", "a", "d", "b"];
        // The tag is set in time for Awake because the root is still inactive.
        foreach (var tag in tags) root.AddComponent<Tagged>().tag = tag;
        root.SetActive(true);
        host.Frame(1f / 60f);
        // Each phase finishes for all four before the next begins, and each keeps the order of
        // adding.
        Assert.Equal(
            [.. tags.Select(t => t + ":awake"), .. tags.Select(t => t + ":start"), .. tags.Select(t => t + ":update")],
            Tagged.Calls);
    }

    /// <summary>
    /// Counts fixed steps instead of logging them, as only their number matters in the stall test.
    /// </summary>
    private sealed class StepCounter : Behaviour
    {
        public int steps;

        protected internal override void FixedUpdate() => steps++;
    }

    [Fact]
    public void A_long_frame_runs_at_most_five_physics_steps_and_drops_the_rest_of_the_stall()
    {
        var host = new HeadlessHost();
        var counter = new GameObject("counter").AddComponent<StepCounter>();
        // Lets the counter start, since a behaviour gets no fixed step before that.
        host.Frame(1f / 60f);
        counter.steps = 0;

        host.Frame(1f);
        // One second would be 60 steps of 1/60 s; only 5 run.
        Assert.Equal(5, counter.steps);
        // The backlog is gone: a normal frame after the stall runs one step, not five more.
        host.Frame(1f / 60f);
        Assert.Equal(6, counter.steps);
        host.Frame(2.5f / 60f);
        // 2.5 steps' worth of time runs two and carries half a step over: 6 + 2 = 8.
        Assert.Equal(8, counter.steps);
        host.Frame(0.5f / 60f);
        // The carried half and this half make one whole step.
        Assert.Equal(9, counter.steps);
    }

    [Fact]
    public void Loading_a_scene_replaces_the_loaded_one_and_keeps_objects_marked_to_stay()
    {
        using var content = new ContentFixture();
        content.Write("First", """{ "objects": [ { "name": "A" }, { "name": "B", "children": [ { "name": "B1" } ] } ] }""");
        content.Write("Second", """{ "objects": [ { "name": "C" } ] }""");
        var host = content.Host;
        host.LoadScene("First");
        var kept = new GameObject("Kept");
        SceneManager.DontDestroyOnLoad(kept);
        // Copied into a list before the load, because the host's roots change with it and the old
        // objects are checked afterwards.
        var firstRoots = host.Scenes.Roots.Where(r => r != kept).ToList();
        Probe.Calls = [];
        Probe.NextTag = "b1";
        // Placed on B1, a child and not a root, so its log shows that unloading reaches down the
        // tree.
        firstRoots[1].transform.GetChild(0).gameObject.AddComponent<Probe>();

        host.LoadScene("Second");

        // The kept object stays in place, and the new scene's root follows it.
        Assert.Equal(["Kept", "C"], host.Scenes.Roots.Select(r => r.name));
        Assert.All(firstRoots, r => Assert.False(r.IsAlive));
        // The last two calls come during LoadScene itself, as no frame is run here.
        Assert.Equal(["b1:awake", "b1:enable", "b1:disable", "b1:destroy"], Probe.Calls);
        Assert.True(kept.IsAlive);
        Assert.Equal("Second", host.Scenes.ActiveScenePath);
    }
}
