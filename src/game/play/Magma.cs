using PixelSiege.Engine.Content;
using PixelSiege.Engine.Physics;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Game.Play;

/// <summary>A lava volume: balls that fall in are gone, with a spark.</summary>
public sealed class Magma : Behaviour
{
    /// <summary>Balls lost in this lava since the start of the run (for the board probe).</summary>
    [NonSerializedField] public int Burned;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<Ball>() is not { } ball) return;
        if (EffectGroup.CreateMagmaSpark() is { } spark) spark.transform.position = ball.transform.position;
        Burned++;
        ball.Dead();
    }
}
