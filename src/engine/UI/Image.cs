using PixelSiege.Engine.Content;

namespace PixelSiege.Engine.UI;

/// <summary>A filled shape (<see cref="shape"/>) in the graphic's colour, or a <see cref="sprite"/> stretched over the rectangle and tinted by it.</summary>
public sealed class Image : Graphic
{
    /// <summary>The shape drawn when there is no sprite.</summary>
    public ImageShape shape = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in canvas units (at most half the shorter side).</summary>
    public float cornerRadius = 24;

    /// <summary>Width of a ring's band, in canvas units.</summary>
    public float ringThickness = 12;

    /// <summary>A content PNG drawn over the rectangle instead of the shape; null draws the shape.</summary>
    public PixelImage? sprite;
}
