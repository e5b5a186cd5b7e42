/*
 * Runs balls through gates in small physics scenes and checks what a gate does to the number, how
 * the ride along the path goes and how it ends. Board builds the usual scene and DropBall spawns a
 * ball and steps the scene until the gate has caught it, which shows as the ball turning
 * kinematic. From there the tests step on to the end of the ride and look at the ball, the tool
 * caches, the cannon's queue and the live ball count. The last test loads the real boards instead
 * and checks their paths by geometry.
 */
using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Play;

namespace PixelSiege.Game.Tests.Play;

[Collection(GameStatics.Name)]
public class BallNumberTests
{
    /// <summary>
    /// Seconds a ride takes from gate entry to the last point.
    /// </summary>
    private const float MoveTime = 1;
    /// <summary>
    /// Straight above the gate at the origin, so a spawned ball falls into it.
    /// </summary>
    private static readonly Vector3 Drop = new(0, 3, 0);
    private static readonly Vector3 End = new(6, -1, 0);

    /// <summary>A gate under the spawn point whose path leads right and ends at <see cref="End"/>; the cannon holds its fire.</summary>
    private static (PlayScene s, BallNumber gate) Board(BallNumber.PassType pass)
    {
        var s = new PlayScene().WithBalls().WithMap(Drop).WithTools().WithCannon();
        // Point 0 lies on the gate itself; with startIndex 1 the ride heads for (3, 0, 0) first
        // and then for End.
        var path = s.Path(Vector3.Zero, new Vector3(3, 0, 0), End);
        var gate = s.Gate(Vector3.Zero, pass, path, MoveTime, startIndex: 1);
        s.Go();
        // With the cannon stopped, queued shots stay in shootList, where the tests can count them.
        Cannon.SetStop(true);
        return (s, gate);
    }

    private static Ball DropBall(PlayScene s, int number)
    {
        // A new ball takes its number from the stored BallLevel, so this must be set before
        // CreateBall.
        UserData.BallLevel.SetValue(number);
        Map.CreateBall();
        var ball = Assert.Single(s.LiveBalls());
        // Returns on the frame where the gate took the ball, so callers can use the current time
        // as the start of the ride.
        s.Until(ball.GetKinematic, 2, "gate entry");
        return ball;
    }

