using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Analytics;
using PixelSiege.Game.UI;

namespace PixelSiege.Game.Flow;

/// <summary>Level progression: picks the level from the player data and swaps the level's map instance.</summary>
public static class GameManger
{
    public static int LevelId = 1001;
    public static int MaxLevelId = 1005;
    public static LevelTemplate? levelTmp;
    public static GameObject? level;

    /// <summary>When set, <see cref="Init"/> starts on this level id instead of the stored one (the --level option, for trying a map).</summary>
    public static int? StartLevelOverride;

    /// <summary>When set, the game scene shows the result screen, won or lost, <see cref="DiagnosisResultDelay"/> seconds into play (the --result option).</summary>
    public static bool? DiagnosisResult;

    /// <summary>Game seconds of play before <see cref="DiagnosisResult"/> shows the result screen.</summary>
    public const float DiagnosisResultDelay = 3;

    static GameManger() => StaticState.Register(static () =>
    {
        LevelId = 1001;
        MaxLevelId = 1005;
        levelTmp = null;
        level = null;
        StartLevelOverride = null;
        DiagnosisResult = null;
    });

    public static void Init()
    {
        MaxLevelId = LevelTemplate.Lis().Count + 1000;
        var passMax = UserData.PassMaxLevelId.GetInt();
        if (passMax < MaxLevelId)
        {
            LevelId = passMax == 0 ? 1001 : passMax;
            UserData.PassAllNum.SetValue(0);
        }
        else
        {
            LevelId = UserData.LevelId.GetInt();
        }
        if (StartLevelOverride is { } start) LevelId = start;
        if (LevelId > MaxLevelId) LevelId = 1001;
        LoadLevel();
    }

    public static void InitLevel()
    {
        levelTmp = LevelTemplate.Tem(LevelId);
        LevelUI.Create();
        MoneyEffect.Create();
    }

    public static void LoadLevel()
    {
        InitLevel();
        GameAnalyticsHelper.LevelStart();
        if (level is not null) GameObject.Destroy(level);
        level = null;
        if (levelTmp is null) return;
        var path = "Prefab/Map/map" + levelTmp.map;
        var template = Resources.Load<GameObject>(path)
            ?? throw new ContentException(ContentStore.FileName(path, ".json"), null, $"the map of level {LevelId} does not exist");
        level = GameObject.Instantiate(template);
        if (level.GetComponent<Play.Map>() is { } map) map.ContentFile = ContentStore.FileName(path, ".json");
    }

    public static void NextLevel()
    {
        LevelId++;
        if (LevelId > MaxLevelId) LevelId = 1001;
        LoadLevel();
    }

    public static void Replay() => LoadLevel();
}
