using System.Diagnostics;

namespace Albedo.Smoke.Tests;

/// <summary>One game at a time on a data folder: a second copy would overwrite the first one's save.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private const string AlreadyRunning = "the game is already running on the data folder";

    private readonly string _tmp = Directory.CreateTempSubdirectory("albedo-lock-").FullName;

    public void Dispose() => Directory.Delete(_tmp, recursive: true);

    [Fact]
    public void ASecondCopyOnTheSameFolderSaysSoAndChangesNothing()
    {
        using var first = StartLongRun(out var firstOut, out var firstErr);
        try
        {
            string save = Path.Combine(_tmp, "data.dat");
            string prefs = Path.Combine(_tmp, "prefs.json");
            WaitFor(() => File.Exists(save) && File.Exists(prefs), first, firstErr);
            var before = Snapshot(save, prefs);
            var logsBefore = SettledLogs(first, firstErr);

            foreach (var args in new[] { new[] { "--headless", "--frames", "10" }, ["--level", "2", "--headless", "--frames", "10"] })
            {
                var second = ProgramRunner.Run([.. args, "--data-dir", _tmp], underXvfb: false);
                Assert.True(second.ExitCode == 2, second.ToString());
                Assert.Contains(AlreadyRunning, second.Stderr);
                Assert.Contains(_tmp, second.Stderr);
            }

            Assert.Equal(before, Snapshot(save, prefs));
            Assert.Equal(logsBefore, Logs());
            Assert.False(first.HasExited, $"the first copy stopped: {firstErr}");

            // The scenes that keep nothing in the folder take no lock.
            var demo = ProgramRunner.Run(["--scene", "demo", "--headless", "--frames", "5", "--data-dir", _tmp], underXvfb: false);
            Assert.True(demo.ExitCode == 0, demo.ToString());
        }
        finally
        {
            Terminate(first);
        }
        Assert.True(first.ExitCode == 0, $"{firstOut}\n{firstErr}");
        var next = ProgramRunner.Run(["--headless", "--frames", "10", "--data-dir", _tmp], underXvfb: false);
        Assert.True(next.ExitCode == 0, next.ToString());
        Assert.Contains("Save found and loaded", next.Stdout + next.Stderr);
    }

    [Fact]
    public void ALockLeftByAKilledGameDoesNotBlockTheNextStart()
    {
        using var first = StartLongRun(out _, out var firstErr);
        WaitFor(() => File.Exists(Path.Combine(_tmp, "data.dat")), first, firstErr);
        first.Kill(entireProcessTree: true);
        first.WaitForExit();
        Assert.True(File.Exists(Path.Combine(_tmp, "albedo.lock")));

        var next = ProgramRunner.Run(["--headless", "--frames", "10", "--data-dir", _tmp], underXvfb: false);
        Assert.True(next.ExitCode == 0, next.ToString());
        Assert.DoesNotContain(AlreadyRunning, next.Stderr);
    }

    private Process StartLongRun(out System.Text.StringBuilder stdout, out System.Text.StringBuilder stderr) =>
        ProgramRunner.Start(["--headless", "--frames", "100000000", "--data-dir", _tmp], underXvfb: false, null, out stdout, out stderr);

    private static void WaitFor(Func<bool> condition, Process process, System.Text.StringBuilder stderr)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.False(process.HasExited, $"the first copy stopped: {stderr}");
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "the first copy did not write its save within 60 s");
            Thread.Sleep(50);
        }
        // The save is written at boot, after the lock was taken; give the write a moment to finish.
        Thread.Sleep(300);
    }

    private (string, long)[] Logs() =>
        [.. Directory.GetFiles(Path.Combine(_tmp, "logs")).Order(StringComparer.Ordinal).Select(f => (f, new FileInfo(f).Length))];

    /// <summary>
    /// The log files once the first copy's boot lines are on the disk: its log writer flushes at least once a
    /// second, so the files are taken as settled when they exist and stay the same over a longer wait.
    /// </summary>
    private (string, long)[] SettledLogs(Process process, System.Text.StringBuilder stderr)
    {
        var watch = Stopwatch.StartNew();
        var last = Logs();
        while (true)
        {
            Assert.False(process.HasExited, $"the first copy stopped: {stderr}");
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "the first copy's log did not settle within 60 s");
            Thread.Sleep(1500);
            var now = Logs();
            if (now.Length > 0 && now.SequenceEqual(last))
                return now;
            last = now;
        }
    }

    private static string[] Snapshot(params string[] files) => [.. files.Select(f => Convert.ToBase64String(File.ReadAllBytes(f)))];

    /// <summary>SIGTERM, as a desktop's quit would send: the game ends its loop and writes its save.</summary>
    private static void Terminate(Process process)
    {
        if (process.HasExited)
            return;
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }
}
