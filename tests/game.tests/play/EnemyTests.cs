/*
 * Checks the enemy figure from image to defeat: how pixels become cubes, how the figure is built
 * in batches and grows in, and what happens when its last cube falls. Most tests start from Built,
 * which runs one frame so the first cubes exist, then kill cubes and advance time through the
 * turnover. That turnover stops the cannon, cashes in projectiles in two clears and loads the next
 * stored image. The content tests instead write images to a temporary folder and expect the first
 * frame to refuse them.
 */
using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Play;

namespace PixelSiege.Game.Tests.Play;

[Collection(GameStatics.Name)]
public class EnemyTests
{
    /// <summary>
    /// Alpha 254 is one short of opaque, so it tests the exact limit and not merely a transparent
    /// pixel.
    /// </summary>
    private static readonly Color32 Clear = new(9, 9, 9, 254);

    /// <summary>
    /// The cannon, missiles and gears are present because a turnover acts on them. The single frame
    /// makes only the first batch of cubes, which is enough for small images, and leaves the figure
    /// still growing in. The caller disposes the scene.
    /// </summary>
    private static PlayScene Built(PixelImage image, int hp = 1, Vector3 at = default, Vector3 muzzle = default)
    {
        var s = new PlayScene().WithCannon(muzzle).WithMissiles().WithGears().WithEnemy(image, at, hp: hp).Go();
        s.Frame();
        return s;
    }

    [Fact]
    public void A_three_by_two_image_rises_up_and_right_with_higher_rows_further_forward()
    {
        var pixels = Enumerable.Range(0, 6).Select(i => new Color32((byte)(40 * i), 255, 0, 255)).ToArray();
        using var s = Built(PlayScene.Image(3, pixels), hp: 4);
        var cubes = s.Enemy!.cubeList;
        Assert.Equal(6, cubes.Count);
        for (int i = 0; i < 6; i++)
        {
            // Pixels run left to right from the bottom row, so pixel 4 of a width of 3 is column
            // 1, row 1, at (0.1, 0.1). Local positions are compared because the parent is still
            // scaled down. Depth may lie up to 0.1 behind the row's own plane.
            var p = cubes[i].transform.localPosition;
            Assert.Equal(0.1f * (i % 3), p.X, 5);
            Assert.Equal(0.1f * (i / 3), p.Y, 5);
            float row = -0.05f * (i / 3);
            Assert.InRange(p.Z, row, row + 0.1f);
            Assert.Same(s.Enemy.transform, cubes[i].transform.parent);
            Assert.Equal(new Vector3(0.1f), cubes[i].transform.localScale);
            Assert.Equal(new Color(40 * i / 255f, 1, 0, 1), cubes[i].meshRenderer!.sharedMaterial!.color);
            Assert.Equal(4, cubes[i].Hp);
        }
        // The six colours differ, so each cube must have a material of its own.
        Assert.Equal(6, cubes.Select(c => c.meshRenderer!.sharedMaterial).Distinct().Count());
    }

    [Theory]
    // A nearly opaque pixel leaves a hole, and the next pixel still lands one cell on.
    [InlineData(3, 3, new[] { 0, 2 }, new[] { 0f, 0.2f }, new[] { 0f, 0f })]
    [InlineData(2, 4, new[] { 1, 2, 3 }, new[] { 0.1f, 0f, 0.1f }, new[] { 0f, 0.1f, 0.1f })]
    public void Only_fully_opaque_pixels_make_cubes(int width, int count, int[] opaque, float[] xs, float[] ys)
    {
        var pixels = Enumerable.Range(0, count)
            .Select(i => opaque.Contains(i) ? PlayScene.Opaque() : Clear).ToArray();
        // In the second case the hole is the first pixel: the bottom row starts at 0.1, and the
        // row above still starts at 0.
        using var s = Built(PlayScene.Image(width, pixels));
        var at = s.Enemy!.cubeList.Select(c => (c.transform.localPosition.X, c.transform.localPosition.Y)).ToList();
        Assert.Equal(xs.Length, at.Count);
        for (int i = 0; i < xs.Length; i++)
        {
            Assert.Equal(xs[i], at[i].X, 5);
            Assert.Equal(ys[i], at[i].Y, 5);
        }
    }

