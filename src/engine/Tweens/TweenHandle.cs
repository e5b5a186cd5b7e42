namespace PixelSiege.Engine.Tweens;

/// <summary>A safe reference to one tween: once that tween is over (and its pooled object reused), the handle is inactive and its kill does nothing.</summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? tween;
    private readonly int version;

    internal TweenHandle(Tween tween, int version)
    {
        this.tween = tween;
        this.version = version;
    }

    /// <summary>True while the tween this handle was made for is waiting or running.</summary>
    public bool IsActive => tween is not null && tween.Version == version && tween.IsActive;

    /// <summary>Kills the tween if it is still the one this handle was made for (see <see cref="Tween.Kill"/>).</summary>
    public void Kill(bool complete = false)
    {
        if (IsActive) tween!.Kill(complete);
    }

    /// <inheritdoc />
    public bool Equals(TweenHandle other) => tween == other.tween && version == other.version;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(tween, version);

    /// <summary>Same tween, same use.</summary>
    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    /// <summary>Different tweens or uses.</summary>
    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);
}
