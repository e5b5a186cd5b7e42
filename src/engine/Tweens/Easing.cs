/*
 * Turns a tween's linear progress into the weight that Tween.Apply uses to blend its start and end
 * values. Evaluate settles the endpoints first, then picks a formula by Ease; the power, back and
 * bounce families share private helpers, while the rest are written inline. Out variants are
 * mostly the In curve turned around, 1 - In(1 - t), and InOut variants join two half-size copies
 * at t = 0.5. Nothing is stored between calls.
 */
namespace PixelSiege.Engine.Tweens;

/// <summary>The easing curves. Every curve maps 0 to 0 and 1 to 1 exactly; Back and Elastic leave [0, 1] in between.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// A larger factor offsets the halving in InOutBack, so it still dips to about -0.1, as InBack
    /// does.
    /// </summary>
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// The sine's argument advances by 10 per unit of t, so one swing lasts 3 / 10 of the tween;
    /// the in-out version takes 4.5 / 20.
    /// </summary>
    private const float ElasticPhase = 2f * MathF.PI / 3f;
    private const float ElasticPhaseInOut = 2f * MathF.PI / 4.5f;
    private const float HalfPi = MathF.PI / 2f;

    /// <summary>The eased value of progress <paramref name="t"/>; progress outside [0, 1] is clamped.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Exact ends come from these guards, not the formulas: InExpo would start at 2^-10, about
        // 0.001. They also keep the square roots of the Circ curves from going negative.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => PowIn(t, 2),
            Ease.OutQuad => PowOut(t, 2),
            Ease.InOutQuad => PowInOut(t, 2),
            Ease.InCubic => PowIn(t, 3),
            Ease.OutCubic => PowOut(t, 3),
            Ease.InOutCubic => PowInOut(t, 3),
            Ease.InQuart => PowIn(t, 4),
            Ease.OutQuart => PowOut(t, 4),
            Ease.InOutQuart => PowInOut(t, 4),
            Ease.InQuint => PowIn(t, 5),
            Ease.OutQuint => PowOut(t, 5),
            Ease.InOutQuint => PowInOut(t, 5),
            Ease.InSine => 1f - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => (1f - MathF.Cos(MathF.PI * t)) / 2f,
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, 10f - 20f * t)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                : (MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t)) + 1f) / 2f,
            Ease.InBack => BackIn(t, BackOvershoot),
            Ease.OutBack => 1f - BackIn(1f - t, BackOvershoot),
            Ease.InOutBack => t < 0.5f
                ? BackIn(2f * t, BackOvershootInOut) / 2f
                : (2f - BackIn(2f - 2f * t, BackOvershootInOut)) / 2f,
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPhase),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPhase) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPhaseInOut) / 2f
                : MathF.Pow(2f, 10f - 20f * t) * MathF.Sin((20f * t - 11.125f) * ElasticPhaseInOut) / 2f + 1f,
            Ease.InBounce => 1f - BounceOut(1f - t),
            Ease.OutBounce => BounceOut(t),
            Ease.InOutBounce => t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
        };
    }

    private static float Pow(float x, int n)
    {
        // Starting at x means n - 1 multiplications, so n must be at least 1.
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    private static float PowIn(float t, int n) => Pow(t, n);

    private static float PowOut(float t, int n) => 1f - Pow(1f - t, n);

    // Both halves are the In curve squeezed into half the time, the second one mirrored.
    private static float PowInOut(float t, int n) =>
        t < 0.5f ? Pow(2f * t, n) / 2f : 1f - Pow(2f - 2f * t, n) / 2f;

    /// <summary>
    /// Negative while t &lt; s / (s + 1), about 0.63 for BackOvershoot; that is the pull backwards.
    /// </summary>
    private static float BackIn(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float BounceOut(float t)
    {
        // Because k equals d squared, the first arc reaches exactly 1 at t = 1 / d.
        const float k = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return k * t * t;
        // Shifting t centres each later arc on its lowest point, and the added constant makes it
        // meet 1 at both ends. For t = 0.5: 0.5 - 0.5455 = -0.0455, giving 0.0156 + 0.75 = 0.7656.
        if (t < 2f / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }
}
