/*
 * Covers the start of the application object and its reaction to the back key, to pause and
 * resume, and to background events. Tests add ApplicationScene or its more general VelaApplication
 * to a new object, then drive the headless host and read the results from the statics, the host or
 * the analytics recorder. Log settings are static too, so Dispose puts them back after each test.
 */
using PixelSiege.Engine.Controls;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Framework;
using PixelSiege.Framework.Tessel;
using PixelSiege.Game.Flow;

namespace PixelSiege.Game.Tests.Flow;

[Collection(GameStatics.Name)]
public sealed class ApplicationSceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this reads the writer before the test body
    /// can replace it.
    /// </summary>
    private readonly TextWriter savedWriter = Log.Writer;

    public void Dispose()
    {
        Log.Writer = savedWriter;
        Log.Forced = false;
        Log.Enabled = true;
    }

    private static SettingAsset ServeSettings(GameTestHost t)
    {
        var asset = new SettingAsset();
        // The loader answers this one path with the same object it returns to the test, so the
        // test can read what the start-up code wrote into it.
        t.Host.Content.RegisterLoader<SettingAsset>(path => path == "SettingAsset" ? asset : null);
        return asset;
    }

    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, 6)]
    [InlineData(SystemLanguage.ChineseTraditional, 6)]
    [InlineData(SystemLanguage.English, 10)]
    [InlineData(SystemLanguage.Japanese, 22)]
    [InlineData(SystemLanguage.Unknown, 42)]
    public void The_language_is_stored_with_both_Chinese_variants_as_Chinese(SystemLanguage system, int stored)
    {
        using var t = new GameTestHost(options: new HostOptions { Language = system });
        var asset = ServeSettings(t);
        ApplicationScene.Initialize();
        Assert.Equal(stored, asset.Language);
    }

    [Fact]
    public void Waking_sets_the_run_up_once_and_a_second_component_is_refused()
    {
        using var t = new GameTestHost();
        var asset = ServeSettings(t);
        var log = new StringWriter();
        Log.Writer = log;
        // Waking the first component switches Log.Enabled off; forcing the log lets the second
        // component's error still reach the writer.
        Log.Forced = true;

        var first = new GameObject("app").AddComponent<ApplicationScene>();
        Assert.Same(first, VelaApplication.AppInstance);
        Assert.Equal("_LibraryKiln_", first.name);
        Assert.False(Log.Enabled);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.NotNull(first.GetComponent<VelaSound2D>());
        Assert.True(first.gameObject.KeepOnLoad);
        Assert.Equal(1, t.Analytics.ProgressionInitializeCount);
        Assert.Equal((int)t.Host.Language, asset.Language);

        var second = new GameObject("app 2").AddComponent<ApplicationScene>();
        Assert.Same(first, VelaApplication.AppInstance);
        Assert.Contains("[error] " + VelaApplication.SecondInstanceError, log.ToString(), StringComparison.Ordinal);
        // The refused component gets no sound player and is not kept across scene loads, so the
        // refusal comes before that set-up.
        Assert.Null(second.GetComponent<VelaSound2D>());
        Assert.False(second.gameObject.KeepOnLoad);
    }

    [Fact]
    public void Releasing_the_back_key_quits()
    {
        using var t = new GameTestHost();
        new GameObject("app").AddComponent<VelaApplication>();
        // Two frames with the key held must not quit; the request comes in the frame that sees the
        // release.
        t.Host.Input.SetKey(KeyCode.Escape, true);
        t.Host.Frame(1f / 60f);
        t.Host.Frame(1f / 60f);
        Assert.False(t.Host.QuitRequested);
        t.Host.Input.SetKey(KeyCode.Escape, false);
        t.Host.Frame(1f / 60f);
        Assert.True(t.Host.QuitRequested);
    }

    [Fact]
    public void A_resume_reports_an_app_activation_and_a_pause_does_not()
    {
        using var t = new GameTestHost();
        ServeSettings(t);
        new GameObject("app").AddComponent<ApplicationScene>();
        // The service is started by hand because activations are dropped until it is ready. The
        // empty callback reports none, so the count is still zero when the resume arrives.
        t.Analytics.Initialize(() => { });
        t.Analytics.CompleteInitialize(success: true);

        t.Host.SetPaused(true);
        Assert.Equal(0, t.Analytics.ActivateAppCount);
        t.Host.SetPaused(false);
        Assert.Equal(1, t.Analytics.ActivateAppCount);
    }

    [Fact]
    public void The_background_events_reach_their_subscribers()
    {
        using var t = new GameTestHost();
        var app = new GameObject("app").AddComponent<VelaApplication>();
        var heard = new List<string>();
        VelaApplication.SubscribeDidEnterBackground(() => heard.Add("background"));
        VelaApplication.SubscribeWillEnterForeground(() => heard.Add("foreground"));
        // The two notifications are called directly here, not raised through the host.
        app.ApplicationDidEnterBackground();
        app.ApplicationWillEnterForeground();
        Assert.Equal(["background", "foreground"], heard);
    }
}
