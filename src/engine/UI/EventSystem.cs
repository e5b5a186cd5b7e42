using System.Numerics;
using PixelSiege.Engine.Controls;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.UI;

/// <summary>
/// The host's UI service, run at one fixed stage of every frame (after pending first frames, before frame
/// ticks): it lays every canvas out again when the window changed size, then raising
/// <see cref="layoutChanged"/> once, and turns touch 0 into presses and clicks of <see cref="Selectable"/>s.
/// A click is a press and a release over the same active, interactable control.
/// </summary>
public sealed class EventSystem
{
    private readonly List<Canvas> canvases = [];
    private readonly UIGraphicList hitList = new();
    private readonly List<RaycastResult> hits = [];
    private ITextMeasurer measurer = EstimatedTextMeasurer.Instance;
    private int width, height;
    private int lastTouchCount;
    private Selectable? pressed;

    /// <summary>The event system of the host running on this thread, or null.</summary>
    public static EventSystem? current => GameHost.Current?.EventSystem;

    /// <summary>Enabled canvases, lowest sorting order first (equal orders in the order they were enabled).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Raised once after the canvases were laid out for a new window size.</summary>
    public event Action? layoutChanged;

    /// <summary>The control held down by touch 0, or null.</summary>
    public Selectable? pressedSelectable => pressed;

    /// <summary>How texts are measured; setting it fits every size fitter again.</summary>
    public ITextMeasurer textMeasurer
    {
        get => measurer;
        set
        {
            measurer = value ?? throw new ArgumentNullException(nameof(value));
            var fitters = new List<ContentSizeFitter>();
            foreach (var c in canvases) c.gameObject.GetComponentsInChildren(true, fitters);
            foreach (var f in fitters) f.Fit();
        }
    }

    /// <summary>Every raycast-target graphic under <paramref name="screenPoint"/>, topmost first, respecting masks and activity.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        hitList.Collect(canvases);
        var entries = hitList.Entries;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var (drawn, canvas, clip) = entries[i];
            if (drawn is not Graphic { raycastTarget: true } g || !hitList.Clips[clip].Contains(screenPoint)) continue;
            if (RectTransformUtility.RectangleContainsScreenPoint(g.rectTransform, screenPoint, canvas.Camera))
                results.Add(new RaycastResult(g.gameObject, g, canvas));
        }
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        int at = canvases.Count;
        while (at > 0 && canvases[at - 1].sortingOrder > canvas.sortingOrder) at--;
        canvases.Insert(at, canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Moves a canvas whose sorting order changed to its new place.</summary>
    internal void SortCanvas(Canvas canvas)
    {
        if (!canvases.Remove(canvas)) return;
        AddCanvas(canvas);
    }

    /// <summary>The frame's UI stage.</summary>
    internal void Process(InputState input)
    {
        if (Screen.width != width || Screen.height != height)
        {
            bool resized = width != 0;
            (width, height) = (Screen.width, Screen.height);
            foreach (var c in canvases) c.Relayout();
            if (resized) layoutChanged?.Invoke();
        }

        int count = input.TouchCount;
        if (count > 0 && lastTouchCount == 0)
        {
            if (ControlAt(input.TouchPosition) is { } target && target.IsInteractable())
            {
                pressed = target;
                target.SetPressed(true);
            }
        }
        else if (count == 0 && lastTouchCount > 0 && pressed is { } held)
        {
            pressed = null;
            held.SetPressed(false);
            if (held.IsInteractable() && ControlAt(input.TouchPosition) == held) held.Click();
        }
        lastTouchCount = count;
    }

    // The control that owns the topmost graphic under the point: the graphic's own, or its nearest ancestor's.
    private Selectable? ControlAt(Vector2 screenPoint)
    {
        hits.Clear();
        RaycastAll(screenPoint, hits);
        if (hits.Count == 0) return null;
        for (Transform? t = hits[0].gameObject.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Selectable>() is { enabled: true } s) return s;
        }
        return null;
    }
}
