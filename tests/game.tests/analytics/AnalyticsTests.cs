/*
 * Checks how game events reach the analytics services and how the local event log survives size
 * limits and file errors. The first tests call GameAnalyticsHelper and FaceBookEvent and read what
 * the recorder in GameTestHost received; the recorder holds its start open until
 * CompleteInitialize is called, so a test decides when the service becomes ready. The later ones
 * write real files through EventLogFile, using the two local services, in a temporary folder that
 * a finally block removes. The tests share the game's static state, hence the serial collection
 * and a new GameTestHost wherever that state is used.
 */
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Analytics;
using PixelSiege.Game.Flow;

namespace PixelSiege.Game.Tests.Analytics;

[Collection(GameStatics.Name)]
public class AnalyticsTests
{
    /// <summary>
    /// The number is the level's place in its pass plus two for each finished pass: level 1002
    /// after 49 passes is 2 + 49 × 2 = 100. Three digits are a minimum width, so 1001 after 600
    /// passes gives level1201.
    /// </summary>
    [Theory]
    [InlineData(1001, 0, "level001")]
    [InlineData(1002, 0, "level002")]
    [InlineData(1001, 1, "level003")]
    [InlineData(1002, 4, "level010")]
    [InlineData(1002, 49, "level100")]
    [InlineData(1001, 600, "level1201")]
    public void The_level_name_counts_levels_over_all_passes(int levelId, int passAllNum, string name)
    {
        using var t = new GameTestHost();
        GameManger.LevelId = levelId;
        UserData.PassAllNum.SetValue(passAllNum);
        GameAnalyticsHelper.LevelStart();
        Assert.Equal((ProgressionStatus.Start, name), Assert.Single(t.Analytics.Progressions));
    }

    [Theory]
    [InlineData(true, ProgressionStatus.Complete)]
    [InlineData(false, ProgressionStatus.Fail)]
    public void A_level_end_reports_completion_or_failure(bool isWin, ProgressionStatus status)
    {
        // No level is set here: a new host resets the statics, and the reset state names level001.
        using var t = new GameTestHost();
        GameAnalyticsHelper.LevelEnd(isWin);
        Assert.Equal((status, "level001"), Assert.Single(t.Analytics.Progressions));
    }

    [Fact]
    public void Init_starts_the_service_and_leaves_a_helper_object_that_survives_scene_loads()
    {
        using var t = new GameTestHost();
        GameAnalyticsHelper.Init();
        Assert.Equal(1, t.Analytics.ProgressionInitializeCount);
        var helper = GameObject.Find("GameAnalyticsHelper");
        Assert.NotNull(helper?.GetComponent<GameAnalyticsHelper>());
        Assert.True(helper!.KeepOnLoad);
    }

    [Fact]
    public void Events_tracked_before_the_service_is_ready_are_sent_in_order_once_it_starts()
    {
        using var t = new GameTestHost();
        // Adding the component starts the service, which then stays pending, so the three events
        // below have to wait in the static list.
        new GameObject("fb").AddComponent<FaceBookEvent>();
        Assert.True(t.Analytics.InitializePending);

        FaceBookEvent.TrackLevelAchievedEvent(3);
        FaceBookEvent.TrackEvent("custom");
        FaceBookEvent.TrackTutorialCompleteEvent("t1", "Intro");
        Assert.Empty(t.Analytics.AppEvents);
        Assert.Equal(3, FaceBookEvent.list.Count);

        // Success empties the queue into the service in tracking order and reports one activation,
        // which is counted apart from the events.
        t.Analytics.CompleteInitialize(success: true);
        Assert.True(FaceBookEvent.IsFinish());
        Assert.Equal(1, t.Analytics.ActivateAppCount);
        Assert.Equal(["fb_mobile_level_achieved", "custom", "fb_mobile_tutorial_completion"], t.Analytics.AppEvents.Select(e => e.name));
        // The level travels as text while the success flag travels as an integer, so the expected
        // types differ.
        Assert.Equal("3", t.Analytics.AppEvents[0].parameters["fb_level"]);
        Assert.Equal(1, t.Analytics.AppEvents[2].parameters["fb_success"]);
        Assert.Equal("Intro", t.Analytics.AppEvents[2].parameters["fb_content_type"]);
        Assert.Empty(FaceBookEvent.list);

        // With the service running, an event goes out at once instead of through the list.
        FaceBookEvent.TrackEvent("later");
        Assert.Equal("later", t.Analytics.AppEvents[^1].name);
    }

