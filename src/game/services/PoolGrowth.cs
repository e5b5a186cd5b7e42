using System.Collections;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Game.Services;

/// <summary>
/// Grows pools ahead of play, a few copies a frame, so that no frame in a fight makes hundreds of copies at once.
/// An owner calls <see cref="Keep"/> once for its pool, when the level loads: from then on, for as long as the
/// owner is on, the pool is grown towards the count it was given and then keeps half as many again as it has
/// live, so a fight that outgrows the count finds the next copies made ahead as well. All pools together make
/// at most <see cref="CopiesPerFrame"/> copies a frame. A pool that play still outruns makes its copies in
/// <see cref="GameObjectCache.Create"/> as before.
/// </summary>
public static class PoolGrowth
{
    /// <summary>Copies made ahead per frame across all pools: well under a millisecond of copying.</summary>
    public const int CopiesPerFrame = 48;

    private static int frame = -1, made;

    static PoolGrowth() => StaticState.Register(static () => (frame, made) = (-1, 0));

    /// <summary>
    /// Grows <paramref name="pool"/> to <paramref name="count"/> objects and then keeps it half as large again as
    /// its live list, from this frame on, while <paramref name="owner"/> is on.
    /// </summary>
    public static void Keep(Behaviour owner, GameObjectCache pool, int count) => owner.StartCoroutine(Growing(pool, count));

    /// <summary>The number of objects <paramref name="pool"/> is grown towards, given its count ahead.</summary>
    public static int Wanted(GameObjectCache pool, int count) => Math.Max(count, pool.list.Count + pool.list.Count / 2);

    private static IEnumerator Growing(GameObjectCache pool, int count)
    {
        while (true)
        {
            if (Time.frameCount != frame) (frame, made) = (Time.frameCount, 0);
            int wanted = Wanted(pool, count);
            if (made < CopiesPerFrame && pool.Count < wanted) made += pool.Grow(wanted, CopiesPerFrame - made);
            yield return null;
        }
    }
}
