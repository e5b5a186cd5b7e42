/*
 * Checks that pausing the host freezes everything driven by game time, and that the setting for
 * playing on in the background survives a restart. The first test records clock, music position
 * and timer count, then compares them across a pause and a resume. The second opens the same save
 * file under one host after another, since BackgroundPlay.Set changes the running host and the
 * store, while Apply carries the stored value to a new host.
 */
using System.Collections;
using PixelSiege.Engine.Audio;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Storage;
using PixelSiege.Framework;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.Tests.Flow;

[Collection(GameStatics.Name)]
public class PauseTests
{
    /// <summary>
    /// A repeating coroutine timer that counts its firings, so that a pause can be seen to hold
    /// back waits already under way.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public int Fired;

        protected override void Start() => StartCoroutine(Tick());

        private IEnumerator Tick()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.25f);
                Fired++;
            }
        }
    }

    [Fact]
    public void A_pause_stops_game_time_timers_and_music_and_a_resume_goes_on_where_they_were()
    {
        using var t = new GameTestHost();
        var player = new GameObject("_LibraryKiln_").AddComponent<VelaSound2D>();
        var ticker = new GameObject("ticker").AddComponent<Ticker>();
        // One frame lets the new components start before music is asked for.
        t.Host.Frame(1f / 60f);
        Voice.PlayBgMusic();
        t.Host.Advance(1f);
        var bg = player.BackgroundSource!;
        var (time, music, fired) = (t.Host.Clock.Time, bg.time, ticker.Fired);
        var backend = (SilentAudioBackend)t.Host.Audio.Backend;

        t.Host.SetPaused(true);
        // Two seconds would give the ticker eight firings if pausing did not hold its wait.
        t.Host.Advance(2f);
        Assert.Equal(time, t.Host.Clock.Time);
        Assert.Equal(music, bg.time);
        Assert.Equal(fired, ticker.Fired);
        Assert.True(backend.Paused);

        t.Host.SetPaused(false);
        Assert.False(backend.Paused);
        Assert.True(bg.isPlaying);
        t.Host.Advance(0.5f);
        // Compared to three decimals, because the time is summed up from many frame steps.
        Assert.Equal(time + 0.5, t.Host.Clock.Time, 3);
        Assert.Equal(music + 0.5f, bg.time, 3);
        // Half a second holds two waits of 0.25 seconds. A ticker that caught up on the paused
        // time would show more.
        Assert.Equal(fired + 2, ticker.Fired);
    }

    [Fact]
    public void Background_play_is_off_by_default_and_once_set_is_kept_and_applied_after_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("pixelsiege-pause-").FullName;
        try
        {
            RestartWithTheSetting(DataFolder.ProfileStorePath(dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void RestartWithTheSetting(string file)
    {
        using (var t = new GameTestHost(KeyValueStore.Open(file)))
        {
            BackgroundPlay.Apply();
            Assert.False(t.Host.RunInBackground);
            BackgroundPlay.Set(true);
            Assert.True(t.Host.RunInBackground);
        }
        using (var t = new GameTestHost(KeyValueStore.Open(file)))
        {
            // A new host starts with the default even though the file says otherwise; only Apply
            // brings the stored choice in.
            Assert.False(t.Host.RunInBackground);
            BackgroundPlay.Apply();
            Assert.True(t.Host.RunInBackground);
            BackgroundPlay.Set(false);
            Assert.False(t.Host.RunInBackground);
        }
        using var reopened = KeyValueStore.Open(file);
        // Switching off stores "0" and does not remove the key, so the choice stays on record. The
        // store is opened again to read what reached the file.
        Assert.Equal("0", reopened.GetString(BackgroundPlay.key, ""));
    }
}
