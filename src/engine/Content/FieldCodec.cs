/*
 * Turns document nodes into boxed field values of one CLR type, and makes the value that a copied
 * tree's field receives. For picks a codec through Create and keeps it for later calls; list and
 * array codecs hold the codec of their element, so nesting is settled by recursion. Read checks
 * the node's shape and throws a content error on a mismatch, while ctx carries the current path
 * and the references still to be filled in. Copy returns the value unchanged unless a codec
 * overrides it, as those for references, lists and nested data do.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Content;

/// <summary>Reads a field value of one type from the document form, and copies one for a copied tree; one cached instance per type.</summary>
internal abstract class FieldCodec
{
    /// <summary>
    /// Null is stored as well, so a type without a codec is examined once and then answered from
    /// here. Two threads may both run Create for a type, but GetOrAdd keeps one result for both;
    /// codecs hold no state besides their type settings.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldCodec?> Cache = new();

    /// <summary>
    /// The result is boxed and must have the exact field type. On failure an index pushed on
    /// ctx.Path is left there, so that the error can name the item; a codec that pushes must
    /// therefore pop only after success.
    /// </summary>
    public abstract object? Read(DocNode node, ReadContext ctx);

    /// <summary>The value a copy's field gets: plain values and shared resources as they are.</summary>
    public virtual object? Copy(object? value, ObjectTreeCopier copier) => value;

    /// <summary>The codec for <paramref name="type"/>, or null when fields of that type are not kept in content.</summary>
    public static FieldCodec? For(Type type) => Cache.TryGetValue(type, out var hit) ? hit : Cache.GetOrAdd(type, Create(type));

    /// <summary>
    /// The order of tests matters: exact types and enums come first, because the later test for
    /// primitives and System namespaces would turn away int, string, Vector3 and List. A new
    /// special case for such a type belongs above that test.
    /// </summary>
    private static FieldCodec? Create(Type t)
    {
        if (t == typeof(bool)) return new BoolCodec();
        if (t == typeof(int) || t == typeof(long)) return new IntegerCodec(t);
        if (t == typeof(float) || t == typeof(double)) return new RealCodec(t);
        if (t == typeof(string)) return new StringCodec();
        if (t.IsEnum) return new EnumCodec(t);
        if (t == typeof(Vector2)) return new FloatsCodec(2, 2, v => new Vector2(v[0], v[1]));
        if (t == typeof(Vector3)) return new FloatsCodec(3, 3, v => new Vector3(v[0], v[1], v[2]));
        if (t == typeof(Vector4)) return new FloatsCodec(4, 4, v => new Vector4(v[0], v[1], v[2], v[3]));
        if (t == typeof(Quaternion)) return new FloatsCodec(4, 4, v => new Quaternion(v[0], v[1], v[2], v[3]));
        if (t == typeof(Color)) return new ColorCodec();
        if (t == typeof(Color32)) return new Color32Codec();
        // Tested ahead of the resource and nested-data rules, so a field of these types points at
        // an object rather than holding a copy of its fields.
        if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t)) return new ReferenceCodec(t);
        if (t.IsArray)
        {
            var element = t.GetElementType()!;
            // Only one-dimensional arrays whose element has a codec are kept. For int[][],
            // For(int[]) first yields a ListCodec over int, which then serves as the element
            // codec; int[,] has rank 2 and gives null.
            return t.GetArrayRank() == 1 && For(element) is { } codec ? new ListCodec(t, element, codec) : null;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = t.GetGenericArguments()[0];
            return For(element) is { } codec ? new ListCodec(t, element, codec) : null;
        }
        // Reached only by types not matched above, for example byte, Dictionary or an interface.
        // Returning null here keeps System structs such as DateTime from falling through to the
        // nested rule, which would accept them as value types.
        if (t.IsPrimitive || t.IsPointer || t.IsInterface || t.IsGenericType || typeof(Delegate).IsAssignableFrom(t)
            || t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return null;
        // Comes before the nested rule so that a resource type is loaded by path and shared, even
        // if it would also qualify as plain data.
        if (ContentStore.IsResourceType(t)) return new ResourceCodec(t);
        // Structs are values, so copying them is always safe; a class is copied only when it says it is data.
        if (t.IsValueType || (t.IsDefined(typeof(SerializableAttribute), inherit: false) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)) return new NestedCodec(t);
        // Classes that are abstract, lack a public parameterless constructor or are not marked
        // serializable end here, since NestedCodec could not or should not create them.
        return null;
    }

    private sealed class BoolCodec : FieldCodec
    {
        public override object? Read(DocNode node, ReadContext ctx) =>
            node is DocNode.BoolNode b ? b.Value : throw ReadContext.Expected(ctx, "true or false", node);
    }

    private sealed class IntegerCodec(Type type) : FieldCodec
    {
        /// <summary>
        /// Create passes only int or long, so false means long.
        /// </summary>
        private readonly bool isInt = type == typeof(int);

        public override object? Read(DocNode node, ReadContext ctx)
        {
            if (node is not DocNode.NumberNode n) throw ReadContext.Expected(ctx, "a whole number", node);
            // IsInteger reflects how the number was written: 5.0 and 1e3 are refused here although
            // their values are whole, because the parser stores them as doubles.
            if (!n.IsInteger) throw ctx.Error($"expected a whole number, got {n.Value.ToString(CultureInfo.InvariantCulture)}");
            // Uses the exact integer rather than Value: 9007199254740993 would become
            // 9007199254740992 on its way through a double.
            if (!isInt) return n.Integer;
            if (n.Integer is < int.MinValue or > int.MaxValue) throw ctx.Error($"{n.Integer} is out of range for an int");
            // The cast decides the boxed type. A boxed long cannot be unboxed into an int slot,
            // and the range test above keeps the cast from wrapping.
            return (int)n.Integer;
        }
    }

    private sealed class RealCodec(Type type) : FieldCodec
    {
        private readonly bool isFloat = type == typeof(float);

        public override object? Read(DocNode node, ReadContext ctx)
        {
            if (node is not DocNode.NumberNode n) throw ReadContext.Expected(ctx, "a number", node);
            if (isFloat) return Finite(n, ctx);
            // A token such as 1e400 parses to infinity rather than failing, so the check has to be
            // made on the value.
            return double.IsFinite(n.Value) ? n.Value : throw ctx.Error($"expected a finite number, got {n.Value.ToString(CultureInfo.InvariantCulture)}");
        }
    }

    // A number too large for a float would play on as infinity, silently.
    private static float Finite(DocNode.NumberNode n, ReadContext ctx)
    {
        // The narrowing cast does not throw: 1e39 exceeds the float maximum of about 3.4e38 and
        // becomes infinity, which the next test catches. Tiny values may round to zero and are
        // accepted.
        float f = (float)n.Value;
        if (!float.IsFinite(f))
            throw ctx.Error($"expected a finite number, got {n.Value.ToString(CultureInfo.InvariantCulture)} (beyond what a float holds)");
        return f;
    }

    private sealed class StringCodec : FieldCodec
    {
        public override object? Read(DocNode node, ReadContext ctx) => node switch
        {
            DocNode.TextNode s => s.Value,
            DocNode.NullNode => null,
            _ => throw ReadContext.Expected(ctx, "a string", node),
        };
    }

    private sealed class EnumCodec(Type type) : FieldCodec
    {
        public override object? Read(DocNode node, ReadContext ctx)
        {
            switch (node)
            {
                case DocNode.TextNode s:
                    // Enum.TryParse also accepts digits in text, so "3" would pass without the
                    // int.TryParse test. Names are case-sensitive, and a comma-separated list such
                    // as "A, B" is parsed as combined values.
                    if (Enum.TryParse(type, s.Value, ignoreCase: false, out var parsed) && !int.TryParse(s.Value, out _)) return parsed;
                    throw ctx.Error($"\"{s.Value}\" is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
                case DocNode.NumberNode { IsInteger: true } n:
                    // The number is converted without looking up a name, so combined flags can be
                    // given as their sum.
                    return Enum.ToObject(type, n.Integer);
                default:
                    throw ReadContext.Expected(ctx, $"a {type.Name} name", node);
            }
        }
    }

    /// <summary>
    /// Taking a span lets the callers hand over stack memory, so the finished vector is boxed but
    /// no temporary array is made.
    /// </summary>
    private delegate object MakeFloats(ReadOnlySpan<float> values);

    /// <summary>
    /// The lambda in make indexes up to max - 1, so min must be at least the highest index it uses
    /// plus one.
    /// </summary>
    private sealed class FloatsCodec(int min, int max, MakeFloats make) : FieldCodec
    {
        public override object? Read(DocNode node, ReadContext ctx)
        {
            if (node is not DocNode.ArrayNode a) throw ReadContext.Expected(ctx, $"an array of {max} numbers", node);
            // Four is the largest max that Create passes; a wider type needs a larger buffer.
            // ReadFloats runs while the slice is being formed, so the buffer is filled before make
            // sees it.
            Span<float> v = stackalloc float[4];
            return make(v[..ReadFloats(a, min, max, ctx, v)]);
        }
    }

    private sealed class ColorCodec : FieldCodec
    {
        public override object? Read(DocNode node, ReadContext ctx)
        {
            switch (node)
            {
                case DocNode.ArrayNode a:
                    Span<float> v = stackalloc float[4];
                    // With [1, 0.5, 0] the count is 3, and alpha is left to the three-argument
                    // constructor instead of being taken from the unused fourth slot.
                    return ReadFloats(a, 3, 4, ctx, v) == 4 ? new Color(v[0], v[1], v[2], v[3]) : new Color(v[0], v[1], v[2]);
                case DocNode.TextNode s:
                    return Color.TryParseHex(s.Value, out var parsed) ? parsed : throw ctx.Error($"\"{s.Value}\" is not a colour (#RRGGBB or #RRGGBBAA)");
                default:
                    throw ReadContext.Expected(ctx, "a colour [r, g, b, a] or \"#RRGGBB\"", node);
            }
        }
    }

    private sealed class Color32Codec : FieldCodec
    {
        public override object? Read(DocNode node, ReadContext ctx)
        {
            if (node is not DocNode.ArrayNode { Items.Count: 4 } a) throw ReadContext.Expected(ctx, "an array of 4 whole numbers 0 to 255", node);
            Span<byte> b = stackalloc byte[4];
            for (int i = 0; i < 4; i++)
            {
                ctx.Path.Push(i);
                // The pattern admits 0 and 255 but not 256 or 1.0, so the cast to byte below
                // cannot wrap.
                if (a.Items[i] is not DocNode.NumberNode { IsInteger: true, Integer: >= 0 and <= 255 } n)
                    throw ReadContext.Expected(ctx, "a whole number 0 to 255", a.Items[i]);
                b[i] = (byte)n.Integer;
                ctx.Path.Pop();
            }
            return new Color32(b[0], b[1], b[2], b[3]);
        }
    }

    /// <summary>Objects and components: references inside the tree; a <see cref="GameObject"/> may also be a template resource.</summary>
    private sealed class ReferenceCodec(Type type) : FieldCodec
    {
        /// <summary>
        /// A reference is deferred because its target may come later in the file and not exist yet;
        /// ObjectTreeReader puts the object in once the trees are built. The resource case with the
        /// type test must precede the general one, which rejects resources for components.
        /// </summary>
        public override object? Read(DocNode node, ReadContext ctx) => node switch
        {
            DocNode.NullNode => null,
            DocNode.RefNode r => ctx.Defer(r, type),
            DocNode.ResourceNode res when type == typeof(GameObject) => ctx.LoadResource(type, res.Path),
            DocNode.ResourceNode => throw ctx.Error($"a {type.Name} field takes {{ \"ref\": \"path\" }}, not a resource"),
            _ => throw ReadContext.Expected(ctx, "{ \"ref\": \"path\" }", node),
        };

        /// <summary>
        /// Map gives the copy if the target lies in the copied tree and the target itself
        /// otherwise. It relies on ObjectTreeCopier having created all objects and components
        /// before any field is copied.
        /// </summary>
        public override object? Copy(object? value, ObjectTreeCopier copier) => value is null ? null : copier.Map(value);
    }

    /// <summary>Shared resources (materials, images, clips, data assets): loaded by path, and copies keep the same object.</summary>
    private sealed class ResourceCodec(Type type) : FieldCodec
    {
        public override object? Read(DocNode node, ReadContext ctx) => node switch
        {
            DocNode.NullNode => null,
            DocNode.ResourceNode res => ctx.LoadResource(type, res.Path),
            _ => throw ReadContext.Expected(ctx, "{ \"resource\": \"path\" }", node),
        };
    }

    /// <summary>Arrays and lists.</summary>
    private sealed class ListCodec(Type type, Type elementType, FieldCodec element) : FieldCodec
    {
        public override object? Read(DocNode node, ReadContext ctx)
        {
            // Null stays null, distinct from an empty array, which yields an empty collection.
            if (node is DocNode.NullNode) return null;
            if (node is not DocNode.ArrayNode a) throw ReadContext.Expected(ctx, "an array", node);
            var items = a.Items;
            IList list;
            if (type.IsArray)
            {
                list = Array.CreateInstance(elementType, items.Count);
            }
            else
            {
                list = (IList)Activator.CreateInstance(type, items.Count)!;
                // The constructor argument sets only the capacity, so the list is still empty.
                // Filling it makes every index assignable; value types need a real default since
                // IList.Add refuses null for them. For three ints the list starts as [0, 0, 0].
                for (int i = 0; i < items.Count; i++) list.Add(elementType.IsValueType ? Activator.CreateInstance(elementType) : null);
            }
            for (int i = 0; i < items.Count; i++)
            {
                ctx.Path.Push(i);
                // Goes through ctx.Assign rather than the indexer because an element may be a
                // deferred reference. Such an entry is written later by holder and index, so the
                // list must keep its size and order until then.
                ctx.Assign(list, i, element.Read(items[i], ctx));
                ctx.Path.Pop();
            }
            return list;
        }

        public override object? Copy(object? value, ObjectTreeCopier copier)
        {
            // A null collection copies to null.
            if (value is not IList from) return null;
            var list = type.IsArray ? Array.CreateInstance(elementType, from.Count) : (IList)Activator.CreateInstance(type, from.Count)!;
            for (int i = 0; i < from.Count; i++)
            {
                // Elements go through their own codec, so a list holding one object inside the
                // tree and one outside becomes the first one's copy and the second itself.
                var item = element.Copy(from[i], copier);
                // An array already has its slots, whereas the new list has only capacity and must
                // grow by Add.
                if (type.IsArray) list[i] = item;
                else list.Add(item);
            }
            return list;
        }
    }

    /// <summary>Plain data classes and structs, as JSON objects of their fields.</summary>
    private sealed class NestedCodec(Type type) : FieldCodec
    {
        public override object? Read(DocNode node, ReadContext ctx)
        {
            // For a struct, null does not match here and fails the object test below, as a value
            // type has no null to give.
            if (node is DocNode.NullNode && !type.IsValueType) return null;
            if (node is not DocNode.ObjectNode o) throw ReadContext.Expected(ctx, $"an object of {type.Name} fields", node);
            // For a struct this is a boxed value that ReadInto fills in place, so it stays an
            // object until returned. Filling starts from whatever the parameterless constructor
            // sets. Fields are looked up at this point, not in Create, so a data class with a list
            // of its own type can still get a codec.
            var instance = Activator.CreateInstance(type)!;
            SerializedFields.For(type).ReadInto(instance, o, ctx);
            return instance;
        }

        public override object? Copy(object? value, ObjectTreeCopier copier)
        {
            if (value is null) return null;
            // No record of copied data objects is kept, so two fields sharing one instance end up
            // with separate copies.
            var instance = Activator.CreateInstance(type)!;
            SerializedFields.For(type).CopyInto(value, instance, copier);
            return instance;
        }
    }

    /// <summary>
    /// Writes from index 0 and returns the count, which lets the caller tell three values from
    /// four. The span must hold at least max floats.
    /// </summary>
    private static int ReadFloats(DocNode.ArrayNode a, int min, int max, ReadContext ctx, Span<float> values)
    {
        var items = a.Items;
        if (items.Count < min || items.Count > max)
            throw ctx.Error(min == max ? $"expected {min} numbers, got {items.Count}" : $"expected {min} to {max} numbers, got {items.Count}");
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not DocNode.NumberNode n)
            {
                // Pushed just for the error, which then points at the item; no pop follows since
                // the throw ends the read.
                ctx.Path.Push(i);
                throw ReadContext.Expected(ctx, "a number", items[i]);
            }
            ctx.Path.Push(i);
            values[i] = Finite(n, ctx);
            ctx.Path.Pop();
        }
        return items.Count;
    }

}
