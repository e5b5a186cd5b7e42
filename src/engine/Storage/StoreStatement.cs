using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace PixelSiege.Engine.Storage;

/// <summary>
/// A statement prepared once on the store's connection and run straight through SQLite. A data provider command
/// makes a reader and boxes its parameters on every run, and play may save every frame: this allocates nothing
/// unless it fails. Errors are thrown as the provider throws them (<see cref="SqliteException"/>).
/// </summary>
internal sealed class StoreStatement : IDisposable
{
    private readonly sqlite3 db;
    private readonly sqlite3_stmt statement;

    public StoreStatement(SqliteConnection connection, string sql)
    {
        db = connection.Handle!;
        Check(raw.sqlite3_prepare_v2(db, sql, out statement));
    }

    public void Bind(int index, long value) => Check(raw.sqlite3_bind_int64(statement, index, value));

    public void Bind(int index, double value) => Check(raw.sqlite3_bind_double(statement, index, value));

    // SQLite copies the text before this returns.
    public void Bind(int index, string value) => Check(raw.sqlite3_bind_text16(statement, index, value.AsSpan()));

    /// <summary>Runs the statement to its end and makes it ready to run again.</summary>
    public void Run()
    {
        if (!RunUnlessBusy()) SqliteException.ThrowExceptionForRC(raw.SQLITE_BUSY, db);
    }

    /// <summary>As <see cref="Run"/>, but false instead of an exception when another connection holds the file.</summary>
    public bool RunUnlessBusy()
    {
        int rc = raw.sqlite3_step(statement);
        if (rc is raw.SQLITE_DONE or raw.SQLITE_BUSY)
        {
            raw.sqlite3_reset(statement);
            return rc == raw.SQLITE_DONE;
        }
        // The message is the step's; reset it after reading it.
        try
        {
            SqliteException.ThrowExceptionForRC(rc, db);
        }
        finally
        {
            raw.sqlite3_reset(statement);
        }
        return false;
    }

    public void Dispose() => statement.Dispose();

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, db);
    }
}
