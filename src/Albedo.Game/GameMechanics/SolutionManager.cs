/*
 * Replays the bought part of a level's solution, driven by board events rather than by a loop.
 * StartDisplayHint listens for the game state and reloads the level; once play begins, that
 * listener is swapped for the two move listeners and the first move is shown. Each completed move
 * either schedules the next DisplayMove task or, at the bought count, ends the replay. MoveIndex
 * and IsCurrentlyDisplayingSolution carry the progress between these callbacks, while
 * CurrentSolution outlives the replay and can be shown again.
 */
using System.Numerics;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Timing;
using GameData;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameResources;
using GameScenes;

namespace GameMechanics;

/// <summary>
/// The hint replay: remembers how many moves of the level's stored solution were bought, restarts the level
/// and shows those moves one at a time, each waiting for the player to make it through its move dot.
/// </summary>
public sealed class SolutionManager
{
    public const string DISPLAY_MOVE_TAG = "SolutionManager.DisplayMove";
    public const float DISPLAY_MOVE_DELAY = 0.25f;

    /// <summary>
    /// Ties the bought move count to the level's hash, so a purchase made on one level does not
    /// count as available on another.
    /// </summary>
    public readonly record struct PurchasedSolution(int m_levelGuid, int m_moves);

    private readonly GameController _gameController;
    private readonly GameEventsManager.Event _onGameStateChanged;
    private readonly GameEventsManager.Event _onMoveStart;
    private readonly GameEventsManager.Event _onMoveCompleted;

    public SolutionManager(GameController gameController)
    {
        _gameController = gameController;
        _onGameStateChanged = OnGameStateChanged;
        _onMoveStart = OnMoveStart;
        _onMoveCompleted = OnMoveCompleted;
    }

    public GameController GameController => _gameController;

    private static LevelNotifications? Notifications => GameSession.Current?.LevelEvents;

    /// <summary>
    /// Written only by UpdateCurrentSolution; ending or resetting a replay leaves it in place.
    /// </summary>
    public PurchasedSolution? CurrentSolution { get; private set; }

    /// <summary>
    /// Index of the next move to show. DisplayMove raises it after showing a move, so while the
    /// player is making that move it equals the number of moves shown so far.
    /// </summary>
    public int MoveIndex { get; private set; }

    /// <summary>True while a stored solution is being shown.</summary>
    public bool IsCurrentlyDisplayingSolution { get; set; }

    public void StartDisplayHint()
    {
        if (IsCurrentlyDisplayingSolution)
        {
            Log.Error("SolutionManager.StartDisplayHint", "Hint display already started");
            return;
        }
        if (CurrentSolution is not { } solution || _gameController.CurrentLevel?.Solution?.Moves is not { Count: > 0 } moves)
        {
            Log.Error("SolutionManager.StartDisplayHint", "There is no bought solution to show for this level.");
            return;
        }
        IsCurrentlyDisplayingSolution = true;
        // Registered before the reload, so the change to InGame that the reload leads to is not
        // missed.
        BoardEvents.Bus?.RegisterEvent(GameEventType.OnGameStateChanged, _onGameStateChanged);
        // The flag tells listeners whether the whole solution was bought: 4 of 4 moves gives true,
        // 3 of 4 gives false.
        Notifications?.RaiseReplayStarted(solution.m_moves == moves.Count);
        _gameController.ReloadCurrentLevel(new Vector2(-1f, 0f), gameOverReload: false, instantly: false);
    }

    /// <summary>Stops a replay; the board and the bars are left to the caller.</summary>
    public void Reset()
    {
        UnregisterHandlers();
        IsCurrentlyDisplayingSolution = false;
        MoveIndex = 0;
    }

    /// <summary>
    /// Removes all three handlers whatever phase the replay is in, since it can be stopped before
    /// or after the level has come back into play.
    /// </summary>
    public void UnregisterHandlers()
    {
        var bus = BoardEvents.Bus;
        if (bus is null)
            return;
        bus.UnRegisterEvent(GameEventType.OnGameStateChanged, _onGameStateChanged);
        bus.UnRegisterEvent(GameEventType.OnMoveStart, _onMoveStart);
        bus.UnRegisterEvent(GameEventType.OnMoveCompleted, _onMoveCompleted);
    }

    /// <summary>Records a purchase of the first <paramref name="moves"/> moves of the current level's solution.</summary>
    public void UpdateCurrentSolution(int moves)
    {
        if (_gameController.CurrentLevel is not { } level)
            return;
        // A new purchase replaces the earlier record, so the count is the total from the first
        // move and not an addition to it.
        CurrentSolution = new PurchasedSolution(level.GuidHash, moves);
        if (IsCurrentlyDisplayingSolution)
        {
            // The state is cleared before the notification, so its listeners already see the
            // replay as stopped.
            Reset();
            Notifications?.RaiseReplayCancelled();
        }
    }

    public bool HasSolutionAvailableForCurrentLevel() =>
        CurrentSolution is { } s && _gameController.CurrentLevel is { } level && s.m_levelGuid == level.GuidHash;

    /// <summary>
    /// A level without a move list compares as -1, which no count of zero or more can equal.
    /// </summary>
    public bool HasFullSolutionForCurrentLevel() =>
        HasSolutionAvailableForCurrentLevel() && CurrentSolution!.Value.m_moves == (_gameController.CurrentLevel!.Solution?.Moves?.Count ?? -1);

