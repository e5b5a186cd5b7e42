/*
 * Tests the object pool GameObjectCache, with one test for ClassCache, which pools components
 * instead of objects. Most tests build a template under a group, take copies with Create(true),
 * return them with Recycle or RecycleAll, and then read the pool's two lists: list holds what is
 * in play and cacheList what was returned. The order of cacheList matters throughout, because
 * Create hands out from its front. Timed returns and destroys happen as the host runs, so the
 * tests that depend on them advance GameTestHost before asserting.
 */
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.Tests.Services;

[Collection(GameStatics.Name)]
public class GameObjectCacheTests
{
    /// <summary>
    /// With null the template gets no GameObjectRecycle at all, while zero or a negative time adds
    /// the component with a value that never sends a copy back.
    /// </summary>
    private static (GameObject group, GameObject template) MakeTemplate(float? recycleTime = null)
    {
        var group = new GameObject("group");
        var template = new GameObject("item");
        template.transform.SetParent(group.transform, false);
        if (recycleTime is { } r) template.AddComponent<GameObjectRecycle>().RecycleTime = r;
        return (group, template);
    }

    /// <summary>2,000 copies, all in play under another parent, and an object the pool never made.</summary>
    public sealed record Big(GameObjectCache Pool, GameObject[] Copies, Transform Home, GameObject Stranger)
    {
        /// <summary>
        /// Picks by index in Copies, which is creation order, so this yields copies 0, 2, 4 and so
        /// on.
        /// </summary>
        public IEnumerable<GameObject> Evens => Copies.Where((_, i) => i % 2 == 0);

        public IEnumerable<GameObject> Odds => Copies.Where((_, i) => i % 2 == 1);

        public void Park(IEnumerable<GameObject> objects)
        {
            foreach (var go in objects) Pool.Recycle(go);
        }
    }

    /// <summary>
    /// Each row holds a rule name that doubles as the failure message, an action on the pool, and
    /// the order cacheList must then have. An action must leave nothing in play, since the theory
    /// asserts that list is empty. Example: parking the evens and then all copies gives 0, 2, 4, …
    /// followed by 1, 3, 5, …, because an object keeps the place of its first return. Taking 500 of
    /// the 2,000 parked copies and clearing gives 500 to 1999, then 0 to 499.
    /// </summary>
    public static TheoryData<string, Action<Big>, Func<Big, IEnumerable<GameObject>>> PoolRules => new()
    {
        { "parked in play order come back in that order", b => b.Park(b.Copies), b => b.Copies },
        { "parked in reverse come back reversed", b => b.Park(b.Copies.Reverse()), b => b.Copies.Reverse() },
        { "a second return is ignored", b => { b.Park(b.Evens); b.Park(b.Copies); }, b => b.Evens.Concat(b.Odds) },
        { "a second return after a clear is ignored", b => { b.Pool.RecycleAll(); b.Park(b.Copies.Reverse()); b.Pool.RecycleAll(); }, b => b.Copies },
        { "a clear parks the rest after the ones already parked, in play order", b => { b.Park(b.Odds.Reverse()); b.Pool.RecycleAll(); }, b => b.Odds.Reverse().Concat(b.Evens) },
        {
            "a foreign object is adopted where it was returned",
            b => { b.Park(b.Copies[..1000]); b.Pool.Recycle(b.Stranger); b.Pool.Recycle(b.Stranger); b.Pool.RecycleAll(); },
            b => b.Copies[..1000].Append(b.Stranger).Concat(b.Copies[1000..])
        },
        {
            "objects handed out again go to the back of the queue",
            b => { b.Park(b.Copies); for (int i = 0; i < 500; i++) b.Pool.Create(true); b.Pool.RecycleAll(); },
            b => b.Copies[500..].Concat(b.Copies[..500])
        },
    };

