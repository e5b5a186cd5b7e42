using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Rendering;

/// <summary>
/// What a frame draws in 3D, gathered from the loaded scenes: every active and enabled mesh renderer with a mesh,
/// text label, trail and particle system, and the first active light. Canvas trees are left out (the UI pass draws them). The lists are reused, so collecting allocates
/// nothing once they have grown.
/// </summary>
public sealed class RenderList
{
    private readonly List<MeshDraw> meshes = [];
    private readonly List<TextMesh> texts = [];
    private readonly List<TrailRenderer> trails = [];
    private readonly List<ParticleSystem> particleSystems = [];

    /// <summary>Mesh renderers with their meshes (built-in or content), in scene order.</summary>
    public IReadOnlyList<MeshDraw> Meshes => meshes;

    /// <summary>Text labels with text.</summary>
    public IReadOnlyList<TextMesh> Texts => texts;

    /// <summary>Trails with at least two points.</summary>
    public IReadOnlyList<TrailRenderer> Trails => trails;

    /// <summary>Particle systems with live particles.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>The first active and enabled light, or null.</summary>
    public Light? Light { get; private set; }

    /// <summary>Replaces the lists with what <paramref name="scenes"/> holds now.</summary>
    public void Collect(SceneRegistry scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        meshes.Clear();
        texts.Clear();
        trails.Clear();
        particleSystems.Clear();
        Light = null;
        var roots = scenes.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UI.Canvas) return;
        }
        MeshRenderer? renderer = null;
        var mesh = BuiltinMesh.None;
        Mesh? custom = null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive || c is not Behaviour { enabled: true }) continue;
            switch (c)
            {
                case MeshRenderer r: renderer ??= r; break;
                case MeshFilter f:
                    mesh = f.mesh;
                    custom = f.sharedMesh;
                    break;
                case TextMesh t when t.text.Length > 0: texts.Add(t); break;
                case TrailRenderer tr when tr.positionCount > 1: trails.Add(tr); break;
                case ParticleSystem ps when ps.particleCount > 0: particleSystems.Add(ps); break;
                case Light l: Light ??= l; break;
            }
        }
        if (renderer is not null && (custom is not null || mesh != BuiltinMesh.None)) meshes.Add(new MeshDraw(renderer, mesh, custom));
        var t2 = go.transform;
        for (int i = 0; i < t2.childCount; i++) Visit(t2.GetChild(i).gameObject);
    }
}
