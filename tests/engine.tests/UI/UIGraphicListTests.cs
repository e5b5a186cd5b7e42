using System.Numerics;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.UI;

namespace PixelSiege.Engine.Tests.UI;

public class UIGraphicListTests
{
    private static string[] Names(UIGraphicList list) => [.. list.Entries.Select(e => e.drawn.name)];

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
                extra.SetActive(false);
                extra.AddComponent<ParticleSystem>().bursts = [new Burst(0, 1)];
                extra.SetActive(true);
                ui.Host.AdvanceFrames(1);
                break;
        }
        ui.Box("after", new(0, 300), new(50, 50)).gameObject.AddComponent<Image>();

        var drawn = new UIGraphicList(icons: true);
        drawn.Collect(ui.Host.EventSystem.Canvases);
        var hit = new UIGraphicList();
        hit.Collect(ui.Host.EventSystem.Canvases);
        string[] separate = [.. Names(hit).Where(n => n != "after")];
        Assert.Equal(grouped ? ["coin", "after"] : [.. separate, "after"], Names(drawn));
        if (grouped) Assert.IsType<CachedIcon>(drawn.Entries[0].drawn);
        Assert.Equal(["coin", "ring"], separate.Take(2));

        // Switched off, the marker changes nothing.
        coin.GetComponent<CachedIcon>()!.enabled = false;
        drawn.Collect(ui.Host.EventSystem.Canvases);
        Assert.Equal(Names(hit), Names(drawn));
    }
}
