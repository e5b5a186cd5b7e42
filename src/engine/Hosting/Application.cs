namespace PixelSiege.Engine.Hosting;

/// <summary>Process-level settings and requests, forwarded to the running host.</summary>
public static class Application
{
    private static GameHost Host => GameHost.Current ?? throw new InvalidOperationException("No host is running.");

    /// <summary>Frames per second the window host aims for.</summary>
    public static int targetFrameRate
    {
        get => Host.TargetFrameRate;
        set => Host.TargetFrameRate = value;
    }

    /// <summary>Keep playing while the window is minimised or unfocused, instead of pausing.</summary>
    public static bool runInBackground
    {
        get => Host.RunInBackground;
        set => Host.RunInBackground = value;
    }

    /// <summary>Stops game time while a screen over the game is open; its UI keeps answering.</summary>
    public static bool gameTimeStopped
    {
        get => Host.GameTimeStopped;
        set => Host.GameTimeStopped = value;
    }

    /// <summary>The device language, from the host (the environment's locale by default).</summary>
    public static SystemLanguage systemLanguage => Host.Language;

    /// <summary>Asks the host to end the frame loop.</summary>
    public static void Quit() => Host.RequestQuit();

    /// <summary>True once a quit was requested.</summary>
    public static bool isQuitting => Host.QuitRequested;
}
