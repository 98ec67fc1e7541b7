/*
 * Keeps a changeable board as two arrays indexed by board order, plus a dictionary from cell to
 * index that must agree with them. Play has Check judge the move, shifts the cubes, gathers the
 * captures and only then turns them white. LegalMoves sends its candidates through the same Check,
 * so listing and playing cannot disagree. Check itself shifts the cubes for a moment to test
 * connection, so even LegalMoves writes to the board and one instance must not be used from
 * several threads at once.
 */
namespace LevelSolver;

/// <summary>
/// The board's rules written plainly on a list of cubes, for replaying and checking stored solutions move
/// by move with a reason for every refusal. The search uses the faster <see cref="Expander"/>; tests hold
/// the two to the same answers.
/// </summary>
public sealed class RuleBook
{
    /// <summary>
    /// Cube i keeps its index for life, however often it moves; CapturePasses depends on that
    /// order.
    /// </summary>
    private readonly Cell3[] _cells;
    private readonly int[] _types;
    private readonly Dictionary<Cell3, int> _byCell = [];

    public RuleBook(Puzzle puzzle)
    {
        _cells = new Cell3[puzzle.Cubes.Count];
        _types = new int[puzzle.Cubes.Count];
        for (int i = 0; i < _cells.Length; i++)
        {
            _cells[i] = puzzle.Cubes[i].Position;
            _types[i] = puzzle.Cubes[i].Type;
            // Cells must be distinct: a second cube on the same cell would replace the first in
            // the dictionary. Puzzle.FindFault reports such levels; this constructor does not
            // check.
            _byCell[_cells[i]] = i;
        }
    }

