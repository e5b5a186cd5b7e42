namespace PixelSiege.Engine.Controls;

/// <summary>Keys the game reads. <see cref="Escape"/> is also the phone's back key.</summary>
public enum KeyCode
{
    None = 0,
    Escape,
    Space,
    Enter,
    F1,
    F2,
    F12,
    Mouse0,
}
