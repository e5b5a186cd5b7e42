using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.UI;

/// <summary>
/// Marks a small vector icon that is shown many times at once (a flying coin). The window draws the shape
/// <see cref="Image"/>s of this object and below it once into a texture for each size the icon is shown at, and
/// every copy then costs one textured quad instead of a quad per shape. The picture is the same, resampled by under
/// half a pixel. An object whose tree holds anything other than shape images (a sprite, a text, a mask, particles)
/// is drawn graphic by graphic as usual, and so is an icon too large to keep.
/// </summary>
public sealed class CachedIcon : Behaviour
{
}
