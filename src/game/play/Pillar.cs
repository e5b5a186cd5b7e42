using System.Numerics;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Tweens;

namespace PixelSiege.Game.Play;

/// <summary>Spins a piece of scenery endlessly about the x axis, one full turn every <see cref="time"/> seconds.</summary>
public sealed class Pillar : Behaviour
{
    public bool clockwise;
    public float time = 3;

    protected override void Start()
    {
        if (!(time > 0 && float.IsFinite(time)))
        {
            Log.Warning($"Pillar on {Scenery.PathOf(transform)}: a turn time of {time} s makes no spin (needs a finite time above 0); the piece stays still");
            return;
        }
        // The start angles are read in the space the tween turns (world), so a rotated parent does not make it jump.
        var start = transform.eulerAngles;
        var end = new Vector3(clockwise ? -360 : 360, start.Y, start.Z);
        transform.TweenRotation(end, time, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }
}
