namespace LevelSolver;

/// <summary>What one replayed move did, or why it was refused.</summary>
public sealed record MoveOutcome
{
    public bool Accepted { get; init; }
    public string Reason { get; init; } = "";

    /// <summary>Cells of the cubes captured after the move, in the order the board's passes find them.</summary>
    public IReadOnlyList<Cell3> Captured { get; init; } = [];

    /// <summary>Passes over the board that found a capture (the game's count, which depends on board order).</summary>
    public int CapturePasses { get; init; }

    /// <summary>
    /// Longest chain of captures in the move: 1 when every capture needed only the move itself, 2 when some
    /// capture needed another capture of the same move, and so on. Independent of board order.
    /// </summary>
    public int ChainDepth { get; init; }

    public bool Won { get; init; }
}
