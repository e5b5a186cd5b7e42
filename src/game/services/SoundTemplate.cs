/*
 * Holds the game's sounds as rows written in code, so a sound is added or retuned by editing Rows.
 * Rows yields one record per sound, told apart by the inherited key, such as "SFX:win"; the part
 * before the colon sorts the keys into Common, BGM and SFX. Voice carries one of these keys,
 * "BGM:bg", and passes it to Common.PlayBackground, so that key is text shared between the two
 * classes.
 */
namespace PixelSiege.Game.Services;

/// <summary>The sound table: clip names (alternatives separated by ":") and play rules per sound key.</summary>
public sealed class SoundTemplate : Flow.RecordTable<SoundTemplate>
{
    /// <summary>
    /// Every row here gives a single name, with no ":" alternatives.
    /// </summary>
    public string Name = "";

    public bool IsLoop;

    /// <summary>
    /// Starts at 1, so a row that leaves it out keeps 1 and not the float default of 0.
    /// </summary>
    public float Volume = 1;

    public float Delay;

    /// <summary>
    /// This string and the next start non-null, so a row that omits them still gives its reader a
    /// string.
    /// </summary>
    public string MutexSoundID = "";

    public string MutexAndStopSoundID = "";

    public float MutexGapTime;

    /// <summary>
    /// An iterator: the body runs only while the result is enumerated, and each enumeration builds
    /// new records, so a change made to a yielded record does not show in a later pass. The 22 keys
    /// are distinct and must stay so, since the key is what identifies a row.
    /// </summary>
    protected override IEnumerable<SoundTemplate> Rows()
    {
        yield return new SoundTemplate { key = "Common:button", Name = "button", IsLoop = false, Volume = 1f, Delay = 0f, MutexSoundID = "", MutexAndStopSoundID = "", MutexGapTime = 0f };
        yield return new SoundTemplate { key = "Common:close", Name = "close", IsLoop = false, Volume = 1f, Delay = 0f, MutexSoundID = "", MutexAndStopSoundID = "", MutexGapTime = 0f };
        // The only looping row. Voice writes this key twice, as the first value of BgMusicName and
        // in its reset, so renaming it means changing all three places.
        yield return new SoundTemplate { key = "BGM:bg", Name = "bg", IsLoop = true, Volume = 1f, Delay = 0f, MutexSoundID = "", MutexAndStopSoundID = "", MutexGapTime = 0f };
        yield return new SoundTemplate { key = "SFX:run", Name = "run", IsLoop = false, Volume = 1f, Delay = 0f, MutexSoundID = "", MutexAndStopSoundID = "", MutexGapTime = 0f };
        yield return new SoundTemplate { key = "SFX:badend", Name = "badend", IsLoop = false, Volume = 1f, Delay = 0f, MutexSoundID = "", MutexAndStopSoundID = "", MutexGapTime = 0f };
        yield return new SoundTemplate { key = "SFX:goodend", Name = "goodend", IsLoop = false, Volume = 1f, Delay = 0f, MutexSoundID = "", MutexAndStopSoundID = "", MutexGapTime = 0f };
        yield return new SoundTemplate { key = "SFX:dajia", Name = "dajia", IsLoop = false, Volume = 1f, Delay = 0f, MutexSoundID = "", MutexAndStopSoundID = "", MutexGapTime = 0f };
        yield return new SoundTemplate { key = "SFX:huanzhuang", Name = "huanzhuang", IsLoop = false, Volume = 1f, Delay = 0f, MutexSoundID = "", MutexAndStopSoundID = "", MutexGapTime = 0f };
        yield return new SoundTemplate { key = "SFX:yun", Name = "yun", IsLoop = false, Volume = 1f, Delay = 0f, MutexSoundID = "", MutexAndStopSoundID = "", MutexGapTime = 0f };
        yield return new SoundTemplate { key = "SFX:start", Name = "start", IsLoop = false, Volume = 1f, Delay = 0f, MutexSoundID = "", MutexAndStopSoundID = "", MutexGapTime = 0f };
        // The one row whose clip name differs from the second part of its key: "SFX:stop" gives
        // "click", so a clip name cannot be derived from the key.
        yield return new SoundTemplate { key = "SFX:stop", Name = "click", IsLoop = false, Volume = 1f, Delay = 0f, MutexSoundID = "", MutexAndStopSoundID = "", MutexGapTime = 0f };
        yield return new SoundTemplate { key = "SFX:win", Name = "win", IsLoop = false, Volume = 1f, Delay = 0f, MutexSoundID = "", MutexAndStopSoundID = "", MutexGapTime = 0f };
        yield return new SoundTemplate { key = "SFX:1001gou", Name = "1001gou", IsLoop = false, Volume = 1f, Delay = 0f, MutexSoundID = "", MutexAndStopSoundID = "", MutexGapTime = 0f };
        yield return new SoundTemplate { key = "SFX:1001chi", Name = "1001chi", IsLoop = false, Volume = 1f, Delay = 0f, MutexSoundID = "", MutexAndStopSoundID = "", MutexGapTime = 0f };
        yield return new SoundTemplate { key = "SFX:1001koushao", Name = "1001koushao", IsLoop = false, Volume = 1f, Delay = 0f, MutexSoundID = "", MutexAndStopSoundID = "", MutexGapTime = 0f };
        yield return new SoundTemplate { key = "SFX:1001qiaomen", Name = "1001qiaomen", IsLoop = false, Volume = 1f, Delay = 0f, MutexSoundID = "", MutexAndStopSoundID = "", MutexGapTime = 0f };
        yield return new SoundTemplate { key = "SFX:1001suo", Name = "1001suo", IsLoop = false, Volume = 1f, Delay = 0f, MutexSoundID = "", MutexAndStopSoundID = "", MutexGapTime = 0f };
        yield return new SoundTemplate { key = "SFX:1002yinyue_qing", Name = "1002yinyue_qing", IsLoop = false, Volume = 1f, Delay = 0f, MutexSoundID = "", MutexAndStopSoundID = "", MutexGapTime = 0f };
        yield return new SoundTemplate { key = "SFX:1002yinyue_luan", Name = "1002yinyue_luan", IsLoop = false, Volume = 1f, Delay = 0f, MutexSoundID = "", MutexAndStopSoundID = "", MutexGapTime = 0f };
        yield return new SoundTemplate { key = "SFX:1003huo", Name = "1003huo", IsLoop = false, Volume = 1f, Delay = 0f, MutexSoundID = "", MutexAndStopSoundID = "", MutexGapTime = 0f };
        yield return new SoundTemplate { key = "SFX:1003tizi", Name = "1003tizi", IsLoop = false, Volume = 1f, Delay = 0f, MutexSoundID = "", MutexAndStopSoundID = "", MutexGapTime = 0f };
        yield return new SoundTemplate { key = "SFX:1003zhaoxiang", Name = "1003zhaoxiang", IsLoop = false, Volume = 1f, Delay = 0f, MutexSoundID = "", MutexAndStopSoundID = "", MutexGapTime = 0f };
    }
}
