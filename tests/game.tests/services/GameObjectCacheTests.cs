using PixelSiege.Engine;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.Tests.Services;

[Collection(GameStatics.Name)]
public class GameObjectCacheTests
{
    private static (GameObject group, GameObject template) MakeTemplate(float? recycleTime = null)
    {
        var group = new GameObject("group");
        var template = new GameObject("item");
        template.transform.SetParent(group.transform, false);
        if (recycleTime is { } r) template.AddComponent<GameObjectRecycle>().RecycleTime = r;
        return (group, template);
    }

    [Fact]
    public void Parked_objects_are_handed_out_oldest_first_and_parked_once()
    {
        using var t = new GameTestHost();
        var (group, template) = MakeTemplate();
        var pool = new GameObjectCache(template);
        Assert.False(template.activeSelf);

        var a = pool.Create(true)!;
        var b = pool.Create(true)!;
        Assert.True(a.activeInHierarchy);
        Assert.Same(group.transform, a.transform.parent);
        pool.Recycle(a);
        pool.Recycle(b);
        pool.Recycle(a);
        Assert.Equal([a, b], pool.cacheList);
        Assert.Empty(pool.list);
        Assert.False(a.activeSelf);

        Assert.Same(a, pool.Create(true));
        Assert.Same(b, pool.Create(true));
        Assert.Equal([a, b], pool.list);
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
        pool.Recycle(a);
        Assert.Same(group.transform, a.transform.parent);
        pool.RecycleAll();
        Assert.Same(group.transform, b.transform.parent);
        Assert.Equal([a, b], pool.cacheList);
        Assert.Empty(pool.list);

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

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var go in copies) pool.Recycle(go);
        for (int i = 0; i < copies.Length; i++) pool.Create(true)!.transform.SetParent(enemy.transform, true);
        pool.RecycleAll();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(copies.Length, pool.cacheList.Count);
    }

    [Fact]
    public void A_foreign_object_is_adopted()
    {
        using var t = new GameTestHost();
        var (group, template) = MakeTemplate();
        var pool = new GameObjectCache(template);
        var stranger = new GameObject("stranger");
        pool.Recycle(stranger);
        Assert.Same(group.transform, stranger.transform.parent);
        Assert.Same(stranger, pool.Create(false));
        Assert.False(stranger.activeSelf);
    }

    [Fact]
    public void Clear_destroys_every_copy_and_forgets_the_template()
    {
        using var t = new GameTestHost();
        var (_, template) = MakeTemplate();
        var pool = new GameObjectCache(template);
        var a = pool.Create(true)!;
        var b = pool.Create(true)!;
        pool.Recycle(b);
        pool.Clear();
        t.Host.Frame(1f / 60f);
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
        Assert.True(template.IsAlive);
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
        pool.Clear();
        Assert.Equal((1, 1), (first.Destroyed, second.Destroyed));
        Assert.Empty(pool.list);
        Assert.Empty(pool.cacheList);
    }

    public sealed class Element : Behaviour, ClassCacheTMethod
    {
        [NonSerializedField]
        public int Hidden;

        [NonSerializedField]
        public int Destroyed;

        public void Hide() => Hidden++;

        public void Destroy() => Destroyed++;
    }
}
