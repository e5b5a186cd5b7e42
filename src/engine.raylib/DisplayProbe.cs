using System.Runtime.InteropServices;

namespace PixelSiege.Engine.Raylib;

/// <summary>Checks that a window can open before the native library tries (it kills the process otherwise).</summary>
public static partial class DisplayProbe
{
    // A bare X server (Xvfb) resets when its last client leaves and refuses connections for a moment meanwhile.
    private const int Attempts = 6;
    private const int RetryDelayMs = 50;

    /// <summary>True when a window can be opened here.</summary>
    public static bool IsAvailable()
    {
        using var hold = TryHold();
        return hold is not null;
    }

    /// <summary>Throws <see cref="NoDisplayException"/> when no window can be opened.</summary>
    public static void Ensure() => Hold().Dispose();

    /// <summary>
    /// A display connection kept open until disposed, so the server has a client and cannot reset while the
    /// window opens. Throws <see cref="NoDisplayException"/> when no window can be opened.
    /// </summary>
    public static IDisposable Hold() => TryHold() ?? throw new NoDisplayException();

    private static Connection? TryHold()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new Connection(IntPtr.Zero);
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? null : new Connection(IntPtr.Zero);
        }
        try
        {
            for (int attempt = 1; ; attempt++)
            {
                var display = XOpenDisplay(IntPtr.Zero);
                if (display != IntPtr.Zero) return new Connection(display);
                if (attempt == Attempts) return null;
                Thread.Sleep(RetryDelayMs);
            }
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr display = display;

        public void Dispose()
        {
            if (display == IntPtr.Zero) return;
            _ = XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
