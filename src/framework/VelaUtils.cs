using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Framework;

/// <summary>Template copying and lookups of named objects below a parent.</summary>
public static class VelaUtils
{
    /// <summary>A copy of the template at <paramref name="path"/> under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public static GameObject InstantiatePrefab(string path, GameObject parent) =>
        GameObject.Instantiate(LoadTemplate(path), parent.transform, worldPositionStays: false);

    /// <summary>A copy of the template at <paramref name="path"/> at the scene root, at the template's own placement.</summary>
    public static GameObject InstantiatePrefab(string path) => GameObject.Instantiate(LoadTemplate(path));

    /// <summary>A copy of the template at <paramref name="path"/> under <paramref name="parent"/>, at a world position and rotation.</summary>
    public static GameObject InstantiatePrefab(string path, Vector3 position, Quaternion rotation, GameObject? parent) =>
        GameObject.Instantiate(LoadTemplate(path), position, rotation, parent?.transform);

    /// <summary>The first direct child of <paramref name="parent"/> named exactly <paramref name="name"/>; the parent itself is never compared.</summary>
    public static GameObject? FindGameObjectByName(GameObject? parent, string name) =>
        parent?.transform.Find(name)?.gameObject;

    /// <summary>
    /// The first descendant named <paramref name="name"/>: all direct children are compared before any of them
    /// is searched, then each child's subtree in child order by the same rule. Inactive objects count.
    /// </summary>
    public static GameObject? FindGameObjectByNameInAllChildren(GameObject? parent, string name)
    {
        if (parent is null) return null;
        if (FindGameObjectByName(parent, name) is { } direct) return direct;
        foreach (var child in parent.transform.Children)
        {
            if (FindGameObjectByNameInAllChildren(child.gameObject, name) is { } deep) return deep;
        }
        return null;
    }

    private static GameObject LoadTemplate(string path) =>
        Resources.Load<GameObject>(path) ?? throw new ContentException(ContentStore.FileName(path, ".json"), null, "the template does not exist");
}
