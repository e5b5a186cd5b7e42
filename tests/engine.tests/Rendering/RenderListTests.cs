/*
 * Builds small scenes and checks what RenderList.Collect picks up for drawing: meshes, labels and
 * a light. Objects that are inactive, disabled or have nothing to draw are left out, and so is
 * everything below a canvas.
 */
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Tests.Rendering;

public class RenderListTests
{
    /// <summary>
    /// Makes an object that qualifies for the mesh list; the tests then take away one condition at
    /// a time. With no parent given it stays a root.
    /// </summary>
    private static GameObject Cube(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().mesh = BuiltinMesh.Cube;
        go.AddComponent<MeshRenderer>();
        return go;
    }

    [Fact]
    public void Collects_only_what_is_active_enabled_and_drawable()
    {
        var host = new HeadlessHost();
        var root = Cube("root");
        Cube("child", root.transform);
        Cube("hidden").SetActive(false);
        Cube("off").GetComponent<MeshRenderer>()!.enabled = false;
        // A renderer without a filter, or with BuiltinMesh.None as in the next line, has no shape
        // to draw.
        new GameObject("no filter").AddComponent<MeshRenderer>();
        Cube("none").GetComponent<MeshFilter>()!.mesh = BuiltinMesh.None;
        var label = new GameObject("label").AddComponent<TextMesh>();
        label.text = "12";
        // A label with no text is skipped, so only the one reading "12" is expected.
        new GameObject("empty label").AddComponent<TextMesh>();
        var light = new GameObject("sun").AddComponent<Light>();
        new GameObject("second sun").AddComponent<Light>();

        var list = new RenderList();
        list.Collect(host.Scenes);

        // Parents come before their children, in the order the scene holds them.
        Assert.Equal(["root", "child"], list.Meshes.Select(m => m.renderer.name));
        Assert.All(list.Meshes, m => Assert.Equal(BuiltinMesh.Cube, m.mesh));
        Assert.Equal([label], list.Texts);
        // With two lights in the scene the first one is used.
        Assert.Same(light, list.Light);

        root.SetActive(false);
        // Collecting again replaces the earlier result instead of adding to it, and the child
        // disappears along with its inactive parent.
        list.Collect(host.Scenes);
        Assert.Empty(list.Meshes);
    }

    [Fact]
    public void A_canvas_tree_is_left_to_the_ui_pass_even_where_it_holds_meshes_and_labels()
    {
        var host = new HeadlessHost();
        var canvas = Engine.UI.Canvas.Create();
        // The panel holds a mesh and a label directly under the canvas and the icon sits one level
        // deeper, so the exclusion has to cover the whole subtree and both kinds of drawable.
        var panel = Cube("panel", canvas.transform);
        Cube("icon", panel.transform);
        panel.AddComponent<TextMesh>().text = "3";
        Cube("board");

        var list = new RenderList();
        list.Collect(host.Scenes);

        Assert.Equal(["board"], list.Meshes.Select(m => m.renderer.name));
        Assert.Empty(list.Texts);
    }
}
