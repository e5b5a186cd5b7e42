using PixelSiege.Engine;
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
