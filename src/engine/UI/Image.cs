using PixelSiege.Engine.Content;

namespace PixelSiege.Engine.UI;

/// <summary>A filled shape (<see cref="shape"/>) in the graphic's colour, or a <see cref="sprite"/> stretched over the rectangle and tinted by it.</summary>
public sealed class Image : Graphic
{
    [SerializeField("shape")] private ImageShape shapeValue = ImageShape.Rectangle;
    [SerializeField("cornerRadius")] private float cornerRadiusValue = 24;
    [SerializeField("ringThickness")] private float ringThicknessValue = 12;
    [SerializeField("sprite")] private PixelImage? spriteValue;

    /// <summary>The shape drawn when there is no sprite.</summary>
    public ImageShape shape
    {
        get => shapeValue;
        set => ChangeCount.Set(ref shapeValue, value, ref changes);
    }

    /// <summary>Corner radius of a rounded rectangle, in canvas units (at most half the shorter side).</summary>
    public float cornerRadius
    {
        get => cornerRadiusValue;
        set => ChangeCount.Set(ref cornerRadiusValue, value, ref changes);
    }

    /// <summary>Width of a ring's band, in canvas units.</summary>
    public float ringThickness
    {
        get => ringThicknessValue;
        set => ChangeCount.Set(ref ringThicknessValue, value, ref changes);
    }

    /// <summary>A content PNG drawn over the rectangle instead of the shape; null draws the shape.</summary>
    public PixelImage? sprite
    {
        get => spriteValue;
        set => ChangeCount.Set(ref spriteValue, value, ref changes);
    }
}
