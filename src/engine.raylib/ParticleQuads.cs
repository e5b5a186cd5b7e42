using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace PixelSiege.Engine.Raylib;

/// <summary>
/// The frame's particle quads, filled on the CPU and drawn as one dynamic mesh with raylib's plain colour shader:
/// one buffer upload instead of a native call per vertex, which counts when a volley leaves thousands of sparks.
/// Positions are in raylib's space.
/// </summary>
internal sealed unsafe class ParticleQuads : IDisposable
{
    // Its indices are 16-bit: four vertices a quad.
    private const int MaxQuadsPerDraw = 65536 / 4;
    private const int MinCapacity = 256;

    private readonly Raylib_cs.Material material = Raylib_cs.Raylib.LoadMaterialDefault();
    private Vector3[] positions = new Vector3[MinCapacity * 4];
    private RlColor[] colors = new RlColor[MinCapacity * 4];
    private Mesh mesh;
    private int meshQuads;

    /// <summary>Quads added since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RlColor color)
    {
        if ((Count + 1) * 4 > positions.Length)
        {
            Array.Resize(ref positions, positions.Length * 2);
            Array.Resize(ref colors, colors.Length * 2);
        }
        int v = Count * 4;
        positions[v] = a;
        positions[v + 1] = b;
        positions[v + 2] = c;
        positions[v + 3] = d;
        colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = color;
        Count++;
    }

    /// <summary>Draws the quads with the render state set now; returns the draw calls made.</summary>
    public int Draw()
    {
        int calls = 0;
        for (int first = 0; first < Count; first += MaxQuadsPerDraw)
        {
            int n = Math.Min(MaxQuadsPerDraw, Count - first);
            Reserve(n);
            fixed (Vector3* p = &positions[first * 4])
            fixed (RlColor* c = &colors[first * 4])
            {
                Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 0, p, n * 4 * sizeof(Vector3), 0);
                Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 3, c, n * 4 * sizeof(RlColor), 0);
            }
            var part = mesh;
            part.TriangleCount = n * 2;
            Raylib_cs.Raylib.DrawMesh(part, material, Matrix4x4.Identity);
            calls++;
        }
        return calls;
    }

    public void Dispose()
    {
        if (meshQuads > 0) Raylib_cs.Raylib.UnloadMesh(mesh);
        meshQuads = 0;
        Raylib_cs.Raylib.UnloadMaterial(material);
    }

    private void Reserve(int quads)
    {
        if (quads <= meshQuads) return;
        int grown = Math.Min(MaxQuadsPerDraw, Math.Max(MinCapacity, (int)BitOperations.RoundUpToPowerOf2((uint)quads)));
        if (meshQuads > 0) Raylib_cs.Raylib.UnloadMesh(mesh);
        mesh = new Mesh(grown * 4, grown * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        mesh.TexCoordsAs<Vector2>().Clear();
        var indices = mesh.IndicesAs<ushort>();
        for (int q = 0; q < grown; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, true);
        meshQuads = grown;
    }
}
