using System.Numerics;

namespace PixelSiege.Engine.UI;

/// <summary>A font-free estimate for hosts without a window: every character advances 0.6 of the font size; a line is one font size high.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    /// <summary>Advance of one character as a fraction of the font size.</summary>
    public const float Advance = 0.6f;

    /// <summary>The shared instance.</summary>
    public static EstimatedTextMeasurer Instance { get; } = new();

    /// <inheritdoc />
    public Vector2 Measure(string text, float fontSize, FontStyle style)
    {
        int widest = 0, lines = 1, run = 0;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                run = 0;
                continue;
            }
            widest = Math.Max(widest, ++run);
        }
        return new Vector2(widest * Advance * fontSize, lines * fontSize);
    }
}
