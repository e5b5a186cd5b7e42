using System.Runtime.InteropServices;

namespace PixelSiege.Engine.Raylib;

/// <summary>
/// Keeps libasound from printing its own error lines to stderr (a few dozen where there is no sound device);
/// the audio backend reports the outcome in one line of its own. Does nothing where the library is absent.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool done;

    public static void Apply()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // ALSA's handler is variadic; the arguments after the format are left unread, which the C calling
    // convention allows.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
