/*
 * Boots the whole game on temporary folders and checks what it makes of missing, older, damaged or
 * incomplete saves and content. Tests that need an earlier save run a first game on a data folder,
 * send it the quit signal, change the folder if the case asks for it, and boot a second game
 * there. The content tests damage a copy of the shipped content and boot on that, mostly through
 * WithContent. ServicesManager and ContentPaths.Root are static, so a test takes what it needs
 * from a game while that game runs, and the content root has to be put back afterwards.
 */
using Albedo.Engine.Diagnostics;
using GameData;
using GameMechanics;
using GameResources;

namespace Albedo.Game.Tests.Flow;

public sealed class BootTests
{
    [Fact]
    public void An_empty_data_folder_boots_to_the_first_level_with_a_fresh_record_written()
    {
        using var game = TestGame.Boot();
        Assert.True(game.Logs.Contains("[BootManager.Start] No game save found. Initializing a fresh one."));
        Assert.Equal(0, game.Controller.m_gameLevelIndex);
        Assert.Equal(GameStateManager.State.InGame, game.State.CurrentState);
        Assert.Equal(PlayerLocalData.DefaultSkin, game.Save.m_currentSkinData);
        Assert.True(game.Save.IsLevelUnlocked(game.Level.GuidHash));
        // The save tick writes the fresh record within a second.
        game.Step(70);
        Assert.True(File.Exists(Path.Combine(game.DataDir, PlayerLocalData.SAVE_FILE_NAME)));
        // A fresh boot also stores this preference; a later test deletes it to imitate a returning
        // player.
        Assert.True(PlayerLocalPrefs.ENP.Exists);
        Assert.NotNull(BootManager.LastBootToPlayable);
        Console.WriteLine($"boot to the first playable frame: {BootManager.LastBootToPlayable!.Value.TotalMilliseconds:F0} ms (headless)");
    }

