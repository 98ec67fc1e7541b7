using Albedo.Engine.Input;
using Albedo.Engine.UI;
using GameData;
using GameMechanics;
using GameResources;
using GameUI;
using TarnwickEngine.Localization;
using TarnwickEngine.UI;

namespace Albedo.Game.Tests.UI;

/// <summary>The player's statistics, reached from the main menu's settings, from the save record and the event log.</summary>
public sealed class StatisticsPopupTests
{
    private static void Tap(TestGame game, RectTransform button)
    {
        game.Host.Pointer.TapAt(button.WorldRect.Center);
        game.Host.StepInput();
        game.Step(2);
    }

    /// <summary>Wins the level on the board with its stored solution, waits for the result, then goes on to the next level.</summary>
    internal static void WinAndGoOn(TestGame game, int extraMoves = 0)
    {
        var moves = game.Level.Solution!.Moves!;
        for (int m = 0; m < moves.Count - 1; m++)
            game.PlayMove(moves[m]);
        var played = game.State.m_movesSinceLastReload;
        for (int i = 0; i < extraMoves; i++)
            played.Add(played[0]);
        game.PlayMove(moves[^1]);
        var popup = GameOverPopup.Instance!;
        Assert.True(game.StepUntil(() => popup.State == Popup.AnimationState.Opened, 600));
        game.Host.Input.Key(KeyCode.Enter);
        game.Host.StepInput();
        game.Step(90);
        int next = game.Controller.m_gameLevelIndex + 1;
        Tap(game, popup._nextBtn);
        Assert.True(game.StepUntil(() => game.Controller.m_gameLevelIndex == next && game.Controller.IsPlayable, 900));
    }

    internal static StatisticsPopup OpenFromTheSettings(TestGame game)
    {
        game.Host.Input.Key(KeyCode.Escape);
        Assert.True(game.StepUntil(() => MainMenuManager.Instance is { IsViewOnLevelSelectionPanel: true, MovingToNextPanel: false }
            && CanvasBackground.Instance is { IsLoading: false }, 900));
        game.Step(60);
        Tap(game, MainMenuManager.Instance!._levelSelection!.TopBar._leftBtn!);
        Assert.True(game.StepUntil(() => MainMenuSettingsPopup.Instance is { State: Popup.AnimationState.Opened }, 120));
        game.Step(10);
        Tap(game, MainMenuSettingsPopup.Instance!._statisticsBtnRt);
        Assert.True(game.StepUntil(() => StatisticsPopup.Instance is { State: Popup.AnimationState.Opened }, 120), "the statistics never opened");
        game.Step(10);
        return StatisticsPopup.Instance!;
    }

    /// <summary>
    /// Two levels won (the second with two moves more than it needs), a solution bought: the statistics show the
    /// levels, stars, attempts and play time of the save record, the moves against the fewest of the first
    /// section, and the Lumite earned and spent of the event log; closing them brings the settings back.
    /// </summary>
    [Fact]
    public void The_statistics_show_the_save_and_the_event_log_and_close_back_to_the_settings()
    {
        using var game = TestGame.Boot();
        Assert.True(game.StepUntil(() => global::GameNetworking.AnalyticsManager.Instance is { Initialized: true }, 600));
        var levels = game.Session.PlayerDataServices;
        var first = levels.GetMainLevelAt(0)!;
        var second = levels.GetMainLevelAt(1)!;
        game.Step(60);
        WinAndGoOn(game);
        WinAndGoOn(game, extraMoves: 2);
        Assert.True(ServicesManager.RewardsManager!.TrySpendOnSolution(5));

        var popup = OpenFromTheSettings(game);
        Assert.Equal("MainMenu/LevelSelection/MainMenuSettingsPopup/StatisticsPopup", game.Session.UIContexts.GetCurrentContext());
        var stats = popup.Shown!;
        int stars = (int)first.GetStarsFromScore(first.MinMovesToFinish) + (int)second.GetStarsFromScore(second.MinMovesToFinish + 2);
        Assert.Equal((2, 120, stars, 360, 3L), (stats.LevelsFinished, stats.LevelCount, stats.Stars, stats.MaxStars, stats.Attempts));
        Assert.Equal("2 / 120", popup._levelsFinishedTxt.Text);
        Assert.Equal($"{stars} / 360", popup._starsTxt.Text);
        Assert.Equal("3", popup._attemptsTxt.Text);
        Assert.Equal("0 h 0 min", popup._playTimeTxt.Text);
        Assert.True(stats.PlayTimeSeconds > 2d);

        var dawn = stats.Sections[0];
        Assert.Equal((2, 20, (long)first.MinMovesToFinish + second.MinMovesToFinish + 2, (long)first.MinMovesToFinish + second.MinMovesToFinish),
            (dawn.LevelsFinished, dawn.LevelCount, dawn.MovesMade, dawn.FewestMoves));
        Assert.Equal("Dawn", popup._sectionNameTxts[0].Text);
        Assert.Equal($"{dawn.MovesMade} / {dawn.FewestMoves}", popup._sectionMovesTxts[0].Text);
        Assert.Equal("Frost", popup._sectionNameTxts[1].Text);
        Assert.Equal(StatisticsPopup.NONE, popup._sectionMovesTxts[1].Text);

        int reward = game.Session.Resources!.m_gSheetVars.m_currencyRewardPerLevelUnlock;
        Assert.Equal((2L * reward, 5L), (stats.LumiteEarned, stats.LumiteSpent));
        Assert.Equal(UITexts.Lumite(2 * reward), popup._lumiteEarnedTxt.Text);
        Assert.Equal(UITexts.Lumite(5), popup._lumiteSpentTxt.Text);

        // The language follows at once; the numbers take its digits.
        var texts = LocalizationManager.Instance!;
        texts.SetLanguage(texts._localizationData.FindByTag("ar")!.Value);
        game.Step();
        Assert.Equal("٢ / ١٢٠", popup._levelsFinishedTxt.Text);
        Assert.Equal("٠ س ٠ د", popup._playTimeTxt.Text);

        Tap(game, popup._backBtnRt!);
        Assert.True(game.StepUntil(() => popup.State == Popup.AnimationState.Closed && MainMenuSettingsPopup.Instance is { State: Popup.AnimationState.Opened }, 120));
        Assert.Equal("MainMenu/LevelSelection/MainMenuSettingsPopup", game.Session.UIContexts.GetCurrentContext());
    }

