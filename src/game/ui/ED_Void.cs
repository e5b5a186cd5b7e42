namespace PixelSiege.Game.UI;

/// <summary>A callback without arguments, as effects take for "played out".</summary>
public delegate void ED_Void();
