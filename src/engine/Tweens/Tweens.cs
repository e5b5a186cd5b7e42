using System.Numerics;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Tweens;

/// <summary>Starts and kills tweens on the current host's <see cref="TweenSystem"/>.</summary>
public static class Tweens
{
    /// <summary>The tween system of the current host.</summary>
    public static TweenSystem Current =>
        GameHost.Current?.Tweens ?? throw new InvalidOperationException("No tween system: there is no current host.");

    /// <summary>Tweens a float read through <paramref name="getter"/> and written through <paramref name="setter"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var t = Current.Start(TweenKind.Float, null, duration);
        t.SetFloat(getter, setter, endValue);
        return t;
    }

    /// <summary>Tweens a vector read through <paramref name="getter"/> and written through <paramref name="setter"/>.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        var t = Current.Start(TweenKind.Vector, null, duration);
        t.SetVector(getter, setter, endValue);
        return t;
    }

    /// <summary>Kills every tween with this id (see <see cref="TweenSystem.Kill"/>). Returns how many.</summary>
    public static int Kill(object id, bool complete = false) => Current.Kill(id, complete);

    /// <summary>Kills every tween that drives <paramref name="target"/>, without completing. Returns how many.</summary>
    public static int KillTarget(Transform target) => Current.KillTarget(target);

    /// <summary>True when an active tween has this id.</summary>
    public static bool IsTweening(object id) => Current.IsTweening(id);
}
