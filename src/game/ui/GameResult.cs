using PixelSiege.Engine.Content;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.UI;
using PixelSiege.Game.Analytics;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.UI;

/// <summary>
/// The end-of-level screen. On its first frame it closes the HUD and reports the level's end; a won level is
/// recorded and offers the next level or a replay, a lost one a replay. Its buttons hand over to level progression
/// and then close the screen. Coins still flying from the level keep flying: the coin layer is not touched.
/// </summary>
public sealed class GameResult : SceneSingleton<GameResult>
{
    public const string TemplatePath = "UI/GameResult";

    [NonSerializedField] public bool iswin;

    private GameObject? mwin, mfail, mnext, mwinreplay, mfailreplay;
    private Button? mnext_Button, mwinreplay_Button, mfailreplay_Button;

    public GameObject? ccwin => NamedChild.Get(gameObject, "win", ref mwin);
    public GameObject? ccfail => NamedChild.Get(gameObject, "fail", ref mfail);
    public Button? ccnext_Button => NamedChild.Get(gameObject, "next", ref mnext, ref mnext_Button);
    public Button? ccwinreplay_Button => NamedChild.Get(gameObject, "winreplay", ref mwinreplay, ref mwinreplay_Button);
    public Button? ccfailreplay_Button => NamedChild.Get(gameObject, "failreplay", ref mfailreplay, ref mfailreplay_Button);

    /// <summary>The live screen unchanged, or a new one for a won (<paramref name="_iswin"/>) or lost level.</summary>
    public static GameResult Create(bool _iswin)
    {
        if (Inst is { } live) return live;
        var go = Common.InstantiateDump(TemplatePath, Common.FindCanvas());
        NamedChild.Require(go, TemplatePath, "win", typeof(RectTransform));
        NamedChild.Require(go, TemplatePath, "fail", typeof(RectTransform));
        NamedChild.Require(go, TemplatePath, "next", typeof(Button));
        NamedChild.Require(go, TemplatePath, "winreplay", typeof(Button));
        NamedChild.Require(go, TemplatePath, "failreplay", typeof(Button));
        var screen = go.AddComponent<GameResult>();
        screen.iswin = _iswin;
        return screen;
    }

    public static void Close()
    {
        if (Inst is not { } screen) return;
        GameObject.Destroy(screen.gameObject);
        screen.Release();
    }

    public void Next()
    {
        GameManger.NextLevel();
        Close();
    }

    public void Replay()
    {
        GameManger.Replay();
        Close();
    }

    protected override void Start()
    {
        LevelUI.Close();
        GameAnalyticsHelper.LevelEnd(iswin);
        if (iswin)
        {
            UserData.FinishLevel(GameManger.LevelId + 1);
            ccwin!.SetActive(true);
            ccnext_Button!.onClick.AddListener(Next);
            ccwinreplay_Button!.onClick.AddListener(Replay);
        }
        else
        {
            ccfail!.SetActive(true);
            ccfailreplay_Button!.onClick.AddListener(Replay);
        }
    }
}
