using System.Text.Json;

namespace PixelSiege.Engine.Content;

/// <summary>Reading small resource files (materials, meshes) written as one JSON object, with errors that name the file and the JSON path.</summary>
internal static class ResourceJson
{
    /// <summary>The root object of <paramref name="bytes"/>; the caller disposes the document.</summary>
    public static JsonDocument ParseObject(byte[] bytes, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new ContentException(file, null, $"malformed JSON: {e.Message}", e);
        }
        if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
        var kind = Describe(doc.RootElement);
        doc.Dispose();
        throw new ContentException(file, "$", $"expected an object, got {kind}");
    }

    /// <summary>Reads an array of at most <c>into.Length</c> finite numbers; returns how many there were.</summary>
    public static int ReadNumbers(JsonElement v, Span<float> into, string file, string at, string expected)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new ContentException(file, at, $"expected {expected}, got {Describe(v)}");
        int n = v.GetArrayLength();
        if (n > into.Length) throw new ContentException(file, at, $"expected {expected}, got {n} numbers");
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw new ContentException(file, $"{at}[{i}]", $"expected a number, got {Describe(e)}");
            float f = e.GetSingle();
            if (!float.IsFinite(f)) throw new ContentException(file, $"{at}[{i}]", $"expected a finite number, got {e.GetRawText()}");
            into[i++] = f;
        }
        return n;
    }

    /// <summary>Exactly <c>into.Length</c> numbers.</summary>
    public static void ReadExactly(JsonElement v, Span<float> into, string file, string at, string expected)
    {
        int n = ReadNumbers(v, into, file, at, expected);
        if (n != into.Length) throw new ContentException(file, at, $"expected {expected}, got {n} numbers");
    }

    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };
}
