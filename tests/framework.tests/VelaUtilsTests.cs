/*
 * Pins down the search order and the matching rules of the two VelaUtils lookups by name. Tree
 * builds a small hierarchy from paths, and the tests compare the object found with the one stored
 * under its path. Taken together, the order tests ask for direct children first, then a descent
 * into one child after another.
 */
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Framework.Tests;

public class VelaUtilsTests
{
    // Builds a tree from "parent/child" paths under a root; returns the objects by path.
    private static Dictionary<string, GameObject> Tree(params string[] paths)
    {
        // The root sits under the empty path, which is the parent of a path without a slash.
        var all = new Dictionary<string, GameObject> { [""] = new GameObject("root") };
        foreach (var path in paths)
        {
            var cut = path.LastIndexOf('/');
            var parent = cut < 0 ? "" : path[..cut];
            // Text after '#' keeps paths apart without entering the object's name: "B/x#b" gives
            // parent "B" and name "x", stored as "B/x#b". A parent must be listed before its
            // children, or the lookup below throws.
            var name = path[(cut + 1)..].Split('#')[0];
            var go = new GameObject(name);
            go.transform.SetParent(all[parent].transform, false);
            all[path] = go;
        }
        return all;
    }

    [Fact]
    public void A_deep_match_below_an_earlier_child_wins_over_a_match_below_a_later_child()
    {
        _ = new HeadlessHost();
        // The expected x lies one level deeper than the one under B, so a level-by-level search
        // would fail here.
        var t = Tree("A", "B", "A/A1", "A/A1/x", "B/x#b");
        Assert.Same(t["A/A1/x"], VelaUtils.FindGameObjectByNameInAllChildren(t[""], "x"));
    }

    [Fact]
    public void A_direct_child_wins_over_a_deeper_match_below_an_earlier_sibling()
    {
        _ = new HeadlessHost();
        // The direct child comes last, so a plain depth-first search would return "A/x#deep"
        // instead.
        var t = Tree("A", "A/x#deep", "x");
        Assert.Same(t["x"], VelaUtils.FindGameObjectByNameInAllChildren(t[""], "x"));
    }

    [Fact]
    public void Inactive_objects_are_searched_and_the_parent_itself_never_matches()
    {
        _ = new HeadlessHost();
        var t = Tree("A", "A/hidden");
        t["A"].SetActive(false);
        Assert.Same(t["A/hidden"], VelaUtils.FindGameObjectByNameInAllChildren(t[""], "hidden"));
        Assert.Null(VelaUtils.FindGameObjectByName(t[""], "root"));
        Assert.Null(VelaUtils.FindGameObjectByNameInAllChildren(t[""], "root"));
        // FindGameObjectByName looks at direct children, so a grandchild gives null.
        Assert.Null(VelaUtils.FindGameObjectByName(t[""], "hidden"));
        Assert.Null(VelaUtils.FindGameObjectByName(null, "A"));
        Assert.Null(VelaUtils.FindGameObjectByNameInAllChildren(null, "A"));
    }

    [Theory]
    [InlineData("a")]
    [InlineData("A ")]
    [InlineData("")]
    public void Names_compare_exactly(string name)
    {
        _ = new HeadlessHost();
        var t = Tree("A");
        Assert.Null(VelaUtils.FindGameObjectByNameInAllChildren(t[""], name));
    }
}
