using System.Numerics;
using PixelSiege.Engine.UI;

namespace PixelSiege.Engine.Tests.UI;

public class EventSystemTests
{
    private static (UIScene ui, List<string> clicks) Scene()
    {
        var ui = new UIScene();
        return (ui, []);
    }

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
        Counted(ui, clicks, "below", Vector2.Zero, new(400, 200));
        Counted(ui, clicks, "above", new(100, 0), new(400, 200));

        var results = new List<RaycastResult>();
        ui.Host.EventSystem.RaycastAll(ui.ScreenOf(new(50, 0)), results);
        Assert.Equal(["above", "below"], results.Select(r => r.gameObject.name));

        ui.Host.Tap(ui.ScreenOf(new(50, 0)));
        ui.Host.Tap(ui.ScreenOf(new(-150, 0)));
        ui.Host.Tap(ui.ScreenOf(new(-150, 300)));
        Assert.Equal(["above", "below"], clicks);
    }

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
        var mask = ui.Box("mask", Vector2.Zero, blocker == Blocker.OutsideMask ? new(100, 100) : new(800, 800));
        mask.gameObject.AddComponent<RectMask>();
        var button = Counted(ui, clicks, "b", new(150, 0), new(200, 200), mask.transform);
        switch (blocker)
        {
            case Blocker.Inactive: button.gameObject.SetActive(false); break;
            case Blocker.NotInteractable: button.interactable = false; break;
            case Blocker.RaycastTargetOff: button.GetComponent<Image>()!.raycastTarget = false; break;
            case Blocker.Disabled: button.enabled = false; break;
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
        var popup = Canvas.Create("Popup", "PopupCamera");
        var b = ui.Button("second", Vector2.Zero, new(300, 300), popup.transform);
        b.onClick.AddListener(() => clicks.Add("second"));

        ui.Host.Tap(ui.ScreenOf(Vector2.Zero));
        ui.Canvas.sortingOrder = 5;
        ui.Host.Tap(ui.ScreenOf(Vector2.Zero));
        popup.sortingOrder = 6;
        ui.Host.Tap(ui.ScreenOf(Vector2.Zero));

        Assert.Equal(["second", "first", "second"], clicks);
        Assert.Equal([ui.Canvas, popup], ui.Host.EventSystem.Canvases);
    }

    [Fact]
    public void Nested_masks_intersect_and_an_empty_mask_hides_everything_below_it()
    {
        var (ui, _) = Scene();
        var outer = ui.Box("outer", new(-100, 0), new(400, 400));
        outer.gameObject.AddComponent<RectMask>();
        var inner = ui.Box("inner", new(200, 0), new(400, 400), outer.transform);
        inner.gameObject.AddComponent<RectMask>();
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

        inner.sizeDelta = Vector2.Zero;
        Assert.Empty(Hit(new(100, 0)));
        inner.sizeDelta = new Vector2(-5, 400);
        Assert.Empty(Hit(new(100, 0)));
    }

    [Fact]
    public void Press_on_one_button_and_release_on_another_clicks_neither_and_the_press_shows_while_held()
    {
        var (ui, clicks) = Scene();
        var a = Counted(ui, clicks, "a", new(-200, 0), new(200, 200));
        Counted(ui, clicks, "b", new(200, 0), new(200, 200));
        var image = a.GetComponent<Image>()!;
        var idle = image.drawColor;

        ui.Host.Input.SetTouch(true, ui.ScreenOf(new(-200, 0)));
        ui.Host.AdvanceFrames(2);
        Assert.True(a.isPressed);
        Assert.NotEqual(idle, image.drawColor);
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
        a.interactable = false;
        ui.Host.Input.SetTouch(false, ui.ScreenOf(Vector2.Zero));
        ui.Host.AdvanceFrames(1);
        Assert.Empty(clicks);
        Assert.True(a.GetComponent<Image>()!.drawColor.a < idle.a);
    }

    [Fact]
    public void A_toggle_flips_on_each_tap_and_its_check_mark_shows_only_while_on()
    {
        var (ui, _) = Scene();
        var rt = ui.Box("toggle", Vector2.Zero, new(100, 100));
        rt.gameObject.AddComponent<Image>();
        var check = ui.Box("check", Vector2.Zero, new(60, 60), rt.transform).gameObject.AddComponent<Image>();
        check.raycastTarget = false;
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(false);
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);

        ui.Host.Tap(rt);
        Assert.True(toggle.isOn);
        Assert.True(check.enabled);
        ui.Host.Tap(rt);
        Assert.False(check.enabled);
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void Listeners_may_remove_themselves_while_the_event_runs()
    {
        var e = new UIEvent();
        var calls = new List<int>();
        Action? first = null;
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
        text.text = "1234";
        Assert.Equal(4 * EstimatedTextMeasurer.Advance * 50, rt.rect.width, 1e-3f);
        Assert.Equal(60, rt.rect.height);
        text.text = "12";
        Assert.Equal(2 * EstimatedTextMeasurer.Advance * 50, rt.rect.width, 1e-3f);
        ui.Host.EventSystem.textMeasurer = new FixedMeasurer();
        Assert.Equal(77, rt.rect.width);
    }

    private sealed class FixedMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, FontStyle style) => new(77, fontSize);
    }
}
