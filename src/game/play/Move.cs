using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Tweens;

namespace PixelSiege.Game.Play;

/// <summary>Slides a piece of scenery back and forth along its local x between two ends, at a constant speed.</summary>
public sealed class Move : Behaviour
{
    public float speed = 45;
    public float startX;
    public float endX;
    [NonSerializedField] public float NowX;

    private Action legDone = null!;

    protected override void Start()
    {
        NowX = startX;
        var p = transform.localPosition;
        transform.localPosition = new System.Numerics.Vector3(startX, p.Y, p.Z);
        // A leg's duration is its length over the speed: without a finite speed above 0 and two finite, different
        // ends there is no leg to run (and a zero-length one would restart every frame).
        if (!(speed > 0 && float.IsFinite(speed) && float.IsFinite(startX) && float.IsFinite(endX) && startX != endX))
        {
            Log.Warning($"Move on {Scenery.PathOf(transform)}: speed {speed} between x {startX} and {endX} makes no run (needs a finite speed above 0 and two different ends); the piece stays at its start");
            return;
        }
        legDone = LegDone;
        GoTowards(endX);
    }

    private void GoTowards(float target)
    {
        float duration = MathF.Abs(target - NowX) / speed;
        NowX = target;
        transform.TweenLocalPositionX(target, duration).SetEase(Ease.Linear).OnComplete(legDone);
    }

    private void LegDone() => GoTowards(NowX == startX ? endX : startX);
}
