using System.Globalization;
using System.Numerics;
using System.Text.Json;
using PixelSiege.Engine.Content;

namespace PixelSiege.Engine.Rendering;

/// <summary>Reads a <see cref="Material"/> from <c>content/&lt;path&gt;.json</c>.</summary>
public static class MaterialLoader
{
    /// <summary>The material at <paramref name="path"/>, or null when there is no such file.</summary>
    public static Material? Load(ContentStore store, string path)
    {
        ArgumentNullException.ThrowIfNull(store);
        var bytes = store.Read(path, ".json");
        if (bytes is null) return null;
        var file = ContentStore.FileName(path, ".json");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new ContentException(file, null, $"malformed JSON: {e.Message}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, "$", $"expected an object, got {Describe(root)}");
            var material = new Material(Path.GetFileName(path));
            foreach (var prop in root.EnumerateObject())
            {
                var at = "$." + prop.Name;
                var v = prop.Value;
                switch (prop.Name)
                {
                    case "color": material.color = ReadColor(v, file, at); break;
                    case "emission": material.emissionColor = ReadColor(v, file, at); break;
                    case "textureOffset": material.mainTextureOffset = ReadVector2(v, file, at); break;
                    case "keywords":
                        if (v.ValueKind != JsonValueKind.Array) throw new ContentException(file, at, $"expected an array of strings, got {Describe(v)}");
                        int i = 0;
                        foreach (var k in v.EnumerateArray())
                        {
                            if (k.ValueKind != JsonValueKind.String) throw new ContentException(file, $"{at}[{i}]", $"expected a string, got {Describe(k)}");
                            material.EnableKeyword(k.GetString()!);
                            i++;
                        }
                        break;
                    case "texture":
                        if (v.ValueKind != JsonValueKind.String) throw new ContentException(file, at, $"expected a resource path, got {Describe(v)}");
                        var texPath = v.GetString()!;
                        material.mainTexture = store.Load<PixelImage>(texPath)
                            ?? throw new ContentException(file, at, $"no image at {ContentStore.FileName(texPath, ".png")}");
                        break;
                    default:
                        throw new ContentException(file, at, "unknown key (expected color, emission, keywords, texture or textureOffset)");
                }
            }
            return material;
        }
    }

    private static Color ReadColor(JsonElement v, string file, string at)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            if (Color.TryParseHex(s, out var parsed)) return parsed;
            throw new ContentException(file, at, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got \"{s}\"");
        }
        Span<float> c = stackalloc float[4];
        int n = ReadNumbers(v, c, file, at, "a colour [r, g, b] or [r, g, b, a]");
        if (n < 3) throw new ContentException(file, at, $"expected a colour [r, g, b] or [r, g, b, a], got {n} numbers");
        return new Color(c[0], c[1], c[2], n == 4 ? c[3] : 1f);
    }

    private static Vector2 ReadVector2(JsonElement v, string file, string at)
    {
        Span<float> c = stackalloc float[2];
        int n = ReadNumbers(v, c, file, at, "[x, y]");
        if (n != 2) throw new ContentException(file, at, $"expected [x, y], got {n} numbers");
        return new Vector2(c[0], c[1]);
    }

    private static int ReadNumbers(JsonElement v, Span<float> into, string file, string at, string expected)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new ContentException(file, at, $"expected {expected}, got {Describe(v)}");
        int n = v.GetArrayLength();
        if (n > into.Length) throw new ContentException(file, at, $"expected {expected}, got {n} numbers");
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw new ContentException(file, $"{at}[{i}]", $"expected a number, got {Describe(e)}");
            into[i++] = e.GetSingle();
        }
        return n;
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };
}
