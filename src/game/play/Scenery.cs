using PixelSiege.Engine;

namespace PixelSiege.Game.Play;

/// <summary>Helpers the moving-scenery components share.</summary>
internal static class Scenery
{
    /// <summary>The object's path of names from its root ("map1/Paddle"), for messages about level data.</summary>
    public static string PathOf(Transform t) => t.parent is null ? t.name : PathOf(t.parent) + "/" + t.name;
}
