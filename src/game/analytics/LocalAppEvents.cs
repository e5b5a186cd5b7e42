/*
 * Turns each app-events call into one line of the shared event log, tagged with ServiceName; a
 * line that cannot be written is dropped by EventLogFile, so the start still succeeds.
 */
namespace PixelSiege.Game.Analytics;

/// <summary>App events kept on this machine: written to a JSON-lines file; the start always succeeds at once.</summary>
public sealed class LocalAppEvents(EventLogFile log, AnalyticsSettings settings) : IAppEvents
{
    public const string ServiceName = "appEvents";

    public bool IsInitialized { get; private set; }

    public void Initialize(Action onDone)
    {
        log.Append(ServiceName, "initialize", json => json.WriteString("appId", settings.appEventsAppId));
        // Must be set before onDone, because FaceBookEvent's callback reads it and would treat
        // false as a failed start.
        IsInitialized = true;
        onDone();
    }

    public void ActivateApp() => log.Append(ServiceName, "activateApp");

    public void LogAppEvent(string eventName, IReadOnlyDictionary<string, object> parameters) =>
        log.Append(ServiceName, "appEvent", json =>
        {
            json.WriteString("name", eventName);
            // Numbers and booleans keep their JSON type: fb_success is written as 1, while
            // fb_level, passed as text, becomes a string.
            EventLogFile.WriteParameters(json, "parameters", parameters);
        });

    public void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object> parameters) =>
        log.Append(ServiceName, "purchase", json =>
        {
            json.WriteNumber("amount", amount);
            json.WriteString("currency", currency);
            EventLogFile.WriteParameters(json, "parameters", parameters);
        });
}
