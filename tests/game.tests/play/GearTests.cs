/*
 * Checks gears from launch to parking: size and speed, hits on cubes, the label, the spin and the
 * coins paid on clearing. Gears are made with GearGroup.Create from a cannon's shot, which skips
 * the firing queue. For contact tests, OnTheCube puts the muzzle on a cube and Steps records both
 * sides' hit points frame by frame. Other tests aim the cannon along negative x to send the gear
 * past the enemy, or clear the group through its static calls.
 */
using System.Numerics;
using PixelSiege.Engine.Tweens;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Play;

namespace PixelSiege.Game.Tests.Play;

[Collection(GameStatics.Name)]
public class GearTests
{
    private static readonly Vector3 EnemyAt = new(2, 0, 0);

    /// <summary>
    /// The scale grows by 0.5 for every nine begun and stops at 5: 18 is two nines and gives 1.0,
    /// 19 begins a third and gives 1.5, and 82 begins the tenth, which reaches the cap that 500
    /// also gets.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(9, 0.5f)]
    [InlineData(10, 1.0f)]
    [InlineData(18, 1.0f)]
    [InlineData(19, 1.5f)]
    [InlineData(81, 4.5f)]
    [InlineData(82, 5f)]
    [InlineData(90, 5f)]
    [InlineData(500, 5f)]
    public void A_gear_is_sized_by_its_number_and_leaves_the_muzzle_along_the_cannon(int number, float scale)
    {
        // Equal start and end angles hold the cannon still, so the launch direction does not
        // depend on the moment of the shot.
        using var s = new PlayScene().WithCannon(muzzle: new Vector3(1, 2, -3), startAngle: -20, endAngle: -20, yaw: 90).WithGears().Go();
        GearGroup.Create(s.Cannon!.ShotOf(number));
        var gear = Assert.Single(s.Gears!.list);
        Assert.Equal(new Vector3(scale, scale, scale), gear.transform.localScale);
        Assert.Equal(number, gear.hp);
        Assert.Equal(number.ToString(System.Globalization.CultureInfo.InvariantCulture), gear.number!.text);
        // x and y come from the muzzle, but z is 0.5 although the muzzle is at -3, so gears fly in
        // a depth of their own.
        Assert.Equal(new Vector3(1, 2, 0.5f), gear.transform.position);
        Assert.True(Vector3.Distance(s.Cannon!.transform.forward * 5, gear.velocity) < 1e-4f);
    }

    /// <summary>A grown enemy of cubes of edge 1 in a row from <see cref="EnemyAt"/>, and a muzzle on its first cube.</summary>
    private static PlayScene OnTheCube(int cubes, int cubeHp)
    {
        var pixels = Enumerable.Repeat(PlayScene.Opaque(), cubes).ToArray();
        var s = new PlayScene().WithCannon(muzzle: EnemyAt).WithGears().WithEffects()
            .WithEnemy(PlayScene.Image(cubes, pixels), EnemyAt, cubeSize: 1, hp: cubeHp).Go();
        // The figure takes half a second to grow in; waiting it out gives the cubes their full
        // size before a gear touches them.
        s.Host.Advance(0.6f);
        return s;
    }

    /// <summary>Physics steps, one per frame, until the first hit; then (cube hp, gear hp, gear live) after each later step.</summary>
    private static List<(int cube, int gear, bool live)> Steps(PlayScene s, Cube cube, Gear gear, int steps)
    {
        // Taken before the first contact, so any drop below it marks the first hit. The list then
        // holds one entry for that hit and one for each later frame, exactly steps in all.
        int start = cube.Hp;
        s.Until(() => cube.Hp < start, 0.2f, "the first contact");
        var seen = new List<(int, int, bool)> { (cube.Hp, gear.hp, gear.gameObject.activeSelf) };
        for (int i = 1; i < steps; i++)
        {
            s.Frame();
            seen.Add((cube.Hp, gear.hp, gear.gameObject.activeSelf));
        }
        return seen;
    }

