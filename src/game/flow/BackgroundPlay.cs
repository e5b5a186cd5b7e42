using PixelSiege.Engine.Hosting;

namespace PixelSiege.Game.Flow;

/// <summary>
/// The player's "keep playing in the background" setting (stored like the sound switches, off by default): when
/// on, a minimised or unfocused window goes on playing instead of pausing.
/// </summary>
public static class BackgroundPlay
{
    public const string key = "GameSetting_background";

    public static bool Get() => GameSetting.GetConfig(key, "0") == "1";

    /// <summary>Stores the setting and applies it at once.</summary>
    public static void Set(bool able)
    {
        GameSetting.SetConfig(key, able ? "1" : "0", true);
        Apply();
    }

    /// <summary>Hands the stored setting to the running host.</summary>
    public static void Apply() => Application.runInBackground = Get();
}
