/*
 * Loads levels in a booted game and checks how one board gives way to the next. The first test
 * records the load events and looks at the state twice, right after the load call and again once
 * stepping has let the old board leave and the new one settle. The second test steps until the
 * entry spin is over and compares the board's resting angles.
 */
using System.Numerics;
using GameMechanics;
using GameMechanics.Events;
using GameResources;

namespace Albedo.Game.Tests.Flow;

public sealed class LevelLifecycleTests
{
    [Fact]
    public void A_new_level_announces_itself_at_once_and_is_built_only_after_the_old_board_left()
    {
        using var game = TestGame.Boot();
        var fired = new List<GameEventType>();
        var bus = ServicesManager.GameEventsManager!;
        foreach (var t in new[] { GameEventType.OnBeforeLevelLoad, GameEventType.OnLevelLoaded, GameEventType.OnNewLevelLoaded })
            bus.RegisterEvent(t, _ => fired.Add(t));
        var old = game.Controller.CurrentRotationalController!;

        game.Controller.m_gameLevelIndex = 1;
        game.Controller.LoadNewLevel(GameEventData.OnNewLevelLoad.Source.GameOverMenu);
        Assert.Equal([GameEventType.OnBeforeLevelLoad, GameEventType.OnLevelLoaded, GameEventType.OnNewLevelLoaded], fired);
        Assert.Null(game.Controller.CurrentRotationalController);
        Assert.Equal(GameStateManager.State.WaitingForInGame, game.State.CurrentState);

        // A second request while the old board is still leaving: only the last one is built, on one board.
        game.Controller.ReloadCurrentLevel(new Vector2(-1f, 0f), gameOverReload: false, instantly: false);
        game.Step(20);
        Assert.Null(game.Controller.CurrentRotationalController);
        game.StepUntilPlayable();
        // The controller from before the load is back after having been null, so the board object
        // is reused: a reference kept across a load ends up on the new level's board.
        Assert.Same(old, game.Controller.CurrentRotationalController);
        var boards = game.World.Scenes.LoadedScenes.SelectMany(s => s.RootObjects)
            .Where(o => o.ActiveInHierarchy && o.GetComponent<RotationalController>() is not null).ToList();
        Assert.Single(boards);
        Assert.Same(ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels[1], game.Level);
    }

    public static TheoryData<int, float> RestAngles => new() { { 3, 10f }, { 4, -10f } };

    [Theory]
    [MemberData(nameof(RestAngles))]
    public void A_board_ends_its_entry_spin_tilted_toward_the_player_and_turned_by_the_level_number(int index, float yaw)
    {
        using var game = TestGame.Boot();
        game.LoadLevelIndex(index);
        game.Step(60);
        var angles = game.Controller.CurrentRotationalController!.Transform.EulerAngles;
        Assert.InRange(AngleBetween(angles.X, -10f), 0f, 0.01f);
        Assert.InRange(AngleBetween(angles.Y, yaw), 0f, 0.01f);
    }

    /// <summary>
    /// Smallest distance between two angles in degrees, whichever way round they are written. For
    /// 349.995 and -10 the remainder is 359.995, and 360 minus that gives 0.005, inside the
    /// tolerance of 0.01.
    /// </summary>
    private static float AngleBetween(float a, float b)
    {
        float d = MathF.Abs((a - b) % 360f);
        return MathF.Min(d, 360f - d);
    }
}
