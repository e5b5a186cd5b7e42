/*
 * Checks how an AudioSource keeps its play position and what it tells the audio backend. Make
 * builds a headless host, gives it a backend that only records, and adds a source with a clip that
 * has no samples. The tests then drive the source, step the host by frames of Dt and compare the
 * exact position and the ordered list of calls. As the recording backend plays nothing, the
 * position can come only from the host's frames. The wake test builds its own host and sets no
 * backend.
 */
using PixelSiege.Engine.Audio;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Tests.Audio;

public class AudioSourceTests
{
    private const float Dt = 1f / 64f; // a power of two, so play positions add up exactly

    /// <summary>
    /// Calls holds what concerns sources and one-shots, in order; the master volume and pause are
    /// kept apart, so setting them never disturbs a compared list. Master starts at -1, a value
    /// outside the volume range, to show whether it was set.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = [];
        public float Master = -1;
        public bool Paused;

        public void Started(AudioSource source) => Calls.Add("start");

        public void StateChanged(AudioSource source) => Calls.Add("state");

        public void PlayOneShot(AudioClip clip, float volume) => Calls.Add($"once {clip.name} {volume}");

        public void SetMasterVolume(float volume) => Master = volume;

        public void SetPaused(bool paused) => Paused = paused;

        public void Update() { }
    }

    /// <summary>
    /// At the default length a clip lasts 32 frames of Dt, so the tests that advance 8 or 16 frames
    /// stay inside it.
    /// </summary>
    private static (HeadlessHost host, RecordingBackend backend, AudioSource source) Make(float length = 0.5f)
    {
        var host = new HeadlessHost();
        var backend = new RecordingBackend();
        host.SetAudioBackend(backend);
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.clip = new AudioClip("hum", [], length);
        return (host, backend, source);
    }

    // Not a whole number of frames, so the wrap of a loop falls inside a frame.
    private const float Length = 0.5f - (Dt / 2);

    [Theory]
    [InlineData(false, Length, false, 0f)]
    [InlineData(true, Length, true, 0.125f + (Dt / 2))]
    // A looping clip of no length ends at once instead of looping on nothing.
    [InlineData(true, 0f, false, 0f)]
    public void A_clip_plays_for_its_length_once_or_round_again_when_looping(bool loop, float length, bool playingAfter, float timeAfter)
    {
        var (host, backend, source) = Make(length);
        source.loop = loop;
        source.Play();
        Assert.Equal(["start"], backend.Calls);

        // 40 frames are 0.625 s. Less the length of 0.4921875 s, a loop is 0.1328125 s into its
        // second round, which is 0.125 + Dt / 2.
        host.AdvanceFrames(40, Dt);
        Assert.Equal((playingAfter, timeAfter), (source.isPlaying, source.time));
        // Reaching the end is reported as a state change, but a loop's wrap is not reported at
        // all.
        Assert.Equal(playingAfter ? ["start"] : ["start", "state"], backend.Calls);
        host.AdvanceFrames(8, Dt);
        Assert.Equal(playingAfter ? timeAfter + 0.125f : 0f, source.time);
    }

    [Fact]
    public void Playing_again_restarts_from_the_beginning_at_the_same_pace()
    {
        var (host, backend, source) = Make();
        source.Play();
        host.AdvanceFrames(8, Dt);
        source.Play();
        Assert.Equal(0f, source.time);
        host.AdvanceFrames(8, Dt);
        Assert.Equal(0.125f, source.time);
        // A delay below zero is no delay.
        source.PlayDelayed(-1);
        // The third start is already there before any frame has run, so a negative delay starts
        // the clip within the call.
        Assert.Equal(["start", "start", "start"], backend.Calls);
        host.AdvanceFrames(8, Dt);
        Assert.Equal(0.125f, source.time);
    }

    [Fact]
    public void A_delayed_play_starts_when_the_delay_runs_out_and_counts_the_rest_of_that_frame()
    {
        var (host, backend, source) = Make();
        // The delay is 15.5 frames: after 15 it still has half a frame to go, and the 16th spends
        // half on the delay and half on the clip.
        source.PlayDelayed(0.25f - (Dt / 2));
        // A source waiting out its delay already counts as playing, though the backend hears of it
        // only when the clip starts.
        Assert.True(source.isPlaying);

        host.AdvanceFrames(15, Dt);
        Assert.Empty(backend.Calls);
        Assert.Equal(0f, source.time);
        host.Frame(Dt);
        Assert.Equal(["start"], backend.Calls);
        Assert.Equal(Dt / 2, source.time);
    }

    [Fact]
    public void Pausing_holds_the_position_stopping_rewinds_and_switching_the_object_off_stops_it()
    {
        var (host, backend, source) = Make();
        source.Play();
        host.AdvanceFrames(8, Dt);

        source.Pause();
        Assert.False(source.isPlaying);
        host.AdvanceFrames(16, Dt);
        Assert.Equal(0.125f, source.time);
        source.UnPause();
        host.AdvanceFrames(8, Dt);
        Assert.Equal((true, 0.25f), (source.isPlaying, source.time));

        source.Stop();
        Assert.Equal((false, 0f), (source.isPlaying, source.time));
        // Nothing to pause: the backend hears nothing.
        source.Pause();
        host.AdvanceFrames(8, Dt);
        Assert.Equal(0f, source.time);

        source.Play();
        host.AdvanceFrames(8, Dt);
        source.gameObject.SetActive(false);
        Assert.Equal((false, 0f), (source.isPlaying, source.time));
        // In order: play, pause, unpause, stop, play, switch off. The pause after the stop adds no
        // entry.
        Assert.Equal(["start", "state", "state", "state", "start", "state"], backend.Calls);
    }

    [Fact]
    public void Volume_is_kept_between_0_and_1_scales_one_shots_and_mute_silences_them()
    {
        var (_, backend, source) = Make();
        var click = new AudioClip("click", [], 0.1f);

        source.volume = 2;
        Assert.Equal(1f, source.volume);
        source.volume = -1;
        Assert.Equal(0f, source.volume);
        source.volume = 0.5f;
        source.PlayOneShot(click, 0.5f);
        source.mute = true;
        source.PlayOneShot(click);
        source.mute = false;
        source.PlayOneShot(click);

        // Each volume or mute assignment is one state call. The first one-shot plays at 0.5 × 0.5
        // = 0.25, the muted one never reaches the backend, and the last takes the source's 0.5
        // alone.
        Assert.Equal(["state", "state", "state", "once click 0.25", "state", "state", "once click 0.5"], backend.Calls);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_source_set_to_play_on_wake_starts_when_its_object_first_becomes_active(bool withClip, bool playing)
    {
        var host = new HeadlessHost();
        var go = new GameObject("speaker");
        // Switched off before the source is added, so playOnAwake and the clip are in place by the
        // time the object wakes.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = true;
        source.clip = withClip ? new AudioClip("hum", [], 0.5f) : null;
        Assert.False(source.isPlaying);

        go.SetActive(true);
        Assert.Equal(playing, source.isPlaying);
        host.AdvanceFrames(8, Dt);
        Assert.Equal(playing ? 0.125f : 0f, source.time);
    }

    [Fact]
    public void The_listener_volume_and_the_application_pause_reach_the_backend_also_a_new_one()
    {
        var (host, backend, source) = Make();
        source.Play();

        AudioListener.volume = 1.5f;
        Assert.Equal((1f, 1f), (AudioListener.volume, backend.Master));
        AudioListener.volume = 0.25f;
        Assert.Equal(0.25f, backend.Master);

        host.SetPaused(true);
        Assert.True(backend.Paused);
        // Frames run while the host is paused leave the position at 0.
        host.AdvanceFrames(8, Dt);
        Assert.Equal(0f, source.time);

        var next = new RecordingBackend();
        // A backend set later is given the current volume and pause at once, without waiting for
        // the next change.
        host.SetAudioBackend(next);
        Assert.Equal((0.25f, true), (next.Master, next.Paused));
        host.SetPaused(false);
        Assert.False(next.Paused);
        host.AdvanceFrames(8, Dt);
        Assert.Equal(0.125f, source.time);
    }
}
