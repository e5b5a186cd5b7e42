namespace PixelSiege.Engine.Rendering;

/// <summary>Which mesh an object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Behaviour
{
    /// <summary>The mesh.</summary>
    public BuiltinMesh mesh = BuiltinMesh.Cube;
}
