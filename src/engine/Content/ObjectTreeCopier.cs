using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Content;

/// <summary>
/// Copies a live or template tree straight from object to object: the objects, components and serialized fields a
/// file describes, with the same rules as content (values taken over, shared resources kept, data classes and lists
/// copied, references into the tree pointed at the copies, anything else kept). Fields are copied once the whole
/// tree exists, so every reference inside it has its copy to point at.
/// </summary>
internal sealed class ObjectTreeCopier
{
    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component from, Component to)> components = [];

    /// <summary>A detached copy of <paramref name="original"/> and everything under it.</summary>
    public static GameObject Copy(GameObject original)
    {
        var copier = new ObjectTreeCopier();
        var root = copier.CopyObject(original, null);
        foreach (var (from, to) in copier.components) SerializedFields.For(from.GetType()).CopyInto(from, to, copier);
        return root;
    }

    /// <summary>The copy of an object or component of the copied tree; anything outside it is kept as it is.</summary>
    public object Map(object target) => copies.TryGetValue(target, out var copy) ? copy : target;

    private GameObject CopyObject(GameObject from, Transform? parent)
    {
        var go = new GameObject(from.name, register: false);
        parent?.AttachChildDetached(go.transform);
        go.SetActive(from.activeSelf);
        go.layer = from.layer;
        var source = from.transform;
        var t = go.transform;
        t.localPosition = source.localPosition;
        t.localRotation = source.localRotation;
        t.localScale = source.localScale;
        copies.Add(from, go);
        copies.Add(source, t);
        var list = from.Components;
        // The transform comes first and is copied above.
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            var copy = ObjectTreeReader.NewComponent(c.GetType());
            go.AttachComponent(copy, wake: false);
            if (c is Behaviour { enabled: false }) ((Behaviour)copy).enabled = false;
            copies.Add(c, copy);
            components.Add((c, copy));
        }
        foreach (var child in source.Children) CopyObject(child.gameObject, t);
        return go;
    }
}
