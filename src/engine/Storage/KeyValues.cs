using PixelSiege.Engine.Hosting;

namespace PixelSiege.Engine.Storage;

/// <summary>Static view of the running host's key-value store (<see cref="GameHost.Store"/>).</summary>
public static class KeyValues
{
    private static KeyValueStore Store =>
        GameHost.Current?.Store ?? throw new InvalidOperationException(
            GameHost.Current is null ? "No host is running, so there is no key-value store." : "No key-value store is open: set GameHost.Store first.");

    /// <summary>Whether an entry exists under <paramref name="key"/>.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>The running store's file, or null for an in-memory store.</summary>
    public static string? FilePath => Store.FilePath;

    /// <summary>The kind of the entry under <paramref name="key"/>, or null when there is none.</summary>
    public static StoreEntryKind? KindOf(string key) => Store.KindOf(key);

    /// <summary>The int under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <summary>Writes an int (kept in memory until <see cref="Save"/>).</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>Writes a float (NaN and infinities are refused by the store).</summary>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>Writes a text.</summary>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Commits every pending change as play does (<see cref="KeyValueStore.TrySave"/>): a failed write keeps the values and is said once.</summary>
    public static void Save() => Store.TrySave();

    /// <summary>Empties the save, keeping a copy of it next to it; returns the copy's path (none in memory).</summary>
    public static string? ClearKeepingCopy(DateTime utcNow) => Store.ClearKeepingCopy(utcNow);

    /// <summary>Values changed until the batch is disposed are committed together (<see cref="KeyValueStore.Batch"/>).</summary>
    public static SaveBatch Batch() => Store.Batch();
}
