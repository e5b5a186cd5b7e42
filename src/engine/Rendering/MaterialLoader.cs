/*
 * Builds a Material from a JSON object by passing each key, in file order, through the material's
 * own setters. Load reads the bytes and picks the key, while ReadColor and ReadVector2 check and
 * convert the values. A missing material file gives null, but an unknown key or a bad value throws
 * a ContentException naming the file and the JSON path, such as $.keywords[2]. Keys left out keep
 * the defaults of a new Material: white, no glow, texture scale 1.
 */
using System.Numerics;
using System.Text.Json;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Maths;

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
        // Disposed on return, so values must be copied out of its elements, as the readers below
        // do.
        using var doc = ResourceJson.ParseObject(bytes, file);
        var material = new Material(Path.GetFileName(path));
        foreach (var prop in doc.RootElement.EnumerateObject())
        {
            var at = "$." + prop.Name;
            var v = prop.Value;
            switch (prop.Name)
            {
                case "color": material.color = ReadColor(v, file, at); break;
                // Sets the colour only; the glow shows once "_EMISSION" is also listed under
                // keywords.
                case "emission": material.emissionColor = ReadColor(v, file, at); break;
                case "textureOffset": material.mainTextureOffset = ReadVector2(v, file, at); break;
                case "textureScale":
                    var scale = ReadVector2(v, file, at);
                    // Zero on either axis is refused, while negative scales pass.
                    if (scale.X == 0 || scale.Y == 0) throw new ContentException(file, at, $"a texture scale of {scale} would squeeze the texture to nothing; use non-zero numbers");
                    material.mainTextureScale = scale;
                    break;
                case "keywords":
                    if (v.ValueKind != JsonValueKind.Array) throw new ContentException(file, at, $"expected an array of strings, got {ResourceJson.Describe(v)}");
                    // Counts along only to name the failing element in the error.
                    int i = 0;
                    foreach (var k in v.EnumerateArray())
                    {
                        if (k.ValueKind != JsonValueKind.String) throw new ContentException(file, $"{at}[{i}]", $"expected a string, got {ResourceJson.Describe(k)}");
                        material.EnableKeyword(k.GetString()!);
                        i++;
                    }
                    break;
                case "texture":
                    if (v.ValueKind != JsonValueKind.String) throw new ContentException(file, at, $"expected a resource path, got {ResourceJson.Describe(v)}");
                    var texPath = v.GetString()!;
                    // Unlike a missing material, a missing image is an error, because this file
                    // asked for it by name.
                    material.mainTexture = store.Load<PixelImage>(texPath)
                        ?? throw new ContentException(file, at, $"no image at {ContentStore.FileName(texPath, ".png")}");
                    break;
                default:
                    // Matching is case-sensitive, so "Color" ends up here too instead of being
                    // silently ignored.
                    throw new ContentException(file, at, "unknown key (expected color, emission, keywords, texture, textureOffset or textureScale)");
            }
        }
        return material;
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
        int n = ResourceJson.ReadNumbers(v, c, file, at, "a colour [r, g, b] or [r, g, b, a]");
        // One or two numbers are refused. With three, alpha becomes 1, so [1, 0.5, 0] is opaque
        // orange; values aren't clamped here.
        if (n < 3) throw new ContentException(file, at, $"expected a colour [r, g, b] or [r, g, b, a], got {n} numbers");
        return new Color(c[0], c[1], c[2], n == 4 ? c[3] : 1f);
    }

    private static Vector2 ReadVector2(JsonElement v, string file, string at)
    {
        Span<float> c = stackalloc float[2];
        ResourceJson.ReadExactly(v, c, file, at, "[x, y]");
        return new Vector2(c[0], c[1]);
    }
}
