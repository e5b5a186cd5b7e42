/*
 * Tests that a KeyValueStore keeps its values when a write fails, when a batch is cut off partway,
 * and when another connection, a read-only file or a linked path gets in the way. Where a write
 * has to fail, the test assigns the store's Faults first, so the failure lands on a chosen write.
 * Results are read back through ReadFile, which opens its own SQLite connection, or by opening the
 * store again. A store refuses a second open of its file, so an earlier store must be disposed
 * before a reopen; the plain connections are not held back by that lock.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using PixelSiege.Engine.Storage;
using Xunit.Abstractions;

namespace PixelSiege.Engine.Tests.Storage;

/// <summary>Failed writes, kills and other programs holding the save: nothing whose store call returned is lost.</summary>
public sealed class KeyValueStoreFaultTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees the save of another.
    /// </summary>
    private readonly TempFolder folder = new();

    private string StorePath => folder.File("default.save.db");

    public void Dispose() => folder.Dispose();

    // A save of one changed key makes three writes: begin, the entry, commit.
    public static TheoryData<int, int> FailedWrites() => new()
    {
        { 1, StoreFaults.DiskFull },
        { 2, StoreFaults.DiskFull },
        { 3, StoreFaults.DiskFull },
        { 2, StoreFaults.IoError },
    };

    /// <summary>
    /// The failure spans several attempts, yet only the first is reported; the next message comes
    /// when a save gets through. A caller can therefore retry often without flooding the player
    /// with messages.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailedWrites))]
    public void AFailedWriteKeepsTheValueSaysSoOnceAndTheNextSaveWritesEverything(int write, int errorCode)
    {
        var problems = new List<string>();
        using var store = KeyValueStore.Open(StorePath);
        store.Problem += problems.Add;
        // The repeat has to outlast the two failing saves below and still be finite, or the retry
        // loop further down would not end.
        store.Faults = StoreFaults.FailAt(write, errorCode, repeat: 3);

        store.SetInt("coin", 5);
        Assert.False(store.TrySave());
        store.SetInt("enemy", 2);
        Assert.False(store.TrySave());
        // The failed save must not drop the pending value: reads still give 5 and the store still
        // counts it as unsaved.
        Assert.Equal(5, store.GetInt("coin", 0));
        Assert.True(store.HasUnsavedChanges);
        var failure = Assert.Single(problems);
        Assert.Contains(StorePath, failure, StringComparison.Ordinal);
        Assert.Contains(errorCode == StoreFaults.DiskFull ? "disk is full" : "disk I/O error", failure, StringComparison.Ordinal);

        while (!store.TrySave())
        {
        }

        Assert.Equal(2, problems.Count);
        Assert.Contains("written again", problems[1], StringComparison.Ordinal);
        // Seen from a second connection while the store is still open: really in the file, not only in memory.
        Assert.Equal([("coin", 5L), ("enemy", 2L)], ReadFile());
    }

    /// <summary>
    /// Dispose makes a last attempt to write. If that fails too, it raises Problem instead of
    /// throwing, and HasUnsavedChanges stays true so that the caller can still learn of the loss.
    /// </summary>
    [Fact]
    public void AWriteThatStillFailsAtExitIsReportedNotThrownAndNotHidden()
    {
        var problems = new List<string>();
        var store = KeyValueStore.Open(StorePath);
        store.Problem += problems.Add;
        // An endless repeat makes the attempt inside Dispose fail as well; a single failure would
        // be absorbed by its retry.
        store.Faults = StoreFaults.FailAt(1, repeat: int.MaxValue);
        store.SetInt("coin", 5);
        store.TrySave();

        store.Dispose();

        Assert.True(store.HasUnsavedChanges);
        // One message comes from TrySave and one from Dispose: the exit message is not swallowed
        // by the rule that repeated failures stay quiet.
        Assert.Equal(2, problems.Count);
        Assert.Contains("at exit", problems[1], StringComparison.Ordinal);
        Assert.Contains("disk is full", problems[1], StringComparison.Ordinal);
    }

    [Fact]
    public void AFullDiskInPlayEmptiesTheSavesOwnLogSoTheNextSaveHasRoom()
    {
        // On a small disk the log of a long session is what fills it (seen on a 512 KB tmpfs).
        using var store = KeyValueStore.Open(StorePath);
        // Fifty separate commits make the write-ahead log grow, so there is something to empty
        // when the disk fills.
        for (int i = 1; i <= 50; i++)
        {
            store.SetInt("coin", i);
            store.Save();
        }

        var log = new FileInfo(StorePath + "-wal");
        Assert.True(log.Length > 0);
        store.Faults = StoreFaults.FailAt(1);
        store.SetInt("coin", 51);

        Assert.False(store.TrySave());
        // FileInfo caches the length it read earlier, so without Refresh the old size would be
        // compared.
        log.Refresh();
        Assert.Equal(0, log.Length);
        // The log is empty but 50 is still readable, so the committed values reached the main file
        // first. The failed 51 is not in the file yet.
        Assert.Equal([("coin", 50L)], ReadFile());
        Assert.True(store.TrySave());
        Assert.Equal([("coin", 51L)], ReadFile());
    }

    [Fact]
    public void AFullDiskAtExitEmptiesTheLogAndWritesOnceMore()
    {
        var problems = new List<string>();
        var store = KeyValueStore.Open(StorePath);
        store.Problem += problems.Add;
        store.SetInt("coin", 5);
        // Only one write fails, so the second attempt within Dispose succeeds and no problem is
        // reported.
        store.Faults = StoreFaults.FailAt(1);

        store.Dispose();

        Assert.Empty(problems);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal([("coin", 5L)], ReadFile());
    }

    /// <summary>
    /// Cuts the store off at write 1, 2 and so on, and checks that the file holds either the old
    /// pair (10, 2) or the new pair (1, 3). A mix such as enemy 10 with enemyHp 3 fails the test.
    /// </summary>
    [Fact]
    public void AKillAtAnyWriteOfABatchLeavesAllOrNothingOfIt()
    {
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetInt("enemy", 10);
            store.SetInt("enemyHp", 2);
            store.Save();
        }

        int writes = CountWrites(BatchOfTwo);
        // Begin, two entries and commit make four. Were the saves inside the batch committed one
        // by one, there would be six.
        Assert.Equal(4, writes);
        // The extra pass puts the kill beyond the batch's last write, which covers a batch that
        // completes.
        for (int kill = 1; kill <= writes + 1; kill++)
        {
            var store = KeyValueStore.Open(StorePath);
            store.Faults = StoreFaults.KillAt(kill);
            BatchOfTwo(store);
            store.Dispose();

            var seen = ReadFile();
            Assert.True(
                seen.SequenceEqual([("enemy", 10L), ("enemyHp", 2L)]) || seen.SequenceEqual([("enemy", 1L), ("enemyHp", 3L)]),
                $"kill at write {kill} left {string.Join(", ", seen)}");
            // Rows are sorted by key, so seen[0] is enemy, and 1 means the new pair was written.
            // The old pair is put back so that the next pass starts from the same state.
            if (seen[0].Item2 == 1) RunSql("UPDATE entries SET value = 10 WHERE key = 'enemy'; UPDATE entries SET value = 2 WHERE key = 'enemyHp';");
        }
    }

    [Fact]
    public void AnotherProgramHoldingTheSaveNeverMakesASaveWaitAndItIsWrittenOnceReleased()
    {
        var problems = new List<string>();
        using var store = KeyValueStore.Open(StorePath);
        store.Problem += problems.Add;
        using var other = OpenOther();
        // BEGIN IMMEDIATE takes SQLite's write lock at once, without waiting for a first write.
        Execute(other, "BEGIN IMMEDIATE");

        store.SetInt("coin", 7);
        var clock = Stopwatch.StartNew();
        Assert.False(store.TrySave());
        clock.Stop();
        output.WriteLine($"busy save returned after {clock.ElapsedMilliseconds} ms");
        // Not a speed figure: the provider's own retry would hold the frame for 30 s, SQLite's busy wait for 5.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"a busy save waited {clock.Elapsed}");
        Assert.Contains("Close the other program", Assert.Single(problems), StringComparison.Ordinal);

        Execute(other, "ROLLBACK");
        Assert.True(store.TrySave());
        Assert.Equal([("coin", 7L)], ReadFile());
    }

    [Fact]
    public void AnotherProgramHoldingTheSaveAtOpenIsOneClearLine()
    {
        // Creates the save and closes it, so the later open meets an existing file whose only
        // obstacle is the other connection.
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetInt("coin", 1);
        }

        using var other = OpenOther();
        Execute(other, "BEGIN IMMEDIATE");
        var ex = Assert.Throws<StoreLockedException>(() => KeyValueStore.Open(StorePath));
        Assert.Contains(StorePath, ex.Message, StringComparison.Ordinal);
        Assert.Contains("held by another program", ex.Message, StringComparison.Ordinal);
        Execute(other, "ROLLBACK");

        // The refused open must leave nothing locked behind, or this one would be refused too.
        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal(1, reopened.GetInt("coin", 0));
    }

    [Fact]
    public void AReadOnlySaveIsRefusedAtOpenAndKeepsItsValues()
    {
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetInt("coin", 9);
        }

        // The bytes are compared later to show that a refused open changes nothing in the file.
        var before = File.ReadAllBytes(StorePath);
        using (var readOnly = ReadOnlyFile.Make(StorePath))
        {
            // A null result means the file could not be made read-only here. The test then returns
            // early and counts as passed, leaving only the output line as a trace.
            if (readOnly is null)
            {
                output.WriteLine("skipped: running as root where chattr cannot make the file immutable");
                return;
            }

            var ex = Assert.Throws<SaveFileException>(() => KeyValueStore.Open(StorePath));
            Assert.Equal($"The save file '{StorePath}' is read-only. Make the file and its folder writable by you, or choose another data folder with --data-dir.", ex.Message);
        }

        Assert.Equal(before, File.ReadAllBytes(StorePath));
        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal(9, reopened.GetInt("coin", 0));
    }

    [Fact]
    public void TwoDataFoldersLinkingOneSaveShareItsLock()
    {
        var other = folder.File("other");
        Directory.CreateDirectory(other);
        using var first = KeyValueStore.Open(StorePath);
        var link = Path.Combine(other, "default.save.db");
        File.CreateSymbolicLink(link, StorePath);

        var ex = Assert.Throws<StoreLockedException>(() => KeyValueStore.Open(link));
        // The path reported is that of the real file, not of the link, so the lock follows the
        // link to its target.
        Assert.Equal(StorePath, ex.FilePath);
    }

    /// <summary>
    /// Changes both values in one batch, with saves in between that must not commit on their own.
    /// Their results are ignored because they may fail under a kill.
    /// </summary>
    private static void BatchOfTwo(KeyValueStore store)
    {
        using (store.Batch())
        {
            store.SetInt("enemyHp", 3);
            store.TrySave();
            store.SetInt("enemy", 1);
            store.TrySave();
        }
    }

    /// <summary>
    /// Counts the writes of a change on a separate file, leaving StorePath alone. Counting starts
    /// after the first values are saved, and the count is read before the store is disposed, so
    /// neither setup nor closing is included.
    /// </summary>
    private int CountWrites(Action<KeyValueStore> change)
    {
        var copy = folder.File("count.save.db");
        using var store = KeyValueStore.Open(copy);
        store.SetInt("enemy", 10);
        store.SetInt("enemyHp", 2);
        store.Save();
        store.Faults = StoreFaults.CountOnly();
        change(store);
        return store.Faults.Writes;
    }

    private SqliteConnection OpenOther()
    {
        // With pooling on, a disposed connection could keep the file open and disturb the next
        // open of the store.
        var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        connection.Open();
        return connection;
    }

    private List<(string, long)> ReadFile()
    {
        using var connection = OpenOther();
        using var command = connection.CreateCommand();
        // The fixed order lets callers compare the rows as a sequence.
        command.CommandText = "SELECT key, value FROM entries ORDER BY key";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, long)>();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetInt64(1)));
        return rows;
    }

    private void RunSql(string sql)
    {
        using var connection = OpenOther();
        Execute(connection, sql);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
