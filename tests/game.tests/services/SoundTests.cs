/*
 * Tests sound from the stored switches in Voice, through Common.PlaySoundEffect, down to the
 * VelaSound2D player and its audio sources. Most tests make a host, store any switches they need
 * and then call MakePlayer, because without a player an effect is refused. A played effect is
 * known by its id, which counts up from 1025 under a fresh host, and -1 means that nothing was
 * played. Sounds advance only as the host's time does, so tests step the host to let a clip run or
 * end.
 */
using PixelSiege.Engine.Audio;
using PixelSiege.Engine.Scene;
using PixelSiege.Framework;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.Tests.Services;

[Collection(GameStatics.Name)]
public class SoundTests
{
    /// <summary>
    /// Runs one frame after adding the component, so the player has been through its first frame
    /// before a test plays anything or reads BackgroundSource.
    /// </summary>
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
        // Stored before anything reads the switch, because settings are cached once they have been
        // read.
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
        // Nothing is stored for music, and it reads as on. A missing switch is therefore on, while
        // unknown text such as "yes" is off.
        Assert.True(Voice.GetMusic());
    }

    [Theory]
    [InlineData(Voice.voice)]
    [InlineData(Voice.music)]
    [InlineData(Voice.haptic)]
    public void A_switch_turned_off_and_on_is_committed_each_time_and_read_back_by_the_next_run(string key)
    {
        using var t = new GameTestHost();
        // Music is set with DoMusic false, which keeps this test to the setting itself; it has no
        // player.
        Action<bool> set = key switch
        {
            Voice.voice => Voice.SetVoice,
            Voice.haptic => Voice.SetHaptic,
            _ => on => Voice.SetMusic(on, DoMusic: false),
        };
        Func<bool> get = key switch { Voice.voice => Voice.GetVoice, Voice.haptic => Voice.GetHaptic, _ => Voice.GetMusic };
        // The switch starts out on, so each of the three values is a change, and both directions
        // get written.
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

        // The second argument asks for the track to be started along with the change of setting.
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

        // No time passes between reading the position and this call, so a restart would show as a
        // position of 0.
        Voice.PlayBgMusic();
        Assert.Equal(position, bg.time);

        Voice.PauseBackMusic();
        Assert.False(bg.isPlaying);
        // Time spent paused must not move the track: it resumes at the stored position, not half a
        // second later.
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
        // All three start at the same moment, so no source is idle and each sound needs its own.
        // The first two sources are kept for reuse and the third is an extra, as IsInPool shows
        // below.
        int[] ids = [Common.PlaySoundEffect("Common:button"), Common.PlaySoundEffect("Common:button"), Common.PlaySoundEffect("Common:close")];
        Assert.Equal([1025, 1026, 1027], ids);
        Assert.Equal(3, player.EffectSourceCount);
        Assert.All(ids, id => Assert.True(VelaSound2D.IsPlaying(id)));
        Assert.Equal([true, true, false], ids.Select(id => VelaSound2D.FindEffect(id)!.IsInPool));
        // The key maps to its latest play, so 1026 has replaced 1025.
        Assert.Equal(1026, Common.s_soundIds["Common:button"]);

        var longest = ids.Max(id => VelaSound2D.FindEffect(id)!.Source.clip!.length);
        // Waits for the longest clip to end, plus up to 2.5 seconds for the clean-up to drop the
        // extra source, which takes the count from 3 to 2.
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
        // The first clip has ended, so its source is taken again and the count stays at 1. The id
        // still moves on to 1026 and the old one finds nothing, so a caller holding a stale id
        // cannot affect the new sound.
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
        // A negative id is what a refused play returns, so passing that result on to StopEffect
        // must leave other sounds alone.
        VelaSound2D.StopEffect(-1);
        Assert.True(VelaSound2D.IsPlaying(id));

        Common.PauseEffect("Common:button");
        Assert.True(VelaSound2D.FindEffect(id)!.IsPause);
        // A paused effect does not count as playing, although its source and id remain.
        Assert.False(Common.IsPlaySoundEffect("Common:button"));
        Common.ResumeEffect("Common:button");
        Assert.True(Common.IsPlaySoundEffect("Common:button"));

        Common.StopSoundEffect("Common:button");
        Assert.False(VelaSound2D.IsPlaying(id));
        // The stopped source drops its clip but can still be found by its id and stays in the
        // count, ready for reuse.
        Assert.Null(VelaSound2D.FindEffect(id)!.Source.clip);
        Assert.Equal(1, player.EffectSourceCount);
    }

    /// <summary>
    /// Keys in a list are separated by commas, and a key that is not playing, such as T:none, has
    /// no effect. Naming T:first in MutexSoundID refuses the second sound on both tries, since the
    /// first plays on. Naming it in MutexAndStopSoundID lets the second play and stops the first. A
    /// gap of 60 seconds allows the first try and refuses the immediate repeat.
    /// </summary>
    public static TheoryData<string, string, float, bool, bool, bool> ExclusionRows => new()
    {
        // MutexSoundID, MutexAndStopSoundID, MutexGapTime → the second sound plays, the first still plays, the second again at once plays
        { "", "", 0f, true, true, true },
        { "T:first", "", 0f, false, true, false },
        { "T:none,T:first", "", 0f, false, true, false },
        { "T:none", "", 0f, true, true, true },
        { "", "T:first", 0f, true, false, true },
        { "", "T:none", 0f, true, true, true },
        { "", "", 60f, true, true, false },
    };

    [Theory]
    [MemberData(nameof(ExclusionRows))]
    public void A_row_refuses_while_its_excluded_sounds_play_stops_the_ones_it_names_and_keeps_its_gap(
        string mutex, string mutexAndStop, float gap, bool secondPlays, bool firstPlays, bool againPlays)
    {
        using var t = new GameTestHost();
        MakePlayer(t);
        var plain = new SoundTemplate { key = "T:first", Name = "button" };
        var ruled = new SoundTemplate { key = "T:second", Name = "close", MutexSoundID = mutex, MutexAndStopSoundID = mutexAndStop, MutexGapTime = gap };
        // Passes the row in directly, so the T: keys need no entry in the sound table. Success is
        // an id above 0, refusal is -1.
        int Play(SoundTemplate row) => Common.PlaySoundEffect(row.key, 0f, false, 1f, false, row);

        var first = Play(plain);
        Assert.Equal(secondPlays, Play(ruled) > 0);
        Assert.Equal(firstPlays, VelaSound2D.IsPlaying(first));
        Assert.Equal(againPlays, Play(ruled) > 0);
        // Only the row with a gap goes on. Times of the last play are kept in milliseconds, so for
        // 60 seconds the stored time is moved back by 60,001, just past the limit, instead of
        // waiting.
        if (gap == 0) return;
        // Once the gap has passed the row plays again.
        Common.lastSoundTime[ruled.key] -= (long)(gap * 1000) + 1;
        Assert.True(Play(ruled) > 0);
    }

    [Fact]
    public void A_stopped_extra_source_is_removed_from_the_player()
    {
        using var t = new GameTestHost();
        var player = MakePlayer(t);
        int[] ids = [Common.PlaySoundEffect("Common:button"), Common.PlaySoundEffect("Common:button"), Common.PlaySoundEffect("Common:close")];
        // The third source is the extra one, so stopping it removes it after a frame, whereas a
        // stopped source from the first two would stay.
        VelaSound2D.StopEffect(ids[2]);
        t.Host.Frame(1f / 60f);
        Assert.Null(VelaSound2D.FindEffect(ids[2]));
        Assert.Equal(2, player.EffectSourceCount);
        // The music source and the two kept for reuse.
        Assert.Equal(3, player.gameObject.Components.OfType<AudioSource>().Count());
    }

    [Fact]
    public void Music_of_the_name_already_on_is_not_started_again()
    {
        using var t = new GameTestHost();
        var player = MakePlayer(t);
        var bg = player.BackgroundSource!;
        VelaSound2D.PlayBackgroundMusic("bg", 1f);
        t.Host.Advance(0.5f);
        var position = bg.time;
        Assert.True(position > 0.4f);

        // For the name already on, the whole call is ignored: neither the position nor the volume
        // changes, and the 0.5 is dropped.
        VelaSound2D.PlayBackgroundMusic("bg", 0.5f);
        Assert.Equal((position, 1f), (bg.time, bg.volume));

        // A different name replaces the clip, starts from 0 and becomes the recorded last name.
        VelaSound2D.PlayBackgroundMusic("close", 0.5f);
        Assert.Equal(("close", 0f, "close"), (bg.clip!.name, bg.time, VelaSound2D.s_lastPlayingBgMusicName));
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
        // None of the refused plays above has left a source behind.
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
        // The callback gets the new value once per change, in the order of the changes.
        Assert.Equal([true, false], told);
    }

    [Fact]
    public void Without_a_player_every_operation_is_quiet()
    {
        using var t = new GameTestHost();
        Assert.Equal(-1, Common.PlaySoundEffect("Common:button"));
        // Must return without throwing; the two lookups below use 1025 because that is the id a
        // first play would have had.
        Voice.PlayBgMusic();
        Assert.False(VelaSound2D.IsPlaying(1025));
        Assert.Null(VelaSound2D.FindEffect(1025));
    }
}
