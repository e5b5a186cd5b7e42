using System.Globalization;
using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.UI;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Play;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.UI;

/// <summary>
/// The in-game HUD: coins, the live balls out of 50 as a text and a bar, the tap button, and the three upgrades
/// (spawn speed, ball level, income) bought with coins. It keeps no state but the ball count: it listens to the
/// saved upgrade levels and coins and redraws whenever one is stored, whoever stored it.
/// </summary>
public sealed class LevelUI : SceneSingleton<LevelUI>
{
    public const string TemplatePath = "UI/LevelUI";

    static LevelUI() => StaticState.Register(static () => IsFirstIn = true);

    public static bool IsFirstIn = true;

    [NonSerializedField] public Vector2 progressSize;
    [NonSerializedField] public float maxProgressWidth;
    [NonSerializedField] public int ballNumber;
    [NonSerializedField] public BallLevelTemplate? ballTemp;
    [NonSerializedField] public SpeedTemplate? speedTem;
    [NonSerializedField] public IncomeTemplate? incomeTemp;

    private Action updateBallLevel = null!, updateSpeed = null!, updateIncome = null!, coinChanged = null!;
    private bool listening, coinStale;

    /// <summary>True while its listeners are in, from its making until it is closed; every text is drawn by then.</summary>
    public bool Started => listening;

    /// <summary>The named children the HUD's code reads, and the components each must carry.</summary>
    internal static readonly (string Name, Type[] Components)[] Parts =
    [
        ("click", [typeof(Button)]),
        ("speed", [typeof(Button)]), ("speedmax", [typeof(RectTransform)]), ("speedtitlevalue", [typeof(Text)]),
        ("speedbottom", [typeof(RectTransform)]), ("speedcoinvalue", [typeof(Text)]),
        ("level", [typeof(Button)]), ("levelmax", [typeof(RectTransform)]), ("leveltitlevalue", [typeof(Text)]),
        ("levelbottom", [typeof(RectTransform)]), ("levelcoinvalue", [typeof(Text)]),
        ("Income", [typeof(Button)]), ("Incomemax", [typeof(RectTransform)]), ("Incometitlevalue", [typeof(Text)]),
        ("Incomebottom", [typeof(RectTransform)]), ("Incomecoinvalue", [typeof(Text)]),
        ("mask", [typeof(RectTransform), typeof(RectMask)]), ("ballnumber", [typeof(Text)]),
        ("coinBgCoin", [typeof(RectTransform)]), ("money", [typeof(Text)]), ("settings", [typeof(Button)]),
    ];

    private GameObject? mclick, mspeed, mspeedmax, mspeedtitlevalue, mspeedbottom, mspeedcoinvalue;
    private GameObject? mlevel, mlevelmax, mleveltitlevalue, mlevelbottom, mlevelcoinvalue;
    private GameObject? mIncome, mIncomemax, mIncometitlevalue, mIncomebottom, mIncomecoinvalue;
    private GameObject? mmask, mballnumber, mcoinBgCoin, mmoney, msettings;
    private Button? mclick_Button, mspeed_Button, mlevel_Button, mIncome_Button, msettings_Button;
    private Text? mspeedtitlevalue_Text, mspeedcoinvalue_Text, mleveltitlevalue_Text, mlevelcoinvalue_Text;
    private Text? mIncometitlevalue_Text, mIncomecoinvalue_Text, mballnumber_Text, mmoney_Text;
    private RectTransform? mmask_Rect, mcoinBgCoin_Rect;

