namespace LevelSolver;

/// <summary>Replays a solution on an independent implementation of the board (the game's own board).</summary>
public interface ISolutionReplayer
{
    /// <summary>Null when every move is accepted and the last one wins; otherwise what went wrong.</summary>
    string? Replay(Puzzle puzzle, IReadOnlyList<PuzzleMove> moves);
}
