using System.Numerics;

namespace PixelSiege.Engine.Controls;

/// <summary>Keys and the pointer for the current frame, fed by the host before each frame.</summary>
public sealed class InputState
{
    private readonly bool[] down = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] wasDown = new bool[Enum.GetValues<KeyCode>().Length];

    /// <summary>Pointer position in screen pixels (top-left origin).</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Fingers on the screen: 0 or 1 (the desktop has one, the held left mouse button).</summary>
    public int TouchCount { get; private set; }

    /// <summary>Position of touch 0 in screen pixels, bottom-left origin; kept after the finger lifts.</summary>
    public Vector2 TouchPosition { get; private set; }

    /// <summary>Sets touch 0 for the coming frame: whether a finger is down, and where (bottom-left origin).</summary>
    public void SetTouch(bool down, Vector2 position)
    {
        TouchCount = down ? 1 : 0;
        TouchPosition = position;
    }

    /// <summary>The touch at <paramref name="index"/> (only 0 exists while <see cref="TouchCount"/> is 1).</summary>
    public Touch GetTouch(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, TouchCount);
        return new Touch(index, TouchPosition);
    }

    /// <summary>Sets whether a key is held for the coming frame.</summary>
    public void SetKey(KeyCode key, bool isDown) => down[(int)key] = isDown;

    /// <summary>Held this frame.</summary>
    public bool GetKey(KeyCode key) => down[(int)key];

    /// <summary>Went down this frame.</summary>
    public bool GetKeyDown(KeyCode key) => down[(int)key] && !wasDown[(int)key];

    /// <summary>Went up this frame.</summary>
    public bool GetKeyUp(KeyCode key) => !down[(int)key] && wasDown[(int)key];

    /// <summary>Ends a frame: this frame's keys become the previous ones.</summary>
    internal void EndFrame() => Array.Copy(down, wasDown, down.Length);
}
