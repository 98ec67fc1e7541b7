using Albedo.Engine.Input;
using Albedo.Engine.UI;
using GameData;
using GameMechanics;
using GameNetworking;
using GameResources;
using GameUI;
using TarnwickEngine.UI;

namespace Albedo.Game.Tests.Analytics;

/// <summary>The analytics records of a played game, each at its moment with its values, on the real content.</summary>
public sealed class AnalyticsRecordsTests
{
    private static readonly HashSet<string> IdentityAndScreens = ["user_id", "user_property", "screen_view"];

    private static RecordingAnalyticsSink.Call[] Events(RecordingAnalyticsSink sink) => sink.Calls.Where(c => !IdentityAndScreens.Contains(c.Name)).ToArray();

    private static void Tap(TestGame game, RectTransform button)
    {
        game.Host.Pointer.TapAt(button.WorldRect.Center);
        game.Host.StepInput();
        game.Step(2);
    }

    private static void WaitReady(TestGame game) =>
        Assert.True(game.StepUntil(() => AnalyticsManager.Instance is { Initialized: true }, 600), "the analytics never became ready");

    /// <summary>A day's puzzle is no level of the progression: its start and its win report no level record.</summary>
    [Fact]
    public void A_days_puzzle_reports_no_level_start_or_completion()
    {
        var sink = new RecordingAnalyticsSink();
        using var game = TestGame.Boot(analytics: sink);
        WaitReady(game);
        game.Session.Today = () => new DateOnly(2027, 1, 11);
        DailyPopup.RequestOpenDaily();
        Assert.True(game.StepUntil(() => DailyPopup.Instance is { State: Popup.AnimationState.Opened }, 300));
        int before = Events(sink).Length;
        DailyPopup.Instance!.OnPlayTodayClicked();
        Assert.True(game.StepUntil(() => GameController.Instance is { IsPlayable: true, CurrentExtraLevel.Kind: ExtraLevelKind.Daily }, 50_000),
            "the day's puzzle never started");
        foreach (var move in game.Level.Solution!.Moves!)
            game.PlayMove(move);
        Assert.True(game.StepUntil(() => GameOverPopup.Instance is { State: Popup.AnimationState.Opened }, 900));
        Assert.DoesNotContain(Events(sink)[before..], c => c.Name.StartsWith("progression_", StringComparison.Ordinal));
    }

