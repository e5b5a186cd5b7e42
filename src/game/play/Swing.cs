using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Tweens;

namespace PixelSiege.Game.Play;

/// <summary>Turns a piece of scenery back and forth about its local z between two angles, at a constant angular speed.</summary>
public sealed class Swing : Behaviour
{
    public float speed = 45;
    public float startAngle;
    public float endAngle;
    public Vector3 rotate;

    private Action legDone = null!;

    protected override void Start()
    {
        // The turn takes the shorter way between the two orientations, so from 180° apart on it would go round the wrong side.
        if (MathF.Abs(endAngle - startAngle) >= 180)
            throw new ContentException(Scenery.FileOf(transform), Scenery.PathOf(transform),
                $"the Swing turns from {startAngle}° to {endAngle}°, a span of {MathF.Abs(endAngle - startAngle)}°; keep it under 180°");
        rotate.Z = startAngle;
        transform.localEulerAngles = rotate;
        if (!(speed > 0 && float.IsFinite(speed) && float.IsFinite(startAngle) && float.IsFinite(endAngle) && startAngle != endAngle))
        {
            Log.Warning($"Swing on {Scenery.PathOf(transform)}: speed {speed} between {startAngle}° and {endAngle}° makes no swing (needs a finite speed above 0 and two different angles); the piece stays at its start");
            return;
        }
        legDone = LegDone;
        TurnTowards(endAngle);
    }

    private void TurnTowards(float angle)
    {
        float duration = MathF.Abs(angle - rotate.Z) / speed;
        rotate.Z = angle;
        transform.TweenLocalRotation(rotate, duration, RotateMode.Fast).SetEase(Ease.Linear).OnComplete(legDone);
    }

    private void LegDone() => TurnTowards(rotate.Z == startAngle ? endAngle : startAngle);
}
