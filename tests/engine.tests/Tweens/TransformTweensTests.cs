/*
 * Drives the transform tweens frame by frame on a headless host and checks where the object is at
 * chosen times. Each test makes its host first, then the objects and tweens, which join that
 * current host, and then advances time. Expected positions come from linear progress, the ease
 * these tweens run with when none is set. Orientations are compared by the angle between them,
 * because different Euler angles can describe the same orientation.
 */
using System.Numerics;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Tweens;

namespace PixelSiege.Engine.Tests.Tweens;

public class TransformTweensTests
{
    private const float Dt = 1f / 64f; // a power of two, so frame times add up exactly

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    // Angle in degrees between two orientations.
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    private static void Turned(Vector3 expectedEuler, Quaternion actual) =>
        Assert.True(AngleBetween(Euler.ToQuaternion(expectedEuler), actual) < 0.05f,
            $"expected {expectedEuler}, got {Euler.FromQuaternion(actual)}");

    /// <summary>
    /// Lets one theory cover four tween methods: Start picks the method to call and Read the
    /// property it should have changed.
    /// </summary>
    public enum Kind { Position, LocalPosition, LocalX, Scale }

    private static Tween Start(Kind kind, Transform t, Vector3 end, float duration) => kind switch
    {
        Kind.Position => t.TweenPosition(end, duration),
        Kind.LocalPosition => t.TweenLocalPosition(end, duration),
        Kind.LocalX => t.TweenLocalPositionX(end.X, duration),
        _ => t.TweenScale(end, duration),
    };

    private static Vector3 Read(Kind kind, Transform t) => kind switch
    {
        Kind.Position => t.position,
        Kind.Scale => t.localScale,
        _ => t.localPosition,
    };

    [Theory]
    [InlineData(Kind.Position)]
    [InlineData(Kind.LocalPosition)]
    [InlineData(Kind.LocalX)]
    [InlineData(Kind.Scale)]
    public void Moves_and_scales_reach_their_end_exactly_at_the_duration(Kind kind)
    {
        var host = new HeadlessHost();
        var t = new GameObject("a").transform;
        var start = new Vector3(1, 2, 3);
        if (kind == Kind.Scale) t.localScale = start; else t.localPosition = start;
        // The x tween gets an end that keeps the start's y and z, so the same midpoint and end
        // checks hold for it too.
        var end = kind == Kind.LocalX ? new Vector3(5, 2, 3) : new Vector3(5, -2, 7);
        var tween = Start(kind, t, end, 0.5f);

        // 0.5 s is 32 frames of 1/64 s. After 16 the object is halfway, for example (3, 0, 5) for
        // a position; after 31 the tween must still be active, and the 32nd frame must land on the
        // end without rounding error.
        host.AdvanceFrames(16, Dt);
        Near((start + end) / 2, Read(kind, t));
        host.AdvanceFrames(15, Dt);
        Assert.True(tween.IsActive);
        host.AdvanceFrames(1, Dt);
        Assert.Equal(end, Read(kind, t));
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Y and z are changed at half time, while the tween is running. A tween that wrote the whole
    /// vector from its start values would put them back to 0.
    /// </summary>
    [Fact]
    public void Local_x_leaves_y_and_z_to_others()
    {
        var host = new HeadlessHost();
        var t = new GameObject("a").transform;
        t.TweenLocalPositionX(4, 1f);
        host.Advance(0.5f, Dt);
        t.localPosition = t.localPosition with { Y = 7, Z = -1 };
        host.Advance(0.5f, Dt);
        Assert.Equal(new Vector3(4, 7, -1), t.localPosition);
    }

    [Fact]
    public void World_position_and_rotation_tweens_work_under_a_moved_and_turned_parent()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("child").transform;
        // With worldPositionStays false the child keeps its local zero and so starts at the
        // parent's place. Writing the world targets as local values would then give a visibly
        // wrong position and rotation.
        child.SetParent(parent, worldPositionStays: false);

        child.TweenPosition(new Vector3(0, 3, 0), 0.25f);
        child.TweenRotation(new Vector3(0, 0, 45), 0.25f);
        host.Advance(0.25f, Dt);

        Near(new Vector3(0, 3, 0), child.position);
        Turned(new Vector3(0, 0, 45), child.rotation);
    }

