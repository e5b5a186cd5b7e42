namespace PixelSiege.Game.Analytics;

/// <summary>The analytics service: level progression events.</summary>
public interface IProgressionAnalytics
{
    /// <summary>Called once at start-up, before any event.</summary>
    void Initialize();

    /// <summary>Records a progression event under <paramref name="progression"/>.</summary>
    void ProgressionEvent(ProgressionStatus status, string progression);
}
