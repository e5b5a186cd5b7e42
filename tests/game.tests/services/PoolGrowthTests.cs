using PixelSiege.Engine.Scene;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.Tests.Services;

[Collection(GameStatics.Name)]
public class PoolGrowthTests
{
    private static GameObjectCache MakePool(GameObject group)
    {
        var template = new GameObject("item");
        template.transform.SetParent(group.transform, false);
        return new GameObjectCache(template);
    }

    [Fact]
    public void Pools_grow_ahead_within_one_budget_a_frame_and_then_keep_half_their_live_count_spare()
    {
        using var t = new GameTestHost();
        var group = new GameObject("group");
        var owner = group.AddComponent<Owner>();
        var (big, small) = (MakePool(group), MakePool(group));
        PoolGrowth.Keep(owner, big, 100);
        PoolGrowth.Keep(owner, small, 50);

        // The first copies are made at once, while the level loads.
        var counts = new List<(int, int)> { (big.Count, small.Count) };
        for (int i = 0; i < 3; i++)
        {
            t.Host.Frame(1f / 60f);
            counts.Add((big.Count, small.Count));
        }

        const int b = PoolGrowth.CopiesPerFrame;
        Assert.Equal([(b, 0), (2 * b, 0), (100, 3 * b - 100), (100, 50)], counts);
        Assert.Empty(big.list);
        Assert.Equal(100, big.Spares);

        // Play takes 90: the pool makes the 35 more that keep 45 spare on the next frames, copying none itself.
        for (int i = 0; i < 90; i++) big.Create(true);
        Assert.Equal(100, big.Count);
        t.Host.Frame(1f / 60f);
        Assert.Equal(135, big.Count);
        Assert.Equal(135, PoolGrowth.Wanted(big, 100));

        // Growth belongs to its owner: switched off, it stops.
        for (int i = 0; i < 40; i++) big.Create(true);
        owner.enabled = false;
        t.Host.Frame(1f / 60f);
        Assert.Equal(135, big.Count);
    }

    public sealed class Owner : Behaviour { }
}
