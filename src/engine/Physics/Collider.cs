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
    /// Reports <see cref="Behaviour.OnCollisionEnter"/>/<see cref="Behaviour.OnCollisionStay"/> with contact
    /// points on every step of an overlap, but never pushes and is never pushed (a projectile that cuts through).
    /// A dynamic <see cref="Rigidbody"/> whose colliders are all pass-through circles (a missile, a gear) is not
    /// simulated: each step it moves by its velocity under gravity and drag, and it sees static colliders only,
    /// the static boxes and circles; never edges, polygons or other bodies, moving or not.
    /// </summary>
    public bool passThrough;

    /// <summary>Friction coefficient.</summary>
    public float friction = 0.4f;

    /// <summary>Restitution: 0 = no bounce, 1 = full bounce.</summary>
    public float bounciness;

    internal int serial;
    internal Body? body;
    internal Body? staticBody;
    internal Rigidbody? owner;
    internal readonly List<Fixture> fixtures = [];
    internal NVec2 builtScale;
    internal int builtLayer = -1;
    internal int staticIndex = -1;
    /// <summary>Slot in the static grid, or -1.</summary>
    internal int gridIndex = -1;
    /// <summary>Smallest distance from the built shapes' middle to their outline (0 for edges): a step shorter than
    /// half of it cannot jump through anything, so the body needs no time-of-impact pass.</summary>
    internal float thickness;
    internal bool queued;
    /// <summary>A static no dynamic body can touch: held in the grid only, without an enabled Aether body.</summary>
    internal bool gridOnly;

    /// <summary>The rigidbody this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => owner;

    /// <summary>Overlaps are reported but nothing is pushed.</summary>
    internal bool IsGhost => isTrigger || passThrough;

    /// <summary>A pass-through circle on a simulated body: the bridge tests it against the static grid itself.</summary>
    internal bool IsProjectile => passThrough && this is SphereCollider && owner is { isKinematic: false };

    /// <summary>The outline the static grid holds at <paramref name="scale"/>; false for kinds it does not hold.</summary>
    internal virtual bool TryGetGridShape(NVec2 scale, out GridShape shape)
    {
        shape = default;
        return false;
    }

    /// <summary>Adds this collider's fixtures, scaled by <paramref name="scale"/>, to <paramref name="target"/>.</summary>
    internal abstract void BuildFixtures(Body target, NVec2 scale, List<Fixture> into);

    /// <summary>
    /// Resizes the built shapes to <paramref name="scale"/> in place (cheaper than new fixtures); false when this
    /// kind of collider cannot, and the caller rebuilds. The caller resynchronises the body afterwards.
    /// </summary>
    internal virtual bool ResizeFixtures(NVec2 scale) => false;

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (PhysicsWorld.Current is not { } physics) return;
        // A new serial per enable: a recycled collider's contacts start over with an enter.
        serial = physics.NewSerial();
        physics.Queue(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => PhysicsWorld.Current?.Queue(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => PhysicsWorld.Current?.Queue(this);

    internal static bool IsDegenerate(NVec2 scale) => MathF.Abs(scale.X) < 1e-5f || MathF.Abs(scale.Y) < 1e-5f;
}
