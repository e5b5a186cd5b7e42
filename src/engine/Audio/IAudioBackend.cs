namespace PixelSiege.Engine.Audio;

/// <summary>What actually makes sound. The audio model keeps all play state; a backend only mirrors it.</summary>
public interface IAudioBackend
{
    /// <summary>A source started its clip from the beginning (after its delay ran out).</summary>
    void Started(AudioSource source);

    /// <summary>A source stopped, paused or resumed, or changed volume or mute.</summary>
    void StateChanged(AudioSource source);

    /// <summary>Plays a clip once, independent of any source's state.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>The listener volume (0 to 1) changed.</summary>
    void SetMasterVolume(float volume);

    /// <summary>The application paused (everything audible holds where it is) or resumed (what the model plays goes on).</summary>
    void SetPaused(bool paused);

    /// <summary>Called once per frame (streaming backends refill buffers here).</summary>
    void Update();
}
