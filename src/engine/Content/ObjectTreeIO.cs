namespace PixelSiege.Engine.Content;

/// <summary>Reads and writes object trees (scenes, templates) and data assets in the JSON document form.</summary>
internal static class ObjectTreeIO
{
    /// <summary>The template at <paramref name="path"/>.json as a detached tree, or null when the file is absent.</summary>
    public static GameObject? LoadTemplate(ContentStore store, string path) => throw new NotImplementedException();

    /// <summary>The root objects of the scene at <paramref name="path"/>.json, detached; throws when absent.</summary>
    public static IReadOnlyList<GameObject> LoadScene(ContentStore store, string path) => throw new NotImplementedException();

    /// <summary>A detached copy of a live or template tree, with references inside it remapped.</summary>
    public static GameObject Clone(GameObject original) => throw new NotImplementedException();

    /// <summary>A data asset of type <paramref name="type"/> read from <paramref name="path"/>.json, or null.</summary>
    public static object? LoadDataAsset(ContentStore store, string path, Type type) => throw new NotImplementedException();
}
