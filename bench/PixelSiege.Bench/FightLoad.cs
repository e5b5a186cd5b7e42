using PixelSiege.Game.Flow;
using PixelSiege.Game.Play;
using PixelSiege.Game.UI;

namespace PixelSiege.Bench;

/// <summary>
/// A real fight at peak load: the peak's balls, volleys and gears against the game's own three largest figures
/// with real hit points, so figures fall, the field is cleared and the next figure is built while it is measured.
/// On top, a steady stream of coins keeps <see cref="CoinsInFlight"/> flying to the counter besides those the fight pays.
/// </summary>
internal static class FightLoad
{
    // The largest enemy images of the game, in turn (the game itself would go on to figure 1 after 10).
    private static readonly int[] Figures = [8, 9, 10];
    // With these hit points a figure falls every 15-25 s of game time at peak.
    public const int CubeHp = 12;
    public const int CoinsInFlight = 300;

    private static int turn, defeatsSeen;
    private static float coinsOwed;

    public static void Enter(GameRig rig)
    {
        var enemy = Enemy.Inst ?? throw new InvalidOperationException("no enemy");
        turn = 0;
        coinsOwed = 0;
        defeatsSeen = enemy.Defeated;
        NextFigure();
        CubeGroup.Clear();
        enemy.LoadEnemy();
        PeakLoad.Enter(rig, buildBigEnemy: false);
    }

    /// <summary>Before every frame: the peak's top-up, and after a defeat the next figure is chosen for the rebuild.</summary>
    public static void Keep()
    {
        PeakLoad.Keep();
        StreamCoins();
        if (Enemy.Inst is { } enemy && enemy.Defeated != defeatsSeen)
        {
            defeatsSeen = enemy.Defeated;
            NextFigure();
        }
    }

    // Each coin is in the air for the layer's burst and flight: so many a frame keep the stream's count flying.
    private static void StreamCoins()
    {
        if (MoneyEffect.Inst is not { } layer || Enemy.Inst is not { } enemy) return;
        coinsOwed += CoinsInFlight * GameRig.Step / (layer.offTime + layer.flyTime);
        for (; coinsOwed >= 1; coinsOwed--) MoneyEffect.AddCoin(enemy.transform, 1, 0);
    }

    private static void NextFigure()
    {
        // The game rebuilds two seconds after a defeat from these two entries.
        UserData.enemy.SetValue(Figures[turn++ % Figures.Length]);
        UserData.enemyHp.SetValue(CubeHp);
    }
}
