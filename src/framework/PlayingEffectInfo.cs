using PixelSiege.Engine.Audio;

namespace PixelSiege.Framework;

/// <summary>One effect source of the sound player, playing or idle.</summary>
public sealed class PlayingEffectInfo(AudioSource source, bool isInPool)
{
    public AudioSource Source { get; } = source;

    /// <summary>Clock time (seconds) when its current sound was started.</summary>
    public float StartTime { get; set; }

    /// <summary>A kept source: never destroyed.</summary>
    public bool IsInPool { get; } = isInPool;

    /// <summary>Its current effect id (also its key in the player's map).</summary>
    public int KeyEffectId { get; set; }

    public bool IsPause { get; set; }
}
