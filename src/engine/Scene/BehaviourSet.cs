namespace PixelSiege.Engine.Scene;

/// <summary>Behaviours that receive one kind of tick, grouped by execution order; removal during a pass is safe.</summary>
internal sealed class BehaviourSet(int kind)
{
    private readonly List<int> orders = [];
    private readonly List<List<Behaviour?>> groups = [];
    private int holes;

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
        holes++;
    }

    public void Run(Action<Behaviour> call)
    {
        for (int gi = 0; gi < groups.Count; gi++)
        {
            var g = groups[gi];
            for (int i = 0; i < g.Count; i++)
            {
                var b = g[i];
                if (b is not null) call(b);
            }
        }
        if (holes > 0) Compact();
    }

    private void Compact()
    {
        foreach (var g in groups)
        {
            int kept = 0;
            for (int i = 0; i < g.Count; i++)
            {
                var b = g[i];
                if (b is null) continue;
                b.slots[kind] = kept;
                g[kept++] = b;
            }
            g.RemoveRange(kept, g.Count - kept);
        }
        holes = 0;
    }
}
