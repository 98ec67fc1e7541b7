/*
 * Writes mode folders and level files to a temporary directory and loads them through
 * GameModeLoader. Loading a folder gives a mode whose level files are not yet parsed; Initialize
 * parses them and fills the level list, so the tests look at level GUIDs after that call. A false
 * result need not mean an empty one: the tests check that what could be read is kept while the
 * errors name the file at fault.
 */
using Albedo.Engine.Diagnostics;
using GameResources;

namespace Albedo.Game.Tests.Levels;

public sealed class GameModeLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own root, and TryLoadAll
    /// sees just the folders that case wrote.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "albedo-modes-" + Guid.NewGuid().ToString("N"));

    public GameModeLoaderTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Writes a mode file in every case, even for empty text, and returns the folder's path. A test
    /// that needs the file to be absent must delete it afterwards.
    /// </summary>
    private string Folder(string name, string modeJson, params (string File, string Text)[] levels)
    {
        string folder = Path.Combine(_root, name);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, GameModeLoader.MODE_FILE_NAME), modeJson);
        foreach (var (file, text) in levels)
            File.WriteAllText(Path.Combine(folder, file), text);
        return folder;
    }

    [Fact]
    public void Loads_every_mode_folder_with_levels_in_file_name_order()
    {
        // The levels are written out of order, so the order checked below has to come from the
        // loader. The mode text holds a comment and a trailing comma, and both must be accepted.
        Folder("main", """
            { "m_mode": "Main", "m_description": "The progression", "m_previewSprite": "main_preview",
              "m_disableConditionalGameOver": true, // authored files may carry comments
            }
            """,
            ("0002.json", LevelFixtures.TwoCubeText("second")),
            ("0001.json", LevelFixtures.TwoCubeText("first")),
            ("0010.json", LevelFixtures.TwoCubeText("tenth")));
        // The mode is given here as a number, 3 for Tutorial. The level text is no JSON, yet it
        // causes no error, because this mode is loaded but never initialised.
        Folder("tutorial", "{\"m_mode\":3,\"m_ignoreInRelease\":true}", ("01.json", "not parsed while ignored"));
        // A folder with neither a mode file nor levels must add no mode and no error.
        Directory.CreateDirectory(Path.Combine(_root, "no-mode-file"));

        // The numbers 3 to 9 have no file: each is named, and the levels still load in order.
        Assert.False(GameModeLoader.TryLoadAll(_root, out var modes, out var errors));
        // The highest file is 0010 and the lowest 0001, so 3 to 9 are the gaps. They arrive as one
        // error with a line for each number, and the text from the semicolon on is cut off before
        // comparing.
        Assert.Equal(Enumerable.Range(3, 7).Select(n => Path.Combine(_root, "main", $"{n:D4}.json") + ": the level file is missing"),
            errors.Single().Split('\n').Select(e => e[..e.IndexOf(';')]));

        Assert.Equal([GameMode.Mode.Main, GameMode.Mode.Tutorial], modes.Select(m => m.m_mode));
        var main = modes[0];
        Assert.Equal(("The progression", "main_preview", true, false),
            (main.m_description, main.m_previewSprite, main.m_disableConditionalGameOver, main.m_ignoreInRelease));
        Assert.True(main.Initialize(LevelFixtures.Vars(), LevelFixtures.UnitGrid));
        Assert.Equal(["first", "second", "tenth"], main.m_levelsInfo.Levels.Select(l => l.Guid));
        Assert.True(modes[1].m_ignoreInRelease);
        // The ignored mode still counts its one file, although the text in it could not be parsed.
        Assert.Equal(1, modes[1].m_levelsInfo.Count);
    }

    // A damaged mode file keeps the folder's levels: the mode comes from the folder's name, every field that
    // cannot be read keeps its default, and the error names the file and the field.
    [Theory]
    [InlineData(null, "m_mode: the mode file is missing")]
    [InlineData("", "does not parse at $")]
    [InlineData("{}", "m_mode: missing")]
    [InlineData("[1,2]", "does not parse at $: the mode file is Array")]
    [InlineData("{\"m_mode\":\"Bogus\"}", "m_mode: \"Bogus\" is not a game mode")]
    [InlineData("{\"m_mode\":9}", "m_mode: 9 is not a game mode")]
    [InlineData("{\"m_mode\":true,\"m_description\":5}", "m_description: 5 is not a text")]
    [InlineData("{\"m_mode\":\"Main\",\"m_ignoreInRelease\":\"yes\"}", "m_ignoreInRelease: \"yes\" is not true or false")]
    public void A_bad_mode_file_keeps_the_folders_levels_and_names_the_file_and_field(string? modeJson, string expected)
    {
        using var log = new CapturingLogSink();
        string folder = Folder("main", modeJson ?? "",
            ("0001.json", LevelFixtures.TwoCubeText("first")), ("0002.json", LevelFixtures.TwoCubeText("second")));
        string modePath = Path.Combine(folder, GameModeLoader.MODE_FILE_NAME);
        // Folder has already written an empty file, so the null row removes it to tell a missing
        // file from an empty one.
        if (modeJson is null)
            File.Delete(modePath);

        Assert.False(GameModeLoader.TryLoadFolder(folder, out var mode, out string error));
        Assert.Contains(modePath, error);
        Assert.Contains(expected, error);
        Assert.True(log.Contains("[GameModeLoader.Load]", LogLevel.Error));
        Assert.NotNull(mode);
        // These values hold for all rows: Main comes from the folder's name when the file gives no
        // usable mode, and an unreadable m_ignoreInRelease stays false.
        Assert.Equal((GameMode.Mode.Main, false), (mode.m_mode, mode.m_ignoreInRelease));
        Assert.True(mode.Initialize(LevelFixtures.Vars(), LevelFixtures.UnitGrid));
        Assert.Equal(["first", "second"], mode.m_levelsInfo.Levels.Select(l => l.Guid));

        // The whole-root load reports the same damage by returning false, but the mode is still in
        // the list. Callers that drop the list on false would lose playable levels.
        Assert.False(GameModeLoader.TryLoadAll(_root, out var modes, out var errors));
        Assert.Equal([GameMode.Mode.Main], modes.Select(m => m.m_mode));
        Assert.Single(errors);
    }

    [Fact]
    public void A_bad_mode_file_in_a_folder_named_after_no_mode_is_skipped_with_its_name()
    {
        using var log = new CapturingLogSink();
        string folder = Folder("extras", "{}", ("0001.json", LevelFixtures.TwoCubeText("first")));

        // The name extras matches no mode, so there is nothing to fall back on and the result is
        // null despite the valid level.
        Assert.False(GameModeLoader.TryLoadFolder(folder, out var mode, out string error));
        Assert.Null(mode);
        Assert.Contains(Path.Combine(folder, GameModeLoader.MODE_FILE_NAME) + ": m_mode", error);
        // DefaultMode matches a hyphenated folder name to a mode, and works from the path alone:
        // this folder was never created.
        Assert.Equal(GameMode.Mode.FirstLevelLoad, GameModeLoader.DefaultMode(Path.Combine(_root, "first-level-load")));
    }

    [Fact]
    public void A_bad_level_file_is_named_when_its_mode_is_initialised()
    {
        using var log = new CapturingLogSink();
        string folder = Folder("main", "{\"m_mode\":\"Main\"}",
            ("0001.json", LevelFixtures.TwoCubeText("ok")),
            ("0002.json", "{\"a\":\"bad-type\",\"c\":[{\"d\":{\"x\":0,\"y\":0,\"z\":0},\"e\":9}]}"));

        // Loading succeeds although the second level has cube type 9, since level texts are not
        // parsed until Initialize. That call then returns false but keeps the good level.
        Assert.True(GameModeLoader.TryLoadFolder(folder, out var mode, out _));
        Assert.NotNull(mode);
        Assert.False(mode.Initialize(LevelFixtures.Vars(), LevelFixtures.UnitGrid));

        Assert.Equal(["ok"], mode.m_levelsInfo.Levels.Select(l => l.Guid));
        Assert.True(log.Contains($"level bad-type ({Path.Combine(folder, "0002.json")}): c[0].e: cube type 9 is outside 0..4", LogLevel.Error));
    }

    [Fact]
    public void Single_level_files_and_missing_paths()
    {
        using var log = new CapturingLogSink();
        string path = Path.Combine(_root, "one.json");
        File.WriteAllText(path, LevelFixtures.TwoCubeText("single"));

        Assert.True(GameModeLoader.TryLoadLevelFile(path, LevelFixtures.Vars(), LevelFixtures.UnitGrid, out var level, out _));
        Assert.Equal(("single", 2), (level.Guid, level.TotalMoves));

        string missing = Path.Combine(_root, "missing.json");
        // The level variable still holds the one loaded above, so the null check proves that a
        // failed load overwrites it.
        Assert.False(GameModeLoader.TryLoadLevelFile(missing, LevelFixtures.Vars(), LevelFixtures.UnitGrid, out level, out string error));
        Assert.Null(level);
        Assert.StartsWith(missing + ": cannot be read", error);

        Assert.False(GameModeLoader.TryLoadAll(Path.Combine(_root, "nowhere"), out _, out var errors));
        Assert.Contains("the levels folder does not exist", Assert.Single(errors));
    }
}
