using PixelSiege.Engine.Audio;
using PixelSiege.Engine.Hosting;

namespace PixelSiege.Engine.Content;

/// <summary>
/// Loads resources by path from the content folder and caches them. Each resource type has a loader;
/// a missing resource gives null, a malformed one a <see cref="ContentException"/>.
/// </summary>
public sealed class ContentStore
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> ResourceTypes = new();
    private readonly Dictionary<(string, Type), object?> cache = [];
    private readonly Dictionary<Type, Func<string, object?>> loaders = [];

    /// <summary>Creates a store over <paramref name="root"/> (default: content/ next to the binaries).</summary>
    public ContentStore(string? root = null)
    {
        Root = Path.GetFullPath(root ?? Path.Combine(AppContext.BaseDirectory, "content"));
        RegisterLoader(path => ObjectTreeIO.LoadTemplate(this, path));
        RegisterLoader(path => Read(path, ".png") is { } bytes ? PngCodec.Decode(bytes, FileName(path, ".png")) : null);
        RegisterLoader(LoadClip);
        RegisterLoader(path => Rendering.MaterialLoader.Load(this, path));
        RegisterLoader(path => Rendering.MeshLoader.Load(this, path));
    }

    /// <summary>The content folder.</summary>
    public string Root { get; }

    /// <summary>The host the store serves (its templates are that host's); null for a store of its own.</summary>
    internal GameHost? Host { get; init; }

    /// <summary>Adds or replaces the loader of one resource type.</summary>
    public void RegisterLoader<T>(Func<string, T?> loader) where T : class
    {
        loaders[typeof(T)] = loader;
        ResourceTypes[typeof(T)] = true;
    }

    /// <summary>True for types a store can load (they have a loader, or are data assets): fields of them hold shared resources.</summary>
    internal static bool IsResourceType(Type type) => ResourceTypes.ContainsKey(type) || typeof(DataAsset).IsAssignableFrom(type);

    /// <summary>The resource at <paramref name="path"/> (no extension), or null when there is none.</summary>
    public T? Load<T>(string path) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        var key = (path, typeof(T));
        if (cache.TryGetValue(key, out var hit)) return (T?)hit;
        object? loaded;
        if (loaders.TryGetValue(typeof(T), out var loader)) loaded = loader(path);
        else if (typeof(DataAsset).IsAssignableFrom(typeof(T))) loaded = ObjectTreeIO.LoadDataAsset(this, path, typeof(T));
        else throw new NotSupportedException($"No loader for resources of type {typeof(T).Name}.");
        // A miss is not cached, so a resource added later is found on the next try.
        if (loaded is not null) cache[key] = loaded;
        return (T?)loaded;
    }

    /// <summary>The file name shown in errors: the path relative to the content folder with its extension.</summary>
    public static string FileName(string path, string extension) => "content/" + path + extension;

    /// <summary>Bytes of the file for <paramref name="path"/> + <paramref name="extension"/>, or null if absent.</summary>
    public byte[]? Read(string path, string extension)
    {
        var full = FullPath(path, extension);
        return File.Exists(full) ? File.ReadAllBytes(full) : null;
    }

    /// <summary>Full file path for a resource path, refusing paths that leave the content folder.</summary>
    public string FullPath(string path, string extension)
    {
        var full = Path.GetFullPath(Path.Combine(Root, path + extension));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ContentException(FileName(path, extension), null, "the resource path leaves the content folder");
        return full;
    }

    private AudioClip? LoadClip(string path)
    {
        var bytes = Read(path, ".wav");
        if (bytes is null) return null;
        var info = WavInfo.Read(bytes, FileName(path, ".wav"));
        return new AudioClip(Path.GetFileName(path), bytes, info.lengthSeconds);
    }
}