    [Fact]
    public void The_figure_grows_in_from_nothing_in_half_a_second()
    {
        using var s = new PlayScene().WithEnemy(PlayScene.Image(1, PlayScene.Opaque())).Go();
        s.Frame();
        Assert.True(s.Enemy!.transform.localScale.X < 0.2f);
        s.Host.Advance(0.3f);
        Assert.True(s.Enemy.transform.localScale.X > 1f, "OutBack overshoots");
        // With the first frame this passes the half second, so the overshoot must have settled on
        // exactly one.
        s.Host.Advance(0.25f);
        Assert.Equal(Vector3.One, s.Enemy.transform.localScale);
        Assert.Equal(Enemy.WorldZ, s.Enemy.transform.position.Z);
    }

    [Theory]
    // cubes in the figure, cubes killed while it builds (taken from the first made), defeated when built
    [InlineData(Enemy.CubesPerFrame, 0, false)]
    [InlineData(2 * Enemy.CubesPerFrame + 7, 0, false)]
    [InlineData(2 * Enemy.CubesPerFrame + 7, Enemy.CubesPerFrame, false)]
    [InlineData(Enemy.CubesPerFrame + 1, Enemy.CubesPerFrame + 1, true)]
    public void A_large_figure_builds_a_few_cubes_a_frame_and_falls_only_once_every_cube_is_made_and_lost(
        int size, int killed, bool defeated)
    {
        // The image is one row as wide as the figure, so a cube's x position alone gives its place
        // in the build order.
        var pixels = Enumerable.Range(0, size).Select(i => PlayScene.Opaque((byte)i)).ToArray();
        using var s = new PlayScene().WithCannon().WithMissiles().WithGears().WithEnemy(PlayScene.Image(size, pixels)).Go();
        var made = new List<int>();
        int lost = 0;
        s.Frame();
        made.Add(s.Enemy!.cubeList.Count);
        // The frame limit keeps a build that does not finish from hanging the test.
        for (int frames = 0; s.Enemy.Building && frames < 100; frames++)
        {
            // Kill what is there before the next cubes come.
            while (lost < killed && s.Enemy.cubeList.Count > 0)
            {
                s.Enemy.cubeList[0].Dead();
                lost++;
            }
            // Even with every cube made so far lost, the figure is not defeated while more are to
            // come. In the last case the whole first batch is dead here and one cube is still
            // unmade.
            Assert.Equal(0, s.Enemy.Defeated);
            s.Frame();
            // Lost cubes are added back, so the entry is the number made so far, whatever was
            // killed.
            made.Add(s.Enemy.cubeList.Count + lost);
        }
        // A cube made in the final frame comes after the loop's last kill, so the remaining kills
        // happen here. In the last case this one brings the defeat.
        while (lost < killed)
        {
            s.Enemy.cubeList[0].Dead();
            lost++;
        }

        Assert.False(s.Enemy.Building);
        Assert.Equal(size, made[^1]);
        // Rounds up: a figure of two full batches and seven cubes needs three frames.
        Assert.Equal((size + Enemy.CubesPerFrame - 1) / Enemy.CubesPerFrame, made.Count);
        Assert.All(made.Zip(made.Skip(1)), step => Assert.InRange(step.Second - step.First, 1, Enemy.CubesPerFrame));
        Assert.Equal(defeated ? 1 : 0, s.Enemy.Defeated);
        // The cubes stand in the image's order, a column apart.
        if (!defeated) Assert.Equal(s.Enemy.cubeList.Select(c => c.transform.localPosition.X).Order(), s.Enemy.cubeList.Select(c => c.transform.localPosition.X));
    }

