namespace PixelSiege.Engine.UI;

/// <summary>An event with one argument (a toggle's new value).</summary>
public sealed class UIEvent<T> : UIEventBase<Action<T>>
{
    /// <summary>Calls every listener present when the call began with <paramref name="value"/>.</summary>
    public void Invoke(T value)
    {
        foreach (var l in Listeners()) l(value);
    }
}
