using PixelSiege.Engine.Content;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.UI;

/// <summary>
/// Something the UI pass draws in its object's <see cref="RectTransform"/>: a colour, and whether it takes part
/// in raycasts (<see cref="raycastTarget"/>). A <see cref="CanvasRenderer"/> on the same object multiplies
/// its alpha or culls it; a <see cref="Selectable"/> tints its target graphic by state.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField("color")] private Color colorValue = Color.white;

    /// <summary>Whether pointer raycasts can hit this graphic (and so block what lies below).</summary>
    public bool raycastTarget = true;

    private Color tint = Color.white;

    /// <summary>Counts the changes to how the graphic looks, for pictures kept of it (<see cref="CachedIcon"/>).</summary>
    internal int changes;

    /// <summary>The base colour.</summary>
    public Color color
    {
        get => colorValue;
        set => ChangeCount.Set(ref colorValue, value, ref changes);
    }

    /// <summary>The rectangle the graphic fills; a UI object must have one.</summary>
    public RectTransform rectTransform => GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"{GetType().Name} on \"{name}\" needs a RectTransform on the same object.");

    /// <summary>The colour drawn: <see cref="color"/> × the selectable's state tint × the canvas renderer's alpha.</summary>
    public Color drawColor
    {
        get
        {
            float alpha = GetComponent<CanvasRenderer>()?.alpha ?? 1;
            return new Color(colorValue.r * tint.r, colorValue.g * tint.g, colorValue.b * tint.b, colorValue.a * tint.a * alpha);
        }
    }

    /// <summary>Culled by its canvas renderer.</summary>
    internal bool IsCulled => GetComponent<CanvasRenderer>() is { cull: true };

    /// <summary>Sets the state tint a selectable applies.</summary>
    internal void SetTint(Color value) => ChangeCount.Set(ref tint, value, ref changes);
}