    public Button? ccclick_Button => NamedChild.Get(gameObject, "click", ref mclick, ref mclick_Button);
    public Button? ccspeed_Button => NamedChild.Get(gameObject, "speed", ref mspeed, ref mspeed_Button);
    public GameObject? ccspeedmax => NamedChild.Get(gameObject, "speedmax", ref mspeedmax);
    public Text? ccspeedtitlevalue_Text => NamedChild.Get(gameObject, "speedtitlevalue", ref mspeedtitlevalue, ref mspeedtitlevalue_Text);
    public GameObject? ccspeedbottom => NamedChild.Get(gameObject, "speedbottom", ref mspeedbottom);
    public Text? ccspeedcoinvalue_Text => NamedChild.Get(gameObject, "speedcoinvalue", ref mspeedcoinvalue, ref mspeedcoinvalue_Text);
    public Button? cclevel_Button => NamedChild.Get(gameObject, "level", ref mlevel, ref mlevel_Button);
    public GameObject? cclevelmax => NamedChild.Get(gameObject, "levelmax", ref mlevelmax);
    public Text? ccleveltitlevalue_Text => NamedChild.Get(gameObject, "leveltitlevalue", ref mleveltitlevalue, ref mleveltitlevalue_Text);
    public GameObject? cclevelbottom => NamedChild.Get(gameObject, "levelbottom", ref mlevelbottom);
    public Text? cclevelcoinvalue_Text => NamedChild.Get(gameObject, "levelcoinvalue", ref mlevelcoinvalue, ref mlevelcoinvalue_Text);
    public Button? ccIncome_Button => NamedChild.Get(gameObject, "Income", ref mIncome, ref mIncome_Button);
    public GameObject? ccIncomemax => NamedChild.Get(gameObject, "Incomemax", ref mIncomemax);
    public Text? ccIncometitlevalue_Text => NamedChild.Get(gameObject, "Incometitlevalue", ref mIncometitlevalue, ref mIncometitlevalue_Text);
    public GameObject? ccIncomebottom => NamedChild.Get(gameObject, "Incomebottom", ref mIncomebottom);
    public Text? ccIncomecoinvalue_Text => NamedChild.Get(gameObject, "Incomecoinvalue", ref mIncomecoinvalue, ref mIncomecoinvalue_Text);
    public RectTransform? ccmask_Rect => NamedChild.Get(gameObject, "mask", ref mmask, ref mmask_Rect);
    public Text? ccballnumber_Text => NamedChild.Get(gameObject, "ballnumber", ref mballnumber, ref mballnumber_Text);
    public RectTransform? cccoinBgCoin_Rect => NamedChild.Get(gameObject, "coinBgCoin", ref mcoinBgCoin, ref mcoinBgCoin_Rect);
    public Text? ccmoney_Text => NamedChild.Get(gameObject, "money", ref mmoney, ref mmoney_Text);
    public Button? ccsettings_Button => NamedChild.Get(gameObject, "settings", ref msettings, ref msettings_Button);

    /// <summary>The live HUD, or a new one from its template under the scene's "Canvas".</summary>
    public static LevelUI Create()
    {
        if (Inst is { } live) return live;
        var go = Common.InstantiateDump(TemplatePath, Common.FindCanvas());
        foreach (var (name, components) in Parts) NamedChild.Require(go, TemplatePath, name, components);
        return go.AddComponent<LevelUI>();
    }

    /// <summary>Removes the HUD's listeners from the saved values and destroys it.</summary>
    public static void Close()
    {
        if (Inst is not { } hud) return;
        hud.StopListening();
        GameObject.Destroy(hud.gameObject);
        hud.Release();
    }

    /// <summary>Counts balls made (+1) and dead (−1) and redraws the count; nothing without a live HUD.</summary>
    public static void AddBallNumber(int number)
    {
        if (Inst is not { } hud) return;
        hud.ballNumber += number;
        hud.UpdateProgress();
    }

    // Everything is filled in here, not in Start: a HUD made during a frame is drawn once before its own first update.
    protected override void Awake()
    {
        base.Awake();
        updateBallLevel = UpdateBallLevel;
        updateSpeed = UpdateSpeed;
        updateIncome = UpdateIncome;
        // Hundreds of coins can land in one frame: the counter is written once, at the end of it.
        coinChanged = () => coinStale = true;
        var mask = ccmask_Rect!;
        progressSize = mask.rect.size;
        maxProgressWidth = progressSize.X;
        CountBalls();
        ccclick_Button!.onClick.AddListener(AddBall);
        cclevel_Button!.onClick.AddListener(BallGrow);
        ccspeed_Button!.onClick.AddListener(AutoSpeed);
        ccIncome_Button!.onClick.AddListener(IncomeGrow);
        ccsettings_Button!.onClick.AddListener(static () => SettingsPanel.Open());
        listening = true;
        UserData.BallLevel.AddAction(updateBallLevel, true);
        UserData.AutoSpeed.AddAction(updateSpeed, true);
        UserData.Income.AddAction(updateIncome, true);
        UserData.coin.AddAction(coinChanged, false);
        UpdateCoin();
    }

