namespace PixelSiege.Engine.Audio;

/// <summary>Advances the play position of every playing source and forwards state to the backend.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> playing = [];
    private float masterVolume = 1;

    internal AudioSystem(IAudioBackend backend) => this.backend = backend;

    private IAudioBackend backend;

    /// <summary>The backend in use; a new one hears the current listener volume and pause.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        internal set
        {
            backend = value;
            backend.SetMasterVolume(masterVolume);
            if (Paused) backend.SetPaused(true);
        }
    }

    /// <summary>Whether the application pause holds every sound.</summary>
    public bool Paused { get; private set; }

    /// <summary>Listener volume 0 to 1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            Backend.SetMasterVolume(masterVolume);
        }
    }

    internal void SetPaused(bool paused)
    {
        Paused = paused;
        backend.SetPaused(paused);
    }

    internal void Track(AudioSource source)
    {
        if (!playing.Contains(source)) playing.Add(source);
    }

    /// <inheritdoc />
    public void Step(float dt)
    {
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            if (!playing[i].Advance(dt)) playing.RemoveAt(i);
        }
        Backend.Update();
    }
}
