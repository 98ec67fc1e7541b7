using BenchmarkDotNet.Attributes;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameResources;

namespace Albedo.Bench;

/// <summary>
/// Level data and the event bus: reading and checking one level text (what boot does per level), the string
/// hash of a GUID, and one move-completed delivery to eight listeners with a reused payload.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private string _levelText = "";
    private readonly GameSettings.GameGridInfo _grid = GameSettings.GameGridInfo.Default;
    private readonly GameEventsManager _bus = new();
    private readonly GameEventData.OnMoveComplete _payload = new();
    private int _heard;

    [GlobalSetup]
    public void Setup()
    {
        // A row of 30 white cubes whose end cube walks up and down 20 times: 30 cubes, 20 checked moves.
        var cubes = new Level.CubeDef[30];
        for (int i = 0; i < cubes.Length; i++)
            cubes[i] = new Level.CubeDef(new GridPosition(i - 3, -3, -3), Cube.Type.Base);
        var moves = new List<Solution.Move>();
        for (int m = 0; m < 20; m++)
        {
            var unit = m % 2 == 0 ? GridPosition.Up : GridPosition.Down;
            var from = new GridPosition(29, m % 2 == 0 ? 0 : 1, 0);
            moves.Add(new Solution.Move(unit, [from]));
        }
        _levelText = LevelReader.Write(new Level
        {
            Guid = "0b7f7a52-3c1e-4d43-9a55-5b1f3c0e9d11",
            CubesDef = cubes,
            Solution = new Solution { Moves = moves },
        });

        if (ReadLevel() is null)
            throw new InvalidOperationException("The benchmark level does not read; the numbers would measure the error path.");

        for (int i = 0; i < 8; i++)
            _bus.RegisterEvent(GameEventType.OnMoveCompleted, OnMoveCompleted);
    }

    [Benchmark]
    public Level? ReadLevel() =>
        LevelReader.TryRead(_levelText, "bench", _grid, out var level, out _) ? level : null;

    [Benchmark]
    public int GuidHash() => StringHash.Compute("0b7f7a52-3c1e-4d43-9a55-5b1f3c0e9d11");

    [Benchmark]
    public int FireMoveCompleted()
    {
        _payload.m_moveNumber++;
        _bus.FireEvent(GameEventType.OnMoveCompleted, _payload);
        return _heard;
    }

    private void OnMoveCompleted(object? data) => _heard++;
}
