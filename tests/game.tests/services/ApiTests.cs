/*
 * Checks the geometry, angle, tween and pointer helpers of the static Api class against values
 * worked out by hand. The pure maths tests call it directly, whereas those that need game objects,
 * tweens or a camera first create a GameTestHost, which supplies the clock, the input and the
 * scene and is disposed when the test ends. Results are compared exactly where an end point must
 * be hit, and within a small tolerance elsewhere.
 */
using System.Numerics;
using PixelSiege.Engine.Physics;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Tweens;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.Tests.Services;

[Collection(GameStatics.Name)]
public class ApiTests
{
    private static readonly Vector3 Start = new(0, 0, 0), End = new(4, 0, 0), Middle = new(2, 4, 0);

    /// <summary>
    /// n is the number of steps, so n + 1 points come back. For n = 4, point 1 is at t = 0.25,
    /// where y = 2 × 0.25 × 0.75 × 4 = 1.5.
    /// </summary>
    [Fact]
    public void Bezier_curves_sample_at_i_over_n_and_end_on_the_end_point()
    {
        var two = Api.CreatTwoBezierCurve(Start, End, Middle, 4);
        Assert.Equal(5, two.Count);
        Assert.Equal(Start, two[0]);
        AssertNear(new Vector3(2, 2, 0), two[2]);   // t = 0.5 of a quadratic: half the control height
        AssertNear(new Vector3(1, 1.5f, 0), two[1]);
        Assert.Equal(End, two[4]);

        var three = Api.CreatThreeBezierCurve(Start, End, new Vector3(0, 4, 0), new Vector3(4, 4, 0), 3);
        Assert.Equal(4, three.Count);
        // At t = 1/3 the second control point adds 24/27 to x and the end adds 4/27, which makes
        // 28/27. The two controls give y = 4 × (4/9 + 2/9) = 8/3.
        AssertNear(new Vector3(28 / 27f, 8 / 3f, 0), three[1]);
        Assert.Equal(End, three[^1]);

        // The control height is taken from the start, not from the midpoint.
        var lifted = Api.CreatBezierCurveFromTwoPoint(Start, new Vector3(4, 2, 0), 3, 2);
        // The control stands at y = 0 + 3, so halfway y is 0.5 × 3 + 0.25 × 2 = 2.
        AssertNear(new Vector3(2, 2, 0), lifted[1]);   // from the midpoint's height it would be 2.5
    }

    /// <summary>
    /// A count of zero or less is accepted and not treated as an error; callers can rely on at
    /// least one point in the list.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void No_samples_give_only_the_end_point(int n)
    {
        Assert.Equal([End], Api.CreatTwoBezierCurve(Start, End, Middle, n));
        Assert.Equal([End], Api.CreatThreeBezierCurve(Start, End, Middle, Middle, n));
    }

    [Fact]
    public void A_bezier_step_shorter_than_the_normalisation_threshold_adds_nothing()
    {
        // Halfway along, the curve has moved only 3e-6 from the start, and such a step is dropped
        // entirely, leaving the point exactly at zero.
        var near = new Vector3(4e-6f, 0, 0);
        var points = Api.CreatTwoBezierCurve(Vector3.Zero, near, near, 2);
        Assert.Equal(Vector3.Zero, points[1]);
    }

    [Fact]
    public void An_arc_steps_to_its_exact_end_and_runs_from_start_to_end()
    {
        var centre = new Vector3(1, 7, 2);
        // The step argument is 0, and the count below shows that 0.001 is used in its place.
        var up = Api.GetArc(0, MathF.PI / 2, centre, 2, 0, 0);
        Assert.Equal(1572, up.Count);   // 1571 steps of 0.001 below pi/2, then the end
        // The centre's y of 7 does not reach the points, which lie at height 0; x is 1 + 2 × cos 0
        // = 3.
        AssertNear(new Vector3(3, 0, 2), up[0]);
        AssertNear(new Vector3(1, 0, 4), up[^1]);
        var down = Api.GetArc(MathF.PI / 2, 0, centre, 2, 0, 0);
        // The match is exact, so a falling arc has to visit the same angles as the rising one and
        // not step down from its own start, which would give other points.
        Assert.Equal(Enumerable.Reverse(up), down);

        // The ends are in degrees but the step of 10 acts as radians. It is longer than the whole
        // range of pi/2, so only the two ends remain.
        var coarse = Api.GetArcAngle(0, 90, Vector3.Zero, 1, 10, 0);
        Assert.Equal(2, coarse.Count);
        AssertNear(new Vector3(0, 0, 1), coarse[1]);
    }

