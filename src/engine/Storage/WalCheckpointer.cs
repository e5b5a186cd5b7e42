using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace PixelSiege.Engine.Storage;

/// <summary>
/// Folds the write-ahead log back into the store file on a thread of its own, so no save on the game thread pays
/// for it (SQLite's automatic checkpoint runs inside the commit that crosses its size and takes milliseconds).
/// A second connection runs PASSIVE checkpoints, which never wait for the game's commits nor make them wait: once
/// <see cref="CheckpointCommits"/> commits have come since the last one that caught up, started right after a
/// commit so it has the gap to the next to itself, and once saves have paused for <see cref="IdleTime"/>. The log
/// starts over at the first commit after a checkpoint that caught up with no commit meanwhile, so in play, with a
/// frame between saves, its file stays at a few hundred pages. That commit syncs the log's new header to disk before
/// it writes (0.5-2.7 ms measured), so this thread makes it itself, right after such a checkpoint: the store's mark
/// written again, as the store's open does. A save that finds the file busy with it waits for it; one that finds
/// another program holding the file fails at once, as before.
/// Saves back to back leave a PASSIVE checkpoint no gap to catch up in, so the file grows while they last; past
/// <see cref="CatchUpBytes"/> of frames in it this thread closes in with PASSIVE checkpoints while each leaves fewer
/// commits behind it, then takes the file for one RESTART checkpoint, which waits for a save under way and makes the
/// saves that come meanwhile wait for it (it has only the last few dozen frames to fold in), and starts the log
/// over. It keeps the file's length: cutting 64 MiB of file takes ~20 ms, and the log is written over from its
/// start, so it is the frames in use that count, not the file. Should that fail, before <see cref="GuardBytes"/> the
/// game thread's next save checkpoints and empties it itself: one slow save rather than a log without bound. SQLite
/// tells the game thread after each of its commits how many frames the log holds (a commit writes every page it
/// changed), so the guard holds also while a busy machine keeps this thread from running.
/// Checkpoints never touch what a commit has made durable.
/// </summary>
public sealed class WalCheckpointer : IDisposable
{
    public const int CheckpointCommits = 256;
    public const long GuardBytes = 128L << 20;
    public const long CatchUpBytes = GuardBytes / 2;
    // How long the catch-up waits for a save under way to end; a save holds the file for tens of microseconds.
    private static readonly TimeSpan CatchUpWait = TimeSpan.FromMilliseconds(100);
    // PASSIVE checkpoints at most before the catch-up's RESTART; each one after the first has a few milliseconds of
    // commits to fold in, and the gap stops shrinking after two or three.
    private const int CloseInPasses = 8;
    public static readonly TimeSpan IdleTime = TimeSpan.FromSeconds(1);
    // Also the wait after a checkpoint that saves overtook: during a burst of saves another one would only compete
    // with them for the disk, and the first pause lets one catch up whole.
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(100);

    private readonly SqliteConnection connection;
    private readonly FileInfo log;
    // A frame of the log: a page and its header.
    private readonly long frameBytes;
    // The log file's own header, before its first frame.
    private const long LogHeader = 32;
    private readonly LogReserve? reserve;
    private readonly Thread thread;
    private readonly ManualResetEventSlim stopping = new();
    // Set by a commit once a checkpoint is due.
    private readonly ManualResetEventSlim due = new();
    // Written by the game thread at each commit, read by the checkpoint thread.
    private long commits;
    private long lastCommit;
    // The commit count at the last checkpoint that caught up, or at the game thread's emptying of the log (both
    // threads write it; a stale value only brings a checkpoint early); a log found at open counts as commits to fold
    // in.
    private long caughtUp = -1;
    // The frames in the log after the store's last commit (−1 before the first), and the most one commit has added,
    // as SQLite reported them.
    private int framesInLog = -1, largestCommit = 1;
    private readonly nint store;
    private GCHandle self;
    // Set by the checkpoint thread, cleared by the game thread once it has emptied the log.
    private volatile bool overGuard;
    // Set by the game thread when it has emptied the log, cleared by the checkpoint thread.
    private volatile bool emptied;
    // Odd while this thread starts the log over; a save that found the file busy reads it before and after.
    private int logStarts;
    private readonly StoreStatement begin;
    private readonly StoreStatement mark;
    private readonly StoreStatement commit;
    private readonly StoreStatement rollback;

