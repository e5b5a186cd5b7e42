namespace PixelSiege.Engine.Storage;

/// <summary>
/// Holds "&lt;store&gt;.lock" open with <see cref="FileShare.None"/> for the life of a store. On Unix .NET turns
/// that into flock(LOCK_EX | LOCK_NB), so a second process (or a second open in this one) fails at once,
/// and the kernel drops the lock when the holder dies, even by SIGKILL. The file is never deleted:
/// removing a lock file while another process is about to open it would let both in.
/// </summary>
internal static class ProfileLock
{
    private const int ErrorSharingViolation = 32;
    private const int ErrorLockViolation = 33;
    private const int LinuxEWouldBlock = 11;
    private const int BsdEWouldBlock = 35;

    public static FileStream Acquire(string storePath)
    {
        try
        {
            return new FileStream(storePath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            throw new StoreLockedException(storePath, ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SaveFileException(
                storePath, $"cannot be locked: its lock file '{storePath}.lock' could not be made ({ex.Message.TrimEnd('.')})",
                "Make the folder writable by you, or choose another data folder with --data-dir.", ex);
        }
    }

    // Windows reports a sharing violation as an HRESULT; on Unix the HResult is the errno of the failed flock.
    private static bool IsHeldElsewhere(IOException ex) => OperatingSystem.IsWindows()
        ? (ex.HResult & 0xFFFF) is ErrorSharingViolation or ErrorLockViolation
        : ex.HResult == (OperatingSystem.IsLinux() ? LinuxEWouldBlock : BsdEWouldBlock);
}
