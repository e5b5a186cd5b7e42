namespace PixelSiege.Game.Analytics;

/// <summary>An app event waiting for the app-events service to start.</summary>
public sealed class WaitSendItem(string name, IReadOnlyDictionary<string, object> parameters)
{
    public string Name { get; } = name;

    public IReadOnlyDictionary<string, object> parameters { get; } = parameters;
}
