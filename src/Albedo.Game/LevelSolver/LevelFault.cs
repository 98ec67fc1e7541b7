namespace LevelSolver;

/// <summary>One problem found in a shipped level: which mode and file, and why.</summary>
public sealed record LevelFault(string Mode, string Level, string Reason)
{
    public override string ToString() => $"{Mode}/{Level}: {Reason}";
}
