/*
 * Taps real buttons and toggles on a test canvas and checks which effect clips the sound player
 * then has running. Scene builds the host, the stored effects setting, the player and the canvas;
 * each test adds a control with a sound component, runs a frame so that it can hook up, and taps
 * it. Playing then reads the result from the player's audio sources.
 */
using PixelSiege.Engine.Audio;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.UI;
using PixelSiege.Framework;
using PixelSiege.Game.Services;
using PixelSiege.Game.Tests.UI;

namespace PixelSiege.Game.Tests.Services;

[Collection(GameStatics.Name)]
public class ButtonSoundTests
{
    // Names of the effect clips playing now (the background source aside).
    private static string[] Playing(VelaSound2D player)
    {
        var sources = new List<AudioSource>();
        player.gameObject.GetComponents(sources);
        // Sources stay on the object after their clip ends, so isPlaying separates current sounds
        // from finished ones.
        return [.. sources.Where(s => s != player.BackgroundSource && s.isPlaying).Select(s => s.clip!.name)];
    }

    /// <summary>
    /// Ownership of the host passes to the caller, which has to dispose it; the tests do so with a
    /// using on the returned t.
    /// </summary>
    private static (GameTestHost t, Canvas canvas, VelaSound2D player) Scene(bool effectsOn)
    {
        var t = new GameTestHost();
        // Stored before the player is created, so the setting is in place whenever it gets read.
        t.Store.SetString(Voice.voice, effectsOn ? "1" : "0");
        var player = new GameObject("_LibraryKiln_").AddComponent<VelaSound2D>();
        var canvas = UICanvas.Make();
        t.Host.AdvanceFrames(1);
        return (t, canvas, player);
    }

    [Theory]
    [InlineData(ButtonType.Button, true, "button")]
    [InlineData(ButtonType.Close, true, "close")]
    [InlineData(ButtonType.Button, false, null)]
    [InlineData(ButtonType.Close, false, null)]
    public void A_click_plays_the_button_or_close_sound_only_while_effects_are_on(ButtonType type, bool effectsOn, string? clip)
    {
        var (t, canvas, player) = Scene(effectsOn);
        using var _ = t;
        var button = UICanvas.Add<Button>(canvas, "b", new(0, 0), new(300, 150));
        button.gameObject.AddComponent<ButtonSound>().buttontype = type;
        t.Host.AdvanceFrames(1);
        // Attaching the component must not make a sound by itself, otherwise the check after the
        // tap would prove nothing.
        Assert.Empty(Playing(player));

        t.Host.Tap(UICanvas.ScreenOf(canvas, new(0, 0)));

        Assert.Equal(clip is null ? [] : [clip], Playing(player));
    }

    [Fact]
    public void A_toggle_sounds_only_when_it_is_switched_on()
    {
        var (t, canvas, player) = Scene(effectsOn: true);
        using var _ = t;
        var toggle = UICanvas.Add<Toggle>(canvas, "t", new(0, 0), new(150, 150));
        toggle.gameObject.AddComponent<ButtonSound>().buttontype = ButtonType.Toggle;
        t.Host.AdvanceFrames(1);
        var at = UICanvas.ScreenOf(canvas, new(0, 0));

        t.Host.Tap(at);
        Assert.True(toggle.isOn);
        Assert.Equal(["button"], Playing(player));
        // Gives the first clip time to end, so that a sound heard after the second tap could only
        // come from switching off.
        t.Host.Advance(3);
        Assert.Empty(Playing(player));
        t.Host.Tap(at);
        Assert.False(toggle.isOn);
        Assert.Empty(Playing(player));
    }

    [Fact]
    public void The_plain_sound_effect_plays_the_button_sound_on_each_click()
    {
        var (t, canvas, player) = Scene(effectsOn: true);
        using var _ = t;
        var button = UICanvas.Add<Button>(canvas, "b", new(0, 0), new(300, 150));
        button.gameObject.AddComponent<ButtonSoundEffect>();
        t.Host.AdvanceFrames(1);
        t.Host.Tap(UICanvas.ScreenOf(canvas, new(0, 0)));
        Assert.Equal(["button"], Playing(player));
    }

    [Fact]
    public void Without_the_control_it_listens_to_it_warns_and_stays_idle()
    {
        var (t, canvas, player) = Scene(effectsOn: true);
        using var _ = t;
        var log = new WarningLog();
        using (log)
        {
            // A toggle sound on a plain button, and both sounds on a bare image.
            UICanvas.Add<Button>(canvas, "b", new(0, 300), new(300, 150)).gameObject.AddComponent<ButtonSound>().buttontype = ButtonType.Toggle;
            var image = UICanvas.Add<Image>(canvas, "i", new(0, -300), new(300, 150)).gameObject;
            image.AddComponent<ButtonSound>();
            image.AddComponent<ButtonSoundEffect>();
            t.Host.AdvanceFrames(1);
            // Both taps happen while the log is still listening, so a warning repeated on click
            // would push the count above three.
            t.Host.Tap(UICanvas.ScreenOf(canvas, new(0, 300)));
            t.Host.Tap(UICanvas.ScreenOf(canvas, new(0, -300)));
        }
        var warnings = log.Warnings;
        // One from the toggle sound on the button, and two from the image, one for each of its
        // components.
        Assert.Equal(3, warnings.Count(w => w.Contains("stays silent", StringComparison.Ordinal)));
        Assert.Single(warnings, w => w.Contains("on \"b\" has no Toggle", StringComparison.Ordinal));
        // The opening bracket in the prefix keeps out the warning of ButtonSoundEffect, whose name
        // starts the same way.
        Assert.Single(warnings, w => w.Contains("on \"i\" has no Button", StringComparison.Ordinal) && w.StartsWith("ButtonSound (", StringComparison.Ordinal));
        Assert.Empty(Playing(player));
    }
}