    /// <summary>
    /// Entry is the index into the ball materials for the number after the gate: 7 × 2 = 14 and 3 +
    /// 10 = 13 fall in the band from 10 to 49, which uses entry 1, while an unchanged 7 uses entry
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(BallNumber.PassType.X2, 7, 14, 1)]
    [InlineData(BallNumber.PassType.ADD10, 3, 13, 1)]
    [InlineData(BallNumber.PassType.none, 7, 7, 2)]
    public void A_plain_gate_changes_the_number_at_entry_rides_for_its_time_and_lets_the_ball_roll_on(
        BallNumber.PassType pass, int start, int shown, int entry)
    {
        var (s, _) = Board(pass);
        using var _s = s;
        var ball = DropBall(s, start);
        float entered = s.Now;
        Assert.Equal(shown, ball.level);
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), ball.number!.text);
        Assert.Same(s.BallMaterials[entry], ball.mr!.sharedMaterial);
        Assert.True(ball.gameObject.activeSelf);
        // No token was taken from either cache: a plain gate moves the ball itself.
        Assert.Empty(s.Tools!.missileCache!.list);
        Assert.Empty(s.Tools.gearCache!.list);

        s.Until(() => !ball.GetKinematic(), MoveTime + 0.5f, "end of the ride");
        // The window allows for the ride starting and ending on whole frames.
        Assert.InRange(s.Now - entered, MoveTime - 0.02f, MoveTime + 0.04f);
        Assert.True(Vector3.Distance(End, ball.transform.position) < 0.01f);
        s.Host.Advance(0.3f);
        // Falling again shows that physics has the ball back, not merely that the ride stopped.
        Assert.True(ball.transform.position.Y < End.Y - 0.2f, "the ball falls from the last point");
        Assert.Equal(shown, ball.level);
        Assert.Equal(1, s.Balls!.NowBallNumber);
        Assert.Empty(s.Cannon!.shootList);
    }

    [Fact]
    public void Add10_on_95_switches_the_trail_on()
    {
        var (s, _) = Board(BallNumber.PassType.ADD10);
        using var _s = s;
        Map.CreateBall();
        var ball = Assert.Single(s.LiveBalls());
        ball.level = 95;
        // Setting level does not by itself prove the look is up to date, so the label and trail
        // are refreshed for 95 first. The gate then makes 105, which crosses the limit of 100
        // where the trail comes on.
        ball.UpdateNumber();
        Assert.False(ball.tuowei!.activeSelf);
        s.Until(ball.GetKinematic, 2, "gate entry");
        Assert.Equal("105", ball.number!.text);
        Assert.True(ball.tuowei.activeSelf);
    }

    [Theory]
    [InlineData(BallNumber.PassType.Missile, Cannon.ShootType.Missile)]
    [InlineData(BallNumber.PassType.Darts, Cannon.ShootType.Darts)]
    public void A_carrier_gate_hides_the_ball_sends_a_token_along_and_queues_one_shot(BallNumber.PassType pass, Cannon.ShootType type)
    {
        var (s, _) = Board(pass);
        using var _s = s;
        var ball = DropBall(s, 7);
        float entered = s.Now;
        // Missile and Darts draw their tokens from different caches; the rest of the behaviour is
        // the same.
        var tokens = pass == BallNumber.PassType.Missile ? s.Tools!.missileCache! : s.Tools!.gearCache!;
        var token = Assert.Single(tokens.list).GetComponent<Tool>()!;
        // The ball is hidden but not yet dead: it rides on unseen and gives up its place in the
        // count when the shot is queued.
        Assert.False(ball.gameObject.activeSelf);
        Assert.True(token.gameObject.activeSelf);
        Assert.Equal("7", token.number!.text);
        Assert.Same(ball.mr!.sharedMaterial, token.mr!.sharedMaterial);

        s.Host.Advance(MoveTime / 2);
        Assert.True(Vector3.Distance(token.transform.position, ball.transform.position) < 1e-4f, "token and ball ride together");
        Assert.Empty(s.Cannon!.shootList);

        s.Until(() => s.Cannon.shootList.Count > 0, MoveTime, "the shot");
        Assert.InRange(s.Now - entered, MoveTime - 0.02f, MoveTime + 0.04f);
        Assert.Empty(tokens.list);
        var shot = Assert.Single(s.Cannon.shootList);
        // The shot carries the ball's number as it entered, 7; a carrier gate does not change it.
        Assert.Equal((7, type), (shot.number, shot.type));
        Assert.Equal(0, s.Balls!.NowBallNumber);
        Assert.Contains(ball.gameObject, s.Balls.ballCache!.cacheList);
        // The ball is back in the cache and must not be kinematic, or its next life would hang at
        // the spawn point.
        Assert.False(ball.GetKinematic());

        // Another second shows that the end of the ride is handled once: no second shot, and the
        // count does not drop below zero.
        s.Host.Advance(1);
        Assert.Equal(0, s.Balls.NowBallNumber);
        Assert.Single(s.Cannon.shootList);
    }

    [Fact]
    public void A_riding_ball_passes_a_second_gate_unchanged()
    {
        using var s = new PlayScene().WithBalls().WithMap(Drop).WithTools();
        var path = s.Path(Vector3.Zero, new Vector3(3, 0, 0), End);
        s.Gate(Vector3.Zero, BallNumber.PassType.none, path, MoveTime, startIndex: 1);
        var second = s.Path(new Vector3(3, -5, 0), new Vector3(3, -6, 0));
        // This gate sits on the corner of the first ride, so the ball is sure to meet it. Taking
        // it would give 10 and lead the ball down to (3, -6, 0) instead of End.
        s.Gate(new Vector3(3, 0, 0), BallNumber.PassType.X2, second, MoveTime, size: 2);
        s.Go();
        var ball = DropBall(s, 5);
        s.Until(() => !ball.GetKinematic(), MoveTime + 0.5f, "end of the ride");
        Assert.Equal(5, ball.level);
        Assert.True(Vector3.Distance(End, ball.transform.position) < 0.01f);
    }

    [Fact]
    public void Gates_sharing_a_path_group_start_at_their_own_entries_and_keep_the_points_they_took()
    {
        using var s = new PlayScene();
        var root = s.Add("Path", position: new Vector3(0, 0, 0));
        var a = s.Add("A", root.transform, new Vector3(1, 0, 0));
        s.Add("A1", a.transform, new Vector3(0, -1, 0));
        // An inactive point still belongs to the path.
        s.Add("A2", a.transform, new Vector3(0, -2, 0)).SetActive(false);
        s.Add("B", root.transform, new Vector3(2, 0, 0));
        s.Add("C", root.transform, new Vector3(3, 0, 0));
        var group = root.AddComponent<BallPathGroup>();
        var early = s.Gate(Vector3.Zero, BallNumber.PassType.none, group, MoveTime, startIndex: 1);
        var late = s.Gate(Vector3.Zero, BallNumber.PassType.none, group, MoveTime, startIndex: 4);
        s.Go();
        s.Frame();

        Vector3[] all = [new(1, 0, 0), new(1, -1, 0), new(1, -2, 0), new(2, 0, 0), new(3, 0, 0)];
        // The list runs depth first and starts with the root: Path, A, A1, A2, B, C. Start index 1
        // therefore skips the root, and index 4 begins at B.
        Assert.Equal(6, group.list.Length);
        Assert.Equal(all, early.point);
        Assert.Equal(all[3..], late.point);

        // Moving A after the start must not bend the ride: the gate keeps the positions it read
        // when it started.
        a.transform.position = new Vector3(9, 9, 0);
        s.Frame();
        Assert.Equal(all, early.point);
    }

    /// <summary>
    /// A start index is valid from 0 to the number of points minus one, so index 3 on three points
    /// is refused as well as -1. The other rows leave out the path or give a negative time.
    /// </summary>
    [Theory]
    [InlineData(1, 1, MoveTime, "starts at point 1 of its path Scene/Path, whose points are 0 to 0")]
    [InlineData(3, 3, MoveTime, "starts at point 3 of its path Scene/Path, whose points are 0 to 2")]
    [InlineData(3, -1, MoveTime, "starts at point -1")]
    [InlineData(0, 0, MoveTime, "has no pathGroup")]
    [InlineData(3, 0, -1f, "the ride takes -1 seconds")]
    public void A_gate_with_no_point_to_ride_to_or_a_ride_of_negative_time_is_refused_at_load(int points, int startIndex, float moveTime, string problem)
    {
        var s = new PlayScene().WithBalls().WithMap(Drop).WithTools().WithCannon();
        var path = points == 0 ? null : s.Path(Enumerable.Range(0, points).Select(i => new Vector3(i, 0, 0)).ToArray());
        s.Gate(Vector3.Zero, BallNumber.PassType.X2, path!, moveTime, startIndex);
        using (s.Go())
        {
            // The refusal comes with the first frame, not from Go, and the message starts with the
            // gate's place in the scene.
            var e = Assert.Throws<ContentException>(() => s.Frame());
            Assert.StartsWith("(a scene made in code): Scene/Gate: ", e.Message, StringComparison.Ordinal);
            Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_riding_ball_that_crosses_the_lava_is_lost_and_its_ride_ends_with_it()
    {
        var s = new PlayScene().WithBalls().WithMap(Drop).WithTools().WithCannon().WithEffects();
        var path = s.Path(Vector3.Zero, new Vector3(3, 0, 0), End);
        s.Gate(Vector3.Zero, BallNumber.PassType.X2, path, MoveTime, startIndex: 1);
        // (4.5, -0.5) is the middle of the leg from (3, 0) to End, so the ride runs straight
        // through the trigger.
        var lava = s.Add("Magma", position: new Vector3(4.5f, -0.5f, 0));
        var box = lava.AddComponent<Engine.Physics.BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.5f, 0.5f, 1);
        var magma = lava.AddComponent<Magma>();
        using (s.Go())
        {
            Cannon.SetStop(true);
            var ball = DropBall(s, 7);
            s.Until(() => !ball.gameObject.activeSelf, MoveTime + 0.5f, "the lava");
            Assert.Equal(1, magma.Burned);
            Assert.Equal(0, s.Balls!.NowBallNumber);
            Assert.False(ball.GetKinematic());
            var parkedAt = ball.transform.position;
            // Waits a full ride time: a ride still running would go on moving the parked ball,
            // which may by then be in use again.
            s.Host.Advance(MoveTime);
            Assert.Equal(parkedAt, ball.transform.position);
            Assert.Empty(s.Cannon!.shootList);
        }
    }

    [Fact]
    public void A_riding_ball_that_crosses_another_gate_keeps_what_the_first_gave_it()
    {
        var s = new PlayScene().WithBalls().WithMap(Drop).WithTools().WithCannon();
        var path = s.Path(Vector3.Zero, new Vector3(3, 0, 0), End);
        s.Gate(Vector3.Zero, BallNumber.PassType.X2, path, MoveTime, startIndex: 1);
        var second = s.Path(new Vector3(4.5f, -0.5f, 0), new Vector3(4.5f, -5, 0));
        // Placed halfway along the second leg. If it also acted, the number would be 14 + 10 = 24
        // instead of 14.
        s.Gate(new Vector3(4.5f, -0.5f, 0), BallNumber.PassType.ADD10, second, MoveTime);
        using (s.Go())
        {
            Cannon.SetStop(true);
            var ball = DropBall(s, 7);
            s.Until(() => !ball.GetKinematic(), MoveTime + 0.5f, "end of the ride");
            Assert.Equal(14, ball.level);
            Assert.True(Vector3.Distance(End, ball.transform.position) < 0.01f);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void No_gate_path_of_a_board_crosses_its_lava(int map)
    {
        // A riding ball is lost in the lava like a falling one, so no ride may pass through it.
        const float ballRadius = 0.5f * 0.55f;
        using var t = new GameTestHost();
        var board = GameObject.Instantiate(Resources.Load<GameObject>($"Prefab/Map/map{map}")!);
        var gates = new List<BallNumber>();
        // The search includes inactive objects, so a gate switched off in the prefab is checked
        // too.
        board.GetComponentsInChildren(true, gates);
        var magma = board.GetComponentInChildren<Magma>(true)!.GetComponent<Engine.Physics.BoxCollider>()!;
        var centre = magma.transform.TransformPoint(magma.center);
        var scale = magma.transform.lossyScale;
        // The lava box is widened by the ball's radius on each side, so the ball's centre can be
        // tested as a single point. Size is scaled to world units because the path points are in
        // world space.
        var half = new Vector2(MathF.Abs(magma.size.X * scale.X) / 2 + ballRadius, MathF.Abs(magma.size.Y * scale.Y) / 2 + ballRadius);
        // Guards the loop: a board whose gates were not found would otherwise pass unchecked.
        Assert.Equal(5, gates.Count);
        foreach (var gate in gates)
        {
            // The ride begins where the gate stands and then visits the path from startIndex on,
            // so the leg from the gate to its first point is checked as well.
            var ride = new List<Vector3> { gate.transform.position };
            var points = gate.pathGroup!.list;
            for (int i = gate.startIndex; i < points.Length; i++) ride.Add(points[i].position);
            for (int i = 1; i < ride.Count; i++)
            {
                // Samples 101 points per leg, both ends included; the check is as fine as a
                // hundredth of the leg.
                for (int k = 0; k <= 100; k++)
                {
                    var p = Vector3.Lerp(ride[i - 1], ride[i], k / 100f);
                    bool inLava = MathF.Abs(p.X - centre.X) < half.X && MathF.Abs(p.Y - centre.Y) < half.Y;
                    Assert.False(inLava, $"map{map}: the ride of {gate.name} passes through the lava at ({p.X:0.00}, {p.Y:0.00})");
                }
            }
        }
    }
}