    private WalCheckpointer(SqliteConnection connection, SqliteConnection store, string storePath, int applicationId, long pageSize)
    {
        this.connection = connection;
        this.store = store.Handle!.DangerousGetHandle();
        self = GCHandle.Alloc(this, GCHandleType.Weak);
        sqlite3_wal_hook(this.store, Hook, GCHandle.ToIntPtr(self));
        frameBytes = pageSize + 24;
        begin = new StoreStatement(connection, "BEGIN IMMEDIATE");
        mark = new StoreStatement(connection, $"PRAGMA application_id = {applicationId}");
        commit = new StoreStatement(connection, "COMMIT");
        rollback = new StoreStatement(connection, "ROLLBACK");
        log = new FileInfo(storePath + "-wal");
        reserve = LogReserve.Open(log.FullName);
        thread = new Thread(Run) { IsBackground = true, Name = "save checkpoints", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>
    /// Starts checkpointing the store at <paramref name="storePath"/>, open in WAL mode on <paramref name="store"/>
    /// (whose commits it is told of; it must outlive this).
    /// </summary>
    internal static WalCheckpointer Start(SqliteConnection store, string storePath, int applicationId)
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
            read.CommandText = "PRAGMA page_size";
            return new WalCheckpointer(connection, store, storePath, applicationId, (long)read.ExecuteScalar()!);
        }
    }

    /// <summary>
    /// Called on the game thread after each commit; true when the log file has passed its guard and the caller
    /// should checkpoint and empty it now (and say <see cref="Emptied"/> when that worked).
    /// </summary>
    internal bool Committed()
    {
        Volatile.Write(ref lastCommit, Stopwatch.GetTimestamp());
        long inLog = Interlocked.Increment(ref commits) - Volatile.Read(ref caughtUp);
        if (inLog >= CheckpointCommits) due.Set();
        // Emptied before a next commit as large as the largest yet could take the file past the guard.
        return overGuard || LogHeader + (long)(framesInLog + largestCommit) * frameBytes > GuardBytes;
    }

    // SQLite's call after each commit of the store's connection, on the thread that committed, with the log's frames.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int WalHook(nint self, nint db, nint name, int frames);

    // Kept in a static field: SQLite holds only the pointer to it.
    private static readonly WalHook Hook = OnCommit;

    private static int OnCommit(nint self, nint db, nint name, int frames)
    {
        if (GCHandle.FromIntPtr(self).Target is WalCheckpointer c)
        {
            // The first report also counts what the log held at open.
            if (c.framesInLog >= 0) c.largestCommit = Math.Max(c.largestCommit, frames - c.framesInLog);
            c.framesInLog = frames;
        }
        return 0;
    }

    [DllImport("e_sqlite3", CallingConvention = CallingConvention.Cdecl)]
    private static extern nint sqlite3_wal_hook(nint db, WalHook? hook, nint arg);

    /// <summary>For tests: runs on this thread before each checkpoint it makes.</summary>
    internal Action? BeforeCheckpoint { get; set; }

    /// <summary>For tests: runs on this thread inside its commit that starts the log over, before the commit ends.</summary>
    internal Action? StartingLogOver { get; set; }

    /// <summary>Read by a save before it begins: what <see cref="WaitForLogStart"/> compares with.</summary>
    internal int LogStarts => Volatile.Read(ref logStarts);

    /// <summary>
    /// Called by a save that found the file busy, with <see cref="LogStarts"/> read before it tried: true (once this
    /// thread is done, or after a second) when this thread was starting the log over meanwhile, so the save should
    /// try again; false when the file is held by someone else.
    /// </summary>
    internal bool WaitForLogStart(int before)
    {
        if (before == LogStarts && (before & 1) == 0) return false;
        long start = Stopwatch.GetTimestamp();
        var spin = new SpinWait();
        // Never a 1 ms sleep: the wait is a fraction of a millisecond to a few, and each sleep would round it up.
        while ((LogStarts & 1) == 1 && Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(1)) spin.SpinOnce(sleep1Threshold: -1);
        return true;
    }

    /// <summary>The caller checkpointed the log whole and emptied its file.</summary>
    internal void Emptied()
    {
        Volatile.Write(ref caughtUp, Volatile.Read(ref commits));
        overGuard = false;
        emptied = true;
    }

