using PixelSiege.Engine.Content;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.UI;

/// <summary>
/// A control the pointer can press (<see cref="Button"/>, <see cref="Toggle"/>). The event system presses the
/// topmost control under touch 0 when it goes down and clicks it when the touch lifts over the same control,
/// if it is still active and <see cref="interactable"/>. The state shows as a tint of <see cref="targetGraphic"/>.
/// </summary>
public abstract class Selectable : Behaviour
{
    [SerializeField("interactable")] private bool interactableValue = true;

    /// <summary>The graphic tinted by state; the graphic on the same object when not set.</summary>
    public Graphic? targetGraphic;

    /// <summary>Tint while idle.</summary>
    public Color normalColor = Color.white;

    /// <summary>Tint while pressed.</summary>
    public Color pressedColor = new(0.7f, 0.7f, 0.7f);

    /// <summary>Tint while not interactable.</summary>
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>Whether the control reacts to the pointer.</summary>
    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (value == interactableValue) return;
            interactableValue = value;
            if (!value) isPressed = false;
            ShowState();
        }
    }

    /// <summary>True while the pointer holds the control down.</summary>
    public bool isPressed { get; private set; }

    /// <summary>Interactable, enabled and active in the hierarchy.</summary>
    public bool IsInteractable() => interactableValue && isActiveAndEnabled;

    internal void SetPressed(bool pressed)
    {
        isPressed = pressed;
        ShowState();
    }

    /// <summary>The pointer went down and came up on this control.</summary>
    internal abstract void Click();

    /// <inheritdoc />
    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        ShowState();
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => SetPressed(false);

    private void ShowState() =>
        targetGraphic?.SetTint(!interactableValue ? disabledColor : isPressed ? pressedColor : normalColor);
}
