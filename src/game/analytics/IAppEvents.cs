namespace PixelSiege.Game.Analytics;

/// <summary>The social app-events service: activations, named events and purchases.</summary>
public interface IAppEvents
{
    /// <summary>Starts the service; <paramref name="onDone"/> is called once, on the main thread, when the start ends (check <see cref="IsInitialized"/>).</summary>
    void Initialize(Action onDone);

    bool IsInitialized { get; }

    void ActivateApp();

    void LogAppEvent(string eventName, IReadOnlyDictionary<string, object> parameters);

    void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object> parameters);
}
