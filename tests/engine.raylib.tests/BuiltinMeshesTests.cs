using System.Numerics;

namespace PixelSiege.Engine.Raylib.Tests;

public class BuiltinMeshesTests
{
    [Fact]
    public void Cube_shares_eight_corners_and_each_triangle_faces_out_along_its_provoking_vertex_normal()
    {
        var cube = BuiltinMeshes.Cube();
        Assert.Equal(8, cube.Positions.Count);
        Assert.Equal(36, cube.Indices.Count);
        var faces = new HashSet<Vector3>();
        for (int t = 0; t < cube.Indices.Count; t += 3)
        {
            var a = cube.Positions[cube.Indices[t]];
            var b = cube.Positions[cube.Indices[t + 1]];
            var c = cube.Positions[cube.Indices[t + 2]];
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // Flat shading takes the last vertex's normal; it must be the face's own, pointing out of the cube.
            var provoking = cube.Normals[cube.Indices[t + 2]];
            Assert.True(Vector3.Distance(face, provoking) < 1e-5f, $"triangle {t / 3} faces {face} but is lit along {provoking}");
            Assert.True(Vector3.Dot(face, (a + b + c) / 3) > 0, $"triangle {t / 3} faces into the cube");
            faces.Add(provoking);
        }
        Assert.Equal(6, faces.Count);
    }

    [Fact]
    public void The_tiny_missile_is_closed_and_every_triangle_faces_out()
    {
        var missile = BuiltinMeshes.TinyMissile();
        // A closed, consistently wound surface runs every edge once each way (vertices told apart by place, as the
        // picture does); wound outwards, it encloses a positive volume.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        float volume = 0;
        for (int t = 0; t < missile.Indices.Count; t += 3)
        {
            var a = missile.Positions[missile.Indices[t]];
            var b = missile.Positions[missile.Indices[t + 1]];
            var c = missile.Positions[missile.Indices[t + 2]];
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6;
            foreach (var edge in new[] { (a, b), (b, c), (c, a) }) edges[edge] = edges.GetValueOrDefault(edge) + 1;
        }
        foreach (var ((from, to), n) in edges)
        {
            Assert.True(n == 1 && edges.GetValueOrDefault((to, from)) == 1, $"the edge {from} to {to} runs {n} time(s) that way and {edges.GetValueOrDefault((to, from))} back");
        }
        Assert.True(volume > 0, $"the triangles face inwards (volume {volume})");
    }
}