    /// <summary>
    /// Moving past image 10 wraps to image 1 and raises the cube hit points by one; any other step
    /// keeps them, so (10, 3) gives (1, 4) but (9, 3) gives (10, 3).
    /// </summary>
    [Theory]
    // stored enemy, stored cube hp → stored after the last cube falls
    [InlineData(10, 3, 1, 4)]
    [InlineData(9, 3, 10, 3)]
    [InlineData(4, 2, 5, 2)]
    public void Losing_the_last_cube_moves_on_to_the_next_image_and_builds_it_two_and_a_half_seconds_later(
        int enemy, int hp, int nextEnemy, int nextHp)
    {
        using var s = Built(PlayScene.Image(1, PlayScene.Opaque()));
        // Stored after the figure is built, so the values do not affect this figure and only serve
        // as the starting point for the next.
        UserData.enemy.SetValue(enemy);
        UserData.enemyHp.SetValue(hp);
        s.Host.Advance(0.6f);
        Cannon.Shoot(1, Cannon.ShootType.Darts);
        Cannon.Shoot(1, Cannon.ShootType.Darts);
        // One dart leaves and the other stays queued, which lets the test see that the turnover
        // holds the queue without dropping it.
        s.Frame();
        var shots = s.Cannon!.DartShots;

        Assert.Single(s.Enemy!.cubeList).Hit();
        float lost = s.Now;
        Assert.Equal(nextEnemy, UserData.enemy.GetInt());
        Assert.Equal(nextHp, UserData.enemyHp.GetInt());
        Assert.True(s.Cannon.Stop);
        Assert.True(s.Enemy.boom!.gameObject.activeSelf);
        Assert.Null(Enemy.GetCube());

        s.Until(() => s.Enemy.cubeList.Count > 0, 3, "the next figure");
        Assert.InRange(s.Now - lost, 2.5f - 0.005f, 2.5f + 0.05f);
        Assert.False(s.Cannon.Stop);
        Assert.False(s.Enemy.boom.gameObject.activeSelf);
        var image = Resources.Load<PixelImage>("Boss/" + nextEnemy)!;
        Assert.Same(image, s.Enemy.text);
        s.Until(() => !s.Enemy.Building, 1, "the whole figure");
        Assert.Equal(image.GetPixels32().Count(p => p.a == 255), s.Enemy.cubeList.Count);
        Assert.All(s.Enemy.cubeList, c => Assert.Equal(nextHp, c.Hp));
        // The first dart left just before the pause, so nearly the whole gap is still to run. The
        // second is therefore not out when the build ends, but is within the next 0.6 s.
        Assert.Equal(shots, s.Cannon.DartShots);
        s.Host.Advance(0.6f);
        Assert.Equal(shots + 1, s.Cannon.DartShots);
    }

    [Fact]
    public void The_turnover_freezes_and_cashes_in_the_projectiles_in_flight()
    {
        // Far enough from the figure that nothing arrives before the cube falls.
        using var s = Built(PlayScene.Image(1, PlayScene.Opaque()), hp: 100, muzzle: new Vector3(-4.5f, 3, 0));
        // The muzzle is 4.5 units left of the enemy, inside the limit of five, so the gear is not
        // parked as out of bounds before the clear.
        s.Host.Advance(0.6f);
        GearGroup.Create(s.Cannon!.ShotOf(4));
        MissileGroup.Create(s.Cannon!.ShotOf(2));
        s.Host.Advance(0.6f);
        Assert.Single(s.Enemy!.cubeList).Dead();
        // The gear is still listed at 0.4 s and gone at 0.6 s, which places the first clear
        // between the two.
        s.Host.Advance(0.4f);
        Assert.Single(s.Gears!.list);
        s.Host.Advance(0.2f);
        Assert.Empty(s.Gears.list);
        Assert.Empty(s.Missiles!.cache!.list);
        Assert.Equal(1 + 4 + 2, UserData.coin.GetFloat());   // the cube, the gear's hit points, the missiles
    }

    [Fact]
    public void Projectiles_launched_after_the_first_clear_of_a_turnover_are_cashed_in_by_the_second()
    {
        using var s = Built(PlayScene.Image(1, PlayScene.Opaque()), hp: 100, muzzle: new Vector3(-4.5f, 3, 0));
        s.Host.Advance(0.6f);
        Assert.Single(s.Enemy!.cubeList).Dead();
        s.Host.Advance(0.6f);
        float afterFirstClear = UserData.coin.GetFloat();
        // A ball that reaches a gate while the board turns over still launches.
        GearGroup.Create(s.Cannon!.ShotOf(3));
        MissileGroup.Create(s.Cannon!.ShotOf(2));
        // Now 1.1 s after the defeat, the late projectiles are still unpaid; by 1.6 s the second
        // clear must have taken them.
        s.Host.Advance(0.5f);
        Assert.Single(s.Gears!.list);
        Assert.Equal(afterFirstClear, UserData.coin.GetFloat());
        s.Host.Advance(0.5f);
        Assert.Empty(s.Gears.list);
        Assert.Empty(s.Missiles!.cache!.list);
        Assert.Equal(afterFirstClear + 3 + 2, UserData.coin.GetFloat());
    }

    /// <summary>
    /// The limit is strict and measured from the enemy at x = 2, so a target at exactly -3 is still
    /// in. Its y and z are far off on purpose, to show that only x counts.
    /// </summary>
    [Theory]
    [InlineData(-5f, false)]
    [InlineData(-5.01f, true)]
    [InlineData(-20f, true)]
    [InlineData(3f, false)]
    public void A_target_is_out_once_more_than_five_units_left_of_the_enemy(float offset, bool outside)
    {
        using var s = Built(PlayScene.Image(1, PlayScene.Opaque()), at: new Vector3(2, 1, 0));
        var target = s.Add("Target");
        target.transform.position = new Vector3(2 + offset, -7, 3);
        Assert.Equal(outside, Enemy.IsOutEnemy(target.transform));
    }

