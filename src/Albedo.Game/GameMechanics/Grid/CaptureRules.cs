using Albedo.Engine.Diagnostics;
using Albedo.Engine.Timing;
using GameMechanics.Events;
using TarnwickEngine.Pooling;
using Utilities;

namespace GameMechanics.Grid;

/// <summary>
/// The rules that turn cubes white and end a level, for one board: the capture test, the count of white
/// neighbours, the win test and the capture sequence. The board owns one; the tests run on the main thread and
/// never nest, so the working state lives in fields and the callbacks are made once.
/// </summary>
public sealed class CaptureRules
{
    private readonly CubesGrid _grid;
    private HashSet<GridPosition>? _captureSet;
    private List<Cube.CaptureInfo>? _captureList;
    private bool _captureFound;
    private Cube? _neighborCube;
    private int _neighborTarget;
    private HashSet<GridPosition>? _neighborSet;
    private bool _neighborResult;
    private bool _gameWon;
    private readonly Func<Cube, Utils.ExitState> _capturePassAction;
    private readonly Func<Cube, Utils.ExitState> _neighborCountAction;
    private readonly Func<Cube, Utils.ExitState> _gameOverAction;
    private readonly Stack<CaptureCubesRoutine> _captureRoutines = new();

    // One payload serves every capture cue: listeners read it during the delivery and keep nothing.
    private readonly GameEventData.OnCubeCaptured _capturedPayload = new();

    public CaptureRules(CubesGrid grid)
    {
        _grid = grid;
        _capturePassAction = CapturePassStep;
        _neighborCountAction = NeighborCountStep;
        _gameOverAction = GameOverStep;
    }

    /// <summary>
    /// Repeated passes over the board: a coloured cube of colour k with k + 1 face neighbours that are white or
    /// already chosen is chosen at once. The count is the number of passes that chose at least one cube.
    /// </summary>
    /// <summary>The capture test of a landed move: nothing is captured in a game mode without capture rules.</summary>
    public void CheckCubesToCapture(out int cubesToCaptureCount, List<Cube.CaptureInfo> cubesToCaptureList)
    {
        if (!(GameScenes.GameSession.Current?.CaptureRulesActive ?? true))
        {
            cubesToCaptureCount = 0;
            return;
        }
        CheckCubesToCaptureClassic(out cubesToCaptureCount, cubesToCaptureList);
    }

    public void CheckCubesToCaptureClassic(out int cubesToCaptureCount, List<Cube.CaptureInfo>? cubesToCaptureList)
    {
        var cubesGrid = _grid;
        if (cubesToCaptureList is { Count: > 0 })
            cubesToCaptureList.Clear();
        cubesToCaptureCount = 0;
        var pool = PoolManager.GetPool<HashSet<GridPosition>>();
        var set = pool?.FetchFromPool() ?? [];
        set.Clear();
        _captureSet = set;
        _captureList = cubesToCaptureList;
        while (true)
        {
            _captureFound = false;
            cubesGrid.Cells.BrowseColoredCubesWithAction(_capturePassAction);
            if (!_captureFound)
                break;
            cubesToCaptureCount++;
        }
        _captureSet = null;
        _captureList = null;
        set.Clear();
        pool?.ReturnToPool(set);
    }

    private Utils.ExitState CapturePassStep(Cube cube)
    {
        var type = cube.CurrentType;
        if (type is not (Cube.Type.Color1 or Cube.Type.Color2 or Cube.Type.Color3))
            return Utils.ExitState.None;
        if (_captureSet!.Contains(cube.m_positionInGrid))
            return Utils.ExitState.None;
        if (CheckForCaptureByWhiteNeighbors(cube, CubesGrid.NeighborType.Direct, (int)type + 1, _captureSet))
        {
            _captureSet.Add(cube.m_positionInGrid);
            _captureList?.Add(new Cube.CaptureInfo(cube.m_positionInGrid, type));
            _captureFound = true;
        }
        return Utils.ExitState.None;
    }

    /// <summary>Whether at least <paramref name="whiteNeighborsCount"/> neighbours are white or in the set.</summary>
    public bool CheckForCaptureByWhiteNeighbors(Cube cube, CubesGrid.NeighborType neighborType, int whiteNeighborsCount,
        HashSet<GridPosition> cubesToCapturePositionHashset)
    {
        cube.m_baseNeighbors = 0;
        var savedCube = _neighborCube;
        var savedTarget = _neighborTarget;
        var savedSet = _neighborSet;
        _neighborCube = cube;
        _neighborTarget = whiteNeighborsCount;
        _neighborSet = cubesToCapturePositionHashset;
        _neighborResult = false;
        _grid.Cells.BrowseNeighborsOfElementWithAction(cube, neighborType, _neighborCountAction);
        bool result = _neighborResult;
        _neighborCube = savedCube;
        _neighborTarget = savedTarget;
        _neighborSet = savedSet;
        return result;
    }

