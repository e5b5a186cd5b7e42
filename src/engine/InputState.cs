using System.Numerics;

namespace PixelSiege.Engine;

/// <summary>Keys and the pointer for the current frame, fed by the host before each frame.</summary>
public sealed class InputState
{
    private readonly bool[] down = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] wasDown = new bool[Enum.GetValues<KeyCode>().Length];

    /// <summary>Pointer position in screen pixels (top-left origin); the mouse acts as touch 0.</summary>
    public Vector2 PointerPosition { get; set; }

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
