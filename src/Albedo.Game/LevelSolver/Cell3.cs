namespace LevelSolver;

/// <summary>A cell of the board in grid coordinates (or a unit step between two cells).</summary>
public readonly record struct Cell3(int X, int Y, int Z)
{
    public static Cell3 operator +(Cell3 a, Cell3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Cell3 operator -(Cell3 a, Cell3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Cell3 operator -(Cell3 a) => new(-a.X, -a.Y, -a.Z);

    /// <summary>The six unit steps, in the order the board enumerates its face neighbours.</summary>
    public static readonly Cell3[] Units =
    [
        new(-1, 0, 0), new(0, -1, 0), new(0, 0, -1), new(0, 0, 1), new(0, 1, 0), new(1, 0, 0),
    ];

    public bool IsUnit => Math.Abs(X) + Math.Abs(Y) + Math.Abs(Z) == 1;

    public override string ToString() => $"({X}, {Y}, {Z})";
}
