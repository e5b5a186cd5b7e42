namespace PixelSiege.Engine.Content;

/// <summary>State of one write: the root of the tree, so references inside it become paths and others stay direct.</summary>
internal sealed class WriteContext(GameObject root)
{
    private readonly List<int> scratch = [];

    /// <summary>A reference node for <paramref name="target"/> (an object or component) inside the tree, or a direct node.</summary>
    public DocNode Reference(object target)
    {
        var go = target switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null || !TryChildIndices(go, out var indices)) return new DocNode.DirectNode(target);
        int component = target is Component comp ? IndexOf(go, comp) : -1;
        return new DocNode.RefNode(indices, component);
    }

    private bool TryChildIndices(GameObject go, out int[] indices)
    {
        scratch.Clear();
        var t = go.transform;
        while (t.gameObject != root)
        {
            var parent = t.parent;
            if (parent is null)
            {
                indices = [];
                return false;
            }
            scratch.Add(t.GetSiblingIndex());
            t = parent;
        }
        scratch.Reverse();
        indices = [.. scratch];
        return true;
    }

    private static int IndexOf(GameObject go, Component c)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == c) return i;
        }
        return -1;
    }
}