    [Fact]
    public void Fast_rotation_takes_the_short_way_through_zero()
    {
        var host = new HeadlessHost();
        var t = new GameObject("a").transform;
        t.localEulerAngles = new Vector3(0, 0, 350);
        // From 350 to 10 degrees the short way is 20 degrees through zero, so a quarter of the
        // time gives 355. The long way round would be at 265 by then.
        t.TweenLocalRotation(new Vector3(0, 0, 10), 1f);

        host.Advance(0.25f, Dt);
        Turned(new Vector3(0, 0, 355), t.localRotation);
        host.Advance(0.25f, Dt);
        Turned(Vector3.Zero, t.localRotation);
        host.Advance(0.5f, Dt);
        Turned(new Vector3(0, 0, 10), t.localRotation);
    }

    [Fact]
    public void FastBeyond360_runs_the_angle_literally_for_a_full_turn()
    {
        var host = new HeadlessHost();
        var t = new GameObject("gear").transform;
        // Start and end are the same orientation, so a tween that took the short way would not
        // move at all. Here each 0.125 s must add a quarter turn of -90 degrees.
        var tween = t.TweenLocalRotation(new Vector3(-360, 0, 0), 0.5f, RotateMode.FastBeyond360);

        for (int quarter = 1; quarter <= 3; quarter++)
        {
            host.Advance(0.125f, Dt);
            Turned(new Vector3(-90 * quarter, 0, 0), t.localRotation);
        }
        host.Advance(0.125f, Dt);
        Turned(Vector3.Zero, t.localRotation);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void An_endless_world_spin_restarts_from_its_start_orientation_each_turn()
    {
        var host = new HeadlessHost();
        var t = new GameObject("pillar").transform;
        t.eulerAngles = new Vector3(0, 30, 0);
        var tween = t.TweenRotation(new Vector3(360, 30, 0), 1f, RotateMode.FastBeyond360).SetLoops(-1);

        // Ten full turns and a quarter of the eleventh: x is 360 * 0.25 = 90, while y stays at its
        // starting 30.
        host.Advance(10.25f, Dt);
        Turned(new Vector3(90, 30, 0), t.rotation);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void Path_runs_from_the_current_position_through_the_points_at_constant_speed()
    {
        var host = new HeadlessHost();
        var t = new GameObject("ball").transform;
        var points = new[] { new Vector3(3, 0, 0), new Vector3(3, 4, 0) };
        int completed = 0;
        // The path is 3 + 4 = 7 units long and takes 7 s, so it covers one unit per second across
        // both legs. At 3.5 s the ball is 0.5 past the corner, whatever the length of each leg.
        t.TweenPath(points, 7f).OnComplete(() => completed++);
        // Read at start: later changes to the caller's array do not bend the path.
        points[1] = new Vector3(100, 100, 100);

        host.Advance(1.5f, Dt);
        Near(new Vector3(1.5f, 0, 0), t.position);
        host.Advance(2f, Dt);
        Near(new Vector3(3, 0.5f, 0), t.position);
        host.Advance(3.5f, Dt);
        Assert.Equal(new Vector3(3, 4, 0), t.position);
        Assert.Equal(1, completed);
        // Another second after the end must not run the completion callback again.
        host.Advance(1f, Dt);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Path_start_is_where_the_object_is_when_the_tween_first_runs()
    {
        var host = new HeadlessHost();
        var t = new GameObject("ball").transform;
        t.TweenPath([new Vector3(0, 10, 0)], 1f).SetDelay(0.5f);
        host.Advance(0.25f, Dt);
        // Moved during the delay, so the path must start from y = 2. It begins at 0.5 s, and at 1
        // s it is halfway from 2 to 10, which is 6; a start read at creation would give 5.
        t.position = new Vector3(0, 2, 0);
        host.Advance(0.75f, Dt);
        Near(new Vector3(0, 6, 0), t.position);
    }

    [Fact]
    public void Bad_path_arguments_are_refused()
    {
        // The host is made for its side effect of becoming the current one.
        _ = new HeadlessHost();
        var t = new GameObject("ball").transform;
        Assert.Throws<ArgumentException>(() => t.TweenPath([], 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenPath([Vector3.One], 1f, resolution: 0));
    }
}
