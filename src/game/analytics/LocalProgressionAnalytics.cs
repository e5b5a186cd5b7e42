namespace PixelSiege.Game.Analytics;

/// <summary>Progression analytics kept on this machine: events go to a JSON-lines file; nothing is sent anywhere.</summary>
public sealed class LocalProgressionAnalytics(EventLogFile log, AnalyticsSettings settings) : IProgressionAnalytics
{
    public const string ServiceName = "progression";

    public void Initialize() => log.Append(ServiceName, "initialize", json => json.WriteString("gameKey", settings.gameKey));

    public void ProgressionEvent(ProgressionStatus status, string progression) => log.Append(ServiceName, "progression", json =>
    {
        json.WriteString("status", status.ToString());
        json.WriteString("progression", progression);
    });
}
