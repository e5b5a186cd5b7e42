using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.UI;

namespace PixelSiege.Game.Flow;

/// <summary>
/// A simple player for pacing runs and the board probe: whenever it can, it buys the cheapest upgrade it can afford (through the
/// HUD's own purchases), and it taps for a ball every second. It lives across scene loads.
/// </summary>
public sealed class Autoplayer : Behaviour
{
    /// <summary>Game seconds between two taps.</summary>
    public const double TapGap = 1;

    private double nextTap = TapGap;

    /// <summary>Adds the player to the running host.</summary>
    public static void Join()
    {
        var go = new GameObject(nameof(Autoplayer));
        SceneManager.DontDestroyOnLoad(go);
        go.AddComponent<Autoplayer>();
    }

    protected override void LateUpdate()
    {
        double now = Time.time;
        if (LevelUI.Inst is not { } hud || !hud.Started) return;
        if (now >= nextTap)
        {
            nextTap += TapGap;
            hud.AddBall();
        }
        while (Cheapest(hud) is { } buy && UserData.coin.IsEnough((float)buy.Cost)) buy.Purchase();
    }

    private static (int Cost, Action Purchase)? Cheapest(LevelUI hud)
    {
        (int, Action)? best = null;
        Consider(ref best, UserData.AutoSpeed, SpeedTemplate.Dic().Count, hud.speedTem?.money, hud.AutoSpeed);
        Consider(ref best, UserData.BallLevel, BallLevelTemplate.Dic().Count, hud.ballTemp?.money, hud.BallGrow);
        Consider(ref best, UserData.Income, IncomeTemplate.Dic().Count, hud.incomeTemp?.money, hud.IncomeGrow);
        return best;
    }

    private static void Consider(ref (int Cost, Action Purchase)? best, DataHelp level, int maxLevel, int? cost, Action purchase)
    {
        if (cost is not { } c || level.GetInt() >= maxLevel) return;
        if (best is null || c < best.Value.Cost) best = (c, purchase);
    }
}
