/*
 * Turns the engine's audio calls into raylib sounds and music streams, or hands back a silent
 * backend when no device opens. Create opens the device before an instance exists. After that,
 * Started picks a path by the source's loop flag: looping sources get a stream, others an alias of
 * the clip's decoded sound. StateChanged and SetPaused then act on whatever those calls stored,
 * while PlayOneShot keeps its own aliases per clip. Update must run regularly while anything
 * loops, and Dispose frees it all before closing the device.
 */
using PixelSiege.Engine.Audio;
using PixelSiege.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PixelSiege.Engine.Raylib;

/// <summary>
/// Plays the audio model through raylib. A clip is decoded once (kept in <see cref="AudioClip.BackendHandle"/>);
/// each source plays its own alias of it, one-shots a small round of aliases, so sounds overlap. A looping source
/// streams its clip instead, which wraps round inside the stream, so the seam has no gap and no click.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// The fifth overlapping one-shot of a clip takes the first alias again and restarts it,
    /// cutting off what it was playing.
    /// </summary>
    private const int OneShotVoices = 4;

    private readonly Dictionary<AudioSource, (AudioClip clip, Sound alias)> voices = [];
    /// <summary>
    /// Nothing reads bytes back from here; the entry keeps the array reachable while native code
    /// streams from it.
    /// </summary>
    private readonly Dictionary<AudioSource, (AudioClip clip, Music stream, byte[] bytes)> loops = [];
    private readonly Dictionary<AudioClip, (Sound[] aliases, int next)> oneShots = [];
    /// <summary>
    /// Clips whose BackendHandle was set here, so Dispose knows which sounds to unload.
    /// </summary>
    private readonly List<AudioClip> decoded = [];
    private bool paused;

    private RaylibAudioBackend() { }

    /// <summary>Opens the sound device; without one, a silent backend (and one log line).</summary>
    public static IAudioBackend Create()
    {
        AlsaQuiet.Apply();
        InitAudioDevice();
        if (IsAudioDeviceReady()) return new RaylibAudioBackend();
        Log.Warning("no sound device; playing silently");
        return new SilentAudioBackend();
    }

    /// <inheritdoc />
    public void Started(AudioSource source)
    {
        if (source.clip is not { } clip) return;
        if (source.loop)
        {
            var loop = LoopOf(source, clip);
            SetMusicVolume(loop.stream, Volume(source));
            PlayMusicStream(loop.stream);
            return;
        }
        // An alias is bound to one clip's samples, so a source that changed clip needs a new one.
        if (!voices.TryGetValue(source, out var voice) || voice.clip != clip)
        {
            if (voices.ContainsKey(source)) UnloadSoundAlias(voice.alias);
            voice = (clip, LoadSoundAlias(SoundOf(clip)));
            voices[source] = voice;
        }
        SetSoundVolume(voice.alias, Volume(source));
        PlaySound(voice.alias);
    }

    /// <inheritdoc />
    public void StateChanged(AudioSource source)
    {
        // A source whose loop flag changed between starts can have both a stream and an alias, so
        // both are looked up.
        if (loops.TryGetValue(source, out var loop))
        {
            SetMusicVolume(loop.stream, Volume(source));
            if (!source.IsAlive || !source.Playing) StopMusicStream(loop.stream);
            else if (source.Paused) PauseMusicStream(loop.stream);
            else ResumeMusicStream(loop.stream);
        }
        if (!voices.TryGetValue(source, out var voice)) return;
        SetSoundVolume(voice.alias, Volume(source));
        if (!source.IsAlive || !source.Playing) StopSound(voice.alias);
        else if (source.Paused) PauseSound(voice.alias);
        else ResumeSound(voice.alias);
    }

    /// <inheritdoc />
    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!oneShots.TryGetValue(clip, out var round))
        {
            var aliases = new Sound[OneShotVoices];
            var sound = SoundOf(clip);
            for (int i = 0; i < aliases.Length; i++) aliases[i] = LoadSoundAlias(sound);
            round = (aliases, 0);
        }
        var voice = round.aliases[round.next];
        // The tuple is a value, so the advanced index has to be stored back; it runs 0, 1, 2, 3,
        // then 0 again.
        oneShots[clip] = (round.aliases, (round.next + 1) % OneShotVoices);
        SetSoundVolume(voice, volume);
        PlaySound(voice);
    }

    /// <inheritdoc />
    public void SetMasterVolume(float volume) => Raylib_cs.Raylib.SetMasterVolume(volume);

    /// <inheritdoc />
    public void SetPaused(bool paused)
    {
        // Repeating the current state does nothing, so a second unpause can't resume voices that
        // were paused one by one since.
        if (this.paused == paused) return;
        this.paused = paused;
        foreach (var (source, loop) in loops)
        {
            if (paused) PauseMusicStream(loop.stream);
            else if (source.IsAlive && source.isPlaying) ResumeMusicStream(loop.stream);
        }
        foreach (var (source, voice) in voices)
        {
            if (paused) PauseSound(voice.alias);
            else if (source.IsAlive && source.isPlaying) ResumeSound(voice.alias);
        }
        // One-shots have no source to ask; resuming an alias that has already finished leaves it
        // silent.
        foreach (var (_, round) in oneShots)
        {
            foreach (var alias in round.aliases)
            {
                if (paused) PauseSound(alias);
                else ResumeSound(alias);
            }
        }
    }

    /// <inheritdoc />
    public void Update()
    {
        // raylib refills a stream's buffers only in this call; without it a loop runs dry.
        foreach (var (_, loop) in loops) UpdateMusicStream(loop.stream);
    }

    /// <summary>Frees every sound and closes the device.</summary>
    public void Dispose()
    {
        foreach (var (_, loop) in loops) UnloadMusicStream(loop.stream);
        foreach (var (_, voice) in voices) UnloadSoundAlias(voice.alias);
        foreach (var (_, round) in oneShots)
        {
            foreach (var a in round.aliases) UnloadSoundAlias(a);
        }
        // Aliases share their sound's samples, so the sounds go only after the aliases above.
        foreach (var clip in decoded)
        {
            if (clip.BackendHandle is Sound s) UnloadSound(s);
            clip.BackendHandle = null;
        }
        loops.Clear();
        voices.Clear();
        oneShots.Clear();
        decoded.Clear();
        CloseAudioDevice();
    }

    /// <summary>
    /// Muting leaves source.volume untouched, so unmuting brings the old level back.
    /// </summary>
    private static float Volume(AudioSource source) => source.mute ? 0 : source.volume;

    private (AudioClip clip, Music stream, byte[] bytes) LoopOf(AudioSource source, AudioClip clip)
    {
        if (loops.TryGetValue(source, out var loop))
        {
            if (loop.clip == clip) return loop;
            // The old stream closes before its entry, and with it the bytes it reads, is replaced
            // below.
            UnloadMusicStream(loop.stream);
        }
        // The decoder reads the bytes while it streams, long after the load call: they must neither move nor go.
        var bytes = GC.AllocateArray<byte>(clip.Data.Length, pinned: true);
        clip.Data.CopyTo(bytes, 0);
        var stream = LoadMusicStreamFromMemory(".wav", bytes);
        if (!IsMusicValid(stream)) Log.Warning($"could not decode sound {clip.name}");
        stream.Looping = true;
        loop = (clip, stream, bytes);
        loops[source] = loop;
        return loop;
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (clip.BackendHandle is Sound cached) return cached;
        var wave = LoadWaveFromMemory(".wav", clip.Data);
        var sound = LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the wave can go.
        UnloadWave(wave);
        if (!IsSoundValid(sound)) Log.Warning($"could not decode sound {clip.name}");
        // Cached even when decoding failed, so a bad clip is decoded and warned about once, not at
        // each play.
        clip.BackendHandle = sound;
        decoded.Add(clip);
        return sound;
    }
}
