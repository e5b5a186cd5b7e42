namespace PixelSiege.Engine.Maths;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes the curve has as it arrives and leaves.</summary>
public struct Keyframe
{
    /// <summary>Where the key sits on the curve's time axis.</summary>
    public float time;

    /// <summary>The curve's value at <see cref="time"/>.</summary>
    public float value;

    /// <summary>Slope arriving at the key (value per unit of time); infinite makes the segment before it a step.</summary>
    public float inTangent;

    /// <summary>Slope leaving the key; infinite holds the key's value until the next key (a step).</summary>
    public float outTangent;

    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value)
        : this(time, value, 0, 0)
    {
    }

    /// <summary>A key with the given slopes.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}
