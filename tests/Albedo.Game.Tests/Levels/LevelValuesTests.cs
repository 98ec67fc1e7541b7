/*
 * Pins the values a Level derives from its content: the GUID hash, move budget, star thresholds,
 * cube counts, text form, state hash and comparisons. Budget tests take a level from
 * LevelFixtures.WithMoveCount and must call Initialize with the multipliers before reading
 * thresholds, since those come from the settings and the solution length together. The moves in
 * such levels are placeholders that only count. The hash numbers are literal because stored data
 * relies on them, so a change of algorithm has to fail here.
 */
using GameMechanics.Grid;
using GameResources;

namespace Albedo.Game.Tests.Levels;

public class LevelValuesTests
{
    [Theory]
    [InlineData("abc", 1099313834)]
    [InlineData("", 371857150)]
    [InlineData("a", 372029373)]          // odd length: the last unit only feeds the first lane
    [InlineData("ab", 1093630535)]
    [InlineData("abcd", -1664220650)]     // wraps around to negative
    [InlineData("level-0001", 709868288)]
    public void String_hash_matches_the_stored_values(string text, int expected)
    {
        Assert.Equal(expected, StringHash.Compute(text));
        // GuidHash has to agree with StringHash, because modes find their levels by hashing a GUID
        // in the same way.
        Assert.Equal(expected, new Level { Guid = text }.GuidHash);
    }

    [Fact]
    public void String_hash_stops_at_a_nul_unit()
    {
        // The first pair puts the NUL at an even index and the second at an odd one, so the stop
        // is checked at both places in a pair of units.
        Assert.Equal(StringHash.Compute("ab"), StringHash.Compute("ab\0zz"));
        Assert.Equal(StringHash.Compute("a"), StringHash.Compute("a\0zz"));
    }

