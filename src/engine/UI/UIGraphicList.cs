using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.UI;

/// <summary>
/// What the canvases draw, in drawing order (canvases by sorting order, each tree in hierarchy order, an object's
/// components in their order): graphics, and particle systems with live particles (drawn in canvas units, never hit
/// by raycasts). Each comes with the screen rectangle that clips it: the intersection of the rectangles of every
/// enabled <see cref="RectMask"/> above it. What is clipped away entirely, culled, or inactive is left out. The lists
/// are reused, so collecting allocates nothing once they have grown.
/// </summary>
public sealed class UIGraphicList
{
    /// <summary>The clip index of graphics under no mask.</summary>
    public const int Unclipped = 0;

    private static readonly Rect Everything = new(-1e9f, -1e9f, 2e9f, 2e9f);

    private readonly List<(Behaviour drawn, Canvas canvas, int clip)> entries = [];
    private readonly List<Rect> clips = [Everything];
    private readonly bool icons;

    /// <summary>
    /// A list for drawing (<paramref name="icons"/>: an enabled <see cref="CachedIcon"/> over shape images only is one
    /// entry, the images below it left out) or for raycasts (every graphic on its own).
    /// </summary>
    public UIGraphicList(bool icons = false) => this.icons = icons;

    /// <summary>Graphics and particle systems in drawing order, with their canvas and the index of their clip rectangle.</summary>
    public IReadOnlyList<(Behaviour drawn, Canvas canvas, int clip)> Entries => entries;

    /// <summary>Clip rectangles in screen pixels (bottom-left origin); index 0 clips nothing.</summary>
    public IReadOnlyList<Rect> Clips => clips;

    /// <summary>Replaces the lists with what <paramref name="canvases"/> hold now.</summary>
    public void Collect(IReadOnlyList<Canvas> canvases)
    {
        ArgumentNullException.ThrowIfNull(canvases);
        entries.Clear();
        clips.RemoveRange(1, clips.Count - 1);
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.isActiveAndEnabled) Visit(canvas.gameObject, canvas, Unclipped);
        }
    }

    private void Visit(GameObject go, Canvas canvas, int clip)
    {
        if (!go.activeInHierarchy) return;
        if (icons && go.GetComponent<CachedIcon>() is { enabled: true } icon && icon.Look())
        {
            entries.Add((icon, canvas, clip));
            return;
        }
        int childClip = clip;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic { enabled: true, IsAlive: true } g when !g.IsCulled:
                    entries.Add((g, canvas, clip));
                    break;
                case ParticleSystem { enabled: true, IsAlive: true, particleCount: > 0 } ps:
                    entries.Add((ps, canvas, clip));
                    break;
                case RectMask { enabled: true, IsAlive: true } when go.GetComponent<RectTransform>() is { } rt:
                    var r = Rect.Intersect(clips[clip], RectTransformUtility.ScreenBounds(rt, canvas.Camera));
                    // Everything below an empty mask is clipped away: nothing of it is drawn or hit.
                    if (r.width <= 0 || r.height <= 0) childClip = -1;
                    else
                    {
                        clips.Add(r);
                        childClip = clips.Count - 1;
                    }
                    break;
            }
        }
        if (childClip < 0) return;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i).gameObject, canvas, childClip);
    }
}
