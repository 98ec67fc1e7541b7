namespace LevelSolver;

/// <summary>One cube of a puzzle: its grid cell and its type (0 white, 1..3 colours, 4 locked).</summary>
public readonly record struct PuzzleCube(Cell3 Position, int Type)
{
    public const int Base = 0;
    public const int Locked = 4;
}
