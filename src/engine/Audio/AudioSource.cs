using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Audio;

/// <summary>Plays one clip at a time: loop, volume, mute, delayed start, pause; play position tracked in game time.</summary>
public sealed class AudioSource : Behaviour
{
    private float volumeValue = 1;
    private bool muteValue;

    /// <summary>The clip to play.</summary>
    public AudioClip? clip;

    /// <summary>Restart at the end instead of stopping.</summary>
    public bool loop;

    /// <summary>Start playing when the object wakes.</summary>
    public bool playOnAwake;

    /// <summary>Volume 0 to 1.</summary>
    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Math.Clamp(value, 0f, 1f);
            Backend?.StateChanged(this);
        }
    }

    /// <summary>Silenced while still playing.</summary>
    public bool mute
    {
        get => muteValue;
        set
        {
            muteValue = value;
            Backend?.StateChanged(this);
        }
    }

    /// <summary>Linear distance roll-off range for positional sounds (kept for the backend).</summary>
    public float minDistance = 1, maxDistance = 500;

    /// <summary>Playing (or waiting out its delay), and not paused.</summary>
    public bool isPlaying => Playing && !Paused;

    /// <summary>Seconds into the clip.</summary>
    public float time { get; internal set; }

    internal bool Playing { get; private set; }
    internal bool Paused { get; private set; }
    internal float DelayLeft { get; private set; }

    private IAudioBackend? Backend => Host?.Audio.Backend;

    /// <inheritdoc />
    protected internal override void Awake()
    {
        if (playOnAwake && clip is not null) Play();
    }

    /// <summary>Plays the clip from the start.</summary>
    public void Play() => PlayDelayed(0);

    /// <summary>Plays the clip from the start after <paramref name="delay"/> seconds.</summary>
    public void PlayDelayed(float delay)
    {
        if (clip is null) return;
        Playing = true;
        Paused = false;
        time = 0;
        DelayLeft = Math.Max(0, delay);
        Host?.Audio.Track(this);
        if (DelayLeft == 0) Backend?.Started(this);
    }

    /// <summary>Pauses; <see cref="UnPause"/> or <see cref="Play"/> continues.</summary>
    public void Pause()
    {
        if (!Playing || Paused) return;
        Paused = true;
        Backend?.StateChanged(this);
    }

    /// <summary>Continues after a pause.</summary>
    public void UnPause()
    {
        if (!Paused) return;
        Paused = false;
        Backend?.StateChanged(this);
    }

    /// <summary>Stops and rewinds.</summary>
    public void Stop()
    {
        if (!Playing) return;
        Playing = false;
        Paused = false;
        time = 0;
        Backend?.StateChanged(this);
    }

    /// <summary>Plays a clip once over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip oneShot, float oneShotVolume = 1)
    {
        if (!muteValue) Backend?.PlayOneShot(oneShot, oneShotVolume * volumeValue);
    }

    /// <summary>Advances the play position; false once the source no longer needs ticking.</summary>
    internal bool Advance(float dt)
    {
        if (!IsAlive || !Playing) return false;
        if (Paused) return true;
        if (DelayLeft > 0)
        {
            DelayLeft -= dt;
            if (DelayLeft > 0) return true;
            dt = -DelayLeft;
            DelayLeft = 0;
            Backend?.Started(this);
        }
        time += dt;
        var length = clip?.length ?? 0;
        if (time < length) return true;
        if (loop && length > 0)
        {
            time %= length;
            return true;
        }
        Playing = false;
        time = 0;
        Backend?.StateChanged(this);
        return false;
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => Stop();
}
