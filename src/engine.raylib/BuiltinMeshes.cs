using System.Numerics;
using PixelSiege.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Mesh = Raylib_cs.Mesh;

namespace PixelSiege.Engine.Raylib;

/// <summary>
/// The GPU meshes for <see cref="BuiltinMesh"/>, built once per window: each kind's full mesh and, for kinds
/// that often appear small, a coarse one for objects below a size on screen.
/// </summary>
internal sealed class BuiltinMeshes : IDisposable
{
    private static readonly int Kinds = Enum.GetValues<BuiltinMesh>().Length;

    private readonly Mesh[] meshes = new Mesh[Kinds];
    // Id 0 where a kind has no coarse mesh.
    private readonly Mesh[] lowDetail = new Mesh[Kinds];
    private readonly float[] lowDetailBelow = new float[Kinds];
    private readonly bool[] faceted = new bool[Kinds];
    private readonly float[] radius = new float[Kinds];

    public BuiltinMeshes()
    {
        meshes[(int)BuiltinMesh.Cube] = Cube().Build();
        faceted[(int)BuiltinMesh.Cube] = true;
        meshes[(int)BuiltinMesh.Sphere] = Sphere(12, 16);
        // A ball is under 30 pixels across; eight rings of twelve keep its outline round at that size.
        SetLowDetail(BuiltinMesh.Sphere, Sphere(8, 12), 40);
        meshes[(int)BuiltinMesh.Cylinder] = Cylinder(20);
        SetLowDetail(BuiltinMesh.Cylinder, Cylinder(12), 40);
        meshes[(int)BuiltinMesh.Gear] = Gear(12);
        meshes[(int)BuiltinMesh.Missile] = Missile(16, crossedFins: false);
        SetLowDetail(BuiltinMesh.Missile, Missile(4, crossedFins: true), 48);
        meshes[(int)BuiltinMesh.Quad] = Quad();
        faceted[(int)BuiltinMesh.Quad] = true;
        for (int k = 1; k < Kinds; k++) radius[k] = MathF.Max(Reach(meshes[k]), lowDetail[k].VaoId != 0 ? Reach(lowDetail[k]) : 0);
    }

    public Mesh this[BuiltinMesh kind] => meshes[(int)kind];

    /// <summary>Length on screen, in pixels, below which <see cref="LowDetail"/> serves; 0 for kinds without one.</summary>
    public float LowDetailBelow(BuiltinMesh kind) => lowDetailBelow[(int)kind];

    public Mesh LowDetail(BuiltinMesh kind) => lowDetail[(int)kind];

    /// <summary>How far from its origin the kind's mesh reaches (the coarse one included).</summary>
    public float Radius(BuiltinMesh kind) => radius[(int)kind];

    /// <summary>True for meshes made only of flat faces, built to be drawn with flat shading.</summary>
    public bool IsFaceted(BuiltinMesh kind) => faceted[(int)kind];

    public void Dispose()
    {
        for (int i = 1; i < meshes.Length; i++)
        {
            UnloadMesh(meshes[i]);
            if (lowDetail[i].VaoId != 0) UnloadMesh(lowDetail[i]);
        }
    }

    private static float Reach(Mesh mesh)
    {
        float most = 0;
        foreach (var p in mesh.VerticesAs<Vector3>()) most = MathF.Max(most, p.Length());
        return most;
    }

    private void SetLowDetail(BuiltinMesh kind, Mesh mesh, float belowPixels)
    {
        lowDetail[(int)kind] = mesh;
        lowDetailBelow[(int)kind] = belowPixels;
    }

