namespace PixelSiege.Engine.Raylib;

/// <summary>No display can be reached, so no window can open (the native library would crash instead of failing).</summary>
public sealed class NoDisplayException : Exception
{
    /// <summary>The standard message.</summary>
    public NoDisplayException() : base("no display: set DISPLAY or run under xvfb-run") { }

    /// <summary>A custom message.</summary>
    public NoDisplayException(string message) : base(message) { }

    /// <summary>A custom message and cause.</summary>
    public NoDisplayException(string message, Exception inner) : base(message, inner) { }
}
