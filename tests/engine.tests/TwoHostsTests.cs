/*
 * Checks that work on an object reaches the host that owns it, even while another host on the same
 * thread is the ambient one. Most tests take host A, an object of A and the later host B from
 * TwoHosts, act on the object while B is ambient, then step the hosts separately. Stepping B must
 * leave the object untouched and stepping A must carry out the work. The Log and Ticker behaviours
 * record which callbacks and coroutine steps really ran.
 */
using System.Numerics;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Physics;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Tests.Content;
using PixelSiege.Engine.Tweens;

namespace PixelSiege.Engine.Tests;

/// <summary>
/// Two hosts on one thread: the one made or stepped last is the ambient one, yet what is done to an object goes
/// to the host the object belongs to.
/// </summary>
public class TwoHostsTests
{
    /// <summary>
    /// Keeps the order of the callbacks as well as their number, so a callback run by both hosts
    /// would show up twice.
    /// </summary>
    private sealed class Log : Behaviour
    {
        public readonly List<string> calls = [];

        protected internal override void Awake() => calls.Add("awake");
        protected internal override void Start() => calls.Add("start");
        protected internal override void Update() => calls.Add("update");
        protected internal override void OnDestroy() => calls.Add("destroy");
    }

    private sealed class Ticker : Behaviour
    {
        public int ticks;

        /// <summary>
        /// Endless on purpose: the tick count rises for as long as some host keeps stepping the
        /// coroutine.
        /// </summary>
        public System.Collections.IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    /// <summary>Host A with one object, then host B made after it, so B is ambient.</summary>
    private static (HeadlessHost a, GameObject objectOfA, HeadlessHost b) TwoHosts()
    {
        var a = new HeadlessHost();
        // Must come before B is made, because a new object joins the host that is ambient at that
        // moment.
        var go = new GameObject("of A");
        var b = new HeadlessHost();
        Assert.Same(b, GameHost.Current);
        return (a, go, b);
    }

    [Fact]
    public void An_object_of_one_host_destroyed_while_another_is_ambient_is_destroyed_by_its_own_host()
    {
        var (a, go, b) = TwoHosts();
        var log = go.AddComponent<Log>();

        GameObject.Destroy(go);
        // Destroy only marks the object: it lives through B's frame and goes in A's. The log shows
        // that A still runs start and update in that frame before the destroy.
        b.Frame(HeadlessHost.DefaultStep);
        Assert.True(go.IsAlive);
        a.Frame(HeadlessHost.DefaultStep);

        Assert.False(go.IsAlive);
        Assert.Equal(["awake", "start", "update", "destroy"], log.calls);
        Assert.DoesNotContain(go, a.Scenes.Roots);
    }

    [Fact]
    public void A_component_added_or_an_object_copied_while_another_host_is_ambient_wakes_and_ticks_in_its_objects_host()
    {
        var (a, go, b) = TwoHosts();
        var log = go.AddComponent<Log>();
        var copy = GameObject.Instantiate(go);

        b.Frame(HeadlessHost.DefaultStep);
        // Awake ran when the component was added; start and update wait for a frame of A.
        Assert.Equal(["awake"], log.calls);
        a.Frame(HeadlessHost.DefaultStep);

        Assert.Same(a, copy.Host);
        Assert.Contains(copy, a.Scenes.Roots);
        Assert.DoesNotContain(copy, b.Scenes.Roots);
        Assert.Equal(["awake", "start", "update"], log.calls);
        // The copy has a log of its own with a single awake, so the original's entries were not
        // carried over.
        Assert.Equal(["awake", "start", "update"], copy.GetComponent<Log>()!.calls);
    }

    [Fact]
    public void A_copy_of_a_template_read_by_one_host_goes_to_that_host_and_a_copy_under_an_object_to_the_objects_host()
    {
        using var content = new ContentFixture();
        content.Write("T", """{ "name": "T", "children": [ { "name": "T1" } ] }""");
        var a = content.Host;
        // Loaded through A's content, which ties the template to A although B is ambient when the
        // copies are made.
        var template = a.Content.Load<GameObject>("T")!;
        var b = new HeadlessHost();
        var inB = new GameObject("of B");

        var copy = GameObject.Instantiate(template);
        // Here the parent decides: it belongs to B, so the copy and its child go to B and not to
        // the template's host.
        var under = GameObject.Instantiate(template, inB.transform);

        Assert.Same(a, copy.Host);
        Assert.Same(a, copy.transform.GetChild(0).gameObject.Host);
        Assert.Contains(copy, a.Scenes.Roots);
        Assert.Same(b, under.Host);
        Assert.Same(b, under.transform.GetChild(0).gameObject.Host);
    }

    [Fact]
    public void Coroutines_tweens_and_bodies_of_an_object_go_to_its_own_host()
    {
        var (a, go, b) = TwoHosts();
        var ticker = go.AddComponent<Ticker>();

        ticker.StartCoroutine(ticker.Tick());
        go.transform.TweenPosition(Vector3.One, 1);
        go.AddComponent<Rigidbody>();
        go.AddComponent<SphereCollider>();

        Assert.Equal((1, 0), (a.Coroutines.Count, b.Coroutines.Count));
        Assert.Equal((1, 0), (a.Tweens.ActiveCount, b.Tweens.ActiveCount));
        // B is stepped first, so anything wrongly registered there would have its chance to run.
        // The body counts are read after both frames.
        b.Frame(HeadlessHost.DefaultStep);
        a.Frame(HeadlessHost.DefaultStep);
        Assert.Equal((1, 0), (a.Physics.BodyCount, b.Physics.BodyCount));
        Assert.NotEqual(Vector3.Zero, go.transform.position);
        int ticks = ticker.ticks;
        // Three more frames of B must not advance a coroutine that belongs to A.
        b.AdvanceFrames(3);
        Assert.Equal(ticks, ticker.ticks);
    }

    [Fact]
    public void An_object_cannot_go_under_an_object_of_another_host()
    {
        var (_, go, _) = TwoHosts();
        var ofB = new GameObject("of B");

        // B is ambient and owns the child, yet the parent belongs to A, so the move is refused
        // instead of changing the child's host.
        var e = Assert.Throws<InvalidOperationException>(() => ofB.transform.SetParent(go.transform));
        Assert.Contains("different hosts", e.Message);
    }

    [Fact]
    public void An_object_made_while_no_host_ran_joins_the_host_of_the_object_it_is_put_under()
    {
        GameObject? made = null;
        // A new thread has no ambient host, even if this one still has one from an earlier test.
        // Join makes sure the object exists before it is used.
        var thread = new Thread(() => made = new GameObject("made elsewhere"));
        thread.Start();
        thread.Join();
        Assert.Null(made!.Host);
        var host = new HeadlessHost();
        var parent = new GameObject("parent");
        // Added before the object has a host, so joining the parent's host must bring the
        // component along for it to start and update.
        var log = made.AddComponent<Log>();

        made.transform.SetParent(parent.transform);
        host.Frame(HeadlessHost.DefaultStep);

        Assert.Same(host, made.Host);
        Assert.Equal(["awake", "start", "update"], log.calls);
    }
}
