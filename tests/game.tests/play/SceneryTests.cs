/*
 * Drives the moving scenery of a map (sliders, swings, pillars, scrolling textures and rippling
 * meshes) through a simulated clock and checks positions, turns and warnings against hand-computed
 * values. Each test adds its pieces to a shared PlayScene, sets their fields, calls Go and then
 * advances frames; the fields have to be set before that, since the pieces start from them.
 * Warnings logged meanwhile are collected in a list, so that badly configured pieces can be shown
 * to complain once and then stay idle.
 */
using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Physics;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Tweens;
using PixelSiege.Game.Play;

namespace PixelSiege.Game.Tests.Play;

[Collection(GameStatics.Name)]
public sealed class SceneryTests : IDisposable
{
    private readonly PlayScene s = new();
    private readonly List<string> warnings = [];

    /// <summary>
    /// Field initialisers run before this body, so nothing logged while PlayScene is being built
    /// gets recorded.
    /// </summary>
    public SceneryTests() => Log.Written += Record;

    public void Dispose()
    {
        // Log.Written is static and would otherwise keep this instance alive and go on feeding it
        // messages from later tests.
        Log.Written -= Record;
        s.Dispose();
    }

    private void Record(LogLevel level, string message)
    {
        if (level == LogLevel.Warning) warnings.Add(message);
    }

    /// <summary>
    /// Takes a time on the scene's own clock, not a duration: the frame already run is subtracted,
    /// so the times in the data rows stay absolute. The target must not lie before s.Now.
    /// </summary>
    private void At(float seconds) => s.Host.Advance(seconds - s.Now);

    /// <summary>
    /// The leg from -2 to 2 at speed 4 takes 1 s, so the piece turns round at 1 s and again at 2 s.
    /// At 2.25 s it has gone 0.25 × 4 = 1 up from -2, which gives -1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 0f)]
    [InlineData(2f, -2f)]
    [InlineData(2.25f, -1f)]
    [InlineData(3f, 2f)]
    public void A_move_runs_between_its_ends_at_constant_speed(float time, float x)
    {
        // An x of 7 lies outside the range, so the check after one frame shows that startX
        // replaces it, while y = 3 has to survive.
        var piece = s.Add("Slider", position: new Vector3(7, 3, 1));
        var move = piece.AddComponent<Move>();
        (move.startX, move.endX, move.speed) = (-2, 2, 4);
        s.Go();
        // Placed at its start on the first frame, and already one frame's way along by the end of it.
        s.Frame();
        Assert.Equal(-2 + 4 * s.Now, piece.transform.localPosition.X, 4);
        At(time);
        Assert.Equal(x, piece.transform.localPosition.X, 3);
        Assert.Equal(3, piece.transform.localPosition.Y);
    }

    /// <summary>
    /// The swing's speed is left unset. The rows work out to 45 degrees per second: 60 degrees take
    /// 4/3 s, and at 3 s it is 1/3 s into its second upward leg, at -30 + 15 = -15.
    /// </summary>
    [Theory]
    [InlineData(2f / 3, 0f)]
    [InlineData(4f / 3, 30f)]
    [InlineData(2f, 0f)]
    [InlineData(8f / 3, -30f)]
    [InlineData(3f, -15f)]
    public void A_swing_turns_between_its_angles_at_the_default_speed_keeping_its_other_angles(float time, float z)
    {
        var piece = s.Add("Paddle");
        var swing = piece.AddComponent<Swing>();
        (swing.startAngle, swing.endAngle, swing.rotate) = (-30, 30, new Vector3(0, 20, 0));
        s.Go();
        s.Frame();
        At(time);
        var expected = Euler.ToQuaternion(new Vector3(0, 20, z));
        // A quaternion and its negative are the same turn, so a dot product near either 1 or -1
        // passes. The limit leaves about half a degree of error.
        Assert.True(Quaternion.Dot(expected, piece.transform.localRotation) is > 0.99999f or < -0.99999f,
            $"at {time} s expected z {z}, got {piece.transform.localEulerAngles}");
    }