    [Fact]
    public void A_failed_start_keeps_events_queued_and_drops_activations()
    {
        using var t = new GameTestHost();
        new GameObject("fb").AddComponent<FaceBookEvent>();
        FaceBookEvent.TrackEvent("queued");
        t.Analytics.CompleteInitialize(success: false);
        // An activation is dropped while an event is kept: the count stays at zero and the list
        // still holds just "queued".
        FaceBookEvent.TrackAppActivateEvent();
        Assert.False(FaceBookEvent.IsFinish());
        Assert.Equal(0, t.Analytics.ActivateAppCount);
        Assert.Single(FaceBookEvent.list);

        // Only a later wake tries again.
        new GameObject("fb again").AddComponent<FaceBookEvent>();
        // The queue is static and outlives the first component's failed start, so the second start
        // delivers the event tracked before it.
        t.Analytics.CompleteInitialize(success: true);
        Assert.Equal("queued", Assert.Single(t.Analytics.AppEvents).name);
    }

    [Fact]
    public void Purchases_go_to_the_service_whatever_its_state()
    {
        using var t = new GameTestHost();
        // No FaceBookEvent component exists and nothing has been started, yet the purchase
        // arrives; it takes neither the readiness check nor the queue that events go through.
        FaceBookEvent.TrackPurchaseEvent(0.99f, "USD", "sku1", "Coins");
        var purchase = Assert.Single(t.Analytics.Purchases);
        Assert.Equal((0.99f, "USD"), (purchase.amount, purchase.currency));
        Assert.Equal("sku1", purchase.parameters["fb_content_id"]);
    }

    [Fact]
    public void A_resume_before_the_service_is_ready_sends_and_queues_nothing()
    {
        using var t = new GameTestHost();
        new GameObject("fb").AddComponent<FaceBookEvent>();
        // The start is still pending here, so the activation is lost rather than sent later.
        FaceBookEvent.TrackAppActivateEvent();
        Assert.Equal(0, t.Analytics.ActivateAppCount);
        Assert.Empty(FaceBookEvent.list);
    }

