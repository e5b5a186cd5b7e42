/*
 * Follows missiles from the request for a volley to their return to the pool: launch timing, aim,
 * damage, flight past the enemy, cashing in and a cancelled volley. Each test builds its own
 * scene, sets the parts up before Go wakes them, asks for missiles through the static Cannon or
 * MissileGroup calls, and runs frames before it looks for them. Results are read from the missile
 * cache, where list holds missiles in flight and cacheList parked ones, and from the group's
 * Launched and Hits counters. An opaque pixel gives the enemy a cube to aim at; a transparent one
 * gives none, so the cannon or barrel sets the direction.
 */
using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Physics;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Play;

namespace PixelSiege.Game.Tests.Play;

/// <summary>
/// The tests go through static state such as Cannon.Shoot, MissileGroup.Create and UserData.coin,
/// so they share a collection, whose test classes xUnit does not run in parallel with each other.
/// </summary>
[Collection(GameStatics.Name)]
public class MissileTests
{
    private static readonly Vector3 EnemyAt = new(3, 0, 0);

    [Fact]
    public void A_volley_of_four_leaves_an_eighth_of_a_second_apart_and_frees_the_cannon_at_half_a_second()
    {
        using var s = new PlayScene().WithCannon().WithMissiles().Go();
        Cannon.Shoot(4, Cannon.ShootType.Missile);
        s.Frame();
        // Times are measured from the end of the frame that took up the shot; the first missile is
        // expected in the frames after it.
        float fired = s.Now;
        Assert.True(s.Cannon!.IsShooting);
        var launches = new List<float>();
        float? freed = null;
        for (int i = 0; i < 45; i++)
        {
            // Growth of the live list during a frame is the number of missiles launched in it.
            // This holds only while no missile is parked during the loop, since a removal would
            // hide a launch.
            int before = s.Missiles!.cache!.list.Count;
            s.Frame();
            for (int n = before; n < s.Missiles.cache.list.Count; n++) launches.Add(s.Now - fired);
            if (freed is null && !s.Cannon.IsShooting) freed = s.Now - fired;
        }
        float[] due = [0, 0.125f, 0.25f, 0.375f];
        Assert.Equal(due.Length, launches.Count);
        // A launch can only fall on a frame, so it may be up to 0.025 s late but never early: the
        // third must come between 0.25 and 0.275 s.
        for (int i = 0; i < due.Length; i++) Assert.InRange(launches[i], due[i], due[i] + 0.025f);
        Assert.InRange(freed!.Value, 0.5f, 0.525f);
    }

    [Fact]
    public void A_volley_of_one_frees_the_cannon_at_once()
    {
        using var s = new PlayScene().WithCannon().WithMissiles().Go();
        Cannon.Shoot(1, Cannon.ShootType.Missile);
        s.Frame();
        Assert.False(s.Cannon!.IsShooting);
        // Longer than the half second a volley of four takes, so any surplus missile would have
        // shown up in the list.
        s.Host.Advance(0.6f);
        Assert.Single(s.Missiles!.cache!.list);
    }

    /// <summary>A one-cube enemy (cube of edge 1) to the right of the muzzle, fully grown.</summary>
    private static PlayScene Range(int cubeHp, bool wall = false)
    {
        var s = new PlayScene().WithCannon().WithMissiles().WithEffects()
            .WithEnemy(PlayScene.Image(1, PlayScene.Opaque()), EnemyAt, cubeSize: 1, hp: cubeHp);
        // The wall spans x 1.4 to 1.6, between the muzzle at 0 and the enemy at 3, so a missile
        // meets it first.
        if (wall) s.Add("Wall", position: new Vector3(1.5f, 0, 0)).AddComponent<BoxCollider>().size = new Vector3(0.2f, 3, 1);
        s.Go();
        // The enemy is built on its first frame and then grows; a shot before that would meet a
        // smaller target or none.
        s.Host.Advance(0.6f);
        return s;
    }

    [Fact]
    public void A_missile_takes_one_hit_point_from_the_cube_it_reaches_and_is_gone()
    {
        using var s = Range(cubeHp: 10);
        var cube = Assert.Single(s.Enemy!.cubeList);
        MissileGroup.Create(s.Cannon!.ShotOf(1));
        s.Frame();
        var missile = Assert.Single(s.Missiles!.cache!.list);
        // Being switched off marks the missile's return to the pool. At speed 5 the 3 units take
        // about 0.6 s, well within the limit.
        s.Until(() => !missile.activeSelf, 2, "the hit");
        // The extra half second would expose a second hit from the same missile.
        s.Host.Advance(0.5f);

        Assert.Equal(9, cube.Hp);
        var boom = Assert.Single(s.Effects!.boomCache!.list);
        Assert.Equal(cube.transform.position, boom.transform.position);
        Assert.Contains(missile, s.Missiles.cache.cacheList);
        // The board probe's share of missiles that hit.
        Assert.Equal((1, 1), (s.Missiles.Launched, s.Missiles.Hits));
    }

