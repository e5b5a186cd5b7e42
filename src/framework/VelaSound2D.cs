/*
 * Plays one music track and overlapping sound effects through static calls that act on a single
 * live component. Awake claims s_instance and builds the music source, then Start arms the
 * repeating clean-up. While there is no live player, playback calls do nothing or return -1, and
 * lookups return null or false. PlayEffect takes an idle source or adds one, files it in
 * m_allEffectDict under a fresh id and returns that id, which the stop, pause and query calls look
 * up. Mute acts on the listener volume, while the two narrower switches act on new effects and on
 * the music source.
 */
using PixelSiege.Engine.Audio;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Storage;

namespace PixelSiege.Framework;

/// <summary>
/// The sound player: one looping music source and effect sources addressed by ids. Two effect sources are
/// kept for reuse; extra ones made during bursts are removed by a clean-up every second once idle.
/// </summary>
public sealed class VelaSound2D : Behaviour
{
    public const int EFFECT_SOURCE_POOL_SIZE = 2;
    public const float EFFECT_MIN_PLAY_TIME = 0.1f;
    private const float CleanUpInterval = 1f;
    private const string MuteKey = "isSound2DMute";
    private const string MuteSoundEffectKey = "isSound2DMuteSoundEffect";
    private const string MuteBackgroundKey = "isSound2DMuteBackground";

    /// <summary>
    /// Null means not read yet; the first get fills the value from the store and later gets skip
    /// the store.
    /// </summary>
    private static bool? muteSoundEffect;
    private static bool? muteBackground;

    /// <summary>
    /// Keyed by each entry's current KeyEffectId, in insertion order. A reused entry is removed and
    /// added again, so it moves to the end.
    /// </summary>
    private readonly OrderedDictionary<int, PlayingEffectInfo> m_allEffectDict = [];
    /// <summary>
    /// Shared by StopAllEffectExcept and CleanUp; each clears it before filling it, so neither may
    /// run inside the other's loop.
    /// </summary>
    private readonly List<int> idScratch = [];
    private AudioListener? m_audioListener;
    private AudioSource? m_bgAudioSource;
    /// <summary>
    /// Raised before use, so the first id handed out is 1025 and a real id does not collide with
    /// the -1 of a refused effect.
    /// </summary>
    private int m_lastEffectId = 1024;
    private Action? cleanUpTick;

    /// <summary>
    /// The registered action puts the static state back to its starting values; a static added to
    /// this class needs a line here too, or it would survive the reset. Nulling the two mute caches
    /// makes the next read go to the store again.
    /// </summary>
    static VelaSound2D() => StaticState.Register(static () =>
    {
        s_instance = null;
        audioClipPathPrefix = "Audio/";
        s_lastPlayingBgMusicName = "";
        OnMuteCallback = null;
        muteSoundEffect = null;
        muteBackground = null;
    });

    /// <summary>The live player.</summary>
    public static VelaSound2D? s_instance { get; private set; }

    /// <summary>Resource folder of the name-based operations.</summary>
    public static string audioClipPathPrefix { get; set; } = "Audio/";

    /// <summary>Clip name of the music now on the music source.</summary>
    public static string s_lastPlayingBgMusicName { get; private set; } = "";

    public static event OnMuteDelegate? OnMuteCallback;

    /// <summary>Global mute, read from the store on every access.</summary>
    public static bool Mute
    {
        get => KeyValues.GetInt(MuteKey, 0) == 1;
        set
        {
            KeyValues.SetInt(MuteKey, value ? 1 : 0);
            KeyValues.Save();
            // Only the listener volume changes, so effects started under Mute still get a source
            // and an id, unlike under MuteSoundEffect.
            AudioListener.volume = value ? 0 : 1;
            OnMuteCallback?.Invoke(value);
        }
    }

    /// <summary>Effects are refused while set; read from the store once.</summary>
    public static bool MuteSoundEffect
    {
        get => muteSoundEffect ??= KeyValues.GetInt(MuteSoundEffectKey, 0) == 1;
        set
        {
            muteSoundEffect = value;
            KeyValues.SetInt(MuteSoundEffectKey, value ? 1 : 0);
            KeyValues.Save();
        }
    }

    /// <summary>The music source is muted while set; read from the store once.</summary>
    public static bool MuteBackground
    {
        get => muteBackground ??= KeyValues.GetInt(MuteBackgroundKey, 0) == 1;
        set
        {
            muteBackground = value;
            KeyValues.SetInt(MuteBackgroundKey, value ? 1 : 0);
            KeyValues.Save();
            // A live player's music follows at once; otherwise the value waits in the store and
            // cache until Awake applies it.
            if (Live is { m_bgAudioSource: { } bg }) bg.mute = value;
        }
    }