    [Fact]
    public void The_local_log_writes_json_lines_and_rotates_by_size()
    {
        // A fresh GUID gives the run its own folder, so leftovers or parallel runs cannot add
        // lines to the counts.
        var dir = Path.Combine(Path.GetTempPath(), "pixelsiege-events-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new EventLogFile(Path.Combine(dir, "events.jsonl"));
            var analytics = new LocalProgressionAnalytics(log, new AnalyticsSettings { gameKey = "k" });
            analytics.ProgressionEvent(ProgressionStatus.Start, "level001");
            using (var doc = System.Text.Json.JsonDocument.Parse(Assert.Single(log.ReadLines())))
            {
                Assert.Equal("Start", doc.RootElement.GetProperty("status").GetString());
                Assert.Equal("level001", doc.RootElement.GetProperty("progression").GetString());
            }

            // Long names fill the files in few writes. The sum counts just the name and not the
            // JSON around it, so more than five times the size limit is really written.
            var name = new string('x', 2000);
            long written = 0;
            while (written < EventLogFile.MaxBytes * 5)
            {
                analytics.ProgressionEvent(ProgressionStatus.Fail, name);
                written += name.Length;
            }
            Assert.True(new FileInfo(log.FilePath).Length <= EventLogFile.MaxBytes);
            // Rotation 1 up to KeptFiles must exist and the next number must not, so older content
            // is deleted rather than pushed further along.
            for (int n = 1; n <= EventLogFile.KeptFiles; n++) Assert.True(File.Exists(log.RotatedPath(n)), $"rotation {n}");
            Assert.False(File.Exists(log.RotatedPath(EventLogFile.KeptFiles + 1)));
            // The very first event has left even the last kept file, which shows that the oldest
            // lines are the ones dropped.
            Assert.DoesNotContain("level001", File.ReadAllText(log.RotatedPath(EventLogFile.KeptFiles)));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Returns a new path on each call and creates nothing, so a test must keep the result, and the
    /// code under test has to make the folder itself.
    /// </summary>
    private static string TempLog() => Path.Combine(Path.GetTempPath(), "pixelsiege-events-" + Guid.NewGuid().ToString("N"), "events.jsonl");

    /// <summary>
    /// A row holds the call to make, the event name expected in the line, and the remaining fields
    /// as exact JSON. The value 5000000000 does not fit in 32 bits, and 0.5 and 0.25 are exact in
    /// binary, so their text has no rounding digits.
    /// </summary>
    public static TheoryData<string, string, string> AppEventLines => new()
    {
        { "initialize", "initialize", """{"appId":"app-7"}""" },
        { "activate", "activateApp", "{}" },
        { "event", "appEvent", """{"name":"fb_mobile_level_achieved","parameters":{"fb_level":"3","n":2,"big":5000000000,"f":0.5,"d":0.25,"yes":true}}""" },
        { "purchase", "purchase", """{"amount":0.99,"currency":"USD","parameters":{"fb_content_id":"sku1"}}""" },
    };

    [Theory]
    [MemberData(nameof(AppEventLines))]
    public void The_local_app_events_log_writes_one_stamped_line_per_call(string call, string eventName, string fields)
    {
        var path = TempLog();
        try
        {
            var log = new EventLogFile(path);
            var events = new LocalAppEvents(log, new AnalyticsSettings { appEventsAppId = "app-7" });
            bool done = false;
            switch (call)
            {
                // The callback copies IsInitialized, so done becomes true only if the service
                // already counts as initialized when it calls back. It is read right after the
                // switch, so the callback must also run before Initialize returns.
                case "initialize": events.Initialize(() => done = events.IsInitialized); break;
                case "activate": events.ActivateApp(); break;
                case "event":
                    events.LogAppEvent("fb_mobile_level_achieved", new Dictionary<string, object>
                    {
                        ["fb_level"] = "3", ["n"] = 2, ["big"] = 5_000_000_000L, ["f"] = 0.5f, ["d"] = 0.25, ["yes"] = true,
                    });
                    break;
                default: events.LogPurchase(0.99f, "USD", new Dictionary<string, object> { ["fb_content_id"] = "sku1" }); break;
            }
            Assert.Equal(call == "initialize", done);

            using var doc = System.Text.Json.JsonDocument.Parse(Assert.Single(log.ReadLines()));
            var line = doc.RootElement;
            // The stamp is taken during the test, so a window around the present is enough; it
            // leaves room for a slow run and small clock shifts.
            Assert.InRange(line.GetProperty("time").GetDateTimeOffset(), DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddMinutes(1));
            Assert.Equal(LocalAppEvents.ServiceName, line.GetProperty("service").GetString());
            Assert.Equal(eventName, line.GetProperty("event").GetString());
            // The three stamped fields are taken out and the rest is rebuilt in file order from
            // its raw text, so the comparison covers names, order and values, and an unexpected
            // extra field fails it.
            var rest = new System.Text.Json.Nodes.JsonObject();
            foreach (var p in line.EnumerateObject())
            {
                if (p.Name is not ("time" or "service" or "event")) rest[p.Name] = System.Text.Json.Nodes.JsonNode.Parse(p.Value.GetRawText());
            }
            Assert.Equal(fields, rest.ToJsonString());
        }
        finally
        {
            var dir = Path.GetDirectoryName(path)!;
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_log_rotates_only_when_the_next_line_would_pass_the_limit()
    {
        var path = TempLog();
        try
        {
            var log = new EventLogFile(path);
            var analytics = new LocalProgressionAnalytics(log, new AnalyticsSettings());
            analytics.ProgressionEvent(ProgressionStatus.Start, "a");
            analytics.ProgressionEvent(ProgressionStatus.Start, "b");
            // The two lines differ in one letter, so half the file size serves below as the length
            // of a short line.
            Assert.Equal(2, log.ReadLines().Count);
            Assert.False(File.Exists(log.RotatedPath(1)));

            // A line that still fits stays in the file; the next one that would pass the limit rotates it.
            long size = new FileInfo(path).Length, line = size / 2;
            // Leaves about half a short line of room.
            analytics.ProgressionEvent(ProgressionStatus.Start, new string('x', (int)(EventLogFile.MaxBytes - size - line - line / 2 + 1)));
            // If a short line takes 100 bytes, the file holds 200 and the name gets MaxBytes − 349
            // letters. The line is then MaxBytes − 250 bytes and the file ends at MaxBytes − 50:
            // still within the limit, but without room for another 100.
            Assert.InRange(new FileInfo(path).Length, EventLogFile.MaxBytes - line, EventLogFile.MaxBytes);
            Assert.False(File.Exists(log.RotatedPath(1)));
            analytics.ProgressionEvent(ProgressionStatus.Start, "c");
            Assert.True(File.Exists(log.RotatedPath(1)));
            // The whole file moves aside with its three lines, and the line that did not fit opens
            // the new file alone.
            Assert.Equal(3, File.ReadAllLines(log.RotatedPath(1)).Length);
            Assert.Contains("\"c\"", Assert.Single(log.ReadLines()), StringComparison.Ordinal);
        }
        finally
        {
            var dir = Path.GetDirectoryName(path)!;
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    public static TheoryData<string> LogFaults()
    {
        var faults = new TheoryData<string> { "a folder in its place", "its folder is a file", "a failed rotation" };
        // This fault needs the device /dev/full, so it is offered on Linux alone.
        if (OperatingSystem.IsLinux()) faults.Add("a full disk");
        return faults;
    }

    /// <summary>Puts <paramref name="fault"/> in the way of the log at <paramref name="path"/>; returns what clears it.</summary>
    private static Action Break(string path, string fault)
    {
        // Faults are chosen by name, and the default branch is the failed rotation, so a new name
        // in LogFaults needs its own case or it will silently test that one.
        var dir = Path.GetDirectoryName(path)!;
        switch (fault)
        {
            case "a folder in its place":
                // A directory at the log's path cannot be opened as a file.
                Directory.CreateDirectory(path);
                return () => Directory.Delete(path);
            case "its folder is a file":
                // The parent must exist before a plain file can take the place of the log's
                // folder.
                Directory.CreateDirectory(Path.GetDirectoryName(dir)!);
                File.WriteAllText(dir, "");
                return () => File.Delete(dir);
            case "a full disk":
                Directory.CreateDirectory(dir);
                // Writes through this link fail as on a disk with no space left; deleting the path
                // removes the link and not the device.
                File.CreateSymbolicLink(path, "/dev/full");
                return () => File.Delete(path);
            default:
                // A full current file must rotate, and the oldest rotation cannot be removed.
                Directory.CreateDirectory(dir);
                // This leaves 9 bytes below the limit, too few for an event line, so the next
                // write has to rotate first.
                File.WriteAllText(path, new string('x', (int)EventLogFile.MaxBytes - 10) + "\n");
                // A folder with something in it sits where the oldest rotation belongs, so it can
                // be neither deleted nor replaced as a file.
                Directory.CreateDirectory(Path.Combine(dir, "events.3.jsonl", "blocked"));
                return () => Directory.Delete(Path.Combine(dir, "events.3.jsonl"), recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(LogFaults))]
    public void A_log_that_cannot_be_written_drops_events_says_so_once_and_writes_again_when_it_can(string fault)
    {
        var path = TempLog();
        var dir = Path.GetDirectoryName(path)!;
        try
        {
            var said = new List<string>();
            var log = new EventLogFile(path, said.Add);
            var events = new LocalAppEvents(log, new AnalyticsSettings());
            // The log object is made before the fault, so the failure shows up at the first write
            // and not in the constructor.
            var clear = Break(path, fault);

            // Two events fail but one message is expected, and neither call may throw into the
            // game.
            events.ActivateApp();
            events.ActivateApp();
            var line = Assert.Single(said);
            Assert.Contains(path, line, StringComparison.Ordinal);
            Assert.Contains("events are dropped", line, StringComparison.Ordinal);

            clear();
            // The same log object must recover by itself once the obstacle is gone, and it does so
            // without a second message.
            events.LogAppEvent("after", new Dictionary<string, object>());
            Assert.Contains("\"after\"", log.ReadLines()[^1], StringComparison.Ordinal);
            Assert.Single(said);
        }
        finally
        {
            // One fault puts a file where the folder belongs; if the test stops before clear runs,
            // that file still has to go.
            if (File.Exists(dir)) File.Delete(dir);
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void An_event_after_a_torn_last_line_starts_on_a_line_of_its_own()
    {
        var path = TempLog();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The text stops in mid-value with no line break, as a write cut short would leave it.
            File.WriteAllText(path, "{\"time\":\"2026-01-01T00:00:00Z\",\"service\":\"progr");
            var log = new EventLogFile(path);
            var analytics = new LocalProgressionAnalytics(log, new AnalyticsSettings());
            analytics.ProgressionEvent(ProgressionStatus.Start, "a");
            analytics.ProgressionEvent(ProgressionStatus.Start, "b");
            var lines = log.ReadLines();
            // The torn text stays as the first line and is skipped below because it is not valid
            // JSON; the two events must parse on their own lines. Had the first been appended to
            // the torn text, there would be two lines.
            Assert.Equal(3, lines.Count);
            Assert.All(lines.Skip(1), l => System.Text.Json.JsonDocument.Parse(l).Dispose());
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }
}
