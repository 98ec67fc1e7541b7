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
            var levels = ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels;
            third = levels[2].GuidHash;
            first.Save.UnlockLevel(levels[1].GuidHash, firstLevel: false, logAnalytics: false);
            first.Save.UnlockLevel(third, firstLevel: false, logAnalytics: false);
            first.World.NotifyQuitting();
        }
        using var second = TestGame.Boot(dir);
        Assert.True(second.Logs.Contains("[BootManager.Start] Save found and loaded."));
        Assert.Equal(2, second.Controller.m_gameLevelIndex);
        Assert.Equal(third, second.Level.GuidHash);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_damaged_save_is_kept_aside_and_a_fresh_record_starts()
    {
        string dir = TestGame.NewDataDir();
        using (var first = TestGame.Boot(dir))
            first.World.NotifyQuitting();
        File.WriteAllText(Path.Combine(dir, PlayerLocalData.SAVE_FILE_NAME), "not a save at all");

        using var game = TestGame.Boot(dir);
        Assert.True(game.Logs.Contains("[BootManager.Start] No game save found. Initializing a fresh one."));
        Assert.True(game.Logs.Contains("Kept the previous save file as", LogLevel.Warning));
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
            first.Save.m_levelsData.Add(123456789, new PlayerLocalData.LevelData { m_highScore = 3 });
            first.Save.m_currentLevelGuidHash = 123456789;
            first.Save.m_currentSkinData = new SkinsData.SerializableData(SkinsData.Type.Premium, 999);
            first.Save.RequestSave();
            first.World.NotifyQuitting();
        }
        using var game = TestGame.Boot(dir);
        Assert.True(game.Logs.Contains("is not shipped any more", LogLevel.Warning));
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
        game.Step(120);
        Assert.True(game.Logs.Contains("The save file was not written", LogLevel.Error));
        Assert.Equal(GameStateManager.State.InGame, game.State.CurrentState);
        Assert.True(game.Save.m_localSaveRequested);
        Directory.Delete(dir, true);
    }
}
