using System.Collections.Concurrent;
using System.Reflection;

namespace PixelSiege.Engine.Content;

/// <summary>
/// The fields of a type that content sets and copies carry: public instance fields and [SerializeField]
/// ones, without [NonSerializedField], readonly or const fields, and only of types a codec handles.
/// Built once per type.
/// </summary>
internal sealed class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, SerializedFields> Cache = new();

    private readonly Type type;
    private readonly Dictionary<string, (FieldInfo field, FieldCodec codec)> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> unsupported = new(StringComparer.Ordinal);
    private readonly (FieldInfo field, FieldCodec codec)[] all;

    private SerializedFields(Type type)
    {
        this.type = type;
        var list = new List<(FieldInfo, FieldCodec)>();
        // Private fields of base classes only show up when asking each class in the chain.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var key = f.GetCustomAttribute<SerializeFieldAttribute>()?.Name ?? f.Name;
                if (f.IsInitOnly || f.IsLiteral || byName.ContainsKey(key) || unsupported.ContainsKey(key)) continue;
                if (!(f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) || f.IsDefined(typeof(NonSerializedFieldAttribute))) continue;
                if (FieldCodec.For(f.FieldType) is { } codec)
                {
                    byName[key] = (f, codec);
                    list.Add((f, codec));
                }
                else
                {
                    unsupported[key] = f.FieldType;
                }
            }
        }
        all = [.. list];
    }

    public static SerializedFields For(Type type) => Cache.TryGetValue(type, out var hit) ? hit : Cache.GetOrAdd(type, static t => new SerializedFields(t));

    /// <summary>Sets the fields named in <paramref name="fields"/> on <paramref name="holder"/>; references may be left pending.</summary>
    public void ReadInto(object holder, DocNode.ObjectNode fields, ReadContext ctx)
    {
        foreach (var (key, node) in fields.Members)
        {
            ctx.Path.Push(key);
            if (!byName.TryGetValue(key, out var entry))
            {
                throw ctx.Error(unsupported.TryGetValue(key, out var fieldType)
                    ? $"field \"{key}\" of {type.Name} has type {fieldType.Name}, which content cannot set"
                    : $"{type.Name} has no field \"{key}\"");
            }
            var value = entry.codec.Read(node, ctx);
            // A struct is copied into its field before references resolve, so a late fill would be lost.
            if (type.IsValueType && value is ReadContext.DeferredReference) throw ctx.Error("a reference cannot sit inside a struct");
            ctx.Assign(holder, entry.field, value);
            ctx.Path.Pop();
        }
    }

    /// <summary>Copies every field of <paramref name="from"/> into <paramref name="to"/>, as content would set them.</summary>
    public void CopyInto(object from, object to, ObjectTreeCopier copier)
    {
        foreach (var (field, codec) in all) field.SetValue(to, codec.Copy(field.GetValue(from), copier));
    }
}
