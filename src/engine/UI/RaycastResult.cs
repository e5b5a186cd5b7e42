using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.UI;

/// <summary>One graphic under a screen point.</summary>
/// <param name="gameObject">The graphic's object.</param>
/// <param name="graphic">The graphic hit.</param>
/// <param name="canvas">The canvas it belongs to.</param>
public readonly record struct RaycastResult(GameObject gameObject, Graphic graphic, Canvas canvas);
