using PixelSiege.Engine.Storage;

namespace PixelSiege.Engine.Raylib;

/// <summary>
/// Where the window was and how big, kept in the player's store between runs. The full screen flag rides along;
/// the rectangle is always the windowed one, so leaving full screen returns to it.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    private const string XKey = "Window.X", YKey = "Window.Y", WidthKey = "Window.Width", HeightKey = "Window.Height",
        FullScreenKey = "Window.FullScreen";

    /// <summary>The placement stored in <paramref name="store"/>, or null when none was (or only part of one).</summary>
    public static WindowPlacement? Load(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasKey(XKey) || !store.HasKey(YKey) || !store.HasKey(WidthKey) || !store.HasKey(HeightKey)) return null;
        return new WindowPlacement(store.GetInt(XKey, 0), store.GetInt(YKey, 0), store.GetInt(WidthKey, 0), store.GetInt(HeightKey, 0),
            store.GetInt(FullScreenKey, 0) == 1);
    }

    /// <summary>Writes this placement into <paramref name="store"/> and saves it.</summary>
    public void Save(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(XKey, X);
        store.SetInt(YKey, Y);
        store.SetInt(WidthKey, Width);
        store.SetInt(HeightKey, Height);
        store.SetInt(FullScreenKey, FullScreen ? 1 : 0);
        store.Save();
    }

    /// <summary>
    /// This placement fitted onto a monitor at (<paramref name="monitorX"/>, <paramref name="monitorY"/>) of the
    /// given size: no smaller than the minimum, no larger than the monitor, and wholly on it (a window saved on a
    /// bigger or another monitor comes back where it can be seen and grabbed).
    /// </summary>
    public WindowPlacement ClampTo(int monitorX, int monitorY, int monitorWidth, int monitorHeight, int minWidth, int minHeight)
    {
        int w = Math.Clamp(Width, Math.Min(minWidth, monitorWidth), monitorWidth);
        int h = Math.Clamp(Height, Math.Min(minHeight, monitorHeight), monitorHeight);
        int x = Math.Clamp(X, monitorX, monitorX + monitorWidth - w);
        int y = Math.Clamp(Y, monitorY, monitorY + monitorHeight - h);
        return this with { X = x, Y = y, Width = w, Height = h };
    }
}
