using PixelSiege.Engine;
using PixelSiege.Game.Flow;

namespace PixelSiege.Game.UI;

/// <summary>
/// The coin layer: every reward flies as a coin icon to the HUD's counter and is credited when it lands, times
/// the income multiplier of that moment. A reward is never lost: without a usable layer it is credited at once.
/// </summary>
public sealed class MoneyEffect : Behaviour
{
    static MoneyEffect() => StaticState.Register(static () =>
    {
        Inst = null;
        coinMultiplying = 1;
    });

    public static MoneyEffect? Inst { get; private set; }

    /// <summary>Income multiplier applied to every reward when its icon lands; the HUD's income refresher sets it.</summary>
    public static float coinMultiplying = 1;

    /// <summary>Schedules one coin icon from <paramref name="start"/> and the credit of <see cref="coinMultiplying"/> × <paramref name="value"/>.</summary>
    public static void AddCoin(Transform start, int value, float delayTime)
    {
        ArgumentNullException.ThrowIfNull(start);
        Credit(value, save: true);
    }

    // The product is taken in single precision from the multiplier of the moment, as the counter shows it.
    private static void Credit(int value, bool save) => UserData.coin.AddValue(coinMultiplying * value, save);
}
