using PixelSiege.Engine.Content;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.UI;

/// <summary>The drawing state of the <see cref="Graphic"/> on the same object: an alpha multiplier and culling.</summary>
public sealed class CanvasRenderer : Component
{
    [SerializeField("alpha")] private float alphaValue = 1;
    [SerializeField("cull")] private bool cullValue;

    /// <summary>Counts the changes to alpha and culling, for pictures kept of the graphic (<see cref="CachedIcon"/>).</summary>
    internal int changes;

    /// <summary>Multiplies the graphic's alpha, 0 to 1.</summary>
    public float alpha
    {
        get => alphaValue;
        set => ChangeCount.Set(ref alphaValue, value, ref changes);
    }

    /// <summary>When set, the graphic is neither drawn nor hit.</summary>
    public bool cull
    {
        get => cullValue;
        set => ChangeCount.Set(ref cullValue, value, ref changes);
    }

    /// <summary>The alpha multiplier.</summary>
    public float GetAlpha() => alphaValue;

    /// <summary>Sets the alpha multiplier.</summary>
    public void SetAlpha(float value) => alpha = Math.Clamp(value, 0, 1);
}
