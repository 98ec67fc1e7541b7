/*
 * Builds game modes from small level texts and checks how they look levels up, refuse bad texts
 * and hash their state. Most tests go through the Mode helper, which fills the fields and then
 * calls Initialize, the step that turns the texts into levels. The editing test drives GameLevels
 * directly. A level's text and its parsed Level sit at the same index in two parallel lists, so
 * the tests read both sides after a refusal or an edit. Where messages matter, the log sink is
 * opened before Initialize, because refusals are logged during that call.
 */
using Albedo.Engine.Diagnostics;
using GameResources;

namespace Albedo.Game.Tests.Levels;

public class GameModeTests
{
    /// <summary>
    /// Source is the name a text is reported under in errors, such as "2.json"; it plays no part in
    /// finding a level.
    /// </summary>
    private static GameMode Mode(GameMode.Mode kind, params (string Text, string Source)[] texts)
    {
        var mode = new GameMode { m_mode = kind, m_description = "d", m_levelsInfo = new GameLevels(texts) };
        // The default Vars allow 2 total moves per minimum move, and UnitGrid makes local and grid
        // positions equal, so the one-move solution in TwoCubeText replays as written.
        mode.Initialize(LevelFixtures.Vars(), LevelFixtures.UnitGrid);
        return mode;
    }

    [Fact]
    public void Lookups_by_guid_hash()
    {
        var mode = Mode(GameMode.Mode.Main,
            (LevelFixtures.TwoCubeText("first"), "1.json"),
            (LevelFixtures.TwoCubeText("second"), "2.json"),
            (LevelFixtures.TwoCubeText("third"), "3.json"));
        int first = StringHash.Compute("first"), second = StringHash.Compute("second"), third = StringHash.Compute("third");

        Assert.Equal(3, mode.m_levelsInfo.Count);
        Assert.Equal(1, mode.GetLevelIndex(second));
        Assert.Equal("second", mode.GetLevel(second)!.Guid);
        Assert.Equal("third", mode.GetNextLevel(second)!.Guid);
        // The last level has no successor: the lookup gives null and does not wrap round to the
        // first.
        Assert.Null(mode.GetNextLevel(third));
        Assert.True(mode.IsLastLevel(third));
        Assert.False(mode.IsLastLevel(first));
        Assert.Equal(2, mode.m_levelsInfo.Levels[0].TotalMoves);   // one move x 2
    }

    [Fact]
    public void Unknown_hash_is_logged_and_harmless()
    {
        using var log = new CapturingLogSink();
        var mode = Mode(GameMode.Mode.Main, (LevelFixtures.TwoCubeText("only"), "1.json"));

        // An unknown hash gives index -1, and the two level lookups turn that into null without
        // throwing.
        Assert.Equal(-1, mode.GetLevelIndex(12345));
        Assert.Null(mode.GetLevel(12345));
        Assert.Null(mode.GetNextLevel(12345));
        Assert.True(log.Contains("[GameMode.GetLevelIndex] Mode Main has no level with GUID hash 12345."));
    }

    [Fact]
    public void Refused_levels_leave_both_lists_aligned()
    {
        using var log = new CapturingLogSink();
        // Five texts go in and two survive: the second does not parse, the third has no solution,
        // which Main requires, and the fourth repeats the GUID of the first.
        var mode = Mode(GameMode.Mode.Main,
            (LevelFixtures.TwoCubeText("kept-1"), "1.json"),
            ("{broken", "2.json"),
            (LevelFixtures.NoSolutionText, "3.json"),
            (LevelFixtures.TwoCubeText("kept-1"), "4.json"),
            (LevelFixtures.TwoCubeText("kept-2"), "5.json"));

        Assert.Equal(["kept-1", "kept-2"], mode.m_levelsInfo.Levels.Select(l => l.Guid));
        Assert.Equal(2, mode.m_levelsInfo.Count);
        // The indexer returns the stored text, so index 1 must hold the fifth text; had refused
        // texts kept their slots, it would be "{broken".
        Assert.Equal(LevelFixtures.TwoCubeText("kept-2"), mode.m_levelsInfo[1]);
        Assert.Equal(1, mode.GetLevelIndex(StringHash.Compute("kept-2")));
        Assert.True(log.Contains("2.json: the level text does not parse", LogLevel.Error));
        Assert.True(log.Contains("level no-solution (3.json): no stored solution", LogLevel.Error));
        // Index 1 is the place the duplicate would have taken among the accepted levels, not its
        // place 3 in the input.
        Assert.True(log.Contains("level kept-1 at index 1 has the same GUID hash as level kept-1", LogLevel.Error));
    }

