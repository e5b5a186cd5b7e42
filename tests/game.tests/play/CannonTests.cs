/*
 * Checks the cannon's firing queue, pause, swing and swelling by stepping a small scene and
 * reading its state after each advance. Shots are queued through the static Cannon.Shoot, so a
 * scene from Armed must be running first; ShotTimes then turns counter changes into launch times.
 * Because play is driven through statics, the class joins an xUnit collection, whose tests do not
 * run in parallel with one another.
 */
using System.Numerics;
using PixelSiege.Engine.Maths;
using PixelSiege.Game.Play;

namespace PixelSiege.Game.Tests.Play;

[Collection(GameStatics.Name)]
public class CannonTests
{
    private const float Frame = PlayScene.Step;

    private static PlayScene Armed(float startAngle = 0, float endAngle = 0) =>
        new PlayScene().WithCannon(startAngle: startAngle, endAngle: endAngle).WithMissiles().WithGears().Go();

    private static int Fired(Cannon c) => c.DartShots + c.MissileShots;

    /// <summary>Game times at which shots left, over <paramref name="seconds"/>.</summary>
    private static List<float> ShotTimes(PlayScene s, float seconds)
    {
        var times = new List<float>();
        // Rounded, not truncated, because the float division can land just under a whole number
        // and lose a frame.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            int before = Fired(s.Cannon!);
            s.Frame();
            if (Fired(s.Cannon!) > before) times.Add(s.Now);
        }
        return times;
    }

    private static void Queue(string shots)
    {
        // Each token is a kind letter and a number: "m12" is a missile shot of 12, and a first
        // letter other than m gives darts.
        foreach (var shot in shots.Split(' '))
        {
            var type = shot[0] == 'm' ? Cannon.ShootType.Missile : Cannon.ShootType.Darts;
            Cannon.Shoot(int.Parse(shot[1..], System.Globalization.CultureInfo.InvariantCulture), type);
        }
    }

    /// <summary>
    /// Each entry of after is the delay from the first shot, not from the one before it. A missile
    /// shot of 1 holds the next back 0.5 s, as a dart does, but those of 2, 3 and 12 hold it a full
    /// second, so "m2 m3 d1" leaves at 0, 1 and 2 s.
    /// </summary>
    [Theory]
    [InlineData("d3 d5 d7", new[] { 0.5f, 1.0f })]
    [InlineData("m1 d4", new[] { 0.5f })]
    [InlineData("m12 d4", new[] { 1.0f })]
    [InlineData("m2 m3 d1", new[] { 1.0f, 2.0f })]
    public void Queued_shots_leave_in_order_on_the_next_frame_then_at_the_cadence(string shots, float[] after)
    {
        using var s = Armed();
        s.Frame();
        float queued = s.Now;
        Queue(shots);
        var times = ShotTimes(s, 3);

        Assert.Equal(after.Length + 1, times.Count);
        Assert.Equal(queued + Frame, times[0], 4);
        for (int i = 0; i < after.Length; i++)
            Assert.InRange(times[i + 1] - times[0], after[i] - 0.005f, after[i] + 0.05f);
        Assert.Empty(s.Cannon!.shootList);
        // Once the queue is empty the count rests at the full gap, so a later shot need not wait.
        Assert.Equal(Cannon.ShootGap, s.Cannon.time);
    }

    [Fact]
    public void Shots_deliver_their_numbers_in_queue_order()
    {
        using var s = Armed();
        Queue("d3 d5 d7");
        s.Host.Advance(1.2f);
        Assert.Equal([3, 5, 7], s.Gears!.list.Select(g => g.hp));
    }

    [Fact]
    public void A_pause_keeps_the_queue_and_the_count_resumes_where_it_stood()
    {
        using var s = Armed();
        Queue("d1 d2");
        s.Frame();
        Assert.Equal(1, Fired(s.Cannon!));
        s.Host.Advance(0.2f);
        float counted = s.Cannon!.time;

        Cannon.SetStop(true);
        Queue("d3 d4 d5");
        Assert.Empty(ShotTimes(s, 3));
        Assert.Equal(4, s.Cannon.shootList.Count);
        Assert.Equal(counted, s.Cannon.time);

        Cannon.SetStop(false);
        float resumed = s.Now;
        var times = ShotTimes(s, 0.5f);
        // About 0.2 s was counted before the pause, so about 0.3 s is left; the shot after that
        // would come near 0.8 s, outside the 0.5 s window.
        Assert.InRange(times[0] - resumed, Cannon.ShootGap - counted - 0.005f, Cannon.ShootGap - counted + 2 * Frame);
        Assert.Single(times);
        Assert.Equal([1, 2], s.Gears!.list.Select(g => g.hp));
        Assert.Equal([3, 4, 5], s.Cannon.shootList.Select(i => i.number));
    }

    [Fact]
    public void A_pause_begun_with_an_empty_queue_fires_in_the_first_free_frame()
    {
        using var s = Armed();
        s.Frame();
        Cannon.SetStop(true);
        Queue("d1 d2 d3 d4");
        s.Host.Advance(1);
        Assert.Equal(0, Fired(s.Cannon!));
        Cannon.SetStop(false);
        s.Frame();
        // The gap was already full when the pause began, so one shot leaves at once, but the other
        // three still wait for the cadence.
        Assert.Equal(1, Fired(s.Cannon!));
        Assert.Equal(3, s.Cannon!.shootList.Count);
    }

    /// <summary>
    /// The angle is twice the arc cosine of the dot product. Abs makes q and -q count as the same
    /// rotation, and Min keeps a rounding error above 1 from turning Acos into NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))))) * 180 / MathF.PI;

    [Theory]
    [InlineData(0.25f, -15f)]
    [InlineData(0.5f, -30f)]
    [InlineData(0.75f, -15f)]
    [InlineData(1.0f, 0f)]
    [InlineData(1.5f, -30f)]
    public void The_cannon_swings_between_its_two_angles_one_sweep_per_angle_time(float at, float expectedX)
    {
        using var s = Armed(startAngle: 0, endAngle: -30);
        Assert.True(AngleBetween(Quaternion.Identity, s.Cannon!.transform.localRotation) < 1e-3f);
        s.Host.Advance(at);
        var expected = Euler.ToQuaternion(new Vector3(expectedX, 0, 0));
        // Thirty degrees in half a second is about one degree a frame, so the tolerance forgives
        // roughly one frame of timing.
        Assert.True(AngleBetween(expected, s.Cannon.transform.localRotation) < 1.5f,
            $"at {at} s the cannon is at {Euler.FromQuaternion(s.Cannon.transform.localRotation)}");
    }

    [Fact]
    public void Every_shot_swells_the_cannon_to_one_point_three_in_fifty_ms_and_back_in_a_tenth()
    {
        using var s = Armed();
        var rest = s.Cannon!.transform.localScale;
        Queue("d1");
        var scales = new List<float>();
        for (int i = 0; i < 15; i++)
        {
            s.Frame();
            scales.Add(s.Cannon.transform.localScale.X / rest.X);
        }
        int peak = scales.IndexOf(scales.Max());
        Assert.Equal(1.3f, scales[peak], 3);
        // The shot leaves in frame 0; the peak comes 0.05 s (three frames) later.
        Assert.InRange(peak, 2, 3);
        Assert.All(scales.Take(peak), x => Assert.True(x < 1.3f));
        // The way back takes six frames: three past the peak is halfway, six is rest.
        Assert.True(scales[peak + 3] > 1.05f, "still shrinking halfway back");
        Assert.Equal(1f, scales[peak + 6], 3);
        Assert.Equal(1f, scales[^1], 3);
    }
}
