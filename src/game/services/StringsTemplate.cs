namespace PixelSiege.Game.Services;

/// <summary>The screen texts, keyed by "@" and a four-digit number.</summary>
public sealed class StringsTemplate : Flow.RecordTable<StringsTemplate>
{
    public string text = "";

    /// <summary>
    /// Runs lazily and builds new records on each enumeration.
    /// </summary>
    protected override IEnumerable<StringsTemplate> Rows()
    {
        yield return new StringsTemplate { key = "@1001", text = "TAP TO START" };
        yield return new StringsTemplate { key = "@1002", text = "FAILED" };
        yield return new StringsTemplate { key = "@1003", text = "REPLAY" };
        yield return new StringsTemplate { key = "@1004", text = "VICTORY" };
        yield return new StringsTemplate { key = "@1005", text = "NEXT" };
        yield return new StringsTemplate { key = "@1006", text = "LEVEL" };
        yield return new StringsTemplate { key = "@1007", text = "MAX" };
        yield return new StringsTemplate { key = "@1008", text = "Auto Speed" };
        yield return new StringsTemplate { key = "@1009", text = "Ball Level" };
        yield return new StringsTemplate { key = "@1010", text = "Income" };
        yield return new StringsTemplate { key = "@1011", text = "SETTINGS" };
        yield return new StringsTemplate { key = "@1012", text = "Music" };
        yield return new StringsTemplate { key = "@1013", text = "Sound effects" };
        yield return new StringsTemplate { key = "@1014", text = "Keep playing\nin the background" };
        yield return new StringsTemplate { key = "@1015", text = "RESET PROGRESS" };
        yield return new StringsTemplate { key = "@1016", text = "Start over?" };
        yield return new StringsTemplate { key = "@1017", text = "Level, coins, upgrades and settings\nare cleared. The old save is kept\nnext to the new one." };
        yield return new StringsTemplate { key = "@1018", text = "RESET" };
        yield return new StringsTemplate { key = "@1019", text = "CANCEL" };
        yield return new StringsTemplate { key = "@1020", text = "DONE" };
    }
}
