using Albedo.Engine.Diagnostics;
using Albedo.Engine.Timing;
using GameMechanics.Events;
using GameMechanics.Grid;
using TarnwickEngine.Pooling;
using Utilities;

namespace GameMechanics;

public sealed partial class GameController
{
    // The capture test runs on the main thread only and never nests, so its working state lives in statics
    // and its callbacks are made once.
    private static CubesGrid? _captureGrid;
    private static HashSet<GridPosition>? _captureSet;
    private static List<Cube.CaptureInfo>? _captureList;
    private static bool _captureFound;
    private static Cube? _neighborCube;
    private static int _neighborTarget;
    private static HashSet<GridPosition>? _neighborSet;
    private static bool _neighborResult;
    private static bool _gameWon;
    private static readonly Func<Cube, Utils.ExitState> CapturePassAction = CapturePassStep;
    private static readonly Func<Cube, Utils.ExitState> NeighborCountAction = NeighborCountStep;
    private static readonly Func<Cube, Utils.ExitState> GameOverAction = GameOverStep;
    private static readonly Stack<CaptureCubesRoutine> CaptureRoutines = new();

    // One payload serves every capture cue: listeners read it during the delivery and keep nothing.
    private static readonly GameEventData.OnCubeCaptured CapturedPayload = new();

    /// <summary>Whether the capture test runs in the current game mode (the main mode, for the whole run).</summary>
    public static bool CaptureRulesActive { get; set; } = true;

    public static void CheckCubesToCapture(CubesGrid cubesGrid, out int cubesToCaptureCount, List<Cube.CaptureInfo> cubesToCaptureList)
    {
        if (!CaptureRulesActive)
        {
            cubesToCaptureCount = 0;
            return;
        }
        CheckCubesToCaptureClassic(cubesGrid, out cubesToCaptureCount, cubesToCaptureList);
    }

    public static void CheckCubesToCapture(CubesGrid cubesGrid, out int cubesToCaptureCount, out List<Cube.CaptureInfo> cubesToCaptureList)
    {
        cubesToCaptureList = [];
        CheckCubesToCapture(cubesGrid, out cubesToCaptureCount, cubesToCaptureList);
    }

    /// <summary>
    /// Repeated passes over the board: a coloured cube of colour k with k + 1 face neighbours that are white or
    /// already chosen is chosen at once. The count is the number of passes that chose at least one cube.
    /// </summary>
    public static void CheckCubesToCaptureClassic(CubesGrid cubesGrid, out int cubesToCaptureCount, List<Cube.CaptureInfo>? cubesToCaptureList)
    {
        if (cubesToCaptureList is { Count: > 0 })
            cubesToCaptureList.Clear();
        cubesToCaptureCount = 0;
        var pool = PoolManager.GetPool<HashSet<GridPosition>>();
        var set = pool?.FetchFromPool() ?? [];
        set.Clear();
        _captureGrid = cubesGrid;
        _captureSet = set;
        _captureList = cubesToCaptureList;
        while (true)
        {
            _captureFound = false;
            cubesGrid.BrowseColoredCubesWithAction(CapturePassAction);
            if (!_captureFound)
                break;
            cubesToCaptureCount++;
        }
        _captureGrid = null;
        _captureSet = null;
        _captureList = null;
        set.Clear();
        pool?.ReturnToPool(set);
    }

    private static Utils.ExitState CapturePassStep(Cube cube)
    {
        var type = cube.CurrentType;
        if (type is not (Cube.Type.Color1 or Cube.Type.Color2 or Cube.Type.Color3))
            return Utils.ExitState.None;
        if (_captureSet!.Contains(cube.m_positionInGrid))
            return Utils.ExitState.None;
        if (CheckForCaptureByWhiteNeighbors(_captureGrid!, cube, CubesGrid.NeighborType.Direct, (int)type + 1, _captureSet))
        {
            _captureSet.Add(cube.m_positionInGrid);
            _captureList?.Add(new Cube.CaptureInfo(cube.m_positionInGrid, type));
            _captureFound = true;
        }
        return Utils.ExitState.None;
    }

    /// <summary>Whether at least <paramref name="whiteNeighborsCount"/> neighbours are white or in the set.</summary>
    public static bool CheckForCaptureByWhiteNeighbors(CubesGrid cubesGrid, Cube cube, CubesGrid.NeighborType neighborType, int whiteNeighborsCount,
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
        cubesGrid.BrowseNeighborsOfElementWithAction(cube, neighborType, NeighborCountAction);
        bool result = _neighborResult;
        _neighborCube = savedCube;
        _neighborTarget = savedTarget;
        _neighborSet = savedSet;
        return result;
    }

    private static Utils.ExitState NeighborCountStep(Cube neighbor)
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
    public static void CheckForConditionalGameOver(CubesGrid cubesGrid, out bool gameWon)
    {
        _gameWon = true;
        cubesGrid.BrowseGridWithAction(GameOverAction);
        gameWon = _gameWon;
    }

    private static Utils.ExitState GameOverStep(Cube cube)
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
    public static void CaptureCubes(CubesGrid cubesGrid, List<Cube.CaptureInfo> cubesToCaptureList, Action? onCubesCaptured, float delayBetweenCubes,
        float maxTotalDelay)
    {
        if (cubesToCaptureList.Count == 0)
            Log.Error("GameController.CaptureCubes", "There is no cube to capture.");
        int n = cubesToCaptureList.Count;
        float delay = delayBetweenCubes;
        if (n >= 2 && delay * (n - 1) > maxTotalDelay)
            delay = maxTotalDelay / (n - 1);
        else if (n < 2)
            delay = 0f;
        var routine = CaptureRoutines.Count > 0 ? CaptureRoutines.Pop() : new CaptureCubesRoutine();
        routine.Setup(cubesGrid, cubesToCaptureList, onCubesCaptured, delay, maxTotalDelay);
        FrameTasks.Run(routine, cubesGrid.GameObject, CaptureCubesRoutine.TAG);
    }

    /// <summary>
    /// The capture sequence as a reusable routine: a move's captures run without allocating. Returned to its
    /// stack when the scheduler disposes it.
    /// </summary>
    private sealed class CaptureCubesRoutine : IEnumerator<float>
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

        public void Setup(CubesGrid grid, List<Cube.CaptureInfo> list, Action? onCubesCaptured, float delay, float maxTotal)
        {
            _grid = grid;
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
                Instance?.m_gameStateManager.OnCubeCapture(cube.CurrentType);
                cube.Capture();
                float progress = _maxTotal == 0f ? 0f : Math.Clamp(_delay * i / _maxTotal, 0f, 1f);
                CapturedPayload.m_cubeDelayProgressionPercentage01 = progress;
                BoardEvents.Fire(GameEventType.OnCubeCaptured, CapturedPayload);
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
            CaptureRoutines.Push(this);
        }
    }
}
