namespace PixelSiege.Game.Tests;

/// <summary>The game keeps its state in statics; every test that touches them runs in this one serial collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "Game statics";
}
