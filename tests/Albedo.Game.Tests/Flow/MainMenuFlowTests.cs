/*
 * Plays through the main menu with taps and the Escape key, and after each change checks the
 * loaded scenes, the current screen context and the save. Helpers look up a button by walking the
 * loaded scenes and tap it; Idle then tells when the panels and the background have settled and
 * input is enabled again. The menu's static instance goes away with its scene, so it is read
 * afresh after a scene change. Tests about a second launch boot twice on one data folder, where
 * the save written by the first game decides how the second one starts.
 */
using System.Numerics;
using Albedo.Engine.UI;
using GameMechanics;
using GameUI;
using Albedo.Game.Tests;

namespace Albedo.Game.Tests.Flow;

/// <summary>The main menu and the scene changes between it and the game, pressed through as a player would.</summary>
public sealed class MainMenuFlowTests
{
    /// <summary>
    /// Aims at the rectangle of the first child, not at the button's own, so whatever is passed
    /// here needs a RectTransform as child 0; the cast throws for another kind of transform.
    /// </summary>
    private static Vector2 CentreOf(RectTransform rt) => ((RectTransform)rt.GetChild(0)).WorldRect.Center;

    /// <summary>
    /// The tap is only scripted by the pointer; StepInput is what lets the game take it. The change
    /// it starts still needs steps, so callers follow up with StepUntil.
    /// </summary>
    private static void Press(TestGame game, RectTransform button)
    {
        game.Host.Pointer.TapAt(CentreOf(button));
        game.Host.StepInput();
    }

    /// <summary>Where the list shows level 1's card.</summary>
    private static Vector2 FirstLevelCardCentre()
    {
        var list = Menu._levelSelection!.List;
        // Only the rows now in view are searched, so level 1 has to be scrolled into sight;
        // otherwise the method throws instead of returning a point that would tap something else.
        for (int k = 0; k < list.VisibleItemsCount; k++)
        {
            var row = list.GetVisibleRow(k);
            // ShownLevel is tested first because a row without a level may have no RuntimeData to
            // read.
            if (row.ShownLevel is not null && row.RuntimeData!.m_levelNumber == 1)
                return row._unlockedLevelCard!.WorldRect.Center;
        }
        throw new InvalidOperationException("The list does not show level 1.");
    }

    /// <summary>
    /// Looked up at each use, since leaving for a level unloads the menu and coming back loads
    /// another. It throws while there is no menu, so waits that span a scene change pass
    /// MainMenuManager.Instance to Idle instead.
    /// </summary>
    private static MainMenuManager Menu => MainMenuManager.Instance ?? throw new InvalidOperationException("No main menu.");

    /// <summary>
    /// Accepts null and answers false for it, which lets a wait poll through the time when no menu
    /// exists. The event system has to be enabled as well, or the next tap could be lost.
    /// </summary>
    private static bool Idle(MainMenuManager? menu) =>
        menu is { MovingToNextPanel: false } && CanvasBackground.Instance is { IsLoading: false } && Albedo.Engine.Hosting.World.Current.UI.EventSystem.Enabled;

    private static string[] LoadedScenes(TestGame game) => [.. game.World.Scenes.LoadedScenes.Select(s => s.Name)];

