namespace PixelSiege.Engine.Maths;

/// <summary>
/// A float-to-float curve through keys, cubic (Hermite) between neighbours from their tangents, with a wrap mode
/// before the first key and after the last. In content: <c>{ "keys": [{ "time": 0, "value": 0, "inTangent": 0,
/// "outTangent": 1 }, …], "preWrapMode": "Loop", "postWrapMode": "PingPong" }</c>, keys in ascending time.
/// <see cref="Evaluate"/> allocates nothing.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    /// <summary>The keys, in ascending time.</summary>
    public Keyframe[] keys = [];

    /// <summary>What the curve gives before its first key.</summary>
    public WrapMode preWrapMode = WrapMode.Clamp;

    /// <summary>What the curve gives after its last key.</summary>
    public WrapMode postWrapMode = WrapMode.Clamp;

    /// <summary>A curve without keys (it evaluates to 0).</summary>
    public AnimationCurve()
    {
    }

    /// <summary>A curve through <paramref name="keys"/>, which must be in ascending time.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        this.keys = keys;
    }

    /// <summary>Time from the first key to the last.</summary>
    public float length => keys.Length < 2 ? 0 : keys[^1].time - keys[0].time;

    /// <summary>
    /// What is wrong with the keys for a curve to be evaluated (a non-finite time or value, times out of order), or
    /// null when nothing is.
    /// </summary>
    public string? Problem()
    {
        if (keys is null) return "it has no key list";
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (!float.IsFinite(k.time) || !float.IsFinite(k.value)) return $"key {i} has a time or value that is not a finite number";
            if (float.IsNaN(k.inTangent) || float.IsNaN(k.outTangent)) return $"key {i} has a tangent that is not a number";
            if (i > 0 && !(k.time > keys[i - 1].time)) return $"key {i} (time {k.time}) does not come after key {i - 1} (time {keys[i - 1].time})";
        }
        return null;
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0) return 0;
        if (k.Length == 1 || float.IsNaN(time)) return k[0].value;
        float first = k[0].time, last = k[^1].time;
        if (time < first)
        {
            if (preWrapMode == WrapMode.Clamp) return k[0].value;
            time = Wrap(time, first, last, preWrapMode);
        }
        else if (time > last)
        {
            if (postWrapMode == WrapMode.Clamp) return k[^1].value;
            time = Wrap(time, first, last, postWrapMode);
        }
        if (time >= last) return k[^1].value;
        int i = Segment(k, time);
        return Hermite(k[i], k[i + 1], time);
    }

    // Brings time into [first, last]: Loop repeats the span, PingPong mirrors every second repeat.
    private static float Wrap(float time, float first, float last, WrapMode mode)
    {
        float span = last - first;
        if (!float.IsFinite(time)) return time < first ? first : last;
        double offset = time - first;
        if (mode == WrapMode.Loop)
        {
            double m = offset - span * Math.Floor(offset / span);
            return first + (float)m;
        }
        double period = 2.0 * span;
        double p = offset - period * Math.Floor(offset / period);
        return first + (float)(p <= span ? p : period - p);
    }

    // The index of the key that starts the segment holding time (binary search: keys are in ascending time).
    private static int Segment(Keyframe[] k, float time)
    {
        int lo = 0, hi = k.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (k[mid].time <= time) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = Math.Clamp((time - a.time) / dt, 0f, 1f);
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
