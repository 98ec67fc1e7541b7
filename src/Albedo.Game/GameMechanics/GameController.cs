using Albedo.Engine.Physics;
using Albedo.Engine.Scenes;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameMechanics.Grid.Movements;

namespace GameMechanics;

/// <summary>
/// The level controller of the game scene. This piece owns the game state and the hint replay, registers the
/// moves the board reports, runs the win test when a move completes, and holds the capture rules.
/// </summary>
public sealed partial class GameController : Component
{
    public static GameController? Instance { get; private set; }

    public int m_gameLevelIndex;
    public GameStateManager m_gameStateManager = null!;
    private RotationalController? _currentRotationalController;
    public readonly Dictionary<BoxCollider, Component> m_raycastableCollidersDict = [];
    public Action<RotationalController>? OnCurrentRotationalControllerChanged;
    public Action? OnDestroyEvent;
    public SolutionManager m_solutionManager = null!;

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

    protected override void Awake()
    {
        Instance = this;
        m_gameStateManager = new GameStateManager(this);
        m_solutionManager = new SolutionManager(this);
    }

    protected override void OnDestroy()
    {
        OnDestroyEvent?.Invoke();
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    public void AddToRaycastableCollidersDict(BoxCollider collider, Component component) => m_raycastableCollidersDict.TryAdd(collider, component);

    /// <summary>The board reports a move start: it is registered and announced.</summary>
    public void OnSelectedCubesMoveStarted(GridPosition moveUnit)
    {
        var grid = CurrentCubesGrid;
        var moveInfo = new GridMovementManager.MoveInfo(moveUnit, grid?.SelectedCubes ?? []);
        m_gameStateManager.RegisterMove(moveInfo);
        BoardEvents.Fire(GameEventType.OnMoveStart, new GameEventData.OnMoveStart
        {
            m_undoing = m_gameStateManager.UndoingMove,
            m_moveNumber = m_gameStateManager.MovesSinceLastReload,
        });
    }

    /// <summary>A move has landed and its captures are done: the win test, then the completion event.</summary>
    public void OnSelectedCubesMoveCompleted()
    {
        bool won = false;
        var grid = CurrentCubesGrid;
        if (grid is not null)
            CheckForConditionalGameOver(grid, out won);
        if (won)
        {
            m_gameStateManager.OnGameOver();
            _currentRotationalController?.SetPlayable(false);
            grid!.ResetSelection();
            BoardEvents.Fire(GameEventType.OnGameOver);
        }
        BoardEvents.Fire(GameEventType.OnMoveCompleted, new GameEventData.OnMoveComplete
        {
            m_undoing = m_gameStateManager.UndoingMove,
            m_moveNumber = m_gameStateManager.MovesSinceLastReload,
            m_gameOver = won,
        });
    }
}
