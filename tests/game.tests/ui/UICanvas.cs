using System.Numerics;
using PixelSiege.Engine;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.UI;

namespace PixelSiege.Game.Tests.UI;

/// <summary>A scene "Canvas" with its "UICamera", as the game scene has them, and buttons on it.</summary>
internal static class UICanvas
{
    public static Canvas Make()
    {
        var cam = new GameObject("UICamera").AddComponent<Camera>();
        var go = new GameObject("Canvas");
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasScaler>();
        go.SetActive(false);
        var canvas = go.AddComponent<Canvas>();
        canvas.worldCamera = cam;
        go.SetActive(true);
        return canvas;
    }

    public static T Add<T>(Canvas canvas, string name, Vector2 centre, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(canvas.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = centre;
        go.AddComponent<Image>();
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    public static Vector2 ScreenOf(Canvas canvas, Vector2 canvasPoint) =>
        RectTransformUtility.WorldToScreenPoint(canvas.Camera, new Vector3(canvasPoint, 0));
}
