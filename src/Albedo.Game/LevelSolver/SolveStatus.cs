namespace LevelSolver;

public enum SolveStatus
{
    /// <summary>A shortest solution was found; no shorter one exists.</summary>
    Solved = 0,
    /// <summary>Every reachable state was searched and none wins.</summary>
    NoSolution = 1,
    /// <summary>The search stopped at its node or depth limit without an answer.</summary>
    LimitReached = 2,
    /// <summary>The level itself is malformed (see the reason).</summary>
    Invalid = 3,
}
