using Microsoft.Data.Sqlite;

namespace PixelSiege.Engine.Storage;

/// <summary>
/// Fault injection for tests: counts the store's writes (every statement of a commit: begin, each entry, commit)
/// and at a chosen one fails it with an SQLite error, or "kills" the process there: that write and every later one
/// never reach the file, exactly what a kill at that instant leaves on disk.
/// </summary>
public sealed class StoreFaults
{
    /// <summary>SQLITE_FULL, what a full disk reports.</summary>
    public const int DiskFull = 13;

    /// <summary>SQLITE_IOERR.</summary>
    public const int IoError = 10;

    private readonly int at;
    private readonly int errorCode;
    private readonly int repeat;

    private StoreFaults(int at, int errorCode, int repeat)
    {
        this.at = at;
        this.errorCode = errorCode;
        this.repeat = repeat;
    }

    /// <summary>Writes seen so far (1-based count of the last one).</summary>
    public int Writes { get; private set; }

    /// <summary>True once the simulated kill happened.</summary>
    public bool Killed { get; private set; }

    /// <summary>Fails write <paramref name="n"/> (and the <paramref name="repeat"/> − 1 writes after it) with <paramref name="errorCode"/>.</summary>
    public static StoreFaults FailAt(int n, int errorCode = DiskFull, int repeat = 1) => new(n, errorCode, repeat);

    /// <summary>Kills at write <paramref name="n"/>: it and all later writes are lost.</summary>
    public static StoreFaults KillAt(int n) => new(n, 0, int.MaxValue);

    /// <summary>Only counts writes.</summary>
    public static StoreFaults CountOnly() => new(int.MaxValue, 0, 0);

    /// <summary>Called before each write; throws when this one is to fail, returns false when the process is "dead".</summary>
    public bool BeforeWrite()
    {
        if (Killed) return false;
        Writes++;
        if (Writes < at || Writes >= at + (long)repeat) return true;
        if (errorCode == 0)
        {
            Killed = true;
            return false;
        }
        throw new SqliteException(errorCode == DiskFull ? "database or disk is full" : "disk I/O error", errorCode);
    }
}
