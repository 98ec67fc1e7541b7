/*
 * Covers the preferences store: typed values held in memory, saved to a JSON file and read again
 * by a new instance. Tests change a store, call Save and then open a second Preferences on the
 * same path, so the second one sees just what reached the disk. Others write the file by hand to
 * check how good, missing and damaged content is classified. Failure tests make the write
 * impossible, check that values and the dirty flag remain, then clear the obstacle and save again.
 */
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Platform;

namespace Albedo.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// A fixed time makes the name of a damaged copy predictable: it becomes the suffix
    /// 20250304T050607Z.
    /// </summary>
    private static readonly DateTime Now = new(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    private readonly TempFolder _tmp = new();
    private readonly CapturingLogSink _log = new();

    public PreferencesTests() => Log.SetConsoleEnabled(false);

    private string PrefsPath => _tmp.File(Preferences.FileName);

    public void Dispose()
    {
        _log.Dispose();
        Log.SetConsoleEnabled(true);
        _tmp.Dispose();
    }

    [Fact]
    public void ValuesSurviveASaveAndAReload()
    {
        var prefs = new Preferences(PrefsPath);
        prefs.SetInt("PlayerLocalPrefs.Music", 0);
        prefs.SetInt("min", int.MinValue);
        prefs.SetFloat("f", 0.1f);
        // JSON has no number for NaN or infinity, so the file format must carry these in some
        // other way for them to survive the reload.
        prefs.SetFloat("nan", float.NaN);
        prefs.SetFloat("inf", float.NegativeInfinity);
        prefs.SetString("PlayerLocalPrefs.ENP", "ab\"c\\d\n\u00e9\u4e2d");
        // A null string is stored as an empty one: after the reload the key exists and gives "",
        // not the caller's default.
        prefs.SetString("empty", null);
        prefs.SetInt("gone", 1);
        prefs.DeleteKey("gone");
        Assert.True(prefs.Save());
        Assert.False(prefs.IsDirty);

        var again = new Preferences(PrefsPath);
        // The default of 1 differs from the stored 0, so a key lost in the file would show up
        // here.
        Assert.Equal(0, again.GetInt("PlayerLocalPrefs.Music", 1));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(0.1f, again.GetFloat("f"));
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("inf"));
        Assert.Equal("ab\"c\\d\n\u00e9\u4e2d", again.GetString("PlayerLocalPrefs.ENP"));
        Assert.True(again.HasKey("empty"));
        Assert.Equal("", again.GetString("empty", "default"));
        Assert.False(again.HasKey("gone"));
        Assert.False(again.IsDirty);
        // A leftover .tmp file would mean that a successful save did not finish replacing the real
        // file.
        Assert.Empty(Directory.GetFiles(_tmp.Path, "*.tmp"));
    }

    [Fact]
    public void ReadingAKeyOfAnotherTypeGivesTheDefault()
    {
        // Values are not converted between types: the string "5" is not parsed and the float 5 is
        // not turned into an int. A mismatch acts like a missing key and gives the caller's
        // default.
        var prefs = new Preferences(PrefsPath);
        prefs.SetString("s", "5");
        prefs.SetInt("i", 5);
        prefs.SetFloat("f", 5f);

        Assert.Equal(7, prefs.GetInt("s", 7));
        Assert.Equal(7, prefs.GetInt("f", 7));
        Assert.Equal(7f, prefs.GetFloat("i", 7f));
        Assert.Equal("x", prefs.GetString("i", "x"));
        Assert.Equal(7, prefs.GetInt("missing", 7));

        // Setting another type replaces the value and its type.
        prefs.SetInt("s", 3);
        Assert.Equal(3, prefs.GetInt("s"));
        Assert.Equal("x", prefs.GetString("s", "x"));
    }

    [Fact]
    public void OnlyChangesMakeTheStoreDirty()
    {
        // The file already holds a = 1, so setting the same value and deleting an absent key
        // change nothing and must not cause a write.
        File.WriteAllText(PrefsPath, """{ "a": { "t": "int", "v": 1 } }""");
        var prefs = new Preferences(PrefsPath);
        prefs.SetInt("a", 1);
        prefs.DeleteKey("missing");
        Assert.False(prefs.IsDirty);

        prefs.DeleteAll();
        Assert.True(prefs.IsDirty);
        Assert.True(prefs.Save());
        // Emptying the store has to reach the file as well, or the old key would return on the
        // next run.
        Assert.False(new Preferences(PrefsPath).HasKey("a"));
    }

    /// <summary>
    /// The first item names the case in a failure message, the second is the file's content. In the
    /// truncated case "a" is complete before the text breaks off, yet it must not be kept: one bad
    /// entry rejects the whole file. The value 3000000000 is valid JSON but exceeds the largest
    /// int, 2147483647.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "not json", "hello" },
        { "truncated", """{ "a": { "t": "int", "v": 1 }, "b": { "t": "str""" },
        { "empty", "" },
        { "array at top", """[1, 2]""" },
        { "bare value", """{ "a": 5 }""" },
        { "missing type", """{ "a": { "v": 5 } }""" },
        { "unknown type", """{ "a": { "t": "bool", "v": true } }""" },
        { "int too large", """{ "a": { "t": "int", "v": 3000000000 } }""" },
        { "int with fraction", """{ "a": { "t": "int", "v": 1.5 } }""" },
        { "string as number", """{ "a": { "t": "string", "v": 5 } }""" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsMovedAsideAndTheStoreStartsEmpty(string what, string content)
    {
        File.WriteAllText(PrefsPath, content);

        var prefs = new Preferences(PrefsPath, () => Now);

        Assert.False(prefs.HasKey("a"), what);
        Assert.Equal(PreferencesFileState.Damaged, prefs.FileState);
        // The damaged file is moved, not copied, so its path is free for the next save while its
        // exact content stays available beside it.
        Assert.False(File.Exists(PrefsPath));
        string aside = PrefsPath + ".damaged-20250304T050607Z";
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(_log.Contains(PrefsPath, LogLevel.Error));
        Assert.True(_log.Contains("[Preferences.Load]", LogLevel.Error));
    }

    [Fact]
    public void TheStoreSaysWhatItFoundAndTheTypeOfEachEntry()
    {
        Assert.Equal(PreferencesFileState.Missing, new Preferences(PrefsPath).FileState);

        // The empty string under "s" is a valid value, so the file still counts as loaded and the
        // entry keeps its type.
        File.WriteAllText(PrefsPath, """{ "i": { "t": "int", "v": 5 }, "f": { "t": "float", "v": 0.5 }, "s": { "t": "string", "v": "" } }""");
        var prefs = new Preferences(PrefsPath);

        Assert.Equal(PreferencesFileState.Loaded, prefs.FileState);
        Assert.Equal("int", prefs.TypeOf("i"));
        Assert.Equal("float", prefs.TypeOf("f"));
        Assert.Equal("string", prefs.TypeOf("s"));
        Assert.Null(prefs.TypeOf("absent"));
    }

    [Fact]
    public void AnEarlierDamagedCopyIsNeverOverwritten()
    {
        // The clock is fixed, so the new damaged copy would get this very name. The store must
        // choose a free one by adding "-1".
        string first = PrefsPath + ".damaged-20250304T050607Z";
        File.WriteAllText(first, "older copy");
        File.WriteAllText(PrefsPath, "newer damage");

        var prefs = new Preferences(PrefsPath, () => Now);
        prefs.SetInt("fresh", 1);
        // Saving after the damage writes a new file at the normal path and leaves both copies as
        // they were.
        Assert.True(prefs.Save());

        Assert.Equal("older copy", File.ReadAllText(first));
        Assert.Equal("newer damage", File.ReadAllText(first + "-1"));
        Assert.Equal(1, new Preferences(PrefsPath).GetInt("fresh"));
    }

    [Fact]
    public void AFailedWriteKeepsTheValuesAndTheNextSaveRetries()
    {
        // A folder sitting where the file goes makes the rename fail, whoever runs the test.
        var prefs = new Preferences(PrefsPath);
        prefs.SetInt("kept", 42);
        Directory.CreateDirectory(PrefsPath);

        Assert.False(prefs.Save());
        Assert.True(prefs.IsDirty);
        Assert.Equal(42, prefs.GetInt("kept"));
        Assert.True(_log.Contains("[Preferences.Save]", LogLevel.Error));
        // The temporary file is removed even when the rename fails, so failed saves leave no
        // debris.
        Assert.False(File.Exists(PrefsPath + ".tmp"));

        Directory.Delete(PrefsPath);
        // No value is set between the two saves; the dirty flag left by the failure is what makes
        // this one write.
        Assert.True(prefs.Save());
        Assert.False(prefs.IsDirty);
        Assert.Equal(42, new Preferences(PrefsPath).GetInt("kept"));
    }

    [Fact]
    public void AReadOnlyFolderFailsTheWriteWithoutThrowing()
    {
        // Unix file modes are not supported on Windows, where setting one throws.
        if (OperatingSystem.IsWindows())
            return;
        var prefs = new Preferences(PrefsPath);
        prefs.SetString("kept", "yes");
        // Without write permission on the folder, no file can be created or renamed in it.
        File.SetUnixFileMode(_tmp.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            if (CanWriteTo(_tmp.Path))
            {
                // Running as root: permissions do not stop the write, so there is no failure to observe.
                Console.WriteLine("skipped: the read-only folder is writable for this user");
                return;
            }

            Assert.False(prefs.Save());
            Assert.True(prefs.IsDirty);
            Assert.Equal("yes", prefs.GetString("kept"));
        }
        finally
        {
            // Runs on the early return too. Write access has to be back before the second save
            // below.
            File.SetUnixFileMode(_tmp.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Assert.True(prefs.Save());
        Assert.Equal("yes", new Preferences(PrefsPath).GetString("kept"));
    }

    /// <summary>
    /// Finds out by trying, since the mode bits do not bind root. Only a refused access gives
    /// false; other errors pass through and fail the test.
    /// </summary>
    private static bool CanWriteTo(string folder)
    {
        string probe = System.IO.Path.Combine(folder, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
