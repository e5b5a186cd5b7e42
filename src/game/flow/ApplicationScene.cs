using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Framework;
using PixelSiege.Framework.Tessel;
using PixelSiege.Game.Analytics;

namespace PixelSiege.Game.Flow;

/// <summary>The start-up scene's application component: sets the run up, then loads the game scene.</summary>
public sealed class ApplicationScene : VelaApplication
{
    public const string GameScenePath = "Game/Scenes/GameScene";

    public override void SuperOnAwake()
    {
        GameAnalyticsHelper.Init();
        Log.Enabled = false;
        base.SuperOnAwake();
        if (AppInstance != this) return;
        Initialize();
        SceneManager.LoadScene(GameScenePath);
    }

    /// <summary>Stores the device language in the settings; both Chinese variants are stored as Chinese.</summary>
    public static void Initialize()
    {
        var asset = SettingReader.Asset;
        var language = Application.systemLanguage;
        var chosen = language is SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional ? SystemLanguage.Chinese : language;
        if (asset is not null) asset.Language = (int)chosen;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) FaceBookEvent.TrackAppActivateEvent();
    }
}