    /// <summary>
    /// 360 degrees in 3 s is 120 per second, so 0.75 s gives -90, and 3.75 s gives -450, which is
    /// -90 again after one full turn.
    /// </summary>
    [Theory]
    [InlineData(0.75f, -90f)]
    [InlineData(1.5f, -180f)]
    [InlineData(3f, 0f)]
    [InlineData(3.75f, -90f)]
    public void A_clockwise_pillar_turns_minus_360_about_x_every_3_seconds_in_world_space_under_a_rotated_parent(float time, float x)
    {
        // The parent's tilt tells the two spaces apart: a turn about the piece's own x axis would
        // end in a different orientation from one about the world's.
        var parent = s.Add("Turned");
        parent.transform.localRotation = Euler.ToQuaternion(new Vector3(0, 0, 40));
        var piece = s.Add("Drum", parent.transform, new Vector3(1, 0, 0));
        var pillar = piece.AddComponent<Pillar>();
        pillar.clockwise = true;
        var before = piece.transform.rotation;
        s.Go();
        s.Frame();
        // The first frame turns it by one frame's share only: no jump to another orientation.
        Assert.True(Quaternion.Dot(before, piece.transform.rotation) > 0.999f);
        At(time);
        // The world x turn comes on top of the 40 degrees about z inherited from the parent.
        var expected = Euler.ToQuaternion(new Vector3(x, 0, 40));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, piece.transform.rotation)) > 0.9999f,
            $"at {time} s expected x {x}, got {piece.transform.eulerAngles}");
    }

    [Fact]
    public void Uv_animators_scroll_their_own_material_copies_and_leave_the_shared_material_alone()
    {
        // The non-zero starting offset makes the last assertion meaningful: the shared material
        // must still hold 0.1, not merely some default.
        var shared = new Material("belt") { mainTextureOffset = new Vector2(0.1f, 0) };
        var animators = new UvAnimator[2];
        for (int i = 0; i < 2; i++)
        {
            var go = s.Add("Belt" + i);
            go.AddComponent<MeshRenderer>().sharedMaterial = shared;
            animators[i] = go.AddComponent<UvAnimator>();
            animators[i].offxSpeed = 0.5f;
        }
        s.Go();
        s.Frame();
        // Read after the first frame, so that frame's share of the scroll is left out and exactly
        // one second is measured. One start value serves both animators because they run in step.
        float start = animators[0].offset.X;
        s.Host.Advance(1);
        foreach (var a in animators)
        {
            Assert.NotSame(shared, a.material);
            // Half the texture's width per second along x, nothing along y.
            Assert.Equal(0.5f, a.offset.X - start, 3);
            // The offset field alone would change nothing on screen; it has to reach the
            // animator's own material as well.
            Assert.Equal(a.offset, a.material!.mainTextureOffset);
            Assert.Equal(0, a.offset.Y);
        }
        Assert.NotSame(animators[0].material, animators[1].material);
        Assert.Equal(new Vector2(0.1f, 0), shared.mainTextureOffset);
    }

    [Fact]
    public void A_uv_animator_without_a_renderer_stays_idle()
    {
        var go = s.Add("Bare");
        var a = go.AddComponent<UvAnimator>();
        a.offxSpeed = 1;
        s.Go();
        s.Host.Advance(1);
        Assert.Null(a.material);
        Assert.Equal(Vector2.Zero, a.offset);
        // About a second of frames has passed, so a single match shows that the warning is not
        // repeated each frame.
        Assert.Single(warnings, w => w.Contains("Bare", StringComparison.Ordinal) && w.Contains("no MeshRenderer", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both tangents equal the slope between the keys, 20 / 20 = 1, so the curve is the straight
    /// line y = x. That holds for arguments from -10 to 10, which covers normalised x plus the
    /// short times used here.
    /// </summary>
    private static readonly AnimationCurve Ramp = new(new Keyframe(-10, -10, 1, 1), new Keyframe(10, 10, 1, 1));

    /// <summary>
    /// Builds a rippling object and also hands back the mesh it was given, because the filter may
    /// later point to a copy and the source must remain comparable.
    /// </summary>
    private (WaveMesh wave, MeshFilter filter, Mesh shared) Wave(Mesh mesh, AnimationCurve? curve = null)
    {
        var go = s.Add("Lava");
        var filter = go.AddComponent<MeshFilter>();
        filter.sharedMesh = mesh;
        var wave = go.AddComponent<WaveMesh>();
        wave.waveCurve = curve ?? Ramp;
        return (wave, filter, mesh);
    }

    [Fact]
    public void A_wave_raises_the_top_edge_of_its_own_mesh_copy_along_its_curve()
    {
        // Four by two cells make 5 × 3 = 15 vertices, so the last five, 10 to 14, form the top
        // row.
        var (wave, filter, shared) = Wave(Mesh.Grid(new Vector2(-2, -1), new Vector2(2, 0), 4, 2));
        var before = shared.vertices;
        s.Go();
        s.Frame();
        // The grid's top row (y = 0), in vertex order.
        Assert.Equal([10, 11, 12, 13, 14], wave.vertexIndices);
        // The span is the right end minus the left: 2 - (-2) = 4.
        Assert.Equal((0f, -2f, 2f, 4f), (wave.highPoint, wave.leftMost, wave.rightMost, wave.pointSpan));
        s.Host.Advance(0.5f);
        var mesh = filter.sharedMesh!;
        Assert.NotSame(shared, mesh);
        Assert.Equal(before, shared.vertices);
        // The surface follows the clock as of the latest frame, so the time is read after
        // advancing. The middle vertex, x = 0, has a normalised x of 0 and should stand exactly at
        // this height.
        float now = s.Now;
        var v = mesh.vertices;
        for (int i = 10; i <= 14; i++)
        {
            // Normalised x runs −1 to 1 across the mesh; the ramp curve gives back its argument.
            float nx = 2 * (v[i].X + 2) / 4 - 1;
            Assert.Equal(nx + now, v[i].Y, 3);
        }
        // Vertices below the top edge must not move at all, hence the exact comparison.
        for (int i = 0; i < 10; i++) Assert.Equal(before[i], v[i]);
        Assert.All(mesh.normals, n => Assert.Equal(1, n.Length(), 3));
    }

    [Fact]
    public void A_rippling_lava_surface_and_its_flow_allocate_nothing_per_frame()
    {
        // The keys cover only 0 to 1 while the argument grows with time, so the wrap modes are
        // what keep the ripple going after the last key.
        var wave = new AnimationCurve(new Keyframe(0, 0, 0.4f, 0.4f), new Keyframe(0.5f, 0, -0.4f, -0.4f), new Keyframe(1, 0, 0.4f, 0.4f))
        {
            preWrapMode = WrapMode.Loop,
            postWrapMode = WrapMode.PingPong,
        };
        var (_, filter, _) = Wave(Mesh.Grid(new Vector2(-1.17f, -0.42f), new Vector2(1.17f, 0), 18, 1), wave);
        filter.gameObject.AddComponent<MeshRenderer>().sharedMaterial = new Material("magma");
        var flow = filter.gameObject.AddComponent<UvAnimator>();
        flow.offxSpeed = 0.35f;
        s.Go();
        // Lets one-off work, such as copying the mesh and the material, finish before the
        // measurement begins.
        s.Host.Advance(1.1f);
        var (ripple, offset) = (filter.sharedMesh!.vertices, flow.offset);
        // The counter covers only the calling thread; allocations made on another thread would not
        // show up here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Host.Advance(5);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Without these two checks a surface that had stopped moving would also pass with zero
        // allocations.
        Assert.NotEqual(ripple, filter.sharedMesh!.vertices);
        Assert.NotEqual(offset, flow.offset);
    }

    /// <summary>
    /// The mesh tops out at y = -1, yet the high point stays at 0. No vertex lies at that height,
    /// so none is picked to move, and this counts as valid, not as an error.
    /// </summary>
    [Fact]
    public void A_wave_below_zero_keeps_its_high_point_at_zero_and_moves_nothing()
    {
        var (wave, filter, _) = Wave(Mesh.Grid(new Vector2(-2, -3), new Vector2(2, -1), 4, 1));
        s.Go();
        s.Host.Advance(0.5f);
        Assert.Equal(0, wave.highPoint);
        Assert.Empty(wave.vertexIndices);
        Assert.True(wave.valid);
        Assert.All(filter.sharedMesh!.vertices, p => Assert.True(p.Y <= -1));
    }

    /// <summary>
    /// The mesh spans x from -5 to -1, but the right end does not go below 0, so the span is 0 -
    /// (-5) = 5 and not 4.
    /// </summary>
    [Fact]
    public void A_wave_at_negative_x_keeps_its_right_end_at_zero()
    {
        var (wave, _, _) = Wave(Mesh.Grid(new Vector2(-5, -1), new Vector2(-1, 0), 4, 1));
        s.Go();
        s.Frame();
        Assert.Equal((-5f, 0f, 5f), (wave.leftMost, wave.rightMost, wave.pointSpan));
    }

    [Fact]
    public void A_wave_without_a_mesh_warns_once_and_stays_idle()
    {
        var go = s.Add("Pool");
        var wave = go.AddComponent<WaveMesh>();
        s.Go();
        s.Host.Advance(1);
        Assert.False(wave.valid);
        Assert.Equal(["You must assign a MeshFilter to the WaveMesh script attached to object: Pool"], warnings);
    }

    /// <summary>
    /// Each row pairs one reason for refusal with a fragment of its warning. Meshes come as
    /// functions so that each is built inside the running test.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, AnimationCurve, string> IdleWaves => new()
    {
        { "no width", () => Line(0), Ramp, "no width" },
        { "built-in mesh", () => null!, Ramp, "built-in" },
        { "keys out of order", () => Mesh.Grid(new Vector2(-1, -1), new Vector2(1, 0), 2, 1), new AnimationCurve(new Keyframe(1, 0), new Keyframe(0, 1)), "does not come after" },
    };

    // Vertices stacked on one x: no width to spread a wave over.
    private static Mesh Line(float x)
    {
        // Two of the vertices lie at y = 0, so there is a top edge to move and only the width is
        // missing.
        var m = new Mesh("line");
        m.SetVertices([new(x, -1, 0), new(x, 0, 0), new(x, 0, 1)]);
        m.triangles = [0, 1, 2];
        return m;
    }

    [Theory]
    [MemberData(nameof(IdleWaves))]
    public void A_wave_that_cannot_ripple_warns_and_writes_nothing(string what, Func<Mesh> make, AnimationCurve curve, string because)
    {
        var mesh = make();
        var (wave, filter, _) = Wave(mesh, curve);
        // The built-in row supplies no mesh, which leaves this null and skips the final
        // comparison.
        var before = mesh?.vertices;
        s.Go();
        s.Host.Advance(0.5f);
        Assert.False(wave.valid, what);
        Assert.Single(warnings, w => w.Contains(because, StringComparison.Ordinal));
        if (before is not null) Assert.Equal(before, filter.sharedMesh!.vertices);
    }

    /// <summary>
    /// Rows are speed, start and end: speeds that are zero, negative or not finite, then a leg of
    /// no length, then a start that is not a number.
    /// </summary>
    public static TheoryData<float, float, float> DeadLegs => new()
    {
        { 0, -2, 2 }, { -4, -2, 2 }, { float.NaN, -2, 2 }, { float.PositiveInfinity, -2, 2 }, { 4, 1, 1 }, { 4, float.NaN, 2 },
    };

    [Theory]
    [MemberData(nameof(DeadLegs))]
    public void A_move_or_swing_without_a_leg_to_run_sits_at_its_start_warns_once_and_runs_no_tween(float speed, float from, float to)
    {
        var slider = s.Add("Slider", position: new Vector3(5, 1, 0));
        var move = slider.AddComponent<Move>();
        (move.speed, move.startX, move.endX) = (speed, from, to);
        var paddle = s.Add("Paddle");
        var swing = paddle.AddComponent<Swing>();
        (swing.speed, swing.startAngle, swing.endAngle) = (speed, from, to);
        s.Go();
        s.Host.Advance(2);
        Assert.Equal(0, Tweens.Current.ActiveCount);
        // A NaN start is no place to stand, so the position is checked only for finite starts. y =
        // 1 must be kept.
        if (float.IsFinite(from)) Assert.Equal(new Vector3(from, 1, 0), slider.transform.localPosition);
        // One warning from each component and nothing more, although two seconds of frames have
        // run.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.StartsWith("Move on Scene/Slider", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("Swing on Scene/Paddle", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first row spans exactly 180 degrees, so the limit itself is already refused.
    /// </summary>
    [Theory]
    [InlineData(-90, 90)]
    [InlineData(0, 200)]
    public void A_swing_of_180_degrees_or_more_is_a_content_error_naming_the_map_and_the_object(float from, float to)
    {
        var map = s.Add("map7");
        map.AddComponent<Map>().ContentFile = "content/Prefab/Map/map7.json";
        var swing = s.Add("Flipper", map.transform).AddComponent<Swing>();
        (swing.startAngle, swing.endAngle) = (from, to);
        s.Go();
        // The error surfaces in the first frame, not when the component is added or when Go is
        // called.
        var e = Assert.Throws<ContentException>(s.Frame);
        // The prefix joins the ContentFile of the Map above the swing with the swing's path in the
        // scene, so a content editor can find the object.
        Assert.StartsWith("content/Prefab/Map/map7.json: Scene/map7/Flipper:", e.Message, StringComparison.Ordinal);
        Assert.Contains("under 180°", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_moving_piece_pushes_a_resting_ball()
    {
        s.WithBalls().WithMap(new Vector3(0, 0.3f, 0));
        s.Floor(0);
        var pusher = s.Add("Pusher", position: new Vector3(-3, 0.5f, 0));
        pusher.transform.localScale = new Vector3(0.4f, 1, 1);
        pusher.AddComponent<BoxCollider>();
        var move = pusher.AddComponent<Move>();
        (move.startX, move.endX, move.speed) = (-3, 3, 2);
        s.Go();
        Map.CreateBall();
        var ball = Assert.Single(s.LiveBalls());
        // After 1 s the pusher is only at -3 + 2 = -1, so a ball that has moved by now was not
        // moved by contact with it.
        s.Host.Advance(1);
        Assert.Equal(0, ball.transform.position.X, 1);
        s.Host.Advance(1.5f);
        // The pusher reached x = 0 at 1.5 s and x = 2 at 2.5 s; the ball stays ahead of its right face.
        Assert.True(ball.transform.position.X > pusher.transform.position.X + 0.35f,
            $"ball at {ball.transform.position.X}, pusher at {pusher.transform.position.X}");
    }
}
