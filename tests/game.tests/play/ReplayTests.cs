/*
 * Plays the start-up scene twice with the same seed and an empty store, and requires hash, ball,
 * shot and object counts to agree.
 */
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Storage;
using PixelSiege.Game.Play;

namespace PixelSiege.Game.Tests.Play;

/// <summary>
/// xUnit runs tests of one collection one after another, which matters because Play reads static
/// instances such as Cannon.Inst.
/// </summary>
[Collection(GameStatics.Name)]
public class ReplayTests
{
    private const int Seed = 7;

    /// <summary>Plays the real start-up scene for two minutes on a fresh store and hashes every live transform.</summary>
    private static (ulong hash, int balls, int shots, int objects) Play()
    {
        using var t = new GameTestHost(KeyValueStore.InMemory(), new HostOptions { Seed = Seed });
        t.Host.LoadScene("Game/Scenes/Launch");
        t.Host.AdvanceFrames(120 * 60, HeadlessHost.DefaultStep);
        var digest = new SceneDigest();
        foreach (var root in t.Host.Scenes.Roots) digest.Add(root.transform);
        var cannon = Cannon.Inst!;
        return (digest.Hash, BallGroup.Inst!.Spawned, cannon.DartShots + cannon.MissileShots, digest.Objects);
    }

    [Fact]
    public void Two_minutes_of_play_from_a_fresh_store_replay_to_the_same_transforms()
    {
        var first = Play();
        var second = Play();
        // Two runs in which nothing happened would also match, so activity is proved first.
        Assert.True(first.balls > 5, $"{first.balls} balls spawned");
        Assert.True(first.shots > 0, "nothing was fired");
        Assert.Equal(first, second);
    }
}
