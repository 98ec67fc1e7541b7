namespace Albedo.LevelTool;

/// <summary>What kind of level to build: how many cubes of each kind and the band the optimum must fall in.</summary>
public sealed record Recipe
{
    public int MinWhites { get; init; } = 3;
    public int MaxWhites { get; init; } = 6;
    public int Color1 { get; init; }
    public int Color2 { get; init; }
    public int Color3 { get; init; }
    public int MinLength { get; init; } = 2;
    public int MaxLength { get; init; } = 4;
    public int MinBranching { get; init; } = 2;
    public int MaxBranching { get; init; } = 40;
    /// <summary>Require the found solution to use a capture chain (a capture that enables another).</summary>
    public bool RequireChain { get; init; }
    /// <summary>Most distinct shortest solutions allowed (fewer means a sharper puzzle).</summary>
    public long MaxOptimalSolutions { get; init; } = long.MaxValue;
    public int NodeLimit { get; init; } = 400_000;
}
