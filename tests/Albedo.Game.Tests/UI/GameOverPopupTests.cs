using Albedo.Engine.Core;
using Albedo.Engine.Input;
using Albedo.Engine.UI;
using GameMechanics;
using GameMechanics.Events;
using GameResources;
using GameUI;

namespace Albedo.Game.Tests.UI;

public sealed class GameOverPopupTests
{
    private static readonly GameEventType[] Cues =
    [
        GameEventType.OnGameOverSliderStar1, GameEventType.OnGameOverSliderStar2, GameEventType.OnGameOverSliderStar3,
        GameEventType.OnGameOverAfterSliderEnds1Star, GameEventType.OnGameOverAfterSliderEnds2Stars,
        GameEventType.OnGameOverAfterSliderEnds3Stars, GameEventType.OnFireworksLaunch, GameEventType.FairyDust,
    ];

    /// <summary>
    /// Wins the first level with <paramref name="score"/> moves: the stored solution, with the extra moves
    /// counted as if the player had wandered before the last one. Returns the popup once it is open.
    /// </summary>
    internal static GameOverPopup WinWith(TestGame game, int score, List<GameEventType>? cues = null)
    {
        var moves = game.Level.Solution!.Moves!;
        Assert.True(score >= moves.Count);
        for (int m = 0; m < moves.Count - 1; m++)
            game.PlayMove(moves[m]);
        var played = game.State.m_movesSinceLastReload;
        while (played.Count < score - 1)
            played.Add(played[0]);
        if (cues is not null)
        {
            foreach (var cue in Cues)
                ServicesManager.GameEventsManager!.RegisterEvent(cue, _ => cues.Add(cue));
        }
        game.PlayMove(moves[^1]);
        Assert.Equal(score, game.State.MovesSinceLastReload);
        var popup = GameOverPopup.Instance!;
        Assert.True(game.StepUntil(() => popup.State == global::TarnwickEngine.UI.Popup.AnimationState.Opened, 600), "the popup never opened");
        return popup;
    }

    private static readonly Color StarOn = new(1f, 0.76f, 0.2f);
    private static readonly Color StarOff = new(0.8f, 0.82f, 0.87f);