    [Fact]
    public void A_gear_resting_on_a_cube_hits_it_once_per_physics_step_until_its_hit_points_run_out()
    {
        using var s = OnTheCube(cubes: 1, cubeHp: 10);
        var cube = Assert.Single(s.Enemy!.cubeList);
        GearGroup.Create(s.Cannon!.ShotOf(3));
        var gear = Assert.Single(s.Gears!.list);
        var seen = Steps(s, cube, gear, 5);

        // Each step costs the cube and the gear one hit point. The gear's three run out at the
        // third entry, and the last two entries show that a parked gear does no more harm.
        Assert.Equal([(9, 2, true), (8, 1, true), (7, 0, false), (7, 0, false), (7, 0, false)], seen);
        Assert.Empty(s.Gears.list);
        // The board probe's share of gears that reach a cube: one launched, one touching, however many hits.
        Assert.Equal((1, 1), (s.Gears.Launched, s.Gears.Touched));
        // One spark per hit, not one per gear.
        Assert.Equal(3, s.Effects!.sparkCache!.list.Count);
        Assert.All(s.Effects.sparkCache.list, spark => Assert.True(Vector3.Distance(spark.transform.position, EnemyAt) < 1f));
    }

    [Fact]
    public void A_gear_outlives_a_weaker_cube_and_flies_on_with_what_is_left()
    {
        // The second cube keeps the figure alive. With only one, its fall would begin a turnover
        // that stops and clears the gear under test.
        using var s = OnTheCube(cubes: 2, cubeHp: 2);
        var cube = s.Enemy!.cubeList[0];
        GearGroup.Create(s.Cannon!.ShotOf(5));
        var gear = Assert.Single(s.Gears!.list);
        var seen = Steps(s, cube, gear, 4);

        // The cube's two hit points cost the gear two of its five. The steady 3 afterwards shows
        // that the dead cube is no longer hit.
        Assert.Equal([(1, 4, true), (0, 3, true), (0, 3, true), (0, 3, true)], seen);
        Assert.DoesNotContain(cube, s.Enemy.cubeList);
        Assert.False(cube.gameObject.activeSelf);
        Assert.Single(s.Enemy.cubeList);
        Assert.Equal("3", gear.number!.text);
        Assert.Same(gear, Assert.Single(s.Gears.list));
    }

    /// <summary>
    /// Such a gear is still launched and counted, but it is parked without touching, so the cube it
    /// starts on keeps all ten points.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_gear_with_no_hit_points_hits_nothing_and_is_parked(int number)
    {
        using var s = OnTheCube(cubes: 1, cubeHp: 10);
        var cube = Assert.Single(s.Enemy!.cubeList);
        GearGroup.Create(s.Cannon!.ShotOf(number));
        var gear = Assert.Single(s.Gears!.list);
        s.Host.Advance(0.2f);
        Assert.Equal(10, cube.Hp);
        Assert.False(gear.gameObject.activeSelf);
        Assert.Empty(s.Gears.list);
        Assert.Equal((1, 0), (s.Gears.Launched, s.Gears.Touched));
    }

