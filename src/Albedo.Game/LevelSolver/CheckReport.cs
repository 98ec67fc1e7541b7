namespace LevelSolver;

/// <summary>What a check of the shipped levels found, with the solver's figures per level.</summary>
public sealed class CheckReport
{
    public List<LevelFault> Faults { get; } = [];

    public List<CheckedLevel> Levels { get; } = [];

    public TimeSpan Elapsed { get; set; }

    public bool Passed => Faults.Count == 0;
}

/// <summary>One level that was checked, with how long proving its optimum took.</summary>
public sealed record CheckedLevel(string Mode, int Index, string File, string Guid, int StoredLength, SolveResult? Proof);
