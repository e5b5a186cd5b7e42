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

    /// <inheritdoc />
    public void Update() { }
}
