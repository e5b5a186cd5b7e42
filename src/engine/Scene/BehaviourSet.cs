namespace PixelSiege.Engine.Scene;

/// <summary>Behaviours that receive one kind of tick, grouped by execution order; removal during a pass is safe.</summary>
internal sealed class BehaviourSet(int kind)
{
    private readonly List<int> orders = [];
    private readonly List<List<Behaviour?>> groups = [];

    public void Add(Behaviour b, int order)
    {
        if (b.slots[kind] >= 0) return;
        int gi = orders.BinarySearch(order);
        if (gi < 0)
        {
            gi = ~gi;
            orders.Insert(gi, order);
            groups.Insert(gi, []);
        }
        var g = groups[gi];
        b.slots[kind] = g.Count;
        g.Add(b);
    }

    public void Remove(Behaviour b)
    {
        int slot = b.slots[kind];
        if (slot < 0) return;
        int gi = orders.BinarySearch(LifecycleManager.OrderOf(b.GetType()));
        groups[gi][slot] = null;
        b.slots[kind] = -1;
    }

    public void Run(Action<Behaviour> call)
    {
        for (int gi = 0; gi < groups.Count; gi++)
        {
            var g = groups[gi];
            // The holes removals left are closed up in the same walk, each behaviour moving down as it is reached,
            // so the order is kept and nothing walks the list a second time. Removals during the walk leave holes
            // for the next; behaviours added meanwhile join the end and are reached in this one.
            int kept = 0;
            for (int i = 0; i < g.Count; i++)
            {
                var b = g[i];
                if (b is null) continue;
                if (kept != i)
                {
                    g[kept] = b;
                    g[i] = null;
                    b.slots[kind] = kept;
                }
                kept++;
                call(b);
            }
            g.RemoveRange(kept, g.Count - kept);
        }
    }
}
