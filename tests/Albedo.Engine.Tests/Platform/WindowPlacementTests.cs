/*
 * Checks that a window placement survives a save and a reload, and that damaged fields are
 * replaced one at a time. WindowPlacement.Write puts its fields into a Preferences store, Save
 * takes them to disk, and Read on a new store brings them back with the caller's default size. The
 * tests also look at the log: a good file must not be mentioned, a bad field must be.
 */
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Platform;

namespace Albedo.Engine.Tests.Platform;

/// <summary>The window's size and place, kept in the stored preferences between runs.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly TempFolder _tmp = new();
    private readonly CapturingLogSink _log = new();

    public WindowPlacementTests() => Log.SetConsoleEnabled(false);

    private string PrefsPath => _tmp.File(Preferences.FileName);

    public void Dispose()
    {
        _log.Dispose();
        Log.SetConsoleEnabled(true);
        _tmp.Dispose();
    }

    [Fact]
    public void A_placement_written_comes_back_after_a_restart_and_a_first_run_gets_the_defaults()
    {
        var store = new Preferences(PrefsPath);
        // An empty store gives the default size and no position, leaving both coordinates null.
        Assert.Equal(new WindowPlacement(720, 1280, null, null), WindowPlacement.Read(store, 720, 1280));
        // The negative X is deliberate: a monitor to the left of the main one has negative
        // coordinates, so such a position must be accepted.
        new WindowPlacement(1500, 900, -1920, 40).Write(store);
        Assert.True(store.Save());

        var read = WindowPlacement.Read(new Preferences(PrefsPath), 720, 1280);
        Assert.Equal(new WindowPlacement(1500, 900, -1920, 40), read);
        Assert.True(read.HasPosition);
        Assert.False(_log.Contains(PrefsPath));
    }

    /// <summary>
    /// Each damaged value gives its default with a warning naming the file and the field; the other values are
    /// kept, and a position missing half of itself is not used.
    /// </summary>
    [Theory]
    [InlineData(WindowPlacement.WidthKey, "string", 0, 720, 900, true)]
    [InlineData(WindowPlacement.WidthKey, "int", 100, 720, 900, true)]
    [InlineData(WindowPlacement.HeightKey, "int", 99999, 1000, 1280, true)]
    [InlineData(WindowPlacement.HeightKey, "float", 0, 1000, 1280, true)]
    [InlineData(WindowPlacement.XKey, "int", 1 << 20, 1000, 900, false)]
    [InlineData(WindowPlacement.YKey, "string", 0, 1000, 900, false)]
    public void A_damaged_value_falls_back_to_its_default_with_a_line_naming_the_file_and_field(string key, string type, int value,
        int width, int height, bool positionKept)
    {
        var store = new Preferences(PrefsPath);
        // Starts from a valid placement and then spoils one key. With width 100, out of range, the
        // result is the default 720 beside the stored height of 900.
        new WindowPlacement(1000, 900, 10, 20).Write(store);
        switch (type)
        {
            case "string":
                store.SetString(key, "big");
                break;
            case "float":
                store.SetFloat(key, 1.5f);
                break;
            default:
                // Only the "int" rows use the value argument; the other two types store fixed
                // content. The X row uses 1 << 20, which is 1048576.
                store.SetInt(key, value);
                break;
        }
        Assert.True(store.Save());

        var read = WindowPlacement.Read(new Preferences(PrefsPath), 720, 1280);
        Assert.Equal(width, read.Width);
        Assert.Equal(height, read.Height);
        // A bad size leaves the position alone, but a bad X or Y discards both coordinates.
        Assert.Equal(positionKept, read.HasPosition);
        if (positionKept)
            Assert.Equal((10, 20), (read.X!.Value, read.Y!.Value));
        Assert.True(_log.Contains(PrefsPath + ": " + key, LogLevel.Warning), string.Join("\n", _log.Lines));
    }
}
