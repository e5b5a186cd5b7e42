using PixelSiege.Engine.Scene;

namespace PixelSiege.Game.Services;

/// <summary>
/// A pool of copies of one template object that sits switched off in the scene. Parked objects are
/// switched off under the template's parent and handed out again oldest first.
/// </summary>
public sealed class GameObjectCache
{
    public readonly LiveCollection list = new();
    public readonly Queue<GameObject> cacheList = new();
    public GameObject? temp;
    public bool SelfRecycle;

    // Copies made ahead by Grow and never handed out yet. Kept apart from cacheList so that returned objects are
    // reused exactly as they would be without them; a spare stands in for the copy Create would otherwise make.
    private readonly Queue<GameObject> spares = new();

    // Set while RecycleAll walks the list, so an OnDisable that returns or takes objects meanwhile cannot pull
    // the list from under the walk.
    private bool recyclingAll;

    public GameObjectCache() { }

    public GameObjectCache(GameObject go) => SetTemp(go);

    /// <summary>Objects the pool owns, live and parked.</summary>
    public int Count => list.Count + cacheList.Count + spares.Count;

    /// <summary>Copies made ahead by <see cref="Grow"/> that have not been handed out yet.</summary>
    public int Spares => spares.Count;

    public void SetTemp(GameObject go)
    {
        temp = go;
        go.SetActive(false);
        SelfRecycle = go.GetComponent<GameObjectRecycle>() is not null;
    }

    /// <summary>
    /// A returned object (oldest first), else a copy made ahead, else a new copy; switched on when
    /// <paramref name="SelfActive"/>. Null without a template.
    /// </summary>
    public GameObject? Create(bool SelfActive)
    {
        if (temp is null) return null;
        GameObject go;
        if (cacheList.TryDequeue(out var returned) || spares.TryDequeue(out returned))
        {
            go = returned;
        }
        else
        {
            go = Copy(temp);
        }
        // Whether an object is parked is marked on it, so that "is it parked?" is no walk of the queue: a clear
        // parks a thousand missiles at once.
        var marks = PoolSlot.Of(go, this);
        marks.parked = false;
        if (SelfActive) go.SetActive(true);
        list.Add(marks);
        return go;
    }

    /// <summary>
    /// Makes new copies until the pool owns <paramref name="count"/> objects, at most <paramref name="budget"/> of
    /// them in this call, and parks them as spares, handed out in the order made once no returned object is
    /// waiting; returns how many it made. Lets a level grow its pools before play.
    /// </summary>
    public int Grow(int count, int budget)
    {
        if (temp is null) return 0;
        int made = 0;
        while (made < budget && Count < count)
        {
            var go = Copy(temp);
            PoolSlot.Of(go, this).parked = true;
            spares.Enqueue(go);
            made++;
        }
        return made;
    }

    public void Recycle(GameObject go)
    {
        var marks = PoolSlot.Of(go, this);
        if (marks.parked) return;
        marks.parked = true;
        var home = temp?.transform.parent;
        if (go.transform.parent != home) go.transform.SetParent(home, true);
        go.SetActive(false);
        // During RecycleAll the list is emptied at the end of the walk.
        if (!recyclingAll) list.Remove(marks);
        cacheList.Enqueue(go);
    }

    public void RecycleAll()
    {
        // A nested call (from an OnDisable) leaves the work to the walk under way, which reaches the list's end.
        if (recyclingAll) return;
        recyclingAll = true;
        try
        {
            var home = temp?.transform.parent;
            // No holes, and none made during the walk: objects an OnDisable takes from the pool meanwhile join
            // the end, and are parked as well.
            list.Compact();
            for (int i = 0; i < list.End; i++)
            {
                var go = list.At(i)!;
                var marks = PoolSlot.Of(go, this);
                if (marks.parked) continue;
                marks.parked = true;
                cacheList.Enqueue(go);
                go.transform.SetParent(home, true);
                go.SetActive(false);
            }
            list.Clear();
        }
        finally
        {
            recyclingAll = false;
        }
    }

    /// <summary>Destroys every object of the pool and forgets the template (which stays in the scene).</summary>
    public void Clear()
    {
        foreach (var go in list) GameObject.Destroy(go);
        list.Clear();
        foreach (var go in cacheList) GameObject.Destroy(go);
        cacheList.Clear();
        foreach (var go in spares) GameObject.Destroy(go);
        spares.Clear();
        temp = null;
    }

    private GameObject Copy(GameObject template)
    {
        // A copy made under the template's parent keeps the template's world placement.
        var go = GameObject.Instantiate(template, template.transform.parent, worldPositionStays: false);
        if (SelfRecycle) go.GetComponent<GameObjectRecycle>()?.SetCache(this);
        // Room for every copy among the live ones, the parked ones and under the parent they are parked in, now,
        // so handing out and parking never grow them later in play.
        int copies = Count + 1;
        list.EnsureCapacity(copies);
        cacheList.EnsureCapacity(copies);
        if (template.transform.parent is { } home) home.EnsureChildCapacity(home.childCount + copies);
        return go;
    }
}
