/*
 * Reads and writes the sound switches through GameSetting and decides whether the background music
 * is started, resumed or left alone. The switches are saved, while the two music flags live only
 * in static fields that StaticState resets. PlayBgMusic and PauseBackMusic work as a pair through
 * those flags.
 */
using PixelSiege.Engine.Audio;
using PixelSiege.Engine.Hosting;
using PixelSiege.Framework;
using PixelSiege.Game.Flow;

namespace PixelSiege.Game.Services;

/// <summary>The player's sound switches (stored as "1"/"0", on by default) and the state of the background music.</summary>
public static class Voice
{
    public const string voice = "GameSetting_voice";
    public const string music = "GameSetting_music";
    public const string haptic = "GameSetting_haptic";

    /// <summary>
    /// The reset below repeats this value; change both together.
    /// </summary>
    public static string BgMusicName = "BGM:bg";
    public static bool IsPlayingBackMusic;
    public static bool IsPauseBackMusic;

    static Voice() => StaticState.Register(static () =>
    {
        BgMusicName = "BGM:bg";
        IsPlayingBackMusic = false;
        IsPauseBackMusic = false;
    });

    public static bool GetVoice() => IsOn(voice);

    public static bool GetMusic() => IsOn(music);

    public static bool GetHaptic() => IsOn(haptic);

    public static void SetVoice(bool able) => Store(voice, able);

    public static void SetHaptic(bool able) => Store(haptic, able);

    public static void SetMusic(bool able, bool DoMusic)
    {
        // Stored first because PlayBgMusic reads the switch back and would return early on the old
        // value.
        Store(music, able);
        if (!DoMusic) return;
        if (able) PlayBgMusic();
        else PauseBackMusic();
    }

    /// <summary>Starts the background music once; later calls only resume it after a pause.</summary>
    public static void PlayBgMusic()
    {
        if (!GetMusic()) return;
        // Stays true through a pause, so music that was paused is resumed and not started again.
        if (IsPlayingBackMusic)
        {
            if (IsPauseBackMusic)
            {
                VelaSound2D.ResumeBackgroundMusic();
                IsPauseBackMusic = false;
            }
            return;
        }
        Common.PlayBackground(BgMusicName);
        IsPlayingBackMusic = true;
    }

    /// <summary>
    /// Unlike PlayBgMusic, this starts the given music even when some is already playing.
    /// </summary>
    public static void PlayNewBgMusic(string musicName)
    {
        if (!GetMusic()) return;
        BgMusicName = musicName;
        IsPlayingBackMusic = true;
        IsPauseBackMusic = false;
        Common.PlayBackground(musicName);
    }

    public static void PauseBackMusic()
    {
        IsPauseBackMusic = true;
        VelaSound2D.PauseBackgroundMusic();
    }

    /// <summary>
    /// Changes only the listener's volume; the saved switches and music flags keep their values.
    /// </summary>
    public static void PauseGlobalVoice() => AudioListener.volume = 0;

    public static void ResumeGlobalVoice() => AudioListener.volume = 1;

    /// <summary>
    /// Any stored value other than "1" counts as off.
    /// </summary>
    private static bool IsOn(string key) => GameSetting.GetConfig(key, "1") == "1";

    private static void Store(string key, bool able) => GameSetting.SetConfig(key, able ? "1" : "0", true);
}
