using NVec2 = System.Numerics.Vector2;

namespace PixelSiege.Engine.Physics;

/// <summary>
/// Static circles and boxes in a spatial hash of square cells, for the projectile circles the bridge tests
/// itself. Entries are kept up to date one by one (a figure of cubes is added in a burst, loses cubes one at a time
/// and scales in from nothing), and a query reuses the caller's list, so steady play allocates nothing.
/// </summary>
internal sealed class StaticGrid
{
    private const float CellSize = 0.25f;
    private const int BucketMask = 8191;
    /// <summary>Shapes over more cells than this sit in one list that every query tests (a floor, a wall).</summary>
    private const int MaxCells = 256;

    private struct Entry
    {
        public ColliderRecord? Collider;
        public NVec2 Centre;
        public NVec2 Half;
        public float Cos, Sin;
        public bool IsCircle;
        public NVec2 Lo, Hi;
        /// <summary>Cell range; X0 &gt; X1 when the entry is in no cell.</summary>
        public int X0, Y0, X1, Y1;
        public bool Large;
        public int Stamp;
    }

    private readonly List<int>?[] buckets = new List<int>?[BucketMask + 1];
    private readonly List<int> large = [];
    private Entry[] entries = new Entry[256];
    private int[] free = new int[64];
    private int freeCount;
    private int used;
    private int stamp;

    /// <summary>Number of colliders held.</summary>
    public int Count { get; private set; }

    /// <summary>Adds <paramref name="c"/> or moves it to its place at <paramref name="scale"/>, when it is of a kind the grid holds.</summary>
    public void Place(ColliderRecord c, NVec2 position, float angle, NVec2 scale)
    {
        if (c.Collider.TryGetGridShape(scale, out var shape)) Set(c, position, angle, shape);
    }

