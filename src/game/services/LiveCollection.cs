using System.Collections;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Game.Services;

/// <summary>
/// A pool's objects in play, in the order they were handed out. Taking one out leaves a hole that later adds
/// close up, so a missile that ends mid-list costs one look at its <see cref="PoolSlot"/> instead of a search and a
/// shift of the thousands behind it; the order seen by a walk is the same either way.
/// </summary>
public sealed class LiveCollection : IReadOnlyCollection<GameObject>
{
    private PoolSlot?[] items = [];
    private int end, holes;

    /// <summary>Objects in play.</summary>
    public int Count => end - holes;

    /// <summary>True when <paramref name="go"/> is in play.</summary>
    public bool Contains(GameObject go) =>
        go.GetComponent<PoolSlot>() is { slot: >= 0 } marks && marks.slot < end && items[marks.slot] == marks;

    /// <summary>Makes room for <paramref name="count"/> objects, so that adding and removing never allocate below it.</summary>
    public void EnsureCapacity(int count)
    {
        // A quarter more than the count: a full array then holds a hole for every four objects the pool owns, so closing
        // them up pays for itself, and the array of the largest pool stays off the large-object heap. Grown a quarter
        // at a time, as a pool asks for one more with every copy it makes.
        int room = count + count / 4;
        if (items.Length < room) Array.Resize(ref items, Math.Max(room, items.Length + items.Length / 4));
    }

    internal void Add(PoolSlot marks)
    {
        if (end == items.Length)
        {
            if (holes > 0) Compact();
            else Array.Resize(ref items, Math.Max(8, 2 * items.Length));
        }
        // A RecycleAll under way may hand out one it parked earlier in its walk; it then stands here twice until the
        // walk empties the whole list at its end.
        marks.slot = end;
        items[end++] = marks;
    }

    internal void Remove(PoolSlot marks)
    {
        int slot = marks.slot;
        if (slot < 0) return;
        marks.slot = -1;
        items[slot] = null;
        holes++;
        // A walk then never passes more holes than objects.
        if (holes > 32 && holes > Count) Compact();
    }

    internal void Clear()
    {
        for (int i = 0; i < end; i++)
        {
            if (items[i] is { } marks) marks.slot = -1;
        }
        Array.Clear(items, 0, end);
        end = holes = 0;
    }

    /// <summary>The slots up to which <see cref="At"/> reads; objects added meanwhile come after.</summary>
    internal int End => end;

    /// <summary>The object in slot <paramref name="i"/>, or null for a hole.</summary>
    internal GameObject? At(int i) => items[i]?.gameObject;

    /// <summary>Closes up the holes; until the next removal, slots then only grow at the end.</summary>
    internal void Compact()
    {
        int kept = 0;
        for (int i = 0; i < end; i++)
        {
            if (items[i] is not { } marks) continue;
            if (kept != i)
            {
                items[kept] = marks;
                marks.slot = kept;
            }
            kept++;
        }
        Array.Clear(items, kept, end - kept);
        end = kept;
        holes = 0;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<GameObject> IEnumerable<GameObject>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the objects in play in order, without allocating.</summary>
    public struct Enumerator(LiveCollection owner) : IEnumerator<GameObject>
    {
        private int index = -1;

        public readonly GameObject Current => owner.items[index]!.gameObject;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++index < owner.end)
            {
                if (owner.items[index] is not null) return true;
            }
            return false;
        }

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
