/*
 * Checks when a renderer gets its own copy of a material, and how keywords, the emissive state and
 * the version counter move together. The version has to rise on a real change and stay put on an
 * empty one, and a copy must share no keyword state with its source.
 */
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Material_is_copied_once_per_renderer_and_leaves_the_shared_one_alone()
    {
        _ = new HeadlessHost();
        var shared = new Material("ball") { color = new Color(0, 0, 1) };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // The first read makes the copy and also puts it in place of the shared material on this
        // renderer, which is why both properties return it below.
        var own = a.material;
        own.color = new Color(1, 0, 0);

        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.NotSame(shared, own);
        Assert.Equal(new Color(0, 0, 1), shared.color);
        Assert.Same(shared, b.sharedMaterial);
        // Renderer b makes its copy only here, from the untouched shared material, so it is still
        // blue.
        Assert.NotSame(own, b.material);
        Assert.Equal(new Color(0, 0, 1), b.material.color);

        // Assigning a shared material drops the earlier copy, so the next read makes a new one.
        a.sharedMaterial = shared;
        Assert.NotSame(own, a.material);
    }

    [Fact]
    public void Keywords_toggle_bump_the_version_and_are_copied_independently()
    {
        var m = new Material();
        int v0 = m.Version;
        m.EnableKeyword(Material.EmissionKeyword);
        Assert.True(m.IsKeywordEnabled("_EMISSION"));
        Assert.True(m.IsEmissive);
        Assert.True(m.Version > v0);

        int v1 = m.Version;
        m.EnableKeyword(Material.EmissionKeyword);
        // Writing back an equal value, like enabling a keyword that is already on, leaves the
        // version alone.
        m.color = m.color;
        Assert.Equal(v1, m.Version);

        // Copied while the keyword is on; switching it off in the source afterwards must not reach
        // the copy.
        var copy = new Material(m);
        m.DisableKeyword(Material.EmissionKeyword);
        Assert.False(m.IsKeywordEnabled("_EMISSION"));
        Assert.False(m.IsEmissive);
        Assert.True(copy.IsKeywordEnabled("_EMISSION"));
        Assert.True(copy.IsEmissive);
        Assert.True(m.Version > v1);

        // Only the glow keyword makes a material glow.
        m.EnableKeyword("_NORMALMAP");
        Assert.False(m.IsEmissive);
        // Disabling a keyword that is not set must do no harm, and removing another keyword must
        // not clear the emissive state.
        copy.DisableKeyword("_NORMALMAP");
        copy.EnableKeyword("_NORMALMAP");
        copy.DisableKeyword("_NORMALMAP");
        Assert.True(copy.IsEmissive);
    }
}
