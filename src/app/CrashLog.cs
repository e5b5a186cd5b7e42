using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace PixelSiege.App;

/// <summary>Writes what a crash in the window left behind: <c>&lt;data&gt;/logs/crash-&lt;utc&gt;.txt</c>.</summary>
internal static class CrashLog
{
    /// <summary>Writes <paramref name="error"/> with its stack into the data folder's logs; returns the file written.</summary>
    public static string Write(string dataDir, Exception error, DateTime utcNow)
    {
        var folder = Directory.CreateDirectory(Path.Combine(dataDir, "logs")).FullName;
        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"crash-{stamp}.txt");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"crash-{stamp}-{n}.txt");
        var version = Assembly.GetExecutingAssembly().GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        File.WriteAllText(path, $"""
            PixelSiege {version} crashed at {utcNow.ToString("O", CultureInfo.InvariantCulture)}
            {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}

            {error}

            """);
        return path;
    }
}
