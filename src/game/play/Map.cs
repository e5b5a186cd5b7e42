using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.Play;

/// <summary>The level map's spawner: one ball per spawn gap at the spawn point.</summary>
public sealed class Map : SceneSingleton<Map>
{
    public Transform? ballPoint;
    public float CreateBallGap = 1;
    public float time;
    public bool IsFirstSetTime = true;

    /// <summary>The content file the map was made from, for errors about its pieces; null for a map made in code.</summary>
    public string? ContentFile { get; set; }

    protected override void Update()
    {
        time += Time.deltaTime;
        if (time < CreateBallGap) return;
        // The excess carries over; after a long frame the backlog is worked off one ball per frame.
        time -= CreateBallGap;
        CreateBall();
    }

    public static void CreateBall()
    {
        if (Inst is not { } map || map.ballPoint is null) return;
        BallGroup.CreateBall(map.ballPoint);
    }

    public static Transform? GetBallPoint() => Inst?.ballPoint;

    public static void SetCreateBallGap(float time)
    {
        if (Inst is not { } map) return;
        map.CreateBallGap = time;
        if (!map.IsFirstSetTime) return;
        map.time = time;
        map.IsFirstSetTime = false;
    }
}
