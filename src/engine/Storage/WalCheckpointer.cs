using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace PixelSiege.Engine.Storage;

/// <summary>
/// Folds the write-ahead log back into the store file on a thread of its own, so no save on the game thread pays
/// for it (SQLite's automatic checkpoint runs inside the commit that crosses its size and takes milliseconds).
/// A second connection runs PASSIVE checkpoints, which never wait for the game's commits nor make them wait: once
/// <see cref="CheckpointCommits"/> commits have come since the last one that caught up, started right after a
/// commit so it has the gap to the next to itself, and once saves have paused for <see cref="IdleTime"/>. The log
/// starts over at the first commit after a checkpoint that caught up with no commit meanwhile, so in play, with a
/// frame between saves, its file stays at a few hundred pages.
/// Saves back to back leave a checkpoint no room to catch up, so the file grows while they last; past
/// <see cref="GuardBytes"/> the game thread's next save checkpoints and empties it itself: one slow save rather than
/// a log without bound. Checkpoints never touch what a commit has made durable.
/// </summary>
public sealed class WalCheckpointer : IDisposable
{
    public const int CheckpointCommits = 256;
    public const long GuardBytes = 128L << 20;
    public static readonly TimeSpan IdleTime = TimeSpan.FromSeconds(1);
    // Also the wait after a checkpoint that saves overtook: during a burst of saves another one would only compete
    // with them for the disk, and the first pause lets one catch up whole.
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(100);

    private readonly SqliteConnection connection;
    private readonly FileInfo log;
    private readonly LogReserve? reserve;
    private readonly Thread thread;
    private readonly ManualResetEventSlim stopping = new();
    // Set by a commit once a checkpoint is due.
    private readonly ManualResetEventSlim due = new();
    // Written by the game thread at each commit, read by the checkpoint thread.
    private long commits;
    private long lastCommit;
    // The commit count at the last checkpoint that caught up; a log found at open counts as commits to fold in.
    private long caughtUp = -1;
    // Set by the checkpoint thread, cleared by the game thread once it has emptied the log.
    private volatile bool overGuard;
    // Set by the game thread when it has emptied the log, cleared by the checkpoint thread.
    private volatile bool emptied;

    private WalCheckpointer(SqliteConnection connection, string storePath)
    {
        this.connection = connection;
        log = new FileInfo(storePath + "-wal");
        reserve = LogReserve.Open(log.FullName);
        thread = new Thread(Run) { IsBackground = true, Name = "save checkpoints", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>Starts checkpointing the store at <paramref name="storePath"/> (already open in WAL mode).</summary>
    internal static WalCheckpointer Start(string storePath)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = storePath,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString());
        connection.Open();
        // A connection finds the log only once it has read: until then a checkpoint is a no-op.
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT count(*) FROM sqlite_schema";
            read.ExecuteScalar();
        }
        return new WalCheckpointer(connection, storePath);
    }

    /// <summary>
    /// Called on the game thread after each commit; true when the log file has passed its guard and the caller
    /// should checkpoint and empty it now (and say <see cref="Emptied"/> when that worked).
    /// </summary>
    internal bool Committed()
    {
        Volatile.Write(ref lastCommit, Stopwatch.GetTimestamp());
        if (Interlocked.Increment(ref commits) - Volatile.Read(ref caughtUp) >= CheckpointCommits) due.Set();
        return overGuard;
    }

    /// <summary>The caller checkpointed the log whole and emptied its file.</summary>
    internal void Emptied()
    {
        overGuard = false;
        emptied = true;
    }

    /// <summary>Stops the thread and closes its connection; the store then runs the full checkpoint at close.</summary>
    public void Dispose()
    {
        stopping.Set();
        due.Set();
        thread.Join();
        reserve?.Dispose();
        connection.Dispose();
        stopping.Dispose();
        due.Dispose();
    }

    private void Run()
    {
        while (!stopping.IsSet)
        {
            // Woken by the next commit once one is due (not by one before it), or by the poll.
            due.Reset();
            due.Wait(Poll);
            if (stopping.IsSet) break;
            long seen = Volatile.Read(ref commits);
            if (seen == caughtUp) continue;
            bool idle = Stopwatch.GetElapsedTime(Volatile.Read(ref lastCommit)) >= IdleTime;
            if (seen - caughtUp < CheckpointCommits && !idle) continue;
            if (emptied)
            {
                emptied = false;
                reserve?.Emptied();
            }
            log.Refresh();
            reserve?.Ahead(log.Exists ? log.Length : 0);
            // Caught up only if no commit came meanwhile: one that did wrote past what was folded in.
            if (Checkpoint() && Volatile.Read(ref commits) == seen) Volatile.Write(ref caughtUp, seen);
            else stopping.Wait(Poll);
            log.Refresh();
            if (log.Exists && log.Length > GuardBytes) overGuard = true;
        }
    }

    /// <summary>A PASSIVE checkpoint; true when it caught up with the whole log as it found it.</summary>
    private bool Checkpoint()
    {
        int rc = SQLitePCL.raw.sqlite3_wal_checkpoint_v2(connection.Handle, "main", SQLitePCL.raw.SQLITE_CHECKPOINT_PASSIVE, out int frames, out int done);
        return rc == SQLitePCL.raw.SQLITE_OK && frames == done;
    }
}
