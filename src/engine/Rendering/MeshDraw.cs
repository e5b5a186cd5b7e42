namespace PixelSiege.Engine.Rendering;

/// <summary>A renderer to draw and the mesh its filter names.</summary>
public readonly record struct MeshDraw(MeshRenderer renderer, BuiltinMesh mesh);