    [Fact]
    public void An_empty_figure_gives_no_cube_and_no_enemy_answers_nothing()
    {
        // The block disposes this scene before the next one starts, so the static calls below find
        // no enemy left over.
        using (var s = Built(PlayScene.Image(2, Clear, Clear)))
        {
            Assert.Empty(s.Enemy!.cubeList);
            Assert.Null(Enemy.GetCube());
        }
        using var bare = new PlayScene().Go();
        Assert.Null(Enemy.GetCube());
        Assert.False(Enemy.IsOutEnemy(bare.Add("Target", position: new Vector3(-100, 0, 0)).transform));
    }

    [Fact]
    public void An_enemy_image_without_an_opaque_pixel_is_refused_with_the_file_named()
    {
        var root = Path.Combine(Path.GetTempPath(), "pixelsiege-enemy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Boss"));
        try
        {
            var faint = Enumerable.Repeat(new Color32(200, 40, 40, 254), 4).ToArray();
            File.WriteAllBytes(Path.Combine(root, "Boss", "1.png"), PngCodec.Encode(new PixelImage(2, 2, faint)));
            // Declared inside the try, the host is disposed before the finally block deletes the
            // folder it reads from.
            using var t = new GameTestHost(options: new HostOptions { ContentRoot = root });
            new GameObject("Enemy").AddComponent<Enemy>();

            var e = Assert.Throws<ContentException>(() => t.Host.Frame(HeadlessHost.DefaultStep));
            Assert.Equal("content/Boss/1.png", e.File);
            Assert.Contains("no fully opaque pixel", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    public static TheoryData<int, string, string> BadFigures => new()
    {
        { 10, "missing", "the enemy image is missing" },
        { 10, "not a png", "not a PNG file" },
        { 7, "faint", "no fully opaque pixel" },
        { 10, "41 x 40", "has 1640 fully opaque pixels (41 x 40); a figure may have at most 1600" },
    };

    /// <summary>
    /// The stored enemy is image 1, which is sound, while the defect is in image 7 or 10. The
    /// refusal therefore shows that images are checked before they are needed.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFigures))]
    public void Every_enemy_image_is_checked_when_play_starts_with_the_file_named(int figure, string defect, string message)
    {
        var root = Path.Combine(Path.GetTempPath(), "pixelsiege-enemy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Boss"));
        try
        {
            for (int n = 1; n <= Enemy.MaxEnemy; n++)
                File.WriteAllBytes(Path.Combine(root, "Boss", $"{n}.png"), PngCodec.Encode(new PixelImage(40, 40, Enumerable.Repeat(PlayScene.Opaque(), 1600).ToArray())));
            var bad = Path.Combine(root, "Boss", $"{figure}.png");
            switch (defect)
            {
                case "missing": File.Delete(bad); break;
                case "not a png": File.WriteAllText(bad, "GIF89a"); break;
                case "faint": File.WriteAllBytes(bad, PngCodec.Encode(new PixelImage(1, 1, [new Color32(1, 2, 3, 254)]))); break;
                default: File.WriteAllBytes(bad, PngCodec.Encode(new PixelImage(41, 40, Enumerable.Repeat(PlayScene.Opaque(), 1640).ToArray()))); break;
            }
            using var t = new GameTestHost(options: new HostOptions { ContentRoot = root });
            UserData.enemy.SetValue(1);
            new GameObject("Enemy").AddComponent<Enemy>();

            // The cases need not share an exception type; what they share is a message that starts
            // with the file's content path.
            var e = Assert.ThrowsAny<Exception>(() => t.Host.Frame(HeadlessHost.DefaultStep));
            Assert.StartsWith($"content/Boss/{figure}.png: ", e.Message, StringComparison.Ordinal);
            Assert.Contains(message, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// NaN and infinity are listed because a plain comparison with zero does not stop both: NaN
    /// fails every ordering test, and infinity is above zero. The error comes at the first frame,
    /// not at Go.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_cube_size_that_is_not_above_zero_is_refused_naming_the_object_and_field(float size)
    {
        using var s = new PlayScene().WithCannon().WithEnemy(PlayScene.Image(1, PlayScene.Opaque()), cubeSize: size).Go();
        var e = Assert.Throws<ContentException>(() => s.Frame());
        Assert.EndsWith("Enemy: Enemy.CubeSize", e.JsonPath, StringComparison.Ordinal);
        Assert.Contains("must be a finite number above 0", e.Problem, StringComparison.Ordinal);
    }
}
