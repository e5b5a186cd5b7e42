using PixelSiege.Engine.Scene;

namespace PixelSiege.Game.Services;

/// <summary>
/// A pool's marks on an object it owns: whether it is parked, and where it stands among the pool's objects in play.
/// Kept on the object itself, so a pool of thousands needs no table beside it (each growth of such a table was an
/// allocation on the large-object heap, and enough of them cost a full collection while the pools grew).
/// </summary>
public sealed class PoolSlot : Component
{
    internal GameObjectCache? pool;
    internal bool parked;

    // Index in the pool's list of objects in play, −1 when not in play.
    internal int slot = -1;

    /// <summary>The marks <paramref name="pool"/> keeps on <paramref name="go"/>, made the first time it asks.</summary>
    internal static PoolSlot Of(GameObject go, GameObjectCache pool)
    {
        var marks = go.GetComponent<PoolSlot>() ?? go.AddComponent<PoolSlot>();
        if (marks.pool != pool)
        {
            // A copy of a pooled object, or an object another pool owned: it starts out here as a new one.
            marks.pool = pool;
            marks.parked = false;
            marks.slot = -1;
        }
        return marks;
    }
}
