using PixelSiege.Engine.Controls;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Storage;
using PixelSiege.Engine.UI;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.UI;

/// <summary>
/// The settings over the game: the music and sound-effect switches, playing on in the background, and starting
/// the progress over, which asks once more first. Game time stands still while the panel is open; the music goes
/// on, so its switch can be heard. Esc (the back key) closes the question first, then the panel.
/// </summary>
[RunsWhileGameTimeStopped]
public sealed class SettingsPanel : SceneSingleton<SettingsPanel>
{
    public const string TemplatePath = "UI/SettingsPanel";

    private static readonly (string name, Type control)[] Parts =
    [
        ("music", typeof(Toggle)), ("voice", typeof(Toggle)), ("background", typeof(Toggle)), ("reset", typeof(Button)),
        ("done", typeof(Button)), ("confirm", typeof(RectTransform)), ("confirmyes", typeof(Button)), ("confirmno", typeof(Button)),
    ];

    private GameObject? mmusic, mvoice, mbackground, mreset, mdone, mconfirm, mconfirmyes, mconfirmno;
    private Toggle? mmusic_Toggle, mvoice_Toggle, mbackground_Toggle;
    private Button? mreset_Button, mdone_Button, mconfirmyes_Button, mconfirmno_Button;

    public Toggle? ccmusic_Toggle => NamedChild.Get(gameObject, "music", ref mmusic, ref mmusic_Toggle);
    public Toggle? ccvoice_Toggle => NamedChild.Get(gameObject, "voice", ref mvoice, ref mvoice_Toggle);
    public Toggle? ccbackground_Toggle => NamedChild.Get(gameObject, "background", ref mbackground, ref mbackground_Toggle);
    public Button? ccreset_Button => NamedChild.Get(gameObject, "reset", ref mreset, ref mreset_Button);
    public Button? ccdone_Button => NamedChild.Get(gameObject, "done", ref mdone, ref mdone_Button);
    public GameObject? ccconfirm => NamedChild.Get(gameObject, "confirm", ref mconfirm);
    public Button? ccconfirmyes_Button => NamedChild.Get(gameObject, "confirmyes", ref mconfirmyes, ref mconfirmyes_Button);
    public Button? ccconfirmno_Button => NamedChild.Get(gameObject, "confirmno", ref mconfirmno, ref mconfirmno_Button);

    /// <summary>The open panel, or a new one showing the stored switches.</summary>
    public static SettingsPanel Open()
    {
        if (Inst is { } live) return live;
        var go = Common.InstantiateDump(TemplatePath, Common.FindCanvas());
        foreach (var (name, control) in Parts) NamedChild.Require(go, TemplatePath, name, control);
        return go.AddComponent<SettingsPanel>();
    }

    public static void Close()
    {
        if (Inst is not { } panel) return;
        GameObject.Destroy(panel.gameObject);
        panel.Release();
    }

    /// <summary>
    /// Empties the save, keeping the old one beside it, and plays again from the start as a new player would. When
    /// the old one cannot be kept (a full disk) nothing is reset, that is said, and the panel closes.
    /// </summary>
    public static void StartOver()
    {
        // Coins still flying were earned in the old game: into the kept copy with them, not into the new save.
        MoneyEffect.Inst?.CreditPending();
        try
        {
            KeyValues.ClearKeepingCopy(DateTime.UtcNow);
        }
        catch (IOException e)
        {
            // No copy, no reset: the player keeps playing the game they have.
            GameHost.Current?.Notices.Say($"Progress was not reset: {e.Message}. The save is as it was.");
            Close();
            return;
        }
        // The switches are cached for the run: forget them, so they read as a new player's.
        GameSetting.ConfigList.Clear();
        BackgroundPlay.Apply();
        Close();
        SceneManager.LoadScene(ApplicationScene.GameScenePath);
    }

    protected override void Awake()
    {
        base.Awake();
        Application.gameTimeStopped = true;
        Bind(ccmusic_Toggle!, Voice.GetMusic(), static on => Voice.SetMusic(on, true));
        Bind(ccvoice_Toggle!, Voice.GetVoice(), Voice.SetVoice);
        Bind(ccbackground_Toggle!, BackgroundPlay.Get(), BackgroundPlay.Set);
        ccconfirm!.SetActive(false);
        ccdone_Button!.onClick.AddListener(Close);
        ccreset_Button!.onClick.AddListener(() => ccconfirm.SetActive(true));
        ccconfirmno_Button!.onClick.AddListener(() => ccconfirm.SetActive(false));
        ccconfirmyes_Button!.onClick.AddListener(StartOver);
    }

    protected override void Update()
    {
        if (!Input.GetKeyUp(KeyCode.Escape)) return;
        if (ccconfirm!.activeSelf) ccconfirm.SetActive(false);
        else Close();
    }

    private static void Bind(Toggle toggle, bool stored, Action<bool> store)
    {
        toggle.SetIsOnWithoutNotify(stored);
        ShowFace(toggle, stored);
        toggle.onValueChanged.AddListener(on =>
        {
            ShowFace(toggle, on);
            store(on);
        });
    }

    // A switch's "on" face carries its knob, which the toggle alone would leave showing when off.
    private static void ShowFace(Toggle toggle, bool on)
    {
        foreach (var part in toggle.graphic!.transform.Children) part.gameObject.SetActive(on);
    }

    protected override void OnDestroy()
    {
        Application.gameTimeStopped = false;
    }
}
