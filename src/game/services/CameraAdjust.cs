using System.Globalization;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.UI;

namespace PixelSiege.Game.Services;

/// <summary>
/// Widens the vertical field of view of the camera on the same object when the window is taller in proportion
/// than 16:9, so the play field keeps its width. The desktop window can be resized at any time, so the fit is
/// made again from the scene's own field of view on every change of size, and it is clamped to
/// <see cref="MaxFieldOfView"/> (a very tall window would otherwise turn the projection inside out).
/// </summary>
public sealed class CameraAdjust : Behaviour
{
    public const float ReferenceWidth = 1080, ReferenceHeight = 1920;

    /// <summary>The widest vertical field of view the fit makes, in degrees.</summary>
    public const float MaxFieldOfView = 120;

    private Camera? cam;
    private float sceneFieldOfView;

    /// <summary>The field of view for a camera of <paramref name="fieldOfView"/> degrees on a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static float Fit(float fieldOfView, int width, int height)
    {
        float h = ReferenceHeight;
        if ((float)height / width > ReferenceHeight / ReferenceWidth)
            h = MathF.Round(ReferenceWidth / width * height, MidpointRounding.ToEven);
        return MathF.Min(fieldOfView * (h / ReferenceHeight), MathF.Max(fieldOfView, MaxFieldOfView));
    }

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        if (cam is null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "CameraAdjust on \"{0}\" has no camera to fit", name));
            return;
        }
        sceneFieldOfView = cam.fieldOfView;
        Apply();
        if (EventSystem.current is { } events) events.layoutChanged += Apply;
    }

    protected override void OnDestroy()
    {
        if (EventSystem.current is { } events) events.layoutChanged -= Apply;
    }

    private void Apply()
    {
        if (Component.Exists(cam)) cam!.fieldOfView = Fit(sceneFieldOfView, Screen.width, Screen.height);
    }
}
