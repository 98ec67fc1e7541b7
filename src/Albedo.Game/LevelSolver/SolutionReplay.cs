namespace LevelSolver;

/// <summary>Replays a stored solution with the plain rules, move by move, and sums up what it used.</summary>
public sealed record SolutionReplay
{
    public string? Fault { get; init; }

    public IReadOnlyList<MoveOutcome> Outcomes { get; init; } = [];

    /// <summary>Moves in which some capture needed another capture of the same move.</summary>
    public int ChainMoves { get; init; }

    /// <summary>Longest capture chain of any move.</summary>
    public int LongestChain { get; init; }

    public static SolutionReplay Run(Puzzle puzzle, IReadOnlyList<PuzzleMove> moves)
    {
        var rules = new RuleBook(puzzle);
        var outcomes = new List<MoveOutcome>();
        int chainMoves = 0, longest = 0;
        for (int m = 0; m < moves.Count; m++)
        {
            var outcome = rules.Play(moves[m]);
            outcomes.Add(outcome);
            if (!outcome.Accepted)
            {
                return new SolutionReplay { Fault = $"move {m + 1} ({moves[m]}) is refused: {outcome.Reason}", Outcomes = outcomes };
            }
            if (outcome.ChainDepth >= 2)
            {
                chainMoves++;
            }
            longest = Math.Max(longest, outcome.ChainDepth);
            if (outcome.Won && m + 1 < moves.Count)
            {
                return new SolutionReplay { Fault = $"the level is already won after move {m + 1} of {moves.Count}", Outcomes = outcomes };
            }
        }
        if (!rules.IsWon)
        {
            return new SolutionReplay { Fault = $"the solution's {moves.Count} moves do not win the level", Outcomes = outcomes };
        }
        return new SolutionReplay { Outcomes = outcomes, ChainMoves = chainMoves, LongestChain = longest };
    }
}
