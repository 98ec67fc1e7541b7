using Albedo.Engine.Hosting;
using Albedo.Engine.Scenes;
using Albedo.Engine.Tweening;
using BenchmarkDotNet.Attributes;
using GameMechanics;
using GameMechanics.Grid;
using GameResources;

namespace Albedo.Bench;

/// <summary>
/// The board's hot rules on a compact board of <see cref="CubeCount"/> cubes with every seventh cube coloured:
/// starting a selection with its full feedback, one orphan test, one capture test. The scene holds what the
/// game scene holds around a board (the level controller and the drag-rotation controller), and a press ends
/// with the tween step of its frame, which recycles the tweens the press replaced.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    [Params(10, 60, 200)]
    public int CubeCount;

    private World _world = null!;
    private TweenRunner _tweens = null!;
    private CubesGrid _grid = null!;
    private Cube _origin = null!;
    private readonly List<Cube> _single = new(1);
    private readonly List<Cube.CaptureInfo> _captures = new(32);

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(1f / 60);
        // The dots make their orb tweens when the pools fill, so the runner comes first (as in the host).
        _tweens = new TweenRunner();
        Tweens.Runner = _tweens;
        GameScenes.GameSession.Attach(_world, Path.GetTempPath()).RotationDataInitialized = true;
        BoardPools.CreatePlainObjectPools();
        BoardPools.CreateSceneObjectPools(new GameObject("PoolRoot").Transform);
        new GameObject("GameController").AddComponent<GameController>();
        new GameObject("MouseRotation").AddComponent<MouseRotationController>();

        // Fill the 7 x 7 x 7 board layer by layer from the bottom; the board stays connected.
        var defs = new List<Level.CubeDef>();
        for (int y = 0; y < 7 && defs.Count < CubeCount; y++)
        {
            for (int z = 0; z < 7 && defs.Count < CubeCount; z++)
            {
                for (int x = 0; x < 7 && defs.Count < CubeCount; x++)
                {
                    int i = defs.Count;
                    var type = i % 7 == 3 ? (Cube.Type)(1 + i / 7 % 3) : Cube.Type.Base;
                    defs.Add(new Level.CubeDef(new GridPosition(x - 3, y - 3, z - 3), type));
                }
            }
        }
        var level = new Level { Guid = "bench-" + CubeCount, CubesDef = [.. defs] };
        level.Initialize(new GSheetVars { m_totalMovesPerMinMoves = 2 });
        var controller = BoardTemplates.CreateRotationalController();
        controller.InitData();
        controller.Init(level);
        _grid = controller.m_cubesGrid;
        _origin = _grid.GetGridElement(1, 0, 0)!;
        // The last cube ends an unfinished row on top of the pile. Sliding it along the row (+X) keeps it on the
        // layer below, so the orphan test walks the whole board and finds nothing; lifting it (+Y) cuts it off,
        // so the walk stops at once and every other cube is listed as an orphan.
        _single.Add(_grid.Cubes[^1]!);
        if (!_grid.GridMovementManager.TryMoveAndFindPossibleOrphans(_single, new GridPosition(1, 0, 0), out bool cut) || cut
            || !OrphanTestLeavingOrphans() || _grid.GridMovementManager.GetOrphansAfterMove(new GridPosition(0, 1, 0)).Count != CubeCount - 1)
            throw new InvalidOperationException("The orphan cases do not measure what they say on a board of " + CubeCount + " cubes.");
        for (int i = 0; i < 20; i++)
        {
            SelectWithFeedback();
            OrphanTest();
            OrphanTestLeavingOrphans();
            CaptureTest();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Tweens.Runner = null;
        _world.Retire();
    }

    [Benchmark]
    public int SelectWithFeedback()
    {
        _grid.Selection.ResetAndSelectCube(_origin);
        _grid.Selection.ShowFirstFeedback();
        _tweens.Update(0f, 0f);
        return _grid.Selection.AccessibleNonSelectedCubes.Count;
    }

    [Benchmark]
    public bool OrphanTest() =>
        _grid.GridMovementManager.TryMoveAndFindPossibleOrphans(_single, new GridPosition(1, 0, 0), out bool orphans) && orphans;

    [Benchmark]
    public bool OrphanTestLeavingOrphans() =>
        _grid.GridMovementManager.TryMoveAndFindPossibleOrphans(_single, new GridPosition(0, 1, 0), out bool orphans) && orphans;

    [Benchmark]
    public int CaptureTest()
    {
        GameController.CheckCubesToCaptureClassic(_grid, out int passes, _captures);
        return passes;
    }
}
