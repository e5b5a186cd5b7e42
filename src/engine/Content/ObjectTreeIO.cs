using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Content;

/// <summary>Reads and writes object trees (scenes, templates) and data assets in the JSON document form.</summary>
internal static class ObjectTreeIO
{
    /// <summary>The template at <paramref name="path"/>.json as a detached tree, or null when the file is absent.</summary>
    public static GameObject? LoadTemplate(ContentStore store, string path)
    {
        var file = ContentStore.FileName(path, ".json");
        return store.Read(path, ".json") is { } bytes ? ObjectTreeReader.ReadTree(JsonDocParser.Parse(bytes, file), file, store) : null;
    }

    /// <summary>The root objects of the scene at <paramref name="path"/>.json, detached; throws when absent.</summary>
    public static IReadOnlyList<GameObject> LoadScene(ContentStore store, string path)
    {
        var file = ContentStore.FileName(path, ".json");
        var bytes = store.Read(path, ".json") ?? throw new ContentException(file, null, "scene not found");
        return ObjectTreeReader.ReadScene(JsonDocParser.Parse(bytes, file), file, store);
    }

    /// <summary>A detached copy of a live or template tree, with references inside it remapped.</summary>
    /// <remarks>
    /// The copy holds what content would give it: the serialized fields only, by the rules the reader follows.
    /// It is taken from the tree as it is now, so templates changed by code copy with their changes.
    /// </remarks>
    public static GameObject Clone(GameObject original)
    {
        ArgumentNullException.ThrowIfNull(original);
        return ObjectTreeCopier.Copy(original);
    }

    /// <summary>A data asset of type <paramref name="type"/> read from <paramref name="path"/>.json, or null.</summary>
    public static object? LoadDataAsset(ContentStore store, string path, Type type)
    {
        var file = ContentStore.FileName(path, ".json");
        if (store.Read(path, ".json") is not { } bytes) return null;
        var ctx = new ReadContext(file, store, allowsReferences: false);
        if (type.IsAbstract) throw new ContentException(file, null, $"{type.Name} is abstract");
        var doc = JsonDocParser.Parse(bytes, file);
        if (doc is not DocNode.ObjectNode fields) throw ReadContext.Expected(ctx, "an object of fields", doc);
        var asset = (DataAsset)Activator.CreateInstance(type)!;
        SerializedFields.For(type).ReadInto(asset, fields, ctx);
        asset.resourcePath = path;
        return asset;
    }
}
