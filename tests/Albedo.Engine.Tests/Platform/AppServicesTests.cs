/*
 * Tests the services an application asks of its platform: opening addresses, requesting quit, and
 * passing on focus and pause changes. RecordingLauncher takes the place of the process launcher,
 * so a test can inspect the exact command while no process starts. Refusals and listener faults
 * are checked through the captured log, with console output switched off for the length of each
 * test.
 */
using System.Diagnostics;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Platform;

namespace Albedo.Engine.Tests.Platform;

public sealed class AppServicesTests : IDisposable
{
    private readonly CapturingLogSink _log = new();
    private readonly RecordingLauncher _launcher = new();

    public AppServicesTests() => Log.SetConsoleEnabled(false);

    public void Dispose()
    {
        _log.Dispose();
        Log.SetConsoleEnabled(true);
    }

    [Theory]
    [InlineData("https://example.org/terms", "https://example.org/terms")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("mailto:support@example.org?subject=Hi there", "mailto:support@example.org?subject=Hi%20there")]
    [InlineData("https://example.org/a b;rm -rf ~", "https://example.org/a%20b;rm%20-rf%20~")]
    public void AllowedAddressesGoToTheSystemHandlerAsOneArgument(string url, string argument)
    {
        Assert.True(new AppServices(_launcher).OpenUrl(url));

        var started = Assert.Single(_launcher.Started);
        Assert.Equal(SystemAddressOpener.Command, started.FileName);
        // Without a shell, and with the address as a single list entry, characters such as ";" are
        // not read as commands. Spaces arrive as %20, and a bare host gains a trailing slash.
        Assert.False(started.UseShellExecute);
        Assert.Equal([argument], started.ArgumentList);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/x")]
    [InlineData("https:///no-host")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("example.org")]
    [InlineData("")]
    [InlineData(null)]
    public void OtherAddressesAreRefusedAndLogged(string? url)
    {
        Assert.False(new AppServices(_launcher).OpenUrl(url));

        // A refusal has to happen before the launcher is reached; returning false after a start
        // would not be enough.
        Assert.Empty(_launcher.Started);
        Assert.True(_log.Contains("[AppServices.OpenUrl] Refused", LogLevel.Error));
    }

    [Fact]
    public void QuitIsRequestedOnce()
    {
        var app = new AppServices(_launcher);
        int raised = 0;
        app.QuitRequested += () => raised++;

        app.Quit();
        app.Quit();

        Assert.True(app.IsQuitRequested);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void FocusAndPauseAreRaisedOnChangesAndAThrowingListenerDoesNotStopTheOthers()
    {
        var app = new AppServices(_launcher);
        var seen = new List<string>();
        // Subscribed first on purpose: in a plain multicast call its exception would keep the next
        // listener from running.
        app.FocusChanged += _ => throw new InvalidOperationException("listener fault");
        app.FocusChanged += focus => seen.Add("focus " + focus);
        app.Paused += paused => seen.Add("paused " + paused);

        // Raises nothing, because the app starts out focused; the first entry seen is "focus
        // False". Repeated values are dropped in the same way.
        app.NotifyFocus(true);
        app.NotifyFocus(false);
        app.NotifyFocus(false);
        app.NotifyPaused(true);
        app.NotifyPaused(true);
        app.NotifyPaused(false);
        app.NotifyFocus(true);

        Assert.Equal(["focus False", "paused True", "paused False", "focus True"], seen);
        Assert.True(_log.Contains("listener fault", LogLevel.Error));
    }

    private sealed class RecordingLauncher : IProcessLauncher
    {
        public List<ProcessStartInfo> Started { get; } = [];

        /// <summary>
        /// Reports success without starting anything, so OpenUrl returns true for accepted
        /// addresses.
        /// </summary>
        public bool Start(ProcessStartInfo startInfo)
        {
            Started.Add(startInfo);
            return true;
        }
    }
}
