/*
 * Balls that finish a darts or missile ride call Shoot, which queues their number and kind; Update
 * takes shots off in order and Fire hands them to GearGroup or MissileGroup. A missile holds up
 * the queue through IsShooting until ShootOver is called, while a dart releases it at once. Enemy
 * sets Stop while figures change, and shots queued meanwhile wait. The swing runs independently,
 * the end of one sweep starting the next.
 */
using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Tweens;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.Play;

/// <summary>Swings between two angles and fires queued shots at least half a second apart, with a recoil pulse.</summary>
public sealed class Cannon : SceneSingleton<Cannon>
{
    public enum ShootType
    {
        Missile = 0,
        Darts = 1,
    }

    public const float ShootGap = 0.5f;

    public Transform? shootPoint;
    public float startAngle;
    public float endAngle = -30;
    public float AngleTime = 0.5f;

    // Room for a long backlog before the queue has to grow.
    [NonSerializedField] public Queue<ShootItem> shootList = new(64);
    [NonSerializedField] public Vector3 Angles;
    [NonSerializedField] public Vector3 shootNormalScale;
    [NonSerializedField] public Vector3 shootMaxScale;
    [NonSerializedField] public float time = ShootGap;
    [NonSerializedField] public bool IsShooting;
    [NonSerializedField] public bool Stop;

    /// <summary>Shots fired since the start of the run, by kind (for the run summary).</summary>
    [NonSerializedField] public int DartShots, MissileShots;

    private Action swingDone = null!;
    private Action recoilBack = null!;

    protected override void Awake()
    {
        base.Awake();
        time = ShootGap;
        IsShooting = false;
        // Must be set before SweepTo below, which passes swingDone to the tween. Keeping both
        // delegates avoids allocating one per sweep and per shot.
        swingDone = SwingDone;
        recoilBack = RecoilBack;
        var angles = transform.localEulerAngles;
        Angles = new Vector3(startAngle, angles.Y, angles.Z);
        transform.localEulerAngles = Angles;
        shootNormalScale = transform.localScale;
        shootMaxScale = transform.localScale * 1.3f;
        SweepTo(endAngle);
    }

    private void SweepTo(float angle)
    {
        Angles.X = angle;
        transform.TweenLocalRotation(Angles, AngleTime, RotateMode.Fast).SetEase(Ease.Linear).OnComplete(swingDone);
    }

    /// <summary>
    /// Angles.X holds the very field value last passed to SweepTo, so exact equality works here and
    /// the target alternates between the two ends.
    /// </summary>
    private void SwingDone() => SweepTo(Angles.X == startAngle ? endAngle : startAngle);

    protected override void Update()
    {
        if (shootList.Count == 0 || IsShooting || Stop) return;
        // The clock runs only while a shot waits and nothing blocks it, so after a missile the
        // half second counts from ShootOver, not from the launch.
        time += Time.deltaTime;
        if (time < ShootGap) return;
        time = 0;
        Fire(shootList.Dequeue());
        // An emptied queue readies the clock, so a shot queued later does not wait out the gap.
        if (shootList.Count == 0) time = ShootGap;
    }

    private void Fire(ShootItem item)
    {
        transform.TweenScale(shootMaxScale, 0.05f).SetEase(Ease.Linear).OnComplete(recoilBack);
        // Raised before the projectile is made, so a ShootOver arriving during creation is not
        // overwritten.
        IsShooting = true;
        if (item.type == ShootType.Darts)
        {
            DartShots++;
            GearGroup.Create(ShotOf(item.number));
            IsShooting = false;
        }
        else
        {
            MissileShots++;
            MissileGroup.Create(ShotOf(item.number));
        }
    }

    private void RecoilBack() => transform.TweenScale(shootNormalScale, 0.1f).SetEase(Ease.Linear);

    public static void Shoot(int number, ShootType type) => Inst?.shootList.Enqueue(new ShootItem { number = number, type = type });

    public static void SetStop(bool able)
    {
        if (Inst is { } cannon) cannon.Stop = able;
    }

    public static void ShootOver()
    {
        if (Inst is { } cannon) cannon.IsShooting = false;
    }

    /// <summary>A shot of <paramref name="number"/> from this cannon's muzzle, along its barrel.</summary>
    public Shot ShotOf(int number) => new(number, shootPoint, transform);
}