    /// <summary>Number of effect sources, playing or idle.</summary>
    public int EffectSourceCount => m_allEffectDict.Count;

    /// <summary>The music source (null before the player woke).</summary>
    public AudioSource? BackgroundSource => m_bgAudioSource;

    /// <summary>
    /// s_instance is not cleared when its component goes away, so callers go through this check
    /// instead of reading it directly.
    /// </summary>
    private static VelaSound2D? Live => Exists(s_instance) ? s_instance : null;

    protected override void Awake()
    {
        // A second player stays inert: it gets no music source, and Start skips its clean-up.
        if (s_instance is not null) return;
        // Must come before CreateAudioListener, which finds the player through Live and would
        // otherwise return without adding a listener.
        s_instance = this;
        CreateAudioListener();
        AudioListener.volume = Mute ? 0 : 1;
        var bg = gameObject.AddComponent<AudioSource>();
        bg.loop = true;
        bg.playOnAwake = false;
        bg.mute = MuteBackground;
        m_bgAudioSource = bg;
    }

    protected override void Start()
    {
        if (s_instance != this) return;
        // One cached delegate re-arms itself, so the repeating clean-up allocates nothing.
        cleanUpTick = () =>
        {
            CleanUp();
            GameHost.Current?.Coroutines.StartDelayed(this, CleanUpInterval, cleanUpTick!);
        };
        GameHost.Current?.Coroutines.StartDelayed(this, CleanUpInterval, cleanUpTick);
    }

    public static void PlayBackgroundMusic(string name, float volume)
    {
        // Asking for the current track again neither restarts it nor applies the new volume.
        if (Live is null || name == s_lastPlayingBgMusicName) return;
        var clip = Resources.Load<AudioClip>(audioClipPathPrefix + name);
        Log.Info("PlayBackgroundMusic " + audioClipPathPrefix + name);
        if (clip is null)
        {
            Log.Info("VelaSound2D: not found audio clip " + name);
            return;
        }
        // Recorded only once the clip is found, so a failed name can be requested again and the
        // earlier track keeps its name.
        s_lastPlayingBgMusicName = name;
        PlayBackgroundMusic(clip, volume);
    }

    public static void PlayBackgroundMusic(AudioClip clip, float volume)
    {
        if (Live is not { m_bgAudioSource: { } bg }) return;
        bg.clip = clip;
        bg.volume = volume;
        bg.mute = MuteBackground;
        bg.Play();
    }

    public static void PauseBackgroundMusic() => Live?.m_bgAudioSource?.Pause();

    public static void ResumeBackgroundMusic()
    {
        if (Live?.m_bgAudioSource is { } bg) Resume(bg);
    }

    public static int PlayEffect(string name, bool loop, float volume, float delay)
    {
        if (Live is null) return -1;
        // The clip is looked up before the mute check in the other overload, so a missing clip is
        // logged even while effects are muted.
        var clip = LoadEffectClip(name);
        return clip is null ? -1 : PlayEffect(clip, loop, volume, delay);
    }

    public static int PlayEffect(AudioClip clip, bool loop, float volume, float delay)
    {
        if (Live is not { } player || MuteSoundEffect) return -1;
        return player.PlayNewEffect(clip, loop, volume, delay);
    }

    public static void PlayEffectOneShot(string name, float volume)
    {
        if (Live is null || MuteSoundEffect) return;
        if (LoadEffectClip(name) is { } clip) PlayEffectOneShot(clip, volume);
    }

    public static void PlayEffectOneShot(AudioClip clip, float volume)
    {
        if (Live is not { m_bgAudioSource: { } bg } || MuteSoundEffect) return;
        // One-shots share the music source, so they use no effect source and have no id to stop,
        // pause or query.
        bg.PlayOneShot(clip, volume);
    }

    public static void StopEffect(int effectId)
    {
        // The -1 of a refused PlayEffect may be passed back here and is ignored.
        if (effectId < 0 || Live is not { } player) return;
        player.Stop(effectId);
    }

    public static void StopAllEffect() => StopAllEffectExcept(-1);

    public static void StopAllEffectExcept(int effectId)
    {
        if (Live is not { } player) return;
        player.idScratch.Clear();
        // The keys are copied first because Stop removes extra sources from the dictionary, which
        // must not happen while it is being enumerated.
        player.idScratch.AddRange(player.m_allEffectDict.Keys);
        foreach (var id in player.idScratch)
        {
            if (id != effectId) player.Stop(id);
        }
    }

    public static bool IsPlaying(int effectId) => FindEffect(effectId)?.Source.isPlaying ?? false;