    [Fact]
    public void A_returning_player_boots_into_the_menu_and_goes_to_a_level_and_back_through_the_buttons()
    {
        // Both boots share this folder: the second one reads the save that the first one leaves
        // there.
        string dir = TestGame.NewDataDir();
        // A first game marks the tutorial done, as its end will; the next launch is a returning player's.
        using (var first = TestGame.Boot(dir))
        {
            Assert.Equal(BootManagerNames.Game, first.Session.UIContexts.GetCurrentContextAtDepth(1));
            first.Save.m_tutorialMarkedAsDone = true;
            first.Save.RequestSave();
            // RequestSave only asks for a write, which a later save tick carries out, so the game
            // has to run on before it is disposed.
            first.Step(90);
        }

        // This boot ends in the menu, where no level becomes playable, so the usual wait for a
        // playable board is turned off.
        using var game = TestGame.Boot(dir, untilPlayable: false);
        Assert.True(game.StepUntil(() => Idle(MainMenuManager.Instance) && Menu.IsViewOnHomePanel && Menu.DisplayCubeCount == 7));
        Assert.Null(GameController.Instance);
        // The boot ends when the menu takes the pointer (the program's boot time reads this).
        Assert.NotNull(game.Session.Boot.BootToPlayable);
        // The names are sorted because the order in which the scenes were loaded does not matter
        // here.
        Assert.Equal(["DontDestroyOnLoad", "MainMenu"], LoadedScenes(game).Order().ToArray());
        Assert.Equal("MainMenu/Home", game.Session.UIContexts.GetCurrentContext());

        Press(game, Find(game, "PlayBtn"));
        Assert.True(game.StepUntil(() => Idle(Menu) && Menu.IsViewOnLevelSelectionPanel));
        Assert.Equal("MainMenu/LevelSelection", game.Session.UIContexts.GetCurrentContext());

        // A level from the list (pressed twice: one change only): the game scene loads next to the menu, then the menu goes.
        var seen = new List<string>();
        // The list keeps growing through both directions of the trip, so the check after the
        // return sees all four entries. A load noted before the unload shows that the new scene
        // was there before the old one went.
        game.World.Scenes.SceneLoaded += (s, _) => seen.Add("load " + s.Name);
        game.World.Scenes.SceneUnloaded += s => seen.Add("unload " + s.Name);
        var background = CanvasBackground.Instance!;
        // Read before the taps, so that the count afterwards shows how many changes they caused:
        // two taps on the play button must raise it by one, not two.
        int changes = background.CompletedChanges;
        // The level's card opens its information; its play button (pressed twice) starts the change.
        game.Host.Pointer.TapAt(FirstLevelCardCentre());
        game.Host.StepInput();
        Assert.True(game.StepUntil(() => LevelInfoPopup.Instance is { State: global::TarnwickEngine.UI.Popup.AnimationState.Opened }), "the level information never opened");
        Assert.Equal("MainMenu/LevelSelection/LevelInfoPopup", game.Session.UIContexts.GetCurrentContext());
        // The point is worked out once, before the first tap, so the second tap lands on the same
        // spot even if the popup has begun to leave by then.
        var at = LevelInfoPopup.Instance!._playBtnImg.RectTransform.WorldRect.Center;
        game.Host.Pointer.TapAt(at);
        game.Host.StepInput();
        game.Host.Pointer.TapAt(at);
        game.Host.StepInput();
        game.StepUntilPlayable();
        Assert.Equal(["load GameScene", "unload MainMenu"], seen);
        Assert.Null(MainMenuManager.Instance);
        // A null Instance shows only that the static reference was cleared; the search by name
        // shows that the canvas object itself has left the loaded scenes.
        Assert.Empty(FindAll(game, "MainMenuCanvas"));
        Assert.True(game.StepUntil(() => !background.IsLoading));
        Assert.Equal(changes + 1, background.CompletedChanges);
        // The logo's cubes are all back in their pool.
        Assert.Equal(SimpleCube.POOL_SIZE, global::TarnwickEngine.Pooling.PoolManager.GetPool<SimpleCube>()!.Count);
        Assert.Equal(1, game.Level.GetNumber());

        // Some play, then back: the list comes in from the left and the game scene is gone.
        game.Step(120);
        // The level's hash and its attempts are read before Escape, because the game controller is
        // gone once the menu is back.
        int level1 = game.Level.GuidHash;
        int attempts = game.Save.GetLevelAttemptsCount(level1);
        game.Host.Input.Key(Albedo.Engine.Input.KeyCode.Escape);
        Assert.True(game.StepUntil(() => Idle(MainMenuManager.Instance) && Menu.IsViewOnLevelSelectionPanel));
        Assert.Equal(["load GameScene", "unload MainMenu", "load MainMenu", "unload GameScene"], seen);
        Assert.Null(GameController.Instance);
        Assert.Empty(FindAll(game, "GameController"));
        Assert.Equal("MainMenu/LevelSelection", game.Session.UIContexts.GetCurrentContext());
        float booked = game.Save.m_levelsData[level1].m_totalPlayTime;
        // Sixty steps make a second, so the 120 steps of play are 2 s; the range leaves room for
        // the time around them.
        Assert.InRange(booked, 1.5f, 4f);

        // Back home through the bottom bar's button.
        Press(game, MainMenuBottomBar.Instance!.GetButton(MainMenuBottomBar.ButtonType.BackHome)!);
        Assert.True(game.StepUntil(() => Idle(Menu) && Menu.IsViewOnHomePanel));
        Assert.Equal("MainMenu/Home", game.Session.UIContexts.GetCurrentContext());
        game.Step(120);
        // Another two seconds have passed in the menu. Exact equality of the floats is right here
        // because the stored time must not have been touched at all.
        Assert.Equal(booked, game.Save.m_levelsData[level1].m_totalPlayTime);
        Assert.Equal(attempts, game.Save.GetLevelAttemptsCount(level1));
    }

