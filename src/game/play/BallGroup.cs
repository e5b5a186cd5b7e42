using PixelSiege.Engine.Content;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Services;
using PixelSiege.Game.UI;

namespace PixelSiege.Game.Play;

/// <summary>Owns the ball pool, the live count (at most 50) and the colour bands' looks.</summary>
public sealed class BallGroup : SceneSingleton<BallGroup>
{
    public const int MaxBallNumber = 50;

    public GameObject? ball;
    public GameObjectCache? ballCache;
    public Material[] ballColor = [];
    public Color32[] ballNumberColor = [];
    public int[] colorLevelIndex = [2, 1, 5, 4, 0, 3, 6, 7, 8, 9];
    public int NowBallNumber;

    /// <summary>Balls made since the start of the run (for the run summary).</summary>
    [NonSerializedField]
    public int Spawned;

    /// <summary>Balls sent back to the spawn point after standing still too long (for the board probe).</summary>
    [NonSerializedField]
    public int Revived;

    protected override void Awake()
    {
        base.Awake();
        if (ball is not null) ballCache = new GameObjectCache(ball);
    }

    public static void CreateBall(Transform ballPoint)
    {
        if (Inst is not { ballCache: not null, ball: not null } group) return;
        if (group.NowBallNumber >= MaxBallNumber) return;
        var go = group.ballCache.Create(true);
        if (go?.GetComponent<Ball>() is not { } b) return;
        go.transform.localScale = group.ball.transform.localScale;
        go.transform.position = ballPoint.position;
        go.transform.localEulerAngles = default;
        b.SetLevel(UserData.BallLevel.GetInt());
        group.NowBallNumber++;
        group.Spawned++;
        LevelUI.AddBallNumber(1);
    }

    public static void BallDead(GameObject ballObject)
    {
        if (Inst is not { ballCache: not null } group) return;
        // A ball can be reported twice in one step (lava, then the floor); it counts once.
        if (!group.ballCache.list.Contains(ballObject)) return;
        group.ballCache.Recycle(ballObject);
        group.NowBallNumber--;
        LevelUI.AddBallNumber(-1);
    }

    public static Material? GetBallColor(int index)
    {
        if (Inst is not { } group) return null;
        return group.ballColor[group.colorLevelIndex[index]];
    }

    public static Color32 GetBallNumberColor(int index)
    {
        if (Inst is not { } group) return new Color32(0, 0, 0, 255);
        return group.ballNumberColor[group.colorLevelIndex[index]];
    }
}
