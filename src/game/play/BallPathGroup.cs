using PixelSiege.Engine.Content;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Game.Play;

/// <summary>A chain of path points: the root first, then every descendant in hierarchy order.</summary>
public sealed class BallPathGroup : Behaviour
{
    [NonSerializedField] public Transform[] list = [];

    protected override void Awake()
    {
        var points = new List<Transform>();
        Collect(transform, points);
        list = [.. points];
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        foreach (var child in t.Children) Collect(child, into);
    }
}
