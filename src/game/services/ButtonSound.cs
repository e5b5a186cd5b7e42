using System.Globalization;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.UI;

namespace PixelSiege.Game.Services;

/// <summary>
/// Plays the click sound of the button or toggle on the same object: "Common:button" on each click (a toggle:
/// each change to on), "Common:close" for a closing button. On an object without the control it listens to it
/// warns once and stays idle.
/// </summary>
public sealed class ButtonSound : Behaviour
{
    public ButtonType buttontype = ButtonType.Button;
    public MusciType muscitype = MusciType.Normal;

    protected override void Start()
    {
        if (buttontype == ButtonType.Toggle && GetComponent<Toggle>() is { } toggle)
        {
            toggle.onValueChanged.AddListener(on =>
            {
                if (on) Play("Common:button");
            });
        }
        else if (buttontype != ButtonType.Toggle && GetComponent<Button>() is { } button)
        {
            button.onClick.AddListener(() => Play(buttontype == ButtonType.Close ? "Common:close" : "Common:button"));
        }
        else
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "ButtonSound ({0}) on \"{1}\" has no {2} to listen to; it stays silent",
                buttontype, name, buttontype == ButtonType.Toggle ? nameof(Toggle) : nameof(Button)));
        }
    }

    private void Play(string key)
    {
        if (Voice.GetVoice() && muscitype == MusciType.Normal) Common.PlaySoundEffect(key);
    }
}
