/*
 * Turns sound table keys into playing effects, music and sources on scene objects, and string
 * table keys into text for labels and callers. The short PlaySoundEffect and
 * PlaySoundEffectOneShot both fetch the row and end in the long overload, which applies the row's
 * exclusion rules, loads the clip and stores the effect id. Stopping, pausing, resuming and
 * querying by key go through that stored id. A missing row is logged and refused for effects,
 * while missing strings and background music rows throw.
 */
using System.Globalization;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using PixelSiege.Engine.Audio;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.UI;
using PixelSiege.Framework;

namespace PixelSiege.Game.Services;

/// <summary>Sound by table key, screen instantiation with text filling, text lookups and the device address.</summary>
public static class Common
{
    /// <summary>
    /// Holds one id per key, that of the latest start, so when a key overlaps itself the calls by
    /// key reach only the newest instance. Ids stay here after a sound ends.
    /// </summary>
    public static readonly Dictionary<string, int> s_soundIds = [];
    /// <summary>
    /// Milliseconds of the last admitted start, kept only for keys whose row has a non-zero
    /// MutexGapTime.
    /// </summary>
    public static readonly Dictionary<string, long> lastSoundTime = [];
    public static string s_default_audio_path = "Audio/";
    public static string? s_localization_audio_path;

    /// <summary>
    /// Both scratch lists are shared by all calls and emptied after use so that they keep no
    /// components referenced. Setting a label's text must not lead back into InstantiateDump, which
    /// would change the list during its loop.
    /// </summary>
    private static readonly List<ITextLabel> LabelScratch = [];
    private static readonly List<AudioSource> SourceScratch = [];

    /// <summary>
    /// The reset callback has to cover each mutable public field above; the audio path is written
    /// out again and must match its initializer.
    /// </summary>
    static Common() => StaticState.Register(static () =>
    {
        s_soundIds.Clear();
        lastSoundTime.Clear();
        s_default_audio_path = "Audio/";
        s_localization_audio_path = null;
    });

    public static int PlaySoundEffect(string soundKey)
    {
        // Checking the switch before the lookup keeps a muted game from logging missing rows.
        if (!Voice.GetVoice()) return -1;
        if (FindRow(soundKey) is not { } row) return -1;
        return PlaySoundEffect(soundKey, row.Delay, row.IsLoop, row.Volume, false, row);
    }

