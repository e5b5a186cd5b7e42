using System.Numerics;

namespace PixelSiege.Engine.Rendering;

/// <summary>
/// A triangle mesh the game can read and change: positions, normals, texture coordinates and triangles (three
/// vertex indices each, clockwise seen from the front, as the world is left-handed). Content meshes are shared by
/// every filter that names them; deform a filter's own copy (<see cref="MeshFilter.meshInstance"/>), never the
/// shared one. <see cref="Version"/> changes with every write, so the window host knows when to upload again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertexValues;
    private Vector3[] normalValues;
    private Vector2[] uvValues;
    private int[] triangleValues;

    /// <summary>An empty mesh.</summary>
    public Mesh(string name = "Mesh")
    {
        this.name = name;
        vertexValues = [];
        normalValues = [];
        uvValues = [];
        triangleValues = [];
    }

    /// <summary>A deep copy of <paramref name="source"/>, free to change on its own.</summary>
    public Mesh(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name + " (Instance)";
        vertexValues = (Vector3[])source.vertexValues.Clone();
        normalValues = (Vector3[])source.normalValues.Clone();
        uvValues = (Vector2[])source.uvValues.Clone();
        triangleValues = (int[])source.triangleValues.Clone();
    }

    /// <summary>Name, for logs.</summary>
    public string name { get; set; }

    /// <summary>Counts writes; the host compares it to decide whether to upload the mesh again.</summary>
    public int Version { get; private set; }

    /// <summary>Number of vertices.</summary>
    public int vertexCount => vertexValues.Length;

    /// <summary>Vertex positions, copied out. Setting them keeps normals and texture coordinates if the count is unchanged.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])vertexValues.Clone();
        set => SetVertices(value);
    }

    /// <summary>Vertex normals, copied out (one per vertex).</summary>
    public Vector3[] normals
    {
        get => (Vector3[])normalValues.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != vertexValues.Length) throw new ArgumentException($"{value.Length} normals for {vertexValues.Length} vertices.", nameof(value));
            normalValues = (Vector3[])value.Clone();
            Version++;
        }
    }

    /// <summary>Texture coordinates, copied out (one per vertex).</summary>
    public Vector2[] uv
    {
        get => (Vector2[])uvValues.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != vertexValues.Length) throw new ArgumentException($"{value.Length} texture coordinates for {vertexValues.Length} vertices.", nameof(value));
            uvValues = (Vector2[])value.Clone();
            Version++;
        }
    }

    /// <summary>Triangle indices, copied out: three per triangle, each below <see cref="vertexCount"/>.</summary>
    public int[] triangles
    {
        get => (int[])triangleValues.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0) throw new ArgumentException($"{value.Length} indices are not whole triangles.", nameof(value));
            foreach (int i in value)
            {
                if ((uint)i >= (uint)vertexValues.Length) throw new ArgumentException($"Index {i} is outside the {vertexValues.Length} vertices.", nameof(value));
            }
            triangleValues = (int[])value.Clone();
            Version++;
        }
    }

    /// <summary>The positions without a copy, for code that reads them every frame.</summary>
    public ReadOnlySpan<Vector3> VertexData => vertexValues;

    /// <summary>The normals without a copy.</summary>
    public ReadOnlySpan<Vector3> NormalData => normalValues;

    /// <summary>The texture coordinates without a copy.</summary>
    public ReadOnlySpan<Vector2> UVData => uvValues;

    /// <summary>The triangle indices without a copy.</summary>
    public ReadOnlySpan<int> TriangleData => triangleValues;

    /// <summary>Copies the positions into <paramref name="into"/> (at least <see cref="vertexCount"/> long), allocating nothing.</summary>
    public void GetVertices(Span<Vector3> into) => vertexValues.CopyTo(into);

    /// <summary>
    /// Sets the positions from <paramref name="values"/>. With the same count as before this writes in place and
    /// allocates nothing; with a new count the normals and texture coordinates are cleared to match.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        if (values.Length != vertexValues.Length)
        {
            if (triangleValues.Length > 0) throw new ArgumentException($"{values.Length} vertices for triangles made over {vertexValues.Length}; set the triangles after the vertices.", nameof(values));
            vertexValues = new Vector3[values.Length];
            normalValues = new Vector3[values.Length];
            uvValues = new Vector2[values.Length];
        }
        values.CopyTo(vertexValues);
        Version++;
    }

    /// <summary>
    /// Normals from the triangles: each vertex gets the normalised sum of the face normals of the triangles that use
    /// it, weighted by their area. A vertex no triangle uses keeps a zero normal. Allocates nothing.
    /// </summary>
    public void RecalculateNormals()
    {
        Array.Clear(normalValues);
        var v = vertexValues;
        var t = triangleValues;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            // Clockwise from the front in a left-handed world: this cross product points out of the front.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            normalValues[a] += face;
            normalValues[b] += face;
            normalValues[c] += face;
        }
        for (int i = 0; i < normalValues.Length; i++)
        {
            var n = normalValues[i];
            float len = n.Length();
            normalValues[i] = len > 1e-12f ? n / len : Vector3.Zero;
        }
        Version++;
    }

    /// <summary>
    /// A flat grid in the x–y plane facing −z (towards the camera), from <paramref name="min"/> to
    /// <paramref name="max"/>, with <paramref name="columns"/> × <paramref name="rows"/> cells and texture
    /// coordinates from (0, 0) at <paramref name="min"/> to (1, 1) at <paramref name="max"/>.
    /// </summary>
    public static Mesh Grid(Vector2 min, Vector2 max, int columns, int rows, string name = "Grid")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(rows, 1);
        if (!(max.X > min.X) || !(max.Y > min.Y)) throw new ArgumentException($"A grid needs max {max} above min {min} on both axes.");
        int across = columns + 1;
        var verts = new Vector3[across * (rows + 1)];
        var uvs = new Vector2[verts.Length];
        for (int r = 0; r <= rows; r++)
        {
            for (int c = 0; c <= columns; c++)
            {
                float u = (float)c / columns, w = (float)r / rows;
                verts[r * across + c] = new Vector3(min.X + u * (max.X - min.X), min.Y + w * (max.Y - min.Y), 0);
                uvs[r * across + c] = new Vector2(u, w);
            }
        }
        var tris = new int[columns * rows * 6];
        int k = 0;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                int bl = r * across + c, br = bl + 1, tl = bl + across, tr = tl + 1;
                // Clockwise seen from −z: bottom-left, top-left, top-right, then bottom-left, top-right, bottom-right.
                tris[k++] = bl; tris[k++] = tl; tris[k++] = tr;
                tris[k++] = bl; tris[k++] = tr; tris[k++] = br;
            }
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(verts);
        mesh.uv = uvs;
        mesh.triangles = tris;
        mesh.RecalculateNormals();
        return mesh;
    }
}
