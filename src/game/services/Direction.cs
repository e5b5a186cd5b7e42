namespace PixelSiege.Game.Services;

/// <summary>Where a point lies as seen from an object (see <see cref="Api.GetHorizontalDirection"/>).</summary>
public enum Direction
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
    Center = 4,
}
