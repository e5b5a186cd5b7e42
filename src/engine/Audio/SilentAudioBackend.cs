namespace PixelSiege.Engine.Audio;

/// <summary>Makes no sound; play positions and lengths are still tracked by the audio model.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>One-shot plays seen, for tests.</summary>
    public int OneShots { get; private set; }

    /// <summary>Last listener volume set.</summary>
    public float MasterVolume { get; private set; } = 1;

    /// <inheritdoc />
    public void Started(AudioSource source) { }

    /// <inheritdoc />
    public void StateChanged(AudioSource source) { }

    /// <inheritdoc />
    public void PlayOneShot(AudioClip clip, float volume) => OneShots++;

    /// <inheritdoc />
    public void SetMasterVolume(float volume) => MasterVolume = volume;

    /// <summary>Whether the application pause holds the sound now, for tests.</summary>
    public bool Paused { get; private set; }

    /// <inheritdoc />
    public void SetPaused(bool paused) => Paused = paused;

    /// <inheritdoc />
    public void Update() { }
}
