namespace PixelSiege.Engine.UI;

/// <summary>An event without arguments (a button's click).</summary>
public sealed class UIEvent : UIEventBase<Action>
{
    /// <summary>Calls every listener present when the call began.</summary>
    public void Invoke()
    {
        foreach (var l in Listeners()) l();
    }
}
