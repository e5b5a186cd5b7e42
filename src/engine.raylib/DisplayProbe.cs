using System.Runtime.InteropServices;

namespace PixelSiege.Engine.Raylib;

/// <summary>Checks that a window can open before the native library tries (it kills the process otherwise).</summary>
public static partial class DisplayProbe
{
    /// <summary>True when a window can be opened here.</summary>
    public static bool IsAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11)) return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            _ = XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Throws <see cref="NoDisplayException"/> when no window can be opened.</summary>
    public static void Ensure()
    {
        if (!IsAvailable()) throw new NoDisplayException();
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
