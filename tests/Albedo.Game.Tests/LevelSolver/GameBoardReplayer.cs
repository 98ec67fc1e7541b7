using Albedo.Game.Tests.Board;
using GameMechanics;
using GameMechanics.Grid;
using GameResources;
using LevelSolver;

namespace Albedo.Game.Tests.LevelSolverTests;

/// <summary>
/// Replays solutions on the game's own board: each move must be possible without orphans by the board's
/// move test, then the board model moves, the game's capture test runs, and the game's win test must
/// say won after the last move and not before.
/// </summary>
internal sealed class GameBoardReplayer : ISolutionReplayer
{
    public string? Replay(Puzzle puzzle, IReadOnlyList<PuzzleMove> moves)
    {
        using var f = new BoardFixture();
        var cubes = puzzle.Cubes.Select(c => new Level.CubeDef(
            new GridPosition(c.Position.X, c.Position.Y, c.Position.Z) + BoardFixture.Reference, (Cube.Type)c.Type));
        if (!f.Build(cubes))
        {
            return "the game's board refused to build the level";
        }
        for (int m = 0; m < moves.Count; m++)
        {
            var unit = new GridPosition(moves[m].Unit.X, moves[m].Unit.Y, moves[m].Unit.Z);
            var selected = new List<Cube>();
            foreach (var cell in moves[m].Cells)
            {
                var cube = f.Grid.GetGridElement(cell.X, cell.Y, cell.Z);
                if (cube == null || cube.CurrentType != Cube.Type.Base)
                {
                    return $"move {m + 1}: no white cube on {cell}";
                }
                selected.Add(cube);
            }
            bool possible = f.Grid.GridMovementManager.TryMoveAndFindPossibleOrphans(selected, unit, out bool orphans);
            if (!possible || orphans)
            {
                return $"move {m + 1} ({moves[m]}) is refused by the board (possible {possible}, orphans {orphans})";
            }
            f.Grid.GridMovementManager.MoveCubesInGrid(selected, unit);
            var captured = new List<Cube.CaptureInfo>();
            GameController.CheckCubesToCaptureClassic(f.Grid, out _, captured);
            foreach (var info in captured)
            {
                f.Grid.GetGridElement(info.m_gridPosition)!.Capture();
            }
            GameController.CheckForConditionalGameOver(f.Grid, out bool won);
            if (won != (m == moves.Count - 1))
            {
                return won ? $"the board is won after move {m + 1} of {moves.Count}" : "the board is not won after the last move";
            }
        }
        return null;
    }
}
