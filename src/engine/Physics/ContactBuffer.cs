using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using NVec2 = System.Numerics.Vector2;

namespace PixelSiege.Engine.Physics;

/// <summary>
/// The step's touching contacts, from Aether and from the static grid, in one reused array; sorted by pair (the
/// two serials, lower first) and, within a pair, in the order they were found.
/// </summary>
internal sealed class ContactBuffer
{
    private static readonly Comparison<ContactRecord> ByPair = static (x, y) =>
    {
        int c = x.Key.CompareTo(y.Key);
        return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
    };

    private ContactRecord[] records = new ContactRecord[256];

    public int Count { get; private set; }

    public ref ContactRecord this[int index] => ref records[index];

    /// <summary>Adds Aether's touching contacts between colliders, but for those the grid reports.</summary>
    public void CollectAether(World world)
    {
        var head = world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is not ColliderRecord ca || c.FixtureB.Tag is not ColliderRecord cb) continue;
            // Made before the collider became a projectile circle: the grid reports this pair now.
            if ((ca.IsProjectileCircle && cb.GridIndex >= 0) || (cb.IsProjectileCircle && ca.GridIndex >= 0)) continue;
            c.GetWorldManifold(out var n, out FixedArray2<Vector2> pts);
            bool swap = ca.Serial > cb.Serial;
            ref var r = ref Add(swap ? cb : ca, swap ? ca : cb);
            r.Normal = swap ? new NVec2(-n.X, -n.Y) : new NVec2(n.X, n.Y);
            r.PointCount = c.Manifold.PointCount;
            r.P0 = new NVec2(pts[0].X, pts[0].Y);
            r.P1 = new NVec2(pts[1].X, pts[1].Y);
        }
    }

    /// <summary>A new record for the pair; <paramref name="a"/> must have the lower serial.</summary>
    public ref ContactRecord Add(ColliderRecord a, ColliderRecord b)
    {
        if (Count == records.Length) Array.Resize(ref records, records.Length * 2);
        ref var r = ref records[Count];
        r.A = a;
        r.B = b;
        r.Key = ((long)a.Serial << 32) | (uint)b.Serial;
        r.Sequence = Count++;
        return ref r;
    }

    public void Sort() => records.AsSpan(0, Count).Sort(ByPair);

    /// <summary>Empties the buffer and lets go of the colliders until the next step.</summary>
    public void Clear()
    {
        Array.Clear(records, 0, Count);
        Count = 0;
    }
}
