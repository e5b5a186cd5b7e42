/*
 * Exercises how a touch becomes a click and what can stop it, along with the tints a control
 * shows, the listener lists of UI events and a size fitter driven by text. The touch tests place
 * controls in canvas units on a new UIScene and turn canvas points into screen points with
 * ui.ScreenOf. A touch goes in whole through Host.Tap, or in steps through Input.SetTouch followed
 * by Host.AdvanceFrames, which lets a test look at a control while it is held. Click listeners
 * append names to one list, so the count and the order of clicks can both be checked.
 */
using System.Numerics;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.UI;

namespace PixelSiege.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// The returned list starts empty and is the same instance that Counted's listeners write to,
    /// so a test must pass it on unchanged to see its clicks.
    /// </summary>
    private static (UIScene ui, List<string> clicks) Scene()
    {
        var ui = new UIScene();
        return (ui, []);
    }

    /// <summary>
    /// The listener captures the name and adds it once per click, so a double click event would
    /// show up as a repeated name.
    /// </summary>
    private static Button Counted(UIScene ui, List<string> clicks, string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var b = ui.Button(name, centre, size, parent);
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    [Fact]
    public void A_tap_clicks_the_topmost_of_two_overlapping_buttons_and_raycasts_list_it_first()
    {
        var (ui, clicks) = Scene();
        // "below" spans x from -200 to 200 and "above" from -100 to 300, so x = 50 lies in both
        // and x = -150 in "below" alone. Being created later puts "above" on top.
        Counted(ui, clicks, "below", Vector2.Zero, new(400, 200));
        Counted(ui, clicks, "above", new(100, 0), new(400, 200));

        var results = new List<RaycastResult>();
        ui.Host.EventSystem.RaycastAll(ui.ScreenOf(new(50, 0)), results);
        Assert.Equal(["above", "below"], results.Select(r => r.gameObject.name));

        // The first tap must reach "above" only, although the raycast also lists "below". The
        // second finds "below" by itself. The third, at y = 300, is past the top edge at 100 and
        // adds nothing.
        ui.Host.Tap(ui.ScreenOf(new(50, 0)));
        ui.Host.Tap(ui.ScreenOf(new(-150, 0)));
        ui.Host.Tap(ui.ScreenOf(new(-150, 300)));
        Assert.Equal(["above", "below"], clicks);
    }

    /// <summary>
    /// One reason per case for a tap to fail. None is the control case, which proves that the same
    /// setup does click when nothing is in the way.
    /// </summary>
    public enum Blocker { None, OutsideMask, Inactive, NotInteractable, RaycastTargetOff, Disabled, ImageAbove }

    [Theory]
    [InlineData(Blocker.None, 1)]
    [InlineData(Blocker.OutsideMask, 0)]
    [InlineData(Blocker.Inactive, 0)]
    [InlineData(Blocker.NotInteractable, 0)]
    [InlineData(Blocker.RaycastTargetOff, 0)]
    [InlineData(Blocker.Disabled, 0)]
    [InlineData(Blocker.ImageAbove, 0)]
    public void A_tap_clicks_only_an_active_interactable_hittable_button_inside_its_masks(Blocker blocker, int expected)
    {
        var (ui, clicks) = Scene();
        // The button spans x from 50 to 250. A mask 100 wide ends at 50, so the button's inside
        // lies beyond it; a mask 800 wide reaches 400 and holds the whole button.
        var mask = ui.Box("mask", Vector2.Zero, blocker == Blocker.OutsideMask ? new(100, 100) : new(800, 800));
        mask.gameObject.AddComponent<RectMask>();
        var button = Counted(ui, clicks, "b", new(150, 0), new(200, 200), mask.transform);
        // None and OutsideMask have no branch here: the first changes nothing and the second was
        // settled by the mask's size.
        switch (blocker)
        {
            case Blocker.Inactive: button.gameObject.SetActive(false); break;
            case Blocker.NotInteractable: button.interactable = false; break;
            case Blocker.RaycastTargetOff: button.GetComponent<Image>()!.raycastTarget = false; break;
            case Blocker.Disabled: button.enabled = false; break;
            // The cover has no button on it. It spans -500 to 500 and is created last, so it takes
            // the hit and the button beneath gets no click.
            case Blocker.ImageAbove: ui.Box("cover", Vector2.Zero, new(1000, 1000)).gameObject.AddComponent<Image>(); break;
        }

        ui.Host.Tap(button.GetComponent<RectTransform>()!);

        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void A_canvas_of_higher_sorting_order_takes_the_tap_and_a_changed_order_takes_effect_at_once()
    {
        var (ui, clicks) = Scene();
        Counted(ui, clicks, "first", Vector2.Zero, new(300, 300));
        // Both canvases hold a button at the same spot, so the canvas order alone decides who is
        // clicked. No sortingOrder is set before the first tap, and the canvas created later takes
        // it.
        var popup = Canvas.Create("Popup", "PopupCamera");
        var b = ui.Button("second", Vector2.Zero, new(300, 300), popup.transform);
        b.onClick.AddListener(() => clicks.Add("second"));

        ui.Host.Tap(ui.ScreenOf(Vector2.Zero));
        // The taps follow the order as it changes: 5 brings "first" forward, popup at 6 takes it
        // back, and 7 against -1 returns it to "first". Disabling that canvas leaves popup as the
        // only receiver, even at -1.
        ui.Canvas.sortingOrder = 5;
        ui.Host.Tap(ui.ScreenOf(Vector2.Zero));
        popup.sortingOrder = 6;
        ui.Host.Tap(ui.ScreenOf(Vector2.Zero));
        ui.Canvas.sortingOrder = 7;
        popup.sortingOrder = -1;
        ui.Host.Tap(ui.ScreenOf(Vector2.Zero));
        ui.Canvas.enabled = false;
        ui.Host.Tap(ui.ScreenOf(Vector2.Zero));

        Assert.Equal(["second", "first", "second", "first", "second"], clicks);
        // A disabled canvas also leaves the event system's list, rather than being skipped only
        // when a tap arrives.
        Assert.Equal([popup], ui.Host.EventSystem.Canvases);
    }

    [Fact]
    public void Nested_masks_intersect_and_an_empty_mask_hides_everything_below_it()
    {
        var (ui, _) = Scene();
        // In canvas units the outer mask spans x from -300 to 100. The inner one is centred at
        // -100 + 200 = 100 and spans -100 to 300, so their overlap is -100 to 100.
        var outer = ui.Box("outer", new(-100, 0), new(400, 400));
        outer.gameObject.AddComponent<RectMask>();
        var inner = ui.Box("inner", new(200, 0), new(400, 400), outer.transform);
        inner.gameObject.AddComponent<RectMask>();
        // The image spans x from -400 to 600 and covers each probed point, so a miss can only come
        // from the masks.
        ui.Box("image", Vector2.Zero, new(1000, 1000), inner.transform).gameObject.AddComponent<Image>();

        string[] Hit(Vector2 canvasPoint)
        {
            var results = new List<RaycastResult>();
            ui.Host.EventSystem.RaycastAll(ui.ScreenOf(canvasPoint), results);
            return [.. results.Select(r => r.gameObject.name)];
        }

        Assert.Equal(["image"], Hit(new(50, 0)));    // inside both
        Assert.Empty(Hit(new(-250, 0)));             // inside the outer only
        Assert.Empty(Hit(new(250, 0)));              // inside the inner only

        // At zero size the inner mask shrinks to the point x = 100, and the probe falls exactly on
        // it. This checks that touching edges do not count as inside.
        inner.sizeDelta = Vector2.Zero;
        Assert.Empty(Hit(new(100, 0)));
        // A width of -5 puts the left edge at 102.5 and the right edge at 97.5. The probes at 100
        // and 99 lie between these crossed edges, where a test that sorted them would report a
        // hit.
        inner.sizeDelta = new Vector2(-5, 400);
        Assert.Empty(Hit(new(100, 0)));
        Assert.Empty(Hit(new(99, 0)));
    }

    [Fact]
    public void Press_on_one_button_and_release_on_another_clicks_neither_and_the_press_shows_while_held()
    {
        var (ui, clicks) = Scene();
        var a = Counted(ui, clicks, "a", new(-200, 0), new(200, 200));
        Counted(ui, clicks, "b", new(200, 0), new(200, 200));
        var image = a.GetComponent<Image>()!;
        var idle = image.drawColor;

        // SetTouch only records the touch; the button reacts when frames advance. The second frame
        // shows that the press lasts while the finger stays down.
        ui.Host.Input.SetTouch(true, ui.ScreenOf(new(-200, 0)));
        ui.Host.AdvanceFrames(2);
        Assert.True(a.isPressed);
        Assert.NotEqual(idle, image.drawColor);
        // The finger slides from "a" to "b" without lifting, so the release lands on a button that
        // did not receive the press.
        ui.Host.Input.SetTouch(true, ui.ScreenOf(new(200, 0)));
        ui.Host.AdvanceFrames(2);
        ui.Host.Input.SetTouch(false, ui.ScreenOf(new(200, 0)));
        ui.Host.AdvanceFrames(1);

        Assert.Empty(clicks);
        Assert.False(a.isPressed);
        Assert.Equal(idle, image.drawColor);
    }

    [Fact]
    public void A_button_made_not_interactable_while_held_does_not_click_and_shows_its_disabled_tint()
    {
        var (ui, clicks) = Scene();
        var a = Counted(ui, clicks, "a", Vector2.Zero, new(200, 200));
        var idle = a.GetComponent<Image>()!.drawColor;
        ui.Host.Input.SetTouch(true, ui.ScreenOf(Vector2.Zero));
        ui.Host.AdvanceFrames(1);
        // The press ends in the setter itself, as no frame runs before the check. The release that
        // follows is still over the button, so only the lost press keeps it from clicking.
        a.interactable = false;
        Assert.False(a.isPressed);
        ui.Host.Input.SetTouch(false, ui.ScreenOf(Vector2.Zero));
        ui.Host.AdvanceFrames(1);
        Assert.Empty(clicks);
        // The disabled tint is recognised by its lower alpha, which avoids tying the test to an
        // exact colour.
        Assert.True(a.GetComponent<Image>()!.drawColor.a < idle.a);
        a.interactable = true;
        Assert.Equal(idle, a.GetComponent<Image>()!.drawColor);

        // Switched off while held: the press ends with it.
        ui.Host.Input.SetTouch(true, ui.ScreenOf(Vector2.Zero));
        ui.Host.AdvanceFrames(1);
        Assert.True(a.isPressed);
        // Unlike interactable = false, switching the component off returns the image to its idle
        // colour instead of the disabled tint.
        a.enabled = false;
        Assert.False(a.isPressed);
        Assert.Equal(idle, a.GetComponent<Image>()!.drawColor);
    }

    [Fact]
    public void A_graphic_draws_its_colour_times_the_state_tint_and_its_renderer_alpha_and_a_culled_one_is_neither_drawn_nor_hit()
    {
        var (ui, clicks) = Scene();
        var b = Counted(ui, clicks, "b", Vector2.Zero, new(200, 200));
        var image = b.GetComponent<Image>()!;
        // The drawn colour is a product per channel. Idle alpha is 1 × 0.5 = 0.5 from the
        // renderer. While pressed, red is 0.5 × 0.5 = 0.25, green 1 × 0.5, blue 0.8 × 0.5 = 0.4,
        // and alpha 1 × 0.5 × 0.5 = 0.25.
        image.color = new Color(0.5f, 1, 0.8f, 1);
        b.pressedColor = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        var renderer = b.gameObject.AddComponent<CanvasRenderer>();
        renderer.SetAlpha(0.5f);
        Assert.Equal(new Color(0.5f, 1, 0.8f, 0.5f), image.drawColor);
        ui.Host.Input.SetTouch(true, ui.ScreenOf(Vector2.Zero));
        ui.Host.AdvanceFrames(1);
        Assert.Equal(new Color(0.25f, 0.5f, 0.4f, 0.25f), image.drawColor);
        ui.Host.Input.SetTouch(false, ui.ScreenOf(Vector2.Zero));
        ui.Host.AdvanceFrames(1);

        renderer.cull = true;
        var drawn = new UIGraphicList();
        drawn.Collect(ui.Host.EventSystem.Canvases);
        Assert.Empty(drawn.Entries);
        ui.Host.Tap(ui.ScreenOf(Vector2.Zero));
        // The single "b" comes from the earlier press and release; the tap on the culled button
        // adds none.
        Assert.Equal(["b"], clicks);
    }

    [Fact]
    public void A_target_graphic_set_before_the_control_wakes_is_the_one_tinted_and_a_touch_resting_after_a_tap_presses_nothing()
    {
        var (ui, _) = Scene();
        var rt = ui.Box("card", Vector2.Zero, new(300, 300));
        var own = rt.gameObject.AddComponent<Image>();
        var face = ui.Box("face", Vector2.Zero, new(200, 200), rt.transform).gameObject.AddComponent<Image>();
        // With the face out of raycasts, the touch lands on the card's own image, which shares an
        // object with the button. Receiving the touch and showing the tint are thus split between
        // two images.
        face.raycastTarget = false;
        // The object is inactive while the button is added, so targetGraphic is already set when
        // the button wakes.
        rt.gameObject.SetActive(false);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        rt.gameObject.SetActive(true);
        var (ownIdle, faceIdle) = (own.drawColor, face.drawColor);

        ui.Host.Input.SetTouch(true, ui.ScreenOf(Vector2.Zero));
        ui.Host.AdvanceFrames(1);
        Assert.NotEqual(faceIdle, face.drawColor);
        Assert.Equal(ownIdle, own.drawColor);
        ui.Host.Input.SetTouch(false, ui.ScreenOf(Vector2.Zero));
        // The extra frames leave the lifted touch resting over the button, where a position alone
        // must not start a new press.
        ui.Host.AdvanceFrames(3);
        Assert.False(button.isPressed);
        Assert.Equal(faceIdle, face.drawColor);
    }

    [Fact]
    public void A_toggle_starts_without_its_check_mark_flips_on_each_tap_and_shows_the_mark_only_while_on()
    {
        var (ui, _) = Scene();
        var rt = ui.Box("toggle", Vector2.Zero, new(100, 100));
        rt.gameObject.AddComponent<Image>();
        var check = ui.Box("check", Vector2.Zero, new(60, 60), rt.transform).gameObject.AddComponent<Image>();
        check.raycastTarget = false;
        // Made as content makes it: the fields are set before the control wakes.
        rt.gameObject.SetActive(false);
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        rt.gameObject.SetActive(true);
        // Waking applies the off state to the mark, which was enabled until then.
        Assert.False(check.enabled);
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);

        ui.Host.Tap(rt);
        Assert.True(toggle.isOn);
        Assert.True(check.enabled);
        ui.Host.Tap(rt);
        Assert.False(check.enabled);
        // The second tap left the toggle off, so setting false changes nothing. The next line
        // raises true, and repeating it raises nothing; seen therefore gains one entry from three
        // writes.
        toggle.isOn = false;
        toggle.isOn = true;
        toggle.isOn = true;
        Assert.Equal([true, false, true], seen);
    }

    [Fact]
    public void Listeners_added_or_removed_between_calls_are_called_from_the_next_call_on()
    {
        var calls = new List<string>();
        var plain = new UIEvent();
        var valued = new UIEvent<int>();
        // Local functions serve as listeners because a later mention of the same one gives an
        // equal delegate, which RemoveListener can match.
        void A() => calls.Add("a");
        void B() => calls.Add("b");
        void C() => calls.Add("c");
        void V(int v) => calls.Add($"v{v}");
        void W(int v) => calls.Add($"w{v}");
        void X(int v) => calls.Add($"x{v}");

        plain.AddListener(A);
        valued.AddListener(V);
        // Invoking between the changes matters: a call list kept from an earlier Invoke would show
        // up as a missing or extra entry in a later round.
        plain.Invoke();
        valued.Invoke(1);
        plain.AddListener(B);
        plain.AddListener(C);
        valued.AddListener(W);
        valued.AddListener(X);
        plain.Invoke();
        valued.Invoke(2);
        // Two removals in a row, and one of a listener already gone.
        plain.RemoveListener(A);
        plain.RemoveListener(C);
        plain.RemoveListener(A);
        valued.RemoveListener(V);
        valued.RemoveListener(X);
        valued.RemoveListener(V);
        plain.Invoke();
        valued.Invoke(3);
        plain.RemoveAllListeners();
        valued.RemoveAllListeners();
        plain.Invoke();
        valued.Invoke(4);

        Assert.Equal(["a", "v1", "a", "b", "c", "v2", "w2", "x2", "b", "w3"], calls);
        Assert.Equal(0, plain.listenerCount + valued.listenerCount);
    }

    [Fact]
    public void Listeners_may_remove_themselves_while_the_event_runs()
    {
        var e = new UIEvent();
        var calls = new List<int>();
        Action? first = null;
        // The variable is declared first so that the lambda can name itself. Removing it mid-run
        // must not make the event skip the second listener, so the first Invoke gives 1, 2 and the
        // second gives 2.
        first = () => { calls.Add(1); e.RemoveListener(first!); };
        e.AddListener(first);
        e.AddListener(() => calls.Add(2));
        e.Invoke();
        e.Invoke();
        Assert.Equal([1, 2, 2], calls);
    }

    [Fact]
    public void A_size_fitter_sizes_the_rectangle_to_the_measured_text()
    {
        var (ui, _) = Scene();
        var rt = ui.Add("cost", new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(10, 60));
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = 50;
        rt.gameObject.AddComponent<ContentSizeFitter>();
        // The rectangle is read straight after each change with no frame between, so a text or
        // font change must reach its size by then.
        text.text = "1234";
        Assert.Equal(4 * EstimatedTextMeasurer.Advance * 50, rt.rect.width, 1e-3f);
        Assert.Equal(60, rt.rect.height);
        text.text = "12";
        Assert.Equal(2 * EstimatedTextMeasurer.Advance * 50, rt.rect.width, 1e-3f);
        text.fontSize = 100;
        Assert.Equal(2 * EstimatedTextMeasurer.Advance * 100, rt.rect.width, 1e-3f);
        // Until here the height stayed at 60 because only the width followed the text. Now
        // "123\n1" gives the width of its longest line, three characters, and a height of two
        // lines × 100.
        rt.GetComponent<ContentSizeFitter>()!.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        text.text = "123\n1";
        Assert.Equal(3 * EstimatedTextMeasurer.Advance * 100, rt.rect.width, 1e-3f);
        Assert.Equal(200, rt.rect.height, 1e-3f);

        // Replacing the measurer must measure existing text again, though neither text nor font
        // has changed.
        ui.Host.EventSystem.textMeasurer = new FixedMeasurer();
        Assert.Equal(new Vector2(77, 100), rt.rect.size);
        text.fontStyle = FontStyle.Bold;
        Assert.Equal(new Vector2(88, 100), rt.rect.size);
    }

    /// <summary>
    /// Ignores the text on purpose: the width reveals only the style and the height only the font
    /// size, so the two lines above come back as 100 high, not 200.
    /// </summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, FontStyle style) => new(style == FontStyle.Bold ? 88 : 77, fontSize);
    }
}
