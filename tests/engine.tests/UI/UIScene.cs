/*
 * Sets up a canvas at a chosen screen size for UI tests and builds rectangles and buttons on it.
 * The constructor does its work in a fixed order: host, screen size, canvas, then one frame. Box
 * and Button both go through Add, and ScreenOf turns canvas points into the screen points a test
 * can aim at.
 */
using System.Numerics;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.UI;

namespace PixelSiege.Engine.Tests.UI;

/// <summary>A headless host with a 1080 × 1920 canvas and its UI camera, and a helper that adds rectangles.</summary>
internal sealed class UIScene
{
    public UIScene(int width = 540, int height = 960, bool scaled = true)
    {
        Host = new HeadlessHost();
        // The size is set before the canvas exists; the default 540 × 960 is half of 1080 × 1920
        // in both directions.
        Screen.SetSize(width, height);
        Canvas = Canvas.Create(scaled: scaled);
        Host.AdvanceFrames(1);
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public Camera Camera => Canvas.Camera;

    public RectTransform Add(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Transform? parent = null)
    {
        var go = new GameObject(name);
        // Without a parent the rectangle goes straight under the canvas.
        go.transform.SetParent(parent ?? Canvas.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// With anchors and pivot at one half, the centre is an offset from the parent's centre and the
    /// size is the full size: centre (100, 0) with size (200, 50) spans x from 0 to 200.
    /// </summary>
    public RectTransform Box(string name, Vector2 centre, Vector2 size, Transform? parent = null) =>
        Add(name, new(0.5f), new(0.5f), new(0.5f), centre, size, parent);

    public Button Button(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var rt = Box(name, centre, size, parent);
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }

    /// <summary>The screen point of a canvas point (canvas units from the canvas centre).</summary>
    public Vector2 ScreenOf(Vector2 canvasPoint) => RectTransformUtility.WorldToScreenPoint(Camera, new Vector3(canvasPoint, 0));
}
