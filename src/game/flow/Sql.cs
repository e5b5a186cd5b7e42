using PixelSiege.Engine.Storage;

namespace PixelSiege.Game.Flow;

/// <summary>Thin wrapper over the key-value store: reads with a default, writes with an optional flush.</summary>
public static class Sql
{
    public static int GetInt(string key, int defaultValue) => KeyValues.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue) => KeyValues.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue) => KeyValues.GetString(key, defaultValue);

    /// <summary>The kind of the entry under <paramref name="key"/>, or null when there is none.</summary>
    public static StoreEntryKind? KindOf(string key) => KeyValues.KindOf(key);

    /// <summary>Commits every write made without a flush.</summary>
    public static void Save() => KeyValues.Save();

    /// <summary>The save file, or "(in memory)".</summary>
    public static string FilePath => KeyValues.FilePath ?? "(in memory)";

    /// <summary>Values set until the batch is disposed are committed together (a kill never leaves half of them).</summary>
    public static SaveBatch Batch() => KeyValues.Batch();

    public static void SetValue(string key, int value, bool Save)
    {
        KeyValues.SetInt(key, value);
        if (Save) KeyValues.Save();
    }

    public static void SetValue(string key, float value, bool Save)
    {
        KeyValues.SetFloat(key, value);
        if (Save) KeyValues.Save();
    }

    public static void SetValue(string key, string value, bool Save)
    {
        KeyValues.SetString(key, value);
        if (Save) KeyValues.Save();
    }
}
