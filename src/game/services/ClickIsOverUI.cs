using PixelSiege.Engine.Controls;
using PixelSiege.Engine.UI;

namespace PixelSiege.Game.Services;

/// <summary>Whether the current touch lies over any UI element. Only touches count: a mouse pointer without a held button is not a touch.</summary>
public static class ClickIsOverUI
{
    // Per thread, like the camera list: hosts on parallel test threads each query their own.
    [ThreadStatic]
    private static List<RaycastResult>? resultsValue;

    /// <summary>The raycast results of the last query on this thread, reused by every query.</summary>
    public static List<RaycastResult> results => resultsValue ??= [];

    public static bool IsPointerOverUIObject()
    {
        if (EventSystem.current is not { } events || Input.touchCount == 0) return false;
        var list = results;
        list.Clear();
        events.RaycastAll(Input.GetTouch(0).position, list);
        return list.Count > 0;
    }
}
