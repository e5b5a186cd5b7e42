using System.Collections;
using System.Runtime.InteropServices;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Game.Services;

/// <summary>
/// A pool's objects in play, in the order they were handed out. Taking one out leaves a hole that later adds
/// close up, so a missile that ends mid-list costs one lookup instead of a search and a shift of the thousands
/// behind it; the order seen by a walk is the same either way.
/// </summary>
public sealed class LiveCollection : IReadOnlyCollection<GameObject>
{
    private GameObject?[] items = [];
    private int end, holes;

    // Where each object in play sits in items.
    private readonly Dictionary<GameObject, int> slots = new(ReferenceEqualityComparer.Instance);

    /// <summary>Objects in play.</summary>
    public int Count => end - holes;

    /// <summary>True when <paramref name="go"/> is in play.</summary>
    public bool Contains(GameObject go) => slots.ContainsKey(go);

    /// <summary>Makes room for <paramref name="count"/> objects, so that adding and removing never allocate below it.</summary>
    public void EnsureCapacity(int count)
    {
        slots.EnsureCapacity(count);
        // Twice the count: a full array then holds at least as many holes as objects, and closing them up pays
        // for itself. Grown by doubling, as a pool asks for one more with every copy it makes.
        if (items.Length < 2 * count) Array.Resize(ref items, Math.Max(2 * count, 2 * items.Length));
    }

    internal void Add(GameObject go)
    {
        if (end == items.Length)
        {
            if (holes > 0) Compact();
            else Array.Resize(ref items, Math.Max(8, 2 * items.Length));
        }
        // Set, not added: a RecycleAll under way may hand out one it parked earlier in its walk, and empties the
        // whole list at its end.
        slots[go] = end;
        items[end++] = go;
    }

    internal void Remove(GameObject go)
    {
        if (!slots.Remove(go, out int slot)) return;
        items[slot] = null;
        holes++;
        // A walk then never passes more holes than objects.
        if (holes > 32 && holes > Count) Compact();
    }

    internal void Clear()
    {
        Array.Clear(items, 0, end);
        slots.Clear();
        end = holes = 0;
    }

    /// <summary>The slots up to which <see cref="At"/> reads; objects added meanwhile come after.</summary>
    internal int End => end;

    /// <summary>The object in slot <paramref name="i"/>, or null for a hole.</summary>
    internal GameObject? At(int i) => items[i];

    /// <summary>Closes up the holes; until the next removal, slots then only grow at the end.</summary>
    internal void Compact()
    {
        int kept = 0;
        for (int i = 0; i < end; i++)
        {
            if (items[i] is not { } go) continue;
            if (kept != i)
            {
                items[kept] = go;
                CollectionsMarshal.GetValueRefOrNullRef(slots, go) = kept;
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

        public readonly GameObject Current => owner.items[index]!;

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
