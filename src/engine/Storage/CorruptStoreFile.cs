using System.Globalization;

namespace PixelSiege.Engine.Storage;

/// <summary>Moves an unreadable store (and its WAL companions) aside so a fresh one can take its name.</summary>
internal static class CorruptStoreFile
{
    // A stale -wal left next to a new database of the same name would be replayed into it, so the
    // companions travel with the main file and keep their suffixes (the moved set still opens together).
    private static readonly string[] Companions = ["", "-wal", "-shm", "-journal"];

    /// <summary>Returns the path the main file now has.</summary>
    public static string MoveAside(string storePath, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{storePath}.corrupt-{stamp}";
        for (var n = 2; AnyExists(target); n++)
        {
            target = $"{storePath}.corrupt-{stamp}-{n}";
        }

        foreach (var suffix in Companions)
        {
            if (File.Exists(storePath + suffix))
            {
                File.Move(storePath + suffix, target + suffix, overwrite: false);
            }
        }

        return target;
    }

    private static bool AnyExists(string target) => Array.Exists(Companions, suffix => File.Exists(target + suffix));
}
