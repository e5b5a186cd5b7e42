using System.Numerics;

namespace PixelSiege.Engine;

/// <summary>Static view of the running host's input.</summary>
public static class Input
{
    private static InputState State => GameHost.Current?.Input ?? throw new InvalidOperationException("No host is running.");

    /// <summary>Held this frame.</summary>
    public static bool GetKey(KeyCode key) => State.GetKey(key);

    /// <summary>Went down this frame.</summary>
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    /// <summary>Released this frame.</summary>
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    /// <summary>Pointer (mouse, touch 0) in screen pixels, top-left origin.</summary>
    public static Vector2 mousePosition => State.PointerPosition;
}
