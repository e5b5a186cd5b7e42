/*
 * Drives the settings panel through simulated taps and key presses on a headless game scene, with
 * the profile kept in a temporary folder. Start opens the store, builds the scene and starts the
 * music; OpenByTheGear then taps the HUD gear, and Part finds the panel's controls by name. Tests
 * check both live state, such as the clock, the sound player and the host flags, and what was
 * saved, by starting a second scene or opening the store file again. A scene is disposed before
 * its file is reopened.
 */
using System.Numerics;
using PixelSiege.Engine.Audio;
using PixelSiege.Engine.Controls;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Storage;
using PixelSiege.Engine.UI;
using PixelSiege.Framework;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Services;
using PixelSiege.Game.Tests.Play;
using PixelSiege.Game.UI;

namespace PixelSiege.Game.Tests.UI;

/// <summary>
/// The tests read statics such as SettingsPanel.Inst, VelaSound2D.s_instance and UserData; classes
/// in one xUnit collection do not run in parallel with each other, so they cannot disturb that
/// state.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class SettingsPanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees another's profile.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("pixelsiege-settings-").FullName;

    private string StoreFile => DataFolder.ProfileStorePath(dir);

    /// <summary>
    /// Runs after the test method has returned and its scene is disposed; the recursive delete also
    /// takes the reset copies and the directories made by the failing-reset test.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    // The HUD with its gear and the application (with its sound player) on the saved profile, after a first frame.
    private PlayScene Start()
    {
        var s = new PlayScene(KeyValueStore.Open(StoreFile)).WithMap(new Vector3(0, 5, 0)).WithEconomy();
        BackgroundPlay.Apply();
        new GameObject("app").AddComponent<VelaApplication>();
        s.Go();
        s.Frame();
        Voice.PlayBgMusic();
        return s;
    }

    /// <summary>
    /// Needs an open panel: SettingsPanel.Inst is dereferenced, so calling this after the panel has
    /// closed throws.
    /// </summary>
    private static RectTransform Part(string name) =>
        VelaUtils.FindGameObjectByNameInAllChildren(SettingsPanel.Inst!.gameObject, name)!.GetComponent<RectTransform>()!;

    private static SettingsPanel OpenByTheGear(PlayScene t)
    {
        t.Host.Tap(t.Hud!.ccsettings_Button!.GetComponent<RectTransform>()!);
        return Assert.IsType<SettingsPanel>(SettingsPanel.Inst);
    }

    [Fact]
    public void The_gear_opens_the_panel_over_a_stopped_game_and_done_closes_it_and_play_goes_on()
    {
        using var t = Start();
        var player = VelaSound2D.s_instance!;
        var music = player.BackgroundSource!;
        // Effect clips playing now, the music aside.
        string[] Effects()
        {
            var sources = new List<AudioSource>();
            player.gameObject.GetComponents(sources);
            // Compares by clip name and leaves out the music source, which would otherwise be in
            // the list whenever music plays.
            return [.. sources.Where(s => s != music && s.isPlaying).Select(s => s.clip!.name)];
        }
        OpenByTheGear(t);
        Assert.True(t.Host.GameTimeStopped);
        Assert.Equal(["button"], Effects());

        // Time and frame count are both captured, since a stopped game must neither gain time nor
        // count frames while the host advances a full second.
        var (time, frames) = (t.Host.Clock.Time, t.Host.Clock.FrameCount);
        t.Host.Advance(1f);
        Assert.Equal((time, frames), (t.Host.Clock.Time, t.Host.Clock.FrameCount));
        Assert.True(music.isPlaying);

        t.Host.Tap(Part("done"));
        // The closing sound is checked before the next frame, and the panel's disappearance after
        // it.
        Assert.Contains("close", Effects());
        t.Host.AdvanceFrames(1);
        Assert.Null(SettingsPanel.Inst);
        Assert.False(t.Host.GameTimeStopped);
        t.Host.Advance(0.5f);
        // The half second advanced must show up on the clock; the bound of 0.45 leaves a little
        // room for step rounding.
        Assert.True(t.Host.Clock.Time > time + 0.45);
    }

    [Fact]
    public void Esc_closes_the_question_then_the_panel_and_only_then_quits()
    {
        using var t = Start();
        void Esc()
        {
            // The key is down for one frame and up for the next, so successive calls count as
            // separate presses.
            t.Host.Input.SetKey(KeyCode.Escape, true);
            t.Frame();
            t.Host.Input.SetKey(KeyCode.Escape, false);
            t.Frame();
        }
        OpenByTheGear(t);
        // Opening the question puts two layers over the game, so the third Esc is the first that
        // may quit.
        t.Host.Tap(Part("reset"));

        Esc();
        Assert.False(Part("confirm").gameObject.activeSelf);
        Assert.NotNull(SettingsPanel.Inst);
        Esc();
        Assert.Null(SettingsPanel.Inst);
        Assert.False(t.Host.GameTimeStopped);
        Assert.False(t.Host.QuitRequested);
        Esc();
        Assert.True(t.Host.QuitRequested);
    }

    [Fact]
    public void Each_toggle_switches_and_stores_its_setting_and_a_restart_shows_them_as_left()
    {
        // The block disposes the first scene before the second opens the same store file.
        using (var t = Start())
        {
            var panel = OpenByTheGear(t);
            // On a fresh profile music and voice start on and background play starts off; the
            // three taps below invert all of them.
            Assert.Equal((true, true, false), (panel.ccmusic_Toggle!.isOn, panel.ccvoice_Toggle!.isOn, panel.ccbackground_Toggle!.isOn));

            t.Host.Tap(Part("music"));
            t.Host.Tap(Part("voice"));
            t.Host.Tap(Part("background"));

            Assert.Equal((false, false, true), (Voice.GetMusic(), Voice.GetVoice(), BackgroundPlay.Get()));
            Assert.False(VelaSound2D.s_instance!.BackgroundSource!.isPlaying);
            Assert.True(t.Host.RunInBackground);
            Assert.Equal((false, false, true), (panel.ccmusic_Toggle.isOn, panel.ccvoice_Toggle.isOn, panel.ccbackground_Toggle.isOn));
        }
        using (var t = Start())
        {
            Assert.True(t.Host.RunInBackground);
            var panel = OpenByTheGear(t);
            Assert.Equal((false, false, true), (panel.ccmusic_Toggle!.isOn, panel.ccvoice_Toggle!.isOn, panel.ccbackground_Toggle!.isOn));

            // Only music is switched back, which is why the store ends with "1", "0", "1" for
            // music, voice and background.
            t.Host.Tap(Part("music"));
            Assert.True(Voice.GetMusic());
            Assert.True(VelaSound2D.s_instance!.BackgroundSource!.isPlaying);
        }
        using var store = KeyValueStore.Open(StoreFile);
        Assert.Equal(("1", "0", "1"), (store.GetString(Voice.music, ""), store.GetString(Voice.voice, ""), store.GetString(BackgroundPlay.key, "")));
    }

    [Fact]
    public void Reset_asks_first_and_then_starts_over_with_an_empty_save_keeping_the_old_one_beside_it()
    {
        using (var t = Start())
        {
            UserData.coin.SetValue(500f);
            UserData.LevelId.SetValue(1002);
            BackgroundPlay.Set(true);
            // A coin still flying when the player starts over belongs to the old save, not to the new one.
            MoneyEffect.AddCoin(t.Root.transform, 7, 0);
            t.Frame();
            Assert.Equal(1, t.Coins!.Pending);
            OpenByTheGear(t);

            t.Host.Tap(Part("reset"));
            Assert.True(Part("confirm").gameObject.activeSelf);
            // Answering no must hide the question, leave the 500 coins alone and create no copy.
            t.Host.Tap(Part("confirmno"));
            Assert.False(Part("confirm").gameObject.activeSelf);
            Assert.Equal(500f, UserData.coin.GetFloat());
            Assert.Empty(Directory.GetFiles(dir, "*.reset-*"));

            t.Host.Tap(Part("reset"));
            t.Host.Tap(Part("confirmyes"));
            t.Host.AdvanceFrames(2);
            // The extra seconds give the flying coin time to land, so a zero balance below shows
            // it did not reach the new save.
            t.Host.Advance(3f);

            Assert.Equal(ApplicationScene.GameScenePath, SceneManager.activeScenePath);
            Assert.False(t.Host.GameTimeStopped);
            Assert.False(t.Host.RunInBackground);
            Assert.Equal(0f, UserData.coin.GetFloat());
            Assert.Equal(1001, GameManger.LevelId);
        }
        var copy = Assert.Single(Directory.GetFiles(dir, "*.reset-*"));
        using var old = KeyValueStore.Open(copy);
        // The 7 coins in flight were paid into the old save before it was copied: 500 + 7 = 507.
        Assert.Equal(507f, old.GetFloat("coin", 0));
        Assert.Equal(1002, old.GetInt("LevelId", 0));
    }

    [Fact]
    public void A_reset_that_cannot_keep_the_old_save_resets_nothing_and_says_so()
    {
        using var t = Start();
        UserData.coin.SetValue(500f);
        // Something that is not a file where the copy would go, for the next few seconds' names.
        var now = DateTime.UtcNow;
        // Blocks the names for the current second and the two after it; a start at 12:00:00 covers
        // the stamps ending 120000, 120001 and 120002.
        for (int second = 0; second < 3; second++)
        {
            var stamp = now.AddSeconds(second).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            Directory.CreateDirectory($"{StoreFile}.reset-{stamp}");
        }
        // Counted beforehand so that Skip leaves just the notices raised by this reset, of which
        // there must be exactly one.
        var notices = t.Host.Notices.Lines.Count;
        OpenByTheGear(t);
        t.Host.Tap(Part("reset"));
        t.Host.Tap(Part("confirmyes"));
        t.Host.AdvanceFrames(2);

        Assert.Null(SettingsPanel.Inst);
        Assert.False(t.Host.GameTimeStopped);
        Assert.Equal(500f, UserData.coin.GetFloat());
        Assert.StartsWith("Progress was not reset: could not keep a copy of the save as ", Assert.Single(t.Host.Notices.Lines.Skip(notices)), StringComparison.Ordinal);
    }
}