    [Theory]
    [MemberData(nameof(PoolRules))]
    public void A_pool_of_two_thousand_parks_once_and_hands_out_the_oldest_first(
        string rule, Action<Big> park, Func<Big, IEnumerable<GameObject>> order)
    {
        using var t = new GameTestHost();
        var (group, template) = MakeTemplate();
        var pool = new GameObjectCache(template);
        var enemy = new GameObject("enemy");
        var copies = new GameObject[2000];
        for (int i = 0; i < copies.Length; i++)
        {
            copies[i] = pool.Create(true)!;
            // Moving each copy out of the group lets the parent check further down prove that
            // parking brings it back.
            copies[i].transform.SetParent(enemy.transform, true);
        }
        var big = new Big(pool, copies, group.transform, new GameObject("stranger"));

        park(big);

        var expected = order(big).ToArray();
        Assert.True(expected.SequenceEqual(pool.cacheList), rule);
        Assert.Empty(pool.list);
        Assert.All(pool.cacheList, go => Assert.True(!go.activeSelf && go.transform.parent == group.transform, rule));
        // Takes exactly as many as were parked, so each call reuses an object, and list must then
        // show the same order as the handing out.
        var handedOut = expected.Select(_ => pool.Create(true)!).ToArray();
        Assert.True(expected.SequenceEqual(handedOut), rule);
        Assert.True(expected.SequenceEqual(pool.list), rule);
        Assert.All(handedOut, go => Assert.True(go.activeInHierarchy, rule));
        // An adopted object counts as a member: this is 2,001 in the row with the stranger and
        // 2,000 in the others.
        Assert.Equal(expected.Length, pool.Count);
    }

    [Fact]
    public void Clearing_survives_objects_that_return_or_take_others_as_they_switch_off()
    {
        using var t = new GameTestHost();
        var (_, template) = MakeTemplate();
        template.AddComponent<PoolUser>();
        var pool = new GameObjectCache(template);
        var (a, b, c, d, e) = (pool.Create(true)!, pool.Create(true)!, pool.Create(true)!, pool.Create(true)!, pool.Create(true)!);
        var users = new[] { a, b, c, d, e }.Select(go => go.GetComponent<PoolUser>()!).ToArray();
        foreach (var user in users) user.pool = pool;
        // a returns one still ahead in the walk, b one already parked; d borrows the oldest parked one (a) and puts
        // it back at once, e clears the pool again and then takes the next (c) and keeps it.
        users[0].returns = c;
        users[1].returns = a;
        (users[3].takes, users[3].putsBack) = (true, true);
        (users[4].clears, users[4].takes) = (true, true);

        pool.RecycleAll();

        // Step by step: a parks and returns c, giving a, c. b parks and its return of a is
        // ignored, giving a, c, b. d parks, takes a from the front and puts it back, giving c, b,
        // d, a. e parks, its nested clear leaves that order alone, and it takes c, leaving b, d,
        // a, e. The outer clear has to notice that c is in play again and park it last.
        Assert.Equal([b, d, a, e, c], pool.cacheList);
        Assert.Empty(pool.list);
        Assert.All(pool.cacheList, go => Assert.False(go.activeSelf));
    }

    [Fact]
    public void Growing_parks_spare_copies_within_the_budget_that_are_handed_out_only_when_no_returned_one_waits()
    {
        using var t = new GameTestHost();
        var (group, template) = MakeTemplate(recycleTime: 1);
        var pool = new GameObjectCache(template);
        var (a, b) = (pool.Create(true)!, pool.Create(true)!);

        // The first argument is the total wanted and the second the most to make in one call; the
        // result is the number made. Starting from two copies in play, the pool grows to 4, then
        // to 6, and then has nothing left to do.
        Assert.Equal([2, 2, 0], new[] { pool.Grow(6, 2), pool.Grow(6, 2), pool.Grow(6, 2) });
        // Count covers copies in play as well as spares, 2 + 4 here.
        Assert.Equal((6, 4), (pool.Count, pool.Spares));
        // Spares are in neither of the lists checked here, so they are found by elimination among
        // the children of the group.
        var spares = group.transform.Children.Select(c => c.gameObject).Where(go => go != template && go != a && go != b).ToArray();
        Assert.Equal(4, spares.Length);
        Assert.All(spares, go => Assert.False(go.activeSelf));
        // A spare is parked already: returning it is ignored.
        pool.Recycle(spares[0]);
        Assert.Empty(pool.cacheList);

        pool.Recycle(b);
        pool.Recycle(a);
        var handedOut = Enumerable.Range(0, 7).Select(_ => pool.Create(true)!).ToArray();
        // Returned copies go first in the order of their return, b before a, then the four spares.
        // The seventh request finds neither and makes a new copy.
        Assert.Equal([b, a, .. spares], handedOut[..6]);
        Assert.DoesNotContain(handedOut[6], spares);
        Assert.Equal((7, 0), (pool.Count, pool.Spares));
        // The pool already holds 7, more than the 3 asked for, so the budget of 10 goes unused.
        Assert.Equal(0, pool.Grow(3, 10));
        // Spares belong to the pool like any other copy: they return themselves after their time.
        t.Host.Advance(1.5f);
        Assert.Equal(7, pool.cacheList.Count);
        // A pool without a template makes nothing and does not throw.
        Assert.Equal(0, new GameObjectCache().Grow(5, 5));

        pool.Grow(9, 2);
        // Growing from 7 to 9 added two spares as the last children of the group, so this picks
        // one that was never handed out. Clear must destroy those too, and the destroy is only
        // complete after a frame.
        var spare = group.transform.Children.Select(c => c.gameObject).Last();
        pool.Clear();
        t.Host.Frame(1f / 60f);
        Assert.False(spare.IsAlive);
    }

