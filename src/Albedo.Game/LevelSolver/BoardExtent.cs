namespace LevelSolver;

/// <summary>
/// The board's authored extent (length along X, height along Y, width along Z) and the reference that turns
/// local positions of level texts into grid cells: grid = local - reference.
/// </summary>
public readonly record struct BoardExtent(int Length, int Height, int Width)
{
    /// <summary>The extent the game's board is authored with.</summary>
    public static BoardExtent Default => new(7, 7, 7);

    public Cell3 Reference => new((1 - Length) / 2, (1 - Height) / 2, (1 - Width) / 2);

    public Cell3 ToGrid(Cell3 local) => local - Reference;

    public Cell3 ToLocal(Cell3 grid) => grid + Reference;

    public bool Contains(Cell3 grid) =>
        grid.X >= 0 && grid.X < Length && grid.Y >= 0 && grid.Y < Height && grid.Z >= 0 && grid.Z < Width;
}
