using LevelSolver;

namespace GameMechanics;

/// <summary>
/// The level being edited: a 7x7x7 grid of cells, each empty or holding a white, coloured (1 to 3) or
/// locked cube, seen one slice at a time. The slice is taken across one of the three axes (from the top, the
/// front or the side), and either face of that axis can be toward the viewer, so the board can be worked on
/// from any side. The cursor moves on screen directions within the slice and between slices. Every change of
/// the cubes (a cube put, taken away, the board cleared) can be undone and redone without limit; a new change
/// after an undo drops what could have been redone.
/// </summary>
public sealed class LevelEditorBoard
{
    public const int Empty = -1;

    private readonly int[] _cells;
    private readonly Stack<CellChange[]> _undo = new();
    private readonly Stack<CellChange[]> _redo = new();

    // One cell's type before and after an edit.
    private readonly record struct CellChange(int Index, int Before, int After);

    public LevelEditorBoard(BoardExtent extent)
    {
        Extent = extent;
        _cells = new int[extent.Length * extent.Height * extent.Width];
        Array.Fill(_cells, Empty);
        Cursor = new Cell3(extent.Length / 2, extent.Height / 2, extent.Width / 2);
    }

    public BoardExtent Extent { get; }

    /// <summary>The cell the keyboard works on.</summary>
    public Cell3 Cursor { get; private set; }

    /// <summary>The axis the slices are taken across: 1 (Y) from the top, 2 (Z) from the front, 0 (X) from the side.</summary>
    public int ViewAxis { get; private set; } = 1;

    /// <summary>Seen from the far face of the axis (from below, from behind, from the other side).</summary>
    public bool Flipped { get; private set; }

    /// <summary>Bumped by every change of the cubes, so screens and checks know their picture is old.</summary>
    public int Version { get; private set; }

    public int CubeCount { get; private set; }

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    /// <summary>The cursor's slice along the view axis.</summary>
    public int Layer => Get(Cursor, ViewAxis);

    public int LayerCount => Size(ViewAxis);

    public int TypeAt(Cell3 cell) => Contains(cell) ? _cells[Index(cell)] : Empty;

    public bool Contains(Cell3 cell) => Extent.Contains(cell);

    /// <summary>Puts a cube of <paramref name="type"/> on the cell (replacing what was there); false outside the grid.</summary>
    public bool Place(Cell3 cell, int type)
    {
        if (!Contains(cell) || type is < PuzzleCube.Base or > PuzzleCube.Locked)
            return false;
        int i = Index(cell);
        if (_cells[i] != type)
            Record([new CellChange(i, _cells[i], type)]);
        return true;
    }

    public bool Remove(Cell3 cell)
    {
        if (!Contains(cell) || _cells[Index(cell)] == Empty)
            return false;
        int i = Index(cell);
        Record([new CellChange(i, _cells[i], Empty)]);
        return true;
    }

    /// <summary>Takes every cube away, as one edit that can be undone.</summary>
    public void Clear()
    {
        var changes = new List<CellChange>(CubeCount);
        for (int i = 0; i < _cells.Length; i++)
            if (_cells[i] != Empty)
                changes.Add(new CellChange(i, _cells[i], Empty));
        if (changes.Count > 0)
            Record([.. changes]);
    }

    /// <summary>Takes back the last edit; the cursor goes to the cell it changed. False when there is none.</summary>
    public bool Undo() => Step(_undo, _redo, undo: true);

    /// <summary>Does again the last edit undone. False when there is none.</summary>
    public bool Redo() => Step(_redo, _undo, undo: false);

    private bool Step(Stack<CellChange[]> from, Stack<CellChange[]> to, bool undo)
    {
        if (!from.TryPop(out var edit))
            return false;
        foreach (var change in edit)
            Set(change.Index, undo ? change.Before : change.After);
        to.Push(edit);
        if (edit.Length == 1)
            Cursor = CellOf(edit[0].Index);
        Version++;
        return true;
    }

    // A new edit: applied, kept for undo, and what was undone before it can no longer be redone.
    private void Record(CellChange[] edit)
    {
        foreach (var change in edit)
            Set(change.Index, change.After);
        _undo.Push(edit);
        _redo.Clear();
        Version++;
    }

    private void Set(int index, int type)
    {
        if (_cells[index] == Empty && type != Empty)
            CubeCount++;
        else if (_cells[index] != Empty && type == Empty)
            CubeCount--;
        _cells[index] = type;
    }

