namespace PixelSiege.Engine.UI;

/// <summary>A control that calls <see cref="onClick"/> when clicked.</summary>
public sealed class Button : Selectable
{
    /// <summary>Called on each click.</summary>
    public UIEvent onClick { get; } = new();

    internal override void Click() => onClick.Invoke();
}
