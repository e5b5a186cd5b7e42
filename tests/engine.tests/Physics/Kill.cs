using Vector3 = System.Numerics.Vector3;

using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Tests.Physics;

/// <summary>The ways game code takes an object out of play from inside a contact callback.</summary>
public enum Kill
{
    Disable,
    Destroy,
    Recycle,
}

internal static class KillExtensions
{
    /// <summary>Takes <paramref name="go"/> out of play the given way; a recycle parks it and hands it out again elsewhere.</summary>
    public static void Apply(this Kill kill, GameObject go)
    {
        switch (kill)
        {
            case Kill.Disable: go.SetActive(false); break;
            case Kill.Destroy: GameObject.Destroy(go); break;
            case Kill.Recycle:
                go.SetActive(false);
                go.transform.position = new Vector3(20, 20, 0);
                go.SetActive(true);
                break;
        }
    }
}
