/*
 * Turns a game object and its descendants into nested document nodes, depth first. One
 * WriteContext, built around the root, travels through the whole recursion; its Reference method
 * turns a target inside that tree into a path of child indices and leaves others as direct nodes.
 * The result can therefore hold live types and objects, not just text and numbers.
 */
namespace PixelSiege.Engine.Content;

/// <summary>Writes a live or template tree into the document form, the way a file would describe it.</summary>
internal static class ObjectTreeWriter
{
    public static DocNode.ObjectNode Write(GameObject root) => WriteObject(root, new WriteContext(root));

    private static DocNode.ObjectNode WriteObject(GameObject go, WriteContext ctx)
    {
        var t = go.transform;
        var members = new List<KeyValuePair<string, DocNode>>(6)
        {
            new("name", new DocNode.TextNode(go.name)),
            new("active", DocNode.BoolNode.Of(go.activeSelf)),
            new("layer", new DocNode.NumberNode((long)go.layer)),
            new("transform", new DocNode.ObjectNode(
            [
                new("position", FieldCodec.For(typeof(System.Numerics.Vector3))!.Write(t.localPosition, ctx)),
                new("rotation", FieldCodec.For(typeof(System.Numerics.Quaternion))!.Write(t.localRotation, ctx)),
                new("scale", FieldCodec.For(typeof(System.Numerics.Vector3))!.Write(t.localScale, ctx)),
            ])),
        };
        var list = go.Components;
        // An object with only its transform gets no "components" member. With three components,
        // two are written, so component index 2, as WriteContext counts it, is array entry 1.
        if (list.Count > 1)
        {
            var components = new List<DocNode>(list.Count - 1);
            // The transform comes first and is written above.
            for (int i = 1; i < list.Count; i++) components.Add(WriteComponent(list[i], ctx));
            members.Add(new("components", new DocNode.ArrayNode(components)));
        }
        if (t.childCount > 0)
        {
            var children = new List<DocNode>(t.childCount);
            // Array order must match sibling order, since reference paths are built from
            // GetSiblingIndex: [1, 0] means the first child of the root's second child.
            foreach (var child in t.Children) children.Add(WriteObject(child.gameObject, ctx));
            members.Add(new("children", new DocNode.ArrayNode(children)));
        }
        return new DocNode.ObjectNode(members);
    }

    private static DocNode.ObjectNode WriteComponent(Component c, WriteContext ctx)
    {
        var type = c.GetType();
        var members = new List<KeyValuePair<string, DocNode>>(3)
        {
            // The type itself, not its name: a copy needs no registration and cannot be ambiguous.
            new("type", new DocNode.DirectNode(type)),
            new("fields", SerializedFields.For(type).Write(c, ctx)),
        };
        // Only a disabled Behaviour gets this member, so its absence covers both enabled
        // behaviours and components that have no such switch.
        if (c is Behaviour { enabled: false }) members.Add(new("enabled", DocNode.BoolNode.False));
        return new DocNode.ObjectNode(members);
    }
}