    private Utils.ExitState NeighborCountStep(Cube neighbor)
    {
        if (neighbor.CurrentType != Cube.Type.Base && !_neighborSet!.Contains(neighbor.m_positionInGrid))
            return Utils.ExitState.None;
        _neighborCube!.m_baseNeighbors++;
        if (_neighborCube.m_baseNeighbors == _neighborTarget)
        {
            _neighborResult = true;
            return Utils.ExitState.Return;
        }
        return Utils.ExitState.None;
    }

    /// <summary>The win test: every cube is white.</summary>
    public void CheckForConditionalGameOver(out bool gameWon)
    {
        _gameWon = true;
        _grid.Cells.BrowseGridWithAction(_gameOverAction);
        gameWon = _gameWon;
    }

    private Utils.ExitState GameOverStep(Cube cube)
    {
        if (cube.CurrentType == Cube.Type.Base)
            return Utils.ExitState.None;
        _gameWon = false;
        return Utils.ExitState.Return;
    }

    /// <summary>
    /// Turns the chosen cubes white one after another, <paramref name="delayBetweenCubes"/> apart but within
    /// <paramref name="maxTotalDelay"/> in all, then calls <paramref name="onCubesCaptured"/>.
    /// </summary>
    public void CaptureCubes(List<Cube.CaptureInfo> cubesToCaptureList, Action? onCubesCaptured, float delayBetweenCubes, float maxTotalDelay)
    {
        if (cubesToCaptureList.Count == 0)
            Log.Error("GameController.CaptureCubes", "There is no cube to capture.");
        int n = cubesToCaptureList.Count;
        float delay = delayBetweenCubes;
        if (n >= 2 && delay * (n - 1) > maxTotalDelay)
            delay = maxTotalDelay / (n - 1);
        else if (n < 2)
            delay = 0f;
        var routine = _captureRoutines.Count > 0 ? _captureRoutines.Pop() : new CaptureCubesRoutine(this);
        routine.Setup(cubesToCaptureList, onCubesCaptured, delay, maxTotalDelay);
        FrameTasks.Run(routine, _grid.GameObject, CaptureCubesRoutine.TAG);
    }

    /// <summary>Gives captured cubes their colours back, in capture order, and takes them off the capture counters.</summary>
    public void UnCaptureCubes(List<Cube.CaptureInfo> capturedCubes)
    {
        var state = _grid.LevelController?.m_gameStateManager;
        for (int i = 0; i < capturedCubes.Count; i++)
        {
            var entry = capturedCubes[i];
            var cube = _grid.GetGridElement(entry.m_gridPosition);
            if (cube is null)
            {
                Log.Error("CubesGrid.UnCaptureCubes", "No cube at " + entry.m_gridPosition + " to restore.");
                continue;
            }
            cube.CurrentType = entry.m_typeBeforeCapture;
            state?.OnCubeUncapture(entry.m_typeBeforeCapture);
        }
    }

    /// <summary>
    /// The capture sequence as a reusable routine: a move's captures run without allocating. Returned to its
    /// stack when the scheduler disposes it.
    /// </summary>
    private sealed class CaptureCubesRoutine(CaptureRules owner) : IEnumerator<float>
    {
        public const string TAG = "GameController.CaptureCubes";

        private CubesGrid? _grid;
        private List<Cube.CaptureInfo>? _list;
        private Action? _onCubesCaptured;
        private float _delay;
        private float _maxTotal;
        private int _index;
        private bool _done;
        private bool _pooled;

        public float Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public void Setup(List<Cube.CaptureInfo> list, Action? onCubesCaptured, float delay, float maxTotal)
        {
            _grid = owner._grid;
            _list = list;
            _onCubesCaptured = onCubesCaptured;
            _delay = delay;
            _maxTotal = maxTotal;
            _index = 0;
            _done = false;
            _pooled = false;
        }

        public bool MoveNext()
        {
            if (_done)
                return false;
            while (_index < _list!.Count)
            {
                int i = _index++;
                var entry = _list[i];
                var cube = _grid!.GetGridElement(entry.m_gridPosition);
                if (cube is null)
                {
                    Log.Error("GameController.CaptureCubes", "No cube at " + entry.m_gridPosition + " to capture.");
                    continue;
                }
                _grid!.LevelController?.m_gameStateManager.OnCubeCapture(cube.CurrentType);
                cube.Capture();
                float progress = _maxTotal == 0f ? 0f : Math.Clamp(_delay * i / _maxTotal, 0f, 1f);
                var payload = owner._capturedPayload;
                payload.m_cubeDelayProgressionPercentage01 = progress;
                BoardEvents.Fire(GameEventType.OnCubeCaptured, payload);
                if (_delay > 0f)
                {
                    Current = FrameTasks.WaitSeconds(_delay);
                    return true;
                }
            }
            _done = true;
            var callback = _onCubesCaptured;
            _onCubesCaptured = null;
            callback?.Invoke();
            return false;
        }

        public void Reset() => _index = 0;

        public void Dispose()
        {
            if (_pooled)
                return;
            _pooled = true;
            _grid = null;
            _list = null;
            _onCubesCaptured = null;
            owner._captureRoutines.Push(this);
        }
    }
}
