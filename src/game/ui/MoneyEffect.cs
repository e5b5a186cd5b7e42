using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Tweens;
using PixelSiege.Engine.UI;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.UI;

/// <summary>
/// The coin layer: every reward flies as a coin icon to the HUD's counter and is credited when it lands, times
/// the income multiplier of that moment. A reward is never lost: without a usable layer it is credited at once,
/// and rewards still waiting or flying when the run ends or the layer goes are credited then.
/// <para>
/// Landings only set the coins; the layer commits them once at the end of the frame they land in, so a frame with
/// hundreds of landings costs one write (a killed process loses at most the frame in flight).
/// </para>
/// </summary>
public sealed class MoneyEffect : SceneSingleton<MoneyEffect>
{
    public const string TemplatePath = "UI/MoneyEffect";

    static MoneyEffect() => StaticState.Register(static () => coinMultiplying = 1);

    /// <summary>Income multiplier applied to every reward when its icon lands; the HUD's income refresher sets it.</summary>
    public static float coinMultiplying = 1;

    [NonSerializedField] public GameObjectCache? coinCache;
    [NonSerializedField] public Camera? ui;
    public float offTime = 0.5f;
    public Vector3 offScale = new(1.2f, 1.2f, 1.2f);
    public float flyTime = 1;
    public Vector3 FlysScale = new(0.5f, 0.5f, 0.5f);

    /// <summary>Icons the pool makes ahead, a few a frame from the level's load: a 500-hit-point gear cleared at once.</summary>
    public const int Ahead = 500;

    /// <summary>
    /// Most icons that take off in one frame; the others due wait for the next frames, in order. A clear of thousands
    /// of projectiles then leaves as a stream of a few frames instead of one frame of thousands.
    /// </summary>
    public const int BurstsPerFrame = 250;

    // Rewards whose delay has not run out: where they were earned, what they are worth, and when they burst.
    private readonly List<(Vector3 Start, int Value, double Due, int Frame)> waiting = [];
    private readonly List<CoinIcon> flying = [];
    private bool unsaved;
    private Action? relayout;

    private GameObject? mMoneyEffect;
    private GameObject? mtarget;
    private RectTransform? mtarget_Rect;
    private GameObject? mcoin;
    private RectTransform? mcoin_Rect;

    public GameObject ccMoneyEffect => mMoneyEffect is { IsAlive: true } ? mMoneyEffect : mMoneyEffect = gameObject;
    public RectTransform? ccMoneyEffect_Rect => ccMoneyEffect.GetComponent<RectTransform>();
    public GameObject? cctarget => NamedChild.Get(gameObject, "target", ref mtarget);
    public RectTransform? cctarget_Rect => NamedChild.Get(gameObject, "target", ref mtarget, ref mtarget_Rect);
    public GameObject? cccoin => NamedChild.Get(gameObject, "coin", ref mcoin);
    public RectTransform? cccoin_Rect => NamedChild.Get(gameObject, "coin", ref mcoin, ref mcoin_Rect);

    /// <summary>Rewards scheduled or in the air and not yet credited.</summary>
    public int Pending => waiting.Count + flying.Count;

    /// <summary>The live coin layer, or a new one from its template under the scene's "Canvas".</summary>
    public static MoneyEffect Create()
    {
        if (Inst is { } live) return live;
        var go = Common.InstantiateDump(TemplatePath, Common.FindCanvas());
        NamedChild.Require(go, TemplatePath, "target", typeof(RectTransform));
        NamedChild.Require(go, TemplatePath, "coin", typeof(RectTransform));
        return go.AddComponent<MoneyEffect>();
    }

    /// <summary>Puts the landing point onto the HUD's coin icon; nothing unless both screens are there.</summary>
    public static void InitTarget()
    {
        if (Inst is not { } layer || LevelUI.Inst is not { } hud) return;
        if (layer.cctarget_Rect is not { } target || hud.cccoinBgCoin_Rect is not { } icon) return;
        target.transform.position = icon.transform.position;
    }

