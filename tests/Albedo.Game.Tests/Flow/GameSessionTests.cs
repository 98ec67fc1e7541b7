/*
 * Boots whole games through TestGame and checks what one session keeps to itself, what a level
 * load counts, and how a level ends. A test queues input or calls the controller, steps frames
 * until a condition holds, then reads saves, bars and state. Many of those reads go through
 * statics such as GameSession.Current, which follow the game last booted or stepped, so the order
 * of boots and steps decides which game they show. Moves come from the level's stored solution.
 */
using Albedo.Engine.Input;
using GameData;
using GameMechanics;
using GameMechanics.Animations;
using GameMechanics.Grid;
using GameResources;
using GameScenes;
using GameUI;
using TarnwickEngine.Pooling;
using TarnwickEngine.UI;

namespace Albedo.Game.Tests.Flow;

public sealed class GameSessionTests
{
    [Fact]
    public void Two_games_booted_one_after_the_other_share_nothing()
    {
        using var first = TestGame.Boot();
        // Kept as a plain value so the same level can be looked up in the second game's save,
        // where it must still be locked.
        int second = ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels[1].GuidHash;
        first.Save.UnlockLevel(second, firstLevel: false, logAnalytics: false);
        first.Save.SetCurrency(777, refreshUI: true);
        first.Controller.LoadNextLevel();
        Assert.True(first.StepUntil(() => first.Controller.IsPlayable), "the second level never became playable");
        // Shuts the gate at 5 so that both static values differ from a fresh game's 0 and active,
        // which makes a leak in either direction visible.
        EventSystemManager.SetActive(false, 5);
        int heardByFirst = 0;
        first.Session.Events.RegisterEvent(GameMechanics.Events.GameEventType.OnMoveStart, _ => heardByFirst++);
        // The pool, looks, controller and save are held in locals because the next boot points the
        // statics at the other game; the old references are needed for the comparisons.
        var firstCubePool = PoolManager.GetPool<Cube>();
        var firstLooks = CubeLooks.Source;
        var firstController = GameController.Instance;
        var firstSave = first.Save;

        using var other = TestGame.Boot();
        // Everything reached statically is the second game's own.
        Assert.Same(other.Session, GameSession.Current);
        Assert.NotSame(first.Session, other.Session);
        Assert.NotSame(firstSave, other.Save);
        Assert.Same(other.Save, PlayerLocalData.Current);
        Assert.Equal(0, other.Save.GetCurrency());
        Assert.False(other.Save.IsLevelUnlocked(second));
        Assert.Equal(0, other.Controller.m_gameLevelIndex);
        Assert.NotSame(firstController, GameController.Instance);
        Assert.NotSame(firstCubePool, PoolManager.GetPool<Cube>());
        Assert.NotSame(firstLooks, CubeLooks.Source);
        Assert.Equal(0, EventSystemManager.CurrentPriority);
        Assert.True(EventSystemManager.IsActive());
        // The path is static too: it has to follow the running game's own data folder, or two
        // games would write to one file.
        Assert.Equal(Path.Combine(other.DataDir, PlayerLocalData.SAVE_FILE_NAME), PlayerLocalData.SavePath);

        // The second game plays without the first one hearing of it.
        other.PlayMove(other.Level.Solution!.Moves![0]);
        Assert.Equal(0, heardByFirst);
        // Read through the captured reference, since PlayerLocalData.Current now belongs to the
        // second game.
        Assert.Equal(777, firstSave.GetCurrency());
        Assert.Same(firstSave, first.Session.PlayerData);

        // Stepping the first game again makes it the running one: it plays on with its own state, its input
        // gate still shut at the priority it was left at.
        first.Step();
        Assert.Equal(5, EventSystemManager.CurrentPriority);
        Assert.False(EventSystemManager.IsActive());
        // Opened at 5, the priority it was shut with, before the first game plays its move.
        EventSystemManager.SetActive(true, 5);
        first.PlayMove(first.Level.Solution!.Moves![0]);
        Assert.Equal(1, heardByFirst);
        Assert.Same(first.Session, GameSession.Current);
        Assert.Equal(1, first.Controller.m_gameLevelIndex);
        // Still one move: the move just played in the first game was not counted in the second.
        Assert.Equal(1, other.State.MovesSinceLastReload);
    }

