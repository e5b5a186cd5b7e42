namespace PixelSiege.Engine.UI;

/// <summary>The vector shape an <see cref="Image"/> fills its rectangle with.</summary>
public enum ImageShape
{
    /// <summary>The rectangle.</summary>
    Rectangle,
    /// <summary>The rectangle with corners rounded by <see cref="Image.cornerRadius"/>.</summary>
    RoundedRectangle,
    /// <summary>The largest circle centred in the rectangle.</summary>
    Circle,
    /// <summary>That circle's outer band, <see cref="Image.ringThickness"/> wide.</summary>
    Ring,
}
