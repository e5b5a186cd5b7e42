using System.Numerics;

namespace PixelSiege.Engine.Controls;

/// <summary>One finger on the screen; on the desktop the held left mouse button is touch 0.</summary>
/// <param name="fingerId">Which finger, counted from 0.</param>
/// <param name="position">Position in screen pixels, bottom-left origin (as cameras count screen points).</param>
public readonly record struct Touch(int fingerId, Vector2 position);