    /// <summary>Plays an effect by its table key; the effect id, or -1 when refused or one-shot.</summary>
    public static int PlaySoundEffect(string soundKey, float delay, bool isLoop, float volume, bool bOneShot, SoundTemplate? st)
    {
        if (!Voice.GetVoice()) return -1;
        st ??= FindRow(soundKey);
        if (st is null) return -1;
        var name = ChooseClipName(st);
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("没有指定的音效资源-播放失败:" + soundKey);
            return -1;
        }
        // The list is split on commas without trimming, so "a,b" names the keys "a" and "b", while
        // a space after the comma would become part of the key. One listed key still playing
        // refuses the call.
        if (st.MutexSoundID.Length > 0)
        {
            foreach (var other in st.MutexSoundID.Split(','))
            {
                if (IsPlaySoundEffect(other)) return -1;
            }
        }
        if (st.MutexAndStopSoundID.Length > 0)
        {
            // Runs only once the refusing list has passed, so a call refused there leaves these
            // sounds playing.
            foreach (var other in st.MutexAndStopSoundID.Split(',')) StopSoundEffect(other);
        }
        if (st.MutexGapTime != 0)
        {
            var now = NowMilliseconds();
            // The gap is in seconds and the clock in milliseconds. With a gap of 2 and a last
            // start at 10000, a call at 11500 is refused (2000 > 1500) and one at 12000 plays. A
            // refused call leaves the stored time alone, so repeated attempts don't extend the
            // wait.
            if (lastSoundTime.TryGetValue(soundKey, out var last) && st.MutexGapTime * 1000 > now - last) return -1;
            lastSoundTime[soundKey] = now;
        }
        var clip = Resources.Load<AudioClip>(s_default_audio_path + name);
        if (clip is null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "未找到  Audio Clip :{0} 和 {1}", s_localization_audio_path + name, s_default_audio_path + name));
            return -1;
        }
        // A one-shot uses only the clip and volume, not the delay or loop flag. It stores no id,
        // so it can't be stopped by key and other rows' exclusion lists don't see it.
        if (bOneShot)
        {
            VelaSound2D.PlayEffectOneShot(clip, volume);
            return -1;
        }
        var id = VelaSound2D.PlayEffect(clip, isLoop, volume, delay);
        // A failed start must not overwrite the id of an earlier instance that may still be
        // playing.
        if (id == -1) return -1;
        s_soundIds[soundKey] = id;
        return id;
    }

    public static void PlaySoundEffectOneShot(string soundKey)
    {
        if (!Voice.GetVoice()) return;
        if (FindRow(soundKey) is not { } row) return;
        PlaySoundEffect(soundKey, row.Delay, row.IsLoop, row.Volume, true, row);
    }

    public static void StopSoundEffect(string soundKey)
    {
        if (s_soundIds.TryGetValue(soundKey, out var id)) StopSoundEffect(id);
    }

    /// <summary>
    /// A key that was never started has no id and counts as not playing.
    /// </summary>
    public static bool IsPlaySoundEffect(string soundKey) => s_soundIds.TryGetValue(soundKey, out var id) && IsPlaySoundEffect(id);

    public static void PauseEffect(string soundKey)
    {
        if (s_soundIds.TryGetValue(soundKey, out var id)) PauseEffect(id);
    }

    public static void ResumeEffect(string soundKey)
    {
        if (s_soundIds.TryGetValue(soundKey, out var id)) ResumeEffect(id);
    }

    public static void StopSoundEffect(int soundId) => VelaSound2D.StopEffect(soundId);

    public static bool IsPlaySoundEffect(int soundId) => VelaSound2D.IsPlaying(soundId);

    public static void PauseEffect(int soundId) => VelaSound2D.PauseEffect(soundId);

    public static void ResumeEffect(int soundId) => VelaSound2D.ResumeEffect(soundId);

    /// <summary>Plays one clip of the row of <paramref name="key"/> as the background music, if music is on.</summary>
    public static void PlayBackground(string key)
    {
        if (!Voice.GetMusic()) return;
        // Reached only with music switched on, so a missing row goes unnoticed while it is off.
        var row = SoundTemplate.Tem(key) ?? throw new KeyNotFoundException($"The sound table has no row \"{key}\" for the background music.");
        VelaSound2D.PlayBackgroundMusic(ChooseClipName(row), 1);
    }

    public static void PlaySoundEffect3D(GameObject go, string soundKey, int audioSourceIndex)
    {
        var row = SoundTemplate.Tem(soundKey);
        if (row is null)
        {
            Log.Info("not found SoundEffect key:" + soundKey);
            return;
        }
        // Uses 1 and 500 as the minimum and maximum distance; the voice switch is checked in the
        // longer overload.
        PlaySoundEffect3D(go, soundKey, row.IsLoop, 1, 500, row.Volume, row.Delay, audioSourceIndex);
    }

    /// <summary>Plays a sound on one of the object's own sources (added when it has fewer), with linear roll-off.</summary>
    public static void PlaySoundEffect3D(GameObject go, string soundKey, bool isloop, float minDis, float maxDis, float volume, float delay, int audioSourceIndex)
    {
        if (!Voice.GetVoice()) return;
        // The row supplies only the clip name here; loop, volume and delay come from the
        // arguments.
        var row = SoundTemplate.Tem(soundKey);
        if (row is null)
        {
            Log.Info("not found SoundEffect key:" + soundKey);
            return;
        }
        SourceScratch.Clear();
        go.GetComponents(SourceScratch);
        AudioSource source;
        // An index outside the list, negative ones included, adds one source at a time. With two
        // sources, index 2 adds a third, which the next call with index 2 finds and reuses.
        if (audioSourceIndex >= 0 && audioSourceIndex < SourceScratch.Count)
        {
            source = SourceScratch[audioSourceIndex];
        }
        else
        {
            source = go.AddComponent<AudioSource>();
            // Leaves PlayDelayed below as the only thing that starts the new source.
            source.playOnAwake = false;
        }
        SourceScratch.Clear();
        source.clip = Resources.Load<AudioClip>(ChooseClipName(row));
        // A reused source still carries the settings of its previous sound, so they are all
        // assigned again before playing.
        source.loop = isloop;
        source.volume = volume;
        source.minDistance = minDis;
        source.maxDistance = maxDis;
        source.PlayDelayed(delay);
    }

    public static void StopSoundEffect3D(GameObject go, int audioSourceIndex)
    {
        SourceScratch.Clear();
        go.GetComponents(SourceScratch);
        // The index -1 stops all audio sources on the object, including any that were not added
        // here; other indexes out of range do nothing.
        if (audioSourceIndex == -1)
        {
            foreach (var s in SourceScratch) s.Stop();
        }
        else if (audioSourceIndex >= 0 && audioSourceIndex < SourceScratch.Count)
        {
            SourceScratch[audioSourceIndex].Stop();
        }
        SourceScratch.Clear();
    }

    /// <summary>The desktop has no vibration motor; only the switch is honoured.</summary>
    public static void PlayVibrate()
    {
        if (!Voice.GetHaptic()) return;
    }

    /// <summary>
    /// Copies the template at <paramref name="path"/> under <paramref name="parent"/> and fills every label whose
    /// object name starts with "@". A label whose name the strings table lacks is a content error naming the
    /// template and the label's path.
    /// </summary>
    public static GameObject InstantiateDump(string path, GameObject parent)
    {
        var copy = VelaUtils.InstantiatePrefab(path, parent);
        LabelScratch.Clear();
        copy.GetComponentsInChildren(true, LabelScratch);
        try
        {
            foreach (var label in LabelScratch)
            {
                if (label is not Component c || !c.name.StartsWith('@')) continue;
                label.text = StringsTemplate.Tem(c.name)?.text ?? throw new ContentException(ContentStore.FileName(path, ".json"), PathOf(c.transform, copy.transform),
                    $"the label \"{c.name}\" has no row in the strings table");
            }
        }
        catch (ContentException)
        {
            // Removes the partly filled copy so that a content error leaves no broken screen under
            // the parent; other exceptions pass without this cleanup.
            GameObject.Destroy(copy);
            throw;
        }
        finally
        {
            LabelScratch.Clear();
        }
        return copy;
    }

    /// <summary>
    /// The scene object named "Canvas" that screens are made under; a clear error when the scene has no active one.
    /// </summary>
    public static GameObject FindCanvas() => GameObject.Find("Canvas") is { } canvas && canvas.GetComponent<Canvas>() is not null ? canvas
        : throw new InvalidOperationException($"The scene \"{SceneManager.activeScenePath}\" has no active object named \"Canvas\" with a Canvas component, so no screen can be shown.");

    // Object names from the template's root down to the label, as content references write them.
    private static string PathOf(Transform t, Transform root)
    {
        var names = new List<string>();
        for (var p = t; p is not null && p != root.parent; p = p.parent) names.Add(p.name);
        names.Reverse();
        return string.Join('/', names);
    }

    public static string GetString(string key) =>
        StringsTemplate.Tem(key)?.text ?? throw new KeyNotFoundException($"The strings table has no row \"{key}\".");

    public static string GetString(int key) => GetString("@" + key.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Arguments are formatted invariantly too, so 1.5 keeps its point. A call without arguments
    /// binds to the plain overload, where braces in the text are left as they are.
    /// </summary>
    public static string GetString(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, GetString(key), args);

    /// <summary>The first IPv4 unicast address of the device, or "" when there is none.</summary>
    public static string GetIP()
    {
        // Takes the first match in the order the platform lists the interfaces, without looking at
        // their status.
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (!nic.Supports(NetworkInterfaceComponent.IPv4)) continue;
            var addresses = nic.GetIPProperties().UnicastAddresses;
            if (addresses.Count == 0) continue;
            foreach (var address in addresses)
            {
                if (address.Address.AddressFamily != AddressFamily.InterNetwork) continue;
                var ip = address.Address.ToString();
                Log.Info(ip);
                return ip;
            }
        }
        return "";
    }

    /// <summary>
    /// Logs a missing row once for the callers, which then only have to test for null.
    /// </summary>
    private static SoundTemplate? FindRow(string soundKey)
    {
        var row = SoundTemplate.Tem(soundKey);
        if (row is null) Log.Warning("not found SoundEffect key:" + soundKey);
        return row;
    }

    /// <summary>
    /// Name may list variants separated by colons, and each call draws again. "a:b:c" gives indexes
    /// 0 to 2, which relies on Range leaving out its upper bound. An empty Name splits into one
    /// empty part, which PlaySoundEffect refuses.
    /// </summary>
    private static string ChooseClipName(SoundTemplate row)
    {
        var parts = row.Name.Split(':');
        return parts[GameRandom.Range(0, parts.Length)];
    }

    // Gaps between starts are measured on the host's real-time clock.
    private static long NowMilliseconds() => (long)(Time.realtimeSinceStartup * 1000.0);
}
