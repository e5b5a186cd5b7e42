/*
 * Checks how cubes take hits and how magma takes balls. The hit tests get a built figure from
 * Figure and call Cube.Hit directly, then watch the material's emission keyword, the hit points
 * and the pool the fallen cube returns to. The magma tests place a trigger box with Lava before
 * the scene starts, then let physics bring things into it.
 */
using System.Numerics;
using PixelSiege.Engine.Physics;
using PixelSiege.Engine.Rendering;
using PixelSiege.Game.Play;

namespace PixelSiege.Game.Tests.Play;

[Collection(GameStatics.Name)]
public class CubeTests
{
    private static (PlayScene s, Cube cube, Material glow) Figure(int hp)
    {
        // Two opaque pixels give two cubes, so losing the tested one leaves the figure standing
        // and starts no turnover. The frame after Go is what builds them, and the caller must
        // dispose the returned scene.
        var s = new PlayScene().WithEnemy(PlayScene.Image(2, PlayScene.Opaque(), PlayScene.Opaque()), hp: hp).Go();
        s.Frame();
        var cube = s.Enemy!.cubeList[0];
        return (s, cube, cube.meshRenderer!.material);
    }

    private static bool Glowing(Material m) => m.IsKeywordEnabled(Cube.EmissionKeyword);

    [Fact]
    public void A_cube_of_three_glows_after_the_first_two_hits_and_falls_at_the_third()
    {
        var (s, cube, glow) = Figure(hp: 3);
        using var _s = s;
        for (int hit = 1; hit <= 2; hit++)
        {
            cube.Hit();
            Assert.True(cube.IsHitEffect);
            Assert.True(Glowing(glow));
            s.Host.Advance(0.2f);
            Assert.False(Glowing(glow));
            Assert.False(cube.IsHitEffect);
        }
        cube.Hit();
        Assert.Equal(0, cube.Hp);
        Assert.False(Glowing(glow));
        Assert.DoesNotContain(cube, s.Enemy!.cubeList);
        Assert.Contains(cube.gameObject, s.Cubes!.Cache!.cacheList);
    }

    [Fact]
    public void A_cube_of_one_falls_at_the_first_hit_without_glowing()
    {
        var (s, cube, glow) = Figure(hp: 1);
        using var _s = s;
        // The version is compared because the keyword alone would look the same if the glow had
        // been switched on and off again within the hit.
        int version = glow.Version;
        cube.Hit();
        Assert.Equal(version, glow.Version);
        Assert.False(cube.gameObject.activeSelf);
        Assert.Single(s.Enemy!.cubeList);
    }

    [Fact]
    public void A_hit_during_a_glow_neither_restarts_nor_extends_it()
    {
        var (s, cube, glow) = Figure(hp: 5);
        using var _s = s;
        cube.Hit();
        s.Host.AdvanceFrames(3);
        cube.Hit();
        Assert.Equal(3, cube.Hp);
        // The glow ends 0.15 s (nine frames) after the first hit.
        s.Host.AdvanceFrames(5);
        Assert.True(Glowing(glow));
        // This is frame ten after the first hit. A glow restarted by the second hit at frame three
        // would last until frame twelve and still be on here; the further 0.2 s rules out a second
        // glow that starts late.
        s.Host.AdvanceFrames(2);
        Assert.False(Glowing(glow));
        s.Host.Advance(0.2f);
        Assert.False(Glowing(glow));
    }

    [Fact]
    public void Magma_takes_a_falling_ball_and_leaves_a_spark_where_it_was()
    {
        using var s = new PlayScene().WithBalls().WithMap(new Vector3(0, 3, 0)).WithEffects();
        Lava(s, Vector3.Zero);
        s.Go();
        Map.CreateBall();
        var ball = Assert.Single(s.LiveBalls());
        var at = Vector3.Zero;
        s.Until(() =>
        {
            // The position is read before the active check, so it also covers the frame in which
            // the ball is parked.
            at = ball.transform.position;
            return !ball.gameObject.activeSelf;
        }, 2, "the fall into the magma");
        Assert.Equal(0, s.Balls!.NowBallNumber);
        var spark = Assert.Single(s.Effects!.magmaSparkCache!.list);
        Assert.True(Vector3.Distance(at, spark.transform.position) < 0.3f, $"spark at {spark.transform.position}, ball last at {at}");
        Assert.True(spark.transform.position.Y < 1.3f);
    }

    [Fact]
    public void Magma_leaves_missiles_and_gears_alone()
    {
        using var s = new PlayScene().WithCannon().WithMissiles().WithGears().WithEffects();
        Lava(s, Vector3.Zero);
        s.Go();
        // Both are launched straight through their groups, without the cannon's queue, so they are
        // live from the first frame.
        GearGroup.Create(s.Cannon!.ShotOf(6));
        MissileGroup.Create(s.Cannon!.ShotOf(1));
        s.Host.Advance(0.5f);
        Assert.Equal(6, Assert.Single(s.Gears!.list).hp);
        Assert.Single(s.Missiles!.cache!.list);
        Assert.Empty(s.Effects!.magmaSparkCache!.list);
    }

    private static void Lava(PlayScene s, Vector3 at)
    {
        var go = s.Add("Magma", position: at);
        var box = go.AddComponent<BoxCollider>();
        // A trigger reports the overlap without pushing the ball away, so the ball can sink in.
        box.isTrigger = true;
        box.size = new Vector3(2, 1, 1);
        go.AddComponent<Magma>();
    }
}
