using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Physics;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Tweens;

namespace PixelSiege.Game.Play;

/// <summary>A spinning gear: flies straight and takes one hit point from every cube it touches, per physics step.</summary>
public sealed class Gear : Behaviour
{
    public TextMesh? number;
    [NonSerializedField] public Rigidbody? rigi;
    [NonSerializedField] public Vector3 normalRotation;
    [NonSerializedField] public Vector3 rotation;
    [NonSerializedField] public Vector3 velocity;
    [NonSerializedField] public int hp;
    [NonSerializedField] public bool touched;

    protected override void Awake()
    {
        rigi = GetComponent<Rigidbody>();
        normalRotation = transform.localEulerAngles;
        rotation = new Vector3(-360, normalRotation.Y, normalRotation.Z);
    }

    protected override void OnEnable()
    {
        transform.localEulerAngles = normalRotation;
        transform.TweenRotation(rotation, 0.5f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetId(transform);
    }

    /// <summary>Scale of a gear of number <paramref name="level"/>: half a unit per started nine, at most 5.</summary>
    public static float ScaleFor(int level)
    {
        int k = level / 9 + (level % 9 != 0 ? 1 : 0);
        return Math.Min(k * 0.5f, 5f);
    }

    /// <summary>Arms the gear with the shot's number, at its muzzle, flying along its barrel.</summary>
    public void SetLevel(Shot shot)
    {
        int level = shot.Number;
        hp = level;
        touched = false;
        if (number is not null) number.text = Ball.NumberText(hp);
        float scale = ScaleFor(level);
        transform.localScale = new Vector3(scale, scale, scale);
        var muzzle = shot.From(transform.position);
        transform.position = new Vector3(muzzle.X, muzzle.Y, 0.5f);
        velocity = shot.Direction * 5;
    }

    public void Dead()
    {
        Tweens.Kill(transform);
        GearGroup.GearDead(this);
    }

    public void Stop()
    {
        Tweens.Kill(transform);
        velocity = Vector3.Zero;
    }

    protected override void Update()
    {
        if (rigi is not null) rigi.velocity = velocity;
        // A gear made with no hit points (or below) hits nothing and goes.
        if (hp <= 0 || Enemy.IsOutEnemy(transform)) Dead();
    }

    protected override void LateUpdate()
    {
        // After the spin tween has turned the gear this frame, so the number is drawn upright.
        if (number is not null) number.transform.rotation = Quaternion.Identity;
    }

    protected override void OnCollisionEnter(Collision collision) => Contact(collision);

    protected override void OnCollisionStay(Collision collision) => Contact(collision);

    private void Contact(Collision collision)
    {
        if (hp <= 0) return;
        if (collision.gameObject.GetComponent<Cube>() is not { } cube) return;
        cube.Hit();
        if (!touched && GearGroup.Inst is { } group)
        {
            touched = true;
            group.Touched++;
        }
        if (EffectGroup.CreateSpark() is { } spark && collision.contactCount > 0)
            spark.transform.position = collision.GetContactPoint(0);
        hp -= 1;
        if (hp <= 0) Dead();
        else if (number is not null) number.text = Ball.NumberText(hp);
    }
}
