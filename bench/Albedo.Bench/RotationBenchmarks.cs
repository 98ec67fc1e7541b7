/*
 * Builds a game scene by hand on a headless host and times three parts of the view on it. Setup
 * creates the pools, the controllers and the camera, fills a board, ties the board to the drag
 * controller and then installs an input source that never lets go. FrameWhileDragging steps the
 * whole host, while the other two benchmarks call the animators and the camera directly on the
 * same grid, without running a frame. All three share the state that Setup leaves behind.
 */
using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Input;
using Albedo.Engine.Scenes;
using BenchmarkDotNet.Attributes;
using GameMechanics;
using GameMechanics.Animations;
using GameMechanics.Grid;
using GameMechanics.View;
using GameResources;

namespace Albedo.Bench;

/// <summary>
/// The view's per-frame work on a board of <see cref="CubeCount"/> cubes: one whole headless frame while the
/// player drags the board round, the animators' step while every cube changes colour, and one refresh of
/// the camera's targets.
/// </summary>
[MemoryDiagnoser]
public class RotationBenchmarks
{
    [Params(27, 60, 200)]
    public int CubeCount;

    private HeadlessHost _host = null!;
    private CubesGrid _grid = null!;
    private InGameMainCamera _camera = null!;
    /// <summary>
    /// Counts calls of AnimatorsWhileColoursChange; only its parity matters. The finger keeps a
    /// counter of its own.
    /// </summary>
    private int _frame;

    /// <summary>A finger held down on empty space, circling.</summary>
    private sealed class CirclingFinger : IInputSource
    {
        private int _frame;

        public void Poll(InputState state)
        {
            _frame++;
            // The angle grows by 0.05 radians a poll, so a full circle takes about 126 polls and
            // the pointer moves on every one.
            float a = _frame * 0.05f;
            // The circle has a radius of 120 around (200, 300): x stays within 80 to 320 and y
            // within 180 to 420, inside the 720 x 1280 screen.
            state.PointerPosition = new Vector2(200f + 120f * MathF.Cos(a), 300f + 120f * MathF.Sin(a));
            state.SetPointerHeld(true);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(720, 1280);
        GameScenes.GameSession.Attach(_host.World, Path.GetTempPath()).RotationDataInitialized = true;
        var root = new GameObject("PoolRoot");
        BoardPools.CreatePlainObjectPools();
        BoardPools.CreateSceneObjectPools(root.Transform);
        var controller = new GameObject("GameController").AddComponent<GameController>();
        var mouse = new GameObject("MouseRotation").AddComponent<MouseRotationController>();
        _camera = InGameMainCamera.Create();
        _camera.m_camera.Enabled = true;

        var defs = new List<Level.CubeDef>();
        // Fills rows along x, then z, then y, and each loop stops once the count is reached. A
        // layer holds 49 cubes, so 27 cubes are three full rows and six of a fourth, and 200 are
        // four layers and four cubes.
        for (int y = 0; y < 7 && defs.Count < CubeCount; y++)
            for (int z = 0; z < 7 && defs.Count < CubeCount; z++)
                for (int x = 0; x < 7 && defs.Count < CubeCount; x++)
                {
                    int i = defs.Count;
                    // Colours the cubes whose index leaves 3 when divided by 7, cycling through
                    // type values 1 to 3: index 3 gives 1, index 10 gives 2, index 17 gives 3 and
                    // index 24 gives 1 again.
                    var type = i % 7 == 3 ? (Cube.Type)(1 + i / 7 % 3) : Cube.Type.Base;
                    // Subtracting 3 centres the seven cells of each axis on zero, from -3 to 3.
                    defs.Add(new Level.CubeDef(new GridPosition(x - 3, y - 3, z - 3), type));
                }
        var level = new Level { Guid = "bench-view-" + CubeCount, CubesDef = [.. defs] };
        level.Initialize(new GSheetVars { m_totalMovesPerMinMoves = 2 });
        var board = BoardTemplates.CreateRotationalController();
        board.InitData();
        board.Init(level);
        controller.CurrentRotationalController = board;
        board.RefreshGridCenter(refreshInstantly: true);
        _grid = board.m_cubesGrid;
        CubeVisualAnimator.InstantlyRefreshPropertiesToTarget(_grid);
        mouse.Initialize(board.Transform, board.m_rigidBody);
        mouse.SetInterruptionMode(MouseRotationController.RotationInterruptionMode.None, 0);
        // The finger comes last, once the drag controller has its board, so no frame runs with the
        // pointer held before the scene is complete.
        _host.World.InputSource = new CirclingFinger();
        // Runs 120 frames, almost one turn of the finger, so the measured frames fall in the
        // middle of a drag.
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FrameWhileDragging() => _host.Step();

    [Benchmark]
    public void AnimatorsWhileColoursChange()
    {
        var cubes = _grid.Cubes;
        // Flips between two colours on each call, so the animators get a target that differs from
        // the last one. The first call makes the counter 1, which is odd, and asks for Color3.
        bool even = (++_frame & 1) == 0;
        var looks = (CubeLooks)CubeLooks.Source;
        for (int i = 0; i < cubes.Length; i++)
        {
            var cube = cubes[i]!;
            var props = looks.GetCubeMatProps(even ? Cube.Type.Color1 : Cube.Type.Color3, Cube.SubType.None, null);
            cube.Animator.SetNewMatTweenerTargets(props, mainTweenerOnly: true);
        }
        _grid.AnimatorUpdate();
    }

    [Benchmark]
    public float CameraTargets()
    {
        _camera.RefreshCameraSizeAndPositionTargets(_grid, false);
        return _camera.SizeTarget;
    }
}
