/*
 * Settles on one font path per process and caches it, null included, so a font installed later
 * goes unseen until a restart. The first read of the Lazy runs the search while other threads wait
 * for its result. A path from fc-match wins if it passes the checks; otherwise known file names
 * are looked for in the font folders.
 */
using System.Diagnostics;

namespace PixelSiege.Engine.Raylib;

/// <summary>Finds a bold sans-serif font file on the system: fontconfig first, then the usual font folders.</summary>
public static class FontLocator
{
    private static readonly string[] KnownFiles =
    [
        "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "FreeSansBold.ttf",
        "Ubuntu-B.ttf", "OpenSans-Bold.ttf", "arialbd.ttf", "Arial Bold.ttf", "segoeuib.ttf",
    ];

    // Both fonts of the window ask, from two threads: fontconfig is asked once.
    private static readonly Lazy<string?> Found = new(Find);

    /// <summary>Path of a bold sans TTF/OTF, or null when none is found.</summary>
    public static string? FindBoldSans() => Found.Value;

    private static string? Find()
    {
        if (AskFontconfig() is { } matched) return matched;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string[] folders =
        [
            "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".fonts"), Path.Combine(home, ".local/share/fonts"),
            "/Library/Fonts", "/System/Library/Fonts", Path.Combine(home, "Library/Fonts"),
            Environment.GetFolderPath(Environment.SpecialFolder.Fonts),
        ];
        // Names are the outer loop, so their order is the preference: the first name in the last
        // folder beats the second name in the first folder.
        foreach (var name in KnownFiles)
        {
            foreach (var folder in folders)
            {
                // GetFolderPath gives an empty string for a folder the system lacks.
                if (folder.Length == 0 || !Directory.Exists(folder)) continue;
                try
                {
                    // Enumeration is lazy: the walk stops at the first hit, and its errors surface
                    // here, inside the try.
                    var hit = Directory.EnumerateFiles(folder, name, SearchOption.AllDirectories).FirstOrDefault();
                    if (hit is not null) return hit;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // An unreadable folder is just not a source of fonts.
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Null sends Find on to the folders, as when fc-match is not installed and Process.Start
    /// throws Win32Exception.
    /// </summary>
    private static string? AskFontconfig()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans:bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) return null;
            // A match in another format, such as a .ttc collection, is refused even on exit code
            // 0.
            return p.ExitCode == 0 && IsFontFile(output) && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    private static bool IsFontFile(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
}
