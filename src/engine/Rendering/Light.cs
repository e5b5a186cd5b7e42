using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Rendering;

/// <summary>A directional light shining along its transform's forward axis, with the scene's ambient light.</summary>
public sealed class Light : Behaviour
{
    /// <summary>Colour of the light.</summary>
    public Color color = Color.white;

    /// <summary>Multiplier of <see cref="color"/>.</summary>
    public float intensity = 1;

    /// <summary>Light that reaches every surface, whatever its facing.</summary>
    public Color ambient = new(0.4f, 0.4f, 0.45f);
}
