/*
 * Checks the easing curves as plain functions of time, without a host or a running tween.
 * Properties shared by a family are tested over lists taken from the Ease enum, so a new member is
 * covered as soon as it exists. Single points are pinned by a table, and curves that leave the 0
 * to 1 range are sampled for their extremes.
 */
using PixelSiege.Engine.Tweens;

namespace PixelSiege.Engine.Tests.Tweens;

public class EasingTests
{
    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    /// <summary>
    /// Picks the curves by name, so a new in-out curve joins this test only if its name starts with
    /// "InOut".
    /// </summary>
    public static TheoryData<Ease> InOutEases() => [.. Enum.GetValues<Ease>().Where(e => e.ToString().StartsWith("InOut", StringComparison.Ordinal))];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_and_ends_at_1_exactly(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Theory]
    [MemberData(nameof(InOutEases))]
    public void InOut_curves_are_halfway_at_half_time(Ease ease) =>
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 1e-5f);

    /// <summary>
    /// Values follow from the formulas: InOutQuart at 0.25 is 8 * 0.25^4 = 0.03125, and InBounce at
    /// 0.5 is 1 - 0.765625, the mirror of OutBounce. OutBounce at 1 / 2.75 is where it first
    /// touches 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397461f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    public void Known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    /// <summary>
    /// Samples 1001 evenly spaced points, both ends included. A peak between two samples is
    /// slightly missed, hence the wider tolerance in the callers.
    /// </summary>
    private static (float min, float max) Range(Ease ease)
    {
        float max = float.MinValue, min = float.MaxValue;
        for (int i = 0; i <= 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            max = MathF.Max(max, v);
            min = MathF.Min(min, v);
        }
        return (min, max);
    }

    // The usual overshoot constant makes Back go about 10 % past its ends.
    [Theory]
    [InlineData(Ease.InBack, -0.1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 1.1f)]
    [InlineData(Ease.InOutBack, -0.1f, 1.1f)]
    public void Back_overshoots_by_about_a_tenth(Ease ease, float min, float max)
    {
        var r = Range(ease);
        Assert.Equal(min, r.min, 2e-3f);
        Assert.Equal(max, r.max, 2e-3f);
    }

    [Theory]
    [InlineData(Ease.InElastic)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutElastic)]
    public void Elastic_swings_past_both_ends(Ease ease)
    {
        var (min, max) = Range(ease);
        // OutElastic is measured above 1, where it swings as it settles; the other two are
        // measured below 0.
        Assert.True(ease == Ease.OutElastic ? max > 1.1f : min < -0.1f, $"range {min}..{max}");
    }
}