    /// <summary>
    /// The rows are a long range at the default step, a range whose width of 6e38 overflows a
    /// float, and 100 / 1e-7 = 1e9 steps.
    /// </summary>
    [Theory]
    [InlineData(0f, 1e9f, 0f)]
    [InlineData(-3e38f, 3e38f, 1e-30f)]
    [InlineData(0f, 100f, 1e-7f)]
    public void A_huge_range_or_a_tiny_step_is_capped(float from, float to, float theta)
    {
        var points = Api.GetArc(from, to, Vector3.Zero, 1, theta, 0);
        Assert.Equal(Api.MaxArcPoints, points.Count);
        // The cap counts the end point too, so the last entry is still the exact end.
        AssertNear(new Vector3(MathF.Cos(to), 0, MathF.Sin(to)), points[^1]);
    }

    /// <summary>
    /// Unlike a merely huge range, NaN or infinity has no end point to finish on, so it throws
    /// instead of being capped.
    /// </summary>
    [Fact]
    public void An_arc_of_no_number_is_refused()
    {
        Assert.Throws<ArgumentException>(() => Api.GetArc(float.NaN, 1, Vector3.Zero, 1, 0.1f, 0));
        Assert.Throws<ArgumentException>(() => Api.GetArc(0, float.PositiveInfinity, Vector3.Zero, 1, 0.1f, 0));
    }

    /// <summary>
    /// The full angle is the plain one when the cross product's z is positive, otherwise 360 minus
    /// it: (-1, -1) is 135 degrees away clockwise, giving 225. Equal directions have a zero cross
    /// product and so give 360, not 0. The acute angle folds anything above 90 back, 180 - 135 =
    /// 45.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, float> Angles => new()
    {
        { new Vector3(1, 0, 0), new Vector3(-1, 1, 0), 135, 45 },
        { new Vector3(1, 0, 0), new Vector3(0, -1, 0), 270, 90 },
        { new Vector3(1, 0, 0), new Vector3(-1, -1, 0), 225, 45 },
        { new Vector3(1, 0, 0), new Vector3(1, 0, 0), 360, 0 },
        { new Vector3(0, 0, 0), new Vector3(1, 0, 0), 0, 0 },
        { new Vector3(1, 1, 0), new Vector3(0, 0, 0), 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Angles_turn_by_the_cross_product_and_a_zero_vector_gives_zero(Vector3 from, Vector3 to, float full, float acute)
    {
        Assert.Equal(full, Api.Angle_360(from, to), 3);
        Assert.Equal(acute, Api.Angle_Min(from, to), 3);
    }

    [Fact]
    public void Lines_meet_in_the_x_z_plane_with_a_result_code()
    {
        // Heights differ (5 and 1) but are ignored, and the meeting point gets y = 0. Code 1 means
        // that the segments themselves cross.
        Assert.Equal(1, Api.LineIntersection(new Vector3(0, 5, 0), new Vector3(2, 5, 2), new Vector3(0, 1, 2), new Vector3(2, 1, 0), out var p));
        AssertNear(new Vector3(1, 0, 1), p);
        // Code -1: the lines x = z and x + z = 4 meet at (2, 2), beyond the ends of both segments,
        // and the point is still reported.
        Assert.Equal(-1, Api.LineIntersection(new Vector3(0, 0, 0), new Vector3(1, 0, 1), new Vector3(4, 0, 0), new Vector3(3, 0, 1), out p));
        AssertNear(new Vector3(2, 0, 2), p);
        // Code -2 stands for parallel lines, with a zero point.
        Assert.Equal(-2, Api.LineIntersection(new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), out p));
        Assert.Equal(Vector3.Zero, p);
        // The first segment is vertical, so in the x-z plane it shrinks to a single point and has
        // no direction; that gives 0.
        Assert.Equal(0, Api.LineIntersection(new Vector3(0, 0, 0), new Vector3(0, 3, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), out _));
        // Ends included.
        Assert.Equal(1, Api.LineIntersection(new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 0), new Vector2(2, 5)));
    }

