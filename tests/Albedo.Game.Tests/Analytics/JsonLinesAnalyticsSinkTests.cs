/*
 * Drives the JSON lines sink on a temporary folder, first directly with fixed times and small
 * caps, then through whole games with analytics off and on. Most direct tests get their sink from
 * Ready, log through it, and read the files back with Lines. A worker thread does the writing, so
 * a test that logs events calls Flush before it looks at files or totals. Later starts are played
 * by making a second sink, or a first one, over files that are already there.
 */
using System.Text.Json;
using Albedo.Engine.Diagnostics;
using GameData;
using GameNetworking;

namespace Albedo.Game.Tests.Analytics;

/// <summary>The event log of the desktop: its lines, its files and their cap, its Lumite totals, and what analytics off leaves.</summary>
public sealed class JsonLinesAnalyticsSinkTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts with an empty folder of its own
    /// and Dispose removes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("albedo-analytics-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Fixed and in UTC, so file names and time stamps can be written out in the expectations. Noon
    /// also leaves room: 2000 seconds later it is 12:33:20, still the same day and the same file
    /// name.
    /// </summary>
    private static readonly DateTime Noon = new(2025, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Readiness comes first, null meaning no problem, and then collection is switched on, without
    /// which the sink drops its events. The small caps of the rotation test come in through the
    /// optional arguments.
    /// </summary>
    private static JsonLinesAnalyticsSink Ready(string folder, long maxFile = JsonLinesAnalyticsSink.DefaultMaxFileBytes, long maxTotal = JsonLinesAnalyticsSink.DefaultMaxTotalBytes)
    {
        var sink = new JsonLinesAnalyticsSink(folder, maxFile, maxTotal);
        Assert.Null(sink.CheckDependencies());
        sink.SetAnalyticsCollectionEnabled(true);
        return sink;
    }

    private static void Earn(JsonLinesAnalyticsSink sink, long amount, DateTime time) =>
        sink.LogEvent(JsonLinesAnalyticsSink.EarnCurrencyEvent, time, [AnalyticsParameter.Integer("value", amount), AnalyticsParameter.Text("virtual_currency_name", "Lumite")]);

    /// <summary>
    /// Parsing throws on a line that is not JSON, so reading alone checks the format. Clone
    /// detaches each element from its document. Ordinal order goes by day first, but part numbers
    /// within a day compare as text (".10" before ".2"), so the result is in time order only while
    /// those numbers have equal length.
    /// </summary>
    private static JsonElement[] Lines(string folder) =>
        Directory.GetFiles(folder, "events-*.jsonl").Order(StringComparer.Ordinal)
            .SelectMany(File.ReadAllLines).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    [Fact]
    public void Each_event_is_one_line_with_its_name_utc_time_and_parameters_in_the_file_of_its_day()
    {
        var sink = Ready(_dir);
        sink.LogEvent("progression_level_complete", Noon,
            [AnalyticsParameter.Integer("level_id", 4), AnalyticsParameter.Integer("stars", 2), AnalyticsParameter.Double("total_play_time", 12.5), AnalyticsParameter.Integer("attempts_count", 3)]);
        // JSON has no NaN, so null is expected in its place, and the line break inside the text
        // must be escaped or it would cut the line in two. The next day's date keeps this event
        // out of the file that is compared whole below.
        sink.LogEvent("odd", Noon.AddDays(1), [AnalyticsParameter.Double("nan", double.NaN), AnalyticsParameter.Text("quote", "a \"b\"\n")]);
        // Half a surrogate pair still makes a line that reads back.
        sink.LogEvent("broken", Noon.AddDays(1), [AnalyticsParameter.Text("half", "\uD800")]);
        // This call takes no time, so its event is not dated by the test and lands outside the
        // file of 2025-03-14.
        sink.SetCurrentScreen("MainMenu/LevelSelection", "MainMenuManager");
        Assert.True(sink.Flush(TimeSpan.FromSeconds(10)));
        Assert.Contains(Lines(_dir), l => l.GetProperty("name").GetString() == "broken");

        // Comparing the whole file shows that it holds this one line and nothing else, with the
        // parameters in the order given and whole numbers without a decimal point.
        Assert.Equal("""{"name":"progression_level_complete","time":"2025-03-14T12:00:00.000Z","params":{"level_id":4,"stars":2,"total_play_time":12.5,"attempts_count":3}}""",
            File.ReadAllText(Path.Combine(_dir, "events-2025-03-14.jsonl")).TrimEnd('\n'));
        var odd = Lines(_dir).Single(l => l.GetProperty("name").GetString() == "odd");
        Assert.Equal("2025-03-15T12:00:00.000Z", odd.GetProperty("time").GetString());
        Assert.Equal(JsonValueKind.Null, odd.GetProperty("params").GetProperty("nan").ValueKind);
        Assert.Equal("a \"b\"\n", odd.GetProperty("params").GetProperty("quote").GetString());
        Assert.Contains(Lines(_dir), l => l.GetProperty("name").GetString() == "screen_view"
            && l.GetProperty("params").GetProperty("screen_name").GetString() == "MainMenu/LevelSelection");
    }

    /// <summary>
    /// Thousands of events under a small cap: each file stops at its size and the day goes on in the next part, the
    /// oldest files go so that the folder never takes more than the cap, the newest event is kept, and the Lumite
    /// totals are those of the events still kept, the same when counted again by a later start.
    /// </summary>
    [Fact]
    public void Files_rotate_and_stay_under_the_cap_and_the_totals_follow_the_kept_events()
    {
        // A line of this test takes about 124 bytes, so some 16 fit in a file, and 2000 events
        // come to roughly thirty times the total cap: both rotation and deletion must happen many
        // times.
        const long maxFile = 2048, maxTotal = 8192;
        var sink = Ready(_dir, maxFile, maxTotal);
        for (int i = 1; i <= 2000; i++)
        {
            Earn(sink, i, Noon.AddSeconds(i));
            if (i % 250 == 0)
            {
                // The flush has to come before the measuring, or lines still waiting would make
                // the sink's own byte count and the sizes on disk differ.
                Assert.True(sink.Flush(TimeSpan.FromSeconds(10)));
                long onDisk = Directory.GetFiles(_dir).Sum(f => new FileInfo(f).Length);
                Assert.True(onDisk <= maxTotal, $"{onDisk} bytes after {i} events");
                Assert.Equal(onDisk, sink.TotalBytes);
            }
        }
        var files = Directory.GetFiles(_dir).Select(Path.GetFileName).ToArray();
        Assert.All(files, f => Assert.True(new FileInfo(Path.Combine(_dir, f!)).Length <= maxFile, f));
        // A name longer than the plain one carries a part number between the day and the
        // extension.
        Assert.Contains(files, f => f!.StartsWith("events-2025-03-14.", StringComparison.Ordinal) && f.EndsWith(".jsonl", StringComparison.Ordinal) && f.Length > "events-2025-03-14.jsonl".Length);
        // The plain name belongs to the day's first file, the oldest, which must have been deleted
        // by now.
        Assert.DoesNotContain("events-2025-03-14.jsonl", files);

        var kept = Lines(_dir).Select(l => l.GetProperty("params").GetProperty("value").GetInt64()).ToArray();
        Assert.Equal(2000, kept[^1]);
        // The kept values must run on by one from the first to 2000, so a lost, doubled or
        // misplaced line fails here. If the first were 1950, there would have to be 51 lines.
        Assert.Equal(Enumerable.Range((int)kept[0], kept.Length).Select(v => (long)v), kept);
        Assert.Equal(new CurrencyTotals(kept.Sum(), 0), sink.GetCurrencyTotals());
        // A second sink on the same folder has only the files to count from, so equal totals show
        // that the running count was lowered as old files went.
        Assert.Equal(new CurrencyTotals(kept.Sum(), 0), Ready(_dir, maxFile, maxTotal).GetCurrencyTotals());
    }

    [Fact]
    public void A_later_start_counts_the_kept_lumite_and_names_the_file_with_lines_that_are_not_events()
    {
        File.WriteAllLines(Path.Combine(_dir, "events-2026-12-20.jsonl"),
        [
            """{"name":"earn_virtual_currency","time":"2026-12-20T10:00:00.000Z","params":{"value":25,"virtual_currency_name":"Lumite"}}""",
            """{"name":"spend_virtual_currency","time":"2026-12-20T10:01:00.000Z","params":{"value":10,"virtual_currency_name":"Lumite"}}""",
            """not json at all""",
            """{"name":"earn_virtual_currency","params":{"value":-5}}""",
        ]);
        // A numbered part is counted like a day's first file, which brings the earned total to 25
        // + 5 = 30.
        File.WriteAllText(Path.Combine(_dir, "events-2026-12-21.2.jsonl"),
            """{"name":"earn_virtual_currency","time":"2026-12-21T10:00:00.000Z","params":{"value":5,"virtual_currency_name":"Lumite"}}""" + "\n");
        // Its name lacks the events prefix, so its 1000 must not show up in the totals.
        File.WriteAllText(Path.Combine(_dir, "notes.jsonl"), """{"name":"earn_virtual_currency","params":{"value":1000}}""");
        // Made before the sink, because the warning is logged while the sink reads the old files.
        using var logs = new CapturingLogSink();

        var sink = Ready(_dir);
        Assert.Equal(new CurrencyTotals(30, 10), sink.GetCurrencyTotals());
        Assert.True(logs.Contains("events-2026-12-20.jsonl: 1 lines are not analytics events", LogLevel.Warning));

        Earn(sink, 7, Noon);
        // No currency name is given here, yet the amount counts: 10 + 3 = 13 spent, beside 30 + 7
        // = 37 earned.
        sink.LogEvent(JsonLinesAnalyticsSink.SpendCurrencyEvent, Noon, [AnalyticsParameter.Integer("value", 3)]);
        Assert.True(sink.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(new CurrencyTotals(37, 13), sink.GetCurrencyTotals());
    }

    [Fact]
    public void Nothing_is_written_before_collection_is_switched_on_and_a_folder_that_cannot_be_made_is_the_readiness_problem()
    {
        // Made without Ready, since that helper would switch collection on.
        var sink = new JsonLinesAnalyticsSink(_dir);
        Assert.Null(sink.CheckDependencies());
        Earn(sink, 5, Noon);
        sink.SetUserId("x");
        // Dropped calls leave nothing waiting, so the flush still reports success.
        Assert.True(sink.Flush(TimeSpan.FromSeconds(5)));
        Assert.Empty(Directory.GetFiles(_dir));

        // A plain file where a parent folder is needed makes creating the folder fail without any
        // change of permissions. It is written only after the check that the folder is empty.
        string blocked = Path.Combine(_dir, "file");
        File.WriteAllText(blocked, "");
        string? problem = new JsonLinesAnalyticsSink(Path.Combine(blocked, "analytics")).CheckDependencies();
        Assert.NotNull(problem);
        Assert.Contains(Path.Combine(blocked, "analytics"), problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// A player who has switched analytics off: a whole game with a win, a reward and a quit writes no event
    /// file, sets no user id and makes no analytics id; a crash report carries no user.
    /// </summary>
    [Fact]
    public void With_analytics_off_a_played_game_writes_nothing()
    {
        // The setting is saved to the file before the boot, so the game finds analytics off from
        // its first frame.
        var prefs = new Albedo.Engine.Platform.Preferences(Path.Combine(_dir, Albedo.Engine.Platform.Preferences.FileName));
        prefs.SetInt(PlayerLocalPrefs.Analytics.PREFS_KEY, 0);
        Assert.True(prefs.Save());
        using (var game = TestGame.Boot(saveDir: _dir))
        {
            // Waiting for both managers matters: without it the test could pass merely because
            // analytics had not started yet.
            Assert.True(game.StepUntil(() => AnalyticsManager.Instance is { Initialized: true } && CrashlyticsManager.Instance is { Initialized: true }, 600));
            foreach (var move in game.Level.Solution!.Moves!)
                game.PlayMove(move);
            Assert.True(game.StepUntil(() => GameUI.GameOverPopup.Instance is { State: global::TarnwickEngine.UI.Popup.AnimationState.Opened }, 600));
            global::GameResources.ServicesManager.RewardsManager!.GiveSectionUnlockRewards();
            Assert.True(AnalyticsManager.Flush(TimeSpan.FromSeconds(10)));
            Assert.Null(AnalyticsManager.UserID);
            Assert.Null(CrashlyticsManager.Instance!.UserId);
            Assert.Equal("", PlayerLocalPrefs.AnalyticsId.Value);
        }
        string folder = Path.Combine(_dir, JsonLinesAnalyticsSink.FolderName);
        // The folder's existence proves that the service was set up and checked, so the empty
        // listing below means events were held back.
        Assert.True(Directory.Exists(folder), "the readiness check made the folder");
        Assert.Empty(Directory.GetFiles(folder));
    }

    /// <summary>The same game with analytics on writes its lines off the main thread, and none of them holds the device identifier.</summary>
    [Fact]
    public void With_analytics_on_the_lines_are_written_by_a_worker_and_never_name_the_device()
    {
        using var game = TestGame.Boot(saveDir: _dir);
        Assert.True(game.StepUntil(() => AnalyticsManager.Instance is { Initialized: true }, 600));
        foreach (var move in game.Level.Solution!.Moves!)
            game.PlayMove(move);
        Assert.True(game.StepUntil(() => GameUI.GameOverPopup.Instance is { State: global::TarnwickEngine.UI.Popup.AnimationState.Opened }, 600));
        var sink = (JsonLinesAnalyticsSink)game.Session.AnalyticsSink!;
        Assert.True(sink.Flush(TimeSpan.FromSeconds(10)));
        // The test steps the game on its own thread, so this thread's id is that of the main
        // thread. An empty list would pass this check too, which is why the next one is needed.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, sink.WriterThreads);
        Assert.NotEmpty(sink.WriterThreads);

        string folder = Path.Combine(_dir, JsonLinesAnalyticsSink.FolderName);
        string text = string.Concat(Directory.GetFiles(folder).Select(File.ReadAllText));
        Assert.DoesNotContain(game.Session.Device!.DeviceUniqueIdentifier, text, StringComparison.Ordinal);
        Assert.DoesNotContain("device_name", text, StringComparison.Ordinal);
        var names = Lines(folder).Select(l => l.GetProperty("name").GetString()).ToArray();
        // Exactly one of each: a win reported twice would spoil the figures as much as a missing
        // one.
        Assert.Equal(1, names.Count(n => n == "progression_level_complete"));
        Assert.Equal(1, names.Count(n => n == "level_end"));
        // The win pays a single unlock reward and nothing is spent, so the earned total equals the
        // configured amount.
        Assert.Equal(new CurrencyTotals(game.Session.Resources!.m_gSheetVars.m_currencyRewardPerLevelUnlock, 0), sink.GetCurrencyTotals());
    }
}
