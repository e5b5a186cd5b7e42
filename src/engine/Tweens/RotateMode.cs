namespace PixelSiege.Engine.Tweens;

/// <summary>How a rotation tween gets from its start to its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shorter way between the two orientations (quaternion slerp).</summary>
    Fast,

    /// <summary>Each Euler angle runs literally from its start to its end value, so 0 → −360 is one full turn.</summary>
    FastBeyond360,
}
