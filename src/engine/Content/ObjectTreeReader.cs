/*
 * Builds GameObject trees from document nodes in two passes. ReadTree and ReadScene each create a
 * reader, whose ReadObject creates objects recursively and hands component fields to
 * SerializedFields. References met on the way collect in ctx.Pending, and ResolveReferences fills
 * them in at the end by looking up names from roots. It must run after the roots are all in the
 * list, or paths to later ones would fail.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Content;

/// <summary>Builds detached object trees from the document form, then resolves the references between their objects.</summary>
internal sealed class ObjectTreeReader
{
    /// <summary>
    /// These lists drive both the check and its error text. A new key needs an entry here and its
    /// handling in the matching read method; a key without a case in ReadObject would be accepted
    /// and ignored.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "active", "layer", "transform", "components", "children"];
    private static readonly string[] TransformKeys = ["position", "rotation", "scale"];
    private static readonly string[] ComponentKeys = ["type", "enabled", "fields"];

    /// <summary>
    /// Shared by readers and ObjectTreeCopier, so the cost of compiling a constructor call is
    /// normally paid once per type. The type must be concrete with a parameterless constructor, or
    /// building the expression throws.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Func<Component>> Factories = new();

    /// <summary>
    /// One context per read: it holds the path for errors and the pending references, so a reader
    /// must not be reused for a second document.
    /// </summary>
    private readonly ReadContext ctx;
    /// <summary>
    /// Null when the reader is given no store.
    /// </summary>
    private readonly Hosting.GameHost? host;
    /// <summary>
    /// Starting points for reference paths, in file order.
    /// </summary>
    private readonly List<GameObject> roots = [];

    private ObjectTreeReader(string file, ContentStore? store)
    {
        ctx = new ReadContext(file, store, allowsReferences: true);
        host = store?.Host;
    }

    /// <summary>One tree from an object node.</summary>
    public static GameObject ReadTree(DocNode doc, string file, ContentStore? store)
    {
        var reader = new ObjectTreeReader(file, store);
        var root = reader.ReadObject(doc, null);
        // The root joins the list before resolving because a path begins with the root's own name,
        // as in "Root/Child".
        reader.roots.Add(root);
        reader.ResolveReferences();
        return root;
    }

    /// <summary>The roots of a scene node, <c>{ "objects": [...] }</c>; references may cross roots.</summary>
    public static List<GameObject> ReadScene(DocNode doc, string file, ContentStore? store)
    {
        var reader = new ObjectTreeReader(file, store);
        var ctx = reader.ctx;
        if (doc is not DocNode.ObjectNode scene) throw ReadContext.Expected(ctx, "a scene object { \"objects\": [...] }", doc);
        CheckKeys(scene, ["objects"], ctx);
        // A missing key and a value of another kind both end in this error; an empty array is
        // accepted and gives a scene without roots.
        if (scene.Find("objects") is not DocNode.ArrayNode objects)
            throw ctx.Error("a scene needs an \"objects\" array");
        ctx.Path.Push("objects");
        for (int i = 0; i < objects.Items.Count; i++)
        {
            ctx.Path.Push(i);
            reader.roots.Add(reader.ReadObject(objects.Items[i], null));
            ctx.Path.Pop();
        }
        ctx.Path.Pop();
        // Runs after the loop so that the first root may refer to an object in the last.
        reader.ResolveReferences();
        return reader.roots;
    }

    private GameObject ReadObject(DocNode node, Transform? parent)
    {
        if (node is not DocNode.ObjectNode o) throw ReadContext.Expected(ctx, "an object", node);
        CheckKeys(o, ObjectKeys, ctx);
        // Read ahead of the loop because the constructor needs it wherever it stands in the file.
        // The loop then passes over "name" without a case.
        if (o.Find("name") is not DocNode.TextNode name) throw ctx.Error("an object needs a \"name\" string");
        var go = new GameObject(name.Value, register: false, host);
        // Attached before its own members are read, so the hierarchy is complete from the top down
        // while children are added.
        parent?.AttachChildDetached(go.transform);
        foreach (var (key, value) in o.Members)
        {
            ctx.Path.Push(key);
            switch (key)
            {
                case "active":
                    go.SetActive(value is DocNode.BoolNode b ? b.Value : throw ReadContext.Expected(ctx, "true or false", value));
                    break;
                case "layer":
                    // The range is checked on the long, so the cast below loses nothing.
                    if (value is not DocNode.NumberNode { IsInteger: true, Integer: >= 0 and <= 31 } layer)
                        throw ReadContext.Expected(ctx, "a layer 0 to 31", value);
                    go.layer = (int)layer.Integer;
                    break;
                case "transform":
                    ReadTransform(go.transform, value);
                    break;
                case "components":
                    // Items throws on the first evaluation when the value is no array, with the
                    // path at "components"; an empty array adds nothing.
                    for (int i = 0; i < Items(value).Count; i++)
                    {
                        ctx.Path.Push(i);
                        ReadComponent(go, Items(value)[i]);
                        ctx.Path.Pop();
                    }
                    break;
                case "children":
                    for (int i = 0; i < Items(value).Count; i++)
                    {
                        ctx.Path.Push(i);
                        // The returned object can be dropped since it is already attached to this
                        // transform.
                        ReadObject(Items(value)[i], go.transform);
                        ctx.Path.Pop();
                    }
                    break;
            }
            ctx.Path.Pop();
        }
        return go;
    }

    private List<DocNode> Items(DocNode node) =>
        node is DocNode.ArrayNode a ? a.Items : throw ReadContext.Expected(ctx, "an array", node);

    private void ReadTransform(Transform t, DocNode node)
    {
        if (node is not DocNode.ObjectNode o) throw ReadContext.Expected(ctx, "an object", node);
        CheckKeys(o, TransformKeys, ctx);
        var vector3 = FieldCodec.For(typeof(Vector3))!;
        foreach (var (key, value) in o.Members)
        {
            ctx.Path.Push(key);
            switch (key)
            {
                case "position":
                    t.localPosition = (Vector3)vector3.Read(value, ctx)!;
                    break;
                case "scale":
                    t.localScale = (Vector3)vector3.Read(value, ctx)!;
                    break;
                // Only "rotation" can arrive here, as CheckKeys has refused other names. The
                // length picks the form: [0, 90, 0] is read as angles, four numbers as x, y, z, w.
                // Any other length goes to the Vector3 codec, so five numbers fail with "expected
                // 3 numbers, got 5".
                default:
                    // Files give Euler degrees; copies give the exact quaternion.
                    t.localRotation = value is DocNode.ArrayNode { Items.Count: 4 }
                        ? (Quaternion)FieldCodec.For(typeof(Quaternion))!.Read(value, ctx)!
                        : Euler.ToQuaternion((Vector3)vector3.Read(value, ctx)!);
                    break;
            }
            ctx.Path.Pop();
        }
    }

    private void ReadComponent(GameObject go, DocNode node)
    {
        if (node is not DocNode.ObjectNode o) throw ReadContext.Expected(ctx, "a component object", node);
        CheckKeys(o, ComponentKeys, ctx);
        ctx.Path.Push("type");
        // The path already ends in "type" here, so a missing key and an unknown name are both
        // reported at that place.
        var type = o.Find("type") switch
        {
            DocNode.TextNode name => ComponentTypes.Find(name.Value, out var problem) ?? throw ctx.Error(problem),
            null => throw ctx.Error("a component needs a \"type\""),
            var other => throw ReadContext.Expected(ctx, "a component type name", other),
        };
        ctx.Path.Pop();
        var component = NewComponent(type);
        // Waking is held back because neither the fields nor the references are filled in yet.
        go.AttachComponent(component, wake: false);
        // Without "fields" the component keeps its constructor's values. An explicit null is a
        // NullNode, not an absent key, and is rejected.
        if (o.Find("fields") is { } fields)
        {
            ctx.Path.Push("fields");
            SerializedFields.For(type).ReadInto(component, fields as DocNode.ObjectNode ?? throw ReadContext.Expected(ctx, "an object", fields), ctx);
            ctx.Path.Pop();
        }
        if (o.Find("enabled") is { } enabled)
        {
            ctx.Path.Push("enabled");
            // Applies even to "enabled": true, since only a Behaviour has the switch.
            if (component is not Behaviour behaviour) throw ctx.Error($"{type.Name} cannot be switched off");
            behaviour.enabled = enabled is DocNode.BoolNode b ? b.Value : throw ReadContext.Expected(ctx, "true or false", enabled);
            ctx.Path.Pop();
        }
    }

    /// <summary>A new component of <paramref name="type"/>, made by a compiled constructor call.</summary>
    public static Component NewComponent(Type type) =>
        Factories.GetOrAdd(type, static t => Expression.Lambda<Func<Component>>(Expression.New(t)).Compile())();

    /// <summary>
    /// Each entry names a holder and either a field or, when field is null, a slot in a list or
    /// array. That slot exists because ListCodec sized the collection beforehand.
    /// </summary>
    private void ResolveReferences()
    {
        foreach (var (reference, holder, field, index) in ctx.Pending)
        {
            var value = Resolve(reference);
            if (field is not null) field.SetValue(holder, value);
            else ((IList)holder)[index] = value;
        }
    }

    private object Resolve(ReadContext.DeferredReference reference)
    {
        var (node, wanted, jsonPath) = reference;
        var go = FindByNames(node.Path, jsonPath);
        // A GameObject field takes the object itself; other wanted types are components looked up
        // on it, and a missing one is an error, not null.
        if (wanted == typeof(GameObject)) return go;
        return go.GetComponent(wanted)
            ?? throw new ContentException(ctx.File, jsonPath, $"object \"{node.Path}\" has no {wanted.Name} component");
    }

    /// <summary>
    /// Paths start at a root, not at the object holding the reference. For "Root/Arm/Hand" the root
    /// is found by "Root", then Find is called with "Arm" and with "Hand"; a single name gives the
    /// root itself.
    /// </summary>
    private GameObject FindByNames(string path, string jsonPath)
    {
        var names = path.Split('/');
        // Sibling names need not be unique: the first match wins.
        var current = roots.Find(r => r.name == names[0])?.transform;
        // Stops at the first name not found, leaving null for the error below.
        for (int i = 1; i < names.Length && current is not null; i++) current = current.Find(names[i]);
        return current?.gameObject ?? throw new ContentException(ctx.File, jsonPath, $"no object at path {path}");
    }

    /// <summary>
    /// Refuses unknown keys so that a misspelt one is reported instead of ignored. Missing keys
    /// pass; callers check those they require.
    /// </summary>
    private static void CheckKeys(DocNode.ObjectNode o, string[] allowed, ReadContext ctx)
    {
        foreach (var (key, _) in o.Members)
        {
            if (Array.IndexOf(allowed, key) >= 0) continue;
            ctx.Path.Push(key);
            throw ctx.Error($"unknown key \"{key}\" (expected one of {string.Join(", ", allowed)})");
        }
    }
}
