using System.Globalization;

namespace PixelSiege.Engine.Storage;

/// <summary>Moves an unreadable store (and its WAL companions) aside so a fresh one can take its name.</summary>
internal static class CorruptStoreFile
{
    // A stale -wal left next to a new database of the same name would be replayed into it, so the
    // companions travel with the main file and keep their suffixes (the moved set still opens together).
    private static readonly string[] Companions = ["", "-wal", "-shm", "-journal"];

    /// <summary>
    /// The bytes of the companion files there are before the store is opened. Opening a damaged store can
    /// delete them (SQLite drops a log it cannot use when it closes), and the log may hold the last saves.
    /// </summary>
    public static Dictionary<string, byte[]> ReadCompanions(string storePath)
    {
        var found = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var suffix in Companions.AsSpan(1))
        {
            if (File.Exists(storePath + suffix))
            {
                found[suffix] = File.ReadAllBytes(storePath + suffix);
            }
        }

        return found;
    }

    /// <summary>
    /// Returns the path the main file now has. The companions go with it as they were before the store was
    /// opened (<paramref name="companionsBeforeOpen"/>); what the failed open left under the old name goes too.
    /// </summary>
    public static string MoveAside(string storePath, DateTime utcNow, IReadOnlyDictionary<string, byte[]> companionsBeforeOpen)
    {
        var target = FreeName(storePath, "corrupt", utcNow);
        foreach (var suffix in Companions)
        {
            if (File.Exists(storePath + suffix))
            {
                File.Move(storePath + suffix, target + suffix, overwrite: false);
            }

            if (companionsBeforeOpen.TryGetValue(suffix, out var bytes))
            {
                File.WriteAllBytes(target + suffix, bytes);
            }
        }

        return target;
    }

    /// <summary>"&lt;store&gt;.&lt;tag&gt;-&lt;yyyyMMdd-HHmmss&gt;", numbered on when a file set of that name exists.</summary>
    public static string FreeName(string storePath, string tag, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{storePath}.{tag}-{stamp}";
        for (var n = 2; AnyExists(target); n++)
        {
            target = $"{storePath}.{tag}-{stamp}-{n}";
        }

        return target;
    }

    private static bool AnyExists(string target) => Array.Exists(Companions, suffix => File.Exists(target + suffix));
}
