/*
 * Tests AnimationCurve's evaluation and its check for unusable keys. Most cases share one
 * three-key curve and vary only the wrap modes and the time; the rest build small curves for
 * empty, single-key, stepped and invalid input.
 */
using PixelSiege.Engine.Maths;

namespace PixelSiege.Engine.Tests.Maths;

public class AnimationCurveTests
{
    // A rise from 0 to 1 over [0, 1] with flat ends (smoothstep), then a straight fall to −1 at t = 2.
    private static AnimationCurve Curve(WrapMode pre, WrapMode post) => new(
        new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 0, -2), new Keyframe(2, -1, -2, -2))
    {
        preWrapMode = pre,
        postWrapMode = post,
    };

    /// <summary>
    /// Columns are the mode before the first key, the mode after the last, the time and the
    /// expected value. At 0.25 the smoothstep gives 3 × 0.0625 − 2 × 0.015625 = 0.15625. Looping
    /// takes 5.5 back by two spans to 1.5, halfway down the fall from 1 to −1, which is 0.
    /// </summary>
    public static TheoryData<WrapMode, WrapMode, float, float> Cases => new()
    {
        // On the keys and between them.
        { WrapMode.Clamp, WrapMode.Clamp, 0, 0 },
        { WrapMode.Clamp, WrapMode.Clamp, 0.5f, 0.5f },
        { WrapMode.Clamp, WrapMode.Clamp, 0.25f, 0.15625f },
        { WrapMode.Clamp, WrapMode.Clamp, 1, 1 },
        { WrapMode.Clamp, WrapMode.Clamp, 1.5f, 0 },
        { WrapMode.Clamp, WrapMode.Clamp, 2, -1 },
        // Clamp holds the end keys.
        { WrapMode.Clamp, WrapMode.Clamp, -3, 0 },
        { WrapMode.Clamp, WrapMode.Clamp, 7, -1 },
        // Loop repeats the span [0, 2].
        { WrapMode.Loop, WrapMode.Loop, 2.5f, 0.5f },
        { WrapMode.Loop, WrapMode.Loop, 5.5f, 0 },
        { WrapMode.Loop, WrapMode.Loop, -0.5f, 0 },
        { WrapMode.Loop, WrapMode.Loop, -1.5f, 0.5f },
        // Ping-pong runs back: 2.5 mirrors to 1.5, 4.25 to 0.25, −0.5 to 0.5.
        { WrapMode.PingPong, WrapMode.PingPong, 2.5f, 0 },
        { WrapMode.PingPong, WrapMode.PingPong, 4.25f, 0.15625f },
        { WrapMode.PingPong, WrapMode.PingPong, 3, 1 },
        { WrapMode.PingPong, WrapMode.PingPong, -0.5f, 0.5f },
        // Each side follows its own mode.
        { WrapMode.Loop, WrapMode.Clamp, -0.5f, 0 },
        { WrapMode.Loop, WrapMode.Clamp, 9, -1 },
        { WrapMode.Clamp, WrapMode.PingPong, -9, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluates_between_keys_with_their_tangents_and_wraps_outside_them(WrapMode pre, WrapMode post, float time, float value) =>
        Assert.Equal(value, Curve(pre, post).Evaluate(time), 4);

    [Fact]
    public void Few_keys_and_steps()
    {
        // Without keys the value is 0, and a single key gives its own value at any time, even long
        // before it.
        Assert.Equal(0, new AnimationCurve().Evaluate(3));
        Assert.Equal(4, new AnimationCurve(new Keyframe(1, 4)).Evaluate(-10));
        // An infinite outgoing tangent turns the segment into a step: it holds 1 right up to the
        // next key and jumps to 3 exactly on it.
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 3));
        Assert.Equal(1, step.Evaluate(0.99f));
        Assert.Equal(3, step.Evaluate(1));
    }

    /// <summary>
    /// The second key stays at time 1, so a first key at 1 is a duplicate and one at 2 is out of
    /// order; both get the same message. A null problem marks the valid case.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, null)]
    [InlineData(1f, 1f, 1f, "does not come after")]
    [InlineData(2f, 1f, 1f, "does not come after")]
    [InlineData(0f, float.NaN, 1f, "not a finite number")]
    [InlineData(0f, 1f, float.NaN, "tangent")]
    public void Names_keys_it_cannot_evaluate(float firstTime, float secondValue, float tangent, string? problem)
    {
        // The tangent under test is the incoming one of the second key.
        var curve = new AnimationCurve(new Keyframe(firstTime, 0), new Keyframe(1, secondValue, tangent, 0));
        if (problem is null) Assert.Null(curve.Problem());
        else Assert.Contains(problem, curve.Problem(), StringComparison.Ordinal);
    }
}
