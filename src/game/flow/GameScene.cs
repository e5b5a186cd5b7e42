using PixelSiege.Game.Services;

namespace PixelSiege.Game.Flow;

/// <summary>Root of the game scene: starts the music and the first level on its first frame.</summary>
public sealed class GameScene : PBase
{
    /// <summary>A test scene runs only <see cref="GameManger.InitLevel"/>.</summary>
    public bool IsTest;

    public override void SuperStart()
    {
        base.SuperStart();
        Voice.PlayBgMusic();
        if (IsTest) GameManger.InitLevel();
        else GameManger.Init();
        if (GameManger.DiagnosisResult is { } win) DelayDoSomeThing.ShowGameResult(win, GameManger.DiagnosisResultDelay, null);
    }
}
