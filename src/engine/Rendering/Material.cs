using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Maths;

namespace PixelSiege.Engine.Rendering;

/// <summary>
/// Surface settings of a mesh: colour, glow (added when the "_EMISSION" keyword is on), texture with its tiling and offset.
/// <see cref="Version"/> changes with every edit, so a renderer can tell when to rebuild what it cached.
/// </summary>
public sealed class Material
{
    /// <summary>The glow keyword: while enabled, <see cref="emissionColor"/> is added to the lit colour.</summary>
    public const string EmissionKeyword = "_EMISSION";

    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private Color colorValue = Color.white;
    private Color emissionValue = Color.black;
    private Vector2 offsetValue;
    private Vector2 scaleValue = Vector2.One;
    private PixelImage? textureValue;
    // The glow keyword's state, read for every object drawn each frame.
    private bool emissive;

    /// <summary>A white material without glow.</summary>
    public Material(string name = "Material") => this.name = name;

    /// <summary>A copy of <paramref name="source"/> (same colours, keywords and texture).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        colorValue = source.colorValue;
        emissionValue = source.emissionValue;
        offsetValue = source.offsetValue;
        scaleValue = source.scaleValue;
        textureValue = source.textureValue;
        keywords.UnionWith(source.keywords);
        emissive = source.emissive;
    }

    /// <summary>Name, for logs and the editor of content.</summary>
    public string name { get; set; }

    /// <summary>Counts edits; equal versions of one material mean equal settings.</summary>
    public int Version { get; private set; }

    /// <summary>Base colour.</summary>
    public Color color
    {
        get => colorValue;
        set => Set(ref colorValue, value);
    }

    /// <summary>Glow colour, used while <see cref="EmissionKeyword"/> is enabled.</summary>
    public Color emissionColor
    {
        get => emissionValue;
        set => Set(ref emissionValue, value);
    }

    /// <summary>Offset of the texture in texture units (scrolls it).</summary>
    public Vector2 mainTextureOffset
    {
        get => offsetValue;
        set => Set(ref offsetValue, value);
    }

    /// <summary>How many times the texture repeats across the mesh's texture coordinates (tiling), per axis.</summary>
    public Vector2 mainTextureScale
    {
        get => scaleValue;
        set => Set(ref scaleValue, value);
    }

    /// <summary>The texture, or null; drawn tiled by <see cref="mainTextureScale"/> and shifted by <see cref="mainTextureOffset"/>.</summary>
    public PixelImage? mainTexture
    {
        get => textureValue;
        set
        {
            if (ReferenceEquals(textureValue, value)) return;
            textureValue = value;
            Version++;
        }
    }

    /// <summary>True when the glow keyword is on.</summary>
    public bool IsEmissive => emissive;

    /// <summary>Turns a shader keyword on.</summary>
    public void EnableKeyword(string keyword)
    {
        if (!keywords.Add(keyword)) return;
        emissive = keywords.Contains(EmissionKeyword);
        Version++;
    }

    /// <summary>Turns a shader keyword off.</summary>
    public void DisableKeyword(string keyword)
    {
        if (!keywords.Remove(keyword)) return;
        emissive = keywords.Contains(EmissionKeyword);
        Version++;
    }

    /// <summary>True when the keyword is on.</summary>
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <inheritdoc />
    public override string ToString() => name;

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Version++;
    }
}
