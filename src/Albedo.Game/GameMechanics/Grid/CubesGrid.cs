using Albedo.Engine.Diagnostics;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using GameMechanics.Animations;
using GameMechanics.Grid.Movements;
using GameResources;
using GameScenes;

namespace GameMechanics.Grid;

/// <summary>
/// The board of one level, and the component the rest of the game talks to. Its parts do the work: the cubes on
/// their cells (<see cref="Cells"/>), the selection, the move feedback, the pointer rules, the move rules, the
/// capture rules and the undo. One per board controller; built by <see cref="Init"/> and taken down by
/// <see cref="OnReturnToPool"/>.
/// </summary>
public class CubesGrid : Component
{
    public enum NeighborType
    {
        Direct = 0,
        Diagonal = 1,
        All = 2,
    }

    public enum ViewMode
    {
        AllUnselected = 0,
        LinearSlide = 1,
        LockedSelected = 2,
    }

    public Transform m_cubesAnchor = null!;
    public bool m_raycastUpdateEnabled;
    public bool m_animatorsUpdateDisabled;

    /// <summary>Run with the new mode when the view mode changes. A list, so dots come and go without allocating.</summary>
    public readonly List<Action<ViewMode>> OnViewModeUpdated = new(8);

    private readonly GridCells _cells;
    private readonly GridConnectivity _connectivity;
    private readonly GridSelection _selection;
    private readonly MovementFeedback _feedback;
    private readonly PointerRules _pointer;
    private readonly GridUndo _undo;
    private readonly SelectionShake _shake = new();
    private readonly GridMovementManager _gridMovementManager = new();
    private readonly ConnectionLinesAnimator _connectionLinesAnimator = new();
    private CaptureRules? _captureRules;
    private ViewMode _viewMode;
    private RotationalController? _rotationalController;
    private bool _initialized;
    private bool _dataInitialized;

    public CubesGrid()
    {
        _cells = new GridCells(this);
        _connectivity = new GridConnectivity(_cells);
        _selection = new GridSelection(this);
        _feedback = new MovementFeedback(this);
        _pointer = new PointerRules(this);
        _undo = new GridUndo(this);
    }

    /// <summary>The cubes on their cells: lookups, the model move, the browse helpers.</summary>
    public GridCells Cells => _cells;

    /// <summary>The selected cubes and the cubes the selection may grow to.</summary>
    public GridSelection Selection => _selection;

    /// <summary>The move dots and connection lines of the selection.</summary>
    public MovementFeedback Feedback => _feedback;

    /// <summary>Press, hold and release, the ray cast under the pointer and the tutorial's raycast constraints.</summary>
    public PointerRules Pointer => _pointer;

    public GridUndo Undo => _undo;

    /// <summary>The shake of a released selection that had no move.</summary>
    public SelectionShake Shake => _shake;

    internal GridConnectivity Connectivity => _connectivity;

    public GridMovementManager GridMovementManager => _gridMovementManager;

    /// <summary>The capture and win rules of this board.</summary>
    public CaptureRules CaptureRules => _captureRules ??= new CaptureRules(this);

    public ConnectionLinesAnimator ConnectionLinesAnimator => _connectionLinesAnimator;

    public RotationalController? RotationalController => _rotationalController;

    /// <summary>
    /// The level controller this board plays for: it hears the board's move starts and completions and holds the
    /// game state and the hint replay the board's rules consult. Given when the controller takes the board, let
    /// go when the board goes back to its pool; a board on its own (in tests) has none.
    /// </summary>
    public GameController? LevelController { get; internal set; }

    public bool Initialized => _initialized;

    public int CubesCount => _cells.Count;

    /// <summary>The cubes in the order of the level's cube list (empty slots only while a build failed).</summary>
    public ReadOnlySpan<Cube?> Cubes => _cells.Cubes;

    public List<Cube> SelectedCubes => _selection.SelectedCubes;

    /// <summary>What the board shows of the selection: nothing selected, a line being dragged, or a locked selection with its dots.</summary>
    public ViewMode CurrentViewMode => _viewMode;

    public ViewMode m_viewMode
    {
        get => _viewMode;
        set
        {
            if (value == _viewMode)
                return;
            _viewMode = value;
            // Handlers may unsubscribe themselves; walking backwards keeps the others in reach.
            for (int i = OnViewModeUpdated.Count - 1; i >= 0; i--)
            {
                if (i < OnViewModeUpdated.Count)
                    OnViewModeUpdated[i](value);
            }
        }
    }

