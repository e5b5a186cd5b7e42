using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace PixelSiege.Engine.Storage;

/// <summary>
/// Keeps disk blocks allocated past the end of the write-ahead log (Linux: fallocate, the file's size unchanged),
/// so a save that appends to the log never allocates. On ext4 an append into a hole waits for the file's block map
/// lock, and the checkpoint thread's flush of the log holds that lock while it allocates the blocks written since
/// the last flush: those saves took 2-9 ms wall for 0.1 ms of work. Reserving changes no byte SQLite reads: the
/// reserved blocks lie past the file's end and read as zeros once written over.
/// </summary>
internal sealed class LogReserve : IDisposable
{
    public const long AheadBytes = 8L << 20;
    private const int FallocKeepSize = 1;

    private readonly SafeFileHandle handle;
    // Blocks are allocated up to here, until the log is emptied (its file cut to nothing, which frees them).
    private long reservedTo;

    private LogReserve(SafeFileHandle handle) => this.handle = handle;

    /// <summary>Null where the system cannot reserve blocks past a file's end, or the log cannot be opened.</summary>
    public static LogReserve? Open(string logPath)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return new LogReserve(File.OpenHandle(logPath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Reserves <see cref="AheadBytes"/> past <paramref name="logLength"/> once less than half of that is left.</summary>
    public void Ahead(long logLength)
    {
        if (reservedTo - logLength >= AheadBytes / 2) return;
        long from = Math.Max(reservedTo, logLength);
        long to = logLength + AheadBytes;
        // A file system without it (or a full disk) leaves the log to grow as it did; nothing depends on it.
        if (fallocate(handle, FallocKeepSize, from, to - from) == 0) reservedTo = to;
    }

    /// <summary>The log's file was cut to nothing, and the reserve with it.</summary>
    public void Emptied() => reservedTo = 0;

    public void Dispose() => handle.Dispose();

    [DllImport("libc", SetLastError = true)]
    private static extern int fallocate(SafeFileHandle fd, int mode, long offset, long len);
}