    /// <summary>
    /// The text has to match a case of the test's switch. "boot" matches none on purpose, so its
    /// row counts the load made by booting alone.
    /// </summary>
    public static TheoryData<string, int, int> Loads => new()
    {
        // What happens after boot, the attempts then counted on level 1 and on level 2.
        { "boot", 1, 0 },
        { "reload key", 2, 0 },
        { "restart from the bar", 2, 0 },
        { "next level", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void Every_load_of_a_level_counts_one_attempt(string what, int firstAttempts, int secondAttempts)
    {
        using var game = TestGame.Boot();
        var levels = ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels;
        // Done for every row, though only "next level" goes there, because the asserts below index
        // the second level's data in each case.
        game.Save.UnlockLevel(levels[1].GuidHash, firstLevel: false, logAnalytics: false);
        switch (what)
        {
            case "reload key":
                game.Host.Input.Key(KeyCode.R);
                game.Host.StepInput();
                game.StepUntilPlayable();
                break;
            case "restart from the bar":
                game.Step(90);
                // Checked before the click, so a button that is not ready fails here and not later
                // as a wrong attempt count.
                Assert.True(GameBottomBar.IsReloadBtnInteractable());
                GameBottomBar.Instance!.OnReloadBtnClicked();
                game.StepUntilPlayable();
                break;
            case "next level":
                game.Controller.LoadNextLevel();
                // Both conditions are needed: the level being left can itself be playable, and the
                // index alone does not say that the new board is ready.
                Assert.True(game.StepUntil(() => game.Controller.m_gameLevelIndex == 1 && game.Controller.IsPlayable));
                break;
        }
        Assert.Equal(firstAttempts, game.Save.m_levelsData[levels[0].GuidHash].m_attemptsCount);
        Assert.Equal(secondAttempts, game.Save.m_levelsData[levels[1].GuidHash].m_attemptsCount);

        // The count reaches the file.
        game.World.NotifyQuitting();
        // Reads the save back from disk instead of asking game.Save, which would only repeat the
        // count held in memory.
        PlayerLocalData.GetSaveFromPath(out var stored);
        Assert.Equal(firstAttempts, stored!.m_levelsData[levels[0].GuidHash].m_attemptsCount);
    }

    [Fact]
    public void The_bars_stay_through_the_end_animation_and_leave_when_the_result_shows()
    {
        using var game = TestGame.Boot();
        game.Step(120);
        var bottom = GameBottomBar.Instance!;
        var top = GameTopBar.Instance!;
        var reload = bottom.GetButtonFromType(GameBottomBar.ButtonType.Reload)!;
        var levelPanel = top.GetButtonFromType(GameTopBar.PanelType.Level)!;
        Assert.Equal(0f, reload.AnchoredPosition.Y, 3);
        Assert.Equal(0f, levelPanel.AnchoredPosition.Y, 3);

        foreach (var move in game.Level.Solution!.Moves!)
            game.PlayMove(move);
        Assert.Equal(GameStateManager.State.GameOver, game.State.CurrentState);

        // The board plays its end animation with the bars still in place.
        int frames = 0;
        // The rotational controller turning null marks the board's departure. The cap of 600 keeps
        // a stuck animation from hanging the test.
        while (game.Controller.CurrentRotationalController is not null && frames++ < 600)
        {
            Assert.Equal(0f, reload.AnchoredPosition.Y, 3);
            Assert.Equal(0f, levelPanel.AnchoredPosition.Y, 3);
            Assert.True((GameBottomBar.Shown & GameBottomBar.Buttons.Reload) != 0);
            game.Step();
        }
        // Guards against an empty pass: had the board left at once, the loop's asserts would never
        // have run.
        Assert.True(frames > 30, $"the end animation took only {frames} frames");

        // Once it has ended and the board has left, the bars go and the result shows.
        Assert.True(game.StepUntil(() => GameOverPopup.Instance!.State != global::TarnwickEngine.UI.Popup.AnimationState.Closed, 600), "the result never showed");
        // The flags are cleared as soon as the popup leaves Closed, but the buttons still have to
        // slide, hence the 60 frames before their positions are checked.
        Assert.Equal(GameBottomBar.Buttons.None, GameBottomBar.Shown);
        game.Step(60);
        Assert.True(reload.AnchoredPosition.Y < -1f, "the bottom bar is still on screen");
        Assert.True(levelPanel.AnchoredPosition.Y > 1f, "the top bar is still on screen");
    }

    [Fact]
    public void Without_a_result_screen_the_controller_records_the_win_and_goes_on()
    {
        using var game = TestGame.Boot();
        // Held from the start because game.Level is the next level once the controller has gone
        // on, while the score belongs to this one.
        var level = game.Level;
        GameOverPopup.Instance!.GameObject.SetActive(false);
        foreach (var move in level.Solution!.Moves!)
            game.PlayMove(move);
        Assert.True(game.StepUntil(() => game.Controller.m_gameLevelIndex == 1 && game.Controller.IsPlayable, 1200), "the game did not go on");
        // The score is the number of moves played, so the stored solution's length is the expected
        // record.
        Assert.Equal(level.Solution.Moves.Count, game.Save.GetLevelHighScore(level.GuidHash));
        Assert.True(game.Logs.Contains("There is no result screen in the scene", Albedo.Engine.Diagnostics.LogLevel.Warning));
    }
}
