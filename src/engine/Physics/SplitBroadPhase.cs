using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace PixelSiege.Engine.Physics;

/// <summary>
/// Aether's broad phase with static fixtures kept in their own trees. Static–static pairs never make a contact,
/// so a moved static proxy only looks among the moving ones: building or scaling a figure of 1,600 packed cubes
/// costs a query of the few hundred movers per cube instead of a pair with every neighbouring cube.
/// Static circles and boxes (the ones the bridge also holds in its static grid) have a tree of their own, and
/// projectile circles never pair with them: the bridge tests those overlaps itself.
/// Proxy ids are slots that point into one tree or another.
/// </summary>
internal sealed class SplitBroadPhase : IBroadPhase
{
    private const int StaticTree = 0, GridTree = 1, MoverTree = 2;

    private readonly DynamicTree<FixtureProxy>[] trees = [new(), new(), new()];
    private int[] slotTree = new int[256];
    private int[] slotNode = new int[256];
    private int[] freeSlots = new int[256];
    private int freeCount;
    private int slotCount;
    private int proxyCount;
    private int[] moved = new int[128];
    private int movedCount;
    private long[] pairs = new long[256];
    private int pairCount;
    private int queryingSlot;
    private readonly BroadPhaseQueryCallback[] pairCallbacks;
    private readonly BroadPhaseQueryCallback[] userQueryCallbacks;
    private readonly BroadPhaseRayCastCallback[] userRayCallbacks;
    private BroadPhaseQueryCallback? userQuery;
    private BroadPhaseRayCastCallback? userRay;
    private bool queryGoesOn;
    private bool skipProjectiles;
    private float rayMax;

    public SplitBroadPhase()
    {
        // Cached once: queries run every step and must not allocate.
        pairCallbacks = new BroadPhaseQueryCallback[trees.Length];
        userQueryCallbacks = new BroadPhaseQueryCallback[trees.Length];
        userRayCallbacks = new BroadPhaseRayCastCallback[trees.Length];
        for (int t = 0; t < trees.Length; t++)
        {
            var tree = trees[t];
            int index = t;
            pairCallbacks[t] = node => AddPair(index, node);
            userQueryCallbacks[t] = node => queryGoesOn = userQuery!(tree.GetUserData(node).ProxyId);
            userRayCallbacks[t] = (ref RayCastInput input, int node) =>
            {
                float value = userRay!(ref input, tree.GetUserData(node).ProxyId);
                if (value >= 0f && value < rayMax) rayMax = value;
                return value;
            };
        }
    }

    public int ProxyCount => proxyCount;

    public int AddProxy(ref AABB aabb)
    {
        // The fixture is only known at SetProxy; until then the proxy waits among the movers.
        int slot;
        if (freeCount > 0)
        {
            slot = freeSlots[--freeCount];
        }
        else
        {
            if (slotCount == slotTree.Length)
            {
                Array.Resize(ref slotTree, slotCount * 2);
                Array.Resize(ref slotNode, slotCount * 2);
            }
            slot = slotCount++;
        }
        slotTree[slot] = MoverTree;
        slotNode[slot] = trees[MoverTree].AddProxy(ref aabb);
        proxyCount++;
        BufferMove(slot);
        return slot;
    }

    public void RemoveProxy(int proxyId)
    {
        UnBufferMove(proxyId);
        trees[slotTree[proxyId]].RemoveProxy(slotNode[proxyId]);
        slotNode[proxyId] = -1;
        if (freeCount == freeSlots.Length) Array.Resize(ref freeSlots, freeCount * 2);
        freeSlots[freeCount++] = proxyId;
        proxyCount--;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, Vector2 displacement)
    {
        if (trees[slotTree[proxyId]].MoveProxy(slotNode[proxyId], ref aabb, displacement)) BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        int want = TreeOf(proxy);
        if (slotTree[proxyId] != want)
        {
            trees[slotTree[proxyId]].RemoveProxy(slotNode[proxyId]);
            slotTree[proxyId] = want;
            slotNode[proxyId] = trees[want].AddProxy(ref proxy.AABB);
        }
        trees[want].SetUserData(slotNode[proxyId], proxy);
    }

    public FixtureProxy GetProxy(int proxyId) => trees[slotTree[proxyId]].GetUserData(slotNode[proxyId]);

