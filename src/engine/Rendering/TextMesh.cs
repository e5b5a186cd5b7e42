using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Rendering;

/// <summary>A text label in the world, drawn upright and facing the camera at the object's position.</summary>
public sealed class TextMesh : Behaviour
{
    /// <summary>The text; empty draws nothing.</summary>
    public string text = "";

    /// <summary>Colour of the glyphs.</summary>
    public Color color = Color.white;

    /// <summary>Height of one em in world units (times the object's scale).</summary>
    public float characterSize = 0.1f;

    /// <summary>Size the glyphs are rasterised at, in pixels; a quality hint, not the drawn size.</summary>
    public int fontSize = 48;

    /// <summary>Which point of the text sits at the object's position.</summary>
    public TextAnchor anchor = TextAnchor.MiddleCenter;
}