    /// <summary>Hours and minutes from the seconds kept per level; a damaged time in the save counts as none.</summary>
    [Theory]
    [InlineData(59f, 0f, "0 h 0 min")]
    [InlineData(3600f, 7260f, "3 h 1 min")]
    [InlineData(float.NaN, 600f, "0 h 10 min")]
    public void The_play_time_adds_up_the_levels_in_hours_and_minutes(float firstSeconds, float secondSeconds, string shown)
    {
        using var game = TestGame.Boot();
        var levels = game.Session.PlayerDataServices;
        game.Save.UnlockLevel(levels.GetMainLevelAt(1)!.GuidHash, firstLevel: false, logAnalytics: false);
        game.Save.m_levelsData[levels.GetMainLevelAt(0)!.GuidHash].m_totalPlayTime = firstSeconds;
        game.Save.m_levelsData[levels.GetMainLevelAt(1)!.GuidHash].m_totalPlayTime = secondSeconds;
        StatisticsPopup.RequestOpenStatistics();
        Assert.True(game.StepUntil(() => StatisticsPopup.Instance is { State: Popup.AnimationState.Opened }, 120));
        Assert.Equal(shown, StatisticsPopup.Instance!._playTimeTxt.Text);
    }
    /// <summary>
    /// The figures' captions are drawn at one size in every language (the size the longest fits at), and each still
    /// fits its room; a change of language sizes them again.
    /// </summary>
    [Fact]
    public void The_figures_captions_share_one_size_that_fits_in_every_language()
    {
        using var game = TestGame.Boot();
        StatisticsPopup.RequestOpenStatistics();
        Assert.True(game.StepUntil(() => StatisticsPopup.Instance is { State: Popup.AnimationState.Opened }, 180));
        var popup = StatisticsPopup.Instance!;
        var texts = LocalizationManager.Instance!;
        var faults = new List<string>();
        bool someSmaller = false;
        foreach (int language in texts._localizationData.m_availableLanguages)
        {
            texts.SetLanguage(language);
            game.Step(4);
            var sizes = popup._figureCaptionTxts.Select(c => c.ResolvedFontSize).ToArray();
            if (sizes.Max() - sizes.Min() > 0.5f)
                faults.Add($"{texts.CurrentTag}: captions at {string.Join(", ", sizes)}");
            someSmaller |= sizes[0] < StatisticsPopupBuilder.FIGURE_SIZE - 0.5f;
            foreach (var caption in popup._figureCaptionTxts)
            {
                if (caption.PreferredSize.X > caption.RectTransform.Rect.Width + 1f)
                    faults.Add($"{texts.CurrentTag}: \"{caption.Text}\" runs out of its room");
            }
        }
        texts.SetLanguage(texts._localizationData.m_defaultLanguage);
        game.Step(4);
        Assert.Empty(faults);
        Assert.True(someSmaller, "no language needed smaller captions: the check saw nothing");
        Assert.All(popup._figureCaptionTxts, c => Assert.Equal(popup._figureCaptionTxts[0].ResolvedFontSize, c.ResolvedFontSize, 0.5f));
    }
}
