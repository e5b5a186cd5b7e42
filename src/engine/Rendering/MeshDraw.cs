namespace PixelSiege.Engine.Rendering;

/// <summary>A renderer to draw and what its filter holds: a built-in mesh, or a content mesh (<paramref name="custom"/>, drawn instead).</summary>
public readonly record struct MeshDraw(MeshRenderer renderer, BuiltinMesh mesh, Mesh? custom = null);
