/*
 * Checks the matrix that SceneRenderer.Instance packs for one instance: its transform part by
 * sending points through it, its fourth row by reading the colour numbers stored there.
 */
using System.Numerics;
using PixelSiege.Engine.Maths;

namespace PixelSiege.Engine.Raylib.Tests;

public class SceneRendererTests
{
    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    [Fact]
    public void Instance_matrix_places_mirrored_mesh_points_where_the_game_puts_them_and_carries_the_colours()
    {
        var world = Matrix4x4.CreateScale(0.5f, 2, 3) * Matrix4x4.CreateFromYawPitchRoll(0.4f, -0.7f, 1.1f) * Matrix4x4.CreateTranslation(1, 2, 3);
        var m = SceneRenderer.Instance(world, new Color(1, 0, 128 / 255f, 0.5f), new Color(0, 1, 0));

        // raylib multiplies column vectors by the transposed matrix; mesh data is stored mirrored along z.
        var affine = Matrix4x4.Transpose(m);
        // The colours sit in m's fourth row, which transposing turns into the fourth column; 0, 0,
        // 0, 1 there leaves a plain affine matrix.
        affine.M14 = 0; affine.M24 = 0; affine.M34 = 0; affine.M44 = 1;
        foreach (var local in (Vector3[])[Vector3.Zero, new(0.5f, -0.5f, 0.5f), new(0, 0, 1)])
        {
            var expected = Mirror(Vector3.Transform(local, world));
            var actual = Vector3.Transform(Mirror(local), affine);
            Assert.Equal(expected.X, actual.X, 0.0001f);
            Assert.Equal(expected.Y, actual.Y, 0.0001f);
            Assert.Equal(expected.Z, actual.Z, 0.0001f);
        }
        // Red, green and blue share one number, eight bits each: 255, 0, 128 gives 16711808, below
        // 2^24 and so exact in a float.
        Assert.Equal((255 << 16) | 128, m.M41);
        Assert.Equal(255 << 8, m.M42);
        Assert.Equal(0.5f, m.M43);
    }
}