    /// <summary>
    /// A new player's first minutes: boot opens and loads level 1 (held until the service is ready), the win reports
    /// the unlock of level 2 with its reward and then the completion with three stars, only once the result shows;
    /// Next starts level 2, and leaving it through its settings reports the quit with the play time booked.
    /// </summary>
    [Fact]
    public void Each_record_goes_out_once_with_its_values_at_its_moment()
    {
        var sink = new RecordingAnalyticsSink();
        using var game = TestGame.Boot(analytics: sink);
        WaitReady(game);
        var boot = Events(sink);
        Assert.Equal(["progression_level_unlocked", "progression_level_start"], boot.Select(c => c.Name));
        Assert.Equal(1L, boot[0]["level_id"]);
        Assert.Equal(0d, boot[0]["global_play_time"]);
        Assert.Equal(new Dictionary<string, object?> { ["level_id"] = 1L, ["total_play_time"] = 0d, ["attempts_count"] = 1L }, boot[1].Params);

        // The win: nothing is reported when the last move lands, everything when the result opens.
        game.Step(120);
        var moves = game.Level.Solution!.Moves!;
        foreach (var move in moves)
            game.PlayMove(move);
        Assert.Equal(2, Events(sink).Length);
        var popup = GameOverPopup.Instance!;
        Assert.True(game.StepUntil(() => popup.State == Popup.AnimationState.Opened, 600));
        var won = Events(sink)[2..];
        Assert.Equal(["earn_virtual_currency", "progression_level_unlocked", "progression_level_complete", "level_end"], won.Select(c => c.Name));
        int reward = game.Session.Resources!.m_gSheetVars.m_currencyRewardPerLevelUnlock;
        Assert.Equal(new Dictionary<string, object?> { ["value"] = (long)reward, ["virtual_currency_name"] = "Lumite" }, won[0].Params);
        Assert.Equal(2L, won[1]["level_id"]);
        Assert.Equal((double)game.Save.GetAllLevelsTotalPlayTime(), (double)won[1]["global_play_time"]!, 4);
        // The completion's play time is the level's before this attempt: none, on a first try.
        Assert.Equal(new Dictionary<string, object?> { ["level_id"] = 1L, ["stars"] = 3L, ["total_play_time"] = 0d, ["attempts_count"] = 1L }, won[2].Params);
        Assert.Equal(new Dictionary<string, object?> { ["level_name"] = 1L }, won[3].Params);

        game.Host.Input.Key(KeyCode.Enter);
        game.Host.StepInput();
        game.Step(90);
        Tap(game, popup._nextBtn);
        Assert.True(game.StepUntil(() => game.Controller.m_gameLevelIndex == 1 && game.Controller.IsPlayable, 900));
        var start = Events(sink)[6..];
        Assert.Single(start);
        Assert.Equal(new Dictionary<string, object?> { ["level_id"] = 2L, ["total_play_time"] = 0d, ["attempts_count"] = 1L }, start[0].Params);

        // Leaving level 2 through its settings after two seconds of play.
        game.Step(120);
        GameSettingsPopup.RequestOpenSettings();
        Assert.True(game.StepUntil(() => GameSettingsPopup.Instance is { State: Popup.AnimationState.Opened }, 120));
        game.Step(10);
        Tap(game, GameSettingsPopup.Instance!._homeBtnRt);
        var quit = Events(sink)[7..];
        Assert.Equal(["level_quit"], quit.Select(c => c.Name));
        var level2 = game.Level;
        float booked = game.Save.GetTotalPlayedTime(level2.GuidHash);
        Assert.True(booked > 2f, $"the attempt's time is booked ({booked})");
        Assert.Equal(new Dictionary<string, object?> { ["level_id"] = 2L, ["stars"] = 0L, ["total_play_time"] = (double)booked, ["attempts_count"] = 1L },
            quit[0].Params);

        // The way back to the menu reports no second quit, and the screens went out as the player saw them.
        Assert.True(game.StepUntil(() => MainMenuManager.Instance is { IsViewOnLevelSelectionPanel: true } && CanvasBackground.Instance is { IsLoading: false }, 900));
        Assert.Single(sink.Named("level_quit"));
        var screens = sink.Named("screen_view").Select(c => (string)c["screen_name"]!).ToArray();
        Assert.Contains("GameScene/GameOverPopup", screens);
        Assert.Contains("GameScene/GameSettingsPopup", screens);
        Assert.Equal("MainMenu/LevelSelection", screens[^1]);
    }

    /// <summary>
    /// The spending of a solution and a grant are reported as the service's spend and earn events; after a cloud
    /// restore the unlocks are dropped and the rest still goes out.
    /// </summary>
    [Fact]
    public void Spending_and_restored_saves_report_what_the_rules_say()
    {
        var sink = new RecordingAnalyticsSink();
        using var game = TestGame.Boot(analytics: sink);
        WaitReady(game);
        int first = sink.Calls.Count;
        var rewards = ServicesManager.RewardsManager!;
        game.Save.SetCurrency(100, refreshUI: true);
        Assert.True(rewards.TrySpendOnSolution(30));
        Assert.False(rewards.TrySpendOnSolution(300));
        rewards.GiveSectionUnlockRewards();

        game.Save.m_restored = true;
        var third = game.Session.PlayerDataServices.GetMainLevelAt(2)!;
        game.Save.UnlockLevel(third.GuidHash, firstLevel: false, logAnalytics: true);

        var calls = sink.Calls.Skip(first).Where(c => !IdentityAndScreens.Contains(c.Name)).ToArray();
        int sectionReward = game.Session.Resources!.m_gSheetVars.m_currencyRewardPerSectionUnlock;
        int levelReward = game.Session.Resources!.m_gSheetVars.m_currencyRewardPerLevelUnlock;
        Assert.Equal(
        [
            ("spend_virtual_currency", 30L), ("earn_virtual_currency", (long)sectionReward), ("earn_virtual_currency", (long)levelReward),
        ], calls.Select(c => (c.Name, (long)c["value"]!)));
        Assert.DoesNotContain(sink.Named("progression_level_unlocked"), c => (long)c["level_id"]! == 3L);
    }

