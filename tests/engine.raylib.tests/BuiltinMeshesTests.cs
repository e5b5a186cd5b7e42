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
}