    /// <summary>Stops the thread and closes its connection; the store then runs the full checkpoint at close.</summary>
    public void Dispose()
    {
        stopping.Set();
        due.Set();
        thread.Join();
        sqlite3_wal_hook(store, null, 0);
        self.Free();
        reserve?.Dispose();
        // Before the connection: a statement left open would keep the file open past the close.
        foreach (var statement in (StoreStatement[])[begin, mark, commit, rollback]) statement.Dispose();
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
            // At once: the game thread's emptying also counts as caught up, so no checkpoint may follow for a while.
            if (emptied)
            {
                emptied = false;
                reserve?.Emptied();
            }
            long seen = Volatile.Read(ref commits);
            if (seen == caughtUp) continue;
            bool idle = Stopwatch.GetElapsedTime(Volatile.Read(ref lastCommit)) >= IdleTime;
            if (seen - caughtUp < CheckpointCommits && !idle) continue;
            BeforeCheckpoint?.Invoke();
            log.Refresh();
            reserve?.Ahead(log.Exists ? log.Length : 0);
            // Caught up only if no commit came meanwhile: one that did wrote past what was folded in.
            if (Checkpoint(out int frames) && Volatile.Read(ref commits) == seen)
            {
                Volatile.Write(ref caughtUp, seen);
                StartLogOver();
            }
            else if (frames * frameBytes > CatchUpBytes) CatchUp();
            else stopping.Wait(Poll);
            log.Refresh();
            if (log.Exists && log.Length > GuardBytes) overGuard = true;
        }
    }

    /// <summary>
    /// The commit that starts the log over after a checkpoint that caught up, or, for the catch-up, a RESTART
    /// checkpoint and then that commit; a save that finds the file busy meanwhile waits for both
    /// (<see cref="WaitForLogStart"/>).
    /// </summary>
    private void StartLogOver(bool restartFirst = false)
    {
        Interlocked.Increment(ref logStarts);
        try
        {
            if (!restartFirst || Restart()) WriteMark();
        }
        finally
        {
            Interlocked.Increment(ref logStarts);
        }
    }

    /// <summary>PASSIVE checkpoints closing in on the saves, then the RESTART that starts the log over.</summary>
    private void CatchUp()
    {
        // Commits are made meanwhile, never waiting: the RESTART is left with what the last pass was overtaken by.
        long behind = long.MaxValue;
        for (int pass = 0; pass < CloseInPasses; pass++)
        {
            long before = Volatile.Read(ref commits);
            // One a save's snapshot held short still folded in most of the log.
            Checkpoint(out _);
            long overtaken = Volatile.Read(ref commits) - before;
            if (overtaken >= behind) break;
            behind = overtaken;
        }
        StartLogOver(restartFirst: true);
    }

    /// <summary>
    /// A RESTART checkpoint, which holds the file while it folds in the rest of the log; true when it folded in the
    /// whole log, which then counts as caught up.
    /// </summary>
    private bool Restart()
    {
        // Tried again at once rather than through SQLite's busy wait, which sleeps a millisecond and then two while
        // the saves it waits for last microseconds; a try that finds the file busy folds in what it can, as a
        // PASSIVE one, and makes no save wait.
        long start = Stopwatch.GetTimestamp();
        var spin = new SpinWait();
        int rc, frames, done;
        while (true)
        {
            rc = SQLitePCL.raw.sqlite3_wal_checkpoint_v2(connection.Handle, "main", SQLitePCL.raw.SQLITE_CHECKPOINT_RESTART, out frames, out done);
            if (rc != SQLitePCL.raw.SQLITE_BUSY || Stopwatch.GetElapsedTime(start) >= CatchUpWait) break;
            spin.SpinOnce(sleep1Threshold: -1);
        }
        if (rc != SQLitePCL.raw.SQLITE_OK || frames != done) return false;
        // Counted once it has let go of the file: a count taken before its last try would leave out the saves made
        // while this thread waited for a core, and the next checkpoint would come that much early.
        Volatile.Write(ref caughtUp, Volatile.Read(ref commits));
        return true;
    }

    // A commit of the store's mark, as the store's open writes it. Skipped when a save holds the file (that one starts
    // the log over); a failure loses nothing, the next save starts it over.
    private void WriteMark()
    {
        try
        {
            if (!begin.RunUnlessBusy()) return;
            try
            {
                mark.Run();
                StartingLogOver?.Invoke();
                commit.Run();
            }
            catch (SqliteException)
            {
                if (SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0) rollback.RunUnlessBusy();
            }
        }
        catch (SqliteException)
        {
        }
    }

    /// <summary>
    /// A PASSIVE checkpoint; true when it caught up with the whole log as it found it, of <paramref name="frames"/>.
    /// </summary>
    private bool Checkpoint(out int frames)
    {
        int rc = SQLitePCL.raw.sqlite3_wal_checkpoint_v2(connection.Handle, "main", SQLitePCL.raw.SQLITE_CHECKPOINT_PASSIVE, out frames, out int done);
        return rc == SQLitePCL.raw.SQLITE_OK && frames == done;
    }
}