    [Fact]
    public void Objects_moved_elsewhere_come_back_under_the_template_parent()
    {
        using var t = new GameTestHost();
        var (group, template) = MakeTemplate();
        var pool = new GameObjectCache(template);
        var enemy = new GameObject("enemy");
        var a = pool.Create(true)!;
        var b = pool.Create(true)!;
        a.transform.SetParent(enemy.transform, true);
        b.transform.SetParent(enemy.transform, true);
        // a comes back through Recycle and b through RecycleAll, so both ways must restore the
        // parent.
        pool.Recycle(a);
        Assert.Same(group.transform, a.transform.parent);
        pool.RecycleAll();
        Assert.Same(group.transform, b.transform.parent);
        Assert.Equal([a, b], pool.cacheList);
        Assert.Empty(pool.list);

        // Clearing again with nothing in play must neither reorder the parked copies nor add them
        // twice.
        pool.RecycleAll();
        Assert.Equal([a, b], pool.cacheList);
    }

    [Fact]
    public void Once_the_copies_exist_parking_them_all_and_handing_them_out_again_allocates_nothing()
    {
        using var t = new GameTestHost();
        var (_, template) = MakeTemplate();
        var pool = new GameObjectCache(template);
        var enemy = new GameObject("enemy");
        var copies = new GameObject[300];
        // Copies are made while the earlier ones are in play elsewhere, as the enemy's cubes are.
        for (int i = 0; i < copies.Length; i++)
        {
            copies[i] = pool.Create(true)!;
            copies[i].transform.SetParent(enemy.transform, true);
        }

        // The counter covers this thread only and is read after all 300 copies exist, so the cost
        // of making them is left out. Storage the pool needs for parking must therefore be
        // reserved while copies are made, not on the first return. Keep asserts and LINQ out of
        // the measured span, since their own allocations would fail the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var go in copies) pool.Recycle(go);
        for (int i = 0; i < copies.Length; i++) pool.Create(true)!.transform.SetParent(enemy.transform, true);
        pool.RecycleAll();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(copies.Length, pool.cacheList.Count);
    }

    [Fact]
    public void Clear_destroys_every_copy_and_forgets_the_template()
    {
        using var t = new GameTestHost();
        var (_, template) = MakeTemplate();
        var pool = new GameObjectCache(template);
        var a = pool.Create(true)!;
        var b = pool.Create(true)!;
        // One copy is parked and one stays in play, so the checks below show that Clear reaches
        // both.
        pool.Recycle(b);
        pool.Clear();
        t.Host.Frame(1f / 60f);
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
        Assert.True(template.IsAlive);
        // The template object is still alive, but the pool no longer refers to it and answers
        // null, just like a pool that never had one.
        Assert.Null(pool.Create(true));
        Assert.Null(new GameObjectCache().Create(true));
    }

