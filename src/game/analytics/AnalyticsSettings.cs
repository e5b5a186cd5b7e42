using PixelSiege.Engine.Content;

namespace PixelSiege.Game.Analytics;

/// <summary>Project ids and keys of the analytics services, read from content/AnalyticsSettings.json.</summary>
public sealed class AnalyticsSettings : DataAsset
{
    public string gameKey = "";
    public string secretKey = "";
    public string appEventsAppId = "";
    public string appEventsClientToken = "";
}
