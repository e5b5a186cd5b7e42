using PixelSiege.Engine;
using PixelSiege.Engine.Audio;
using PixelSiege.Framework;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.Tests.Services;

[Collection(GameStatics.Name)]
public class SoundTests
{
    private static VelaSound2D MakePlayer(GameTestHost t)
    {
        var player = new GameObject("_LibraryKiln_").AddComponent<VelaSound2D>();
        t.Host.Frame(1f / 60f);
        return player;
    }

    [Fact]
    public void With_effects_switched_off_nothing_plays()
    {
        using var t = new GameTestHost();
        t.Store.SetString(Voice.voice, "0");
        var player = MakePlayer(t);
        Assert.False(Voice.GetVoice());
        Assert.Equal(-1, Common.PlaySoundEffect("Common:button"));
        Common.PlaySoundEffectOneShot("Common:button");
        Assert.Equal(0, player.EffectSourceCount);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("yes", false)]
    public void A_switch_is_on_only_for_the_text_1(string stored, bool on)
    {
        using var t = new GameTestHost();
        t.Store.SetString(Voice.haptic, stored);
        Assert.Equal(on, Voice.GetHaptic());
        Assert.True(Voice.GetMusic());
    }

    [Theory]
    [InlineData(Voice.voice)]
    [InlineData(Voice.music)]
    [InlineData(Voice.haptic)]
    public void A_switch_turned_off_and_on_is_committed_each_time_and_read_back_by_the_next_run(string key)
    {
        using var t = new GameTestHost();
        Action<bool> set = key switch
        {
            Voice.voice => Voice.SetVoice,
            Voice.haptic => Voice.SetHaptic,
            _ => on => Voice.SetMusic(on, DoMusic: false),
        };
        Func<bool> get = key switch { Voice.voice => Voice.GetVoice, Voice.haptic => Voice.GetHaptic, _ => Voice.GetMusic };
        foreach (var on in new[] { false, true, false })
        {
            set(on);
            Assert.Equal(on ? "1" : "0", t.Store.GetString(key, ""));
            // Written to the file before anything else happens: a kill right after keeps the choice.
            Assert.False(t.Store.HasUnsavedChanges);
            // A new run starts with an empty settings cache and reads the store.
            GameSetting.ConfigList.Clear();
            Assert.Equal(on, get());
        }
    }

    [Fact]
    public void Music_switched_off_at_start_plays_nothing_until_it_is_switched_on()
    {
        using var t = new GameTestHost();
        t.Store.SetString(Voice.music, "0");
        var player = MakePlayer(t);
        Voice.PlayBgMusic();
        Assert.Null(player.BackgroundSource!.clip);
        Assert.False(Voice.IsPlayingBackMusic);

        Voice.SetMusic(true, true);
        Assert.Equal("1", t.Store.GetString(Voice.music, ""));
        Assert.Equal("bg", player.BackgroundSource.clip?.name);
        Assert.True(player.BackgroundSource.isPlaying);
        Assert.True(player.BackgroundSource.loop);
    }

    [Fact]
    public void The_background_track_is_started_once_and_resumed_after_a_pause()
    {
        using var t = new GameTestHost();
        var player = MakePlayer(t);
        var bg = player.BackgroundSource!;
        Voice.PlayBgMusic();
        t.Host.Advance(0.5f);
        var position = bg.time;
        Assert.True(position > 0.4f);

        Voice.PlayBgMusic();
        Assert.Equal(position, bg.time);

        Voice.PauseBackMusic();
        Assert.False(bg.isPlaying);
        t.Host.Advance(0.5f);
        Voice.PlayBgMusic();
        Assert.True(bg.isPlaying);
        Assert.False(Voice.IsPauseBackMusic);
        Assert.Equal(position, bg.time);
    }

