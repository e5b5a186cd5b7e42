using System.Diagnostics;

namespace PixelSiege.Engine.Tests.Storage;

/// <summary>
/// Makes a file unwritable for this process: read-only permissions, and for root (whom permissions do not stop) the
/// immutable attribute. Undone on dispose so the test folder can be removed.
/// </summary>
internal sealed class ReadOnlyFile : IDisposable
{
    private readonly string path;
    private readonly bool immutable;

    private ReadOnlyFile(string path, bool immutable)
    {
        this.path = path;
        this.immutable = immutable;
    }

    /// <summary>Null where the file cannot be made unwritable for this process (root without chattr).</summary>
    public static ReadOnlyFile? Make(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            File.SetAttributes(path, FileAttributes.ReadOnly);
            return new ReadOnlyFile(path, false);
        }

        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        if (Environment.UserName != "root") return new ReadOnlyFile(path, false);
        return Chattr("+i", path) ? new ReadOnlyFile(path, true) : null;
    }

    public void Dispose()
    {
        if (immutable) Chattr("-i", path);
        if (OperatingSystem.IsWindows()) File.SetAttributes(path, FileAttributes.Normal);
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    private static bool Chattr(string flag, string file)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("chattr", [flag, file]) { RedirectStandardError = true })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
