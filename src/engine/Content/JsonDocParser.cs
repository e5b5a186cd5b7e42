/*
 * Turns JSON bytes into a DocNode tree and reports bad input as ContentException with a position
 * or path. Parse leaves the syntax to JsonDocument, then Convert walks the elements recursively,
 * sharing one path tracker that is pushed and popped around each child. Each finished object
 * passes through AsReference, which decides whether it is a reference or plain data.
 */
using System.Text.Json;

namespace PixelSiege.Engine.Content;

/// <summary>Parses JSON text into the document form; <c>{ "ref": ... }</c> and <c>{ "resource": ... }</c> become reference nodes.</summary>
internal static class JsonDocParser
{
    public static DocNode Parse(byte[] bytes, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            var reason = e.Message;
            var cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            throw new ContentException(file, null,
                $"malformed JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}: {reason}", e);
        }
        // The nodes hold only strings and numbers taken out of the document, so they outlive its
        // disposal.
        using (doc)
        {
            var path = new JsonPathTracker();
            return Convert(doc.RootElement, file, path);
        }
    }

    private static DocNode Convert(JsonElement e, string file, JsonPathTracker path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Null: return DocNode.NullNode.Instance;
            case JsonValueKind.True: return DocNode.BoolNode.True;
            case JsonValueKind.False: return DocNode.BoolNode.False;
            case JsonValueKind.String: return new DocNode.TextNode(e.GetString()!);
            case JsonValueKind.Number:
                // Tokens like 7 become exact integers; 7.0, 1e2 and whole numbers beyond the long
                // range fall back to double and lose IsInteger.
                return e.TryGetInt64(out var l) ? new DocNode.NumberNode(l) : new DocNode.NumberNode(e.GetDouble());
            case JsonValueKind.Array:
            {
                var items = new List<DocNode>(e.GetArrayLength());
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    path.Push(i++);
                    items.Add(Convert(item, file, path));
                    path.Pop();
                }
                return new DocNode.ArrayNode(items);
            }
            // Parsed JSON leaves only objects for this branch.
            default:
            {
                var members = new List<KeyValuePair<string, DocNode>>();
                foreach (var p in e.EnumerateObject())
                {
                    path.Push(p.Name);
                    // JsonDocument accepts repeated names, so {"a":1,"a":2} is caught here, with
                    // the path at $.a, before the second value is converted.
                    foreach (var m in members)
                    {
                        if (m.Key == p.Name) throw new ContentException(file, path.ToString(), "duplicate key");
                    }
                    members.Add(new(p.Name, Convert(p.Value, file, path)));
                    path.Pop();
                }
                return AsReference(members, file, path) ?? new DocNode.ObjectNode(members);
            }
        }
    }

    /// <summary>
    /// Returns null for ordinary objects. Since both keys are claimed wherever they occur, a data
    /// class cannot have a field stored under "ref" or "resource".
    /// </summary>
    private static DocNode? AsReference(List<KeyValuePair<string, DocNode>> members, string file, JsonPathTracker path)
    {
        foreach (var key in (ReadOnlySpan<string>)["ref", "resource"])
        {
            var index = members.FindIndex(m => m.Key == key);
            if (index < 0) continue;
            // Also catches an object holding both keys. Past this point the one member is the key
            // found, so members[0] is its value.
            if (members.Count != 1) throw new ContentException(file, path.ToString(), $"a \"{key}\" object takes no other keys");
            // The tracker stands at the enclosing object by now, so the key is added by hand for
            // the error path.
            if (members[0].Value is not DocNode.TextNode { Value.Length: > 0 } text)
                throw new ContentException(file, path.ToString() + "." + key, $"expected a non-empty path string, got {members[0].Value.Kind}");
            return key == "ref" ? new DocNode.RefNode(text.Value) : new DocNode.ResourceNode(text.Value);
        }
        return null;
    }
}
