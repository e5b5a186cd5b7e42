using System.Diagnostics.CodeAnalysis;
using Microsoft.Data.Sqlite;

namespace PixelSiege.Engine.Storage;

/// <summary>
/// The persisted save: typed entries (int, float, text) under text keys, one SQLite file per profile.
/// <para>
/// <c>Set*</c> and <c>Delete*</c> change what <c>Get*</c> returns at once; <see cref="Save"/> commits everything
/// pending as one transaction. Every entry keeps the kind it was written with, and a <c>Get*</c> of another kind
/// returns the caller's default (an int entry read with <see cref="GetFloat"/> gives the default, not a conversion).
/// </para>
/// <para>Not thread-safe: use one store from the game thread.</para>
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    // PRAGMA application_id of our files, so a foreign SQLite database is never taken for a save.
    private const int ApplicationId = 0x50536776;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteBusy = 5;
    private const int SqliteReadOnly = 8;
    private const int SqliteFull = 13;
    // At open and at exit another program holding the save gets a few seconds; in play a save never waits.
    private const int OpenBusyTimeoutMilliseconds = 3000;

    private readonly SqliteConnection connection;
    private readonly FileStream? profileLock;
    private readonly Dictionary<string, Entry> entries;
    private readonly HashSet<string> pendingKeys = new(StringComparer.Ordinal);
    private readonly StoreStatement begin;
    private readonly StoreStatement commit;
    private readonly StoreStatement rollback;
    // key, kind, value
    private readonly StoreStatement upsert;
    // key
    private readonly StoreStatement delete;
    private readonly StoreStatement deleteAll;
    private readonly WalCheckpointer? checkpointer;
    private bool deleteAllPending;
    private bool disposed;
    private int batchDepth;
    private bool batchSaveWanted;
    private string? writeFailure;

    private KeyValueStore(
        SqliteConnection connection,
        Dictionary<string, Entry> entries,
        FileStream? profileLock,
        string? filePath,
        string? recoveredFrom,
        string? recoveryMessage)
    {
        this.connection = connection;
        this.entries = entries;
        this.profileLock = profileLock;
        FilePath = filePath;
        RecoveredFrom = recoveredFrom;
        RecoveryMessage = recoveryMessage;

        begin = Prepare(BeginSql);
        commit = Prepare("COMMIT");
        rollback = Prepare("ROLLBACK");
        upsert = Prepare(
            "INSERT INTO entries (key, kind, value) VALUES (?1, ?2, ?3) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        delete = Prepare("DELETE FROM entries WHERE key = ?1");
        deleteAll = Prepare("DELETE FROM entries");
        if (filePath is not null) checkpointer = WalCheckpointer.Start(connection, filePath, ApplicationId);
    }

    /// <summary>The store file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Where an unreadable store file found at open was moved; null when none was.</summary>
    public string? RecoveredFrom { get; }

    /// <summary>Null unless an unreadable store file was moved aside at open; then says why and names both paths.</summary>
    public string? RecoveryMessage { get; }

    /// <summary>
    /// Raised with one line for the player when saving starts to fail (once, until a save succeeds again), when it
    /// succeeds again, and when changes could not be written at <see cref="Dispose"/>.
    /// </summary>
    public event Action<string>? Problem;

    /// <summary>True when changes are still not in the file (a save failed, or <see cref="Dispose"/> could not write them).</summary>
    public bool HasUnsavedChanges => pendingKeys.Count > 0 || deleteAllPending;

    /// <summary>The thread that folds the log back into the file; null for a store in memory.</summary>
    internal WalCheckpointer? Checkpointer => checkpointer;

    /// <summary>For tests: runs before each try of a save to empty the log at its guard.</summary>
    internal Action? BeforeEmptyingLogAtGuard { get; set; }

    /// <summary>Fault injection for tests (see <see cref="StoreFaults"/>); null in play.</summary>
    public StoreFaults? Faults { get; set; }

    private bool Killed => Faults?.Killed == true;

    /// <summary>
    /// Opens the store at <paramref name="filePath"/>, creating it (and its folder) if needed, and holds the
    /// profile lock until <see cref="Dispose"/>. A file that is not a readable save is moved to
    /// "&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;" (UTC; an earlier one is never overwritten) and a fresh
    /// store is started; <see cref="RecoveryMessage"/> then reports it.
    /// </summary>
    /// <exception cref="StoreLockedException">Another copy of the game, or another program, has the file open.</exception>
    /// <exception cref="SaveFileException">The file cannot be used (a folder, read-only, not openable); the message says what to do.</exception>
    public static KeyValueStore Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        var path = SavePath.Resolve(filePath);
        var profileLock = ProfileLock.Acquire(path);
        try
        {
            return OpenLocked(path, profileLock);
        }
        catch
        {
            profileLock.Dispose();
            throw;
        }
    }

    private static KeyValueStore OpenLocked(string path, FileStream profileLock)
    {
        try
        {
            var companions = CorruptStoreFile.ReadCompanions(path);
            if (TryOpenFile(path, out var connection, out var entries, out var problem))
            {
                return new KeyValueStore(connection, entries, profileLock, path, null, null);
            }

            var movedTo = CorruptStoreFile.MoveAside(path, DateTime.UtcNow, companions);
            var message = $"The save file '{path}' could not be read ({problem}). " +
                $"It was moved to '{movedTo}' and a new save was started.";
            if (!TryOpenFile(path, out connection, out entries, out problem))
            {
                throw new InvalidDataException($"A new save file could not be started at '{path}': {problem}");
            }

            return new KeyValueStore(connection, entries, profileLock, path, movedTo, message);
        }
        catch (SqliteException e)
        {
            throw new SaveFileException(
                path, $"could not be opened ({e.Message.TrimEnd('.')})",
                "Check that it and its folder can be read and written, or choose another data folder with --data-dir.", e);
        }
    }

    /// <summary>A store that lives in memory only (for tests); <see cref="Save"/> commits to that memory.</summary>
    public static KeyValueStore InMemory()
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        CreateSchema(connection);
        return new KeyValueStore(connection, new Dictionary<string, Entry>(StringComparer.Ordinal), null, null, null, null);
    }

    /// <summary>Whether an entry of any kind exists under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => entries.ContainsKey(key);

    /// <summary>The kind of the entry under <paramref name="key"/>, or null when there is none.</summary>
    public StoreEntryKind? KindOf(string key) => entries.TryGetValue(key, out var entry) ? entry.Kind : null;

    /// <summary>The int under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is no int entry.</summary>
    public int GetInt(string key, int defaultValue) =>
        entries.TryGetValue(key, out var entry) && entry.Kind == StoreEntryKind.Int ? entry.Int : defaultValue;

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is no float entry.</summary>
    public float GetFloat(string key, float defaultValue) =>
        entries.TryGetValue(key, out var entry) && entry.Kind == StoreEntryKind.Float ? entry.Float : defaultValue;

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is no text entry.</summary>
    public string GetString(string key, string defaultValue) =>
        entries.TryGetValue(key, out var entry) && entry.Kind == StoreEntryKind.Text ? entry.Text! : defaultValue;

    /// <summary>Stores an int under <paramref name="key"/> (replacing an entry of any kind); durable after <see cref="Save"/>.</summary>
    public void SetInt(string key, int value) => Put(key, new Entry(StoreEntryKind.Int, value, 0f, null));

    /// <summary>Stores a float under <paramref name="key"/>; durable after <see cref="Save"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="value"/> is NaN or infinite; nothing is stored.</exception>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(
                nameof(value), value, $"The float for key '{key}' must be a finite number; nothing was stored.");
        }

        Put(key, new Entry(StoreEntryKind.Float, 0, value, null));
    }

    /// <summary>Stores a text under <paramref name="key"/>; durable after <see cref="Save"/>.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(StoreEntryKind.Text, 0, 0f, value));
    }

    /// <summary>Removes the entry under <paramref name="key"/>, if any; durable after <see cref="Save"/>.</summary>
    public void DeleteKey(string key)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (entries.Remove(key))
        {
            pendingKeys.Add(key);
        }
    }

    /// <summary>Removes every entry; durable after <see cref="Save"/>.</summary>
    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        entries.Clear();
        pendingKeys.Clear();
        deleteAllPending = true;
    }

    /// <summary>
    /// Starts the save over: commits what is pending, keeps a copy of the file as
    /// "&lt;name&gt;.reset-&lt;yyyyMMdd-HHmmss&gt;" (UTC; an earlier copy is never overwritten), then removes every entry and
    /// commits. Returns the copy's path, or null for a store in memory. When no copy can be made (a full disk) it
    /// throws an <see cref="IOException"/> naming the copy, and the save stays as it was, with no part-written copy.
    /// </summary>
    public string? ClearKeepingCopy(DateTime utcNow)
    {
        Save();
        string? copy = null;
        if (FilePath is not null)
        {
            copy = CorruptStoreFile.FreeName(FilePath, "reset", utcNow);
            using var command = connection.CreateCommand();
            command.CommandText = "VACUUM INTO $copy";
            command.Parameters.AddWithValue("$copy", copy);
            try
            {
                command.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                if (File.Exists(copy)) File.Delete(copy);
                throw new IOException($"could not keep a copy of the save as {copy}: {e.Message}", e);
            }
        }
        DeleteAll();
        Save();
        return copy;
    }

    /// <summary>
    /// Commits every pending change as one transaction; when it returns they survive the process being killed.
    /// (With synchronous NORMAL a power cut may lose the last commits, but never leaves a broken file.)
    /// Does nothing when nothing is pending. If it throws, the changes stay pending for the next call.
    /// Never waits for another program that holds the file: that is an <see cref="SqliteException"/> (busy) at once.
    /// </summary>
    public void Save()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if ((pendingKeys.Count == 0 && !deleteAllPending) || Killed)
        {
            return;
        }

        if (!Write())
        {
            return;
        }

        Begin();
        try
        {
            if (deleteAllPending)
            {
                if (!Write())
                {
                    Rollback();
                    return;
                }

                deleteAll.Run();
            }

            foreach (var key in pendingKeys)
            {
                if (!Write())
                {
                    Rollback();
                    return;
                }

                if (entries.TryGetValue(key, out var entry))
                {
                    upsert.Bind(1, key);
                    upsert.Bind(2, (long)entry.Kind);
                    switch (entry.Kind)
                    {
                        case StoreEntryKind.Int:
                            upsert.Bind(3, (long)entry.Int);
                            break;
                        case StoreEntryKind.Float:
                            upsert.Bind(3, (double)entry.Float);
                            break;
                        default:
                            upsert.Bind(3, entry.Text!);
                            break;
                    }
                    upsert.Run();
                }
                else
                {
                    delete.Bind(1, key);
                    delete.Run();
                }
            }

            if (!Write())
            {
                Rollback();
                return;
            }

            commit.Run();
        }
        catch
        {
            Rollback();
            throw;
        }

        pendingKeys.Clear();
        deleteAllPending = false;
        if (checkpointer?.Committed() == true) EmptyLogAtGuard();
    }

    /// <summary>
    /// Saves as play does: inside a <see cref="Batch"/> it only marks the changes for the batch's end; a failure
    /// (full disk, read-only file, another program holding the file) does not throw: the changes stay pending and
    /// readable, <see cref="Problem"/> says once what failed, and the next call tries again. False when it failed.
    /// </summary>
    public bool TrySave()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (batchDepth > 0)
        {
            batchSaveWanted = true;
            return true;
        }

        try
        {
            Save();
        }
        catch (SqliteException e)
        {
            // On a full disk the save's own log may be what fills it: emptied into the file, it gives the next save room.
            if (e.SqliteErrorCode == SqliteFull) EmptyLog();
            if (writeFailure is null)
            {
                writeFailure = e.Message;
                Problem?.Invoke(
                    $"The save file '{FilePath}' could not be written ({e.Message.TrimEnd('.')}). {Advice(e)} " +
                    "Play goes on with the values kept in memory; saving is tried again at every change and at exit.");
            }

            return false;
        }

        if (writeFailure is not null)
        {
            writeFailure = null;
            Problem?.Invoke($"The save file '{FilePath}' is written again; nothing was lost.");
        }

        return true;
    }

    /// <summary>Opens a batch: the values changed until it is disposed are committed together.</summary>
    public SaveBatch Batch()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        batchDepth++;
        return new SaveBatch(this);
    }

    internal void EndBatch()
    {
        if (batchDepth == 0 || --batchDepth > 0 || !batchSaveWanted)
        {
            return;
        }

        batchSaveWanted = false;
        TrySave();
    }

    /// <summary>
    /// Commits pending changes (waiting a few seconds for another program that holds the file), closes the file and
    /// releases the profile lock. Never throws for a failed write: <see cref="Problem"/> says what was lost and
    /// <see cref="HasUnsavedChanges"/> stays true, so an earlier error is never hidden behind this one.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        try
        {
            if (HasUnsavedChanges && !Killed)
            {
                SaveAtExit();
            }
        }
        finally
        {
            disposed = true;
            checkpointer?.Dispose();
            // What is left of the log goes into the file, and the log is emptied.
            if (!Killed) Checkpoint(SQLitePCL.raw.SQLITE_CHECKPOINT_TRUNCATE);
            // Before the connection: a statement left open would keep the file open past the close.
            foreach (var statement in (StoreStatement[])[begin, commit, rollback, upsert, delete, deleteAll])
            {
                statement.Dispose();
            }

            connection.Dispose();
            profileLock?.Dispose();
        }
    }

    private void SaveAtExit()
    {
        try
        {
            Execute(connection, $"PRAGMA busy_timeout = {OpenBusyTimeoutMilliseconds}");
            try
            {
                Save();
            }
            catch (SqliteException e) when (e.SqliteErrorCode == SqliteFull && EmptyLog())
            {
                Save();
            }
        }
        catch (SqliteException e)
        {
            Problem?.Invoke(
                $"The save file '{FilePath}' could not be written at exit ({e.Message.TrimEnd('.')}): " +
                $"the changes since the last save are lost. {Advice(e)}");
        }
    }

    private static string Advice(SqliteException e) => e.SqliteErrorCode switch
    {
        SqliteFull => "Free some disk space.",
        SqliteBusy => "Close the other program that has it open.",
        SqliteReadOnly => "Make it writable.",
        _ => "Check the disk it is on.",
    };

    private bool Write() => Faults?.BeforeWrite() ?? true;

    // A failed checkpoint loses nothing: the log keeps every commit, and the next one tries again.
    private bool Checkpoint(int mode) =>
        SQLitePCL.raw.sqlite3_wal_checkpoint_v2(connection.Handle, "main", mode, out _, out _) == SQLitePCL.raw.SQLITE_OK;

    // Folds the whole log into the file and empties the log's file.
    private bool EmptyLog()
    {
        if (!Checkpoint(SQLitePCL.raw.SQLITE_CHECKPOINT_TRUNCATE)) return false;
        checkpointer?.Emptied();
        return true;
    }

    // The log at its guard: emptied now, also when the checkpoint thread is in a checkpoint of its own or another
    // program is reading (either makes this one fail at once, with no busy wait), so the file never passes the guard.
    // Only saves back to back for tens of seconds get here; it is one slow save. After a second it is left to the
    // next save.
    private void EmptyLogAtGuard()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var spin = new SpinWait();
        while (true)
        {
            BeforeEmptyingLogAtGuard?.Invoke();
            if (EmptyLog() || System.Diagnostics.Stopwatch.GetElapsedTime(start) >= TimeSpan.FromSeconds(1)) return;
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    // Straight through SQLite (a StoreStatement): the data provider would retry a busy file for its command timeout.
    private const string BeginSql = "BEGIN IMMEDIATE";

    // Busy: another program holding the file is an error at once; the checkpoint thread starting the log over is waited for.
    private void Begin()
    {
        int logStarts = checkpointer?.LogStarts ?? 0;
        if (begin.RunUnlessBusy()) return;
        if (checkpointer?.WaitForLogStart(logStarts) == true && begin.RunUnlessBusy()) return;
        begin.Run();
    }

    private void Rollback()
    {
        // Some errors (a full disk) end the transaction inside SQLite already; a failing rollback must not hide the first error.
        if (SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0)
        {
            try
            {
                rollback.Run();
            }
            catch (SqliteException)
            {
            }
        }
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        entries[key] = entry;
        pendingKeys.Add(key);
    }

    private StoreStatement Prepare(string sql) => new(connection, sql);

    /// <summary>
    /// Opens and checks the file. Returns false with <paramref name="problem"/> set when the file is not a
    /// readable save; other failures (no permission, disk errors) are thrown as they are.
    /// </summary>
    private static bool TryOpenFile(
        string path,
        [NotNullWhen(true)] out SqliteConnection? connection,
        [NotNullWhen(true)] out Dictionary<string, Entry>? entries,
        [NotNullWhen(false)] out string? problem)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Close must really close: the file may have to be moved aside right after.
            Pooling = false,
            // The provider's own retry of a busy file, in seconds (30 by default).
            DefaultTimeout = OpenBusyTimeoutMilliseconds / 1000,
        };
        var candidate = new SqliteConnection(builder.ToString());
        connection = null;
        entries = null;
        try
        {
            candidate.Open();
            Execute(candidate, $"PRAGMA busy_timeout = {OpenBusyTimeoutMilliseconds}");
            // Read-only checks first: switching to WAL rewrites the header, and a bad file must keep its bytes.
            problem = CheckFile(candidate, out var isNew);
            if (problem is null)
            {
                if (!string.Equals(Scalar(candidate, "PRAGMA journal_mode = WAL") as string, "wal", StringComparison.Ordinal))
                {
                    throw new IOException($"The save file '{path}' could not be switched to write-ahead logging.");
                }

                // The bundled SQLite defaults WAL to FULL; NORMAL still survives a killed process.
                Execute(candidate, "PRAGMA synchronous = NORMAL");
                // Checkpoints run off the game thread (WalCheckpointer), never inside a save.
                Execute(candidate, "PRAGMA wal_autocheckpoint = 0");
                if (isNew)
                {
                    CreateSchema(candidate);
                }

                entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
                problem = Load(candidate, entries);
                if (problem is null)
                {
                    EnsureWritable(candidate, path);
                }
            }
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            problem = ex.Message.TrimEnd('.');
        }
        catch
        {
            candidate.Dispose();
            throw;
        }

        if (problem is null && entries is not null)
        {
            connection = candidate;
            return true;
        }

        candidate.Dispose();
        entries = null;
        problem ??= "it could not be read";
        return false;
    }

    private static string? CheckFile(SqliteConnection connection, out bool isNew)
    {
        isNew = false;
        var check = Scalar(connection, "PRAGMA quick_check(1)") as string;
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            return $"integrity check failed: {check}";
        }

        var applicationId = (long)Scalar(connection, "PRAGMA application_id")!;
        var objectCount = (long)Scalar(connection, "SELECT count(*) FROM sqlite_schema")!;
        if (applicationId == ApplicationId)
        {
            return SaveLayout.Problem(connection);
        }

        // An empty file (or one only just created) is a new store.
        if (applicationId == 0 && objectCount == 0)
        {
            isNew = true;
            return null;
        }

        return "it is an SQLite database, but not a save file of this game";
    }

    private static void CreateSchema(SqliteConnection connection) => Execute(
        connection,
        "BEGIN; " +
        $"PRAGMA application_id = {ApplicationId}; " +
        SaveLayout.CreateTable + "; " +
        "COMMIT;");

    /// <summary>Reads every entry into <paramref name="loaded"/>; returns what is wrong with the first bad one.</summary>
    private static string? Load(SqliteConnection connection, Dictionary<string, Entry> loaded)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM entries";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetInt64(1);
            var value = reader.GetValue(2);
            Entry? entry = (kind, value) switch
            {
                ((long)StoreEntryKind.Int, long n) when n is >= int.MinValue and <= int.MaxValue =>
                    new Entry(StoreEntryKind.Int, (int)n, 0f, null),
                ((long)StoreEntryKind.Float, double d) when double.IsFinite(d) && Math.Abs(d) <= float.MaxValue =>
                    new Entry(StoreEntryKind.Float, 0, (float)d, null),
                ((long)StoreEntryKind.Text, string s) => new Entry(StoreEntryKind.Text, 0, 0f, s),
                _ => null,
            };
            if (entry is null)
            {
                return $"the entry '{key}' of kind {kind} holds the unexpected value '{value}'";
            }

            loaded[key] = entry.Value;
        }

        return null;
    }

    /// <summary>
    /// A real write at open (the same mark again), so a read-only file or folder, or another program holding the
    /// file, is found before play rather than at the first save. Then saves in play stop waiting for the file.
    /// </summary>
    private static void EnsureWritable(SqliteConnection connection, string path)
    {
        const string advice = "Make the file and its folder writable by you, or choose another data folder with --data-dir.";
        if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
        {
            throw new SaveFileException(path, "is read-only", advice);
        }

        try
        {
            using (var begin = new StoreStatement(connection, BeginSql)) begin.Run();
            Execute(connection, $"PRAGMA application_id = {ApplicationId}; COMMIT;");
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteBusy)
        {
            throw new StoreLockedException(path, busy: true, e);
        }
        catch (SqliteException e)
        {
            throw new SaveFileException(path, $"cannot be written ({e.Message.TrimEnd('.')})", advice, e);
        }

        Execute(connection, "PRAGMA busy_timeout = 0");
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private readonly record struct Entry(StoreEntryKind Kind, int Int, float Float, string? Text);
}
