using PixelSiege.Engine;

namespace PixelSiege.Game.Services;

/// <summary>
/// A pool of copies of one template object that sits switched off in the scene. Parked objects are
/// switched off under the template's parent and handed out again oldest first.
/// </summary>
public sealed class GameObjectCache
{
    public readonly List<GameObject> list = [];
    public readonly Queue<GameObject> cacheList = new();
    public GameObject? temp;
    public bool SelfRecycle;

    public GameObjectCache() { }

    public GameObjectCache(GameObject go) => SetTemp(go);

    public void SetTemp(GameObject go)
    {
        temp = go;
        go.SetActive(false);
        SelfRecycle = go.GetComponent<GameObjectRecycle>() is not null;
    }

    /// <summary>A parked object (oldest first) or a new copy; switched on when <paramref name="SelfActive"/>. Null without a template.</summary>
    public GameObject? Create(bool SelfActive)
    {
        if (temp is null) return null;
        GameObject go;
        if (cacheList.Count > 0)
        {
            go = cacheList.Dequeue();
        }
        else
        {
            // A copy made under the template's parent keeps the template's world placement.
            go = GameObject.Instantiate(temp, temp.transform.parent, worldPositionStays: false);
            if (SelfRecycle) go.GetComponent<GameObjectRecycle>()?.SetCache(this);
            // Room for every copy among the parked ones and under the parent they are parked in, now, so parking
            // never grows them later in play (the list of live ones grows here anyway).
            int copies = list.Count + cacheList.Count + 1;
            cacheList.EnsureCapacity(copies);
            if (temp.transform.parent is { } home) home.EnsureChildCapacity(home.childCount + copies);
        }
        if (SelfActive) go.SetActive(true);
        list.Add(go);
        return go;
    }

    public void Recycle(GameObject go)
    {
        if (cacheList.Contains(go)) return;
        var home = temp?.transform.parent;
        if (go.transform.parent != home) go.transform.SetParent(home, true);
        go.SetActive(false);
        list.Remove(go);
        cacheList.Enqueue(go);
    }

    public void RecycleAll()
    {
        var home = temp?.transform.parent;
        foreach (var go in list)
        {
            if (cacheList.Contains(go)) continue;
            cacheList.Enqueue(go);
            go.transform.SetParent(home, true);
            go.SetActive(false);
        }
        list.Clear();
    }

    /// <summary>Destroys every object of the pool and forgets the template (which stays in the scene).</summary>
    public void Clear()
    {
        foreach (var go in list) GameObject.Destroy(go);
        list.Clear();
        foreach (var go in cacheList) GameObject.Destroy(go);
        cacheList.Clear();
        temp = null;
    }
}
