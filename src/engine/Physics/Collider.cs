using nkast.Aether.Physics2D.Dynamics;
using PixelSiege.Engine.Scene;
using NVec2 = System.Numerics.Vector2;

namespace PixelSiege.Engine.Physics;

/// <summary>
/// A 2D collision shape in the x–y plane, sized by the transform's lossy scale (x, y) and turned by its z
/// rotation. On an object with a <see cref="Rigidbody"/> it belongs to that body; otherwise it is static.
/// Changes to the body (enable, disable, destroy) take effect at the next physics step.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Reports overlaps (<see cref="Behaviour.OnTriggerEnter"/>) and never pushes.</summary>
    public bool isTrigger;

    /// <summary>
    /// A projectile reports <see cref="Behaviour.OnCollisionEnter"/>/<see cref="Behaviour.OnCollisionStay"/> with contact
    /// points on every step of an overlap, and never pushes or is pushed. A projectile circle on a dynamic body meets the
    /// static boxes and circles through the bridge's grid of them, not through Aether. A dynamic body of projectile
    /// circles only (a missile, a gear) has no Aether body: the bridge moves it by its velocity under gravity and drag,
    /// and it meets static boxes and circles only, never edges, polygons or other bodies. A static that only projectiles
    /// can reach (by the layer matrix) is held in that grid alone.
    /// </summary>
    public bool projectile;

    /// <summary>Friction coefficient.</summary>
    public float friction = 0.4f;

    /// <summary>Restitution: 0 = no bounce, 1 = full bounce.</summary>
    public float bounciness;

    /// <summary>The physics world's record of this collider, made when it first joins a world.</summary>
    internal ColliderRecord? bridgeRecord;

    /// <summary>The rigidbody this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => bridgeRecord?.Owner?.Rigidbody;

    /// <summary>The outline the static grid holds at <paramref name="scale"/>; false for kinds it does not hold.</summary>
    internal virtual bool TryGetGridShape(NVec2 scale, out GridShape shape)
    {
        shape = default;
        return false;
    }

    /// <summary>Adds this collider's fixtures, scaled by <paramref name="scale"/>, to <paramref name="target"/>.</summary>
    internal abstract void BuildFixtures(Body target, NVec2 scale, List<Fixture> into);

    /// <summary>
    /// Resizes the built <paramref name="fixtures"/> to <paramref name="scale"/> in place (cheaper than new ones); false
    /// when this kind of collider cannot, and the caller rebuilds. The caller resynchronises the body afterwards.
    /// </summary>
    internal virtual bool ResizeFixtures(List<Fixture> fixtures, NVec2 scale) => false;

    /// <inheritdoc />
    protected internal override void OnEnable() => Host?.Physics.Enable(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Host?.Physics.Queue(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => Host?.Physics.Queue(this);
}
