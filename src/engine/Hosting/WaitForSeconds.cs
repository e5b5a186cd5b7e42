namespace PixelSiege.Engine.Hosting;

/// <summary>Yielded from a coroutine: resume after this many seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>The wait in game seconds.</summary>
    public float Seconds { get; } = seconds;
}
