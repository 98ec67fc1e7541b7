/*
 * Runs the level checker over small level folders written to disk and over the game's own levels.
 * Mode writes a folder with its mode file and numbered level files, CheckAll reads the root, and
 * the tests look at the faults it reports by mode and file name. Hand-made levels are raw JSON
 * text, so they can be malformed or break a single rule. ShippedLevels finds the real content
 * folder for the tests that need it.
 */
using LevelSolver;

namespace Albedo.Game.Tests.LevelSolverTests;

public sealed class CheckerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name keeps cases and parallel
    /// runs out of each other's files. Dispose removes the folder after each case.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "albedo-check-" + Guid.NewGuid().ToString("N"));

    public CheckerTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // Grid cells are local + 3 on the 7-wide board: local (0, 0, 0) is grid (3, 3, 3).
    private const string OneMoveCubes =
        "[{\"d\":{\"x\":0,\"y\":0,\"z\":0},\"e\":1},{\"d\":{\"x\":1,\"y\":0,\"z\":0},\"e\":0},{\"d\":{\"x\":1,\"y\":1,\"z\":0},\"e\":0}]";
    /// <summary>
    /// f lists the moves, g is a move's direction and h the cells it moves, in grid coordinates.
    /// Here the cube at local (1, 1, 0), grid (4, 4, 3), steps along -X to (3, 4, 3), above the
    /// cube with e 1.
    /// </summary>
    private const string OneMoveSolution = "{\"f\":[{\"g\":{\"x\":-1,\"y\":0,\"z\":0},\"h\":[{\"x\":4,\"y\":4,\"z\":3}]}]}";

    /// <summary>
    /// With no solution the "i" key is left out altogether, which the "no stored solution" row
    /// depends on.
    /// </summary>
    private static string Level(string guid, string cubes, string? solution) =>
        solution == null ? $"{{\"a\":\"{guid}\",\"c\":{cubes}}}" : $"{{\"a\":\"{guid}\",\"c\":{cubes},\"i\":{solution}}}";

    private void Mode(string folder, string mode, params string[] levels)
    {
        // Must come before the level files: the constructor makes only the root, and
        // File.WriteAllText fails if its folder does not exist.
        LevelLibrary.WriteModeFile(Path.Combine(_root, folder), mode, "test");
        for (int i = 0; i < levels.Length; i++)
        {
            File.WriteAllText(Path.Combine(_root, folder, LevelLibrary.FileNameFor(i)), levels[i]);
        }
    }

    [Fact]
    public void PassesAGoodLevelAndProvesItsLength()
    {
        Mode("main", "Main", Level("good", OneMoveCubes, OneMoveSolution));
        var report = new LevelChecker().CheckAll(_root);
        Assert.True(report.Passed, string.Join("\n", report.Faults));
        Assert.Equal(1, Assert.Single(report.Levels).Proof!.Length);
    }

    /// <summary>
    /// Rows pair a level text with part of the reason expected for it. In "outside", local x 4 is
    /// grid 7, one past the last cell of the 7-wide board. In "refused", the cube moves from (4, 4,
    /// 3) to (5, 4, 3), where it touches no other cube.
    /// </summary>
    public static TheoryData<string, string> BadLevels => new()
    {
        { "{\"a\":\"x\",\"c\":[", "not valid" },
        { Level("shared", "[{\"d\":{\"x\":0,\"y\":0,\"z\":0},\"e\":0},{\"d\":{\"x\":0,\"y\":0,\"z\":0},\"e\":1}]", OneMoveSolution), "share the cell" },
        { Level("outside", "[{\"d\":{\"x\":3,\"y\":0,\"z\":0},\"e\":0},{\"d\":{\"x\":4,\"y\":0,\"z\":0},\"e\":0}]", "{\"f\":[{\"g\":{\"x\":0,\"y\":0,\"z\":1},\"h\":[{\"x\":6,\"y\":3,\"z\":3},{\"x\":7,\"y\":3,\"z\":3}]}]}"), "outside the board extent" },
        { Level("unsolved", OneMoveCubes, null), "no stored solution" },
        { Level("refused", OneMoveCubes, "{\"f\":[{\"g\":{\"x\":1,\"y\":0,\"z\":0},\"h\":[{\"x\":4,\"y\":4,\"z\":3}]}]}"), "disconnected" },
        { Level("locked", "[{\"d\":{\"x\":0,\"y\":0,\"z\":0},\"e\":4},{\"d\":{\"x\":1,\"y\":0,\"z\":0},\"e\":0}]", null), "Locked" },
        // Two moves that win where one would do: the cube steps away and back before stepping in.
        { Level("long", OneMoveCubes, "{\"f\":[{\"g\":{\"x\":0,\"y\":-1,\"z\":0},\"h\":[{\"x\":4,\"y\":3,\"z\":3},{\"x\":4,\"y\":4,\"z\":3}]},{\"g\":{\"x\":0,\"y\":1,\"z\":0},\"h\":[{\"x\":4,\"y\":2,\"z\":3},{\"x\":4,\"y\":3,\"z\":3}]},{\"g\":{\"x\":-1,\"y\":0,\"z\":0},\"h\":[{\"x\":4,\"y\":4,\"z\":3}]}]}"), "shorter solution exists: 1 moves instead of 3" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void NamesTheLevelAndTheReason(string text, string reason)
    {
        // The bad level is written second and so becomes 0002.json. The good one beside it shows
        // that faults are pinned to the right file.
        Mode("main", "Main", Level("good", OneMoveCubes, OneMoveSolution), text);
        var report = new LevelChecker().CheckAll(_root);
        // Assert.All passes on an empty collection, so the faults must first be shown to exist.
        Assert.NotEmpty(report.Faults);
        Assert.All(report.Faults, fault => Assert.Equal(("Main", "0002.json"), (fault.Mode, fault.Level)));
        Assert.Contains(report.Faults, fault => fault.Reason.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void FlagsAReusedGuidAndAWarmUpLevelWithoutItsCell()
    {
        Mode("main", "Main", Level("same", OneMoveCubes, OneMoveSolution));
        // One level serves both checks: it repeats the guid used in the other mode, and its three
        // cubes leave the cell (0, -1, 4) empty.
        Mode("warm", "FirstLevelLoad", Level("same", OneMoveCubes, OneMoveSolution));
        var report = new LevelChecker().CheckAll(_root);
        Assert.Contains(report.Faults, f => f.Reason.Contains("already used", StringComparison.Ordinal));
        Assert.Contains(report.Faults, f => f.Mode == "FirstLevelLoad" && f.Reason.Contains("(0, -1, 4)", StringComparison.Ordinal));
    }

    [Fact]
    public void ALessonLevelBelowTheExtentPassesOnlyWithTheCubesItsScriptShows()
    {
        // The lesson's own level as shipped (cells below the extent), and the same without its demonstration cube.
        string lesson = File.ReadAllText(Path.Combine(ShippedLevels.Root(), "tutorial", "0001.json"));
        Mode("tutorial", "Tutorial", lesson);
        var report = new LevelChecker().CheckAll(_root);
        Assert.True(report.Passed, string.Join("\n", report.Faults));

        Directory.Delete(Path.Combine(_root, "tutorial"), recursive: true);
        // Local (-3, -4, -3) is grid (0, -1, 0), one below the board. Shifting that cube to x -4
        // keeps the cube count but empties the cell that the lesson's script shows.
        string moved = lesson.Replace("{\"x\":-3,\"y\":-4,\"z\":-3},\"e\":0", "{\"x\":-4,\"y\":-4,\"z\":-3},\"e\":0", StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds no match, so this catches a lesson file
        // whose text no longer contains the cube as written here.
        Assert.NotEqual(lesson, moved);
        Mode("tutorial", "Tutorial", moved);
        report = new LevelChecker().CheckAll(_root);
        Assert.Contains(report.Faults, f => f.Mode == "Tutorial" && f.Reason.Contains("(0, -1, 0)", StringComparison.Ordinal));
    }

    [Fact]
    public void TheShippedLevelsPassTheCheck()
    {
        string root = ShippedLevels.Root();
        var report = new LevelChecker().CheckAll(root);
        Assert.True(report.Passed, string.Join("\n", report.Faults));
        var main = report.Levels.Where(l => l.Mode == "Main").ToList();
        Assert.True(main.Count >= 120, $"only {main.Count} main levels");
        // The last section is taken as the final 20 levels in report order. The count check above
        // ensures that there are that many, as All would pass on an empty list.
        Assert.True(main.Skip(main.Count - 20).All(l => l.StoredLength >= 12), "the last section must take 12 moves or more");
        Assert.Single(report.Levels, l => l.Mode == "FirstLevelLoad");
    }
}

internal static class ShippedLevels
{
    /// <summary>The content copied next to the test binaries, else the repository's own.</summary>
    public static string Root()
    {
        string copied = Path.Combine(AppContext.BaseDirectory, "content", "levels");
        if (Directory.Exists(copied))
        {
            return copied;
        }
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the binaries' folder and stops at the nearest ancestor that holds
        // content/levels. dir ends as null when the drive root is passed without a match.
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content", "levels")))
        {
            dir = dir.Parent;
        }
        // With no ancestor found, the path is relative to the current directory.
        return Path.Combine(dir?.FullName ?? ".", "content", "levels");
    }
}
