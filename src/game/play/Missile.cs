/*
 * Flies a pooled missile from a shot's muzzle in a straight line until it meets a cube or leaves
 * the field. Fire must follow each take from the pool: it places the missile, fixes its heading
 * and re-arms it. Update then hands that velocity to the rigidbody each frame, and both collision
 * callbacks lead to Contact, which damages the cube and returns the missile to MissileGroup.
 */
using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Physics;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Game.Play;

/// <summary>A missile: flies straight at the cube it picked at launch and spends itself on its first contact.</summary>
public sealed class Missile : Behaviour
{
    public float Speed = 5;
    [NonSerializedField] public float m_speed = 5;
    [NonSerializedField] public Vector3 direct;
    [NonSerializedField] public Rigidbody? rigi;
    [NonSerializedField] public bool IsHit;

    protected override void Awake()
    {
        // Without speed a missile would hang at the muzzle for ever.
        if (!(Speed > 0))
            throw new ContentException(Scenery.FileOf(transform), Scenery.PathOf(transform) + ": Missile.Speed", $"the missile's speed is {Speed}; it must be above 0");
        rigi = GetComponent<Rigidbody>();
    }

    /// <summary>Leaves the shot's muzzle for a random cube, or along the shot's barrel when there is none.</summary>
    public void Fire(Shot shot)
    {
        var muzzle = shot.From(transform.position);
        transform.position = new Vector3(muzzle.X, muzzle.Y, 0.5f);
        m_speed = Speed;
        Vector3 direction;
        if (Enemy.GetCube() is { } cube)
        {
            var target = cube.position;
            // Both points have z 0.5, so the heading has no z part and the flight stays in that
            // plane.
            direction = new Vector3(target.X, target.Y, 0.5f) - transform.position;
        }
        else
        {
            direction = shot.Direction;
        }
        // Normalizing a zero vector would give NaN. With speed 5, an offset of (3, 4, 0) becomes
        // (0.6, 0.8, 0), then a velocity of (3, 4, 0).
        if (direction.LengthSquared() > 0) direction = Vector3.Normalize(direction);
        transform.LookAlong(direction);
        direct = direction * m_speed;
        IsHit = false;
    }

    public void Stop() => direct = Vector3.Zero;

    public void Dead() => MissileGroup.MissileDead(gameObject);

    protected override void Update()
    {
        if (Enemy.IsOutEnemy(transform)) MissileGroup.MissileDead(gameObject);
        if (rigi is not null) rigi.velocity = direct;
    }

    protected override void OnCollisionEnter(Collision collision) => Contact(collision);

    protected override void OnCollisionStay(Collision collision) => Contact(collision);

    private void Contact(Collision collision)
    {
        if (IsHit) return;
        // Set by the first contact of any kind, so a later enter or stay callback cannot hit again
        // before the next Fire.
        IsHit = true;
        if (collision.gameObject.GetComponent<Cube>() is not { } cube) return;
        // Read before Hit, so the boom's place does not depend on what the hit does to the cube.
        var at = cube.transform.position;
        cube.Hit();
        if (MissileGroup.Inst is { } group) group.Hits++;
        if (EffectGroup.CreateBoom() is { } boom) boom.transform.position = at;
        MissileGroup.MissileDead(gameObject);
    }
}
