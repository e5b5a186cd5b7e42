using System.Numerics;
using PixelSiege.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PixelSiege.Engine.Raylib;

/// <summary>The GPU meshes for <see cref="BuiltinMesh"/>, built once per window.</summary>
internal sealed class BuiltinMeshes : IDisposable
{
    private readonly Mesh[] meshes = new Mesh[Enum.GetValues<BuiltinMesh>().Length];

    // Coarse versions for objects only a few pixels across (a swarm of small missiles); Id 0 where there is none.
    private readonly Mesh[] lowDetail = new Mesh[Enum.GetValues<BuiltinMesh>().Length];

    public BuiltinMeshes()
    {
        // The cube is symmetric in z, so raylib's own serves both handednesses.
        meshes[(int)BuiltinMesh.Cube] = GenMeshCube(1, 1, 1);
        meshes[(int)BuiltinMesh.Sphere] = Sphere(12, 16);
        meshes[(int)BuiltinMesh.Cylinder] = Cylinder();
        meshes[(int)BuiltinMesh.Gear] = Gear(12);
        meshes[(int)BuiltinMesh.Missile] = Missile(16, crossedFins: false);
        lowDetail[(int)BuiltinMesh.Missile] = Missile(4, crossedFins: true);
        meshes[(int)BuiltinMesh.Quad] = Quad();
    }

    public Mesh this[BuiltinMesh kind] => meshes[(int)kind];

    public bool HasLowDetail(BuiltinMesh kind) => lowDetail[(int)kind].VaoId != 0;

    public Mesh LowDetail(BuiltinMesh kind) => lowDetail[(int)kind];

    public void Dispose()
    {
        for (int i = 1; i < meshes.Length; i++)
        {
            UnloadMesh(meshes[i]);
            if (HasLowDetail((BuiltinMesh)i)) UnloadMesh(lowDetail[i]);
        }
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

    private static Mesh Cylinder()
    {
        const int Slices = 20;
        var b = new MeshBuilder();
        for (int i = 0; i < Slices; i++)
        {
            float a0 = MathF.Tau * i / Slices, a1 = MathF.Tau * (i + 1) / Slices;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            int s0 = b.AddVertex(d0 * 0.5f - Vector3.UnitY, d0), s1 = b.AddVertex(d1 * 0.5f - Vector3.UnitY, d1);
            int s2 = b.AddVertex(d1 * 0.5f + Vector3.UnitY, d1), s3 = b.AddVertex(d0 * 0.5f + Vector3.UnitY, d0);
            b.AddTriangle(s0, s1, s2);
            b.AddTriangle(s0, s2, s3);
            foreach (float y in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var n = new Vector3(0, y, 0);
                b.AddTriangle(b.AddVertex(n, n), b.AddVertex(d0 * 0.5f + n, n), b.AddVertex(d1 * 0.5f + n, n));
            }
        }
        return b.Build();
    }

    // A toothed disc in the x–y plane: each tooth is a trapezoid on the rim; front and back faces are fans.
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
        for (int i = 0; i < outline.Count; i++)
        {
            var p0 = outline[i];
            var p1 = outline[(i + 1) % outline.Count];
            foreach (float z in (ReadOnlySpan<float>)[-HalfThickness, HalfThickness])
            {
                var n = new Vector3(0, 0, MathF.Sign(z));
                b.AddTriangle(b.AddVertex(new(0, 0, z), n), b.AddVertex(new(p0, z), n), b.AddVertex(new(p1, z), n));
            }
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

    // A ring of shared vertices around the z axis; returns the index of its first.
    private static int Ring(MeshBuilder b, int slices, float radius, float z, Func<Vector3, Vector3> normal)
    {
        int first = -1;
        for (int i = 0; i < slices; i++)
        {
            var d = Ring(MathF.Tau * i / slices, 1, 0);
            int v = b.AddVertex(Ring(MathF.Tau * i / slices, radius, z), normal(d));
            if (first < 0) first = v;
        }
        return first;
    }
}
