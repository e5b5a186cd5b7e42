/*
 * Builds a canvas and image-backed elements for UI tests, and converts a canvas point to the
 * screen position where a test can tap.
 */
using System.Numerics;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.UI;

namespace PixelSiege.Game.Tests.UI;

/// <summary>A scene "Canvas" with its "UICamera", as the game scene has them, and buttons on it.</summary>
internal static class UICanvas
{
    public static Canvas Make() => Canvas.Create();

    public static T Add<T>(Canvas canvas, string name, Vector2 centre, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(canvas.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = centre;
        go.AddComponent<Image>();
        // T may be the RectTransform or Image added above, so an existing component is returned
        // before a new one is added.
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    public static Vector2 ScreenOf(Canvas canvas, Vector2 canvasPoint) =>
        RectTransformUtility.WorldToScreenPoint(canvas.Camera, new Vector3(canvasPoint, 0));
}
