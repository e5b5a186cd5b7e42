using System.Collections;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Services;
using PixelSiege.Game.UI;

namespace PixelSiege.Game.Flow;

/// <summary>
/// The runner of delayed callbacks and sequences. Each call waits on the game clock and calls back on a later
/// frame, also for a delay of 0; pending calls and sequences end when the runner is switched off or destroyed.
/// </summary>
public sealed class DelayDoSomeThing : SceneSingleton<DelayDoSomeThing>
{
    public static void DoThing(float time, Action? callback)
    {
        if (callback is null || Inst is not { } runner) return;
        GameHost.Current?.Coroutines.StartDelayed(runner, time, callback);
    }

    /// <summary>Runs <paramref name="sequence"/> as a coroutine of the runner; nothing without a runner that is on.</summary>
    public static void Run(IEnumerator sequence)
    {
        if (Inst is { isActiveAndEnabled: true } runner) runner.StartCoroutine(sequence);
    }

    /// <summary>Waits <paramref name="time"/> seconds, shows the result screen for a won or lost level, then calls back (when given).</summary>
    public static void ShowGameResult(bool IsWin, float time, Action? callback) => DoThing(time, () =>
    {
        GameResult.Create(IsWin);
        callback?.Invoke();
    });
}
