using System.Numerics;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Tweens;

/// <summary>Tweens of a transform's placement, started on the current host's <see cref="TweenSystem"/>.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween TweenPosition(this Transform t, Vector3 end, float duration) =>
        Start(TweenKind.Position, t, end, duration);

    /// <summary>Moves the local position to <paramref name="end"/>.</summary>
    public static Tween TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        Start(TweenKind.LocalPosition, t, end, duration);

    /// <summary>Moves the local x only; y and z stay free for others to change.</summary>
    public static Tween TweenLocalPositionX(this Transform t, float endX, float duration) =>
        Start(TweenKind.LocalPositionX, t, new Vector3(endX, 0, 0), duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="endEulerDegrees"/>.</summary>
    public static Tween TweenRotation(this Transform t, Vector3 endEulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(mode == RotateMode.Fast ? TweenKind.Rotation : TweenKind.RotationEuler, t, endEulerDegrees, duration);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="endEulerDegrees"/>.</summary>
    public static Tween TweenLocalRotation(this Transform t, Vector3 endEulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(mode == RotateMode.Fast ? TweenKind.LocalRotation : TweenKind.LocalRotationEuler, t, endEulerDegrees, duration);

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Tween TweenScale(this Transform t, Vector3 end, float duration) =>
        Start(TweenKind.Scale, t, end, duration);

    /// <summary>
    /// Moves the world position from where it is through <paramref name="worldPoints"/> in order, on straight
    /// segments at constant speed; <paramref name="duration"/> is for the whole path. The points are copied
    /// now. <paramref name="resolution"/> is the sampling of curved paths; straight segments are exact.
    /// </summary>
    public static Tween TweenPath(this Transform t, Vector3[] worldPoints, float duration, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(worldPoints);
        if (worldPoints.Length == 0) throw new ArgumentException("A path needs at least one point.", nameof(worldPoints));
        ArgumentOutOfRangeException.ThrowIfLessThan(resolution, 1);
        var system = t.RequiredHost.Tweens;
        var buffer = system.RentPath();
        buffer.Fill(worldPoints);
        var tween = system.Start(TweenKind.Path, t, duration);
        tween.SetPath(buffer);
        return tween;
    }

    private static Tween Start(TweenKind kind, Transform t, Vector3 end, float duration)
    {
        var tween = t.RequiredHost.Tweens.Start(kind, t, duration);
        tween.SetEnd(end);
        return tween;
    }

    private static Tween Rotate(TweenKind kind, Transform t, Vector3 endEulerDegrees, float duration)
    {
        var tween = Start(kind, t, endEulerDegrees, duration);
        tween.SetEndRotation(Euler.ToQuaternion(endEulerDegrees));
        return tween;
    }
}
