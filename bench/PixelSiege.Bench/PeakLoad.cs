using System.Diagnostics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Maths;
using PixelSiege.Game.Play;

namespace PixelSiege.Bench;

/// <summary>
/// Peak load on the running game: 50 balls, a 40 × 40 fully opaque enemy whose cubes stay up, missile volleys
/// of 1,000 queued back to back and a 60-gear every two seconds; the balls' own shots are dropped from the queue.
/// </summary>
internal static class PeakLoad
{
    public const int Size = 40;
    // Missiles aimed at the back rows hit the front ones on the way: a thousand hit points would not last.
    public const int CubeHp = 1_000_000;
    public const int Volley = 1000;
    public const int GearNumber = 60;
    private const int GearEveryFrames = 120;

    private static readonly List<ShootItem> Ours = [];
    private static int framesSinceGear;

    /// <summary>A fully opaque image with every pixel a different colour.</summary>
    public static PixelImage Image(int size)
    {
        var pixels = new Color32[size * size];
        for (int i = 0; i < pixels.Length; i++)
        {
            int x = i % size, y = i / size;
            pixels[i] = new Color32((byte)(x * 255 / size), (byte)(y * 255 / size), (byte)((x + y) * 97 % 256), 255);
        }
        return new PixelImage(size, size, pixels);
    }

    /// <summary>Rebuilds the enemy from <paramref name="image"/>; returns the Stopwatch ticks of Enemy.Create alone.</summary>
    public static long BuildEnemy(PixelImage image, int hp)
    {
        var enemy = Enemy.Inst ?? throw new InvalidOperationException("no enemy");
        CubeGroup.Clear();
        enemy.cubeList.Clear();
        enemy.text = image;
        enemy.Hp = hp;
        long t0 = Stopwatch.GetTimestamp();
        enemy.Create();
        return Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>Brings the game to peak: the big enemy (grown in) unless told not to, then 50 balls one per frame.</summary>
    public static void Enter(GameRig rig, bool buildBigEnemy = true)
    {
        if (buildBigEnemy) BuildEnemy(Image(Size), CubeHp);
        for (int i = 0; i < 600 && GameRig.LiveBalls < BallGroup.MaxBallNumber; i++)
        {
            Keep();
            rig.Frame();
        }
    }

    /// <summary>Called before every frame at peak: tops the balls up and keeps a volley and a gear queued.</summary>
    public static void Keep()
    {
        GameRig.TopUpBalls(BallGroup.MaxBallNumber);
        if (Cannon.Inst is not { } cannon) return;
        bool volleyQueued = false, gearQueued = false, other = false;
        foreach (var item in cannon.shootList)
        {
            volleyQueued |= IsVolley(item);
            gearQueued |= IsGear(item);
            other |= !IsOurs(item);
        }
        // The balls' own small shots would queue up ahead of the volleys (one shot per half second at most).
        if (other)
        {
            Ours.Clear();
            foreach (var item in cannon.shootList)
            {
                if (IsOurs(item)) Ours.Add(item);
            }
            cannon.shootList.Clear();
            foreach (var item in Ours) cannon.shootList.Enqueue(item);
        }
        if (!volleyQueued) Cannon.Shoot(Volley, Cannon.ShootType.Missile);
        if (!gearQueued && ++framesSinceGear >= GearEveryFrames)
        {
            Cannon.Shoot(GearNumber, Cannon.ShootType.Darts);
            framesSinceGear = 0;
        }
    }

    private static bool IsVolley(ShootItem item) => item.type == Cannon.ShootType.Missile && item.number == Volley;

    private static bool IsGear(ShootItem item) => item.type == Cannon.ShootType.Darts && item.number == GearNumber;

    private static bool IsOurs(ShootItem item) => IsVolley(item) || IsGear(item);
}
