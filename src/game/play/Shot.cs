using System.Numerics;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Game.Play;

/// <summary>
/// A shot as the cannon hands it to the gear or missile group: the number it carries, the muzzle its projectiles
/// leave from and the barrel that points them. Both are read as each projectile leaves, so the later missiles of a
/// volley follow the cannon's swing.
/// </summary>
public readonly struct Shot(int number, Transform? muzzle, Transform barrel)
{
    public int Number => number;

    /// <summary>Where a projectile leaves from now: the muzzle, or <paramref name="noMuzzle"/> for a cannon without one.</summary>
    public Vector3 From(Vector3 noMuzzle) => muzzle?.position ?? noMuzzle;

    /// <summary>The way the barrel points now (unit length).</summary>
    public Vector3 Direction => barrel.forward;
}
