/*
 * Keeps each element it hands out in one of two collections, in use or parked, so that a parked
 * element is taken again before a new copy is instantiated.
 */
using PixelSiege.Engine.Scene;

namespace PixelSiege.Game.Services;

/// <summary>A pool of components copied from a scene object; parked elements are reused oldest first.</summary>
public sealed class ClassCache<T> where T : Component, ClassCacheTMethod
{
    public readonly List<T> list = [];
    public readonly Queue<T> cacheList = new();

    public T Create(GameObject go)
    {
        // A dequeued element comes back as Hide left it, so the caller has to show and reset it.
        var element = cacheList.Count > 0
            ? cacheList.Dequeue()
            : GameObject.Instantiate(go).GetComponent<T>() ?? throw new InvalidOperationException($"{go.name} has no {typeof(T).Name} component.");
        list.Add(element);
        return element;
    }

    public void Recycle(T t)
    {
        t.Hide();
        list.Remove(t);
        cacheList.Enqueue(t);
    }

    public void Clear()
    {
        foreach (var t in list) t.Destroy();
        list.Clear();
        foreach (var t in cacheList) t.Destroy();
        cacheList.Clear();
    }
}
