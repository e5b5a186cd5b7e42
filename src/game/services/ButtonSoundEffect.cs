using System.Globalization;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.UI;

namespace PixelSiege.Game.Services;

/// <summary>Plays "Common:button" on each click of the button on the same object; without a button it warns once and stays idle.</summary>
public sealed class ButtonSoundEffect : Behaviour
{
    /// <summary>The sound kind; only <see cref="Nomal"/> plays.</summary>
    public enum ButtonType
    {
        Nomal = 0,
    }

    public ButtonType type = ButtonType.Nomal;

    protected override void Start()
    {
        if (GetComponent<Button>() is not { } button)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "ButtonSoundEffect on \"{0}\" has no Button to listen to; it stays silent", name));
            return;
        }
        button.onClick.AddListener(() =>
        {
            if (Voice.GetVoice() && type == ButtonType.Nomal) Common.PlaySoundEffect("Common:button");
        });
    }
}
