/*
 * Tests how NamedChild finds a child by name under a root and remembers it in ref fields owned by
 * the caller. The nested Screen holds those fields and passes them to the lookups, while
 * cachedObject shows the cache without starting a search. The first three tests build a small tree
 * inside a GameTestHost, read it through one Screen and compare references. The last calls
 * NamedChild.Require directly, the check that reports an absent child or component as a
 * ContentException.
 */
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.UI;
using PixelSiege.Game.UI;

namespace PixelSiege.Game.Tests.UI;

[Collection(GameStatics.Name)]
public class NamedChildTests
{
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    // A screen's accessors for its child "click", written the way the screens write them.
    private sealed class Screen(GameObject root)
    {
        /// <summary>
        /// The three lookups share this field by ref, so whichever accessor runs first fills the
        /// object cache for the others.
        /// </summary>
        private GameObject? mclick;
        private Transform? mclickTransform;
        private Button? mclick_Button;

        public GameObject? ccclick => NamedChild.Get(root, "click", ref mclick);
        public Transform ccclickTransform => NamedChild.GetTransform(root, "click", ref mclick, ref mclickTransform);
        public Button? ccclick_Button => NamedChild.Get(root, "click", ref mclick, ref mclick_Button);
        public GameObject? cachedObject => mclick;
    }

    [Fact]
    public void A_found_child_is_cached_and_not_searched_again_while_it_exists()
    {
        using var t = new GameTestHost();
        var root = new GameObject("LevelUI");
        var deep = Child(Child(root, "panel"), "click");
        deep.AddComponent<RectTransform>();
        var button = deep.AddComponent<Button>();
        // An inactive child must still be found, so it is switched off before the first lookup.
        deep.SetActive(false);
        var screen = new Screen(root);

        Assert.Same(button, screen.ccclick_Button);
        Assert.Same(deep, screen.cachedObject);
        // Renamed, the child would not be found by a search: the cache answers.
        deep.name = "renamed";
        Assert.Same(button, screen.ccclick_Button);
        Assert.Same(deep.transform, screen.ccclickTransform);
    }

    [Fact]
    public void The_transform_accessor_fills_the_object_cache_and_a_direct_child_wins_over_a_deeper_one()
    {
        using var t = new GameTestHost();
        var root = new GameObject("GameResult");
        Child(Child(root, "a"), "click");
        var direct = Child(root, "click");
        var screen = new Screen(root);

        Assert.Same(direct.transform, screen.ccclickTransform);
        Assert.Same(direct, screen.cachedObject);
        // The child exists but carries no Button, so the component accessor gives null instead of
        // throwing.
        Assert.Null(screen.ccclick_Button);
    }

    [Fact]
    public void A_miss_is_searched_again_and_a_destroyed_child_is_replaced_by_the_next_match()
    {
        using var t = new GameTestHost();
        var root = new GameObject("MoneyEffect");
        var screen = new Screen(root);
        Assert.Null(screen.ccclick);
        // With no match the transform accessor throws, while the object accessor above returns
        // null.
        Assert.Throws<InvalidOperationException>(() => screen.ccclickTransform);

        var first = Child(root, "click");
        var firstButton = first.AddComponent<Button>();
        Assert.Same(firstButton, screen.ccclick_Button);

        GameObject.Destroy(first);
        var second = Child(root, "click");
        var secondButton = second.AddComponent<Button>();
        // Both children bear the name until the destruction takes effect, so a frame passes before
        // the lookup is expected to drop the first and find the second.
        t.Host.AdvanceFrames(1);
        Assert.Same(secondButton, screen.ccclick_Button);
        Assert.Same(second.transform, screen.ccclickTransform);

        GameObject.Destroy(second);
        t.Host.AdvanceFrames(1);
        Assert.Null(screen.ccclick);
    }

    [Fact]
    public void A_screen_missing_a_child_or_a_component_it_reads_is_a_content_error_naming_the_file_and_the_child()
    {
        using var t = new GameTestHost();
        var root = new GameObject("LevelUI");
        Child(root, "money").AddComponent<RectTransform>();

        NamedChild.Require(root, "UI/LevelUI", "money", typeof(RectTransform));
        var missing = Assert.Throws<ContentException>(() => NamedChild.Require(root, "UI/LevelUI", "click", typeof(Button)));
        // The reported file is the screen path between "content/" and ".json".
        Assert.Equal("content/UI/LevelUI.json", missing.File);
        Assert.Contains("\"click\"", missing.Message, StringComparison.Ordinal);
        // "money" has the RectTransform but no Text, so the first type passes and the message must
        // name the second.
        var noText = Assert.Throws<ContentException>(() => NamedChild.Require(root, "UI/LevelUI", "money", typeof(RectTransform), typeof(Text)));
        Assert.Contains("\"money\"", noText.Message, StringComparison.Ordinal);
        Assert.Contains("Text", noText.Message, StringComparison.Ordinal);
    }
}
