/*
 * Puts an obstacle where the save's temporary file would go, then checks that a session still
 * writes its progress and that a second boot on the same folder reads it back. Each case blocks
 * the path in a different way.
 */
using GameData;
using GameResources;

namespace Albedo.Game.Tests.Flow;

public sealed class SaveLeftoverBootTests
{
    [Theory]
    [InlineData("a folder with a file in it")]
    [InlineData("a read-only file")]
    public void A_leftover_beside_the_save_does_not_cost_the_session_its_saves(string what)
    {
        string dir = TestGame.NewDataDir();
        string temp = Path.Combine(dir, PlayerLocalData.SAVE_FILE_NAME + ".tmp");
        if (what == "a read-only file")
        {
            File.WriteAllText(temp, "half a save");
            File.SetAttributes(temp, FileAttributes.ReadOnly);
        }
        else
        {
            // A folder that is not empty can be neither overwritten as a file nor removed by a
            // non-recursive delete.
            File.WriteAllText(Path.Combine(Directory.CreateDirectory(temp).FullName, "x"), "x");
        }

        int second;
        using (var first = TestGame.Boot(dir))
        {
            second = ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels[1].GuidHash;
            first.Save.UnlockLevel(second, firstLevel: false, logAnalytics: false);
            first.Save.m_currencyAmount = 321;
            first.Save.RequestSave();
            // Runs past the save tick, so a failed write would already be in the log when it is
            // checked.
            first.Step(70);
            Assert.False(first.Logs.Contains("Progress is not being saved"), what);
            first.World.NotifyQuitting();
        }

        using var again = TestGame.Boot(dir);
        Assert.True(again.Logs.Contains("[BootManager.Start] Save found and loaded."), what);
        Assert.True(again.Save.IsLevelUnlocked(second), what);
        Assert.Equal(321, again.Save.GetCurrency());
        Directory.Delete(dir, true);
    }
}
