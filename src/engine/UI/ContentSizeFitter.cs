using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.UI;

/// <summary>Resizes its object's rectangle to the <see cref="Text"/> on the same object whenever the text, its size or its style changes.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    /// <summary>How one axis is sized.</summary>
    public enum FitMode
    {
        /// <summary>Left as the layout sets it.</summary>
        Unconstrained,
        /// <summary>The text's measured size.</summary>
        PreferredSize,
    }

    /// <summary>Width rule.</summary>
    public FitMode horizontalFit = FitMode.PreferredSize;

    /// <summary>Height rule.</summary>
    public FitMode verticalFit = FitMode.Unconstrained;

    /// <summary>Sets the rectangle's size from the text now (the anchors are kept).</summary>
    public void Fit()
    {
        if (!enabled || GetComponent<Text>() is not { } text || GetComponent<RectTransform>() is not { } rt) return;
        var size = text.preferredSize;
        var current = rt.rect.size;
        if (horizontalFit == FitMode.PreferredSize && current.X != size.X) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.X);
        if (verticalFit == FitMode.PreferredSize && current.Y != size.Y) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.Y);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Fit();
}