    [Fact]
    public void A_second_boot_reads_the_save_and_resumes_at_the_current_level()
    {
        string dir = TestGame.NewDataDir();
        int third;
        using (var first = TestGame.Boot(dir))
        {
            // The list is read while the first game runs, and only the hash is kept, because a
            // hash can be compared across the two boots.
            var levels = ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels;
            third = levels[2].GuidHash;
            first.Save.UnlockLevel(levels[1].GuidHash, firstLevel: false, logAnalytics: false);
            first.Save.UnlockLevel(third, firstLevel: false, logAnalytics: false);
            // Signals the quit before the game is disposed. The second boot has only the folder to
            // go by, so the unlocks must be on disk by then.
            first.World.NotifyQuitting();
        }
        using var second = TestGame.Boot(dir);
        Assert.True(second.Logs.Contains("[BootManager.Start] Save found and loaded."));
        // The index counts from zero, so 2 is the third level, the last one unlocked.
        Assert.Equal(2, second.Controller.m_gameLevelIndex);
        Assert.Equal(third, second.Level.GuidHash);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_returning_player_without_generated_cipher_texts_keeps_the_device_key()
    {
        string dir = TestGame.NewDataDir();
        string json;
        int second;
        using (var first = TestGame.Boot(dir))
        {
            second = ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels[1].GuidHash;
            first.Save.UnlockLevel(second, firstLevel: false, logAnalytics: false);
            // Taken as plain text while the first game runs; it is encrypted again below with the
            // key derived from the device.
            json = first.Save.ToJson();
            first.World.NotifyQuitting();
        }
        // Preferences from before the generated texts existed, and a save keyed from the device.
        var prefs = new Albedo.Engine.Platform.Preferences(Path.Combine(dir, Albedo.Engine.Platform.Preferences.FileName));
        prefs.DeleteKey(PlayerLocalPrefs.ENP.PREFS_KEY);
        prefs.DeleteKey(PlayerLocalPrefs.ENS.PREFS_KEY);
        prefs.Save();
        // A device whose key can serve (one identifier in about two hundred hashes to a salt too short for it).
        File.WriteAllText(Path.Combine(dir, Albedo.Engine.Platform.DeviceInfo.DeviceIdFileName), "0123456789abcdef0123456789abcdef\n");
        // Read back through DeviceInfo instead of reusing the literal, so the key rests on the
        // identifier that DeviceInfo reports for this folder.
        string id = new Albedo.Engine.Platform.DeviceInfo(Albedo.Engine.Platform.DataFolder.Resolve(dir)).DeviceUniqueIdentifier;
        string salt = SaveCipherSalt.FromDeviceIdentifier(id);
        // Guards the setup: with an unusable salt the rest of the test would cover a different
        // case.
        Assert.True(SaveCipherSalt.IsUsable(salt));
        using (new TestSession(dir))
        {
            // The key has to be set before Encrypt is called, and from the identifier and salt
            // that the next boot arrives at, or that boot could not read the save.
            EncryptionManager.Initialize(id, salt);
            File.WriteAllText(Path.Combine(dir, PlayerLocalData.SAVE_FILE_NAME), EncryptionManager.Encrypt(json));
        }

        using var game = TestGame.Boot(dir);
        Assert.True(game.Logs.Contains("[BootManager.Start] Save found and loaded."));
        // The save opened with the device key, and boot must not have stored the generated
        // preference for this player, since the file depends on the device key.
        Assert.False(PlayerLocalPrefs.ENP.Exists);
        Assert.Equal(second, game.Level.GuidHash);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_negative_amount_in_the_save_is_refused_by_name_and_the_rest_of_the_progress_loads()
    {
        string dir = TestGame.NewDataDir();
        int second;
        int firstLevel;
        using (var first = TestGame.Boot(dir))
        {
            var levels = ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels;
            firstLevel = levels[0].GuidHash;
            second = levels[1].GuidHash;
            first.Save.UnlockLevel(second, firstLevel: false, logAnalytics: false);
            // Both amounts are written straight into the record so that the negative values reach
            // the file; RequestSave then asks for the write before the quit.
            first.Save.m_currencyAmount = -500;
            first.Save.m_levelsData[firstLevel].m_attemptsCount = -3;
            first.Save.RequestSave();
            first.World.NotifyQuitting();
        }

        string save = Path.Combine(dir, PlayerLocalData.SAVE_FILE_NAME);
        using var game = TestGame.Boot(dir);
        Assert.True(game.Logs.Contains("[BootManager.Start] Save found and loaded."));
        // The message is checked whole: it names the file, the path of the field, the value found
        // and the value used instead.
        Assert.True(game.Logs.Contains($"{save}: m_currencyAmount must not be negative but is -500; using 0.", LogLevel.Error));
        Assert.True(game.Logs.Contains($"{save}: m_levelsData.{firstLevel}.m_attemptsCount must not be negative but is -3; using 0.", LogLevel.Error));
        Assert.Equal(0, game.Save.GetCurrency());
        Assert.Equal(0, game.Save.m_levelsData[firstLevel].m_attemptsCount);
        Assert.True(game.Save.IsLevelUnlocked(second));
        Assert.Equal(second, game.Level.GuidHash);
        // A save that loads with corrections is not set aside, so no file may appear that carries
        // the save's name plus a further suffix, as the .unreadable- copies do.
        Assert.DoesNotContain(Directory.GetFiles(dir), f => Path.GetFileName(f).StartsWith(PlayerLocalData.SAVE_FILE_NAME + ".", StringComparison.Ordinal));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_damaged_save_is_kept_aside_and_a_fresh_record_starts()
    {
        string dir = TestGame.NewDataDir();
        // A complete boot and quit leaves the rest of the folder in order, so the overwritten save
        // text is the one thing wrong at the second boot.
        using (var first = TestGame.Boot(dir))
            first.World.NotifyQuitting();
        File.WriteAllText(Path.Combine(dir, PlayerLocalData.SAVE_FILE_NAME), "not a save at all");

        using var game = TestGame.Boot(dir);
        Assert.True(game.Logs.Contains("[BootManager.Start] No game save found. Initializing a fresh one."));
        Assert.True(game.Logs.Contains("Kept the previous save file as", LogLevel.Warning));
        // The end of the copy's name is not fixed, so the file is found by pattern. Single fails
        // both when nothing was kept and when more than one copy was.
        var kept = Directory.GetFiles(dir, PlayerLocalData.SAVE_FILE_NAME + ".unreadable-*");
        Assert.Single(kept);
        Assert.Equal("not a save at all", File.ReadAllText(kept[0]));
        Assert.Equal(0, game.Controller.m_gameLevelIndex);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_save_naming_a_removed_level_and_an_unknown_skin_still_boots_and_draws()
    {
        string dir = TestGame.NewDataDir();
        using (var first = TestGame.Boot(dir))
        {
            // No shipped level has this hash and no shipped skin has the number 999 used below, so
            // the record is well formed but points at things that do not exist.
            first.Save.m_levelsData.Add(123456789, new PlayerLocalData.LevelData { m_highScore = 3 });
            first.Save.m_currentLevelGuidHash = 123456789;
            first.Save.m_currentSkinData = new SkinsData.SerializableData(SkinsData.Type.Premium, 999);
            first.Save.RequestSave();
            first.World.NotifyQuitting();
        }
        using var game = TestGame.Boot(dir);
        Assert.True(game.Logs.Contains("is not shipped any more", LogLevel.Warning));
        // With the current level unknown, boot opens the first level instead of failing.
        Assert.Equal(0, game.Controller.m_gameLevelIndex);
        // Every cube refresh asks the resources for the skin's look: it falls back, once logged.
        foreach (var cube in game.Grid.Cubes)
        {
            cube!.RefreshMaterial();
            _ = ServicesManager.ResourcesManager!.GetCubeMatProps(cube);
        }
        Assert.True(game.Logs.Contains("is not shipped; showing", LogLevel.Warning));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_save_write_that_fails_does_not_stop_boot()
    {
        string dir = TestGame.NewDataDir();
        // A folder stands where the save file should be: every write fails.
        Directory.CreateDirectory(Path.Combine(dir, PlayerLocalData.SAVE_FILE_NAME));
        using var game = TestGame.Boot(dir);
        // Gives the save tick time to try and fail; in the fresh-boot test above, 70 frames are
        // enough for the file to be written.
        game.Step(120);
        Assert.True(game.Logs.Contains("Progress is not being saved", LogLevel.Error));
        Assert.Equal(GameStateManager.State.InGame, game.State.CurrentState);
        // Still waiting to be written: a write asked for now is tried again, and fails again.
        Assert.False(game.Save.SaveNowIfRequested());
        Directory.Delete(dir, true);
    }
}

/// <summary>
/// Boots on altered copies of the content folders. The shipped files are only copied from, and each
/// test damages its own copy.
/// </summary>
public sealed class ContentTests
{
    [Fact]
    public void A_main_level_without_a_stored_solution_is_left_out_and_the_game_still_boots()
    {
        string root = Directory.CreateTempSubdirectory("albedo-content-").FullName;
        string shipped = Albedo.Engine.Assets.ContentPaths.Root;
        try
        {
            CopyFolder(Path.Combine(shipped, "data"), Path.Combine(root, "data"));
            CopyFolder(Path.Combine(shipped, "levels"), Path.Combine(root, "levels"));
            // This file holds the first main level. The checks below show the two keys used here:
            // a is the text that Guid returns, and without i the level counts as having no stored
            // solution.
            string first = Path.Combine(root, "levels", "main", "0001.json");
            var text = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(first))!.AsObject();
            string guid = (string)text["a"]!;
            text.Remove("i");
            File.WriteAllText(first, text.ToJsonString());

            // Declared inside the try block so that the game is disposed before the finally block
            // deletes the folder it runs on.
            using var game = TestGame.Boot(contentRoot: root);
            var levels = ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels;
            Assert.DoesNotContain(levels, l => l.Guid == guid);
            Assert.True(game.Logs.Contains("no stored solution", LogLevel.Error));
            // With the damaged level left out, the one after it moves up to index 0 and is the
            // level a fresh boot opens.
            Assert.Same(levels[0], game.Level);
            Assert.True(game.Level.SolutionCalculated);
        }
        finally
        {
            // The root is static, so leaving the temporary path in it would point later tests at a
            // deleted folder.
            Albedo.Engine.Assets.ContentPaths.Root = shipped;
            Directory.Delete(root, true);
        }
    }

    // One damaged mode file must not cost the game its levels: it boots on the main levels, and the log names the file and field.
    [Theory]
    [InlineData(null, "the mode file is missing")]
    [InlineData("", "does not parse at $")]
    [InlineData("{}", "m_mode: missing")]
    [InlineData("{\"m_mode\":[1],\"m_description\":false}", "m_description: false is not a text")]
    public void A_damaged_main_mode_file_keeps_every_main_level_playable(string? modeJson, string expected)
    {
        WithContent(root =>
        {
            string modePath = Path.Combine(root, "levels", "main", GameModeLoader.MODE_FILE_NAME);
            // Null stands for no file at all, which is a different case from the empty file of the
            // second row.
            if (modeJson is null)
                File.Delete(modePath);
            else
                File.WriteAllText(modePath, modeJson);

            using var game = TestGame.Boot(contentRoot: root);
            // The levels come from their own files, so all 120 must be there whatever has become
            // of the mode file.
            Assert.Equal(120, ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels.Count);
            Assert.True(game.Logs.Contains(modePath, LogLevel.Error));
            Assert.True(game.Logs.Contains(expected, LogLevel.Error));
            Assert.Same(ServicesManager.ResourcesManager.MainGameMode.m_levelsInfo.Levels[0], game.Level);
            Assert.DoesNotContain(GameObjectsOf<GameUI.NoPlayableLevelNotice>(game), n => n.Showing);
        });
    }

    [Fact]
    public void With_no_main_level_left_the_screen_says_so_in_words()
    {
        WithContent(root =>
        {
            // Level files are named by four-digit numbers, so the pattern takes them from
            // 0001.json to 0120.json and leaves files that do not start with a zero.
            foreach (string file in Directory.GetFiles(Path.Combine(root, "levels", "main"), "0*.json"))
                File.Delete(file);

            // A first launch goes to the game scene at once (for its lesson), where the notice lives.
            using var game = TestGame.Boot(contentRoot: root, tutorial: true);
            // No level will become playable here, so the test steps a fixed number of frames
            // instead of waiting for one.
            game.Step(300);
            var notice = Assert.Single(GameObjectsOf<GameUI.NoPlayableLevelNotice>(game));
            Assert.True(notice.Showing);
            Assert.Contains("No level can be played", notice._label!.Text);
            Assert.True(game.Logs.Contains("No main level can be played", LogLevel.Error));
        });
    }

    // A skins file that lost the player's skin shows one that is shipped, or the built-in look when none is, and
    // says which; the save keeps the player's skin and the skins owned.
    [Theory]
    [InlineData("{\"m_premiumSkins\":[{\"_number\":3,\"m_scPrice\":400}]}", null, "The skin Premium:2 is not shipped; showing Premium:3 instead.")]
    [InlineData("", "premium-skins.json", "no skin is shipped at all; showing the built-in look instead")]
    [InlineData("{\"m_premiumSkins\":5}", "premium-skins.json: m_premiumSkins", "no skin is shipped at all; showing the built-in look instead")]
    public void A_damaged_skins_file_shows_a_shipped_skin_or_the_built_in_look_and_says_which(string skinsJson, string? fileFault, string expected)
    {
        WithContent(root =>
        {
            // The player's skin is Premium:2. The first row ships only Premium:3, which is then
            // shown; the empty file and the number in place of a list leave no skin at all, so the
            // built-in look is used.
            File.WriteAllText(Path.Combine(root, "data", GameDataLoader.PremiumSkinsFile), skinsJson);

            using var game = TestGame.Boot(contentRoot: root);
            var look = game.Save.GetCurrentVisualProperties();
            Assert.True(game.Logs.Contains(expected, LogLevel.Warning));
            // Rules out a message that offers the missing skin as its own replacement.
            Assert.False(game.Logs.Contains("showing Premium:2 instead", LogLevel.Warning));
            if (fileFault is not null)
                Assert.True(game.Logs.Contains(fileFault, LogLevel.Error));
            var shipped = ServicesManager.ResourcesManager!.m_premiumSkins;
            // A null look stands for the built-in one; otherwise the first shipped skin must
            // supply it.
            Assert.Same(shipped.Count > 0 ? shipped[0].m_visualProperties : null, look);
            // Only the display falls back. The record must still name the player's skin and list
            // it as owned, so the choice is not lost through a damaged content file.
            Assert.Equal(PlayerLocalData.DefaultSkin, game.Save.m_currentSkinData);
            Assert.Contains(PlayerLocalData.DefaultSkin, game.Save.m_skinsData);
        });
    }

    // A deleted level file is named, the other levels keep their numbers and sections, Next steps over the hole,
    // and the player's progress on the levels still shipped is kept.
    [Theory]
    [InlineData(3, "0003.json: the level file is missing; level 3 is left out", "Section 1 names levels 1 to 20, but only 19 of them exist; missing: 3.")]
    [InlineData(105, "0105.json: the level file is missing; level 105 is left out", "Section 6 names levels 101 to 120, but only 19 of them exist; missing: 105.")]
    [InlineData(120, null, "Section 6 names levels 101 to 120, but only 19 of them exist; missing: 120.")]
    public void A_deleted_level_file_is_named_and_the_other_levels_keep_their_numbers(int deleted, string? fileMessage, string sectionMessage)
    {
        WithContent(root =>
        {
            string main = Path.Combine(root, "levels", "main");
            // This local function hides System.IO.File inside the lambda, which is why the real
            // class is written with its namespace here. The number is padded to four digits: 3
            // gives 0003.json.
            string File(int number) => Path.Combine(main, number.ToString("D4", System.Globalization.CultureInfo.InvariantCulture) + ".json");
            string GuidOf(int number) => (string)System.Text.Json.Nodes.JsonNode.Parse(System.IO.File.ReadAllText(File(number)))!["a"]!;
            // The numbering is checked on the level after the hole: 4 for 3, 106 for 105. Nothing
            // follows 120, so 119 serves there.
            int after = deleted == 120 ? 119 : deleted + 1;
            string afterGuid = GuidOf(after);
            string dir = TestGame.NewDataDir();
            int afterHash;
            // A first boot on the complete content finds the hash that belongs to the Guid and
            // saves a score of 2 under it. It has to finish before the file is deleted, so that
            // the score stems from a time when all levels existed.
            using (var first = TestGame.Boot(dir, contentRoot: root))
            {
                var level = ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels.Single(l => l.Guid == afterGuid);
                afterHash = level.GuidHash;
                first.Save.m_levelsData[afterHash] = new PlayerLocalData.LevelData { m_highScore = 2 };
                first.Save.RequestSave();
                first.World.NotifyQuitting();
            }
            System.IO.File.Delete(File(deleted));

            using var game = TestGame.Boot(dir, contentRoot: root);
            var levels = ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels;
            Assert.Equal(119, levels.Count);
            // A missing last file leaves no gap between the others, so the row for 120 checks only
            // the section message.
            if (fileMessage is not null)
                Assert.True(game.Logs.Contains(fileMessage, LogLevel.Error));
            Assert.True(game.Logs.Contains(sectionMessage, LogLevel.Error));
            // Every level keeps the number its file gives it, the one after the hole included.
            Assert.All(levels, l => Assert.NotEqual(deleted, l.GetNumber()));
            Assert.Equal(after, levels.Single(l => l.Guid == afterGuid).GetNumber());
            // Number and position differ after a hole: with 3 deleted there are 119 levels, yet
            // the last one is still number 120.
            Assert.Equal(deleted == 120 ? 119 : 120, levels[^1].GetNumber());
            var sections = ServicesManager.ResourcesManager.m_levelSectionsData;
            // Sections go by level number, not by count: with 3 deleted, section 1 still spans 1
            // to 20 and holds 19 levels, and none may slip in from section 2.
            for (int n = 1; n <= sections.SectionCount; n++)
            {
                var section = sections.GetSectionFromNumber(n);
                Assert.All(section.Levels, l => Assert.InRange(l.GetNumber(), section.m_firstLevelNumber, section.m_lastLevelNumber));
            }
            // Next steps over the missing level.
            if (deleted != 120)
            {
                // For a hole at 3, the level after number 2 must be number 4. Deleting 120 leaves
                // no hole to step over.
                var before = levels.Single(l => l.GetNumber() == deleted - 1);
                Assert.Equal(after, ServicesManager.ResourcesManager.MainGameMode.GetNextLevel(before.GuidHash)!.GetNumber());
            }
            // The score is stored under the hash, not under a position or number, so it must
            // survive the shift in the list.
            Assert.Equal(2, game.Save.m_levelsData[afterHash].m_highScore);
            // The player sees the level's own number on the top bar.
            game.LoadLevelIndex(ServicesManager.ResourcesManager.MainGameMode.GetLevelIndex(afterHash));
            game.StepUntilPlayable();
            Assert.Equal(afterGuid, game.Level.Guid);
            var bar = Assert.Single(GameObjectsOf<GameUI.GameTopBar>(game));
            // For a hole at 3 this expects 4; a bar that worked out its number as index plus one
            // would show 3.
            Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), bar._currentLevelNumberTxt!.Text);
            Directory.Delete(dir, true);
        });
    }

    /// <summary>
    /// FindComponent gives at most one result for each loaded scene, and OfType drops the nulls of
    /// scenes without one. Assert.Single on the result therefore shows that one scene has the
    /// component, not that the scene has only one.
    /// </summary>
    private static IEnumerable<T> GameObjectsOf<T>(TestGame game) where T : Albedo.Engine.Scenes.Component =>
        game.World.Scenes.LoadedScenes.Select(scene => scene.FindComponent<T>()).OfType<T>();

    /// <summary>
    /// Runs the test on a fresh copy of the data, levels and loc folders. The test must dispose its
    /// game before it returns, because the copy is deleted right afterwards, even when the test
    /// throws.
    /// </summary>
    private static void WithContent(Action<string> test)
    {
        string root = Directory.CreateTempSubdirectory("albedo-content-").FullName;
        string shipped = Albedo.Engine.Assets.ContentPaths.Root;
        try
        {
            CopyFolder(Path.Combine(shipped, "data"), Path.Combine(root, "data"));
            CopyFolder(Path.Combine(shipped, "levels"), Path.Combine(root, "levels"));
            CopyFolder(Path.Combine(shipped, "loc"), Path.Combine(root, "loc"));
            test(root);
        }
        finally
        {
            Albedo.Engine.Assets.ContentPaths.Root = shipped;
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Copies the files of one folder, then calls itself for each subfolder. File.Copy without an
    /// overwrite flag throws if the target file exists, so the target has to be a new or empty
    /// folder.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
            CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