    [Fact]
    public void A_self_recycling_copy_returns_after_its_time_counted_from_its_latest_activation()
    {
        using var t = new GameTestHost();
        var (_, template) = MakeTemplate(recycleTime: 10);
        var pool = new GameObjectCache(template);
        Assert.True(pool.SelfRecycle);

        var a = pool.Create(true)!;
        t.Host.Advance(4f);
        pool.Recycle(a);
        Assert.Same(a, pool.Create(true));
        // Now 6.5 seconds after the second activation but 10.5 after the first, so a timer still
        // counting from the first would already have returned the copy. The next 3.6 seconds bring
        // it to 10.1, past the limit of 10.
        t.Host.Advance(6.5f);
        Assert.True(a.activeSelf);
        Assert.Contains(a, pool.list);
        t.Host.Advance(3.6f);
        Assert.False(a.activeSelf);
        Assert.Equal([a], pool.cacheList);
    }

    [Fact]
    public void A_parked_copy_never_returns_itself_late()
    {
        using var t = new GameTestHost();
        var (_, template) = MakeTemplate(recycleTime: 1);
        var pool = new GameObjectCache(template);
        var a = pool.Create(true)!;
        pool.RecycleAll();
        // Two seconds exceed the recycle time of 1, so a timer left running while parked would
        // show up as a second entry in cacheList. After the copy is taken again, half a second
        // must not be enough to return it: the parked time does not count.
        t.Host.Advance(2f);
        Assert.Equal([a], pool.cacheList);
        Assert.Same(a, pool.Create(true));
        t.Host.Advance(0.5f);
        Assert.True(a.activeSelf);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Copies_with_no_recycle_time_stay_out(float recycleTime)
    {
        using var t = new GameTestHost();
        var (_, template) = MakeTemplate(recycleTime);
        var pool = new GameObjectCache(template);
        var a = pool.Create(true)!;
        t.Host.Advance(20f);
        Assert.True(a.activeSelf);
        Assert.Empty(pool.cacheList);
    }

    [Fact]
    public void The_class_pool_hides_parks_and_reuses_elements()
    {
        using var t = new GameTestHost();
        var source = new GameObject("source");
        source.AddComponent<Element>();
        var pool = new ClassCache<Element>();
        var first = pool.Create(source);
        pool.Recycle(first);
        Assert.Equal(1, first.Hidden);
        Assert.Same(first, pool.Create(source));
        var second = pool.Create(source);
        pool.Recycle(second);
        // Here first is in play and second is parked, so one Destroy each shows that Clear covers
        // both lists and calls no element twice.
        pool.Clear();
        Assert.Equal((1, 1), (first.Destroyed, second.Destroyed));
        Assert.Empty(pool.list);
        Assert.Empty(pool.cacheList);
    }

    /// <summary>
    /// Counts the calls the pool makes, so that a test can tell one call from a repeated one.
    /// </summary>
    public sealed class Element : Behaviour, ClassCacheTMethod
    {
        [NonSerializedField]
        public int Hidden;

        [NonSerializedField]
        public int Destroyed;

        public void Hide() => Hidden++;

        public void Destroy() => Destroyed++;
    }

    /// <summary>
    /// Calls back into the pool from its own OnDisable, to test that the pool copes with being
    /// changed while it is switching objects off. Without a pool set it does nothing.
    /// </summary>
    public sealed class PoolUser : Behaviour
    {
        [NonSerializedField]
        public GameObjectCache? pool;

        [NonSerializedField]
        public GameObject? returns;

        [NonSerializedField]
        public bool clears, takes, putsBack;

        /// <summary>
        /// Runs while the pool is parking this object, so each call here re-enters it. The order is
        /// fixed as return, clear, take: the clearing test relies on e clearing before it takes c.
        /// </summary>
        protected override void OnDisable()
        {
            if (returns is not null) pool?.Recycle(returns);
            if (clears) pool?.RecycleAll();
            if (!takes || pool is null) return;
            // Reset before the pool is called, so that a later OnDisable of this component does
            // not take another object.
            takes = false;
            var taken = pool.Create(true)!;
            if (putsBack) pool.Recycle(taken);
        }
    }
}