    protected override void Start()
    {
        MoneyEffect.InitTarget();
        // The map and its spawner are made after the HUD; and a stray count before its first frame must not stay.
        CountBalls();
        // The spawn gap reaches a map made after the HUD.
        UpdateSpeed();
    }

    // From the spawner's own count, as balls made before the HUD was there were counted by nobody.
    private void CountBalls()
    {
        ballNumber = BallGroup.Inst?.NowBallNumber ?? 0;
        UpdateProgress();
    }

    protected override void LateUpdate()
    {
        if (!coinStale) return;
        coinStale = false;
        UpdateCoin();
    }

    // A HUD that goes without Close (its scene unloaded) must not leave the saved values calling into it.
    protected override void OnDestroy() => StopListening();

    public void UpdateProgress()
    {
        ccballnumber_Text!.text = Integer(ballNumber) + "/" + Integer(BallGroup.MaxBallNumber);
        float width = maxProgressWidth * (ballNumber / (float)BallGroup.MaxBallNumber);
        progressSize.X = Math.Clamp(width, 0, maxProgressWidth);
        ccmask_Rect!.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, progressSize.X);
    }

    public void UpdateCoin() => ccmoney_Text!.text = Integer((int)UserData.coin.GetFloat());

    public void AddBall() => Map.CreateBall();

    public void BallGrow() => Buy(UserData.BallLevel, ballTemp?.money, BallLevelTemplate.Dic().Count);

    public void AutoSpeed() => Buy(UserData.AutoSpeed, speedTem?.money, SpeedTemplate.Dic().Count);

    public void IncomeGrow() => Buy(UserData.Income, incomeTemp?.money, IncomeTemplate.Dic().Count);

    public void UpdateBallLevel()
    {
        int level = UserData.BallLevel.GetInt();
        ccleveltitlevalue_Text!.text = Integer(level);
        if (level == BallLevelTemplate.Dic().Count)
        {
            AtMax(cclevelmax, cclevelbottom, cclevel_Button);
            return;
        }
        ballTemp = BallLevelTemplate.Tem(level);
        cclevelcoinvalue_Text!.text = Integer(ballTemp!.money);
    }

    public void UpdateSpeed()
    {
        int level = UserData.AutoSpeed.GetInt();
        speedTem = SpeedTemplate.Tem(level)!;
        Map.SetCreateBallGap(speedTem.value);
        ccspeedtitlevalue_Text!.text = Decimal(speedTem.value) + " sec";
        if (level == SpeedTemplate.Dic().Count) AtMax(ccspeedmax, ccspeedbottom, ccspeed_Button);
        else ccspeedcoinvalue_Text!.text = Integer(speedTem.money);
    }

    public void UpdateIncome()
    {
        int level = UserData.Income.GetInt();
        incomeTemp = IncomeTemplate.Tem(level)!;
        MoneyEffect.coinMultiplying = incomeTemp.value;
        float percent = incomeTemp.value * 100f;
        ccIncometitlevalue_Text!.text = Decimal(percent) + "%";
        if (level == IncomeTemplate.Dic().Count) AtMax(ccIncomemax, ccIncomebottom, ccIncome_Button);
        else ccIncomecoinvalue_Text!.text = Integer(incomeTemp.money);
    }

    /// <summary>An integer as the HUD writes it: plain decimal.</summary>
    public static string Integer(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A float as the HUD writes it: at most 7 significant digits, trailing zeros dropped, the player's decimal
    /// separator. Seven digits, not the shortest round trip: 1.05 × 100 in single precision must read 105.
    /// </summary>
    public static string Decimal(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    // The price of level L is row L's; the level and the coins it cost are committed together.
    private static void Buy(DataHelp level, int? price, int maxLevel)
    {
        if (price is not { } cost) return;
        int l = level.GetInt();
        if (l == maxLevel) return;
        using (Sql.Batch())
        {
            if (UserData.coin.Cost((float)cost)) level.SetValue(l + 1);
        }
    }

    private static void AtMax(GameObject? badge, GameObject? strip, Button? button)
    {
        badge!.SetActive(true);
        strip!.SetActive(false);
        button!.interactable = false;
    }

    private void StopListening()
    {
        if (!listening) return;
        listening = false;
        UserData.BallLevel.RemoveAction(updateBallLevel);
        UserData.AutoSpeed.RemoveAction(updateSpeed);
        UserData.Income.RemoveAction(updateIncome);
        UserData.coin.RemoveAction(coinChanged);
    }
}