    [Fact]
    public void Points_lines_and_planes()
    {
        Assert.Equal(new Vector3(2, 0, 0), Api.Point2lineVerticalPoint(new Vector3(2, 3, 0), Vector3.Zero, new Vector3(5, 0, 0)));
        // With both line points equal there is no direction to project on, and that point itself
        // is the answer.
        Assert.Equal(new Vector3(1, 1, 1), Api.Point2lineVerticalPoint(new Vector3(2, 3, 0), Vector3.One, Vector3.One));
        Assert.Equal(3, Api.DisPoint2Line(new Vector3(2, 3, 0), Vector3.Zero, new Vector3(5, 0, 0)), 5);
        Assert.Equal(0, Api.DisPoint2Line(new Vector3(0.1f, 0.1f, 0.1f), Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f)), 3);
        Assert.True(Api.LineIsInCircle(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), new Vector3(0, 0.5f, 0), 1));
        Assert.False(Api.LineIsInCircle(new Vector3(-5, 2, 0), new Vector3(5, 2, 0), Vector3.Zero, 1));

        // A plane whose normal has no x component: z = 0.
        Vector3 a = Vector3.Zero, b = Vector3.UnitX, c = Vector3.UnitY;
        var point = new Vector3(3, 4, -5);
        Assert.Equal(5, Api.DisPoint2Surface(point, a, b, c), 5);
        // The second variant keeps the sign: the normal of a, b, c is +z, so a point at z = -5 is
        // at -5.
        Assert.Equal(-5, Api.DisPoint2Surface2(point, a, b, c), 5);
        // The coefficients are not normalised, so |2 × -5| has to be divided by the normal's
        // length of 2.
        Assert.Equal(5, Api.DisPoint2Surface(point, 0, 0, 2, 0), 5);
        Assert.Equal(90, Api.SurfaceAngle(a, b, c, a, c, Vector3.UnitZ), 3);
        // The three points lie on one line and define no plane.
        Assert.Throws<ArgumentException>(() => Api.DisPoint2Surface(point, a, b, b * 2));

        // A full tree of depth 3 has 2^3 - 1 = 7 nodes. Depth 31 is refused, as 2^31 no longer
        // fits in an int.
        Assert.Equal(7, Api.GetBinaryTreeTotalNode(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => Api.GetBinaryTreeTotalNode(31));
    }

    [Fact]
    public void Directions_from_an_object()
    {
        using var t = new GameTestHost();
        var eye = new GameObject("eye").transform;
        Assert.Equal(Direction.Up, Api.GetVerticalDirection(eye, new Vector3(0, 0, 3)));
        Assert.Equal(Direction.Down, Api.GetVerticalDirection(eye, new Vector3(0, 0, -3)));
        Assert.Equal(Direction.Center, Api.GetHorizontalDirection(eye, new Vector3(0, 0, 3)));
        // Only requires left and right to differ, without fixing which value belongs to which
        // side.
        Assert.NotEqual(Api.GetHorizontalDirection(eye, new Vector3(2, 0, 3)), Api.GetHorizontalDirection(eye, new Vector3(-2, 0, 3)));
        Assert.Equal(2, Api.GetHorizontalDis(eye, new Vector3(2, 9, 3)), 4);
        // Angles above 180 come back as their negative equivalent: 270 - 360 = -90.
        eye.localEulerAngles = new Vector3(0, 270, 0);
        Assert.Equal(new Vector3(0, -90, 0), Api.GetInspectorRotationValueMethod(eye), new Vector3Comparer());
    }

    [Fact]
    public void Value_tweens_report_every_value_then_complete_by_id()
    {
        using var t = new GameTestHost();
        var floats = new List<float>();
        var ints = new List<int>();
        int done = 0;
        Api.ValueToValue(0f, 1f, 0.1f, 0.05f, floats.Add, () => done++, Ease.Linear, false, "fade");
        Api.ValueToValue(0, 10, 0.1f, 0, ints.Add, null, Ease.Linear, true, "");
        Assert.True(Tweens.IsTweening("fade"));

        t.Host.Advance(0.04f);
        Assert.Empty(floats);   // still waiting for its delay
        Assert.NotEmpty(ints);
        // At 0.34 s both tweens are well past their ends, the later one being due at 0.05 + 0.1 =
        // 0.15 s.
        t.Host.Advance(0.3f);

        Assert.Equal(1, done);
        Assert.Equal(1f, floats[^1]);
        Assert.All(floats, v => Assert.InRange(v, 0f, 1f));
        Assert.Equal(10, ints[^1]);
    }

    [Fact]
    public void The_mouse_finds_the_board_under_it_or_nothing()
    {
        using var t = new GameTestHost();
        Assert.Equal(Vector3.Zero, Api.GetMousePosition());   // no camera

        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var board = new GameObject("board");
        board.transform.position = new Vector3(1, 0, 0);
        board.AddComponent<BoxCollider>().size = new Vector3(2, 2, 1);
        t.Host.AdvanceFrames(1);

        // The pointer counts pixels from the top left: this is a little right of and above the centre.
        var ppu = cam.PixelsPerUnitAt(10);
        t.Host.Input.PointerPosition = new Vector2(Screen.width / 2f + 1.5f * ppu, Screen.height / 2f - 0.5f * ppu);
        // The offsets were measured at distance 10, the board's own plane, and the answer lies
        // there at z = -0.01, not on the box's front face at -0.5.
        AssertNear(new Vector3(1.5f, 0.5f, -0.01f), Api.GetMousePosition());
        // The board covers x from 0 to 2, so x = -0.5 just misses it.
        t.Host.Input.PointerPosition = new Vector2(Screen.width / 2f - 0.5f * ppu, Screen.height / 2f);
        Assert.Equal(Vector3.Zero, Api.GetMousePosition());
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;

        /// <summary>
        /// Values that are equal within a tolerance must share a hash code, and only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
