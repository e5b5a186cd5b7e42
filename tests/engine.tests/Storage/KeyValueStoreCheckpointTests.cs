using Microsoft.Data.Sqlite;
using PixelSiege.Engine.Storage;

namespace PixelSiege.Engine.Tests.Storage;

/// <summary>The write-ahead log is folded into the store file off the game thread, and cannot grow without bound.</summary>
public sealed class KeyValueStoreCheckpointTests : IDisposable
{
    private readonly TempFolder folder = new();

    private string StorePath => folder.File("default.save.db");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ASaveReachesTheStoreFileItselfOnceSavesPause()
    {
        using var store = KeyValueStore.Open(StorePath);
        store.SetInt("coin", 41);
        store.Save();
        store.SetInt("coin", 42);
        store.Save();

        // Only the log holds the commits until a checkpoint has run; the file alone is what a copy of it reads.
        var deadline = DateTime.UtcNow + WalCheckpointer.IdleTime * 10;
        long? found = null;
        while (found != 42 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(50);
            found = ReadFileAlone("coin");
        }
        Assert.Equal(42, found);
    }

    [Fact]
    public void SavesBackToBackKeepTheLogUnderItsGuard()
    {
        // Twice the guard in pages, a page a commit; the guard is looked at between checkpoints, so the file may
        // pass it by what a burst writes meanwhile.
        const int commits = (int)(2 * WalCheckpointer.GuardBytes / 4096);
        const long bound = WalCheckpointer.GuardBytes * 3 / 2;
        long largest = 0;
        using (var store = KeyValueStore.Open(StorePath))
        {
            for (int i = 0; i < commits; i++)
            {
                store.SetInt("coin", i);
                store.Save();
                if (i % 500 == 0) largest = Math.Max(largest, new FileInfo(StorePath + "-wal").Length);
            }
            largest = Math.Max(largest, new FileInfo(StorePath + "-wal").Length);
        }

        Assert.InRange(largest, 0, bound);
        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal(commits - 1, reopened.GetInt("coin", -1));
    }

    /// <summary>The value under <paramref name="key"/> in a copy of the store file without its log; null if none.</summary>
    private long? ReadFileAlone(string key)
    {
        var copy = folder.File("copy.db");
        File.Copy(StorePath, copy, overwrite: true);
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT value FROM entries WHERE key = $key";
            command.Parameters.AddWithValue("$key", key);
            return command.ExecuteScalar() as long?;
        }
        catch (SqliteException)
        {
            // A copy taken while a checkpoint wrote to the file, or before the table reached it.
            return null;
        }
    }
}
