using PixelSiege.Engine.Content;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Game.Play;

/// <summary>Helpers the moving-scenery components share.</summary>
internal static class Scenery
{
    /// <summary>The object's path of names from its root ("map1/Paddle"), for messages about level data.</summary>
    public static string PathOf(Transform t) => t.parent is null ? t.name : PathOf(t.parent) + "/" + t.name;

    /// <summary>The content file the object comes from: the map's it is part of, else the scene's.</summary>
    public static string FileOf(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            if (p.GetComponent<Map>()?.ContentFile is { } file) return file;
        }
        return SceneManager.activeScenePath is { } scene ? ContentStore.FileName(scene, ".json") : "(a scene made in code)";
    }
}
