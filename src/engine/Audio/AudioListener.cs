using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Audio;

/// <summary>The ear of the game; its static volume scales everything heard.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume, 0 to 1.</summary>
    public static float volume
    {
        get => GameHost.Current?.Audio.MasterVolume ?? 1;
        set
        {
            if (GameHost.Current is { } host) host.Audio.MasterVolume = value;
        }
    }
}
