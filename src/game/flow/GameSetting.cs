/*
 * Getters look in ConfigList first, then ask Sql and keep the answer; setters write the cache and,
 * with Save true, the store too. Numbers are written and parsed in the invariant culture, so the
 * system locale cannot change them.
 */
using System.Globalization;
using PixelSiege.Engine.Hosting;

namespace PixelSiege.Game.Flow;

/// <summary>A text cache in front of the store for settings (the sound switches); lives for one run.</summary>
public static class GameSetting
{
    public static readonly Dictionary<string, string> ConfigList = [];

    /// <summary>
    /// Clearing also drops values set with Save false; the next read goes to the store.
    /// </summary>
    static GameSetting() => StaticState.Register(ConfigList.Clear);

    public static void SetConfig(string name, string value, bool Save)
    {
        ConfigList[name] = value;
        if (Save) Sql.SetValue(name, value, true);
    }

    public static void SetConfig(string name, int value, bool Save)
    {
        ConfigList[name] = value.ToString(CultureInfo.InvariantCulture);
        if (Save) Sql.SetValue(name, value, true);
    }

    public static void SetConfig(string name, float value, bool Save)
    {
        ConfigList[name] = value.ToString(CultureInfo.InvariantCulture);
        if (Save) Sql.SetValue(name, value, true);
    }

    public static string GetConfig(string name, string defaultValue)
    {
        if (ConfigList.TryGetValue(name, out var cached)) return cached;
        var stored = Sql.GetString(name, defaultValue);
        // A default is kept too: once "0" was returned for a missing entry, a later call with
        // default "1" still gets "0".
        ConfigList[name] = stored;
        return stored;
    }

    public static int GetConfig_Int(string name, int defaultValue)
    {
        // The cached text must be an integer: after SetConfig(name, 1.5f, false) it is "1.5" and
        // int.Parse throws a FormatException.
        if (ConfigList.TryGetValue(name, out var cached)) return int.Parse(cached, CultureInfo.InvariantCulture);
        var stored = Sql.GetInt(name, defaultValue);
        ConfigList[name] = stored.ToString(CultureInfo.InvariantCulture);
        return stored;
    }

    public static float GetConfig_Float(string name, float defaultValue)
    {
        if (ConfigList.TryGetValue(name, out var cached)) return float.Parse(cached, CultureInfo.InvariantCulture);
        var stored = Sql.GetFloat(name, defaultValue);
        ConfigList[name] = stored.ToString(CultureInfo.InvariantCulture);
        return stored;
    }
}
