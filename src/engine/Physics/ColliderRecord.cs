using nkast.Aether.Physics2D.Dynamics;
using NVec2 = System.Numerics.Vector2;

namespace PixelSiege.Engine.Physics;

/// <summary>
/// Where one collider stands in the physics bridge: made by the world when the collider first joins it, and
/// read and written by the bridge only. Its fixtures carry it as their tag.
/// </summary>
internal sealed class ColliderRecord(Collider collider)
{
    public readonly Collider Collider = collider;
    /// <summary>Given anew at every enable; contact order and enter/stay follow it.</summary>
    public int Serial;
    /// <summary>The Aether body the fixtures are on: the owner's, or the static one.</summary>
    public Body? Body;
    /// <summary>The collider's own Aether body while it is static, kept when it moves to a rigidbody and back.</summary>
    public Body? StaticBody;
    /// <summary>The rigidbody it moves with; null while static.</summary>
    public BodyRecord? Owner;
    public readonly List<Fixture> Fixtures = [];
    public NVec2 BuiltScale;
    public int BuiltLayer = -1;
    /// <summary>Slot in the world's list of statics, or -1.</summary>
    public int StaticIndex = -1;
    /// <summary>Slot in the static grid, or -1.</summary>
    public int GridIndex = -1;
    /// <summary>Smallest distance from the built shapes' middle to their outline (0 for edges): a step shorter than
    /// half of it cannot jump through anything, so the body needs no time-of-impact pass.</summary>
    public float Thickness;
    public bool Queued;
    /// <summary>A static only projectiles can reach (see <see cref="Collider.projectile"/>): held in the grid alone,
    /// without an enabled Aether body.</summary>
    public bool ProjectileOnly;

    /// <summary>Pushes and is pushed: neither a trigger nor a projectile.</summary>
    public bool Solid => !Collider.isTrigger && !Collider.projectile;

    /// <summary>A projectile circle on a dynamic body: met by the static grid, not by Aether.</summary>
    public bool IsProjectileCircle =>
        Collider.projectile && Collider is SphereCollider && Owner is { Rigidbody.isKinematic: false };
}
