using GameMechanics.Grid;
using GameResources;

namespace Albedo.Game.Tests.Levels;

/// <summary>Small levels built in code, and a board where local and grid positions coincide.</summary>
internal static class LevelFixtures
{
    /// <summary>Reference (0, 0, 0): local positions equal grid positions, which keeps fixtures readable.</summary>
    public static readonly GameSettings.GameGridInfo UnitGrid = new(1, 1, 1);

    public static GSheetVars Vars(int totalPerMin = 2, float first = 1f, float second = 0.5f, float third = 0.25f) => new()
    {
        m_totalMovesPerMinMoves = totalPerMin,
        m_firstStarMaxMovesAllowedMultiplier = first,
        m_secondStarMaxMovesAllowedMultiplier = second,
        m_thirdStarMaxMovesAllowedMultiplier = third,
    };

    /// <summary>A level with <paramref name="moves"/> placeholder moves (never replayed) for the move budget maths.</summary>
    public static Level WithMoveCount(int moves, string guid = "g")
    {
        var level = new Level
        {
            Guid = guid,
            CubesDef = [new(new GridPosition(0, 0, 0), Cube.Type.Base)],
        };
        if (moves >= 0)
        {
            var list = new List<Solution.Move>();
            for (int i = 0; i < moves; i++)
                list.Add(new Solution.Move(GridPosition.Up, [new GridPosition(0, 0, 0)]));
            level.Solution = new Solution { Moves = list };
        }
        return level;
    }

    /// <summary>A two-cube level text with a one-move solution; the GUID is the given text.</summary>
    public static string TwoCubeText(string guid) =>
        "{\"a\":\"" + guid + "\",\"c\":[{\"d\":{\"x\":0,\"y\":0,\"z\":0},\"e\":0},{\"d\":{\"x\":1,\"y\":0,\"z\":0},\"e\":0}]," +
        "\"i\":{\"f\":[{\"g\":{\"x\":0,\"y\":1,\"z\":0},\"h\":[{\"x\":1,\"y\":0,\"z\":0}]}]}}";

    public const string NoSolutionText =
        "{\"a\":\"no-solution\",\"c\":[{\"d\":{\"x\":0,\"y\":0,\"z\":0},\"e\":0}]}";
}
