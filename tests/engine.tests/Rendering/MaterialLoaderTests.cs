/*
 * Writes small JSON files into a temporary folder and loads them as materials through a
 * ContentStore rooted there. One test checks the values that arrive in the material, the other
 * that a bad file raises a ContentException naming the file, the JSON path and the problem.
 */
using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Rendering;

namespace PixelSiege.Engine.Tests.Rendering;

public sealed class MaterialLoaderTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so each case gets its own
    /// folder, and Dispose removes it with its contents.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("materials").FullName;

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Takes the path as Load does, without the extension, and creates the folders in between,
    /// since writing a file does not.
    /// </summary>
    private ContentStore StoreWith(string path, string json)
    {
        var file = Path.Combine(root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return new ContentStore(root);
    }

    [Fact]
    public void Loads_colours_emission_keywords_and_offset()
    {
        var store = StoreWith("Materials/magma", """
            { "color": [1, 0.5, 0], "emission": "#FF000080", "keywords": ["_EMISSION"], "textureOffset": [0.25, -1], "textureScale": [6, 2] }
            """);
        var m = store.Load<Material>("Materials/magma")!;
        // The name is the last part of the path, not a key in the file.
        Assert.Equal("magma", m.name);
        // Three numbers are enough for a colour; alpha becomes 1.
        Assert.Equal(new Color(1, 0.5f, 0, 1), m.color);
        // The last hex pair is alpha: 0x80 is 128, so 128 / 255 ≈ 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), m.emissionColor);
        Assert.True(m.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Equal(new Vector2(0.25f, -1), m.mainTextureOffset);
        Assert.Equal(new Vector2(6, 2), m.mainTextureScale);
        Assert.Equal(m.mainTextureScale, new Material(m).mainTextureScale);
        // A missing file gives null, while a broken one throws.
        Assert.Null(store.Load<Material>("Materials/none"));
    }

    /// <summary>
    /// Malformed JSON has no path because there is no parsed tree to point into. In the other rows
    /// the path leads to the offending element, or to the root "$" when the whole document has the
    /// wrong kind.
    /// </summary>
    [Theory]
    [InlineData("{ \"color\": [1, 0", null, "malformed JSON")]
    [InlineData("[1, 2]", "$", "expected an object")]
    [InlineData("{ \"colour\": [1, 1, 1] }", "$.colour", "unknown key")]
    [InlineData("{ \"color\": [1, \"x\", 1] }", "$.color[1]", "expected a number, got a string")]
    [InlineData("{ \"color\": [1, 1] }", "$.color", "got 2 numbers")]
    [InlineData("{ \"emission\": \"#12345\" }", "$.emission", "#RRGGBB")]
    [InlineData("{ \"keywords\": [\"_EMISSION\", 3] }", "$.keywords[1]", "expected a string, got a number")]
    [InlineData("{ \"textureOffset\": 1 }", "$.textureOffset", "expected [x, y], got a number")]
    [InlineData("{ \"textureScale\": [1, 0] }", "$.textureScale", "non-zero")]
    [InlineData("{ \"texture\": \"Images/missing\" }", "$.texture", "no image at content/Images/missing.png")]
    public void Bad_files_name_the_file_and_the_place(string json, string? jsonPath, string problem)
    {
        var store = StoreWith("Materials/bad", json);
        var e = Assert.Throws<ContentException>(() => store.Load<Material>("Materials/bad"));
        // The reported name starts with "content/" and not with the temporary folder, so it is the
        // same wherever the store is rooted.
        Assert.Equal("content/Materials/bad.json", e.File);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }
}
