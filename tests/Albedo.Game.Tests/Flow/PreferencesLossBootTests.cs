using Albedo.Engine.Diagnostics;
using Albedo.Engine.Platform;
using GameData;
using GameResources;

namespace Albedo.Game.Tests.Flow;

/// <summary>
/// The preferences hold the first-launch marker and the save cipher's generated texts. When they are lost or
/// damaged the save stays where it is and is read with whatever key is left; only a save no key opens goes aside.
/// </summary>
public sealed class PreferencesLossBootTests
{
    private const int Lumite = 777;
    private const string Pair = "pair";
    private const string DeviceKey = "device";

    private static string PrefsPath(string dir) => Path.Combine(dir, Preferences.FileName);

    private static void SetEntry(string dir, string key, string entryJson)
    {
        string json = File.ReadAllText(PrefsPath(dir));
        var node = System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject();
        node[key] = System.Text.Json.Nodes.JsonNode.Parse(entryJson);
        File.WriteAllText(PrefsPath(dir), node.ToJsonString());
    }

    private static void RemoveEntry(string dir, string key)
    {
        var prefs = new Preferences(PrefsPath(dir));
        prefs.DeleteKey(key);
        prefs.Save();
    }

    public static TheoryData<string, string, Action<string>, string, bool> Cases => new()
    {
        // what, how the save is keyed, the damage, the expected log, whether the save still loads
        { "missing file", DeviceKey, d => File.Delete(PrefsPath(d)), "prefs.json is missing, but a save is here: not a first launch", true },
        { "empty file", DeviceKey, d => File.WriteAllText(PrefsPath(d), ""), "prefs.json was damaged, but a save is here: not a first launch", true },
        { "not JSON", DeviceKey, d => File.WriteAllText(PrefsPath(d), "not json {"), "prefs.json was damaged, but a save is here: not a first launch", true },
        { "salt missing", Pair, d => RemoveEntry(d, PlayerLocalPrefs.ENS.PREFS_KEY), "Save found and loaded.", true },
        { "salt stored as int", Pair, d => SetEntry(d, PlayerLocalPrefs.ENS.PREFS_KEY, """{"t":"int","v":5}"""),
            $"The entry {PlayerLocalPrefs.ENS.PREFS_KEY} in ", true },
        { "password stored as int, device key", DeviceKey, d => SetEntry(d, PlayerLocalPrefs.ENP.PREFS_KEY, """{"t":"int","v":5}"""),
            "is stored as int, not as text; treating it as missing", true },
        { "password stored as an empty text, device key", DeviceKey, d => SetEntry(d, PlayerLocalPrefs.ENP.PREFS_KEY, """{"t":"string","v":""}"""),
            "is empty; treating it as missing", true },
        // The generated password lives only in the preferences: without it the save cannot be opened.
        { "missing file, generated pair", Pair, d => File.Delete(PrefsPath(d)), "prefs.json is missing: ", false },
        { "password stored as int, generated pair", Pair, d => SetEntry(d, PlayerLocalPrefs.ENP.PREFS_KEY, """{"t":"int","v":5}"""),
            "prefs.json lost the save's keys: ", false },
        { "password missing, generated pair", Pair, d => RemoveEntry(d, PlayerLocalPrefs.ENP.PREFS_KEY), "prefs.json lost the save's keys: ", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lost_or_damaged_preferences_keep_the_save_and_read_it_with_the_keys_left(
        string what, string keyedBy, Action<string> damage, string expectedLog, bool loads)
    {
        string dir = TestGame.NewDataDir();
        string savePath = Path.Combine(dir, PlayerLocalData.SAVE_FILE_NAME);
        int second, third;
        string json;
        using (var first = TestGame.Boot(dir))
        {
            var levels = ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels;
            second = levels[1].GuidHash;
            third = levels[2].GuidHash;
            first.Save.UnlockLevel(second, firstLevel: false, logAnalytics: false);
            first.Save.UnlockLevel(third, firstLevel: false, logAnalytics: false);
            first.Save.m_currencyAmount = Lumite;
            first.Save.RequestSave();
            json = first.Save.ToJson();
            first.World.NotifyQuitting();
        }

        if (keyedBy == DeviceKey)
        {
            // A player from before the generated texts: the save is keyed from the device.
            RemoveEntry(dir, PlayerLocalPrefs.ENP.PREFS_KEY);
            RemoveEntry(dir, PlayerLocalPrefs.ENS.PREFS_KEY);
            // A device whose key can serve: one identifier in about two hundred hashes to a salt too short for
            // the cipher, and boot then rightly never tries the device key.
            File.WriteAllText(Path.Combine(dir, DeviceInfo.DeviceIdFileName), "0123456789abcdef0123456789abcdef\n");
            string id = new DeviceInfo(DataFolder.Resolve(dir)).DeviceUniqueIdentifier;
            Assert.True(SaveCipherSalt.IsUsable(SaveCipherSalt.FromDeviceIdentifier(id)), id);
            using (new TestSession(dir))
            {
                EncryptionManager.Initialize(id, SaveCipherSalt.FromDeviceIdentifier(id));
                File.WriteAllText(savePath, EncryptionManager.Encrypt(json));
            }
        }

        string before = File.ReadAllText(savePath);
        damage(dir);

        using (var game = TestGame.Boot(dir))
        {
            Assert.True(game.Logs.Contains(expectedLog), what);
            Assert.False(game.Logs.Contains("first-launch"), what);
            Assert.Empty(Directory.GetFiles(dir, PlayerLocalData.SAVE_FILE_NAME + ".first-launch-*"));
            var aside = Directory.GetFiles(dir, PlayerLocalData.SAVE_FILE_NAME + ".unreadable-*");
            if (loads)
            {
                Assert.True(game.Logs.Contains("[BootManager.Start] Save found and loaded."), what);
                Assert.Empty(aside);
            }
            else
            {
                // Kept whole beside the fresh record, never written over.
                Assert.True(game.Logs.Contains("[BootManager.Start] No game save found. Initializing a fresh one."), what);
                Assert.Equal(before, File.ReadAllText(Assert.Single(aside)));
            }

            // The keys in use are stored as texts; the save tick writes under them.
            if (PlayerLocalPrefs.ENP.Exists)
                Assert.Equal("string", PlayerLocalPrefs.Store.TypeOf(PlayerLocalPrefs.ENP.PREFS_KEY));
            game.Step(70);
            game.World.NotifyQuitting();
        }

        // The next boot reads what the last one wrote: the progress is still there when the save was readable.
        using (var again = TestGame.Boot(dir))
        {
            Assert.True(again.Logs.Contains("[BootManager.Start] Save found and loaded."), what);
            Assert.False(again.Logs.Contains("treating it as missing"), what);
            Assert.Equal(loads, again.Save.IsLevelUnlocked(second));
            Assert.Equal(loads, again.Save.IsLevelUnlocked(third));
            Assert.Equal(loads ? Lumite : 0, again.Save.GetCurrency());
            if (loads)
                Assert.Equal(third, again.Level.GuidHash);
        }

        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_fresh_install_is_still_a_first_launch_with_generated_keys()
    {
        string dir = TestGame.NewDataDir();
        using (var game = TestGame.Boot(dir))
        {
            Assert.True(game.Logs.Contains("[BootManager.Start] No game save found. Initializing a fresh one."));
            Assert.False(game.Logs.Contains("not a first launch"));
            Assert.True(PlayerLocalPrefs.ENP.Exists);
            Assert.True(PlayerLocalPrefs.ENS.Exists);
            Assert.False(PlayerLocalPrefs.FirstLaunchAfterInstall.IsTrue);
        }
        Directory.Delete(dir, true);
    }
}
