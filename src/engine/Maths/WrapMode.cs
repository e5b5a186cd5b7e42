namespace PixelSiege.Engine.Maths;

/// <summary>What an <see cref="AnimationCurve"/> gives before its first key or after its last one.</summary>
public enum WrapMode
{
    /// <summary>The value of the nearest end key.</summary>
    Clamp,

    /// <summary>The curve repeats from its first key.</summary>
    Loop,

    /// <summary>The curve runs forwards, then backwards, and so on.</summary>
    PingPong,
}
