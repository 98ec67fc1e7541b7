using Albedo.Engine.Physics;
using Albedo.Engine.Scenes;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameMechanics.Grid.Movements;
using GameResources;
using TarnwickEngine.Pooling;
using GameScenes;

namespace GameMechanics;

/// <summary>
/// The level controller of the game scene: builds the board of the current level, replaces it on a new level
/// or a reload, registers the moves the board reports, detects the win and plays the end of the level. Owns the
/// game state and the hint replay.
/// </summary>
public sealed partial class GameController : Component
{
    /// <summary>Number (1-based) of the level to play when the game scene starts.</summary>
    public static int LevelNumberToLoad => GameSession.Current?.LevelNumberToLoad ?? 1;

    /// <summary>The level controller of the running world's game scene, or null.</summary>
    public static GameController? Instance => TarnwickEngine.Core.WorldInstance.Get<GameController>();

    public int m_gameLevelIndex;
    public GameStateManager m_gameStateManager = null!;
    private RotationalController? _currentRotationalController;
    public readonly Dictionary<BoxCollider, Component> m_raycastableCollidersDict = [];
    public Action? OnGameOverAnimationEndedAction;
    public Action<RotationalController>? OnCurrentRotationalControllerChanged;
    public Action? OnDestroyEvent;
    public SolutionManager m_solutionManager = null!;
    public bool IsLoadingMainMenu;

    // Move payloads are refilled and fired again: listeners read them during the delivery only.
    private readonly GameEventData.OnMoveStart _moveStartPayload = new();
    private readonly GameEventData.OnMoveComplete _moveCompletePayload = new();

    public RotationalController? CurrentRotationalController
    {
        get => _currentRotationalController;
        set
        {
            _currentRotationalController = value;
            if (value is not null)
                OnCurrentRotationalControllerChanged?.Invoke(value);
        }
    }

    public CubesGrid? CurrentCubesGrid => _currentRotationalController?.m_cubesGrid;

    /// <summary>The level at the current index of the current game mode (the main mode).</summary>
    public Level? CurrentLevel => GetModeLevel(GameSettings.Active?.m_currentGameMode, m_gameLevelIndex);

    /// <summary>True once the level on screen takes the player's moves.</summary>
    public bool IsPlayable =>
        _currentRotationalController is { IsPlayable: true } && m_gameStateManager.CurrentState == GameStateManager.State.InGame;

    protected override void Awake()
    {
        TarnwickEngine.Core.WorldInstance.Register(this);
        OnGameOverAnimationEndedAction = OnGameOverAnimationEnded;
        m_gameStateManager = new GameStateManager(this);
        m_solutionManager = new SolutionManager(this);
        InitCachedActions();
    }

    protected override void OnDisable() => m_solutionManager.UnregisterHandlers();

    protected override void OnDestroy()
    {
        ServicesManager.OnApplicationResume.Remove(_onApplicationResume);
        UnsubscribePools();
        OnDestroyEvent?.Invoke();
        TarnwickEngine.Core.WorldInstance.Unregister(this);
    }

    public void AddToRaycastableCollidersDict(BoxCollider collider, Component component) => m_raycastableCollidersDict.TryAdd(collider, component);

    /// <summary>The board reports a move start: it is registered and announced.</summary>
    public void OnSelectedCubesMoveStarted(GridPosition moveUnit)
    {
        var grid = CurrentCubesGrid;
        if (m_gameStateManager.UndoingMove)
        {
            // The undone move leaves the history: its lists go back to their pools.
            if (m_gameStateManager.MovesSinceLastReload > 0)
                ReturnMoveInfoLists(m_gameStateManager.LastMoveSinceLastReload);
            m_gameStateManager.RegisterMove(default);
        }
        else
        {
            m_gameStateManager.RegisterMove(CreateMoveInfo(moveUnit, grid?.SelectedCubes));
        }
        _moveStartPayload.m_undoing = m_gameStateManager.UndoingMove;
        _moveStartPayload.m_moveNumber = m_gameStateManager.MovesSinceLastReload;
        BoardEvents.Fire(GameEventType.OnMoveStart, _moveStartPayload);
    }

    /// <summary>A move has landed and its captures are done: the win test, then the completion event.</summary>
    public void OnSelectedCubesMoveCompleted()
    {
        bool won = false;
        var grid = CurrentCubesGrid;
        if (grid is not null)
            CheckForConditionalGameOver(grid, out won);
        if (won)
            OnLevelWon(grid!);
        else if (m_gameStateManager.UndoingMove)
            TarnwickEngine.UI.EventSystemManager.SetActive(true, 0);
        _moveCompletePayload.m_undoing = m_gameStateManager.UndoingMove;
        _moveCompletePayload.m_moveNumber = m_gameStateManager.MovesSinceLastReload;
        _moveCompletePayload.m_gameOver = won;
        BoardEvents.Fire(GameEventType.OnMoveCompleted, _moveCompletePayload);
    }

    /// <summary>A move record whose lists come from their pools, so registering a move allocates nothing.</summary>
    private static GridMovementManager.MoveInfo CreateMoveInfo(GridPosition moveUnit, List<Cube>? cubes)
    {
        var positions = PoolManager.GetPool<List<GridPosition>>()?.FetchFromPool() ?? [];
        positions.Clear();
        if (cubes is not null)
        {
            for (int i = 0; i < cubes.Count; i++)
                positions.Add(cubes[i].m_positionInGrid);
        }
        var captures = PoolManager.GetPool<List<Cube.CaptureInfo>>()?.FetchFromPool() ?? [];
        captures.Clear();
        return new GridMovementManager.MoveInfo { m_moveUnit = moveUnit, m_selectedCubesPositions = positions, m_capturedCubesList = captures };
    }

    private static void ReturnMoveInfoLists(GridMovementManager.MoveInfo moveInfo)
    {
        if (moveInfo.m_selectedCubesPositions is { } positions)
            PoolManager.GetPool<List<GridPosition>>()?.ReturnToPool(positions);
        if (moveInfo.m_capturedCubesList is { } captures)
            PoolManager.GetPool<List<Cube.CaptureInfo>>()?.ReturnToPool(captures);
    }

    /// <summary>Gives the lists of every registered move back before the history is emptied by a level load.</summary>
    private void ReturnAllMoveInfoLists()
    {
        var moves = m_gameStateManager.m_movesSinceLastReload;
        for (int i = 0; i < moves.Count; i++)
            ReturnMoveInfoLists(moves[i]);
    }

    private static Level? GetModeLevel(GameMode? mode, int index)
    {
        var levels = mode?.m_levelsInfo.Levels;
        return levels is not null && (uint)index < (uint)levels.Count ? levels[index] : null;
    }
}
