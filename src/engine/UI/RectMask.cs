using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.UI;

/// <summary>
/// Clips the drawing and the raycasts of its object's descendants to its rectangle (on screen, the rectangle's
/// bounding box). Nested masks intersect; a rectangle of zero or negative size clips everything.
/// </summary>
public sealed class RectMask : Behaviour;
