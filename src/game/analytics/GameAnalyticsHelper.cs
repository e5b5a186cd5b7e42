using System.Globalization;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Flow;

namespace PixelSiege.Game.Analytics;

/// <summary>Level start and end events for the analytics service; the component only keeps its object alive.</summary>
public sealed class GameAnalyticsHelper : Behaviour
{
    protected override void Awake() => SceneManager.DontDestroyOnLoad(gameObject);

    public static void Init()
    {
        AnalyticsServices.Progression.Initialize();
        new GameObject("GameAnalyticsHelper").AddComponent<GameAnalyticsHelper>();
    }

    public static void LevelStart() => AnalyticsServices.Progression.ProgressionEvent(ProgressionStatus.Start, LevelName());

    public static void LevelEnd(bool IsWin) =>
        AnalyticsServices.Progression.ProgressionEvent(IsWin ? ProgressionStatus.Complete : ProgressionStatus.Fail, LevelName());

    /// <summary>The running level number over all passes, as "level" and at least three digits.</summary>
    public static string LevelName()
    {
        var n = GameManger.LevelId - 1000 + UserData.PassAllNum.GetInt() * LevelTemplate.Lis().Count;
        return "level" + n.ToString("000", CultureInfo.InvariantCulture);
    }
}