    /// <summary>
    /// Takes a puzzle's cubes (cells outside the grid are left out) as a fresh start with nothing to undo; the
    /// cursor goes to its first cube.
    /// </summary>
    public void Load(Puzzle puzzle)
    {
        Array.Fill(_cells, Empty);
        CubeCount = 0;
        foreach (var cube in puzzle.Cubes)
            if (Contains(cube.Position) && cube.Type is >= PuzzleCube.Base and <= PuzzleCube.Locked)
                Set(Index(cube.Position), cube.Type);
        _undo.Clear();
        _redo.Clear();
        Version++;
        if (puzzle.Cubes.Count > 0 && Contains(puzzle.Cubes[0].Position))
            Cursor = puzzle.Cubes[0].Position;
    }

    /// <summary>The cubes in a fixed order (X, then Y, then Z), so the same board gives the same level text.</summary>
    public Puzzle ToPuzzle()
    {
        var cubes = new List<PuzzleCube>(CubeCount);
        for (int x = 0; x < Extent.Length; x++)
        for (int y = 0; y < Extent.Height; y++)
        for (int z = 0; z < Extent.Width; z++)
        {
            int type = _cells[Index(new Cell3(x, y, z))];
            if (type != Empty)
                cubes.Add(new PuzzleCube(new Cell3(x, y, z), type));
        }
        return new Puzzle(cubes);
    }

    /// <summary>The next view: from the top, the front, the side, then the same three from the far faces.</summary>
    public void TurnView()
    {
        ViewAxis = ViewAxis switch { 1 => 2, 2 => 0, _ => 1 };
        if (ViewAxis == 1)
            Flipped = !Flipped;
    }

    /// <summary>
    /// The cell shown at column <paramref name="column"/> and row <paramref name="row"/> (row 0 at the top of
    /// the screen) of the cursor's slice.
    /// </summary>
    public Cell3 CellAt(int column, int row) => CellAt(column, row, Layer);

    public Cell3 CellAt(int column, int row, int layer)
    {
        var (right, up) = ScreenAxes();
        int rows = Size(up);
        int a = Flipped ? Size(right) - 1 - column : column;
        int b = rows - 1 - row;
        var cell = new int[3];
        cell[right] = a;
        cell[up] = b;
        cell[ViewAxis] = layer;
        return new Cell3(cell[0], cell[1], cell[2]);
    }

    /// <summary>Columns and rows of a slice on screen.</summary>
    public (int Columns, int Rows) SliceSize
    {
        get
        {
            var (right, up) = ScreenAxes();
            return (Size(right), Size(up));
        }
    }

    /// <summary>Where the cursor is on screen: its column and row in the slice.</summary>
    public (int Column, int Row) CursorOnScreen
    {
        get
        {
            var (right, up) = ScreenAxes();
            int a = Get(Cursor, right);
            return (Flipped ? Size(right) - 1 - a : a, Size(up) - 1 - Get(Cursor, up));
        }
    }

    /// <summary>Moves the cursor by screen steps (right, down) within the slice; it stops at the edges.</summary>
    public void MoveCursor(int columns, int rows)
    {
        var (column, row) = CursorOnScreen;
        var (width, height) = SliceSize;
        Cursor = CellAt(Math.Clamp(column + columns, 0, width - 1), Math.Clamp(row + rows, 0, height - 1));
    }

    /// <summary>Moves the cursor to the next slice toward (+1) or away from (-1) the viewer.</summary>
    public void MoveLayer(int toward)
    {
        int step = Flipped ? -toward : toward;
        var cell = new[] { Cursor.X, Cursor.Y, Cursor.Z };
        cell[ViewAxis] = Math.Clamp(cell[ViewAxis] + step, 0, Size(ViewAxis) - 1);
        Cursor = new Cell3(cell[0], cell[1], cell[2]);
    }

    public void SetCursor(Cell3 cell)
    {
        if (Contains(cell))
            Cursor = cell;
    }

    // The grid axes along the screen's right and up for the current view.
    private (int Right, int Up) ScreenAxes() => ViewAxis switch
    {
        1 => (0, 2),
        2 => (0, 1),
        _ => (2, 1),
    };

    private int Size(int axis) => axis switch { 0 => Extent.Length, 1 => Extent.Height, _ => Extent.Width };

    private static int Get(Cell3 cell, int axis) => axis switch { 0 => cell.X, 1 => cell.Y, _ => cell.Z };

    private int Index(Cell3 cell) => (cell.X * Extent.Height + cell.Y) * Extent.Width + cell.Z;

    private Cell3 CellOf(int index) => new(index / (Extent.Height * Extent.Width), index / Extent.Width % Extent.Height, index % Extent.Width);
}
