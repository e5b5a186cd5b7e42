using System.Numerics;
using PixelSiege.Engine;
using PixelSiege.Engine.Storage;
using PixelSiege.Game.Play;

namespace PixelSiege.Game.Tests.Play;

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
        ulong hash = 14695981039346656037UL;
        int objects = 0;
        void Mix(float v)
        {
            long q = (long)Math.Round(v * 1e4);
            hash = (hash ^ (ulong)q) * 1099511628211UL;
        }
        void Walk(Transform tr)
        {
            if (!tr.gameObject.activeInHierarchy) return;
            objects++;
            var (p, r, s) = (tr.position, tr.rotation, tr.lossyScale);
            // q and −q are the same turn.
            if (r.W < 0) r = Quaternion.Negate(r);
            foreach (var v in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W, s.X, s.Y, s.Z]) Mix(v);
            foreach (var child in tr.Children) Walk(child);
        }
        foreach (var root in t.Host.Scenes.Roots) Walk(root.transform);
        var cannon = Cannon.Inst!;
        return (hash, BallGroup.Inst!.Spawned, cannon.DartShots + cannon.MissileShots, objects);
    }

    [Fact]
    public void Two_minutes_of_play_from_a_fresh_store_replay_to_the_same_transforms()
    {
        var first = Play();
        var second = Play();
        Assert.True(first.balls > 5, $"{first.balls} balls spawned");
        Assert.True(first.shots > 0, "nothing was fired");
        Assert.Equal(first, second);
    }
}
