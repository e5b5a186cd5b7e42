using PixelSiege.Engine.Content;

namespace PixelSiege.Engine.UI;

/// <summary>A control that flips <see cref="isOn"/> when clicked; <see cref="graphic"/> (a check mark) shows only while on.</summary>
public sealed class Toggle : Selectable
{
    [SerializeField("isOn")] private bool isOnValue;

    /// <summary>Shown while on.</summary>
    public Graphic? graphic;

    /// <summary>Called with the new value whenever <see cref="isOn"/> changes.</summary>
    public UIEvent<bool> onValueChanged { get; } = new();

    /// <summary>The state; setting a new value calls <see cref="onValueChanged"/>.</summary>
    public bool isOn
    {
        get => isOnValue;
        set
        {
            if (value == isOnValue) return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOnValue = value;
        if (graphic is not null) graphic.enabled = value;
    }

    internal override void Click() => isOn = !isOn;

    /// <inheritdoc />
    protected internal override void Awake()
    {
        base.Awake();
        SetIsOnWithoutNotify(isOnValue);
    }
}
