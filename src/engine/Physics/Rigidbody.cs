using PixelSiege.Engine.Scene;
using Vector3 = System.Numerics.Vector3;

namespace PixelSiege.Engine.Physics;

/// <summary>
/// Makes the object's colliders move under physics (dynamic) or follow the transform (kinematic). Only x and y
/// are simulated; the transform's z is kept. Changes to the body take effect at the next physics step.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private Vector3 velocityValue;
    private float angularValue;
    private bool kinematic;

    /// <summary>Falls under the world's gravity.</summary>
    public bool useGravity = true;

    /// <summary>Mass in kg (the colliders' shapes give the inertia).</summary>
    public float mass = 1f;

    /// <summary>Linear damping.</summary>
    public float drag;

    /// <summary>Angular damping.</summary>
    public float angularDrag;

    /// <summary>The body never turns, and its transform's rotation is left to game code.</summary>
    public bool freezeRotation;

    /// <summary>Multiplier of the world's gravity for this body.</summary>
    public float gravityScale = 1f;

    /// <summary>Continuous collision against every body; for fast, small bodies.</summary>
    public bool isBullet;

    /// <summary>The physics world's record of this body, made when it first joins a world.</summary>
    internal BodyRecord? bridgeRecord;

    /// <summary>Set by game code; written into the Aether body before the next step. Kept here, not in the record:
    /// thousands of missiles set their velocity every frame.</summary>
    internal bool velocityDirty, angularDirty;

    /// <summary>World velocity (z is ignored). Written to the body before the next step.</summary>
    public Vector3 velocity
    {
        get => velocityValue;
        set
        {
            velocityValue = new Vector3(value.X, value.Y, 0f);
            velocityDirty = true;
        }
    }

    /// <summary>Angular velocity about z in degrees per second.</summary>
    public float angularVelocity
    {
        get => angularValue;
        set
        {
            angularValue = value;
            angularDirty = true;
        }
    }

    /// <summary>Moved only by its transform (set position directly or tween it); not pushed, pushes dynamic bodies.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            // A body driven by its transform starts from rest when it is handed back to the simulation.
            velocity = Vector3.Zero;
            angularVelocity = 0f;
        }
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp()
    {
        if (bridgeRecord?.Body is { } body) body.Awake = true;
    }

    /// <summary>Places the body at <paramref name="position"/> at the next step (kinematic bodies travel there and push what is in the way).</summary>
    public void MovePosition(Vector3 position) => transform.position = position;

    internal void ReadBack(Vector3 v, float degreesPerSecond)
    {
        velocityValue = v;
        angularValue = degreesPerSecond;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Host?.Physics.Queue(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Host?.Physics.Queue(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => Host?.Physics.Queue(this);
}
