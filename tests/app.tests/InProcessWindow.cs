namespace PixelSiege.App.Tests;

/// <summary>Tests that open the window in the test process: one at a time, as raylib has one window per process.</summary>
[CollectionDefinition(Name)]
public sealed class InProcessWindow
{
    public const string Name = "window in this process";
}