    /// <summary>
    /// Captures recolour types 1 to 3 only, so a board with a locked cube never becomes won. A
    /// board without cubes counts as won.
    /// </summary>
    public bool IsWon
    {
        get
        {
            foreach (int type in _types)
            {
                if (type != PuzzleCube.Base)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>The cubes as they stand now, in board order.</summary>
    public Puzzle Snapshot()
    {
        var cubes = new PuzzleCube[_cells.Length];
        for (int i = 0; i < cubes.Length; i++)
        {
            cubes[i] = new PuzzleCube(_cells[i], _types[i]);
        }
        return new Puzzle(cubes);
    }

    /// <summary>
    /// Gives -1 for an empty cell, which matches no cube type, so callers can compare with Base
    /// without testing for a cube first.
    /// </summary>
    public int TypeAt(Cell3 cell) => _byCell.TryGetValue(cell, out int i) ? _types[i] : -1;

    /// <summary>Every legal move of the current board, singles first then lines, without duplicates.</summary>
    public List<PuzzleMove> LegalMoves()
    {
        // Moves come out grouped by leading cube in board order, then by unit, then by growing
        // length.
        var moves = new List<PuzzleMove>();
        for (int i = 0; i < _cells.Length; i++)
        {
            if (_types[i] != PuzzleCube.Base)
            {
                continue;
            }
            foreach (var unit in Cell3.Units)
            {
                // Lines whose leading cube is this one, growing backwards through white cubes.
                var line = new List<Cell3> { _cells[i] };
                while (true)
                {
                    // The line is copied because it goes on growing after this move has been
                    // stored.
                    var move = new PuzzleMove(unit, [.. line]);
                    if (Check(move, out _).Accepted)
                    {
                        moves.Add(move);
                    }
                    // Growth goes on even when the shorter line was refused. With whites at x = 0
                    // and 1 only, moving the one at 1 to 2 disconnects the board, yet moving both
                    // is legal.
                    var behind = line[^1] - unit;
                    if (TypeAt(behind) != PuzzleCube.Base)
                    {
                        break;
                    }
                    line.Add(behind);
                }
            }
        }
        return moves;
    }

    /// <summary>Plays a move when it is legal; a refused move changes nothing.</summary>
    public MoveOutcome Play(PuzzleMove move)
    {
        var outcome = Check(move, out int[] moved);
        if (!outcome.Accepted)
        {
            return outcome;
        }
        Shift(moved, move.Unit);
        var captured = new List<Cell3>();
        int passes = CapturePasses(captured);
        // Must run before the recolouring below, since it reads the captured cubes' original
        // colours to know how many whites each needed.
        int depth = ChainDepth(captured);
        foreach (var cell in captured)
        {
            _types[_byCell[cell]] = PuzzleCube.Base;
        }
        return new MoveOutcome
        {
            Accepted = true,
            Captured = captured,
            CapturePasses = passes,
            ChainDepth = depth,
            Won = IsWon,
        };
    }

    /// <summary>
    /// Leaves the board as it found it. On acceptance, moved holds the board indices of the
    /// selected cubes for Shift; on refusal it is empty.
    /// </summary>
    private MoveOutcome Check(PuzzleMove move, out int[] moved)
    {
        moved = [];
        if (!move.Unit.IsUnit)
        {
            return Refused($"the move unit {move.Unit} is not a unit step");
        }
        if (move.Cells.Count == 0)
        {
            return Refused("the move selects no cube");
        }
        var indices = new int[move.Cells.Count];
        for (int k = 0; k < indices.Length; k++)
        {
            if (!_byCell.TryGetValue(move.Cells[k], out int i))
            {
                return Refused($"no cube stands on {move.Cells[k]}");
            }
            if (_types[i] != PuzzleCube.Base)
            {
                return Refused($"the cube on {move.Cells[k]} is not white");
            }
            indices[k] = i;
        }
        if (indices.Length > 1)
        {
            // The selection must be a gapless straight line, and a line only moves along itself.
            var sorted = move.Cells.OrderBy(c => c.X).ThenBy(c => c.Y).ThenBy(c => c.Z).ToArray();
            // Sorted cells of a straight line differ by one constant step, whatever order they
            // were given in. For x = 0, 1, 3 the steps are 1 and 2, so the line is refused.
            var step = sorted[1] - sorted[0];
            if (!step.IsUnit)
            {
                return Refused("the selected cubes do not form a gapless line");
            }
            for (int k = 2; k < sorted.Length; k++)
            {
                if (sorted[k] - sorted[k - 1] != step)
                {
                    return Refused("the selected cubes do not form a gapless line");
                }
            }
            if (move.Unit != step && move.Unit != -step)
            {
                return Refused("a line of cubes moves only along its own axis");
            }
        }
        // A target inside the selection is free, because its cube moves away too: cubes at x = 1
        // and 2 moving by +1 need only x = 3 empty.
        var selection = new HashSet<Cell3>(move.Cells);
        foreach (var cell in move.Cells)
        {
            var target = cell + move.Unit;
            if (!selection.Contains(target) && _byCell.ContainsKey(target))
            {
                return Refused($"the cell {target} is taken");
            }
        }
        // Connection is judged after the move, so the cubes are shifted, tested and shifted back
        // before either return.
        Shift(indices, move.Unit);
        bool connected = AllConnectedFrom(_cells[indices[0]]);
        Shift(indices, -move.Unit);
        if (!connected)
        {
            return Refused("the move would leave cubes disconnected");
        }
        moved = indices;
        return new MoveOutcome { Accepted = true };
    }

    private static MoveOutcome Refused(string reason) => new() { Accepted = false, Reason = reason };

    private void Shift(int[] indices, Cell3 unit)
    {
        // All old entries go before any new one is written. In a single loop, moving x = 1 and 2
        // by +1 would write the first cube at 2 and then delete that entry while moving the
        // second.
        foreach (int i in indices)
        {
            _byCell.Remove(_cells[i]);
        }
        foreach (int i in indices)
        {
            _cells[i] += unit;
            _byCell[_cells[i]] = i;
        }
    }

    /// <summary>
    /// Flood fill over occupied neighbouring cells, whatever their colour; the board is connected
    /// when it reaches as many cells as there are cubes.
    /// </summary>
    private bool AllConnectedFrom(Cell3 start)
    {
        var seen = new HashSet<Cell3> { start };
        var stack = new Stack<Cell3>();
        stack.Push(start);
        while (stack.Count > 0)
        {
            var cell = stack.Pop();
            foreach (var unit in Cell3.Units)
            {
                var next = cell + unit;
                if (_byCell.ContainsKey(next) && seen.Add(next))
                {
                    stack.Push(next);
                }
            }
        }
        return seen.Count == _cells.Length;
    }

    /// <summary>The board's capture passes: board order, a capture counts as white at once.</summary>
    private int CapturePasses(List<Cell3> captured)
    {
        var chosen = new HashSet<Cell3>();
        int passes = 0;
        bool found = true;
        while (found)
        {
            found = false;
            for (int i = 0; i < _cells.Length; i++)
            {
                int type = _types[i];
                if (type is < 1 or > 3 || chosen.Contains(_cells[i]))
                {
                    continue;
                }
                int whites = 0;
                foreach (var unit in Cell3.Units)
                {
                    var next = _cells[i] + unit;
                    // Cubes chosen earlier, even in this same pass, count as white here although
                    // _types is not changed until Play recolours them.
                    if (_byCell.TryGetValue(next, out int n) && (_types[n] == PuzzleCube.Base || chosen.Contains(next)))
                    {
                        whites++;
                    }
                }
                // A colour needs one white neighbour more than its number: type 1 needs 2, type 3
                // needs 4.
                if (whites >= type + 1)
                {
                    chosen.Add(_cells[i]);
                    captured.Add(_cells[i]);
                    found = true;
                }
            }
            // The last pass, which finds nothing, is not counted. If A needs B captured first, the
            // count is 1 when B precedes A in board order and 2 otherwise.
            if (found)
            {
                passes++;
            }
        }
        return passes;
    }

    /// <summary>Rounds of simultaneous captures needed to reach the same set: the true chain length.</summary>
    private int ChainDepth(List<Cell3> captured)
    {
        var white = new HashSet<Cell3>();
        var pending = new HashSet<Cell3>(captured);
        int rounds = 0;
        while (pending.Count > 0)
        {
            var round = new List<Cell3>();
            foreach (var cell in pending)
            {
                int need = _types[_byCell[cell]] + 1;
                int whites = 0;
                foreach (var unit in Cell3.Units)
                {
                    var next = cell + unit;
                    if (_byCell.TryGetValue(next, out int n) && (_types[n] == PuzzleCube.Base || white.Contains(next)))
                    {
                        whites++;
                    }
                }
                if (whites >= need)
                {
                    round.Add(cell);
                }
            }
            // Each round finds something for a set built by CapturePasses; this stops the loop
            // from running forever on a set that cannot be completed.
            if (round.Count == 0)
            {
                break;
            }
            // Whitened only after the whole round is gathered, so captures of one round cannot
            // help each other and board order has no effect.
            foreach (var cell in round)
            {
                pending.Remove(cell);
                white.Add(cell);
            }
            rounds++;
        }
        return rounds;
    }
}
