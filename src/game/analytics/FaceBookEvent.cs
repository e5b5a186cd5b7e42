/*
 * Passes game events to the configured app-events service and holds back named events that come
 * too early. Awake starts the service, and OnInitComplete then marks it finished, activates the
 * app and replays the waiting list. TrackEvent chooses between sending and queueing by the
 * service's own IsInitialized, not by facebookInitCalled. The flag and the list are static, so
 * they outlast the component.
 */
using System.Globalization;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Game.Analytics;

/// <summary>
/// Starts the app-events service when it wakes and reports app events; events tracked before the service
/// is ready wait in <see cref="list"/> and are sent in arrival order once it has started.
/// </summary>
public sealed class FaceBookEvent : Behaviour
{
    public static bool facebookInitCalled;
    public static readonly List<WaitSendItem> list = [];

    static FaceBookEvent() => StaticState.Register(static () =>
    {
        facebookInitCalled = false;
        list.Clear();
    });

    private static IAppEvents Sdk => AnalyticsServices.AppEvents;

    protected override void Awake()
    {
        if (facebookInitCalled) return;
        if (Sdk.IsInitialized) Sdk.ActivateApp();
        else Sdk.Initialize(OnInitComplete);
    }

    public static bool IsFinish() => facebookInitCalled;

    public static void TrackAppActivateEvent()
    {
        // Nothing is queued before the start ends, since OnInitComplete makes its own activation
        // call.
        if (Sdk.IsInitialized) Sdk.ActivateApp();
    }

    public static void TrackEvent(string eventName, Dictionary<string, object> parameters)
    {
        Log.Info("准备发送FB:" + eventName);
        if (Sdk.IsInitialized)
        {
            Log.Info("正在发送FB:" + eventName);
            Sdk.LogAppEvent(eventName, parameters);
            Log.Info("发送成功FB:" + eventName);
        }
        else
        {
            list.Add(new WaitSendItem(eventName, parameters));
        }
    }

    public static void TrackEvent(string eventName) => TrackEvent(eventName, []);

    public static void TrackLevelAchievedEvent(int level)
    {
        TrackEvent("fb_mobile_level_achieved", new Dictionary<string, object> { ["fb_level"] = level.ToString(CultureInfo.InvariantCulture) });
        Log.Info("<color=#00FF00>TRACK-FB-EVENT:</color> <color=#F020F0>fb_mobile_level_achieved</color>\n" + level.ToString(CultureInfo.InvariantCulture));
    }

    public static void TrackTutorialCompleteEvent(string tutorialId, string tutorialName)
    {
        TrackEvent("fb_mobile_tutorial_completion", new Dictionary<string, object>
        {
            ["fb_success"] = 1,
            ["fb_content_id"] = tutorialId,
            ["fb_content_type"] = tutorialName,
        });
        Log.Info("<color=#00FF00>TRACK-FB-EVENT:</color> <color=#F020F0>fb_mobile_tutorial_completion</color>\n" + tutorialId + "; " + tutorialName);
    }

    public static void TrackPurchaseEvent(float revenue, string currency, string skuId, string skuName) =>
        Sdk.LogPurchase(revenue, currency, new Dictionary<string, object> { ["fb_content_id"] = skuId, ["fb_content_type"] = skuName });

    private static void OnInitComplete()
    {
        // After a failed start the flag stays false and the list is kept, so a later Awake can try
        // again and still deliver the events.
        if (!Sdk.IsInitialized)
        {
            Log.Info("Failed to Initialize the Facebook SDK");
            return;
        }
        facebookInitCalled = true;
        Log.Info("Success to Initialize the Facebook SDK");
        Sdk.ActivateApp();
        // IsInitialized is true here, so TrackEvent sends instead of adding to the list, which
        // would break this loop. The copy is needed because TrackEvent takes a Dictionary and the
        // item exposes a read-only view.
        foreach (var item in list) TrackEvent(item.Name, new Dictionary<string, object>(item.parameters));
        list.Clear();
    }
}
