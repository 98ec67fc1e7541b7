namespace LevelSolver;

/// <summary>One move: the unit step and the grid cells of the moved white cubes before the move.</summary>
public sealed record PuzzleMove(Cell3 Unit, IReadOnlyList<Cell3> Cells)
{
    public override string ToString()
    {
        var text = new System.Text.StringBuilder();
        text.Append(Unit).Append(':');
        foreach (var cell in Cells)
        {
            text.Append(cell).Append(';');
        }
        return text.ToString();
    }
}
