using PixelSiege.Engine.Hosting;

namespace PixelSiege.Engine.Scene;

/// <summary>Scene loading by content path; objects marked to survive are kept across loads.</summary>
public static class SceneManager
{
    private static GameHost Host => GameHost.Current ?? throw new InvalidOperationException("No host is running.");

    /// <summary>Replaces the loaded scene with the one at <paramref name="path"/> at the end of this frame.</summary>
    public static void LoadScene(string path) => Host.RequestSceneLoad(path);

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        var root = go;
        while (root.transform.parent is { } p) root = p.gameObject;
        root.KeepOnLoad = true;
    }

    /// <summary>Path of the scene loaded last.</summary>
    public static string? activeScenePath => Host.Scenes.ActiveScenePath;
}