    [Fact]
    public void A_won_level_does_not_stand_for_the_lesson_a_player_without_it_gets_it_next_time()
    {
        string dir = TestGame.NewDataDir();
        // The second game is declared inside the try block, so it is disposed before the finally
        // block deletes the folder it uses.
        try
        {
            using (var first = TestGame.Boot(dir))
            {
                first.Save.m_tutorialMarkedAsDone = false;
                var popup = UI.GameOverPopupTests.WinWith(first, first.Level.Solution!.Moves!.Count);
                Assert.True(first.StepUntil(() => popup.ButtonsShown));
                Assert.False(first.Save.IsTutorialDone());
                // Writes the requested save at once instead of stepping on to the save tick, so
                // that the next boot finds the win but no finished tutorial.
                first.Save.SaveNowIfRequested();
            }

            using var game = TestGame.Boot(dir, tutorial: true);
            // Reaching step 3 shows that the tutorial's script is advancing, not merely that it
            // was loaded.
            Assert.True(game.StepUntil(() => Ludra.Tutorial.TutorialManager.ScriptStep >= 3));
            Assert.Null(MainMenuManager.Instance);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void From_level_1_Esc_goes_back_one_screen_at_a_time_then_asks_before_quitting()
    {
        using var game = TestGame.Boot();
        Assert.Equal("GameScene", game.Session.UIContexts.GetCurrentContextAtDepth(1));
        Assert.Equal(1, game.Level.GetNumber());

        game.Host.Input.Key(Albedo.Engine.Input.KeyCode.Escape);
        Assert.True(game.StepUntil(() => Idle(MainMenuManager.Instance) && Menu.IsViewOnLevelSelectionPanel));
        Assert.Equal("MainMenu/LevelSelection", game.Session.UIContexts.GetCurrentContext());
        Assert.DoesNotContain("GameScene", LoadedScenes(game));

        game.Host.Input.Key(Albedo.Engine.Input.KeyCode.Escape);
        Assert.True(game.StepUntil(() => Idle(Menu) && Menu.IsViewOnHomePanel));
        Assert.Equal("MainMenu/Home", game.Session.UIContexts.GetCurrentContext());
        Assert.False(game.World.QuitRequested);
        // The menu at rest makes no garbage.
        game.Step(60);
        // The 60 steps before this let the end of the slide die down, so the 300 measured ones
        // cover a menu at rest.
        Assert.Equal(0, AllocationTests.AllocatedWhileStepping(game, 300));

        // At home Esc asks; Esc again closes the question, and only its Yes quits.
        game.Host.Input.Key(Albedo.Engine.Input.KeyCode.Escape);
        Assert.True(game.StepUntil(() => GameUI.GenericDialogPopup.Instance is { State: global::TarnwickEngine.UI.Popup.AnimationState.Opened }, 120),
            "Esc at home never asked whether to quit");
        // The same dialog object is closed and opened again further down, so one reference serves
        // for both rounds.
        var dialog = GameUI.GenericDialogPopup.Instance!;
        Assert.Equal("MainMenu/Home/GenericDialogPopup_Exit", game.Session.UIContexts.GetCurrentContext());
        Assert.False(game.World.QuitRequested);
        game.Host.Input.Key(Albedo.Engine.Input.KeyCode.Escape);
        Assert.True(game.StepUntil(() => dialog.State == global::TarnwickEngine.UI.Popup.AnimationState.Closed, 120));
        Assert.False(game.World.QuitRequested);
        Assert.Equal("MainMenu/Home", game.Session.UIContexts.GetCurrentContext());
        Assert.True(Menu.IsViewOnHomePanel);

        game.Host.Input.Key(Albedo.Engine.Input.KeyCode.Escape);
        Assert.True(game.StepUntil(() => dialog.State == global::TarnwickEngine.UI.Popup.AnimationState.Opened, 120));
        // The Opened state alone is not enough: the button has its own scale, and the tap is aimed
        // at its rectangle, so the wait goes on until it is nearly full size.
        Assert.True(game.StepUntil(() => dialog._backBtnRt!.LocalScale.X > 0.99f, 60));
        game.Host.Pointer.TapAt(dialog._backBtnRt!.WorldRect.Center);
        game.Host.StepInput();
        game.Step(2);
        Assert.True(game.World.QuitRequested);
    }

    [Fact]
    public void The_results_list_button_leads_to_the_level_list_with_the_win_recorded_once()
    {
        using var game = TestGame.Boot();
        // The 2 is the score to win with, which the high score below repeats.
        var popup = UI.GameOverPopupTests.WinWith(game, 2);
        Assert.True(game.StepUntil(() => popup.ButtonsShown, 600));
        int level1 = game.Level.GuidHash;
        var save = game.Save;
        Assert.Equal(2, save.GetLevelHighScore(level1));
        int attempts = save.GetLevelAttemptsCount(level1);
        float time = save.m_levelsData[level1].m_totalPlayTime;

        Press(game, popup._levelsBtnRt!);
        Assert.True(game.StepUntil(() => Idle(MainMenuManager.Instance) && Menu.IsViewOnLevelSelectionPanel));
        Assert.Null(GameController.Instance);
        Assert.Equal(attempts, save.GetLevelAttemptsCount(level1));
        // Leaving from the results must not book the attempt or its time a second time, so both
        // still equal what was read while the results were showing.
        Assert.Equal(time, save.m_levelsData[level1].m_totalPlayTime);
        Assert.Equal(2, save.GetLevelHighScore(level1));
        // The level list shows the new current level under the home panel's play button.
        Assert.Equal(UITexts.Get(MainMenuTexts.CURRENT_LEVEL, 2), Menu._currentLevelTxt.Text);
    }

    /// <summary>
    /// Takes the first match in scene order. The cast gives null for a match that is not a
    /// RectTransform, so that case ends in the same exception as no match.
    /// </summary>
    private static RectTransform Find(TestGame game, string name) =>
        FindAll(game, name).FirstOrDefault() as RectTransform ?? throw new InvalidOperationException("Nothing called " + name);

    /// <summary>
    /// Active state is not checked, so a hidden object is found too. An empty result therefore
    /// means that the object is gone from the loaded scenes, not just switched off.
    /// </summary>
    private static List<Albedo.Engine.Scenes.Transform> FindAll(TestGame game, string name)
    {
        var found = new List<Albedo.Engine.Scenes.Transform>();
        foreach (var scene in game.World.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                Walk(root.Transform, name, found);
        return found;
    }

    /// <summary>
    /// Adds to the caller's list, a parent before its children, and goes on below a match, so
    /// nested objects of the same name are each listed.
    /// </summary>
    private static void Walk(Albedo.Engine.Scenes.Transform t, string name, List<Albedo.Engine.Scenes.Transform> found)
    {
        if (t.GameObject.Name == name)
            found.Add(t);
        for (int i = 0; i < t.ChildCount; i++)
            Walk(t.GetChild(i), name, found);
    }

    private static class BootManagerNames
    {
        public const string Game = "GameScene";
    }
}
