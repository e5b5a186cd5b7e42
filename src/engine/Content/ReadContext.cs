using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace PixelSiege.Engine.Content;

/// <summary>State of one read: the file for errors, the JSON path, the store for resources, references left to resolve.</summary>
internal sealed class ReadContext(string file, ContentStore? store, bool allowsReferences)
{
    private static readonly ConcurrentDictionary<Type, Func<ContentStore, string, object?>> Loaders = new();
    private static readonly MethodInfo LoadAsMethod = typeof(ReadContext).GetMethod(nameof(LoadAs), BindingFlags.NonPublic | BindingFlags.Static)!;

    public string File { get; } = file;

    public JsonPathTracker Path { get; } = new();

    public List<PendingReference> Pending { get; } = [];

    public ContentException Error(string problem) => new(File, Path.ToString(), problem);

    public static ContentException Expected(ReadContext ctx, string what, DocNode got) => ctx.Error($"expected {what}, got {got.Kind}");

    /// <summary>A reference to fill once the whole tree exists.</summary>
    public DeferredReference Defer(DocNode.RefNode node, Type wanted)
    {
        if (!allowsReferences) throw Error("references to objects need an object tree");
        return new DeferredReference(node, wanted, Path.ToString());
    }

    /// <summary>Stores <paramref name="value"/> in a field of <paramref name="holder"/>, or queues it when it is a deferred reference.</summary>
    public void Assign(object holder, FieldInfo field, object? value)
    {
        if (value is DeferredReference d) Pending.Add(new PendingReference(d, holder, field, -1));
        else field.SetValue(holder, value);
    }

    /// <summary>Stores <paramref name="value"/> at <paramref name="index"/> of an array or list, or queues it.</summary>
    public void Assign(IList holder, int index, object? value)
    {
        if (value is DeferredReference d) Pending.Add(new PendingReference(d, holder, null, index));
        else holder[index] = value;
    }

    public object LoadResource(Type type, string path)
    {
        if (store is null) throw Error($"no content store to load \"{path}\" from");
        object? loaded;
        try
        {
            loaded = Loaders.GetOrAdd(type, static t => LoadAsMethod.MakeGenericMethod(t).CreateDelegate<Func<ContentStore, string, object?>>())(store, path);
        }
        catch (NotSupportedException e)
        {
            throw new ContentException(File, Path.ToString(), e.Message, e);
        }
        return loaded ?? throw Error($"no {type.Name} resource at \"{path}\"");
    }

    private static object? LoadAs<T>(ContentStore s, string path) where T : class => s.Load<T>(path);

    /// <summary>A reference value read before its target exists.</summary>
    internal sealed record DeferredReference(DocNode.RefNode Node, Type Wanted, string JsonPath);

    /// <summary>Where a deferred reference goes: a field of an object, or a slot of an array or list.</summary>
    internal readonly record struct PendingReference(DeferredReference Reference, object Holder, FieldInfo? Field, int Index);
}