    public Cube? GetGridElement(GridPosition v) => _cells.GetGridElement(v.X, v.Y, v.Z);

    public Cube? GetGridElement(int x, int y, int z) => _cells.GetGridElement(x, y, z);

    /// <summary>The world-space box around every cube's hit box; the zero box for an empty board.</summary>
    public Bounds GetEncapsulatedBounds() => _cells.GetEncapsulatedBounds();

    /// <summary>Recomputes the move dots, the selection's sub types and the connection lines.</summary>
    public void RefreshFeedbacks(List<Cube> selectedCubes, bool initialize, GridPosition? solutionMoveUnit = null) =>
        _feedback.RefreshFeedbacks(selectedCubes, initialize, solutionMoveUnit);

    public void ResetSelection() => _selection.ResetSelection();

    /// <summary>Starts the board's undo of a registered move; false when there is no board to undo on.</summary>
    public static bool StartUndo(GameController? controller, GridMovementManager.MoveInfo moveInfo)
    {
        if (controller?.CurrentCubesGrid is not { Initialized: true } grid)
            return false;
        FrameTasks.Run(grid.Undo.UndoMove(moveInfo), grid.GameObject, GridUndo.UNDO_TAG);
        return true;
    }

    /// <summary>Once, when the board controller is created.</summary>
    public void InitData()
    {
        if (_dataInitialized)
            return;
        _dataInitialized = true;
        _gridMovementManager.InitData(this);
        _connectionLinesAnimator.InitData(this);
    }

    /// <summary>Builds the board of a level. False when the level was refused (the board then stays empty).</summary>
    public bool Init(RotationalController? rotationalController, Level level)
    {
        InitData();
        _rotationalController = rotationalController;
        if (!_cells.GenerateGrid(level))
            return false;
        _connectivity.PrepareWalk(_cells.Count);
        _initialized = true;
        if (!RotationalController.DataInitialized)
            WarmUp();
        return true;
    }

    /// <summary>
    /// The first board of the run walks every feedback path once, so the first real selection finds its pools,
    /// dots and lines already made.
    /// </summary>
    private void WarmUp()
    {
        RaycastAndUpdateGrid();
        AnimatorUpdate();
        var origin = GetGridElement(0, -1, 4);
        if (origin is not null && origin.CurrentType == Cube.Type.Base)
        {
            _selection.ResetAndSelectCube(origin);
            _selection.ShowFirstFeedback();
        }
        else
        {
            Log.Warning("CubesGrid.Init", "The first board has no white cube at (0, -1, 4); the warm-up selection is skipped.");
        }
        // The warm-up's lines leave their size behind; the player's first selection grows its own from nothing.
        _connectionLinesAnimator.ResetSizes();
        GameSession.Require("CubesGrid.InitData").RotationDataInitialized = true;
    }

    /// <summary>Takes the board down when its controller goes back to its pool.</summary>
    public void OnReturnToPool()
    {
        if (!_initialized)
            return;
        _shake.Stop();
        _selection.ResetSelection();
        _cells.ReturnCubes();
        ResetProperties();
    }

    public void ResetProperties()
    {
        LevelController = null;
        _shake.Stop();
        _cells.Clear();
        _selection.Clear();
        _feedback.Clear();
        _gridMovementManager.ClearAfterMoveOrphans();
        _gridMovementManager.Slide.StopMove();
        _pointer.Reset();
        m_viewMode = ViewMode.AllUnselected;
        m_animatorsUpdateDisabled = false;
        OnViewModeUpdated.Clear();
        _initialized = false;
    }

    protected override void Update()
    {
        _shake.Update();
        RaycastAndUpdateGrid();
        AnimatorUpdate();
    }

    protected override void LateUpdate() => AnimatorLateUpdate();

    /// <summary>The board's per-frame pointer step (from its update); only while pointer input is on.</summary>
    public void RaycastAndUpdateGrid() => _pointer.ProcessPointer();

    /// <summary>The per-frame step of every cube's animator, then of the connection-line animator.</summary>
    public void AnimatorUpdate()
    {
        if (m_animatorsUpdateDisabled)
            return;
        var cubes = _cells.Cubes;
        for (int i = 0; i < cubes.Length; i++)
            cubes[i]?.Animator.Update();
        _connectionLinesAnimator.Update();
    }

    public void AnimatorLateUpdate()
    {
        if (m_animatorsUpdateDisabled)
            return;
        var cubes = _cells.Cubes;
        for (int i = 0; i < cubes.Length; i++)
            cubes[i]?.Animator.LateUpdate();
    }
}
