/*
 * Builds a full-screen UI under the scene's existing Canvas, as a fixed drawing load for the UI
 * and window benchmarks. Build creates the objects group by group: Box makes each positioned
 * object, then Image and Label hang the drawn components on it. The objects stay in the scene and
 * no reference to them is kept, so a second call would add a second screen on top of the first.
 */
using System.Numerics;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.UI;

namespace PixelSiege.Bench;

/// <summary>
/// A full-screen screen of 40 graphics and 15 outlined texts on the scene's "Canvas": a top bar with three pills,
/// two panels, a masked list of 16 rows, a masked strip of 8 circles and rings, and 8 buttons along the bottom.
/// </summary>
internal static class UiLoad
{
    /// <summary>
    /// Printed in the benchmark headings and not computed, so they must follow Build: images 1 + 3
    /// + 2 + 1 + 16 + 1 + 8 + 8 = 40, labels 3 + 6 + 3 + 3 = 15.
    /// </summary>
    public const int Graphics = 40, Texts = 15;

    public static void Build()
    {
        var canvas = GameObject.Find("Canvas") ?? throw new InvalidOperationException("the scene has no Canvas");
        var root = Box(canvas.transform, "Screen", Vector2.Zero, new(1080, 1920));
        Image(Box(root, "TopBar", new(0, 880), new(1040, 140)), new(0.1f, 0.12f, 0.2f, 0.85f), ImageShape.RoundedRectangle);
        for (int i = 0; i < 3; i++)
        {
            var pill = Box(root, "Pill", new(-330 + 330 * i, 880), new(300, 100));
            Image(pill, new(0.95f, 0.75f, 0.25f), ImageShape.RoundedRectangle);
            Label(pill, $"{1234 * (i + 1):N0}", 56);
        }
        Image(Box(root, "PanelA", new(-270, 200), new(500, 1000)), new(0.15f, 0.2f, 0.3f, 0.7f), ImageShape.RoundedRectangle);
        Image(Box(root, "PanelB", new(270, 200), new(500, 1000)), new(0.3f, 0.15f, 0.2f, 0.7f), ImageShape.RoundedRectangle);

        var list = Box(root, "List", new(-270, 200), new(460, 900));
        Image(list, new(0, 0, 0, 0.3f), ImageShape.Rectangle);
        list.gameObject.AddComponent<RectMask>();
        // Rows step down by 70 from 420. The list reaches 450 below its centre, so row 12, at
        // -420, just fits and rows 13 to 15 lie wholly outside the mask.
        for (int i = 0; i < 16; i++)
        {
            var row = Box(list, "Row", new(0, 420 - 70 * i), new(440, 60));
            Image(row, Color.Lerp(new(0.3f, 0.6f, 0.9f), new(0.9f, 0.4f, 0.6f), i / 15f), ImageShape.RoundedRectangle);
            if (i < 6) Label(row, $"Upgrade {i + 1}", 44);
        }

        var strip = Box(root, "Strip", new(270, 200), new(460, 300));
        Image(strip, new(0, 0, 0, 0.3f), ImageShape.Rectangle);
        strip.gameObject.AddComponent<RectMask>();
        for (int i = 0; i < 8; i++)
        {
            // The strip reaches 230 to either side of its centre: dot 4, at 200, is cut by the
            // mask's edge, and dots 5 to 7 fall outside it.
            var dot = Box(strip, "Dot", new(-200 + 100 * i, 0), new(90, 90));
            Image(dot, new(0.4f + 0.07f * i, 0.9f, 0.5f), i % 2 == 0 ? ImageShape.Circle : ImageShape.Ring);
            if (i < 3) Label(dot, $"{i + 1}", 48);
        }

        for (int i = 0; i < 8; i++)
        {
            var button = Box(root, "Button", new(-455 + 130 * i, -820), new(120, 120));
            Image(button, new(0.2f, 0.75f, 0.4f), ImageShape.RoundedRectangle);
            button.gameObject.AddComponent<Button>();
            if (i < 3) Label(button, "GO", 60);
        }
    }

    private static Transform Box(Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = centre;
        return go.transform;
    }

    private static void Image(Transform t, Color color, ImageShape shape)
    {
        var image = t.gameObject.AddComponent<Image>();
        image.color = color;
        image.shape = shape;
        image.cornerRadius = 28;
        image.ringThickness = 14;
    }

    private static void Label(Transform parent, string text, float size)
    {
        // The box is 400 wide whatever the parent's size, so it overhangs a button of 120; its
        // height follows the font, 60 giving 72.
        var t = Box(parent, "Label", Vector2.Zero, new(400, size * 1.2f));
        var label = t.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.fontStyle = FontStyle.Bold;
        // Keeps the text from taking pointer hits meant for the button under it.
        label.raycastTarget = false;
        var outline = t.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0.05f, 0.05f, 0.1f, 0.9f);
        outline.effectDistance = new Vector2(3, -3);
    }
}
