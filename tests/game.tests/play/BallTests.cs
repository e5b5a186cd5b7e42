/*
 * Covers the life of a ball: how its number sets its look, how the map's timer spawns it, and how
 * it is reset, sent back or removed. Most scenes switch gravity off, so a ball stays where a test
 * puts it and only the rule in question can move it. Spawning goes through the static
 * Map.CreateBall or the map's timer, and the tests read the count of living balls and the total
 * spawned from BallGroup. Times are driven by hand through the host, in single long frames or in
 * advances of many small ones.
 */
using System.Numerics;
using PixelSiege.Engine.Maths;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Play;

namespace PixelSiege.Game.Tests.Play;

[Collection(GameStatics.Name)]
public class BallTests
{
    private static readonly Vector3 SpawnPoint = new(0, 5, 0);

    /// <summary>
    /// Rows sit on both sides of a band's limit, such as 9 and 10 or 99 and 100, so a limit moved
    /// by one fails.
    /// </summary>
    [Theory]
    // number, entry of the colour tables the band uses, trail shown
    [InlineData(9, 2, false)]
    [InlineData(10, 1, false)]
    [InlineData(49, 1, false)]
    [InlineData(50, 5, false)]
    [InlineData(99, 5, false)]
    [InlineData(100, 4, true)]
    [InlineData(1999, 7, true)]
    [InlineData(2000, 8, true)]
    [InlineData(4999, 8, true)]
    [InlineData(5000, 9, true)]
    // Labels past the cached texts (x2 gates get there) are written out.
    [InlineData(9999, 9, true)]
    [InlineData(10000, 9, true)]
    [InlineData(1234567, 9, true)]
    [InlineData(-7, 2, false)]
    public void The_number_picks_its_band_look_through_the_colour_index(int value, int entry, bool trail)
    {
        using var s = new PlayScene().WithBalls(gravity: false).WithMap(SpawnPoint).Go();
        Map.CreateBall();
        var ball = Assert.Single(s.LiveBalls());
        ball.level = value;
        ball.UpdateNumber();

        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), ball.number!.text);
        // One index serves both tables: the ball's material and the label's colour come from the
        // same entry.
        Assert.Same(s.BallMaterials[entry], ball.mr!.sharedMaterial);
        Assert.Equal(Color.From32(s.LabelColors[entry]), ball.number.color);
        Assert.Equal(trail, ball.tuowei!.activeSelf);
    }

    [Fact]
    public void A_spawned_ball_takes_the_stored_ball_level_and_sheds_its_last_life()
    {
        using var s = new PlayScene().WithBalls(gravity: false).WithMap(SpawnPoint).Go();
        UserData.BallLevel.SetValue(3);
        Map.CreateBall();
        var ball = Assert.Single(s.LiveBalls());
        // Missile state, number and rotation are all changed before the death, so that the checks
        // below would catch anything carried over.
        ball.SetMissile();
        ball.NumberX(50);
        ball.transform.localEulerAngles = new Vector3(10, 20, 30);
        ball.Dead();
        Assert.Equal(0, s.Balls!.NowBallNumber);

        Map.CreateBall();
        // The same object comes back, so balls are reused and a spawn has to reset them itself.
        Assert.Same(ball, Assert.Single(s.LiveBalls()));
        Assert.Equal(3, ball.level);
        Assert.False(ball.IsMissile);
        Assert.False(ball.tuowei!.activeSelf);
        Assert.Equal(SpawnPoint, ball.transform.position);
        Assert.Equal(Quaternion.Identity, ball.transform.localRotation);
        Assert.Equal(s.Balls.ball!.transform.localScale, ball.transform.localScale);
        Assert.Equal(1, s.Balls.NowBallNumber);
    }

    [Fact]
    public void At_the_cap_a_timer_spawn_is_lost_but_still_uses_up_its_gap()
    {
        using var s = new PlayScene().WithBalls(gravity: false).WithMap(SpawnPoint, gap: 1).Go();
        // Balls stacked on the spawn point would push each other about; this test is about counting.
        Engine.Physics.PhysicsWorld.Current!.SetLayerCollision(PlayScene.BallLayer, PlayScene.BallLayer, false);
        // The last three calls meet a full board and make no ball.
        for (int i = 0; i < BallGroup.MaxBallNumber + 3; i++) Map.CreateBall();
        Assert.Equal(BallGroup.MaxBallNumber, s.Balls!.NowBallNumber);
        Assert.Equal(BallGroup.MaxBallNumber, s.LiveBalls().Count);

        s.Map!.time = 0.9f;
        // The timer reaches 0.9 + 0.2 = 1.1, passes the gap of 1 and keeps 0.1, though no ball
        // could be made. Without taking off the gap, the lost spawn would come as soon as a place
        // was free.
        s.Host.Frame(0.2f);
        Assert.Equal(0.1f, s.Map.time, 4);
        Assert.Equal(BallGroup.MaxBallNumber, s.Balls.Spawned);

        s.LiveBalls()[0].Dead();
        Assert.Equal(BallGroup.MaxBallNumber - 1, s.Balls.NowBallNumber);
        // 0.1 + 0.95 = 1.05 passes the gap again, and this time there is room.
        s.Host.Frame(0.95f);
        Assert.Equal(BallGroup.MaxBallNumber, s.Balls.NowBallNumber);
        Assert.Equal(BallGroup.MaxBallNumber + 1, s.Balls.Spawned);
    }

    [Fact]
    public void A_long_frame_spawns_one_ball_then_works_off_the_backlog_one_per_frame()
    {
        using var s = new PlayScene().WithBalls(gravity: false).WithMap(SpawnPoint, gap: 1).Go();
        // 2.5 seconds hold two gaps of 1, but a frame makes at most one ball and leaves 1.5. The
        // next frame spawns from 1.501 and leaves 0.501, which is too little for a third.
        s.Host.Frame(2.5f);
        Assert.Equal(1, s.Balls!.Spawned);
        s.Host.Frame(0.001f);
        Assert.Equal(2, s.Balls.Spawned);
        s.Host.Frame(0.001f);
        Assert.Equal(2, s.Balls.Spawned);
        Assert.InRange(s.Map!.time, 0.5f, 0.51f);
    }

    [Fact]
    public void The_first_spawn_gap_makes_a_ball_next_frame_and_a_later_one_only_changes_the_gap()
    {
        using var s = new PlayScene().WithBalls(gravity: false).WithMap(SpawnPoint, gap: 1).Go();
        s.Frame();
        // The first call makes a ball due on the next frame, whatever gap is set.
        Map.SetCreateBallGap(3);
        Assert.False(s.Map!.IsFirstSetTime);
        s.Frame();
        Assert.Equal(1, s.Balls!.Spawned);

        s.Host.Advance(1);
        float before = s.Map.time;
        Map.SetCreateBallGap(2);
        Assert.Equal(2, s.Map.CreateBallGap);
        // The time already waited is kept. About 1 second has passed, so with the new gap of 2 the
        // ball comes after roughly one more second: not yet at 0.9, but by 1.1.
        Assert.Equal(before, s.Map.time);
        s.Host.Advance(0.9f);
        Assert.Equal(1, s.Balls.Spawned);
        s.Host.Advance(0.2f);
        Assert.Equal(2, s.Balls.Spawned);
    }

    [Fact]
    public void A_ball_still_for_ten_seconds_goes_back_to_the_spawn_point_and_a_faster_frame_restarts_the_count()
    {
        using var s = new PlayScene().WithBalls(gravity: false).WithMap(SpawnPoint).Go();
        Map.CreateBall();
        var ball = Assert.Single(s.LiveBalls());
        var resting = new Vector3(3, 1, 0);
        ball.transform.position = resting;
        s.Host.Advance(6);
        Assert.InRange(ball.deadTime, 5.9f, 6.1f);

        // One frame above the stillness speed, then still again.
        ball.rigi!.velocity = new Vector3(0.06f, 0, 0);
        s.Frame();
        Assert.Equal(0, ball.deadTime);
        ball.rigi.velocity = Vector3.Zero;
        s.Frame();
        // Read again, since the moving frame has shifted the ball slightly.
        resting = ball.transform.position;

        s.Host.Advance(9.8f);
        Assert.Equal(resting, ball.transform.position);
        s.Host.Advance(0.3f);
        Assert.Equal(SpawnPoint, ball.transform.position);
        // The count starts over after the return, or the ball would be sent back again on the next
        // frame.
        Assert.True(ball.deadTime < 0.3f);
    }

    [Fact]
    public void A_ball_at_stillness_speed_counts_as_still_and_a_riding_ball_never_does()
    {
        using var s = new PlayScene().WithBalls(gravity: false).WithMap(SpawnPoint).Go();
        Map.CreateBall();
        Map.CreateBall();
        var (slow, riding) = (s.LiveBalls()[0], s.LiveBalls()[1]);
        // Both balls were spawned on one point; they are moved apart before a frame runs so that
        // they do not push each other.
        slow.transform.position = new Vector3(-5, 0, 0);
        riding.transform.position = new Vector3(5, 0, 0);
        riding.SetKinematic(true);
        s.Frame();
        slow.rigi!.velocity = new Vector3(0.05f, 0, 0);
        s.Host.Advance(2);
        Assert.InRange(slow.deadTime, 1.9f, 2.1f);
        Assert.Equal(0, riding.deadTime);
    }

    /// <summary>
    /// The limit itself is deadly: -50 kills and -49.99 does not. Without gravity the ball is
    /// checked at the height set here.
    /// </summary>
    [Theory]
    [InlineData(-50f, false)]
    [InlineData(-60f, false)]
    [InlineData(-49.99f, true)]
    public void A_ball_dies_at_y_minus_fifty_or_below(float y, bool alive)
    {
        using var s = new PlayScene().WithBalls(gravity: false).WithMap(SpawnPoint).Go();
        Map.CreateBall();
        var ball = Assert.Single(s.LiveBalls());
        ball.transform.position = new Vector3(0, y, 0);
        s.Frame();
        Assert.Equal(alive, ball.gameObject.activeSelf);
        Assert.Equal(alive ? 1 : 0, s.Balls!.NowBallNumber);
    }

    [Fact]
    public void A_ball_reported_dead_twice_counts_once()
    {
        using var s = new PlayScene().WithBalls(gravity: false).WithMap(SpawnPoint).Go();
        Map.CreateBall();
        Map.CreateBall();
        var ball = s.LiveBalls().First();
        BallGroup.BallDead(ball.gameObject);
        // The second report finds the ball already gone; counting it again would leave 0 although
        // one ball still lives.
        BallGroup.BallDead(ball.gameObject);
        Assert.Equal(1, s.Balls!.NowBallNumber);
        Assert.False(ball.gameObject.activeSelf);
    }

    [Fact]
    public void The_label_floats_upright_at_a_fixed_offset_toward_the_viewer()
    {
        using var s = new PlayScene().WithBalls().WithMap(SpawnPoint).Go();
        s.Floor(0);
        Map.CreateBall();
        var ball = Assert.Single(s.LiveBalls());
        ball.rigi!.angularVelocity = 400;
        s.Host.Advance(0.5f);
        // Makes sure the ball really has turned; otherwise an upright label would prove nothing.
        Assert.NotEqual(Quaternion.Identity, ball.transform.rotation);
        // The template's label sits 2 local units in front at scale 0.5: one world unit.
        var expected = ball.transform.position + new Vector3(0, 0, -1);
        Assert.True(Vector3.Distance(expected, ball.number!.transform.position) < 1e-4f);
        Assert.Equal(Quaternion.Identity, ball.number.transform.rotation);
    }
}
