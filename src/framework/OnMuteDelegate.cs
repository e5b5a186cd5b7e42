namespace PixelSiege.Framework;

/// <summary>Told when the sound player's global mute changes.</summary>
public delegate void OnMuteDelegate(bool isMute);
