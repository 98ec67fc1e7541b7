/*
 * Tests how the data folder is chosen, created and used to build paths. ChoosePath is checked on
 * its own with a fake environment, while Resolve and TryGetPath work on real folders under a temp
 * folder that is removed afterwards. Failures show up as return values and log entries, not as
 * exceptions.
 */
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Platform;

namespace Albedo.Engine.Tests.Platform;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _tmp = new();
    private readonly CapturingLogSink _log = new();

    public DataFolderTests() => Log.SetConsoleEnabled(false);

    public void Dispose()
    {
        _log.Dispose();
        Log.SetConsoleEnabled(true);
        _tmp.Dispose();
    }

    /// <summary>
    /// An override is used as it stands, while the other choices get "albedo" appended. A blank
    /// override and an empty or relative XDG_DATA_HOME count as not set, so the next choice
    /// applies.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> Choices => new()
    {
        // override, XDG_DATA_HOME, HOME, expected
        { null, "/xdg", "/home/p", "/xdg/albedo" },
        { null, null, "/home/p", "/home/p/.local/share/albedo" },
        { null, "", "/home/p", "/home/p/.local/share/albedo" },
        { null, "relative/xdg", "/home/p", "/home/p/.local/share/albedo" },
        { "/override", "/xdg", "/home/p", "/override" },
        { "  ", "/xdg", "/home/p", "/xdg/albedo" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void ThePathFollowsOverrideThenXdgThenHome(string? overridePath, string? xdg, string? home, string expected)
    {
        // Stands in for the process environment, so the result doesn't depend on the machine
        // running the test.
        string? Env(string name) => name switch
        {
            "XDG_DATA_HOME" => xdg,
            "HOME" => home,
            _ => null,
        };

        Assert.Equal(expected, DataFolder.ChoosePath(overridePath, Env));
    }

    [Fact]
    public void ResolveCreatesTheMissingFolder()
    {
        string xdg = _tmp.File("xdg");
        var folder = DataFolder.Resolve(environment: name => name == "XDG_DATA_HOME" ? xdg : null);

        Assert.Equal(Path.Combine(xdg, "albedo"), folder.Path);
        Assert.True(folder.IsAvailable);
        Assert.True(Directory.Exists(folder.Path));
    }

    [Fact]
    public void AFolderThatCannotBeCreatedIsReportedNotThrown()
    {
        // A plain file sits where the parent directory would have to be, so creating "below" must
        // fail on any system.
        File.WriteAllText(_tmp.File("file"), "");
        var folder = DataFolder.Resolve(_tmp.File("file/below"));

        Assert.False(folder.IsAvailable);
        Assert.True(_log.Contains("[DataFolder.Resolve]", LogLevel.Error));
    }

    /// <summary>
    /// Two dots are refused only as a whole path segment, so "a..b" passes. "logs/.." and "." lead
    /// back to the folder itself, which is refused as well.
    /// </summary>
    [Theory]
    [InlineData("prefs.json", true)]
    [InlineData("logs/albedo.log", true)]
    [InlineData("a..b", true)]
    [InlineData("../outside", false)]
    [InlineData("logs/../../outside", false)]
    [InlineData("logs/..", false)]
    [InlineData("..", false)]
    [InlineData(".", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    [InlineData("a\0b", false)]
    public void PathsInsideTheFolderAreBuiltAndEscapesRefused(string name, bool allowed)
    {
        var folder = DataFolder.Resolve(_tmp.Path);

        Assert.Equal(allowed, folder.TryGetPath(name, out string path));
        // The separator is part of the expected prefix, since a sibling folder whose name merely
        // begins the same way would otherwise pass.
        if (allowed)
            Assert.StartsWith(folder.Path + Path.DirectorySeparatorChar, path, StringComparison.Ordinal);
        else
            Assert.True(_log.Contains("[DataFolder.TryGetPath]", LogLevel.Error));
    }
}
