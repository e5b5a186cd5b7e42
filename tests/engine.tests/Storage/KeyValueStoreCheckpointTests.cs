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
    public void SavesBackToBackHaveTheLogCaughtUpBeforeItsGuard()
    {
        // Twice the guard in pages, a page a commit. The checkpoint thread catches up past its mark, and should a
        // busy machine keep it from doing so in time, the game thread empties the log at the guard: either way the
        // file stays under it. Each catch-up makes the saves wait, so it comes once the log has refilled to its
        // mark, not again at once because the file kept its length.
        const int commits = (int)(2 * WalCheckpointer.GuardBytes / 4096);
        const long bound = WalCheckpointer.GuardBytes;
        const int catchUps = (int)(commits / (WalCheckpointer.CatchUpBytes / 4096));
        long largest = 0;
        int startedOver = 0;
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.Checkpointer!.StartingLogOver = () => Interlocked.Increment(ref startedOver);
            for (int i = 0; i < commits; i++)
            {
                store.SetInt("coin", i);
                store.Save();
                if (i % 500 == 0) largest = Math.Max(largest, new FileInfo(StorePath + "-wal").Length);
            }
            largest = Math.Max(largest, new FileInfo(StorePath + "-wal").Length);
        }

        Assert.InRange(largest, 0, bound);
        Assert.InRange(startedOver, 1, 2 * catchUps);
        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal(commits - 1, reopened.GetInt("coin", -1));
    }

    [Fact]
    public void SavesBackToBackKeepTheLogUnderItsGuardWhileTheCheckpointThreadIsHeldOff()
    {
        // As a busy machine can hold the low-priority thread off: the game thread must empty the log itself in time.
        const int commits = (int)(3 * WalCheckpointer.GuardBytes / 2 / 4096);
        var log = StorePath + "-wal";
        using var release = new ManualResetEventSlim();
        long largest = 0, before = 0;
        int emptied = 0;
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.Checkpointer!.BeforeCheckpoint = () => release.Wait();
            try
            {
                for (int i = 0; i < commits; i++)
                {
                    store.SetInt("coin", i);
                    store.Save();
                    if (i % 64 != 0) continue;
                    long length = new FileInfo(log).Length;
                    if (length < before) emptied++;
                    (before, largest) = (length, Math.Max(largest, length));
                }
            }
            finally
            {
                release.Set();
            }
        }

        Assert.InRange(largest, WalCheckpointer.GuardBytes / 2, WalCheckpointer.GuardBytes);
        // Emptied once, at the guard, then written again from its start: not emptied by every save after it.
        Assert.Equal(1, emptied);
        Assert.InRange(before, WalCheckpointer.GuardBytes / 4, WalCheckpointer.GuardBytes);
        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal(commits - 1, reopened.GetInt("coin", -1));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40000)]
    public void TheSaveAtTheGuardEmptiesTheLogBeforeItPassesTheGuardAndWaitsForAReaderToDoSo(int noteLength)
    {
        // The checkpoint thread held off, so the game thread's save must empty the log itself. A long note changed
        // whole makes every save write a dozen pages, which the log counts and a count of commits would not. The
        // first try finds a reader (a checkpoint of the thread's own does the same): the save must keep trying, not
        // leave it to the next save.
        var log = StorePath + "-wal";
        using var release = new ManualResetEventSlim();
        using var reader = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString());
        using var read = reader.CreateCommand();
        var tries = new List<long>();
        int commits = 0;
        using (var store = KeyValueStore.Open(StorePath))
        {
            reader.Open();
            store.Checkpointer!.BeforeCheckpoint = () => release.Wait();
            store.BeforeEmptyingLogAtGuard = () =>
            {
                tries.Add(new FileInfo(log).Length);
                read.CommandText = tries.Count == 1 ? "BEGIN; SELECT count(*) FROM entries" : "COMMIT";
                if (tries.Count <= 2) read.ExecuteNonQuery();
            };
            try
            {
                for (; tries.Count == 0 && commits < 2 * WalCheckpointer.GuardBytes / 4096; commits++)
                {
                    store.SetInt("coin", commits);
                    if (noteLength > 0) store.SetString("note", new string((char)('a' + commits % 26), noteLength));
                    store.Save();
                }
                Assert.Equal(0, new FileInfo(log).Length);
                store.SetInt("coin", commits++);
                store.Save();
            }
            finally
            {
                release.Set();
            }
        }

        Assert.Equal(2, tries.Count);
        Assert.InRange(tries[0], WalCheckpointer.GuardBytes * 7 / 8, WalCheckpointer.GuardBytes);
        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal(commits - 1, reopened.GetInt("coin", -1));
    }

    [Fact]
    public void TheCheckpointThreadStartsTheLogOverOnceACheckpointCaughtUp()
    {
        using var store = KeyValueStore.Open(StorePath);
        for (int i = 0; i < WalCheckpointer.CheckpointCommits + 10; i++)
        {
            store.SetInt("coin", i);
            store.Save();
        }

        // Started over by the thread's own commit, before the next save: the log holds that one page.
        var deadline = DateTime.UtcNow + WalCheckpointer.IdleTime * 10;
        while (LogPages() != 1 && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.Equal(1, LogPages());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnceTheLogStartedOverTheNextCheckpointWaitsForItsCommits(bool afterCatchUp)
    {
        using var store = KeyValueStore.Open(StorePath);
        int i = 0;
        if (afterCatchUp)
        {
            // Back to back until the thread starts the log over past the mark: its catch-up (a checkpoint may still
            // catch up between the first saves, while they are slow).
            const long mark = WalCheckpointer.CatchUpBytes / (4096 + 24);
            long saved = 0, startedOverAt = -1;
            store.Checkpointer!.StartingLogOver = () => Volatile.Write(ref startedOverAt, Volatile.Read(ref saved));
            for (; Volatile.Read(ref startedOverAt) < mark && i < 2 * WalCheckpointer.GuardBytes / 4096; i++)
            {
                store.SetInt("coin", i);
                store.Save();
                Volatile.Write(ref saved, i + 1);
            }
            Assert.InRange(startedOverAt, mark, long.MaxValue);
        }
        else
        {
            for (; i < WalCheckpointer.CheckpointCommits + 10; i++)
            {
                store.SetInt("coin", i);
                store.Save();
            }
            var deadline = DateTime.UtcNow + WalCheckpointer.IdleTime * 10;
            while (LogPages() != 1 && DateTime.UtcNow < deadline) Thread.Sleep(20);
            Assert.Equal(1, LogPages());
        }

        // A few saves with gaps a checkpoint could catch up in, but far fewer than are due: none runs, so the log
        // keeps every one of them.
        int startedOverSince = 0;
        store.Checkpointer!.StartingLogOver = () => Interlocked.Increment(ref startedOverSince);
        const int saves = 20;
        for (int k = 0; k < saves; k++)
        {
            Thread.Sleep(10);
            store.SetInt("coin", i + k);
            store.Save();
        }
        Assert.Equal(0, startedOverSince);
        Assert.InRange(LogPages(), saves, long.MaxValue);
    }

    [Fact]
    public void ASaveWaitsForTheCheckpointThreadStartingTheLogOverButNotForAnotherProgram()
    {
        using var store = KeyValueStore.Open(StorePath);
        using var holding = new ManualResetEventSlim();
        // The thread's commit kept open long enough for a save to run into it.
        store.Checkpointer!.StartingLogOver = () =>
        {
            holding.Set();
            Thread.Sleep(200);
        };
        for (int i = 0; i < WalCheckpointer.CheckpointCommits; i++)
        {
            store.SetInt("coin", i);
            store.Save();
        }
        Assert.True(holding.Wait(WalCheckpointer.IdleTime * 10));
        store.SetInt("coin", 42);
        store.Save();
        store.Checkpointer.StartingLogOver = null;

        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString()))
        {
            other.Open();
            using var hold = other.CreateCommand();
            hold.CommandText = "BEGIN IMMEDIATE";
            hold.ExecuteNonQuery();
            store.SetInt("coin", 43);
            Assert.Equal(5, Assert.Throws<SqliteException>(store.Save).SqliteErrorCode);
        }

        store.Save();
        store.Dispose();
        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal(43, reopened.GetInt("coin", -1));
    }

    /// <summary>Pages in the log since it last started over: the last page's number in the log's index header.</summary>
    private long LogPages()
    {
        using var shm = new FileStream(StorePath + "-shm", FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        Span<byte> header = stackalloc byte[20];
        shm.ReadExactly(header);
        return BitConverter.ToUInt32(header[16..]);
    }

    [Fact]
    public void TheLogHasBlocksReservedPastItsEndAgainAfterItWasEmptied()
    {
        // Reserved with fallocate, which only Linux has; elsewhere the log grows as SQLite writes it.
        if (!OperatingSystem.IsLinux()) return;
        var log = StorePath + "-wal";
        using (var store = KeyValueStore.Open(StorePath))
        {
            SaveUntilReserved(store, log);
            // What a full disk does: the log is folded in and its file cut to nothing, which frees the reserve. (Tried
            // again while a checkpoint of the thread's own holds the log.)
            var deadline = DateTime.UtcNow + WalCheckpointer.IdleTime * 10;
            do
            {
                Thread.Sleep(20);
                store.Faults = StoreFaults.FailAt(1);
                store.SetInt("coin", -1);
                Assert.False(store.TrySave());
            }
            while (new FileInfo(log).Length > 0 && DateTime.UtcNow < deadline);
            Assert.Equal(0, new FileInfo(log).Length);
            store.Faults = null;
            SaveUntilReserved(store, log);

            // The reserve lies past the end: the file is what SQLite wrote, a 32-byte header and whole frames.
            Assert.Equal(0, (new FileInfo(log).Length - 32) % (4096 + 24));
        }

        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal(2 * WalCheckpointer.CheckpointCommits - 1, reopened.GetInt("coin", -1));
    }

    /// <summary>Saves a checkpoint's worth, then waits for the checkpoint thread to reserve blocks past the log's end.</summary>
    private static void SaveUntilReserved(KeyValueStore store, string log)
    {
        for (int i = 0; i < 2 * WalCheckpointer.CheckpointCommits; i++)
        {
            store.SetInt("coin", i);
            store.Save();
        }

        var deadline = DateTime.UtcNow + WalCheckpointer.IdleTime * 10;
        while (AllocatedBytes(log) < new FileInfo(log).Length + LogReserve.AheadBytes / 2 && DateTime.UtcNow < deadline) Thread.Sleep(50);
        Assert.InRange(AllocatedBytes(log), new FileInfo(log).Length + LogReserve.AheadBytes / 2, long.MaxValue);
    }

    /// <summary>Disk space the file holds, reserved blocks included (its length does not count those).</summary>
    private static long AllocatedBytes(string file)
    {
        using var stat = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("stat", ["-c", "%b %B", file]) { RedirectStandardOutput = true })!;
        var parts = stat.StandardOutput.ReadToEnd().Split(' ');
        stat.WaitForExit();
        return long.Parse(parts[0]) * long.Parse(parts[1]);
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
