/*
 * Checks how the player's preferences get their defaults, are cached, stored and repaired.
 * PlayerLocalPrefs is static and reads through the current TestSession, so a restart is played by
 * disposing that session and creating another. OpenStore does this with a store newly opened on
 * the preferences file, while Start can also keep a store that is already in memory. Values set
 * through the properties reach a later OpenStore only after a save.
 */
using Albedo.Engine.Platform;
using GameData;
using GameResources;

namespace Albedo.Game.Tests.GameData;

public sealed class PlayerLocalPrefsTests : IDisposable
{
    /// <summary>
    /// Each test has its own folder, because xUnit creates a new instance of the class for every
    /// test.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("albedo-prefs-").FullName;
    private TestSession? _session;

    private string PrefsPath => Path.Combine(_folder, Preferences.FileName);

    private Preferences OpenStore() => Start(new Preferences(PrefsPath));

    /// <summary>A new run of the game on <paramref name="store"/>: a session of its own, nothing read yet.</summary>
    private Preferences Start(Preferences store)
    {
        // The old session ends before the new one begins, so two are never alive together.
        _session?.Dispose();
        _session = new TestSession(_folder, store);
        return store;
    }

    public void Dispose()
    {
        // The session goes first, while the folder it works in still exists.
        _session?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void New_install_reads_defaults_and_changes_survive_a_restart()
    {
        OpenStore();
        Assert.True(PlayerLocalPrefs.Analytics.Enabled);
        Assert.True(PlayerLocalPrefs.Music.Enabled);
        Assert.True(PlayerLocalPrefs.SFX.Enabled);
        Assert.True(PlayerLocalPrefs.FirstLaunchAfterInstall.IsTrue);
        Assert.Equal(Stars.ThreeStars, PlayerLocalPrefs.DefaultObjective.Value);
        Assert.False(PlayerLocalPrefs.ENP.Exists);

        PlayerLocalPrefs.FirstLaunchAfterInstall.IsTrue = false;
        PlayerLocalPrefs.SFX.Enabled = false;
        PlayerLocalPrefs.DefaultObjective.Value = Stars.OneStar;
        PlayerLocalPrefs.ENP.Value = "password-text";
        PlayerLocalPrefs.ENS.Value = "salt-text";
        // The next store is opened from the file, so without this save it would find only
        // defaults.
        Assert.True(PlayerLocalPrefs.Save());

        var reopened = OpenStore();
        Assert.False(PlayerLocalPrefs.FirstLaunchAfterInstall.IsTrue);
        Assert.False(PlayerLocalPrefs.SFX.Enabled);
        Assert.True(PlayerLocalPrefs.Music.Enabled);
        Assert.Equal(Stars.OneStar, PlayerLocalPrefs.DefaultObjective.Value);
        Assert.True(PlayerLocalPrefs.ENP.Exists);
        Assert.Equal("password-text", PlayerLocalPrefs.ENP.Value);
        Assert.Equal("salt-text", PlayerLocalPrefs.ENS.Value);
        // A switch is stored as an integer. The fallback of -1 tells a stored 0 from a missing
        // key.
        Assert.Equal(0, reopened.GetInt(PlayerLocalPrefs.SFX.PREFS_KEY, -1));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_1_reads_as_true(int stored, bool expected)
    {
        var store = OpenStore();
        // Written before the first read, since a value read earlier in the run would be kept.
        store.SetInt(PlayerLocalPrefs.Music.PREFS_KEY, stored);
        Assert.Equal(expected, PlayerLocalPrefs.Music.Enabled);
    }

    [Fact]
    public void Setting_the_same_value_stores_nothing_and_flipping_notifies_once()
    {
        var store = OpenStore();
        int raised = 0;
        void Count() => raised++;
        PlayerLocalPrefs.Music.OnValueUpdated += Count;
        try
        {
            // Music is on by default, so this changes nothing: no event, and the key stays absent.
            PlayerLocalPrefs.Music.Enabled = true;
            Assert.Equal(0, raised);
            Assert.False(store.HasKey(PlayerLocalPrefs.Music.PREFS_KEY));

            PlayerLocalPrefs.Music.Enabled = false;
            Assert.Equal(1, raised);
            Assert.Equal(0, store.GetInt(PlayerLocalPrefs.Music.PREFS_KEY, -1));
        }
        finally
        {
            // The handler was added through a static member, so it is taken off even when an
            // assertion throws.
            PlayerLocalPrefs.Music.OnValueUpdated -= Count;
        }
    }

    [Fact]
    public void Values_are_read_once_per_run_but_presence_is_asked_every_time()
    {
        var store = OpenStore();
        Assert.True(PlayerLocalPrefs.Analytics.Enabled);
        // Changed behind the preference's back. The value already read stays true, while Exists
        // looks into the store and sees the new key at once.
        store.SetInt(PlayerLocalPrefs.Analytics.PREFS_KEY, 0);
        store.SetString(PlayerLocalPrefs.ENP.PREFS_KEY, "changed elsewhere");
        Assert.True(PlayerLocalPrefs.Analytics.Enabled);
        Assert.True(PlayerLocalPrefs.ENP.Exists);

        // The same store without a save: only the session is new, which is enough to make the
        // value be read again.
        Start(store);
        Assert.False(PlayerLocalPrefs.Analytics.Enabled);
    }

    /// <summary>
    /// The desktop's settings: the volumes read 100 % and fullscreen and reduced motion off on a new install, and
    /// what is set survives a restart; a damaged volume (another type, or out of 0..100) reads as 100 % with a
    /// warning naming the file and the key, and a value set is kept within 0..100.
    /// </summary>
    [Theory]
    [InlineData("int", 40, 40, false)]
    [InlineData("int", -5, 100, true)]
    [InlineData("int", 250, 100, true)]
    [InlineData("string", 0, 100, true)]
    [InlineData("float", 0, 100, true)]
    public void The_desktop_settings_default_survive_a_restart_and_a_damaged_volume_reads_full(string type, int stored, int expected, bool warned)
    {
        var store = OpenStore();
        Assert.Equal(100, PlayerLocalPrefs.MusicVolume.Percent);
        Assert.Equal(100, PlayerLocalPrefs.SFXVolume.Percent);
        Assert.False(PlayerLocalPrefs.Fullscreen.Enabled);
        Assert.False(PlayerLocalPrefs.ReduceMotion.Enabled);
        // Too high becomes 100 at once; the -3 set below becomes 0, which is checked after the
        // restart.
        PlayerLocalPrefs.SFXVolume.Percent = 130;
        Assert.Equal(100, PlayerLocalPrefs.SFXVolume.Percent);
        PlayerLocalPrefs.SFXVolume.Percent = -3;
        PlayerLocalPrefs.Fullscreen.Enabled = true;
        PlayerLocalPrefs.ReduceMotion.Enabled = true;
        // Written straight into the store, because the property would bring the number into range
        // and could not store another type.
        switch (type)
        {
            case "int":
                store.SetInt(PlayerLocalPrefs.MusicVolume.PREFS_KEY, stored);
                break;
            case "string":
                store.SetString(PlayerLocalPrefs.MusicVolume.PREFS_KEY, "loud");
                break;
            default:
                store.SetFloat(PlayerLocalPrefs.MusicVolume.PREFS_KEY, 0.5f);
                break;
        }
        Assert.True(store.Save());

        // Captures the log before the restart, so a warning raised while reading is caught.
        using var log = new Albedo.Engine.Diagnostics.CapturingLogSink();
        Start(new Preferences(PrefsPath));
        Assert.Equal(expected, PlayerLocalPrefs.MusicVolume.Percent);
        // Zero is a valid volume and must not be taken for damage and read as 100.
        Assert.Equal(0, PlayerLocalPrefs.SFXVolume.Percent);
        Assert.True(PlayerLocalPrefs.Fullscreen.Enabled);
        Assert.True(PlayerLocalPrefs.ReduceMotion.Enabled);
        // Works both ways: the damaged rows need the warning, and the valid 40 must give none.
        Assert.Equal(warned, log.Contains(PrefsPath + ": " + PlayerLocalPrefs.MusicVolume.PREFS_KEY, Albedo.Engine.Diagnostics.LogLevel.Warning));
    }
}
