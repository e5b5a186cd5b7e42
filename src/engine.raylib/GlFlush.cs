using System.Runtime.InteropServices;

namespace PixelSiege.Engine.Raylib;

/// <summary>
/// glFlush from the system's OpenGL library, which raylib does not expose: it hands the frame's draws to the
/// driver now instead of at the buffer swap. Where the library is not found, flushing is left to the swap.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Entry = Resolve();

    public static void Call()
    {
        if (Entry != null) Entry();
    }

    private static delegate* unmanaged<void> Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var flush))
            {
                return (delegate* unmanaged<void>)flush;
            }
        }
        return null;
    }
}
