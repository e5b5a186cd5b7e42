/*
 * Checks how Common.InstantiateDump copies a template under a canvas and fills the labels whose
 * names start with @ from the text table, and how Common.FindCanvas looks up the canvas. The
 * copying tests build their template in code and register a loader that answers only for UI/Test,
 * so the template needs no content file.
 */
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.UI;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.Tests.Services;

[Collection(GameStatics.Name)]
public class InstantiateDumpTests
{
    private static GameObject Label(GameObject parent, string name, string text, bool active = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<TestLabel>().value = text;
        go.SetActive(active);
        return go;
    }

    [Fact]
    public void Labels_named_with_a_leading_at_sign_get_their_table_text()
    {
        using var t = new GameTestHost();
        var template = new GameObject("Screen");
        // This label is inactive, so the search has to include inactive objects. The other two
        // keep their text because the @ is missing or is not the first character.
        Label(template, "@1005", "placeholder", active: false);
        Label(template, "1005", "own");
        Label(template, "x@1005", "own too");
        template.SetActive(false);
        t.Host.Content.RegisterLoader<GameObject>(path => path == "UI/Test" ? template : null);
        var canvas = new GameObject("Canvas");

        var copy = Common.InstantiateDump("UI/Test", canvas);
        Assert.Same(canvas.transform, copy.transform.parent);
        var texts = copy.transform.Children.Select(c => (c.name, c.gameObject.GetComponent<TestLabel>()!.text));
        Assert.Equal([("@1005", "NEXT"), ("1005", "own"), ("x@1005", "own too")], texts);
    }

    [Fact]
    public void A_UI_text_is_filled_and_a_key_the_table_lacks_is_an_error_naming_the_template_and_the_label()
    {
        using var t = new GameTestHost();
        var template = new GameObject("Screen");
        var panel = new GameObject("panel");
        panel.transform.SetParent(template.transform, false);
        var title = new GameObject("@1005");
        title.transform.SetParent(panel.transform, false);
        title.AddComponent<RectTransform>();
        title.AddComponent<Text>().text = "placeholder";
        template.SetActive(false);
        t.Host.Content.RegisterLoader<GameObject>(path => path == "UI/Test" ? template : null);
        var canvas = new GameObject("Canvas");

        var copy = Common.InstantiateDump("UI/Test", canvas);
        // The label sits one level below the root, inside a panel, so filling must go deeper than
        // direct children.
        Assert.Equal("NEXT", copy.transform.Find("panel")!.Find("@1005")!.gameObject.GetComponent<Text>()!.text);

        // Added to the template only now, so the first copy is unaffected and the second call
        // meets a key without a row.
        var bad = new GameObject("@no such row");
        bad.transform.SetParent(panel.transform, false);
        bad.AddComponent<RectTransform>();
        bad.AddComponent<Text>();
        var error = Assert.Throws<ContentException>(() => Common.InstantiateDump("UI/Test", canvas));
        Assert.Equal("content/UI/Test.json", error.File);
        // The path joins the object names from the template root down to the label with slashes.
        Assert.Equal("Screen/panel/@no such row", error.JsonPath);
        t.Host.AdvanceFrames(1);
        // The failed call must leave no half-filled copy behind: after a frame the first copy is
        // the only child.
        Assert.Equal([copy.transform], canvas.transform.Children);
    }

    [Fact]
    public void A_scene_without_an_active_canvas_is_a_clear_error()
    {
        using var t = new GameTestHost();
        var error = Assert.Throws<InvalidOperationException>(Common.FindCanvas);
        Assert.Contains("\"Canvas\"", error.Message, StringComparison.Ordinal);
        // An object that merely has the right name is not accepted, so the lookup still throws.
        var bare = new GameObject("Canvas");
        Assert.Throws<InvalidOperationException>(Common.FindCanvas);
        var canvas = Tests.UI.UICanvas.Make();
        // Switching the bare object off takes it out of the lookup, leaving the one from
        // UICanvas.Make to be found.
        bare.SetActive(false);
        Assert.Same(canvas.gameObject, Common.FindCanvas());
    }

    /// <summary>
    /// A label that is not the engine's Text, to show that filling works through ITextLabel. Its
    /// text lives in a public field that the copy must carry over, as the untouched "own" labels
    /// show.
    /// </summary>
    public sealed class TestLabel : Behaviour, ITextLabel
    {
        public string value = "";

        public string text
        {
            get => value;
            set => this.value = value;
        }
    }
}
