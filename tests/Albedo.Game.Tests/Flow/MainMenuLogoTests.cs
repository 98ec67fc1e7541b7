using System.Numerics;
using Albedo.Engine.UI;
using GameMechanics;
using GameUI;

namespace Albedo.Game.Tests.Flow;

/// <summary>The menu's logo under the player's mouse, and the current level's label on its way to a level and back.</summary>
public sealed class MainMenuLogoTests
{
    /// <summary>A returning player's game, booted to the idle home panel.</summary>
    internal static TestGame BootToHome(string? dir = null)
    {
        dir ??= TestGame.NewDataDir();
        using (var first = TestGame.Boot(dir))
        {
            first.Save.m_tutorialMarkedAsDone = true;
            first.World.NotifyQuitting();
        }
        var game = TestGame.Boot(dir, untilPlayable: false);
        Assert.True(game.StepUntil(() => MainMenuManager.Instance is { IsIdle: true, IsViewOnHomePanel: true, DisplayCubeCount: 7 }), "the menu never settled");
        return game;
    }

    private static Vector2 LogoOnScreen()
    {
        var menu = MainMenuManager.Instance!;
        var p = menu.Camera.WorldToScreenPoint(CubesLogo.Instance!.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 CentreOf(RectTransform rt) => ((RectTransform)rt.GetChild(0)).WorldRect.Center;

    [Fact]
    public void The_player_spins_the_logo_it_settles_back_and_the_level_list_waits_for_it()
    {
        using var game = BootToHome();
        var logo = CubesLogo.Instance!;
        Assert.False(logo.DidRotate());
        Assert.True(logo.IsShown);

        // A drag that starts beside the logo, on empty space, turns nothing.
        var beside = new Vector2(24f, LogoOnScreen().Y);
        game.Host.Pointer.PressAt(beside).DragTo(beside + new Vector2(160f, 40f)).Release();
        game.Host.StepInput();
        game.Step(5);
        Assert.False(logo.DidRotate());

        // A fling across the logo turns it, and it keeps turning a moment after the release.
        var at = LogoOnScreen();
        game.Host.Pointer.PressAt(at).DragTo(at + new Vector2(120f, 40f)).DragTo(at + new Vector2(260f, 90f)).Release();
        game.Host.StepInput();
        Assert.True(logo.DidRotate());
        var released = logo.Transform.LocalRotation;
        game.Step(3);
        Assert.NotEqual(released, logo.Transform.LocalRotation);

        // Left alone, it comes to rest and then turns back to its pose.
        Assert.True(game.StepUntil(() => logo.IsSettling, 600), "the logo never turned back");
        Assert.True(game.StepUntil(() => !logo.DidRotate() && !logo.IsSettling, 120));

        // Spun again, then PLAY: the logo turns back first, then the list slides in and the logo goes.
        at = LogoOnScreen();
        game.Host.Pointer.PressAt(at).DragTo(at + new Vector2(-200f, 150f)).Release();
        game.Host.StepInput();
        Assert.True(logo.DidRotate());
        var play = game.World.Scenes.LoadedScenes.SelectMany(s => s.RootObjects).Select(o => Find(o.Transform, "PlayBtn")).First(t => t is not null)!;
        game.Host.Pointer.TapAt(CentreOf((RectTransform)play));
        game.Host.StepInput();
        Assert.True(logo.IsSettling);
        Assert.True(MainMenuManager.Instance!.IsViewOnHomePanel);
        Assert.True(game.StepUntil(() => !logo.DidRotate(), 40));
        Assert.True(MainMenuManager.Instance.IsViewOnHomePanel, "the panels moved before the logo was back");
        Assert.True(game.StepUntil(() => MainMenuManager.Instance is { IsIdle: true, IsViewOnLevelSelectionPanel: true }));
        Assert.False(logo.IsShown);

        // No spin on the level list: a drag there scrolls the list and leaves the logo alone.
        at = LogoOnScreen();
        game.Host.Pointer.PressAt(new Vector2(360f, 640f)).DragTo(new Vector2(500f, 700f)).Release();
        game.Host.StepInput();
        Assert.False(logo.DidRotate());

        // Back home, the logo is there again.
        MainMenuManager.Instance.LevelSelectionBackBtnClicked();
        Assert.True(game.StepUntil(() => MainMenuManager.Instance is { IsIdle: true, IsViewOnHomePanel: true }));
        Assert.True(logo.IsShown);
    }

    [Fact]
    public void The_current_level_label_rides_with_the_list_to_a_level_and_back_and_stays_put_between_the_panels()
    {
        using var game = BootToHome();
        var menu = MainMenuManager.Instance!;
        var label = menu._currentLevelTxtContainer;
        Assert.True(label.GameObject.ActiveInHierarchy);
        Assert.False(menu.CurrentLevelLabelOnLevelSelection);
        var home = label.WorldRect;

        menu.OnPlayBtnClicked();
        game.Step(10);
        // Mid-slide between the panels the label has not moved.
        Assert.Equal(home, label.WorldRect);
        Assert.True(game.StepUntil(() => menu.IsIdle && menu.IsViewOnLevelSelectionPanel));
        Assert.Equal(home, label.WorldRect);

        // To a level: the label goes with the list.
        Assert.True(GameScenes.MainMenuFlow.PlayLevel(1));
        game.Step(3);
        Assert.True(menu.CurrentLevelLabelOnLevelSelection);
        game.Step(10);
        Assert.NotEqual(home.Center.X, label.WorldRect.Center.X);
        game.StepUntilPlayable();

        // And back: it comes in with the list and then stands at the bottom again.
        game.Host.Input.Key(Albedo.Engine.Input.KeyCode.Escape);
        Assert.True(game.StepUntil(() => MainMenuManager.Instance is { } m && m.CurrentLevelLabelOnLevelSelection));
        Assert.True(game.StepUntil(() => MainMenuManager.Instance is { IsIdle: true, IsViewOnLevelSelectionPanel: true }));
        var back = MainMenuManager.Instance!;
        Assert.False(back.CurrentLevelLabelOnLevelSelection);
        Assert.True(back._currentLevelTxtContainer.GameObject.ActiveInHierarchy);
        Assert.Equal(home, back._currentLevelTxtContainer.WorldRect);
        Assert.Equal(UITexts.Get(MainMenuTexts.CURRENT_LEVEL, 1), back._currentLevelTxt.Text);

        // Home again after the level, the new menu's logo is the one the mouse turns.
        back.LevelSelectionBackBtnClicked();
        Assert.True(game.StepUntil(() => back.IsIdle && back.IsViewOnHomePanel));
        var logo = CubesLogo.Instance!;
        Assert.True(logo.IsShown);
        var at = LogoOnScreen();
        game.Host.Pointer.PressAt(at).DragTo(at + new Vector2(200f, 60f)).Release();
        game.Host.StepInput();
        Assert.True(logo.DidRotate());
    }

    private static Albedo.Engine.Scenes.Transform? Find(Albedo.Engine.Scenes.Transform t, string name)
    {
        if (t.GameObject.Name == name)
            return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i), name) is { } found)
                return found;
        return null;
    }
}
