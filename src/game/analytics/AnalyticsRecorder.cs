namespace PixelSiege.Game.Analytics;

/// <summary>Both analytics services in memory, for tests: records every call; the app-events start completes when the test says so.</summary>
public sealed class AnalyticsRecorder : IProgressionAnalytics, IAppEvents
{
    private Action? pendingInit;

    public int ProgressionInitializeCount { get; private set; }

    public List<(ProgressionStatus status, string progression)> Progressions { get; } = [];

    public int ActivateAppCount { get; private set; }

    public List<(string name, IReadOnlyDictionary<string, object> parameters)> AppEvents { get; } = [];

    public List<(float amount, string currency, IReadOnlyDictionary<string, object> parameters)> Purchases { get; } = [];

    public bool IsInitialized { get; private set; }

    /// <summary>True while a start waits for <see cref="CompleteInitialize"/>.</summary>
    public bool InitializePending => pendingInit is not null;

    public void Initialize() => ProgressionInitializeCount++;

    public void ProgressionEvent(ProgressionStatus status, string progression) => Progressions.Add((status, progression));

    public void Initialize(Action onDone) => pendingInit = onDone;

    /// <summary>Ends a pending start as a success or a failure and calls its callback.</summary>
    public void CompleteInitialize(bool success)
    {
        var done = pendingInit ?? throw new InvalidOperationException("No start is pending.");
        pendingInit = null;
        IsInitialized = success;
        done();
    }

    public void ActivateApp() => ActivateAppCount++;

    public void LogAppEvent(string eventName, IReadOnlyDictionary<string, object> parameters) => AppEvents.Add((eventName, parameters));

    public void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object> parameters) => Purchases.Add((amount, currency, parameters));
}