    [Fact]
    public void Only_the_main_mode_needs_stored_solutions()
    {
        var tutorial = Mode(GameMode.Mode.Tutorial, (LevelFixtures.NoSolutionText, "1.json"));
        var level = Assert.Single(tutorial.m_levelsInfo.Levels);
        Assert.False(level.SolutionCalculated);
        // With no solution the minimum is -1, and -1 x 2 total moves per minimum gives -2.
        Assert.Equal(-2, level.TotalMoves);
    }

    [Fact]
    public void Editing_keeps_texts_and_levels_together()
    {
        using var log = new CapturingLogSink();
        var levels = new GameLevels([(LevelFixtures.TwoCubeText("a"), "a")]);
        levels.Initialize(LevelFixtures.Vars(), LevelFixtures.UnitGrid);

        Assert.True(levels.Add(LevelFixtures.TwoCubeText("c")));
        Assert.True(levels.Insert(1, LevelFixtures.TwoCubeText("b")));
        Assert.False(levels.Add("nope"));
        // The list is a, b, c here. The swap gives c, b, a, the move gives b, c, a, and replacing
        // index 2 gives b, c, z.
        levels.Swap(0, 2);
        levels.Move(0, 1);
        levels[2] = LevelFixtures.TwoCubeText("z");
        levels[0] = "nope";                    // refused: the old level stays

        Assert.Equal(["b", "c", "z"], levels.Levels.Select(l => l.Guid));
        Assert.Equal(LevelFixtures.TwoCubeText("c"), levels[1]);
        Assert.Equal(LevelFixtures.TwoCubeText("b"), levels[0]);
        // Levels added, inserted or assigned after Initialize have their budget too, 1 x 2 = 2, so
        // edits reuse the settings passed to Initialize.
        Assert.All(levels.Levels, l => Assert.Equal(2, l.TotalMoves));

        levels.RemoveAt(0);
        // An index past the end changes nothing and does not throw.
        levels.RemoveAt(9);
        Assert.Equal(2, levels.Count);
        Assert.Equal(["c", "z"], levels.Levels.Select(l => l.Guid));
    }

    [Fact]
    public void State_hash_covers_name_description_texts_and_flag()
    {
        // Each call builds a new mode, so equal hashes can come only from equal content.
        // Description and flag are set after Initialize, which means the hash has to read them
        // when it is called.
        int Hash(GameMode.Mode kind, string guid, string description = "d", bool flag = false)
        {
            var mode = Mode(kind, (LevelFixtures.TwoCubeText(guid), "a"));
            mode.m_description = description;
            mode.m_disableConditionalGameOver = flag;
            return mode.GetStateHashCode();
        }

        int hash = Hash(GameMode.Mode.Tutorial, "a");
        Assert.Equal(hash, Hash(GameMode.Mode.Tutorial, "a"));
        Assert.NotEqual(hash, Hash(GameMode.Mode.Main, "a"));
        Assert.NotEqual(hash, Hash(GameMode.Mode.Tutorial, "b"));
        Assert.NotEqual(hash, Hash(GameMode.Mode.Tutorial, "a", description: "e"));
        Assert.NotEqual(hash, Hash(GameMode.Mode.Tutorial, "a", flag: true));
    }
}
