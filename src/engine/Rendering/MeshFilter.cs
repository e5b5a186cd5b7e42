using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Rendering;

/// <summary>Which mesh an object's <see cref="MeshRenderer"/> draws: a built-in one, or a content or procedural <see cref="Mesh"/>.</summary>
public sealed class MeshFilter : Behaviour
{
    /// <summary>The built-in mesh, drawn when there is no <see cref="sharedMesh"/>.</summary>
    public BuiltinMesh mesh = BuiltinMesh.Cube;

    /// <summary>A content or procedural mesh, possibly shared with other filters; drawn instead of <see cref="mesh"/>.</summary>
    public Mesh? sharedMesh;

    // This filter's own copy; it is in use while it is also the shared mesh.
    private Mesh? instance;

    /// <summary>
    /// This filter's own mesh to change: the first read copies <see cref="sharedMesh"/> into an instance only this
    /// filter uses (and draws from then on). Null when the filter holds no content mesh.
    /// </summary>
    public Mesh? meshInstance
    {
        get
        {
            if (sharedMesh is null) return null;
            if (instance is null || !ReferenceEquals(instance, sharedMesh))
            {
                instance = new Mesh(sharedMesh);
                sharedMesh = instance;
            }
            return instance;
        }
    }
}
