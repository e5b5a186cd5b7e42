using System.Numerics;
using PixelSiege.Engine.Hosting;

namespace PixelSiege.Engine.Controls;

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

    /// <summary>Mouse pointer in screen pixels, top-left origin.</summary>
    public static Vector2 mousePosition => State.PointerPosition;

    /// <summary>Fingers on the screen (on the desktop, 1 while the left mouse button is held).</summary>
    public static int touchCount => State.TouchCount;

    /// <summary>The touch at <paramref name="index"/>; positions are screen pixels from the bottom left.</summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);
}