    /// <summary>
    /// Records that come before the service is ready wait and go out in their order in the frame it is seen ready,
    /// filtered by the switch as it is then: with analytics switched off meanwhile, none goes out, and no user id
    /// nor device property is set.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Records_before_readiness_wait_and_go_out_in_order(bool onWhenReady)
    {
        var sink = new RecordingAnalyticsSink(held: true);
        using var game = TestGame.Boot(analytics: sink);
        var analytics = AnalyticsManager.Instance!;
        game.Controller.ReloadCurrentLevel(new System.Numerics.Vector2(-1f, 0f), gameOverReload: false, instantly: true);
        game.Step(5);
        Assert.Equal(3, analytics.PendingCount);
        Assert.Empty(sink.Calls);
        Assert.False(sink.CollectionEnabled);

        PlayerLocalPrefs.Analytics.Enabled = onWhenReady;
        sink.Release();
        WaitReady(game);
        Assert.Equal(0, analytics.PendingCount);
        Assert.True(sink.CollectionEnabled);
        if (!onWhenReady)
        {
            Assert.Empty(sink.Calls);
            Assert.Null(AnalyticsManager.UserID);
            Assert.Equal("", PlayerLocalPrefs.AnalyticsId.Value);
            Assert.True(game.StepUntil(() => CrashlyticsManager.Instance is { Initialized: true }, 60));
            Assert.Null(CrashlyticsManager.Instance!.UserId);
            return;
        }
        Assert.Equal(["progression_level_unlocked", "progression_level_start", "progression_level_start"], Events(sink).Select(c => c.Name));
        Assert.Equal([1L, 2L], sink.Named("progression_level_start").Select(c => c["attempts_count"]));
    }

    /// <summary>
    /// The user id and the device's id property are one random id kept in the preferences, never the device
    /// identifier that keys the save; the computer's name is not sent.
    /// </summary>
    [Fact]
    public void The_user_id_is_random_and_stored_and_the_device_is_not_named()
    {
        var sink = new RecordingAnalyticsSink();
        using var game = TestGame.Boot(analytics: sink);
        WaitReady(game);
        string deviceId = game.Session.Device!.DeviceUniqueIdentifier;
        string id = PlayerLocalPrefs.AnalyticsId.Value;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.NotEqual(deviceId, id);
        Assert.Equal(id, AnalyticsManager.UserID);
        Assert.Equal(id, sink.Named("user_id").Single()["user_id"]);
        var properties = sink.Named("user_property").SelectMany(c => c.Params).ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(["device_model", "device_type", "device_uuid", "os"], properties.Keys.Order());
        Assert.Equal(id, properties["device_uuid"]);
        Assert.Equal("Desktop", properties["device_type"]);
        Assert.DoesNotContain(sink.Calls, c => c.Params.Values.OfType<string>().Any(v => v.Contains(deviceId, StringComparison.Ordinal)));
        Assert.True(game.StepUntil(() => CrashlyticsManager.Instance is { Initialized: true }, 60));
        Assert.Equal(id, CrashlyticsManager.Instance!.UserId);
    }
}