    public void GetFatAABB(int proxyId, out AABB aabb) => trees[slotTree[proxyId]].GetFatAABB(slotNode[proxyId], out aabb);

    public bool TestOverlap(int proxyIdA, int proxyIdB)
    {
        GetFatAABB(proxyIdA, out var a);
        GetFatAABB(proxyIdB, out var b);
        return AABB.TestOverlap(ref a, ref b);
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        pairCount = 0;
        for (int i = 0; i < movedCount; i++)
        {
            int slot = moved[i];
            if (slot < 0) continue;
            queryingSlot = slot;
            // A body that changed type touches its proxies, and a new proxy only gets its fixture after it is added:
            // move them to the matching tree.
            var stored = GetProxy(slot);
            if (stored.Fixture is { } f && slotTree[slot] != TreeOf(stored))
                SetProxy(slot, ref f.Proxies[stored.ChildIndex]);
            GetFatAABB(slot, out var fat);
            int tree = slotTree[slot];
            if (tree == MoverTree)
            {
                trees[StaticTree].Query(pairCallbacks[StaticTree], ref fat);
                if (!IsProjectileCircle(stored)) trees[GridTree].Query(pairCallbacks[GridTree], ref fat);
            }
            skipProjectiles = tree == GridTree;
            trees[MoverTree].Query(pairCallbacks[MoverTree], ref fat);
            skipProjectiles = false;
        }
        movedCount = 0;
        Array.Sort(pairs, 0, pairCount);
        for (int i = 0; i < pairCount; i++)
        {
            long key = pairs[i];
            // A pair of two moved proxies is found from both sides.
            if (i > 0 && key == pairs[i - 1]) continue;
            callback((int)(key >> 32), (int)key);
        }
    }

    /// <summary>Reports the moving fixtures whose fat boxes overlap <paramref name="aabb"/> (statics skipped).</summary>
    public void QueryMovers(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        var saved = userQuery;
        userQuery = callback;
        trees[MoverTree].Query(userQueryCallbacks[MoverTree], ref aabb);
        userQuery = saved;
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        var saved = userQuery;
        bool savedGo = queryGoesOn;
        userQuery = callback;
        queryGoesOn = true;
        // The caller may end the query in any tree.
        for (int t = 0; t < trees.Length && queryGoesOn; t++) trees[t].Query(userQueryCallbacks[t], ref aabb);
        userQuery = saved;
        queryGoesOn = savedGo;
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        var saved = userRay;
        float savedMax = rayMax;
        userRay = callback;
        rayMax = input.MaxFraction;
        // Carry the clipped length (or the caller's stop, 0) from tree to tree.
        var rest = input;
        for (int t = 0; t < trees.Length && rayMax > 0f; t++)
        {
            rest.MaxFraction = rayMax;
            trees[t].RayCast(userRayCallbacks[t], ref rest);
        }
        userRay = saved;
        rayMax = savedMax;
    }

    public void ShiftOrigin(Vector2 newOrigin)
    {
        foreach (var tree in trees) tree.ShiftOrigin(newOrigin);
    }

    private static int TreeOf(in FixtureProxy proxy)
    {
        if (proxy.Fixture?.Body?.BodyType != BodyType.Static) return MoverTree;
        return proxy.Fixture.Tag is ColliderRecord { GridIndex: >= 0 } ? GridTree : StaticTree;
    }

    private static bool IsProjectileCircle(in FixtureProxy proxy) => proxy.Fixture?.Tag is ColliderRecord { IsProjectileCircle: true };

    private bool AddPair(int tree, int node)
    {
        var proxy = trees[tree].GetUserData(node);
        int other = proxy.ProxyId;
        if (other == queryingSlot || (skipProjectiles && IsProjectileCircle(proxy))) return true;
        if (pairCount == pairs.Length) Array.Resize(ref pairs, pairCount * 2);
        int a = Math.Min(other, queryingSlot), b = Math.Max(other, queryingSlot);
        pairs[pairCount++] = ((long)a << 32) | (uint)b;
        return true;
    }

    private void BufferMove(int slot)
    {
        if (movedCount == moved.Length) Array.Resize(ref moved, movedCount * 2);
        moved[movedCount++] = slot;
    }

    private void UnBufferMove(int slot)
    {
        for (int i = 0; i < movedCount; i++)
        {
            if (moved[i] == slot) moved[i] = -1;
        }
    }
}
