namespace LevelSolver;

public sealed record SolverOptions
{
    /// <summary>Most distinct states kept before the search gives up and says so.</summary>
    public int NodeLimit { get; init; } = 20_000_000;

    /// <summary>Longest solution looked for; a deeper answer reports the limit.</summary>
    public int MaxDepth { get; init; } = 200;

    /// <summary>Finish the winning layer to count every shortest solution (costs one more layer of moves).</summary>
    public bool CountSolutions { get; init; }

    /// <summary>Worker threads expanding a layer; 1 searches on the calling thread.</summary>
    public int Threads { get; init; } = 1;
}
