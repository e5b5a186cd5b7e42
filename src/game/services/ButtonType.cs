namespace PixelSiege.Game.Services;

/// <summary>What a <see cref="ButtonSound"/> listens to and which sound it plays.</summary>
public enum ButtonType
{
    Button = 0,
    Toggle = 1,
    Close = 2,
}
