namespace LevelSolver;

public sealed record SolveResult
{
    public required SolveStatus Status { get; init; }

    /// <summary>Why the level is invalid or cannot be solved, for the log and the tool's output.</summary>
    public string Reason { get; init; } = "";

    /// <summary>A shortest solution, empty unless solved.</summary>
    public IReadOnlyList<PuzzleMove> Moves { get; init; } = [];

    public int Length => Status == SolveStatus.Solved ? Moves.Count : -1;

    /// <summary>Distinct states met.</summary>
    public long NodesStored { get; init; }

    /// <summary>States whose moves were generated.</summary>
    public long NodesExpanded { get; init; }

    /// <summary>Moves generated (legal successors, duplicates included).</summary>
    public long Edges { get; init; }

    /// <summary>Legal moves in the starting arrangement.</summary>
    public int StartBranching { get; init; }

    /// <summary>Distinct shortest solutions (move sequences), when counted; 0 otherwise.</summary>
    public long OptimalSolutions { get; init; }

    /// <summary>Deepest layer completely searched.</summary>
    public int DepthSearched { get; init; }

    public TimeSpan Elapsed { get; init; }

    public double AverageBranching => NodesExpanded == 0 ? 0 : (double)Edges / NodesExpanded;
}
