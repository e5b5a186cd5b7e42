/*
 * A ball lives from BallGroup.CreateBall, which takes a pooled copy and calls SetLevel, until
 * BallGroup.BallDead puts the copy back. In between it either rolls under physics or rides a
 * gate's path as a kinematic body, and the kinematic flag tells the two states apart. A gate
 * changes the number or sets the darts or missile flag, then tweens the ball; the end of the tween
 * calls Shoot, which queues a cannon shot or returns the ball to physics.
 */
using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Physics;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Tweens;
using PixelSiege.Game.Flow;

namespace PixelSiege.Game.Play;

/// <summary>A numbered ball: its label, colour band, trail, stillness watch and the hand-over at a path's end.</summary>
public sealed class Ball : Behaviour
{
    public const float StopDeadTime = 10;

    // Upper bounds of the colour bands 0 to 8; band 9 is everything from 5000 on.
    private static readonly int[] BandLimits = [10, 50, 100, 200, 500, 1000, 1500, 2000, 5000];
    private static readonly string[] SmallNumbers = BuildSmallNumbers();

    public GameObject? tuowei;
    public TextMesh? number;

    [NonSerializedField] public MeshRenderer? mr;
    [NonSerializedField] public Rigidbody? rigi;
    /// <summary>
    /// The number on the label, which Shoot passes to the cannon; not the upgrade level that
    /// SetLevel receives.
    /// </summary>
    [NonSerializedField] public int level;
    [NonSerializedField] public Vector3 direct;
    [NonSerializedField] public float deadTime;
    [NonSerializedField] public bool IsDarts;
    [NonSerializedField] public bool IsMissile;

    /// <summary>Cached so a gate's path tween completes without allocating.</summary>
    internal Action ShootAction { get; private set; } = null!;

    protected override void Awake()
    {
        mr = GetComponent<MeshRenderer>();
        rigi = GetComponent<Rigidbody>();
        ShootAction = Shoot;
        if (number is not null)
            direct = new Vector3(0, 0, -1) * Vector3.Distance(number.transform.position, transform.position);
    }

    /// <summary>The colour band of a ball number.</summary>
    public static int Band(int value)
    {
        // The first limit above the value wins: 9 gives band 0, 10 gives band 1, and 5000 passes
        // every limit to give 9.
        for (int band = 0; band < BandLimits.Length; band++)
        {
            if (value < BandLimits[band]) return band;
        }
        return BandLimits.Length;
    }

    /// <summary>Decimal text of a number; small numbers come from a table so labels don't allocate.</summary>
    public static string NumberText(int value) => value >= 0 && value < SmallNumbers.Length ? SmallNumbers[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void SetLevel(int ballLevel)
    {
        level = BallLevelTemplate.Tem(ballLevel)!.value;
        // A pooled copy can still carry the flag of its last ride, and Shoot would then fire for a
        // plain ball.
        IsDarts = false;
        IsMissile = false;
        UpdateNumber();
    }

    public void UpdateNumber()
    {
        int band = Band(level);
        if (number is not null)
        {
            number.text = NumberText(level);
            number.color = Color.From32(BallGroup.GetBallNumberColor(band));
        }
        // Band 3 begins at 100, so tuowei is active from that number on.
        tuowei?.SetActive(band >= 3);
        if (mr is not null) mr.sharedMaterial = BallGroup.GetBallColor(band);
    }

    public void NumberX(int value)
    {
        level *= value;
        UpdateNumber();
    }

    public void NumberAdd(int value)
    {
        level += value;
        UpdateNumber();
    }

    public void SetDarts() => IsDarts = true;

    public void SetMissile() => IsMissile = true;

    public void SetKinematic(bool able)
    {
        if (rigi is not null) rigi.isKinematic = able;
    }

    public bool GetKinematic() => rigi is not null && rigi.isKinematic;

    public void Shoot()
    {
        if (IsDarts) Cannon.Shoot(level, Cannon.ShootType.Darts);
        else if (IsMissile) Cannon.Shoot(level, Cannon.ShootType.Missile);
        // Cleared before the ball is pooled: gates ignore a kinematic ball, and the next ball made
        // from this copy must be free to roll.
        if (rigi is not null) rigi.isKinematic = false;
        if (IsDarts || IsMissile)
        {
            deadTime = 0;
            BallGroup.BallDead(gameObject);
        }
    }

    public void GetToolValue(Tool tool)
    {
        if (tool.number is not null) tool.number.text = NumberText(level);
        if (tool.mr is not null && mr is not null) tool.mr.sharedMaterial = mr.sharedMaterial;
    }

    public void Dead()
    {
        deadTime = 0;
        // Lost while riding (lava on a gate's path): the ride ends here, or its end would shoot from a parked ball
        // and its tween would carry the next ball made from this copy.
        Tweens.KillTarget(transform);
        SetKinematic(false);
        BallGroup.BallDead(gameObject);
    }

    /// <summary>
    /// Moves the same ball instead of replacing it, so its number and the live count stay as they
    /// are. Without a spawn point it stays where it is and the wait starts again.
    /// </summary>
    public void Revive()
    {
        deadTime = 0;
        if (BallGroup.Inst is { } group) group.Revived++;
        if (Map.GetBallPoint() is { } point) transform.position = point.position;
    }

    public void Recycle() => deadTime = 0;

    protected override void Update()
    {
        if (number is not null)
        {
            // Undoes any turning or shifting of the label as the ball rolls, holding it upright at
            // its starting distance along negative Z.
            number.transform.rotation = Quaternion.Identity;
            number.transform.position = transform.position + direct;
        }
        if (transform.position.Y <= -50)
        {
            deadTime = 0;
            BallGroup.BallDead(gameObject);
            return;
        }
        // Only unbroken stillness counts: a faster frame or a ride reaches the reset below, so a
        // ball that rests for 9 seconds and then rolls starts again from 0.
        if (rigi is not null && !rigi.isKinematic && rigi.velocity.Length() <= 0.05f)
        {
            deadTime += Time.deltaTime;
            if (deadTime >= StopDeadTime) Revive();
            return;
        }
        deadTime = 0;
    }

    private static string[] BuildSmallNumbers()
    {
        var texts = new string[10000];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }
}
