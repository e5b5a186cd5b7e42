namespace PixelSiege.Engine.Raylib.Tests;

/// <summary>raylib has one window per process: tests that open it run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OneWindow
{
    public const string Name = "One window";
}
