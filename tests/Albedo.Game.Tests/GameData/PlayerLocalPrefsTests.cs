using Albedo.Engine.Platform;
using GameData;
using GameResources;

namespace Albedo.Game.Tests.GameData;

public sealed class PlayerLocalPrefsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("albedo-prefs-").FullName;
    private TestSession? _session;

    private string PrefsPath => Path.Combine(_folder, Preferences.FileName);

    private Preferences OpenStore() => Start(new Preferences(PrefsPath));

    /// <summary>A new run of the game on <paramref name="store"/>: a session of its own, nothing read yet.</summary>
    private Preferences Start(Preferences store)
    {
        _session?.Dispose();
        _session = new TestSession(_folder, store);
        return store;
    }

    public void Dispose()
    {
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
        Assert.True(PlayerLocalPrefs.Save());

        var reopened = OpenStore();
        Assert.False(PlayerLocalPrefs.FirstLaunchAfterInstall.IsTrue);
        Assert.False(PlayerLocalPrefs.SFX.Enabled);
        Assert.True(PlayerLocalPrefs.Music.Enabled);
        Assert.Equal(Stars.OneStar, PlayerLocalPrefs.DefaultObjective.Value);
        Assert.True(PlayerLocalPrefs.ENP.Exists);
        Assert.Equal("password-text", PlayerLocalPrefs.ENP.Value);
        Assert.Equal("salt-text", PlayerLocalPrefs.ENS.Value);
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
            PlayerLocalPrefs.Music.Enabled = true;
            Assert.Equal(0, raised);
            Assert.False(store.HasKey(PlayerLocalPrefs.Music.PREFS_KEY));

            PlayerLocalPrefs.Music.Enabled = false;
            Assert.Equal(1, raised);
            Assert.Equal(0, store.GetInt(PlayerLocalPrefs.Music.PREFS_KEY, -1));
        }
        finally
        {
            PlayerLocalPrefs.Music.OnValueUpdated -= Count;
        }
    }

    [Fact]
    public void Values_are_read_once_per_run_but_presence_is_asked_every_time()
    {
        var store = OpenStore();
        Assert.True(PlayerLocalPrefs.Analytics.Enabled);
        store.SetInt(PlayerLocalPrefs.Analytics.PREFS_KEY, 0);
        store.SetString(PlayerLocalPrefs.ENP.PREFS_KEY, "changed elsewhere");
        Assert.True(PlayerLocalPrefs.Analytics.Enabled);
        Assert.True(PlayerLocalPrefs.ENP.Exists);

        Start(store);
        Assert.False(PlayerLocalPrefs.Analytics.Enabled);
    }
}
