/*
 * Decides whether a level can be turned into a board by replaying its stored solution on a plain
 * dictionary from cell to cube type, without touching any cube objects. IsBuildable looks up the
 * verdict remembered for the level and runs Check only when there is none. Check lays out the
 * cubes, then for each move tests the selected cells, slides them and lets Capture recolour the
 * result, so each move is judged on the board left by the one before. The first problem found is
 * logged and ends the check.
 */
using System.Runtime.CompilerServices;
using Albedo.Engine.Diagnostics;
using GameResources;

namespace GameMechanics.Grid;

/// <summary>
/// Checks once per level that a board can be built from it: every cube on its own cell, and a stored solution
/// whose every move selects white cubes on the board as it stands at that move. A level that fails is refused
/// whole, with a log line naming it.
/// </summary>
public static class LevelBoardCheck
{
    private sealed class Verdict
    {
        public bool Buildable;
    }

    /// <summary>
    /// Keyed by level instance through weak references, so a remembered verdict does not keep its
    /// level in memory. A refused level logs its reason during the check only; later calls return
    /// false silently.
    /// </summary>
    private static readonly ConditionalWeakTable<Level, Verdict> Verdicts = new();

    public static bool IsBuildable(Level? level, GridPosition reference)
    {
        if (level is null)
        {
            Log.Error("CubesGrid.GenerateGrid", "No level to build.");
            return false;
        }
        if (Verdicts.TryGetValue(level, out var known))
            return known.Buildable;
        bool ok = Check(level, reference);
        Verdicts.AddOrUpdate(level, new Verdict { Buildable = ok });
        return ok;
    }

    private static bool Check(Level level, GridPosition reference)
    {
        // A missing cube list counts as empty, so it passes only with a slot array of length zero.
        var defs = level.CubesDef ?? [];
        if (level.m_cubes is null || level.m_cubes.Length != defs.Length)
        {
            Refuse(level, "its cube slots do not match its cube list (was it initialised?)");
            return false;
        }
        var cells = new Dictionary<GridPosition, Cube.Type>(defs.Length);
        foreach (var def in defs)
        {
            // Cells are stored relative to the reference, and the solution's positions are looked
            // up in that same frame.
            var cell = def.LocalPosition - reference;
            if (!cells.TryAdd(cell, def.Type))
            {
                Refuse(level, "two cubes stand on cell " + cell);
                return false;
            }
        }
        var moves = level.Solution?.Moves;
        if (moves is null)
            return true;
        // A set, so a position listed twice in a move slides once instead of colliding with
        // itself.
        var set = new HashSet<GridPosition>();
        for (int m = 0; m < moves.Count; m++)
        {
            var move = moves[m];
            var positions = move.SelectedCubesPositions ?? [];
            if (positions.Count == 0)
            {
                Refuse(level, "solution move " + (m + 1) + " selects no cube");
                return false;
            }
            foreach (var p in positions)
            {
                if (!cells.TryGetValue(p, out var type) || type != Cube.Type.Base)
                {
                    Refuse(level, "solution move " + (m + 1) + " selects " + p + ", which holds no white cube");
                    return false;
                }
            }
            // The whole selection is lifted before any cube is put down, because a line slides
            // into its own cells: cubes at x = 1 and 2 moving by +1 free both cells, then take 2
            // and 3.
            set.Clear();
            foreach (var p in positions)
            {
                set.Add(p);
                cells.Remove(p);
            }
            foreach (var p in set)
            {
                if (!cells.TryAdd(p + move.MoveUnit, Cube.Type.Base))
                {
                    Refuse(level, "solution move " + (m + 1) + " slides onto the occupied cell " + (p + move.MoveUnit));
                    return false;
                }
            }
            Capture(cells);
        }
        return true;
    }

    /// <summary>The capture rule on plain cells: colour k turns white with k + 1 white face neighbours, in passes.</summary>
    private static void Capture(Dictionary<GridPosition, Cube.Type> cells)
    {
        // Cells are collected first and turned white after the scan, so a cube turned in one pass
        // counts as a white neighbour only from the next. Each repeat whitens at least one
        // coloured cube, so the loop ends.
        var captured = new List<GridPosition>();
        bool found = true;
        while (found)
        {
            found = false;
            captured.Clear();
            foreach (var (cell, type) in cells)
            {
                if (type is not (Cube.Type.Color1 or Cube.Type.Color2 or Cube.Type.Color3))
                    continue;
                int white = 0;
                white += IsWhite(cells, cell + new GridPosition(1, 0, 0)) + IsWhite(cells, cell + new GridPosition(-1, 0, 0));
                white += IsWhite(cells, cell + new GridPosition(0, 1, 0)) + IsWhite(cells, cell + new GridPosition(0, -1, 0));
                white += IsWhite(cells, cell + new GridPosition(0, 0, 1)) + IsWhite(cells, cell + new GridPosition(0, 0, -1));
                if (white >= (int)type + 1)
                    captured.Add(cell);
            }
            foreach (var cell in captured)
            {
                cells[cell] = Cube.Type.Base;
                found = true;
            }
        }
    }

    private static int IsWhite(Dictionary<GridPosition, Cube.Type> cells, GridPosition p) =>
        cells.TryGetValue(p, out var t) && t == Cube.Type.Base ? 1 : 0;

    private static void Refuse(Level level, string why) =>
        Log.Error("CubesGrid.GenerateGrid", "Level " + level.Guid + " is refused: " + why + ".");
}