    // Eight shared corners instead of 24 vertices, for flat shading: a triangle takes its normal from its
    // provoking vertex, so each face is built around a corner of its own that carries the face's normal. Every
    // other corner of a face carries that normal or one at right angles to it.
    internal static MeshBuilder Cube()
    {
        ReadOnlySpan<(Vector3 normal, Vector3 corner)> faces =
        [
            (Vector3.UnitX, new(1, -1, -1)), (-Vector3.UnitX, new(-1, 1, 1)),
            (Vector3.UnitY, new(-1, 1, -1)), (-Vector3.UnitY, new(1, -1, 1)),
            (Vector3.UnitZ, new(1, 1, 1)), (-Vector3.UnitZ, new(-1, -1, -1)),
        ];
        var b = new MeshBuilder();
        var corners = new int[8];
        // The two corners no face claims lie on the ±x faces.
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) != 0 ? 1 : -1, (i & 2) != 0 ? 1 : -1, (i & 4) != 0 ? 1 : -1);
            var normal = new Vector3(p.X, 0, 0);
            foreach (var (n, corner) in faces)
            {
                if (corner == p) normal = n;
            }
            corners[i] = b.AddVertex(p * 0.5f, normal);
        }
        int Corner(Vector3 p) => corners[(p.X > 0 ? 1 : 0) | (p.Y > 0 ? 2 : 0) | (p.Z > 0 ? 4 : 0)];
        foreach (var (n, corner) in faces)
        {
            // Flip the corner across the face along each of the face's own axes.
            var u = n.X != 0 ? Vector3.UnitY : Vector3.UnitX;
            var v = Vector3.Cross(Vector3.Abs(n), u);
            var across = corner - 2 * u * Vector3.Dot(corner, u);
            var along = corner - 2 * v * Vector3.Dot(corner, v);
            var opposite = across - 2 * v * Vector3.Dot(across, v);
            b.AddTriangle(Corner(corner), Corner(across), Corner(opposite));
            b.AddTriangle(Corner(corner), Corner(opposite), Corner(along));
        }
        return b;
    }

    private static Vector3 Ring(float angle, float radius, float z) => new(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, z);

    // Rings share their vertices: a software renderer shades each vertex once, where raylib's own sphere repeats
    // every vertex in each of its triangles (1,152 vertices for this one instead of 221).
    private static Mesh Sphere(int rings, int slices)
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s <= slices; s++)
            {
                float a = MathF.Tau * s / slices;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(a), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(a));
                b.AddVertex(n * 0.5f, n);
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                int i0 = r * (slices + 1) + s, i1 = i0 + 1, i2 = i0 + slices + 1, i3 = i2 + 1;
                if (r > 0) b.AddTriangle(i0, i1, i3);
                if (r < rings - 1) b.AddTriangle(i0, i3, i2);
            }
        }
        return b.Build();
    }

    private static Mesh Quad()
    {
        var b = new MeshBuilder();
        b.AddQuad(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), -Vector3.UnitZ);
        return b.Build();
    }

    // The side shares one ring of vertices top and bottom; each cap is a fan around its centre.
    private static Mesh Cylinder(int slices)
    {
        var b = new MeshBuilder();
        int bottom = Ring(b, slices, 0.5f, -1, d => d, alongY: true);
        int top = Ring(b, slices, 0.5f, 1, d => d, alongY: true);
        int bottomCap = Ring(b, slices, 0.5f, -1, _ => -Vector3.UnitY, alongY: true);
        int topCap = Ring(b, slices, 0.5f, 1, _ => Vector3.UnitY, alongY: true);
        int bottomCentre = b.AddVertex(-Vector3.UnitY, -Vector3.UnitY);
        int topCentre = b.AddVertex(Vector3.UnitY, Vector3.UnitY);
        for (int i = 0; i < slices; i++)
        {
            int j = (i + 1) % slices;
            b.AddTriangle(bottom + i, bottom + j, top + j);
            b.AddTriangle(bottom + i, top + j, top + i);
            b.AddTriangle(bottomCentre, bottomCap + i, bottomCap + j);
            b.AddTriangle(topCentre, topCap + i, topCap + j);
        }
        return b.Build();
    }

    // A toothed disc in the x–y plane: each tooth is a trapezoid on the rim; front and back faces are fans of shared
    // vertices.
    private static Mesh Gear(int teeth)
    {
        const float Root = 0.38f, Tip = 0.5f, HalfThickness = 0.1f;
        var outline = new List<Vector2>();
        for (int i = 0; i < teeth; i++)
        {
            float step = MathF.Tau / teeth, a = step * i;
            foreach (var (t, r) in (ReadOnlySpan<(float, float)>)[(0f, Root), (0.15f, Tip), (0.45f, Tip), (0.6f, Root)])
            {
                float ang = a + step * t;
                outline.Add(new Vector2(MathF.Cos(ang) * r, MathF.Sin(ang) * r));
            }
        }
        var b = new MeshBuilder();
        foreach (float z in (ReadOnlySpan<float>)[-HalfThickness, HalfThickness])
        {
            var n = new Vector3(0, 0, MathF.Sign(z));
            int centre = b.AddVertex(new(0, 0, z), n);
            int first = b.AddVertex(new(outline[0], z), n);
            for (int i = 1; i < outline.Count; i++) b.AddVertex(new(outline[i], z), n);
            for (int i = 0; i < outline.Count; i++) b.AddTriangle(centre, first + i, first + (i + 1) % outline.Count);
        }
        for (int i = 0; i < outline.Count; i++)
        {
            var p0 = outline[i];
            var p1 = outline[(i + 1) % outline.Count];
            var edge = p1 - p0;
            var side = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0));
            if (Vector2.Dot(new Vector2(side.X, side.Y), p0) < 0) side = -side;
            b.AddQuad(new(p0, -HalfThickness), new(p1, -HalfThickness), new(p1, HalfThickness), new(p0, HalfThickness), side);
        }
        return b.Build();
    }

    // Body from z = -0.5 to 0.2, cone nose to z = 0.5, four tail fins. Vertices are shared along each ring (one
    // shading per vertex on a software renderer); the coarse version's fins are two crossed double-sided planes.
    private static Mesh Missile(int slices, bool crossedFins)
    {
        const float Radius = 0.12f, Tail = -0.5f, Shoulder = 0.2f, Nose = 0.5f, Fin = 0.14f;
        var b = new MeshBuilder();
        float coneSlope = Radius / (Nose - Shoulder);
        int tail = Ring(b, slices, Radius, Tail, d => d);
        int shoulder = Ring(b, slices, Radius, Shoulder, d => d);
        int coneBase = Ring(b, slices, Radius, Shoulder, d => Vector3.Normalize(d + Vector3.UnitZ * coneSlope));
        int cap = Ring(b, slices, Radius, Tail, _ => -Vector3.UnitZ);
        int capCentre = b.AddVertex(new(0, 0, Tail), -Vector3.UnitZ);
        for (int i = 0; i < slices; i++)
        {
            int j = (i + 1) % slices;
            b.AddTriangle(tail + i, tail + j, shoulder + j);
            b.AddTriangle(tail + i, shoulder + j, shoulder + i);
            float mid = MathF.Tau * (i + 0.5f) / slices;
            var tipN = Vector3.Normalize(Ring(mid, 1, 0) + Vector3.UnitZ * coneSlope);
            b.AddTriangle(coneBase + i, coneBase + j, b.AddVertex(new(0, 0, Nose), tipN));
            b.AddTriangle(capCentre, cap + i, cap + j);
        }
        for (int f = 0; f < (crossedFins ? 2 : 4); f++)
        {
            float a = MathF.PI / 4 + f * MathF.PI / 2;
            var dir = Ring(a, 1, 0);
            var n = Vector3.Cross(Vector3.UnitZ, dir);
            var inner = crossedFins ? -dir * (Radius + Fin) : dir * Radius;
            var p0 = inner + new Vector3(0, 0, Tail);
            var p1 = dir * (Radius + Fin) + new Vector3(0, 0, Tail);
            var p2 = dir * (Radius + Fin) + new Vector3(0, 0, Tail + 0.12f);
            var p3 = inner + new Vector3(0, 0, Tail + (crossedFins ? 0.12f : 0.3f));
            b.AddQuad(p0, p1, p2, p3, n);
            b.AddQuad(p0, p3, p2, p1, -n);
        }
        return b.Build();
    }

    // A ring of shared vertices around the z axis (the y axis with alongY, at height z); returns the index of its first.
    private static int Ring(MeshBuilder b, int slices, float radius, float z, Func<Vector3, Vector3> normal, bool alongY = false)
    {
        int first = -1;
        for (int i = 0; i < slices; i++)
        {
            var d = Ring(MathF.Tau * i / slices, 1, 0);
            var p = Ring(MathF.Tau * i / slices, radius, z);
            if (alongY)
            {
                d = new Vector3(d.X, 0, d.Y);
                p = new Vector3(p.X, p.Z, p.Y);
            }
            int v = b.AddVertex(p, normal(d));
            if (first < 0) first = v;
        }
        return first;
    }
}