    [Fact]
    public void The_label_counts_down_and_stays_upright_while_the_gear_spins()
    {
        using var s = OnTheCube(cubes: 1, cubeHp: 10);
        var cube = Assert.Single(s.Enemy!.cubeList);
        GearGroup.Create(s.Cannon!.ShotOf(3));
        var gear = Assert.Single(s.Gears!.list);
        s.Until(() => cube.Hp < 10, 0.2f, "the first contact");
        Assert.Equal("2", gear.number!.text);
        s.Frame();
        Assert.Equal("1", gear.number.text);
        Assert.NotEqual(Quaternion.Identity, gear.transform.rotation);
        // The label's world rotation is checked, since as part of the gear it would otherwise turn
        // with it. Abs accepts the negated quaternion, which is the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, gear.number.transform.rotation)) > 0.99999f,
            $"label turned to {gear.number.transform.eulerAngles}");
    }

    [Fact]
    public void Clearing_with_coins_cashes_in_every_hit_point_left_and_parks_the_gears()
    {
        using var s = new PlayScene().WithCannon().WithGears().Go();
        GearGroup.Create(s.Cannon!.ShotOf(4));
        GearGroup.Create(s.Cannon!.ShotOf(7));
        s.Frame();
        // Copied because Clear empties the live list, and the parked gears must still be inspected
        // afterwards.
        var gears = s.Gears!.list.ToList();
        GearGroup.Stop();
        Assert.All(gears, g => Assert.Equal(Vector3.Zero, g.velocity));

        GearGroup.Clear(true);
        // The sum of the hit points left, 4 + 7, not a coin per gear.
        Assert.Equal(11f, UserData.coin.GetFloat());   // no coin layer here: credited at once
        Assert.Empty(s.Gears.list);
        Assert.All(gears, g => Assert.False(g.gameObject.activeSelf));

        GearGroup.Create(s.Cannon!.ShotOf(5));
        GearGroup.Clear(false);
        Assert.Equal(11f, UserData.coin.GetFloat());   // no coin layer here: credited at once
        Assert.Empty(s.Gears.list);
        Assert.Empty(s.Gears.cache!.list);
    }

    [Fact]
    public void A_gear_spins_for_its_whole_flight_and_a_reused_gear_spins_with_one_tween()
    {
        using var s = new PlayScene().WithCannon(muzzle: new Vector3(0, 0, 0), yaw: -90).WithGears()
            .WithEnemy(PlayScene.Image(1, PlayScene.Opaque()), EnemyAt).Go();
        s.Host.Advance(0.6f);
        // Counted only after the figure has grown in, since that tween ending later would shift
        // the number and spoil the comparisons below.
        int idle = Tweens.Current.ActiveCount;
        GearGroup.Create(s.Cannon!.ShotOf(4));
        var gear = Assert.Single(s.Gears!.list);
        Assert.Equal(idle + 1, Tweens.Current.ActiveCount);
        // One turn takes half a second; past the first loop it still turns from frame to frame.
        s.Host.Advance(0.55f);
        var before = gear.transform.rotation;
        s.Frame();
        // One turn in 30 frames is about 12 degrees a frame, a dot product near 0.995, so a
        // spinning gear falls clearly below the limit.
        Assert.True(MathF.Abs(Quaternion.Dot(before, gear.transform.rotation)) < 0.9999f, "the gear stopped spinning after one loop");

        // Past the enemy it is parked, and its spin ends with it.
        s.Until(() => !gear.gameObject.activeSelf, 1, "the gear parked past the enemy");
        Assert.Equal(idle, Tweens.Current.ActiveCount);
        GearGroup.Create(s.Cannon!.ShotOf(4));
        Assert.Same(gear, Assert.Single(s.Gears.list));
        // One more than idle, not two: the reused gear did not keep its old spin alongside the new
        // one.
        Assert.Equal(idle + 1, Tweens.Current.ActiveCount);

        // A turnover stops and clears the gears; the next launch again adds one spin.
        GearGroup.Stop();
        GearGroup.Clear(true);
        s.Frame();
        Assert.Equal(idle, Tweens.Current.ActiveCount);
        GearGroup.Create(s.Cannon!.ShotOf(4));
        Assert.Equal(idle + 1, Tweens.Current.ActiveCount);
    }

    [Fact]
    public void A_gear_past_the_enemy_is_parked_without_paying()
    {
        using var s = new PlayScene().WithCannon(muzzle: new Vector3(0, 0, 0), yaw: -90).WithGears()
            .WithEnemy(PlayScene.Image(1, PlayScene.Opaque()), EnemyAt).Go();
        GearGroup.Create(s.Cannon!.ShotOf(4));
        var gear = Assert.Single(s.Gears!.list);
        // Along −x at 5 units per second, it is more than 5 units left of the enemy after 0.6 s.
        s.Host.Advance(0.5f);
        Assert.True(gear.gameObject.activeSelf);
        s.Host.Advance(0.2f);
        Assert.False(gear.gameObject.activeSelf);
        Assert.Empty(s.Gears.list);
        Assert.Equal(0f, UserData.coin.GetFloat());
    }
}
