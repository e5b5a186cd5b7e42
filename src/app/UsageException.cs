namespace PixelSiege.App;

/// <summary>A command line the program cannot run with.</summary>
internal sealed class UsageException(string message) : Exception(message);
