using System.Runtime.InteropServices;

namespace PixelSiege.Engine.Raylib;

/// <summary>
/// The two calls into the system's OpenGL library that raylib does not expose. Where the library or a call
/// is not found they do nothing (flushing is then left to the buffer swap) and the renderer is unknown.
/// </summary>
internal static unsafe class OpenGl
{
    private const uint RendererString = 0x1F01;

    private static readonly nint Library = Load();
    private static readonly delegate* unmanaged<void> FlushEntry = (delegate* unmanaged<void>)Export("glFlush");
    private static readonly delegate* unmanaged<uint, byte*> GetStringEntry = (delegate* unmanaged<uint, byte*>)Export("glGetString");

    /// <summary>glFlush: hands the draws so far to the driver now instead of at the buffer swap.</summary>
    public static void Flush()
    {
        if (FlushEntry != null) FlushEntry();
    }

    /// <summary>The current context's renderer name ("" when unknown).</summary>
    public static string Renderer() =>
        GetStringEntry != null && GetStringEntry(RendererString) is var name && name != null ? Marshal.PtrToStringAnsi((nint)name) ?? "" : "";

    /// <summary>True for renderers that draw on the CPU, where multisampling costs several milliseconds a frame.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase) || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library)) return library;
        }
        return 0;
    }

    private static nint Export(string name) => Library != 0 && NativeLibrary.TryGetExport(Library, name, out var entry) ? entry : 0;
}
