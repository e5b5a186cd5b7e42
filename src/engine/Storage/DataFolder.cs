namespace PixelSiege.Engine.Storage;

/// <summary>Where the game keeps its per-user files (profile stores, logs).</summary>
public static class DataFolder
{
    /// <summary>Environment variable that moves the data folder, like <c>--data-dir</c>.</summary>
    public const string EnvironmentVariable = "PIXELSIEGE_DATA_DIR";

    private const string AppFolderName = "PixelSiege";

    /// <summary>
    /// The data folder, created if missing: <paramref name="overrideDir"/> (from <c>--data-dir</c>) if given, else
    /// <c>PIXELSIEGE_DATA_DIR</c>, else the platform's per-user folder: <c>%APPDATA%\PixelSiege</c>,
    /// <c>~/Library/Application Support/PixelSiege</c>, or <c>$XDG_DATA_HOME/PixelSiege</c>
    /// (<c>~/.local/share/PixelSiege</c> when it is unset or not absolute).
    /// </summary>
    /// <exception cref="IOException">The folder cannot be made; the message names it and says what to do.</exception>
    public static string Resolve(string? overrideDir) => Resolve(overrideDir, Environment.GetEnvironmentVariable);

    /// <summary>The full path <see cref="Resolve(string?)"/> would use, without creating it.</summary>
    public static string Locate(string? overrideDir) => Locate(overrideDir, Environment.GetEnvironmentVariable);

    /// <summary>The store file of <paramref name="profile"/> in <paramref name="dataDir"/>: "&lt;dir&gt;/&lt;profile&gt;.save.db".</summary>
    /// <exception cref="ArgumentException"><paramref name="profile"/> is empty or not a plain file name.</exception>
    public static string ProfileStorePath(string dataDir, string profile = "default")
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        ArgumentException.ThrowIfNullOrWhiteSpace(profile);
        if (profile is "." or ".." || profile.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 ||
            profile.Contains('/', StringComparison.Ordinal) || profile.Contains('\\', StringComparison.Ordinal))
        {
            throw new ArgumentException($"The profile name '{profile}' is not a plain file name.", nameof(profile));
        }

        return Path.Combine(dataDir, profile + ".save.db");
    }

    internal static string Resolve(string? overrideDir, Func<string, string?> getEnvironmentVariable)
    {
        var folder = Locate(overrideDir, getEnvironmentVariable);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var blocker = FileInTheWay(folder);
            var why = blocker is null ? e.Message.TrimEnd('.')
                : new FileInfo(blocker).LinkTarget is { } target ? $"'{blocker}' links to '{target}', which is not a folder"
                : blocker == folder ? "a file of that name is in the way"
                : $"'{blocker}' is a file, not a folder";
            throw new IOException(
                $"The data folder '{folder}' could not be made ({why}). " +
                $"Move away what is in its place, or choose another folder with --data-dir or {EnvironmentVariable}.", e);
        }

        return folder;
    }

    // The folder itself or the nearest of its parents that exists, when that is a file.
    private static string? FileInTheWay(string folder)
    {
        for (var p = folder; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (File.Exists(p)) return p;
            if (Directory.Exists(p)) return null;
        }
        return null;
    }

    internal static string Locate(string? overrideDir, Func<string, string?> getEnvironmentVariable) =>
        Path.GetFullPath(NonEmpty(overrideDir) ?? NonEmpty(getEnvironmentVariable(EnvironmentVariable)) ?? PlatformFolder(getEnvironmentVariable));

    private static string PlatformFolder(Func<string, string?> getEnvironmentVariable)
    {
        if (OperatingSystem.IsWindows())
        {
            // Without Create, GetFolderPath answers "" for a folder that does not exist yet.
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
            return Path.Combine(Required(appData, "%APPDATA%"), AppFolderName);
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(Home(getEnvironmentVariable), "Library", "Application Support", AppFolderName);
        }

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = NonEmpty(getEnvironmentVariable("XDG_DATA_HOME"));
        var dataHome = xdg is not null && Path.IsPathFullyQualified(xdg) ? xdg : Path.Combine(Home(getEnvironmentVariable), ".local", "share");
        return Path.Combine(dataHome, AppFolderName);
    }

    // $HOME first, as the runtime itself does on Unix; read here so tests can point it elsewhere.
    private static string Home(Func<string, string?> getEnvironmentVariable) =>
        NonEmpty(getEnvironmentVariable("HOME")) ?? Required(
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
            "the home folder");

    private static string Required(string folder, string what) => folder.Length > 0
        ? folder
        : throw new InvalidOperationException(
            $"The data folder could not be found: {what} is not known. Use --data-dir or {EnvironmentVariable} to choose one.");

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
