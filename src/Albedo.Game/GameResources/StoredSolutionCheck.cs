using Albedo.Engine.Diagnostics;
using GameMechanics.Grid;

namespace GameResources;

/// <summary>
/// Plays a level's stored solution on a plain model of the board (cells and types, slides and captures) to make
/// sure every move selects white cubes that are really there and slides into free cells. The hint replay walks
/// the same moves on the real board, so a solution that fails here would stall it mid-level.
/// </summary>
internal static class StoredSolutionCheck
{
    private static readonly GridPosition[] FaceDirections =
    [
        GridPosition.Right, GridPosition.Left, GridPosition.Up, GridPosition.Down, GridPosition.Forward, GridPosition.Back,
    ];

    /// <summary>True when the level has no solution or every move of it can be played.</summary>
    public static bool Check(Level level, GridPosition reference, out string error)
    {
        error = string.Empty;
        var moves = level.Solution?.Moves;
        if (moves is null || moves.Count == 0)
            return true;

        var board = new Dictionary<GridPosition, Cube.Type>(level.CubesDef.Length);
        foreach (var def in level.CubesDef)
            board[def.LocalPosition - reference] = def.Type;

        var selected = new HashSet<GridPosition>();
        var captured = new List<GridPosition>();
        for (int m = 0; m < moves.Count; m++)
        {
            if (!CheckMove(board, moves[m], m, selected, out error))
                return false;
            Play(board, moves[m]);
            Capture(board, captured);
        }

        foreach (var type in board.Values)
        {
            if (type != Cube.Type.Base)
            {
                Log.Warning("LevelReader.TryRead", $"Level {level.Guid}: its stored solution leaves cubes that are not white.");
                break;
            }
        }
        return true;
    }

    private static bool CheckMove(Dictionary<GridPosition, Cube.Type> board, Solution.Move move, int index,
        HashSet<GridPosition> selected, out string error)
    {
        string where = $"i.f[{index}]";
        var unit = move.MoveUnit;
        if (!unit.IsUnit)
        {
            error = $"{where}.g: {unit} is not a unit move.";
            return false;
        }

        var positions = move.SelectedCubesPositions;
        if (positions is null || positions.Count == 0)
        {
            error = $"{where}.h: the move selects no cube.";
            return false;
        }

        selected.Clear();
        for (int p = 0; p < positions.Count; p++)
        {
            var position = positions[p];
            if (!board.TryGetValue(position, out var type))
            {
                error = $"{where}.h[{p}]: no cube on {position} at this point of the solution.";
                return false;
            }
            if (type != Cube.Type.Base)
            {
                error = $"{where}.h[{p}]: the cube on {position} is {type}, not a white cube.";
                return false;
            }
            if (!selected.Add(position))
            {
                error = $"{where}.h[{p}]: {position} is selected twice.";
                return false;
            }
        }

        if (positions.Count > 1 && !IsLineAlong(positions, unit))
        {
            error = $"{where}.h: the selected cubes are not one unbroken line along the move {unit}.";
            return false;
        }

        foreach (var position in positions)
        {
            var target = position + unit;
            if (board.ContainsKey(target) && !selected.Contains(target))
            {
                error = $"{where}: the move slides into {target}, which holds a cube.";
                return false;
            }
        }

        error = string.Empty;
        return true;
    }

    // Several cubes only ever move along their own line: same cell but for the move's axis, no gaps.
    private static bool IsLineAlong(List<GridPosition> positions, GridPosition unit)
    {
        var first = positions[0];
        int min = int.MaxValue, max = int.MinValue;
        foreach (var p in positions)
        {
            int along;
            if (unit.X != 0) { if (p.Y != first.Y || p.Z != first.Z) return false; along = p.X; }
            else if (unit.Y != 0) { if (p.X != first.X || p.Z != first.Z) return false; along = p.Y; }
            else { if (p.X != first.X || p.Y != first.Y) return false; along = p.Z; }
            min = Math.Min(min, along);
            max = Math.Max(max, along);
        }
        return (long)max - min == positions.Count - 1;
    }

    private static void Play(Dictionary<GridPosition, Cube.Type> board, Solution.Move move)
    {
        var positions = move.SelectedCubesPositions!;
        foreach (var position in positions)
            board.Remove(position);
        foreach (var position in positions)
            board[position + move.MoveUnit] = Cube.Type.Base;
    }

    // Colour k turns white with k + 1 white face neighbours, in chains. Captures only ever add white cubes,
    // so the order of the tests does not change which cubes end up captured.
    private static void Capture(Dictionary<GridPosition, Cube.Type> board, List<GridPosition> captured)
    {
        do
        {
            captured.Clear();
            foreach (var (position, type) in board)
            {
                if (type is < Cube.Type.Color1 or > Cube.Type.Color3)
                    continue;
                int white = 0;
                foreach (var direction in FaceDirections)
                {
                    if (board.TryGetValue(position + direction, out var neighbour) && neighbour == Cube.Type.Base)
                        white++;
                }
                if (white >= (int)type + 1)
                    captured.Add(position);
            }
            foreach (var position in captured)
                board[position] = Cube.Type.Base;
        } while (captured.Count > 0);
    }
}
