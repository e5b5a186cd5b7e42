/*
 * Checks how anchors, pivot, anchored position and size delta become a placed rectangle, and how
 * that rectangle maps to the screen and back. Expected values are worked out by hand for a canvas
 * of 1080 × 1920 units with its origin at the centre. The tests build a UIScene or a Canvas,
 * change one layout input, the window size or a transform, then compare rect, localPosition and
 * screen bounds. Two data tables are crossed to try the layouts in several window shapes, and
 * AssertClose absorbs rounding where values pass through a scale or a camera.
 */
using System.Numerics;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.UI;

namespace PixelSiege.Engine.Tests.UI;

public class RectTransformTests
{
    // Anchors, pivot, anchored position, size delta, and the rectangle they give in canvas units (min, max)
    // measured from the canvas centre of a 1080 × 1920 canvas.
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Layouts => new()
    {
        // centred box
        { new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100), new(-100, -50), new(100, 50) },
        // top-right corner, pivot top right, pulled in by 20
        { new(1), new(1), new(1), new(-20, -20), new(300, 80), new(220, 860), new(520, 940) },
        // bottom-left, pivot bottom left
        { new(0), new(0), new(0), new(10, 30), new(100, 100), new(-530, -930), new(-430, -830) },
        // top strip stretched across the width, 150 high, 40 in from each side
        { new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(-80, 150), new(-500, 810), new(500, 960) },
        // full stretch with pivot at a corner
        { new(0), new(1), new(0), Vector2.Zero, Vector2.Zero, new(-540, -960), new(540, 960) },
    };

    // Portrait, landscape, square, and one narrower than the layout, where the width sets the scale.
    public static TheoryData<int, int> WindowShapes => new() { { 540, 960 }, { 1920, 1080 }, { 800, 800 }, { 400, 1000 } };

    /// <summary>
    /// Pairs four windows with five layouts for 20 cases. A row is the two window numbers followed
    /// by the seven vectors, so the order must match the nine parameters of the test below.
    /// </summary>
    public static IEnumerable<object[]> LayoutsInWindows() =>
        from w in WindowShapes from l in Layouts select w.Concat(l).ToArray();

    [Theory]
    [MemberData(nameof(LayoutsInWindows))]
    public void Anchors_and_pivot_place_the_rectangle_and_the_scaler_fits_the_canvas_centred_in_any_window(
        int width, int height, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Vector2 min, Vector2 max)
    {
        var ui = new UIScene(width, height);
        var rt = ui.Add("box", aMin, aMax, pivot, pos, size);

        // The rect is relative to the pivot, and localPosition puts that pivot on the canvas. For
        // the top-right layout the pivot is at (540 - 20, 960 - 20) = (520, 940) and local.min is
        // (-300, -80), which gives (220, 860).
        var local = rt.rect;
        var origin = new Vector2(rt.transform.localPosition.X, rt.transform.localPosition.Y);
        AssertClose(min, origin + local.min);
        AssertClose(max, origin + local.max);

        // The smaller ratio wins so the whole canvas fits. A 400 × 1000 window gives 0.370 by
        // width and 0.521 by height, so width decides; 1920 × 1080 gives 0.5625 by height.
        float scale = MathF.Min(width / 1080f, height / 1920f);
        var centre = new Vector2(width / 2f, height / 2f);
        var bounds = RectTransformUtility.ScreenBounds(rt, ui.Camera);
        AssertClose(centre + min * scale, bounds.min, 0.01f);
        AssertClose(centre + max * scale, bounds.max, 0.01f);
        Assert.Equal(scale, ui.Canvas.scaleFactor, 1e-5f);
    }

    [Fact]
    public void A_resize_refits_every_canvas_once_and_stretched_children_follow_a_pixel_canvas()
    {
        var ui = new UIScene(540, 960);
        var scaledBox = ui.Add("box", new(1), new(1), new(1), Vector2.Zero, new(100, 100));
        var pixels = Canvas.Create("Pixels", "PixelCamera", scaled: false);
        // The bar hangs from the top edge and stretches across, so its width shows whether the
        // pixel canvas took the new window size.
        var bar = ui.Add("bar", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 50), pixels.transform);
        int raised = 0;
        ui.Host.EventSystem.layoutChanged += () => raised++;
        var before = scaledBox.transform.localPosition;

        // Frames without a resize must raise nothing, which sets the baseline for the counts
        // below.
        ui.Host.AdvanceFrames(3);
        Assert.Equal(0, raised);

        Screen.SetSize(1000, 600);
        ui.Host.AdvanceFrames(3);

        // Three frames after one resize raise the event once. The next two sizes get a frame each,
        // and going back to 1000 × 600 counts as a change too, giving 3.
        Assert.Equal(1, raised);
        Screen.SetSize(1000, 700);
        ui.Host.AdvanceFrames(1);
        Screen.SetSize(1000, 600);
        ui.Host.AdvanceFrames(1);
        Assert.Equal(3, raised);
        // The scaled canvas keeps its layout; only its camera changes.
        Assert.Equal(before, scaledBox.transform.localPosition);
        // The box touches the canvas's top-right corner, at (540, 960) units. The scale is 600 /
        // 1920 = 0.3125, so the corner lands at (500 + 168.75, 300 + 300).
        AssertClose(new Vector2(500 + 540 * 600 / 1920f, 300 + 960 * 600 / 1920f), RectTransformUtility.ScreenBounds(scaledBox, ui.Camera).max, 0.01f);
        // The pixel canvas is the window: the bar spans the new width along the top.
        Assert.Equal(1000, bar.rect.width, 1e-4f);
        // At one unit per pixel, a bar 50 high under the top of a 600 high window runs from 550 to
        // 600.
        var barBounds = RectTransformUtility.ScreenBounds(bar, pixels.Camera);
        AssertClose(new Vector2(0, 550), barBounds.min, 0.01f);
        AssertClose(new Vector2(1000, 600), barBounds.max, 0.01f);
        // The cameras of the two canvases must not be taken for the main camera.
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Layout_writes_the_position_only_when_the_layout_changes_so_a_moved_object_keeps_its_offset()
    {
        var ui = new UIScene();
        var panel = ui.Box("panel", Vector2.Zero, new(400, 400));
        // The coin's anchor is the panel's bottom-left corner, at (-200, -200) from the panel's
        // centre, so layout first puts it at (-150, -150).
        var coin = ui.Add("coin", new(0), new(0), new(0.5f), new(50, 50), new(20, 20), panel.transform);

        // A tween moves the coin; frames pass.
        coin.transform.localPosition = new Vector3(-150, 120, 3);
        ui.Host.AdvanceFrames(5);
        Assert.Equal(new Vector3(-150, 120, 3), coin.transform.localPosition);
        // The anchored position is read back from where the object now is: -150 + 200 = 50 and 120
        // + 200 = 320.
        AssertClose(new Vector2(50, 320), coin.anchoredPosition);

        // The parent grows: the coin keeps its offset from its anchor.
        panel.sizeDelta = new Vector2(600, 400);
        // The left edge moves from -200 to -300, so x becomes -300 + 50 = -250. The height is
        // unchanged, so y stays at 120, and layout leaves z alone.
        Assert.Equal(new Vector3(-250, 120, 3), coin.transform.localPosition);
        AssertClose(new Vector2(50, 320), coin.anchoredPosition);
    }

    [Fact]
    public void Size_setter_keeps_the_anchors_and_a_stretched_child_follows_its_parent()
    {
        var ui = new UIScene();
        // The pivot is on the left edge, so shrinking the mask pulls in its right side only.
        var mask = ui.Add("mask", new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(-300, 0), new(600, 40));
        var fill = ui.Add("fill", new(0), new(1), new(0.5f), Vector2.Zero, Vector2.Zero, mask.transform);

        mask.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 150);

        Assert.Equal(new Vector2(150, 40), mask.rect.size);
        Assert.Equal(new Vector2(0, 0.5f), mask.anchorMin);
        Assert.Equal(new Vector2(150, 40), fill.rect.size);
        // The fill's pivot is its centre, half of 150 to the right of the mask's pivot on the left
        // edge.
        Assert.Equal(new Vector3(75, 0, 0), fill.transform.localPosition);

        // Anchors spanning half the width and 0.6 of the height: the size delta is the size beyond that span.
        var stretched = ui.Add("s", new(0.25f, 0.2f), new(0.75f, 0.8f), new(0.5f), Vector2.Zero, new(-10, -20));
        stretched.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 1000);
        // The anchors span 0.5 × 1080 = 540, and the size delta of -10 leaves 530. Setting the
        // vertical size must not disturb that width.
        Assert.Equal(new Vector2(530, 1000), stretched.rect.size);
        stretched.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 600);
        Assert.Equal(new Vector2(600, 1000), stretched.rect.size);
        // The size delta is whatever the anchor span does not supply: 600 - 540 = 60 across and
        // 1000 - 0.6 × 1920 = -152 up.
        Assert.Equal(new Vector2(600 - 540, 1000 - 1152), stretched.sizeDelta);
        Assert.Equal(new Vector2(0.25f, 0.2f), stretched.anchorMin);
    }

    [Fact]
    public void Changing_the_anchors_or_the_pivot_alone_places_the_rectangle_again()
    {
        var ui = new UIScene();
        var rt = ui.Box("box", Vector2.Zero, new(200, 100));

        // With the pivot at the top-left corner, the rectangle extends down from it, so its
        // minimum is (0, -100).
        rt.pivot = new Vector2(0, 1);
        Assert.Equal(new Vector2(0, -100), rt.rect.min);
        rt.anchorMax = new Vector2(0, 1);
        rt.anchorMin = new Vector2(0, 1);
        Assert.Equal(new Vector2(-540, 960), Xy(rt.transform.localPosition));
        // Widening the anchors adds their 1080 span to the unchanged size delta of 200. The
        // position stays put because a pivot x of 0 picks the left end of the span.
        rt.anchorMax = new Vector2(1, 1);
        Assert.Equal(new Vector2(-540, 960), Xy(rt.transform.localPosition));
        Assert.Equal(1080 + 200, rt.rect.width);
        // Across stretched anchors the pivot also picks the anchor point.
        rt.pivot = new Vector2(1, 1);
        Assert.Equal(new Vector2(540, 960), Xy(rt.transform.localPosition));
    }

    // Tilted rectangles (turned about x or y) take the ray's meeting point with their own plane, not the canvas's.
    public static TheoryData<Vector2, Vector3, Vector3> Placements => new()
    {
        { new(12.5f, -40), Vector3.Zero, Vector3.One },
        { new(-300, 700), new(0, 0, 30), new Vector3(0.5f, 0.5f, 1) },
        { new(410, -810), new(0, 0, -75), new Vector3(1.2f, 0.8f, 1) },
        { new(80, 30), new(0, 40, 0), Vector3.One },
        { new(-60, 45), new(-35, 0, 20), new Vector3(1.5f, 1, 1) },
    };

    /// <summary>
    /// Some of the points lie well outside the 200 × 100 rectangle, such as (-300, 700), so the
    /// conversion must work over the whole plane and not stop at the edges.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void A_point_of_a_rectangle_goes_to_the_world_and_the_screen_and_back(Vector2 local, Vector3 angles, Vector3 scale)
    {
        var ui = new UIScene(720, 1000);
        // The offset and scaled parent makes the round trip pass through more than one transform.
        var parent = ui.Box("parent", new(100, -200), new(500, 500));
        parent.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        var rt = ui.Box("rect", new(30, 40), new(200, 100), parent.transform);
        rt.transform.localEulerAngles = angles;
        rt.transform.localScale = scale;

        var world = rt.transform.TransformPoint(new Vector3(local, 0));
        AssertClose(local, Xy(rt.transform.InverseTransformPoint(world)), 1e-3f);

        var screen = RectTransformUtility.WorldToScreenPoint(ui.Camera, world);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, ui.Camera, out var back));
        // The tolerance is wider than for the world round trip above, since this path also goes
        // through the camera's projection and back.
        AssertClose(local, back, 1e-2f);
    }

    [Fact]
    public void A_rectangle_seen_edge_on_or_scaled_to_nothing_takes_no_screen_point()
    {
        var ui = new UIScene();
        var rt = ui.Box("edge", Vector2.Zero, new(200, 200));
        // A quarter turn about y leaves the plane parallel to the viewing ray, so there is no
        // single point where they meet.
        rt.transform.localEulerAngles = new Vector3(0, 90, 0);

        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, ui.ScreenOf(Vector2.Zero), ui.Camera, out _));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, ui.ScreenOf(Vector2.Zero), ui.Camera));

        // A coin tweened down to nothing: no point, rather than one that is not a number.
        rt.transform.localEulerAngles = Vector3.Zero;
        rt.transform.localScale = Vector3.Zero;
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, ui.ScreenOf(Vector2.Zero), ui.Camera, out _));
    }

    [Fact]
    public void A_template_from_content_is_laid_out_against_the_canvas_when_it_is_made_under_it()
    {
        using var fixture = new Content.ContentFixture();
        fixture.Write("UI/Screen", """
            {
              "name": "Screen",
              "transform": { "position": [5, 5, 7] },
              "components": [ { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } } ],
              "children": [
                { "name": "title",
                  "components": [ { "type": "RectTransform", "fields": { "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "anchoredPosition": [0, -100], "sizeDelta": [600, 120] } } ] }
              ]
            }
            """);
        // The window size is set before the canvas is made, because this test uses Canvas.Create
        // directly instead of a UIScene.
        Screen.SetSize(540, 960);
        var canvasObject = Canvas.Create().gameObject;

        var template = fixture.Store.Load<GameObject>("UI/Screen")!;
        var screen = GameObject.Instantiate(template, canvasObject.transform);

        // Layout replaces x and y of the stored position (5, 5, 7) with the centre of the canvas
        // and keeps z at 7.
        Assert.Equal(new Vector3(0, 0, 7), screen.transform.localPosition);
        var title = screen.transform.Find("title")!;
        // The title hangs from the top edge at 960 and is moved down by 100, giving 860.
        Assert.Equal(new Vector3(0, 860, 0), title.localPosition);
        Assert.Equal(new Vector2(600, 120), title.gameObject.GetComponent<RectTransform>()!.rect.size);
        // The template itself is untouched.
        Assert.Equal(new Vector3(5, 5, 7), template.transform.localPosition);
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// The tolerance limits the distance between the points, not each axis. A result that is not a
    /// number fails too, because its comparison is false.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
