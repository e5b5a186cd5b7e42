using System.Numerics;
using PixelSiege.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Mesh = Raylib_cs.Mesh;

namespace PixelSiege.Engine.Raylib;

/// <summary>
/// The GPU meshes for <see cref="BuiltinMesh"/>, built once per window: each kind's full mesh and, for kinds
/// that often appear small, coarser ones for objects below sizes on screen.
/// </summary>
internal sealed class BuiltinMeshes : IDisposable
{
    private static readonly int Kinds = Enum.GetValues<BuiltinMesh>().Length;

    /// <summary>Detail levels a kind can have: its full mesh and up to two coarser ones.</summary>
    public const int Levels = 3;

    // Level 0 is the full mesh; VaoId 0 where a kind has no mesh at that level.
    private readonly Mesh[,] meshes = new Mesh[Kinds, Levels];
    // Length on screen, in pixels, below which each coarser level serves; falling with the level.
    private readonly float[,] below = new float[Kinds, Levels];
    private readonly bool[] faceted = new bool[Kinds];
    private readonly float[] radius = new float[Kinds];

    public BuiltinMeshes()
    {
        Set(BuiltinMesh.Cube, 0, Cube().Build(), 0);
        faceted[(int)BuiltinMesh.Cube] = true;
        Set(BuiltinMesh.Sphere, 0, Sphere(12, 16), 0);
        // A ball is under 30 pixels across; eight rings of twelve keep its outline round at that size.
        Set(BuiltinMesh.Sphere, 1, Sphere(8, 12), 40);
        Set(BuiltinMesh.Cylinder, 0, Cylinder(20), 0);
        Set(BuiltinMesh.Cylinder, 1, Cylinder(12), 40);
        Set(BuiltinMesh.Gear, 0, Gear(12), 0);
        Set(BuiltinMesh.Missile, 0, Missile(16, crossedFins: false), 0);
        Set(BuiltinMesh.Missile, 1, Missile(4, crossedFins: true), 48);
        // A volley's missiles are a few pixels long, and thousands of them: their vertices and triangles are most
        // of what the software renderer's one drawing thread shades and sets up in a fight.
        Set(BuiltinMesh.Missile, 2, TinyMissile().Build(), 16);
        Set(BuiltinMesh.Quad, 0, Quad(), 0);
        faceted[(int)BuiltinMesh.Quad] = true;
        for (int k = 1; k < Kinds; k++)
        {
            for (int l = 0; l < Levels; l++)
            {
                if (meshes[k, l].VaoId != 0) radius[k] = MathF.Max(radius[k], Reach(meshes[k, l]));
            }
        }
    }

    public Mesh this[BuiltinMesh kind, int level] => meshes[(int)kind, level];

    /// <summary>True when the kind has a coarser mesh than its full one.</summary>
    public bool HasCoarser(BuiltinMesh kind) => below[(int)kind, 1] > 0;

    /// <summary>The level whose mesh serves an object of the kind <paramref name="pixels"/> long on screen.</summary>
    public int Level(BuiltinMesh kind, float pixels)
    {
        int level = 0;
        while (level + 1 < Levels && pixels < below[(int)kind, level + 1]) level++;
        return level;
    }

    /// <summary>How far from its origin the kind's mesh reaches (the coarser ones included).</summary>
    public float Radius(BuiltinMesh kind) => radius[(int)kind];

    /// <summary>True for meshes made only of flat faces, built to be drawn with flat shading.</summary>
    public bool IsFaceted(BuiltinMesh kind) => faceted[(int)kind];

    public void Dispose()
    {
        foreach (var mesh in meshes)
        {
            if (mesh.VaoId != 0) UnloadMesh(mesh);
        }
    }

    private static float Reach(Mesh mesh)
    {
        float most = 0;
        foreach (var p in mesh.VerticesAs<Vector3>()) most = MathF.Max(most, p.Length());
        return most;
    }

    private void Set(BuiltinMesh kind, int level, Mesh mesh, float belowPixels)
    {
        meshes[(int)kind, level] = mesh;
        below[(int)kind, level] = belowPixels;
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

    // The missile's measures, which every detail level keeps: body radius, tail, shoulder (where the nose cone
    // starts) and nose along z, how far a fin reaches past the body and how long its outer edge is.
    private const float BodyRadius = 0.12f, Tail = -0.5f, Shoulder = 0.2f, Nose = 0.5f, Fin = 0.14f, FinLength = 0.12f;

    // Body from the tail to the shoulder, cone nose, four tail fins. Vertices are shared along each ring (one
    // shading per vertex on a software renderer); the coarse version's fins are two crossed double-sided planes.
    private static Mesh Missile(int slices, bool crossedFins)
    {
        var b = new MeshBuilder();
        float coneSlope = BodyRadius / (Nose - Shoulder);
        int tail = Ring(b, slices, BodyRadius, Tail, d => d);
        int shoulder = Ring(b, slices, BodyRadius, Shoulder, d => d);
        int coneBase = Ring(b, slices, BodyRadius, Shoulder, d => Vector3.Normalize(d + Vector3.UnitZ * coneSlope));
        int cap = Ring(b, slices, BodyRadius, Tail, _ => -Vector3.UnitZ);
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
            var inner = crossedFins ? -dir * (BodyRadius + Fin) : dir * BodyRadius;
            var p0 = inner + new Vector3(0, 0, Tail);
            var p1 = dir * (BodyRadius + Fin) + new Vector3(0, 0, Tail);
            var p2 = dir * (BodyRadius + Fin) + new Vector3(0, 0, Tail + FinLength);
            var p3 = inner + new Vector3(0, 0, Tail + (crossedFins ? FinLength : 0.3f));
            b.AddQuad(p0, p1, p2, p3, n);
            b.AddQuad(p0, p3, p2, p1, -n);
        }
        return b.Build();
    }

    // The missile at a few pixels: a three-sided body and nose, its fins a flare of the tail as wide as they reach,
    // closed at the back by a triangle of its own; 13 vertices and 16 triangles against the coarse one's 37 and 24.
    internal static MeshBuilder TinyMissile()
    {
        var b = new MeshBuilder();
        int flare = Ring(b, 3, BodyRadius + Fin, Tail, d => d);
        int body = Ring(b, 3, BodyRadius, Tail + FinLength, d => d);
        int shoulder = Ring(b, 3, BodyRadius, Shoulder, d => d);
        int tip = b.AddVertex(new(0, 0, Nose), Vector3.UnitZ);
        int cap = Ring(b, 3, BodyRadius + Fin, Tail, _ => -Vector3.UnitZ);
        for (int i = 0; i < 3; i++)
        {
            int j = (i + 1) % 3;
            foreach (var (from, to) in (ReadOnlySpan<(int, int)>)[(flare, body), (body, shoulder)])
            {
                b.AddTriangle(from + i, from + j, to + j);
                b.AddTriangle(from + i, to + j, to + i);
            }
            b.AddTriangle(shoulder + i, shoulder + j, tip);
        }
        b.AddTriangle(cap, cap + 1, cap + 2);
        return b;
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
