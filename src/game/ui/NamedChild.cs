using PixelSiege.Engine.Content;
using PixelSiege.Engine.Scene;
using PixelSiege.Framework;

namespace PixelSiege.Game.UI;

/// <summary>
/// The cached by-name lookup behind a screen's named-child accessors. A cache field counts as filled only while
/// what it holds still exists; an empty or destroyed one is searched again (below the screen's root, in the
/// order of <see cref="VelaUtils.FindGameObjectByNameInAllChildren"/>), and a miss is stored as nothing, so it is
/// searched again on the next access. A screen reads its parts as
/// <c>public Button? ccclick_Button => NamedChild.Get(gameObject, "click", ref mclick, ref mclick_Button);</c>.
/// </summary>
public static class NamedChild
{
    /// <summary>The descendant of <paramref name="root"/> named <paramref name="name"/>, cached in <paramref name="cache"/>.</summary>
    public static GameObject? Get(GameObject root, string name, ref GameObject? cache)
    {
        if (GameObject.Exists(cache)) return cache;
        return cache = VelaUtils.FindGameObjectByNameInAllChildren(root, name);
    }

    /// <summary>The component <typeparamref name="T"/> on that descendant itself, cached in <paramref name="cache"/> (the object in <paramref name="objectCache"/>).</summary>
    public static T? Get<T>(GameObject root, string name, ref GameObject? objectCache, ref T? cache) where T : Component
    {
        if (Component.Exists(cache)) return cache;
        return cache = Get(root, name, ref objectCache)?.GetComponent<T>();
    }

    /// <summary>The transform of that descendant, cached in <paramref name="cache"/>; a missing child is an error naming it.</summary>
    public static Transform GetTransform(GameObject root, string name, ref GameObject? objectCache, ref Transform? cache)
    {
        if (Component.Exists(cache)) return cache!;
        var go = Get(root, name, ref objectCache) ?? throw new InvalidOperationException($"\"{root.name}\" has no descendant named \"{name}\".");
        return cache = go.transform;
    }

    /// <summary>
    /// Checks, when a screen is created, that its template has a descendant named <paramref name="name"/> carrying
    /// each of <paramref name="components"/>; otherwise a content error naming the template file and the child.
    /// </summary>
    public static void Require(GameObject root, string templatePath, string name, params Type[] components)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(components);
        var file = ContentStore.FileName(templatePath, ".json");
        var child = VelaUtils.FindGameObjectByNameInAllChildren(root, name)
            ?? throw new ContentException(file, null, $"the screen needs a descendant named \"{name}\", and there is none");
        foreach (var kind in components)
        {
            if (child.GetComponent(kind) is null)
                throw new ContentException(file, null, $"the screen's child \"{name}\" needs a {kind.Name} component");
        }
    }
}