    public static void PauseEffect(int effectId)
    {
        if (FindEffect(effectId) is not { } info) return;
        info.Source.Pause();
        // The flag keeps IsIdle false, so a paused source is neither handed to a new effect nor
        // destroyed by the clean-up.
        info.IsPause = true;
    }

    public static void ResumeEffect(int effectId)
    {
        if (FindEffect(effectId) is not { } info) return;
        Resume(info.Source);
        info.IsPause = false;
    }

    /// <summary>
    /// An id stops resolving once its source is reused or removed. The info object itself is
    /// reused, so a caller that keeps it may later be looking at a different sound; keep the id
    /// instead.
    /// </summary>
    public static PlayingEffectInfo? FindEffect(int effectId) =>
        Live is { } player && player.m_allEffectDict.TryGetValue(effectId, out var info) ? info : null;

    public static void CreateAudioListener()
    {
        if (Live is not { } player || Exists(player.m_audioListener)) return;
        player.m_audioListener = player.GetComponent<AudioListener>() ?? player.gameObject.AddComponent<AudioListener>();
    }

    public static void RemoveAudioListener()
    {
        if (Live is not { } player) return;
        GameObject.Destroy(player.m_audioListener);
        player.m_audioListener = null;
    }

    private static AudioClip? LoadEffectClip(string name)
    {
        var clip = Resources.Load<AudioClip>(audioClipPathPrefix + name);
        if (clip is null) Log.Warning("VelaSound2D: not found audio clip " + name);
        return clip;
    }

    // A paused source continues where it stopped; a stopped one starts again.
    private static void Resume(AudioSource source)
    {
        source.UnPause();
        if (!source.isPlaying) source.Play();
    }

    // Ages are measured on the game clock so that headless runs are repeatable.
    private static float Now => Time.time;

    /// <summary>
    /// The minimum age protects a source that was just started but does not report playing yet. One
    /// started at 5.00 s is not idle at 5.05 s, but can be at 5.20 s.
    /// </summary>
    private static bool IsIdle(PlayingEffectInfo info, float now) =>
        !info.Source.isPlaying && !info.IsPause && now - info.StartTime > EFFECT_MIN_PLAY_TIME;

    private int PlayNewEffect(AudioClip clip, bool loop, float volume, float delay)
    {
        var now = Now;
        PlayingEffectInfo? info = null;
        foreach (var (id, entry) in m_allEffectDict)
        {
            if (!IsIdle(entry, now)) continue;
            info = entry;
            // Removing during the enumeration works only because the break follows at once. The
            // entry leaves its old id here and is added under a new one below, so the old id can
            // no longer control the new sound.
            m_allEffectDict.Remove(id);
            break;
        }
        if (info is null)
        {
            var source = gameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            // Pool membership is fixed at creation: with 0 or 1 entries the source joins the pool,
            // and the third and later ones are extras. Pooled entries stay in the dictionary
            // between plays, so no more than two are made.
            info = new PlayingEffectInfo(source, m_allEffectDict.Count < EFFECT_SOURCE_POOL_SIZE);
        }
        info.StartTime = now;
        m_lastEffectId++;
        info.KeyEffectId = m_lastEffectId;
        info.Source.loop = loop;
        info.Source.clip = clip;
        info.Source.volume = volume;
        info.Source.PlayDelayed(delay);
        m_allEffectDict.Add(info.KeyEffectId, info);
        return info.KeyEffectId;
    }

    private void Stop(int effectId)
    {
        if (!m_allEffectDict.TryGetValue(effectId, out var info)) return;
        // Without this, a pooled source stopped while paused would never count as idle and could
        // not be reused.
        info.IsPause = false;
        info.Source.Stop();
        info.Source.clip = null;
        // A pooled source stays filed under its old id, silent and without a clip, until
        // PlayNewEffect takes it.
        if (info.IsInPool) return;
        GameObject.Destroy(info.Source);
        m_allEffectDict.Remove(effectId);
    }

    private void CleanUp()
    {
        // The pool fills before extras are made, so a count of two or less means there is nothing
        // to remove.
        if (m_allEffectDict.Count <= EFFECT_SOURCE_POOL_SIZE) return;
        var now = Now;
        idScratch.Clear();
        foreach (var (id, info) in m_allEffectDict)
        {
            // Ids are gathered first and removed afterwards, because removal would break this
            // enumeration. With five entries and three idle extras, three ids are collected and
            // the two pooled entries remain.
            if (!info.IsInPool && IsIdle(info, now)) idScratch.Add(id);
        }
        foreach (var id in idScratch)
        {
            GameObject.Destroy(m_allEffectDict[id].Source);
            m_allEffectDict.Remove(id);
        }
    }
}
