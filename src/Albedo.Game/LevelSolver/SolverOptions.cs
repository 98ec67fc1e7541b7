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

    /// <summary>Stops the search between batches of states; the result then says it was cancelled.</summary>
    public CancellationToken Cancellation { get; init; }

    /// <summary>
    /// Told after each batch of states, from the searching thread: the depth being searched and the states
    /// stored so far. Keep it cheap; it may run many times a second.
    /// </summary>
    public Action<int, long>? Progress { get; init; }
}
