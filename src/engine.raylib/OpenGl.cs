using System.Runtime.InteropServices;

namespace PixelSiege.Engine.Raylib;

/// <summary>
/// The calls into the system's OpenGL library that raylib does not expose. Where the library or a call
/// is not found they do nothing (flushing is then left to the buffer swap) and the renderer is unknown.
/// </summary>
internal static unsafe class OpenGl
{
    private const uint RendererString = 0x1F01, Texture2D = 0x0DE1;

    private static readonly nint Library = Load();
    private static readonly delegate* unmanaged<void> FlushEntry = (delegate* unmanaged<void>)Export("glFlush");
    private static readonly delegate* unmanaged<uint, byte*> GetStringEntry = (delegate* unmanaged<uint, byte*>)Export("glGetString");
    private static readonly delegate* unmanaged<uint, uint, void> BindTextureEntry = (delegate* unmanaged<uint, uint, void>)Export("glBindTexture");
    private static readonly delegate* unmanaged<uint, int, int, int, int, int, int, int, void> CopyTexSubImageEntry =
        (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)Export("glCopyTexSubImage2D");

    /// <summary>glFlush: hands the draws so far to the driver now instead of at the buffer swap.</summary>
    public static void Flush()
    {
        if (FlushEntry != null) FlushEntry();
    }

    /// <summary>
    /// glCopyTexSubImage2D: copies a rectangle of the bound framebuffer (pixels from its bottom left) to the same
    /// place in <paramref name="texture"/>. False when the library lacks the calls.
    /// </summary>
    public static bool CopyToTexture(uint texture, int x, int y, int width, int height)
    {
        if (BindTextureEntry == null || CopyTexSubImageEntry == null) return false;
        BindTextureEntry(Texture2D, texture);
        CopyTexSubImageEntry(Texture2D, 0, x, y, x, y, width, height);
        BindTextureEntry(Texture2D, 0);
        return true;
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
