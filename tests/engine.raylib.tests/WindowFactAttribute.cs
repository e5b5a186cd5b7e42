namespace PixelSiege.Engine.Raylib.Tests;

/// <summary>A test that needs a display: without one it is reported as skipped, never as passed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display: run the tests under xvfb-run to draw";
    }
}
