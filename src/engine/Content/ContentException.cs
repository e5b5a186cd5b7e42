namespace PixelSiege.Engine.Content;

/// <summary>A content file that cannot be used: names the file, the place in it, and what is wrong.</summary>
public sealed class ContentException : Exception
{
    /// <summary>Creates the error for <paramref name="file"/> at <paramref name="jsonPath"/> (may be null).</summary>
    public ContentException(string file, string? jsonPath, string problem, Exception? inner = null)
        : base(jsonPath is null ? $"{file}: {problem}" : $"{file}: {jsonPath}: {problem}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>The content file (relative to the content folder).</summary>
    public string File { get; }

    /// <summary>Where in the file, as a JSON path such as $.children[2].components[0], or null.</summary>
    public string? JsonPath { get; }

    /// <summary>What is wrong.</summary>
    public string Problem { get; }
}