    /// <summary>
    /// A threshold is the minimum plus the rounded product of multiplier and spare moves, where
    /// spare is total minus minimum. For 10 moves at 2 per move the total is 20 and the spare 10,
    /// giving 10 + 10 = 20, 10 + 5 = 15 and 10 + 2 = 12. The 0.35f row needs float arithmetic: in
    /// double the product stays just below 3.5 and would give 13 instead of 14.
    /// </summary>
    public static TheoryData<int, int, float, float, float, int, int, int, int> Budgets => new()
    {
        // moves, total per min, 1st/2nd/3rd multipliers -> total, one, two, three stars
        { 10, 2, 1f, 0.5f, 0.25f, 20, 20, 15, 12 },      // 2.5 rounds to the even 2
        { 10, 2, 1f, 0.45f, 0.35f, 20, 20, 14, 14 },     // 4.5 -> 4; 0.35f x 10 is exactly 3.5 in floats -> 4
        { 1, 3, 1f, 0.5f, 0.25f, 3, 3, 2, 1 },           // spare 2: 0.25 x 2 = 0.5 -> 0
        { 7, 2, 0.75f, 0.5f, 0.5f, 14, 12, 11, 11 },     // 5.25 -> 5, 3.5 -> 4
        { -1, 2, 1f, 0.5f, 0.25f, -2, -2, -1, -1 },      // no solution: spare -1, -0.5 -> 0, -0.25 -> 0
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void Move_budget_and_thresholds_use_float_products_rounded_half_to_even(
        int moves, int perMin, float first, float second, float third, int total, int one, int two, int three)
    {
        // A count of -1 leaves the solution unset, which is how the last row reaches the unsolved
        // case.
        var level = LevelFixtures.WithMoveCount(moves);
        level.Initialize(LevelFixtures.Vars(perMin, first, second, third));

        Assert.Equal(moves, level.MinMovesToFinish);
        Assert.Equal(moves > 0, level.SolutionCalculated);
        Assert.Equal(total, level.TotalMoves);
        Assert.Equal(one, level.GetMaxMovesAllowedForStars(Stars.OneStar));
        Assert.Equal(two, level.GetMaxMovesAllowedForStars(Stars.TwoStars));
        Assert.Equal(three, level.GetMaxMovesAllowedForStars(Stars.ThreeStars));
    }

    /// <summary>
    /// Ten moves with the default settings give the limits 20, 15 and 12, and the scores sit on
    /// both sides of each. A score of 0 earns nothing although it is below every limit, while 1
    /// earns three stars even though the solution takes 10 moves.
    /// </summary>
    [Theory]
    [InlineData(0, Stars.None)]
    [InlineData(1, Stars.ThreeStars)]
    [InlineData(12, Stars.ThreeStars)]
    [InlineData(13, Stars.TwoStars)]
    [InlineData(15, Stars.TwoStars)]
    [InlineData(16, Stars.OneStar)]
    [InlineData(20, Stars.OneStar)]
    [InlineData(21, Stars.None)]
    public void Stars_from_score_are_inclusive_of_each_threshold(int score, Stars expected)
    {
        var level = LevelFixtures.WithMoveCount(10);
        level.Initialize(LevelFixtures.Vars());
        Assert.Equal(expected, level.GetStarsFromScore(score));
        Assert.Equal(Stars.ThreeStars, level.GetObjective());
    }

    [Fact]
    public void Unknown_star_key_is_logged_and_harmless()
    {
        using var log = new Albedo.Engine.Diagnostics.CapturingLogSink();
        var level = LevelFixtures.WithMoveCount(10);
        level.Initialize(LevelFixtures.Vars());
        // None has no threshold, so the call logs the problem and returns -1 instead of throwing.
        Assert.Equal(-1, level.GetMaxMovesAllowedForStars(Stars.None));
        Assert.True(log.Contains("[Level.GetMaxMovesAllowedForStars]"));
    }

    [Fact]
    public void Initialize_counts_types_and_sizes_the_cube_slots()
    {
        var level = new Level
        {
            Guid = "counts",
            CubesDef =
            [
                new(new GridPosition(0, 0, 0), Cube.Type.Base),
                new(new GridPosition(1, 0, 0), Cube.Type.Color2),
                new(new GridPosition(2, 0, 0), Cube.Type.Base),
            ],
        };
        level.Initialize(LevelFixtures.Vars());

        // Initialize makes one slot per cube definition, here 3.
        Assert.Equal(3, level.m_cubes.Length);
        Assert.Equal(2, level.m_cubeTypesAmountDict[Cube.Type.Base]);
        Assert.Equal(1, level.m_cubeTypesAmountDict[Cube.Type.Color2]);
        // A type the level does not use has no entry at all, so readers of the dictionary cannot
        // expect a count of 0.
        Assert.False(level.m_cubeTypesAmountDict.ContainsKey(Cube.Type.Color1));
        Assert.Equal(2, level.m_cubeTypesAmountDict.Count);
    }

    [Fact]
    public void Text_forms_and_state_hash()
    {
        var level = new Level
        {
            Guid = "L1",
            CubesDef = [new(new GridPosition(0, -1, 4), Cube.Type.Base), new(new GridPosition(1, 0, 0), Cube.Type.Locked)],
            Solution = new Solution { Moves = [new Solution.Move(new GridPosition(0, 0, -1), [new(0, -1, 4), new(1, -1, 4)])] },
        };

        // The cubes come in definition order as position/type, and a move is its unit, a colon,
        // then each selected position closed by a semicolon.
        Assert.Equal(
            "==== Level L1\n== Topology L1\n(0, -1, 4)/Base\n(1, 0, 0)/Locked\n== Solution Calculated: True" +
            "\n== Solution\n(0, 0, -1):(0, -1, 4);(1, -1, 4);\n",
            level.ToString());
        // The state hash follows the GUID and every cube's cell and type, and nothing else.
        Level Variant(string guid, GridPosition second, Cube.Type type) => new()
        {
            Guid = guid,
            CubesDef = [new(new GridPosition(0, -1, 4), Cube.Type.Base), new(second, type)],
        };
        int hash = level.GetStateHashCode();
        // The variant has no solution while the level has one, so equal hashes show that the
        // solution is left out.
        Assert.Equal(hash, Variant("L1", new GridPosition(1, 0, 0), Cube.Type.Locked).GetStateHashCode());
        Assert.NotEqual(hash, Variant("L2", new GridPosition(1, 0, 0), Cube.Type.Locked).GetStateHashCode());
        Assert.NotEqual(hash, Variant("L1", new GridPosition(1, 0, 1), Cube.Type.Locked).GetStateHashCode());
        Assert.NotEqual(hash, Variant("L1", new GridPosition(1, 0, 0), Cube.Type.Color1).GetStateHashCode());

        var noSolution = LevelFixtures.WithMoveCount(-1, "L2");
        // Without a solution the text ends at this line: no solution section and no closing
        // newline.
        Assert.EndsWith("== Solution Calculated: False", noSolution.ToString());
    }

    [Fact]
    public void Compare_and_solution_equality_go_by_content()
    {
        var a = LevelFixtures.WithMoveCount(2, "same");
        var b = LevelFixtures.WithMoveCount(3, "same");   // same cubes, other solution
        var c = LevelFixtures.WithMoveCount(2, "other");
        // Same GUID as the first level but one cube more, so the comparison cannot rest on the
        // GUID alone.
        var d = new Level { Guid = "same", CubesDef = [.. a.CubesDef, new(new GridPosition(5, 5, 5), Cube.Type.Base)] };

        Assert.True(Level.Compare(a, b));
        Assert.False(Level.Compare(a, c));
        Assert.False(Level.Compare(a, d));
        // The other solution belongs to a level with another GUID and is a separate object, so
        // only the moves can make them equal.
        Assert.True(a.Solution!.Equals(LevelFixtures.WithMoveCount(2).Solution));
        Assert.False(a.Solution.Equals(b.Solution));
    }

    [Fact]
    public void Topography_preset_uses_the_regular_minimums()
    {
        var preset = Level.GetNewRegularTopographyPreset();
        Assert.Equal((3, 2), (preset.m_minCubesCount, preset.m_minMovesPossibleAtFirstMove));
    }
}
