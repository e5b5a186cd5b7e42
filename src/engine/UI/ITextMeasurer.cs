using System.Numerics;

namespace PixelSiege.Engine.UI;

/// <summary>Measures texts as the host draws them; the window host measures with its font, headless hosts estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of the widest line and the height of all lines, in canvas units, of <paramref name="text"/> at <paramref name="fontSize"/>.</summary>
    Vector2 Measure(string text, float fontSize, FontStyle style);
}
