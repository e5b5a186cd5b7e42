/*
 * Checks which UI elements UIGraphicList collects, in what order and with which clip, and how
 * CachedIcon lets a tree of plain shapes count as one drawn entry. Tests build a hierarchy on a
 * UIScene, advance frames where particles or layout need them, call Collect on the event system's
 * canvases and compare the names of the entries. One list made with icons: true is set against a
 * default list, which keeps the graphics apart. The last test uses no list: it changes one thing
 * at a time and watches whether the icon's version moves after Look.
 */
using System.Numerics;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.UI;

namespace PixelSiege.Engine.Tests.UI;

public class UIGraphicListTests
{
    /// <summary>
    /// The object is inactive while the system is set up, so the burst is in place when it wakes.
    /// Zero speed keeps the particles where they appear, and the long lifetime outlasts the test. A
    /// frame must still run before there are particles to draw.
    /// </summary>
    private static ParticleSystem Sparks(UIScene ui, string name, Vector2 centre, Transform? parent = null)
    {
        var go = ui.Box(name, centre, new(10, 10), parent).gameObject;
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.startSpeed = 0;
        ps.startLifetime = 10;
        ps.bursts = [new Burst(0, 5)];
        go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Entries are in drawing order, so comparing these names checks both membership and order.
    /// </summary>
    private static string[] Names(UIGraphicList list) => [.. list.Entries.Select(e => e.drawn.name)];

    [Fact]
    public void Particles_under_a_canvas_are_drawn_in_hierarchy_order_clipped_by_their_masks_and_never_hit()
    {
        var ui = new UIScene();
        ui.Box("back", Vector2.Zero, new(1000, 1000)).gameObject.AddComponent<Image>();
        var loose = Sparks(ui, "loose", new(100, 0));
        var mask = ui.Box("mask", new(-300, 0), new(200, 200));
        mask.gameObject.AddComponent<RectMask>();
        Sparks(ui, "masked", new(-300, 0), mask.transform);
        ui.Box("front", new(0, 500), new(100, 100)).gameObject.AddComponent<Image>();
        var idle = Sparks(ui, "idle", Vector2.Zero);
        // "idle" is active but holds no particles, while "off" below gets its frame and is then
        // deactivated. They are two separate reasons to be left out of the list.
        idle.bursts = [];
        idle.Clear();
        var off = Sparks(ui, "off", Vector2.Zero);
        ui.Host.AdvanceFrames(1);
        off.gameObject.SetActive(false);

        var list = new UIGraphicList();
        list.Collect(ui.Host.EventSystem.Canvases);
        Assert.Equal(["back", "loose", "masked", "front"], Names(list));
        var entries = list.Entries;
        // An entry's clip is an index into list.Clips, with Unclipped standing for no mask.
        // "loose" has no mask above it; "masked" must point at its mask's screen bounds.
        Assert.Equal(UIGraphicList.Unclipped, entries[1].clip);
        Assert.Equal(RectTransformUtility.ScreenBounds(mask, ui.Camera), list.Clips[entries[2].clip]);

        // The particles sit on the backdrop: a tap there hits the backdrop alone.
        var results = new List<RaycastResult>();
        // Aiming at a particle's own position makes sure the point really has one, so finding only
        // "back" shows that particles take no hits.
        ui.Host.EventSystem.RaycastAll(RectTransformUtility.WorldToScreenPoint(ui.Camera, loose.WorldPosition(loose.Particles[0].position)), results);
        Assert.Equal(["back"], results.Select(r => r.gameObject.name));

        // A system whose particles have all died drops out.
        loose.Clear();
        // The same list is collected again, which must replace the old entries and not add to
        // them.
        list.Collect(ui.Host.EventSystem.Canvases);
        Assert.Equal(["back", "masked", "front"], Names(list));
    }

    /// <summary>
    /// What sits inside the icon besides its two shapes. Text, a sprite, a mask or live particles
    /// each prevent grouping; a text on an inactive object does not.
    /// </summary>
    public enum Below { Shapes, ShapesAndASwitchedOffText, Text, Sprite, Mask, Particles }

    [Theory]
    [InlineData(Below.Shapes, true)]
    [InlineData(Below.ShapesAndASwitchedOffText, true)]
    [InlineData(Below.Text, false)]
    [InlineData(Below.Sprite, false)]
    [InlineData(Below.Mask, false)]
    [InlineData(Below.Particles, false)]
    public void A_cached_icon_over_shapes_alone_is_one_entry_for_drawing_and_its_graphics_stay_apart_for_raycasts(Below below, bool grouped)
    {
        var ui = new UIScene();
        // The tree is coin, ring inside it and extra inside ring, so the odd element sits two
        // levels below the marker and a check of direct children alone would miss it.
        var coin = ui.Box("coin", Vector2.Zero, new(72, 72));
        coin.gameObject.AddComponent<Image>().shape = ImageShape.Circle;
        coin.gameObject.AddComponent<CachedIcon>();
        var ring = ui.Box("ring", Vector2.Zero, new(46, 46), coin.transform);
        ring.gameObject.AddComponent<Image>().shape = ImageShape.Ring;
        var extra = ui.Box("extra", Vector2.Zero, new(20, 20), ring.transform).gameObject;
        switch (below)
        {
            case Below.ShapesAndASwitchedOffText:
                extra.AddComponent<Text>().text = "1";
                extra.SetActive(false);
                break;
            case Below.Text:
                extra.AddComponent<Text>().text = "1";
                break;
            case Below.Sprite:
                extra.AddComponent<Image>().sprite = new Engine.Content.PixelImage(1, 1, [new Color32(255, 255, 255, 255)]);
                break;
            case Below.Mask:
                extra.AddComponent<RectMask>();
                break;
            case Below.Particles:
                // Adding the system while inactive lets the burst be set before it wakes; the
                // frame after that gives it a particle to draw.
                extra.SetActive(false);
                extra.AddComponent<ParticleSystem>().bursts = [new Burst(0, 1)];
                extra.SetActive(true);
                ui.Host.AdvanceFrames(1);
                break;
        }
        // A later sibling outside the icon shows that collecting goes on correctly after a grouped
        // tree.
        ui.Box("after", new(0, 300), new(50, 50)).gameObject.AddComponent<Image>();

        var drawn = new UIGraphicList(icons: true);
        drawn.Collect(ui.Host.EventSystem.Canvases);
        var hit = new UIGraphicList();
        hit.Collect(ui.Host.EventSystem.Canvases);
        // The ungrouped names serve as the expected result for cases that cannot be grouped, so
        // the drawn list must match them one for one.
        string[] separate = [.. Names(hit).Where(n => n != "after")];
        Assert.Equal(grouped ? ["coin", "after"] : [.. separate, "after"], Names(drawn));
        if (grouped) Assert.IsType<CachedIcon>(drawn.Entries[0].drawn);
        // Only the first two names are fixed, as the extra element may add a third depending on
        // the case.
        Assert.Equal(["coin", "ring"], separate.Take(2));

        // Switched off, the marker changes nothing.
        coin.GetComponent<CachedIcon>()!.enabled = false;
        drawn.Collect(ui.Host.EventSystem.Canvases);
        Assert.Equal(Names(hit), Names(drawn));
    }

    /// <summary>
    /// The icon's own position, rotation and scale only place the picture, so they are not counted.
    /// The same changes on a child alter the picture itself, and so are.
    /// </summary>
    [Theory]
    [InlineData("moved", false)]
    [InlineData("scaled and turned", false)]
    [InlineData("moved by its anchored position", false)]
    [InlineData("colour", true)]
    [InlineData("shape", true)]
    [InlineData("ring thickness", true)]
    [InlineData("corner radius", true)]
    [InlineData("sprite", true)]
    [InlineData("alpha", true)]
    [InlineData("culled", true)]
    [InlineData("tint", true)]
    [InlineData("own size", true)]
    [InlineData("parent's size under stretched anchors", true)]
    [InlineData("a child's size", true)]
    [InlineData("a child's position", true)]
    [InlineData("a child's rotation", true)]
    [InlineData("a child's scale", true)]
    [InlineData("a child switched off", true)]
    [InlineData("an image switched off", true)]
    [InlineData("a child added", true)]
    [InlineData("a child taken elsewhere", true)]
    [InlineData("children reordered", true)]
    [InlineData("a component added", true)]
    [InlineData("a component destroyed", true)]
    public void A_cached_icon_counts_a_change_when_anything_its_picture_is_made_of_changes_and_not_when_it_only_moves(string change, bool counted)
    {
        var ui = new UIScene();
        var panel = ui.Box("panel", Vector2.Zero, new(300, 300));
        // The coin stretches over its panel less 100, making it 200 wide. Growing the panel to 400
        // makes it 300 wide, a change of size that comes from outside the icon's own tree.
        var coin = ui.Add("coin", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-100, -100), panel.transform);
        var face = coin.gameObject.AddComponent<Image>();
        face.shape = ImageShape.Circle;
        var faceRenderer = coin.gameObject.AddComponent<CanvasRenderer>();
        var icon = coin.gameObject.AddComponent<CachedIcon>();
        var ring = ui.Box("ring", Vector2.Zero, new(120, 120), coin.transform);
        var band = ring.gameObject.AddComponent<Image>();
        band.shape = ImageShape.Ring;
        var dot = ui.Box("dot", new(10, 0), new(40, 40), coin.transform);
        dot.gameObject.AddComponent<Image>().shape = ImageShape.Circle;
        // A frame passes before the first Look so the starting state has settled. The second Look
        // then proves that the version holds still when nothing has changed.
        ui.Host.AdvanceFrames(1);
        Assert.True(icon.Look());
        int before = icon.version;
        Assert.True(icon.Look());
        Assert.Equal(before, icon.version);

        switch (change)
        {
            case "moved": coin.transform.localPosition += new Vector3(40, -30, 0); break;
            case "scaled and turned": (coin.transform.localScale, coin.transform.localEulerAngles) = (new Vector3(0.5f), new Vector3(0, 0, 30)); break;
            // The size delta stays the same here, so only the placement changes, in contrast to
            // the "own size" case.
            case "moved by its anchored position": coin.anchoredPosition = new(25, 25); break;
            case "colour": face.color = new Color(0, 1, 0, 1); break;
            case "shape": face.shape = ImageShape.RoundedRectangle; break;
            case "ring thickness": band.ringThickness = 30; break;
            case "corner radius": face.cornerRadius = 5; break;
            case "sprite": band.sprite = new Engine.Content.PixelImage(1, 1, [new Color32(255, 255, 255, 255)]); break;
            case "alpha": faceRenderer.alpha = 0.5f; break;
            case "culled": faceRenderer.cull = true; break;
            case "tint": face.SetTint(new Color(0.5f, 0.5f, 0.5f, 1)); break;
            case "own size": coin.sizeDelta = new(-50, -50); break;
            case "parent's size under stretched anchors": panel.sizeDelta = new(400, 400); break;
            case "a child's size": ring.sizeDelta = new(100, 100); break;
            case "a child's position": dot.transform.localPosition += new Vector3(0, 5, 0); break;
            case "a child's rotation": dot.transform.localEulerAngles = new Vector3(0, 0, 45); break;
            case "a child's scale": ring.transform.localScale = new Vector3(2); break;
            case "a child switched off": dot.gameObject.SetActive(false); break;
            case "an image switched off": band.enabled = false; break;
            case "a child added": ui.Box("extra", Vector2.Zero, new(10, 10), coin.transform).gameObject.AddComponent<Image>(); break;
            // The dot still exists under the panel but has left the icon's tree, so the picture
            // loses it.
            case "a child taken elsewhere": dot.transform.SetParent(panel.transform); break;
            // The ring now comes after the dot, which changes what is painted on top although both
            // shapes are the same.
            case "children reordered": ring.transform.SetAsLastSibling(); break;
            case "a component added": ring.gameObject.AddComponent<CanvasRenderer>(); break;
            case "a component destroyed": GameObject.Destroy(band); break;
            // A misspelt case name fails here; otherwise it would pass unnoticed as a change that
            // is not counted.
            default: throw new ArgumentException(change);
        }
        ui.Host.AdvanceFrames(1);
        icon.Look();
        // Only a difference is checked, not its amount, so one change may raise the version by
        // more than one.
        Assert.Equal(counted, icon.version != before);
        // Once seen, a change is not counted again.
        int after = icon.version;
        icon.Look();
        Assert.Equal(after, icon.version);
        // A sprite below makes the icon's tree one to draw graphic by graphic.
        Assert.Equal(change != "sprite", icon.shapesOnly);
    }
}
