using System.Numerics;
using Albedo.Engine.UI;
using GameMechanics;
using GameUI;

namespace Albedo.Game.Tests.Flow;

/// <summary>The main menu and the scene changes between it and the game, pressed through as a player would.</summary>
public sealed class MainMenuFlowTests
{
    private static Vector2 CentreOf(RectTransform rt) => ((RectTransform)rt.GetChild(0)).WorldRect.Center;

    private static void Press(TestGame game, RectTransform button)
    {
        game.Host.Pointer.TapAt(CentreOf(button));
        game.Host.StepInput();
    }

    private static MainMenuManager Menu => MainMenuManager.Instance ?? throw new InvalidOperationException("No main menu.");

    private static bool Idle(MainMenuManager? menu) =>
        menu is { MovingToNextPanel: false } && CanvasBackground.Instance is { IsLoading: false } && Albedo.Engine.Hosting.World.Current.UI.EventSystem.Enabled;

    private static string[] LoadedScenes(TestGame game) => [.. game.World.Scenes.LoadedScenes.Select(s => s.Name)];

    [Fact]
    public void A_returning_player_boots_into_the_menu_and_goes_to_a_level_and_back_through_the_buttons()
    {
        string dir = TestGame.NewDataDir();
        // A first game marks the tutorial done, as its end will; the next launch is a returning player's.
        using (var first = TestGame.Boot(dir))
        {
            Assert.Equal(BootManagerNames.Game, first.Session.UIContexts.GetCurrentContextAtDepth(1));
            first.Save.m_tutorialMarkedAsDone = true;
            first.Save.RequestSave();
            first.Step(90);
        }

        using var game = TestGame.Boot(dir, untilPlayable: false);
        bool ok = game.StepUntil(() => Idle(MainMenuManager.Instance) && Menu.IsViewOnHomePanel && Menu.DisplayCubeCount == 7);
        Assert.True(ok, $"menu {MainMenuManager.Instance is not null} moving {MainMenuManager.Instance?.MovingToNextPanel} loading {CanvasBackground.Instance?.IsLoading} ui {game.World.UI.EventSystem.Enabled} home {MainMenuManager.Instance?.IsViewOnHomePanel} cubes {MainMenuManager.Instance?.DisplayCubeCount} ctx {game.Session.UIContexts.GetCurrentContext()} {string.Join(",", LoadedScenes(game))}");
        Assert.Null(GameController.Instance);
        Assert.Equal(["DontDestroyOnLoad", "MainMenu"], LoadedScenes(game).Order().ToArray());
        Assert.Equal("MainMenu/Home", game.Session.UIContexts.GetCurrentContext());

        var play = game.World.Scenes.GetSceneByName("MainMenu")!;
        Press(game, Find(game, "PlayBtn"));
        Assert.True(game.StepUntil(() => Idle(Menu) && Menu.IsViewOnLevelSelectionPanel));
        Assert.Equal("MainMenu/LevelSelection", game.Session.UIContexts.GetCurrentContext());

        // A level from the list: the game scene loads next to the menu, then the menu goes.
        var seen = new List<string>();
        game.World.Scenes.SceneLoaded += (s, _) => seen.Add("load " + s.Name);
        game.World.Scenes.SceneUnloaded += s => seen.Add("unload " + s.Name);
        Press(game, Menu._levelSelection!.m_firstLevelBtn!);
        game.StepUntilPlayable();
        Assert.Equal(["load GameScene", "unload MainMenu"], seen);
        Assert.Null(MainMenuManager.Instance);
        Assert.Empty(FindAll(game, "MainMenuCanvas"));
        Assert.Equal(1, game.Level.GetNumber());

        // Some play, then back: the list comes in from the left and the game scene is gone.
        game.Step(120);
        int level1 = game.Level.GuidHash;
        int attempts = game.Save.GetLevelAttemptsCount(level1);
        GameController.Instance!.LoadMainMenu();
        Assert.True(game.StepUntil(() => Idle(MainMenuManager.Instance) && Menu.IsViewOnLevelSelectionPanel));
        Assert.Equal(["load GameScene", "unload MainMenu", "load MainMenu", "unload GameScene"], seen);
        Assert.Null(GameController.Instance);
        Assert.Empty(FindAll(game, "GameController"));
        Assert.Equal("MainMenu/LevelSelection", game.Session.UIContexts.GetCurrentContext());
        float booked = game.Save.m_levelsData[level1].m_totalPlayTime;
        Assert.InRange(booked, 1.5f, 4f);

        // Back home through the bottom bar's button.
        Press(game, MainMenuBottomBar.Instance!.GetButton(MainMenuBottomBar.ButtonType.BackHome)!);
        Assert.True(game.StepUntil(() => Idle(Menu) && Menu.IsViewOnHomePanel));
        Assert.Equal("MainMenu/Home", game.Session.UIContexts.GetCurrentContext());
        game.Step(120);
        Assert.Equal(booked, game.Save.m_levelsData[level1].m_totalPlayTime);
        Assert.Equal(attempts, game.Save.GetLevelAttemptsCount(level1));
        _ = play;
    }

    private static RectTransform Find(TestGame game, string name) =>
        FindAll(game, name).FirstOrDefault() as RectTransform ?? throw new InvalidOperationException("Nothing called " + name);

    private static List<Albedo.Engine.Scenes.Transform> FindAll(TestGame game, string name)
    {
        var found = new List<Albedo.Engine.Scenes.Transform>();
        foreach (var scene in game.World.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                Walk(root.Transform, name, found);
        return found;
    }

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
