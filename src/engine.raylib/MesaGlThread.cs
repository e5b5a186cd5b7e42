using System.Runtime.InteropServices;

namespace PixelSiege.Engine.Raylib;

/// <summary>
/// Mesa's GL thread (its <c>mesa_glthread</c> option): GL calls are queued and a second thread of the driver
/// runs them. A software renderer (llvmpipe) shades vertices and sets up triangles inside those calls, so with
/// the thread the window's thread records the frame and goes on to the next update while the driver works on
/// it. Mesa reads the option from the environment when a window is made; other drivers ignore it.
/// </summary>
internal static partial class MesaGlThread
{
    private const string Option = "mesa_glthread";

    /// <summary>
    /// Asks for the thread in windows made from now on, unless the player set the option themselves. True when
    /// it was asked here (see <see cref="Withdraw"/>).
    /// </summary>
    public static bool Ask()
    {
        // The runtime's copy of the environment is the process's as it started: the player's own setting.
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Option) is not null) return false;
        return setenv(Option, "true", 0) == 0;
    }

    /// <summary>Takes back what <see cref="Ask"/> asked, for windows made from now on.</summary>
    public static void Withdraw() => _ = unsetenv(Option);

    /// <summary>True when a thread of this process runs queued GL calls (Mesa names it "gl0", after the process's name and a colon).</summary>
    public static bool IsRunning()
    {
        if (!OperatingSystem.IsLinux()) return false;
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                var name = File.ReadAllText(Path.Combine(task, "comm")).TrimEnd('\n');
                if (name == "gl0" || name.EndsWith(":gl0", StringComparison.Ordinal)) return true;
            }
            catch (IOException)
            {
                // The thread ended meanwhile.
            }
        }
        return false;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