    /// <summary>
    /// Schedules one coin icon from where <paramref name="start"/> is now and the credit of
    /// <see cref="coinMultiplying"/> × <paramref name="value"/> when it lands, <paramref name="delayTime"/> +
    /// offTime + flyTime seconds later. Without a usable layer the coins are credited at once.
    /// </summary>
    public static void AddCoin(Transform start, int value, float delayTime)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (Inst is not { isActiveAndEnabled: true, coinCache: not null } layer || GameHost.Current is not { } host)
        {
            Credit(value, save: true);
            return;
        }
        layer.waiting.Add((start.position, value, host.Clock.Time + delayTime, host.Clock.FrameCount));
    }

    public static void Close()
    {
        if (Inst is not { } layer) return;
        GameObject.Destroy(layer.gameObject);
        layer.Release();
    }

    // The template coin goes into its pool (switched off) here, not in Start: a layer made during a frame is drawn
    // once before its first update, and the template must never show.
    protected override void Awake()
    {
        base.Awake();
        if (cccoin is not { } coin) return;
        if (coin.GetComponent<CoinIcon>() is null) coin.AddComponent<CoinIcon>();
        coinCache = new GameObjectCache(coin);
    }

    protected override void Start()
    {
        ui = GameObject.Find("UICamera")?.GetComponent<Camera>();
        // The layer and its icons fly above the HUD and must not swallow its clicks.
        var graphics = new List<Graphic>();
        gameObject.GetComponentsInChildren(true, graphics);
        foreach (var g in graphics) g.raycastTarget = false;
        if (coinCache is not null) PoolGrowth.Keep(this, coinCache, Ahead);
        InitTarget();
        relayout = InitTarget;
        if (EventSystem.current is { } events) events.layoutChanged += relayout;
    }

    protected override void Update()
    {
        if (waiting.Count == 0 || GameHost.Current is not { } host) return;
        double now = host.Clock.Time;
        int frame = host.Clock.FrameCount;
        int kept = 0, bursts = 0;
        for (int i = 0; i < waiting.Count; i++)
        {
            var w = waiting[i];
            // A delayed call runs on a later frame than the one it was made in, also with no delay.
            if (w.Due <= now && w.Frame < frame && bursts < BurstsPerFrame)
            {
                Burst(w.Start, w.Value);
                bursts++;
            }
            else waiting[kept++] = w;
        }
        waiting.RemoveRange(kept, waiting.Count - kept);
    }

    protected override void LateUpdate()
    {
        if (!unsaved) return;
        unsaved = false;
        Sql.Save();
    }

    protected override void OnApplicationQuit() => CreditPending();

    protected override void OnDestroy()
    {
        if (relayout is not null && EventSystem.current is { } events) events.layoutChanged -= relayout;
        CreditPending();
    }

    internal void Land(CoinIcon icon)
    {
        // Swapped out by its slot: hundreds land in one frame after a clear, and a search and shift each would add up.
        var last = flying[^1];
        flying[icon.slot] = last;
        last.slot = icon.slot;
        flying.RemoveAt(flying.Count - 1);
        Credit(icon.value, save: false);
        unsaved = true;
        coinCache?.Recycle(icon.gameObject);
    }

    private void Burst(Vector3 start, int value)
    {
        var go = coinCache!.Create(true);
        if (go?.GetComponent<CoinIcon>() is not { } icon)
        {
            Credit(value, save: true);
            return;
        }
        var t = go.transform;
        Vector2 at = ui is { IsAlive: true } && ccMoneyEffect_Rect is { } rect ? Api.GetZuiPosByWorldPos(ui, rect, start) : default;
        t.localPosition = new Vector3(at, 0);
        t.localScale = Vector3.One;
        t.TweenScale(offScale, offTime).SetEase(Ease.Linear);
        int dx = GameRandom.Range(-100, 100);
        int dy = GameRandom.Range(-100, 100);
        t.TweenLocalPosition(t.localPosition + new Vector3(dx, dy, 0), offTime).SetEase(Ease.Linear).OnComplete(icon.fly);
        icon.value = value;
        icon.layer = this;
        icon.slot = flying.Count;
        flying.Add(icon);
    }

    internal void Fly(CoinIcon icon)
    {
        var t = icon.transform;
        var end = cctarget is { } target ? target.transform.position : t.position;
        t.TweenScale(FlysScale, flyTime).SetEase(Ease.OutQuart);
        t.TweenPosition(end, flyTime).SetEase(Ease.OutQuart).OnComplete(icon.land);
    }

    // Whatever is still owed is paid now, in one commit: the run is ending or the layer is going.
    internal void CreditPending()
    {
        if (waiting.Count == 0 && flying.Count == 0 && !unsaved) return;
        foreach (var w in waiting) Credit(w.Value, save: false);
        waiting.Clear();
        foreach (var icon in flying)
        {
            Credit(icon.value, save: false);
            if (GameHost.Current is not null) Engine.Tweens.Tweens.KillTarget(icon.transform);
        }
        flying.Clear();
        unsaved = false;
        Sql.Save();
    }

    // The product is taken in single precision from the multiplier of the moment, as the counter shows it.
    private static void Credit(int value, bool save) => UserData.coin.AddValue(coinMultiplying * value, save);
}
