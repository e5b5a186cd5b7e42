using System.Numerics;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.UI;

/// <summary>Draws the <see cref="Text"/> on the same object with an outline of <see cref="effectColor"/>, <see cref="effectDistance"/> canvas units wide.</summary>
public sealed class Outline : Behaviour
{
    /// <summary>Colour of the outline.</summary>
    public Color effectColor = new(0, 0, 0, 0.5f);

    /// <summary>How far the outline reaches beyond the glyphs, in canvas units, horizontally and vertically.</summary>
    public Vector2 effectDistance = new(1, -1);
}