    [Fact]
    public void A_missile_whose_first_contact_is_not_a_cube_does_no_damage_afterwards()
    {
        using var s = Range(cubeHp: 10, wall: true);
        var cube = Assert.Single(s.Enemy!.cubeList);
        MissileGroup.Create(s.Cannon!.ShotOf(1));
        s.Frame();
        var missile = Assert.Single(s.Missiles!.cache!.list);
        // Beyond x 4 the missile has left the cube behind, whose far face is at 3.5.
        s.Until(() => missile.transform.position.X > EnemyAt.X + 1, 3, "flying through the cube");
        Assert.True(missile.activeSelf);
        // IsHit is set by the first contact of whatever kind, while Hits counts cubes only, hence
        // true here beside a count of 0.
        Assert.True(missile.GetComponent<Missile>()!.IsHit);
        Assert.Equal(10, cube.Hp);
        Assert.Empty(s.Effects!.boomCache!.list);
        Assert.Equal((1, 0), (s.Missiles.Launched, s.Missiles.Hits));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-7f)]
    public void A_missile_without_speed_is_a_content_error_when_its_first_copy_is_made(float speed)
    {
        // Go lies outside the Throws block, so waking the scene with a bad speed must not fail;
        // the error belongs to the first launch.
        using var s = new PlayScene().WithCannon().WithMissiles(speed).WithEnemy(PlayScene.Image(1, new Color32(1, 1, 1, 255)), new Vector3(4, 0, 0)).Go();
        var e = Assert.Throws<ContentException>(() =>
        {
            MissileGroup.Create(s.Cannon!.ShotOf(1));
            s.Frame();
        });
        Assert.Equal(("Scene/MissileGroup/Missile: Missile.Speed", $"the missile's speed is {speed}; it must be above 0"), (e.JsonPath, e.Problem));
    }

    [Fact]
    public void Without_a_cube_a_missile_flies_along_the_cannon_forward()
    {
        using var s = new PlayScene().WithCannon(startAngle: -20, endAngle: -20, yaw: 90).WithMissiles(speed: 4)
            .WithEnemy(PlayScene.Image(1, new Color32(1, 1, 1, 0)), new Vector3(4, 0, 0)).Go();
        s.Frame();
        Assert.Null(Enemy.GetCube());
        var forward = s.Cannon!.transform.forward;
        // Yaw 90 turns forward to +x and the angle of -20 degrees raises it, giving about (0.94,
        // 0.34), the cosine and sine of 20.
        Assert.True(forward.X > 0.9f && forward.Y > 0.3f, $"forward {forward}");
        MissileGroup.Create(s.Cannon!.ShotOf(1));
        s.Frame();
        var missile = Assert.Single(s.Missiles!.cache!.list);
        var from = missile.transform.position;
        // The muzzle is at z 0, yet the missile leaves at z 0.5, the depth its template has.
        Assert.Equal(new Vector3(0, 0, 0.5f), from);
        Assert.True(Vector3.Distance(forward * 4, missile.GetComponent<Missile>()!.direct) < 1e-4f);
        Assert.True(Vector3.Distance(forward, missile.transform.forward) < 1e-4f);

        s.Host.Advance(0.5f);
        var moved = missile.transform.position - from;
        // Only motion in the board plane is compared: 4 units per second for 0.5 s is 2 units,
        // about (1.88, 0.68). The tolerance absorbs frame rounding.
        var expected = new Vector2(forward.X, forward.Y) * 4 * 0.5f;
        Assert.True(Vector2.Distance(expected, new Vector2(moved.X, moved.Y)) < 0.1f, $"moved {moved}, expected {expected}");
    }

    [Fact]
    public void A_missile_that_flies_past_the_enemy_is_parked_and_handed_out_again()
    {
        // An empty figure gives no target, so the missile flies along the cannon's forward (−x) and never hits.
        using var s = new PlayScene().WithCannon(yaw: -90).WithMissiles(speed: 2)
            .WithEnemy(PlayScene.Image(1, new Color32(1, 1, 1, 0)), EnemyAt).Go();
        s.Frame();
        MissileGroup.Create(s.Cannon!.ShotOf(1));
        s.Frame();
        var missile = Assert.Single(s.Missiles!.cache!.list);
        // From x 0 at 2 units per second, it is more than 5 units left of the enemy at x 3 after 1 s.
        s.Host.Advance(0.9f);
        Assert.True(missile.activeSelf);
        // After 0.9 s the missile is near x -1.8, 4.8 units from the enemy; by 1.1 s it is near
        // -2.2, 5.2 units away and past the limit.
        s.Host.Advance(0.2f);
        Assert.False(missile.activeSelf);
        Assert.Empty(s.Missiles.cache.list);

        MissileGroup.Create(s.Cannon!.ShotOf(1));
        s.Frame();
        // The same object proves that the parked missile was reused and no second copy made.
        Assert.Same(missile, Assert.Single(s.Missiles.cache.list));
    }

    [Fact]
    public void Clearing_with_coins_cashes_in_one_per_missile_in_flight_and_parks_them_all()
    {
        using var s = new PlayScene().WithCannon().WithMissiles().Go();
        MissileGroup.Create(s.Cannon!.ShotOf(5));
        s.Host.Advance(0.6f);
        // A copy, because Clear empties the live list and the missiles must still be examined
        // afterwards.
        var flying = s.Missiles!.cache!.list.ToList();
        Assert.Equal(5, flying.Count);
        // Stop only takes away their motion; they stay in the live list, so the Clear below still
        // pays for all five.
        MissileGroup.Stop();
        Assert.All(flying, m => Assert.Equal(Vector3.Zero, m.GetComponent<Missile>()!.direct));

        MissileGroup.Clear(true);
        Assert.Equal(5f, UserData.coin.GetFloat());   // no coin layer here: credited at once
        Assert.Empty(s.Missiles.cache.list);
        Assert.All(flying, m => Assert.False(m.activeSelf));

        MissileGroup.Create(s.Cannon!.ShotOf(3));
        s.Host.Advance(0.6f);
        // Without coins the three missiles are parked unpaid, and the balance stays at 5.
        MissileGroup.Clear(false);
        Assert.Equal(5f, UserData.coin.GetFloat());   // no coin layer here: credited at once
        Assert.Empty(s.Missiles.cache.list);
    }
    /// <summary>Frames for <paramref name="seconds"/>; where each missile launched in them stood and was headed in the frame it left.</summary>
    private static List<(Vector3 From, Vector3 Along)> Launches(PlayScene s, float seconds, Action? betweenFrames = null)
    {
        var seen = new List<(Vector3, Vector3)>();
        for (float t = 0; t < seconds; t += PlayScene.Step)
        {
            // Runs before the frame, so a pose set here is the one a missile launched in that
            // frame sees.
            betweenFrames?.Invoke();
            int before = s.Missiles!.Launched;
            s.Frame();
            var list = s.Missiles.cache!.list;
            // New missiles sit at the end of the list: with 3 in it and Launched up from 2 to 3,
            // two are skipped and the last is read. Launched is used because it does not drop when
            // missiles are parked.
            foreach (var go in list.Skip(list.Count - (s.Missiles.Launched - before)))
                seen.Add((go.transform.position, Vector3.Normalize(go.GetComponent<Missile>()!.direct)));
        }
        return seen;
    }

    private static readonly Color32 Clear = new(1, 1, 1, 0);

    [Fact]
    public void Each_missile_of_a_volley_leaves_from_the_muzzle_and_along_the_barrel_as_they_are_when_it_leaves()
    {
        // No cube to aim at: the barrel gives the way.
        using var s = new PlayScene().WithCannon().WithMissiles().WithEnemy(PlayScene.Image(1, Clear), EnemyAt).Go();
        var muzzle = s.Add("Muzzle of the shot").transform;
        var barrel = s.Add("Barrel of the shot").transform;
        s.Frame();
        var poses = new List<(Vector3, Vector3)>();
        int frame = 0;
        MissileGroup.Create(new Shot(3, muzzle, barrel));
        var launched = Launches(s, 0.45f, () =>
        {
            // Both parts move before every frame, so no two frames share a pose: frame 5 has the
            // muzzle at (5, -5) and the barrel pitched by -10 degrees.
            muzzle.position = new Vector3(frame, -frame, 0);
            barrel.localEulerAngles = new Vector3(-2 * frame, 90, 0);
            poses.Add((new Vector3(frame, -frame, 0.5f), barrel.forward));
            frame++;
        });
        Assert.Equal(3, launched.Count);
        // Each launch matches the pose of its own frame, and no two are alike.
        Assert.All(launched, l => Assert.Contains(poses, p => Vector3.Distance(p.Item1, l.From) < 1e-4f && Vector3.Distance(p.Item2, l.Along) < 1e-4f));
        // Had the volley kept the pose it was created with, all three would start from one point.
        Assert.Equal(3, launched.Select(l => l.From).Distinct().Count());
    }

    [Fact]
    public void A_group_switched_off_in_a_volley_drops_the_rest_of_it_and_its_next_volley_leaves_as_its_own_shot_says()
    {
        using var s = new PlayScene().WithCannon().WithMissiles().WithEnemy(PlayScene.Image(1, Clear), EnemyAt).Go();
        var (first, second) = (s.Add("First muzzle", position: new Vector3(-1, 1, 0)).transform, s.Add("Second muzzle", position: new Vector3(1, -1, 0)).transform);
        var barrel = s.Add("Barrel").transform;
        s.Frame();
        MissileGroup.Create(new Shot(4, first, barrel));
        Assert.Single(Launches(s, PlayScene.Step));
        s.Missiles!.gameObject.SetActive(false);
        // Long enough for the other three to have left, had the volley gone on while the group was
        // off.
        s.Host.Advance(0.6f);
        s.Missiles.gameObject.SetActive(true);
        // Still 1 after switching on: the rest is dropped, not postponed.
        Assert.Equal(1, s.Missiles.Launched);

        MissileGroup.Create(new Shot(2, second, barrel));
        var launched = Launches(s, 0.5f);
        Assert.Equal(2, launched.Count);
        // A leftover of the first volley would start at (-1, 1) or push the count above two.
        Assert.All(launched, l => Assert.Equal(new Vector3(1, -1, 0.5f), l.From));
    }
}