    [Fact]
    public void A_burst_of_clicks_uses_extra_sources_that_the_clean_up_removes()
    {
        using var t = new GameTestHost();
        var player = MakePlayer(t);
        int[] ids = [Common.PlaySoundEffect("Common:button"), Common.PlaySoundEffect("Common:button"), Common.PlaySoundEffect("Common:close")];
        Assert.Equal([1025, 1026, 1027], ids);
        Assert.Equal(3, player.EffectSourceCount);
        Assert.All(ids, id => Assert.True(VelaSound2D.IsPlaying(id)));
        Assert.Equal([true, true, false], ids.Select(id => VelaSound2D.FindEffect(id)!.IsInPool));
        Assert.Equal(1026, Common.s_soundIds["Common:button"]);

        var longest = ids.Max(id => VelaSound2D.FindEffect(id)!.Source.clip!.length);
        Assert.True(t.Host.AdvanceUntil(() => player.EffectSourceCount == 2, longest + 2.5f));
        Assert.Equal(3, player.GetComponent<VelaSound2D>()!.gameObject.Components.OfType<AudioSource>().Count());
    }

    [Fact]
    public void Effect_ids_grow_by_one_also_when_an_idle_source_is_reused()
    {
        using var t = new GameTestHost();
        var player = MakePlayer(t);
        var first = Common.PlaySoundEffect("Common:button");
        var length = VelaSound2D.FindEffect(first)!.Source.clip!.length;
        t.Host.Advance(length + 0.2f);
        var second = Common.PlaySoundEffect("Common:button");
        Assert.Equal((1025, 1026), (first, second));
        Assert.Equal(1, player.EffectSourceCount);
        Assert.Null(VelaSound2D.FindEffect(first));
    }

    [Fact]
    public void Stopping_keeps_pooled_sources_and_ignores_negative_ids()
    {
        using var t = new GameTestHost();
        var player = MakePlayer(t);
        var id = Common.PlaySoundEffect("Common:button");
        VelaSound2D.StopEffect(-1);
        Assert.True(VelaSound2D.IsPlaying(id));

        Common.PauseEffect("Common:button");
        Assert.True(VelaSound2D.FindEffect(id)!.IsPause);
        Assert.False(Common.IsPlaySoundEffect("Common:button"));
        Common.ResumeEffect("Common:button");
        Assert.True(Common.IsPlaySoundEffect("Common:button"));

        Common.StopSoundEffect("Common:button");
        Assert.False(VelaSound2D.IsPlaying(id));
        Assert.Null(VelaSound2D.FindEffect(id)!.Source.clip);
        Assert.Equal(1, player.EffectSourceCount);
    }

    [Fact]
    public void Unknown_keys_and_muted_effects_are_refused()
    {
        using var t = new GameTestHost();
        var player = MakePlayer(t);
        Assert.Equal(-1, Common.PlaySoundEffect("SFX:nothing"));
        // A row whose clip is not shipped.
        Assert.Equal(-1, Common.PlaySoundEffect("SFX:run"));
        VelaSound2D.MuteSoundEffect = true;
        Assert.Equal(1, t.Store.GetInt("isSound2DMuteSoundEffect", 0));
        Assert.Equal(-1, Common.PlaySoundEffect("Common:button"));
        Assert.Equal(0, player.EffectSourceCount);
    }

    [Fact]
    public void The_global_mute_is_stored_and_sets_the_listener_volume()
    {
        using var t = new GameTestHost();
        MakePlayer(t);
        var told = new List<bool>();
        VelaSound2D.OnMuteCallback += told.Add;
        VelaSound2D.Mute = true;
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal(1, t.Store.GetInt("isSound2DMute", 0));
        VelaSound2D.Mute = false;
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal([true, false], told);
    }

    [Fact]
    public void Without_a_player_every_operation_is_quiet()
    {
        using var t = new GameTestHost();
        Assert.Equal(-1, Common.PlaySoundEffect("Common:button"));
        Voice.PlayBgMusic();
        Assert.False(VelaSound2D.IsPlaying(1025));
        Assert.Null(VelaSound2D.FindEffect(1025));
    }
}
