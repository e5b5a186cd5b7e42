using System.Numerics;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Game.Tests.Play;

/// <summary>A hash of where every live object stands (position, turn and scale to 1e-4), and how many there are.</summary>
internal struct SceneDigest
{
    private ulong hash;

    public SceneDigest() => hash = 14695981039346656037UL;

    public int Objects { get; private set; }

    public readonly ulong Hash => hash;

    /// <summary>Adds <paramref name="tr"/> and its live children, depth first.</summary>
    public void Add(Transform tr)
    {
        if (!tr.gameObject.activeInHierarchy) return;
        Objects++;
        var (p, r, s) = (tr.position, tr.rotation, tr.lossyScale);
        // q and −q are the same turn.
        if (r.W < 0) r = Quaternion.Negate(r);
        foreach (var v in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W, s.X, s.Y, s.Z]) Mix(v);
        foreach (var child in tr.Children) Add(child);
    }

    private void Mix(float v)
    {
        long q = (long)Math.Round(v * 1e4);
        hash = (hash ^ (ulong)q) * 1099511628211UL;
    }
}
