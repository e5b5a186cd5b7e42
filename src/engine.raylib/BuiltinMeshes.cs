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
        // Cube and sphere are symmetric in z, so raylib's own serve both handednesses.
        meshes[(int)BuiltinMesh.Cube] = GenMeshCube(1, 1, 1);
        meshes[(int)BuiltinMesh.Sphere] = GenMeshSphere(0.5f, 12, 16);
        meshes[(int)BuiltinMesh.Cylinder] = Cylinder();
        meshes[(int)BuiltinMesh.Gear] = Gear(12);
        meshes[(int)BuiltinMesh.Missile] = Missile(16);
        lowDetail[(int)BuiltinMesh.Missile] = Missile(6);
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

    // Body from z = -0.5 to 0.2, cone nose to z = 0.5, four tail fins.
    private static Mesh Missile(int slices)
    {
        const float Radius = 0.12f, Tail = -0.5f, Shoulder = 0.2f, Nose = 0.5f;
        var b = new MeshBuilder();
        float coneSlope = Radius / (Nose - Shoulder);
        for (int i = 0; i < slices; i++)
        {
            float a0 = MathF.Tau * i / slices, a1 = MathF.Tau * (i + 1) / slices;
            var d0 = Ring(a0, 1, 0);
            var d1 = Ring(a1, 1, 0);
            int s0 = b.AddVertex(Ring(a0, Radius, Tail), d0), s1 = b.AddVertex(Ring(a1, Radius, Tail), d1);
            int s2 = b.AddVertex(Ring(a1, Radius, Shoulder), d1), s3 = b.AddVertex(Ring(a0, Radius, Shoulder), d0);
            b.AddTriangle(s0, s1, s2);
            b.AddTriangle(s0, s2, s3);
            var n0 = Vector3.Normalize(d0 + Vector3.UnitZ * coneSlope);
            var n1 = Vector3.Normalize(d1 + Vector3.UnitZ * coneSlope);
            var tipN = Vector3.Normalize(n0 + n1);
            b.AddTriangle(b.AddVertex(Ring(a0, Radius, Shoulder), n0), b.AddVertex(Ring(a1, Radius, Shoulder), n1), b.AddVertex(new(0, 0, Nose), tipN));
            var back = -Vector3.UnitZ;
            b.AddTriangle(b.AddVertex(new(0, 0, Tail), back), b.AddVertex(Ring(a0, Radius, Tail), back), b.AddVertex(Ring(a1, Radius, Tail), back));
        }
        for (int f = 0; f < 4; f++)
        {
            float a = MathF.PI / 4 + f * MathF.PI / 2;
            var dir = Ring(a, 1, 0);
            var n = Vector3.Cross(Vector3.UnitZ, dir);
            var p0 = dir * Radius + new Vector3(0, 0, Tail);
            var p1 = dir * (Radius + 0.14f) + new Vector3(0, 0, Tail);
            var p2 = dir * (Radius + 0.14f) + new Vector3(0, 0, Tail + 0.12f);
            var p3 = dir * Radius + new Vector3(0, 0, Tail + 0.3f);
            b.AddQuad(p0, p1, p2, p3, n);
            b.AddQuad(p0, p3, p2, p1, -n);
        }
        return b.Build();
    }
}
