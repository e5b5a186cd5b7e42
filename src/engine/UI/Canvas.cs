using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.UI;

/// <summary>
/// The root of a UI tree (a scene root, "Canvas" in the game scene). Its <see cref="RectTransform"/> is the
/// layout's full rectangle: the <see cref="CanvasScaler"/>'s reference size, or the window in pixels without
/// one. The canvas fits its orthographic <see cref="worldCamera"/> to the window, so one canvas unit is
/// <see cref="scaleFactor"/> pixels and the layout is centred. The host's <see cref="EventSystem"/> lays every
/// canvas out again when the window changes size. Canvas subtrees are not part of the 3D render list: the UI
/// pass draws them above the scene, in hierarchy order, canvases by <see cref="sortingOrder"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>How far in front of the canvas its camera is placed.</summary>
    public const float CameraDistance = 100;

    /// <summary>The orthographic camera that draws this canvas and maps screen points into it (the scene's "UICamera").</summary>
    public Camera? worldCamera;

    [SerializeField("sortingOrder")] private int sortingOrderValue;

    /// <summary>Canvases with a higher order are drawn above, and hit before, those with a lower one.</summary>
    public int sortingOrder
    {
        get => sortingOrderValue;
        set
        {
            if (value == sortingOrderValue) return;
            sortingOrderValue = value;
            if (isActiveAndEnabled && Host is { } host) host.EventSystem.SortCanvas(this);
        }
    }

    /// <summary>Window pixels per canvas unit, as of the last layout.</summary>
    public float scaleFactor { get; private set; } = 1;

    /// <summary>The canvas's own rectangle.</summary>
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The camera, or a clear error naming the canvas when the scene did not give it one.</summary>
    public Camera Camera => worldCamera is { IsAlive: true } cam ? cam
        : throw new InvalidOperationException($"Canvas \"{name}\" has no worldCamera: give it the scene's orthographic UI camera (\"UICamera\").");

    /// <summary>
    /// A root canvas named <paramref name="name"/> with its own orthographic camera named <paramref name="cameraName"/>,
    /// as a scene's content makes them; <paramref name="scaled"/> gives it the 1080 × 1920 <see cref="CanvasScaler"/>,
    /// otherwise it is laid out in window pixels.
    /// </summary>
    public static Canvas Create(string name = "Canvas", string cameraName = "UICamera", bool scaled = true)
    {
        var cam = new GameObject(cameraName).AddComponent<Camera>();
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        if (scaled) go.AddComponent<CanvasScaler>();
        // Enabling lays the canvas out, which needs its camera.
        go.SetActive(false);
        var canvas = go.AddComponent<Canvas>();
        canvas.worldCamera = cam;
        go.SetActive(true);
        return canvas;
    }

    /// <summary>The canvas whose tree holds <paramref name="t"/>, or null.</summary>
    public static Canvas? Of(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.parent)
        {
            if (p.gameObject.GetComponent<Canvas>() is { } c) return c;
        }
        return null;
    }

    /// <summary>Sizes the canvas for the current window and fits its camera.</summary>
    public void Relayout()
    {
        int w = Screen.width, h = Screen.height;
        var scaler = GetComponent<CanvasScaler>();
        var size = scaler?.referenceResolution ?? new Vector2(w, h);
        scaleFactor = scaler?.ScaleFor(w, h) ?? 1;
        var rt = rectTransform;
        // A root has no parent rectangle, so its size is its size delta.
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        var cam = Camera;
        cam.orthographic = true;
        cam.orthographicSize = h / (2 * scaleFactor) * MathF.Abs(transform.lossyScale.Y);
        var centre = transform.TransformPoint(new Vector3(rt.rect.center, 0));
        cam.transform.rotation = transform.rotation;
        cam.transform.position = centre - cam.transform.forward * CameraDistance;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        Host?.EventSystem.AddCanvas(this);
        Relayout();
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => Host?.EventSystem.RemoveCanvas(this);
}
