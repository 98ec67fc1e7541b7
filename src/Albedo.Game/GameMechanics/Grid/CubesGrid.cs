using System.Numerics;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Scenes;
using GameMechanics.Animations;
using GameMechanics.Grid.Movements;
using GameResources;
using TarnwickEngine.Pooling;

namespace GameMechanics.Grid;

/// <summary>
/// The board of one level: its cubes on the integer grid, the cell map, the selection and the move feedback.
/// One per board controller; built by <see cref="Init"/> and taken down by <see cref="OnReturnToPool"/>.
/// </summary>
public partial class CubesGrid : Component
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
    public GameSettings.GameGridInfo m_gameGridInfo = new() { m_length = 7, m_height = 7, m_width = 7 };
    private Cube?[] _cubes = [];
    private readonly CellMap _cubesDict = new();
    public GridAxisCubesLists m_allAccessibleCubes;
    private readonly List<Cube> _accessibleNonSelectedCubes = new(10);
    private readonly List<Cube> _selectedCubes = new(10);
    private readonly GridMovementManager _gridMovementManager = new();
    private readonly Dictionary<Cube, HashSet<GridPosition>> _cubesWithMovementDotEnabled = new(8);
    private float _timeOnMouseDown;
    private bool _cubeSelectedOnMouseDown;
    private MovementDot? _movementDotHitOnMouseDownAfterCubeFirstHitOnMouseDown;
    public Action<Cube>? OnMouseDownOnCube;
    public Action<MovementDot>? OnMouseDownOnMovementDot;
    public readonly Component?[] m_hitsComponents = new Component?[2];
    public bool m_raycastUpdateEnabled;
    public bool m_animatorsUpdateDisabled;
    private Constraints? _raycastConstraint;

    /// <summary>Run with the new mode when the view mode changes. A list, so dots come and go without allocating.</summary>
    public readonly List<Action<ViewMode>> OnViewModeUpdated = new(8);

    private ViewMode _viewMode;
    private readonly List<ConnectionLines> _activeConnectionLines = new(6);
    private readonly ConnectionLinesAnimator _connectionLinesAnimator = new();
    private RotationalController? _rotationalController;
    private bool _initialized;
    private Bounds _bounds;
    private bool _boundsInitialized;
    private bool _dataInitialized;

    public int CubesCount => _cubes.Length;

    public List<Cube> SelectedCubes => _selectedCubes;

    public List<Cube> AccessibleNonSelectedCubes => _accessibleNonSelectedCubes;

    public GridMovementManager GridMovementManager => _gridMovementManager;

    public RotationalController? RotationalController => _rotationalController;

    public ConnectionLinesAnimator ConnectionLinesAnimator => _connectionLinesAnimator;

    public List<ConnectionLines> ActiveConnectionLines => _activeConnectionLines;

    public Constraints? RaycastConstraint => _raycastConstraint;

    public bool Initialized => _initialized;

    /// <summary>The cubes in the order of the level's cube list (empty slots only while a build failed).</summary>
    public ReadOnlySpan<Cube?> Cubes => _cubes;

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

    /// <summary>Once, when the board controller is created.</summary>
    public void InitData()
    {
        if (_dataInitialized)
            return;
        _dataInitialized = true;
        _gridMovementManager.InitData(this);
        _connectionLinesAnimator.InitData(this);
        m_allAccessibleCubes.InitData();
        InitSelectionActions();
        InitFeedbackActions();
    }

    /// <summary>Builds the board of a level. False when the level was refused (the board then stays empty).</summary>
    public bool Init(RotationalController? rotationalController, Level level)
    {
        InitData();
        _rotationalController = rotationalController;
        if (!GenerateGrid(level))
            return false;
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
            ResetAndSelectCube(origin);
            m_allAccessibleCubes.Clear();
            FindAccessibleNonSelectedLinedCubes(_selectedCubes[0]);
            if (_accessibleNonSelectedCubes.Count > 0)
                _gridMovementManager.InitializeFeedbacksOnAccessibleNonSelectedCubes(_selectedCubes[0], _accessibleNonSelectedCubes);
            RefreshFeedbacks(_selectedCubes, initialize: true);
        }
        else
        {
            Log.Warning("CubesGrid.Init", "The first board has no white cube at (0, -1, 4); the warm-up selection is skipped.");
        }
        RotationalController.DataInitialized = true;
    }

    /// <summary>Places the level's cubes; a level that cannot be built is refused whole and logged.</summary>
    public bool GenerateGrid(Level level)
    {
        if (!LevelBoardCheck.IsBuildable(level, GetGridReferenceLocalPosition()))
            return false;
        _cubes = level.m_cubes;
        var defs = level.CubesDef;
        var pool = PoolManager.GetPool<Cube>();
        int count = defs?.Length ?? 0;
        for (int i = 0; i < count; i++)
        {
            var cube = pool?.FetchFromPool();
            if (cube is null)
            {
                Log.Error("CubesGrid.GenerateGrid", "The cube pool gave no cube, level " + level.Guid + " is not built.");
                ReturnCubes();
                return false;
            }
            var def = defs![i];
            cube.InitializeFromGrid(this, def.LocalPosition, def.Type, m_cubesAnchor);
            _cubes[i] = cube;
        }
        if (count == 0)
        {
            Log.Plain(LogLevel.Error, "No cubes found in the grid, generation aborted. Level " + level.Guid + ".");
            return false;
        }
        var reference = GetGridReferenceLocalPosition();
        var min = new GridPosition(int.MaxValue, int.MaxValue, int.MaxValue);
        var max = new GridPosition(int.MinValue, int.MinValue, int.MinValue);
        for (int i = 0; i < _cubes.Length; i++)
        {
            var cube = _cubes[i]!;
            var p = cube.GetPositionInGrid(reference);
            cube.m_positionInGrid = p;
            min = new GridPosition(Math.Min(min.X, p.X), Math.Min(min.Y, p.Y), Math.Min(min.Z, p.Z));
            max = new GridPosition(Math.Max(max.X, p.X), Math.Max(max.Y, p.Y), Math.Max(max.Z, p.Z));
        }
        _cubesDict.Reset(min, max);
        for (int i = 0; i < _cubes.Length; i++)
            _cubesDict.Set(_cubes[i]!.m_positionInGrid, i);
        PrepareConnectivityWalk(_cubes.Length);
        _boundsInitialized = false;
        return true;
    }

    public GridPosition GetGridReferenceLocalPosition() =>
        new((1 - m_gameGridInfo.m_length) / 2, (1 - m_gameGridInfo.m_height) / 2, (1 - m_gameGridInfo.m_width) / 2);

    public GridPosition GridPositionFromCenter(GridPosition positionInGrid) => positionInGrid + GetGridReferenceLocalPosition();

    public Cube? GetGridElement(GridPosition v) => GetGridElement(v.X, v.Y, v.Z);

    public Cube? GetGridElement(int x, int y, int z)
    {
        int i = _cubesDict.Get(x, y, z);
        return i >= 0 ? _cubes[i] : null;
    }

    /// <summary>The model move of one cube: its key in the cell map moves with it. The transform is the animation's.</summary>
    public void MoveCube(Cube cube, GridPosition movement)
    {
        if (!_cubesDict.Remove(cube.m_positionInGrid, out int index))
        {
            Log.Error("CubesGrid.MoveCube", "Cube at " + cube.m_positionInGrid + " is not in the cell map.");
            return;
        }
        cube.m_positionInGrid += movement;
        _cubesDict.Set(cube.m_positionInGrid, index);
    }

    /// <summary>The world-space box around every cube's hit box; the zero box for an empty board.</summary>
    public Bounds GetEncapsulatedBounds()
    {
        if (_cubes.Length == 0 || _cubes[0] is null)
            return default;
        _boundsInitialized = false;
        for (int i = 0; i < _cubes.Length; i++)
        {
            var cube = _cubes[i];
            if (cube is null)
                continue;
            var b = Bounds.Of(cube.VisualBoxCollider);
            if (!_boundsInitialized)
            {
                _bounds = b;
                _boundsInitialized = true;
            }
            else
            {
                _bounds.Encapsulate(b);
            }
        }
        return _bounds;
    }

    /// <summary>Takes the board down when its controller goes back to its pool.</summary>
    public void OnReturnToPool()
    {
        if (!_initialized)
            return;
        ResetSelection();
        ReturnCubes();
        ResetProperties();
    }

    private void ReturnCubes()
    {
        var pool = PoolManager.GetPool<Cube>();
        for (int i = 0; i < _cubes.Length; i++)
        {
            if (_cubes[i] is { } cube)
                pool?.ReturnToPool(cube);
            _cubes[i] = null;
        }
    }

    public void ResetProperties()
    {
        _cubesDict.Clear();
        _selectedCubes.Clear();
        _accessibleNonSelectedCubes.Clear();
        _activeConnectionLines.Clear();
        m_allAccessibleCubes.Clear();
        _gridMovementManager.ClearAfterMoveOrphans();
        _gridMovementManager.StopMove();
        _cubeSelectedOnMouseDown = false;
        _timeOnMouseDown = 0f;
        _movementDotHitOnMouseDownAfterCubeFirstHitOnMouseDown = null;
        m_viewMode = ViewMode.AllUnselected;
        m_animatorsUpdateDisabled = false;
        OnMouseDownOnCube = null;
        OnMouseDownOnMovementDot = null;
        _raycastConstraint = null;
        OnViewModeUpdated.Clear();
        _initialized = false;
        _cubes = [];
    }

    protected override void Update()
    {
        RaycastAndUpdateGrid();
        AnimatorUpdate();
    }

    protected override void LateUpdate() => AnimatorLateUpdate();

    /// <summary>The per-frame step of every cube's animator, then of the connection-line animator.</summary>
    public void AnimatorUpdate()
    {
        if (m_animatorsUpdateDisabled)
            return;
        for (int i = 0; i < _cubes.Length; i++)
            _cubes[i]?.Animator.Update();
        _connectionLinesAnimator.Update();
    }

    public void AnimatorLateUpdate()
    {
        if (m_animatorsUpdateDisabled)
            return;
        for (int i = 0; i < _cubes.Length; i++)
            _cubes[i]?.Animator.LateUpdate();
    }

    internal Vector3 AnchorLocalPosition(Cube cube) => cube.Transform.LocalPosition;
}
