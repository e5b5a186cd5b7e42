namespace PixelSiege.Game.Analytics;

/// <summary>Where the game finds its analytics services; the program (or a test) sets both before the start-up scene loads.</summary>
public static class AnalyticsServices
{
    private static IProgressionAnalytics? progression;
    private static IAppEvents? appEvents;

    public static IProgressionAnalytics Progression
    {
        get => progression ?? throw new InvalidOperationException("No progression analytics service is configured: set AnalyticsServices.Progression first.");
        set => progression = value;
    }

    public static IAppEvents AppEvents
    {
        get => appEvents ?? throw new InvalidOperationException("No app-events service is configured: set AnalyticsServices.AppEvents first.");
        set => appEvents = value;
    }
}
