namespace PixelSiege.Engine.Hosting;

/// <summary>
/// The one reset point for static game state (singletons, caches, tables with run state): each owner
/// registers a reset action, and every new host runs them all so runs and tests start clean.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> Resets = [];

    /// <summary>Registers an action that restores some static state to its initial value.</summary>
    public static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    /// <summary>Runs every registered reset.</summary>
    public static void ResetAll()
    {
        Action[] all;
        lock (Resets) all = [.. Resets];
        foreach (var r in all) r();
    }
}