    /// <summary>How many solution moves the player's Lumite buys.</summary>
    public static int GetPurchasableSolutionsCount()
    {
        int price = ServicesManager.ResourcesManager?.m_gSheetVars.m_currencyPricePerSolution ?? 0;
        if (price <= 0)
        {
            Log.Error("SolutionManager.GetPurchasableSolutionsCount", "The price of a solution move must be positive.");
            return 0;
        }
        // Integer division drops the remainder: a balance of 250 at a price of 100 buys 2 moves.
        // Without player data the balance counts as 0.
        return (PlayerLocalData.Current?.GetCurrency() ?? 0) / price;
    }

    /// <summary>During a replay the board leaves its feedback to the replay: the moved cubes' dots are hidden.</summary>
    public void OnSelectedCubesMoveCompletedRefreshFeedbacks(List<Cube> selectedCubes)
    {
        for (int i = 0; i < selectedCubes.Count; i++)
            selectedCubes[i].HideMovementDots();
    }

    private void OnGameStateChanged(object? payload)
    {
        if (payload is not GameEventData.OnGameStateChanged { m_state: GameStateManager.State.InGame })
            return;
        var bus = BoardEvents.Bus!;
        // Heard once per replay: left registered, a later return to InGame would set MoveIndex
        // back to 0 and show the first move again.
        bus.UnRegisterEvent(GameEventType.OnGameStateChanged, _onGameStateChanged);
        bus.RegisterEvent(GameEventType.OnMoveStart, _onMoveStart);
        bus.RegisterEvent(GameEventType.OnMoveCompleted, _onMoveCompleted);
        MoveIndex = 0;
        FrameTasks.Run(DisplayMove(), _gameController.GameObject, DISPLAY_MOVE_TAG);
    }

    private IEnumerator<float> DisplayMove()
    {
        var grid = _gameController.CurrentCubesGrid;
        var moves = _gameController.CurrentLevel?.Solution?.Moves;
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends of the range.
        if (grid is null || moves is null || (uint)MoveIndex >= (uint)moves.Count)
        {
            Log.Error("SolutionManager.DisplayMove", $"There is no solution move {MoveIndex} to show.");
            yield break;
        }
        var move = moves[MoveIndex];
        grid.ResetSelection();
        yield return FrameTasks.WaitSeconds(DISPLAY_MOVE_DELAY);
        // The replay can be stopped during the delay above, and this check keeps a stale task from
        // selecting cubes afterwards.
        if (!IsCurrentlyDisplayingSolution)
            yield break;
        if (MoveIndex == 0)
            Notifications?.RaiseReplayMoveShown(CurrentSolution!.Value.m_moves);
        grid.Selection.SelectCubes(move.MoveUnit, move.SelectedCubesPositions ?? [], clearSelectedCubes: true);
        var selected = grid.SelectedCubes;
        grid.RefreshFeedbacks(selected, initialize: false, solutionMoveUnit: move.MoveUnit);
        // Covers only the cubes between the first and the last of the selection; with two or fewer
        // selected the loop does nothing.
        for (int i = 1; i < selected.Count - 1; i++)
            selected[i].SetMovementState(Cube.MovementState.MovableBetweenCubesWithNoMovePossible);
        grid.m_viewMode = CubesGrid.ViewMode.LockedSelected;
        MoveIndex++;
    }

    private void OnMoveStart(object? payload)
    {
        if (payload is not GameEventData.OnMoveStart start || CurrentSolution is not { } solution)
            return;
        // With 5 moves bought, starting move 2 reports 3 left. Starting move 5 reports nothing and
        // drops this listener, as no further count is due.
        if (start.m_moveNumber == solution.m_moves)
            BoardEvents.Bus?.UnRegisterEvent(GameEventType.OnMoveStart, _onMoveStart);
        else
            Notifications?.RaiseReplayMovesLeftChanged(solution.m_moves - start.m_moveNumber);
    }

    private void OnMoveCompleted(object? payload)
    {
        if (payload is not GameEventData.OnMoveComplete complete || CurrentSolution is not { } solution)
            return;
        // With 3 moves bought, MoveIndex is 3 once the third has been shown, so its completion
        // ends the replay; after the second it is 2 and the next move is scheduled.
        if (MoveIndex == solution.m_moves)
        {
            BoardEvents.Bus?.UnRegisterEvent(GameEventType.OnMoveCompleted, _onMoveCompleted);
            OnLastMoveCompleted(complete.m_gameOver);
            return;
        }
        _gameController.CurrentCubesGrid?.ResetSelection();
        FrameTasks.Run(DisplayMove(), _gameController.GameObject, DISPLAY_MOVE_TAG);
    }

    private void OnLastMoveCompleted(bool gameOver)
    {
        UnregisterHandlers();
        // The flag and index are cleared before listeners hear of the end, so one that starts a
        // new replay from there is not refused as already running.
        IsCurrentlyDisplayingSolution = false;
        MoveIndex = 0;
        Notifications?.RaiseReplayEnded(gameOver);
        if (!gameOver)
            _gameController.CurrentCubesGrid?.ResetSelection();
    }
}
