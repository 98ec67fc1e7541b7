/*
 * Checks the bookkeeping of one attempt at a level: the current and previous state, registered
 * moves, undo, capture counters, reloads and the start time. GameStateManager is driven in two
 * ways, by direct calls such as RegisterMove and by events fired on the fixture's bus, just as a
 * finished move or a level load would raise them. No cube really moves here; a single white cube
 * is enough to have a level.
 */
using Albedo.Engine.Diagnostics;
using GameMechanics;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameMechanics.Grid.Movements;
using static Albedo.Game.Tests.Board.BoardFixture;

namespace Albedo.Game.Tests.Board;

public sealed class GameStateTests
{
    /// <summary>
    /// The list of cubes is empty because these tests only need moves to be counted, not replayed.
    /// </summary>
    private static GridMovementManager.MoveInfo Move() => new(P(1, 0, 0), []);

    [Fact]
    public void Undo_requests_are_refused_outside_the_game_and_without_moves()
    {
        using var f = new BoardFixture();
        f.Build([C(0, 0, 0)]);
        using var log = new CapturingLogSink();

        // The order matters: the first request is refused for the state, and the second, back in
        // the game, for the lack of moves. The log lines are checked in that order.
        f.State.CurrentState = GameStateManager.State.GameOver;
        f.State.RequestUndoMove();
        f.State.CurrentState = GameStateManager.State.InGame;
        f.State.RequestUndoMove();

        // Ordinary presses: noted, never as errors.
        Assert.Equal((LogLevel.Info, true), (log.Lines[0].Level, log.Lines[0].Line.Contains("[GameStateManager.RequestUndoMove] Current game state is GameOver, can't undo move")));
        Assert.Equal((LogLevel.Info, true), (log.Lines[1].Level, log.Lines[1].Line.Contains("[GameStateManager.RequestUndoMove] No more remaining move to undo")));
        Assert.False(f.State.UndoingMove);
    }

    [Fact]
    public void Registering_during_an_undo_removes_the_last_move_and_the_completion_clears_the_flag()
    {
        using var f = new BoardFixture();
        f.Build([C(0, 0, 0)]);
        f.State.RegisterMove(Move());
        f.State.RegisterMove(Move());
        f.State.UndoingMove = true;
        // While the undo flag is set, registering takes a move away instead of adding one, so two
        // moves become one.
        f.State.RegisterMove(Move());
        Assert.Equal(1, f.State.MovesSinceLastReload);

        f.Bus.FireEvent(GameEventType.OnMoveCompleted, new GameEventData.OnMoveComplete(true, 1, false));
        Assert.False(f.State.UndoingMove);
    }

    [Fact]
    public void Remaining_moves_go_negative_past_the_budget()
    {
        using var f = new BoardFixture();
        f.Build([C(0, 0, 0)]);
        f.Level.TotalMoves = 20;
        for (int i = 0; i < 23; i++)
            f.State.RegisterMove(Move());
        // 20 allowed minus 23 made gives -3; the result isn't clamped at zero.
        Assert.Equal(-3, f.State.GetRemainingMoves());
    }

    [Fact]
    public void State_changes_are_raised_even_for_the_same_state()
    {
        using var f = new BoardFixture();
        f.Build([C(0, 0, 0)]);
        var states = new List<GameStateManager.State>();
        // Registered after the build, so the list holds only the two assignments below.
        f.Bus.RegisterEvent(GameEventType.OnGameStateChanged, p => states.Add(((GameEventData.OnGameStateChanged)p!).m_state));

        f.State.CurrentState = GameStateManager.State.InGame;
        f.State.CurrentState = GameStateManager.State.InGame;

        Assert.Equal([GameStateManager.State.InGame, GameStateManager.State.InGame], states);
        Assert.Equal(2, f.Fired.Count(t => t == GameEventType.OnGameStateChangedToInGame));
        // The repeated assignment also shifts the current state into the previous one, so both end
        // up as InGame.
        Assert.Equal(GameStateManager.State.InGame, f.State.PreviousState);
    }

    [Fact]
    public void A_reload_empties_the_attempt_but_keeps_the_start_time_a_new_level_resets_it()
    {
        using var f = new BoardFixture();
        f.Build([C(0, 0, 0)]);
        f.Step(30);
        f.Bus.FireEvent(GameEventType.OnNewLevelLoaded, null);
        float start = f.State.StartTime;
        f.State.RegisterMove(Move());
        f.State.OnCubeCapture(Cube.Type.Color2);
        // Moves the clock on, so that a start time wrongly reset by the reload would differ from
        // the stored one.
        f.Step(30);

        // A reload is these three events in this order. A new level is told apart by
        // OnNewLevelLoaded, which sets the start time again and returns the reload count to zero.
        f.Bus.FireEvent(GameEventType.OnBeforeLevelLoad, null);
        f.Bus.FireEvent(GameEventType.OnLevelLoaded, new GameEventData.OnLevelLoad(f.Level));
        f.Bus.FireEvent(GameEventType.OnLevelReloaded, null);

        Assert.Equal(GameStateManager.State.WaitingForInGame, f.State.CurrentState);
        Assert.Equal(0, f.State.MovesSinceLastReload);
        Assert.Equal(0, f.State.GetCubeCaptureCount(Cube.Type.Color2));
        Assert.Equal(start, f.State.StartTime);
        Assert.Equal(1, f.State.Reloads);

        f.Bus.FireEvent(GameEventType.OnNewLevelLoaded, null);
        Assert.True(f.State.StartTime > start);
        Assert.Equal(0, f.State.Reloads);
    }
}
