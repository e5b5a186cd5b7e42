using System.Numerics;
using Raylib_cs;

namespace PixelSiege.Engine.Raylib;

/// <summary>
/// Collects triangles in the game's left-handed local space and turns them into a raylib mesh, mirrored along z
/// for raylib's right-handed space. Each triangle is wound so its front faces along its vertex normals.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<ushort> indices = [];

    /// <summary>Vertex positions so far, already mirrored.</summary>
    public IReadOnlyList<Vector3> Positions => positions;

    /// <summary>Vertex normals so far, already mirrored.</summary>
    public IReadOnlyList<Vector3> Normals => normals;

    /// <summary>Triangle indices so far, three per triangle, counter-clockwise seen from the front.</summary>
    public IReadOnlyList<ushort> Indices => indices;

    public int AddVertex(Vector3 position, Vector3 normal)
    {
        positions.Add(Mirror(position));
        normals.Add(Vector3.Normalize(Mirror(normal)));
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle; <paramref name="a"/> becomes its provoking vertex, whose normal flat shading uses.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        // raylib culls clockwise triangles; turn any that face against their normals.
        if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0) (b, c) = (c, b);
        // GL takes flat values from a triangle's last vertex; rotating the order keeps the winding.
        indices.Add((ushort)b);
        indices.Add((ushort)c);
        indices.Add((ushort)a);
    }

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        int i0 = AddVertex(a, normal), i1 = AddVertex(b, normal), i2 = AddVertex(c, normal), i3 = AddVertex(d, normal);
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    public Mesh Build()
    {
        var mesh = new Mesh(positions.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        positions.ToArray().CopyTo(mesh.VerticesAs<Vector3>());
        normals.ToArray().CopyTo(mesh.NormalsAs<Vector3>());
        mesh.TexCoordsAs<Vector2>().Clear();
        indices.ToArray().CopyTo(mesh.IndicesAs<ushort>());
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
}