    /// <summary>Adds <paramref name="c"/> or moves it to its new place and shape (body at <paramref name="position"/>, turned by <paramref name="angle"/>).</summary>
    private void Set(ColliderRecord c, NVec2 position, float angle, GridShape shape)
    {
        if (c.GridIndex < 0)
        {
            c.GridIndex = NewEntry();
            ref var fresh = ref entries[c.GridIndex];
            fresh.Collider = c;
            fresh.X0 = 1;
            fresh.X1 = 0;
            Count++;
        }
        int id = c.GridIndex;
        ref var e = ref entries[id];
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        e.Centre = position + new NVec2(cos * shape.Centre.X - sin * shape.Centre.Y, sin * shape.Centre.X + cos * shape.Centre.Y);
        e.Half = shape.Half;
        e.Cos = cos;
        e.Sin = sin;
        e.IsCircle = shape.IsCircle;
        var reach = shape.IsCircle
            ? shape.Half
            : new NVec2(MathF.Abs(cos) * shape.Half.X + MathF.Abs(sin) * shape.Half.Y, MathF.Abs(sin) * shape.Half.X + MathF.Abs(cos) * shape.Half.Y);
        e.Lo = e.Centre - reach;
        e.Hi = e.Centre + reach;
        int x0 = 1, y0 = 0, x1 = 0, y1 = 0;
        if (!shape.IsEmpty) (x0, y0, x1, y1) = (Cell(e.Lo.X), Cell(e.Lo.Y), Cell(e.Hi.X), Cell(e.Hi.Y));
        bool isLarge = x0 <= x1 && (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCells;
        if (x0 == e.X0 && y0 == e.Y0 && x1 == e.X1 && y1 == e.Y1 && isLarge == e.Large) return;
        Unlink(id);
        (e.X0, e.Y0, e.X1, e.Y1, e.Large) = (x0, y0, x1, y1, isLarge);
        Link(id);
    }

    /// <summary>Takes <paramref name="c"/> out of the grid.</summary>
    public void Remove(ColliderRecord c)
    {
        int id = c.GridIndex;
        if (id < 0) return;
        Unlink(id);
        entries[id] = default;
        c.GridIndex = -1;
        if (freeCount == free.Length) Array.Resize(ref free, freeCount * 2);
        free[freeCount++] = id;
        Count--;
    }

    /// <summary>Fills <paramref name="hits"/> with every held shape the circle overlaps (touching counts).</summary>
    public void Query(NVec2 centre, float radius, List<GridHit> hits)
    {
        hits.Clear();
        stamp++;
        var lo = centre - new NVec2(radius);
        var hi = centre + new NVec2(radius);
        for (int i = 0; i < large.Count; i++) Test(large[i], centre, radius, lo, hi, hits);
        int x0 = Cell(lo.X), y0 = Cell(lo.Y), x1 = Cell(hi.X), y1 = Cell(hi.Y);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > buckets.Length)
        {
            // A circle wider than the whole hash: every entry is cheaper to test than every cell.
            for (int id = 0; id < used; id++)
            {
                if (entries[id].Collider is not null) Test(id, centre, radius, lo, hi, hits);
            }
            return;
        }
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (buckets[Bucket(x, y)] is not { } list) continue;
                for (int i = 0; i < list.Count; i++) Test(list[i], centre, radius, lo, hi, hits);
            }
        }
    }

    private void Test(int id, NVec2 centre, float radius, NVec2 lo, NVec2 hi, List<GridHit> hits)
    {
        ref var e = ref entries[id];
        if (e.Stamp == stamp) return;
        e.Stamp = stamp;
        if (e.Hi.X < lo.X || e.Lo.X > hi.X || e.Hi.Y < lo.Y || e.Lo.Y > hi.Y) return;
        var d = centre - e.Centre;
        NVec2 point, normal;
        if (e.IsCircle)
        {
            float r = e.Half.X;
            float dist2 = d.LengthSquared();
            if (dist2 > (r + radius) * (r + radius)) return;
            float dist = MathF.Sqrt(dist2);
            normal = dist > 0f ? d / dist : NVec2.UnitY;
            point = dist <= r ? centre : e.Centre + normal * r;
        }
        else
        {
            // In the box's frame: the nearest point of the box is the centre clamped to it.
            var local = new NVec2(e.Cos * d.X + e.Sin * d.Y, -e.Sin * d.X + e.Cos * d.Y);
            var clamped = NVec2.Clamp(local, -e.Half, e.Half);
            var off = local - clamped;
            float dist2 = off.LengthSquared();
            if (dist2 > radius * radius) return;
            NVec2 n;
            if (dist2 > 0f)
            {
                n = off / MathF.Sqrt(dist2);
            }
            else
            {
                // The centre is inside: push out along the nearer side.
                float px = e.Half.X - MathF.Abs(local.X), py = e.Half.Y - MathF.Abs(local.Y);
                n = px < py ? new NVec2(local.X < 0f ? -1f : 1f, 0f) : new NVec2(0f, local.Y < 0f ? -1f : 1f);
            }
            point = e.Centre + new NVec2(e.Cos * clamped.X - e.Sin * clamped.Y, e.Sin * clamped.X + e.Cos * clamped.Y);
            normal = new NVec2(e.Cos * n.X - e.Sin * n.Y, e.Sin * n.X + e.Cos * n.Y);
        }
        hits.Add(new GridHit { Collider = e.Collider!, Point = point, Normal = normal });
    }

    private int NewEntry()
    {
        if (freeCount > 0) return free[--freeCount];
        if (used == entries.Length) Array.Resize(ref entries, used * 2);
        return used++;
    }

    private void Link(int id)
    {
        ref var e = ref entries[id];
        if (e.X0 > e.X1) return;
        if (e.Large)
        {
            large.Add(id);
            return;
        }
        for (int y = e.Y0; y <= e.Y1; y++)
        {
            for (int x = e.X0; x <= e.X1; x++) (buckets[Bucket(x, y)] ??= []).Add(id);
        }
    }

    private void Unlink(int id)
    {
        ref var e = ref entries[id];
        if (e.X0 > e.X1) return;
        if (e.Large)
        {
            large.Remove(id);
            return;
        }
        for (int y = e.Y0; y <= e.Y1; y++)
        {
            for (int x = e.X0; x <= e.X1; x++)
            {
                var list = buckets[Bucket(x, y)]!;
                int at = list.IndexOf(id);
                list[at] = list[^1];
                list.RemoveAt(list.Count - 1);
            }
        }
    }

    private static int Cell(float v) => (int)MathF.Floor(v * (1f / CellSize));

    private static int Bucket(int x, int y) => unchecked((x * 73856093) ^ (y * 19349663)) & BucketMask;
}
