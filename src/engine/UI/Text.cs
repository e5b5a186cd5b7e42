using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.UI;

/// <summary>
/// A text in the graphic's colour, aligned in its rectangle; lines break only at '\n'. Sizes are canvas units
/// (a 120-unit title is 120 units from the top of its line to the next). An <see cref="Outline"/> on the same
/// object draws it outlined; a <see cref="ContentSizeFitter"/> resizes the rectangle to the text.
/// </summary>
public sealed class Text : Graphic, ITextLabel
{
    [SerializeField("text")] private string textValue = "";
    [SerializeField("fontSize")] private float fontSizeValue = 48;
    [SerializeField("fontStyle")] private FontStyle fontStyleValue = FontStyle.Normal;

    /// <summary>Where the text block sits in the rectangle.</summary>
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>The text shown.</summary>
    public string text
    {
        get => textValue;
        set
        {
            var v = value ?? "";
            if (v == textValue) return;
            textValue = v;
            Refit();
        }
    }

    /// <summary>Height of a line, in canvas units.</summary>
    public float fontSize
    {
        get => fontSizeValue;
        set
        {
            if (value == fontSizeValue) return;
            fontSizeValue = value;
            Refit();
        }
    }

    /// <summary>Regular or bold.</summary>
    public FontStyle fontStyle
    {
        get => fontStyleValue;
        set
        {
            if (value == fontStyleValue) return;
            fontStyleValue = value;
            Refit();
        }
    }

    /// <summary>The size the text takes as the host measures it, in canvas units.</summary>
    public Vector2 preferredSize => (Host?.EventSystem.textMeasurer ?? EstimatedTextMeasurer.Instance).Measure(textValue, fontSizeValue, fontStyleValue);

    /// <summary>Width of the widest line.</summary>
    public float preferredWidth => preferredSize.X;

    /// <summary>Height of all lines.</summary>
    public float preferredHeight => preferredSize.Y;

    private void Refit() => GetComponent<ContentSizeFitter>()?.Fit();
}
