using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.UI;

/// <summary>The drawing state of the <see cref="Graphic"/> on the same object: an alpha multiplier and culling.</summary>
public sealed class CanvasRenderer : Component
{
    /// <summary>Multiplies the graphic's alpha, 0 to 1.</summary>
    public float alpha = 1;

    /// <summary>When set, the graphic is neither drawn nor hit.</summary>
    public bool cull;

    /// <summary>The alpha multiplier.</summary>
    public float GetAlpha() => alpha;

    /// <summary>Sets the alpha multiplier.</summary>
    public void SetAlpha(float value) => alpha = Math.Clamp(value, 0, 1);
}