    /// <summary>
    /// Level 1 of the shipped levels: a two-move solution and a budget of four moves, so stars at 2, 3 and 4
    /// moves. The slider shows the moves left of the two spare ones (its target) on a half ring (its fill).
    /// </summary>
    public static TheoryData<int, Stars, float, float, string, GameEventType[]> Results => new()
    {
        { 2, Stars.ThreeStars, 1f, 0.5f, "Perfect!", [GameEventType.OnGameOverSliderStar1, GameEventType.OnGameOverSliderStar2,
            GameEventType.OnGameOverSliderStar3, GameEventType.OnFireworksLaunch, GameEventType.OnGameOverAfterSliderEnds3Stars, GameEventType.FairyDust] },
        { 3, Stars.TwoStars, 0.5f, 0.25f, "Great!", [GameEventType.OnGameOverSliderStar1, GameEventType.OnGameOverSliderStar2,
            GameEventType.OnGameOverAfterSliderEnds2Stars] },
        { 4, Stars.OneStar, 0f, 0f, "Good", [GameEventType.OnGameOverSliderStar1, GameEventType.OnGameOverAfterSliderEnds1Star] },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void A_won_level_records_the_result_then_fills_the_slider_to_the_moves_left_and_lights_the_stars_earned(int score, Stars expected,
        float target, float fill, string comment, GameEventType[] expectedCues)
    {
        using var game = TestGame.Boot();
        var level = game.Level;
        Assert.Equal((2, 4), (level.MinMovesToFinish, level.TotalMoves));
        var next = ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels[1];
        var cues = new List<GameEventType>();
        var popup = WinWith(game, score, cues);

        // Recorded as the popup opens, before any button.
        Assert.Equal(expected, popup.ResultStars);
        Assert.Equal(score, game.Save.GetLevelHighScore(level.GuidHash));
        Assert.True(game.Save.IsLevelUnlocked(next.GuidHash));
        Assert.Equal(GameOverPopup.NewLevelUnlockedState.NextLevelUnlocked, popup.LevelUnlockedState);
        Assert.True(popup.NewHighScore);
        Assert.True(popup.NextLevelIsAvailable);

        Assert.True(game.StepUntil(() => popup.ButtonsShown, 900));
        Assert.Equal(target, popup.SliderFillAmountTarget, 4);
        Assert.Equal(fill, popup.SliderFill, 4);
        int[] maxMoves = [4, 3, 2];
        for (var k = Stars.OneStar; k <= Stars.ThreeStars; k++)
        {
            var info = popup.GetStarInfo(k);
            Assert.Equal(maxMoves[(int)k - 1], info.m_maxMoves);
            Assert.Equal(k <= expected, info.m_highlighted);
            Assert.Equal(k <= expected ? StarOn : StarOff, info.m_fillImg.Color);
        }
        // Each of these scores stops the slider on a star's marker, which the cursor would cover: it is hidden.
        Assert.Equal(0f, popup._starsFillCurveCursor.LocalScale.X, 3);
        Assert.Equal(comment, popup._gameCommentWinTxt.Text);

        game.Step(90);
        Assert.Equal(expectedCues, cues);
    }

    /// <summary>
    /// A click or Enter during the show, at some frame after the popup opened: on the moving slider, or once it
    /// has stopped and its comment is still coming. Level 1 with two moves earns three stars, with three two.
    /// </summary>
    public static TheoryData<bool, int, int> Skips => new()
    {
        { true, 2, 10 },
        { false, 2, 10 },
        { true, 2, 64 },
        { false, 3, 40 },
    };

    [Theory]
    [MemberData(nameof(Skips))]
    public void A_click_or_enter_during_the_show_brings_the_buttons_at_once_with_every_cue_heard_once(bool pointer, int score, int frames)
    {
        using var game = TestGame.Boot();
        var cues = new List<GameEventType>();
        var popup = WinWith(game, score, cues);
        var (_, stars, _, fill, comment, expectedCues) = Result(score);
        game.Step(frames);
        Assert.False(popup.ButtonsShown);

        if (pointer)
            game.Host.Pointer.TapAt(popup._panel.WorldRect.Center);
        else
            game.Host.Input.Key(KeyCode.Enter);
        game.Host.StepInput();

        Assert.True(popup.ButtonsShown);
        Assert.Equal(fill, popup.SliderFill, 4);
        for (var k = Stars.OneStar; k <= Stars.ThreeStars; k++)
        {
            var info = popup.GetStarInfo(k);
            Assert.Equal(k <= stars ? StarOn : StarOff, info.m_fillImg.Color);
            Assert.Equal(System.Numerics.Vector2.Zero, info.m_fillImg.RectTransform.AnchoredPosition);
            Assert.Equal(1f, info.m_fillImg.RectTransform.LocalScale.X, 3);
        }
        Assert.Equal(comment, popup._gameCommentWinTxt.Text);
        Assert.Equal(1f, popup._gameCommentWinTxt.Transform.LocalScale.X, 3);
        Assert.Equal(1f, popup._gameCommentWinTxt.Color.A, 3);
        Assert.Equal(UITexts.Get(UITexts.GAME_OVER_NEXT_UNLOCKED), popup._bottomPanelTxt.Text);
        Assert.Equal(1f, popup._bottomPanelsContainer.LocalScale.X, 3);
        Assert.Equal(1f, popup._reloadBtnRt.LocalScale.X, 3);
        Assert.Equal(1f, popup._nextBtn.LocalScale.X, 3);

        // A second press changes nothing; then the popup goes on as after a full show.
        game.Host.Input.Key(KeyCode.Enter);
        game.Host.StepInput();
        game.Step(90);
        Assert.Equal(expectedCues, cues);
        var shown = LudraInGameNotificationsManager.Instance!.ActiveNotifications.Select(n => n._descriptionCenterTxt.Text);
        Assert.Equal(["Level 2 unlocked!"], shown);
        game.Host.Pointer.TapAt(popup._nextBtn.WorldRect.Center);
        game.Host.StepInput();
        Assert.True(game.StepUntil(() => game.Controller.m_gameLevelIndex == 1 && game.Controller.IsPlayable, 900), "the next level never came");
    }

    private static (int Score, Stars Stars, float Target, float Fill, string Comment, GameEventType[] Cues) Result(int score)
    {
        foreach (var row in Results)
        {
            if ((int)row[0] == score)
                return (score, (Stars)row[1], (float)row[2], (float)row[3], (string)row[4], (GameEventType[])row[5]);
        }
        throw new ArgumentOutOfRangeException(nameof(score));
    }

    [Fact]
    public void Past_the_move_budget_the_slider_stays_empty_nothing_unlocks_and_only_retry_is_offered()
    {
        using var game = TestGame.Boot();
        var level = game.Level;
        var next = ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels[1];
        var cues = new List<GameEventType>();
        // One move past level 1's budget of four.
        var popup = WinWith(game, 5, cues);

        Assert.Equal(Stars.None, popup.ResultStars);
        Assert.True(popup.NewHighScore);
        Assert.Equal(5, game.Save.GetLevelHighScore(level.GuidHash));
        Assert.False(game.Save.IsLevelUnlocked(next.GuidHash));
        Assert.Equal(GameOverPopup.NewLevelUnlockedState.None, popup.LevelUnlockedState);
        Assert.True(popup.SliderFillAmountTarget < 0f);

        Assert.True(game.StepUntil(() => popup.ButtonsShown, 900));
        Assert.Equal(0f, popup.SliderFill);
        Assert.Equal(0f, popup._starsFillCurveCursor.LocalScale.X);
        Assert.False(popup.GetStarInfo(Stars.OneStar).m_highlighted);
        Assert.Empty(cues);
        Assert.Equal("Earn a star to unlock the next level", popup._bottomPanelTxt.Text);
        Assert.False(popup._nextBtn.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, popup._reloadBtnRt.LocalScale.X, 3);
    }

    [Fact]
    public void Retry_closes_the_popup_and_reloads_the_level_with_the_bars()
    {
        using var game = TestGame.Boot();
        var level = game.Level;
        int reloads = game.State.Reloads;
        int requests = GameBottomBar.BeginningOfLevelRequests;
        var popup = WinWith(game, level.MinMovesToFinish);

        GameOverPopupDriver.PressWhenShown(game, p => p._reloadBtnRt);
        Assert.True(game.StepUntil(() => game.Controller.IsPlayable, 900), "the level never came back");
        Assert.Equal(global::TarnwickEngine.UI.Popup.AnimationState.Closed, popup.State);
        Assert.False(popup._contentRoot.GameObject.ActiveSelf);
        Assert.Same(level, game.Level);
        Assert.Equal(0, game.State.MovesSinceLastReload);
        Assert.Equal(reloads + 1, game.State.Reloads);
        Assert.Equal(requests, GameBottomBar.BeginningOfLevelRequests);
        // The board takes the pointer again.
        game.PlayMove(level.Solution!.Moves![0]);
        Assert.Equal(1, game.State.MovesSinceLastReload);
    }
}

/// <summary>Drives the game over popup the way a player does.</summary>
internal static class GameOverPopupDriver
{
    /// <summary>Waits until the popup's show is over, then presses the button it names through the pointer.</summary>
    public static void PressWhenShown(TestGame game, Func<GameOverPopup, Albedo.Engine.UI.RectTransform> button)
    {
        var popup = GameOverPopup.Instance!;
        Assert.True(game.StepUntil(() => popup.ButtonsShown, 900), "the popup's buttons never showed");
        game.Host.Pointer.TapAt(button(popup).WorldRect.Center);
        game.Host.StepInput();
    }
}
