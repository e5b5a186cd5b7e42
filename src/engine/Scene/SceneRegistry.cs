namespace PixelSiege.Engine.Scene;

/// <summary>The root objects of the loaded scene and of the objects kept across loads.</summary>
public sealed class SceneRegistry
{
    private readonly List<GameObject> roots = [];

    /// <summary>Root objects in creation order.</summary>
    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Path of the scene loaded last, or null.</summary>
    public string? ActiveScenePath { get; internal set; }

    internal void AddRoot(GameObject go)
    {
        if (!go.IsTemplate && !roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    /// <summary>First active object with this exact name, searching each root's tree depth first.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in roots)
        {
            var found = FindIn(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.activeInHierarchy) return null;
        if (string.Equals(go.name, name, StringComparison.Ordinal)) return go;
        foreach (var child in go.transform.Children)
        {
            var found = FindIn(child.gameObject, name);
            if (found is not null) return found;
        }
        return null;
    }
}
