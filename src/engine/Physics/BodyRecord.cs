using nkast.Aether.Physics2D.Dynamics;
using PixelSiege.Engine.Scene;
using NVec2 = System.Numerics.Vector2;

namespace PixelSiege.Engine.Physics;

/// <summary>Where one rigidbody stands in the physics bridge: made by the world when the body first joins it.</summary>
internal sealed class BodyRecord(Rigidbody rigidbody)
{
    public readonly Rigidbody Rigidbody = rigidbody;
    /// <summary>The body's transform, kept here: a step reads thousands of them, and the way there through the
    /// object is one more object to fetch each.</summary>
    public readonly Transform Transform = rigidbody.transform;
    /// <summary>The Aether body; null for a projectile body, which the bridge moves itself.</summary>
    public Body? Body;
    public readonly List<ColliderRecord> Attached = [];
    /// <summary>Where the bridge last put or found the body.</summary>
    public NVec2 LastPos;
    public float LastAngle;
    /// <summary>Slot in the world's list of active bodies, or -1.</summary>
    public int ActiveIndex = -1;
    public bool Queued;
    public float AppliedMass = -1f;

    /// <summary>A dynamic body of projectile circles only: it meets nothing Aether could push, so it goes without.</summary>
    public bool WantsProjectileBody
    {
        get
        {
            if (Rigidbody.isKinematic || Attached.Count == 0) return false;
            for (int j = 0; j < Attached.Count; j++)
            {
                var c = Attached[j].Collider;
                if (!c.projectile || c is not SphereCollider) return false;
            }
            return true;
        }
    }
}
