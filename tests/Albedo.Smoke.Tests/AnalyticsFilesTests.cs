using System.Text.Json;

namespace Albedo.Smoke.Tests;

/// <summary>The real program's event log: what a short run leaves in the data folder by the time it has ended.</summary>
public sealed class AnalyticsFilesTests : IDisposable
{
    private readonly string _tmp = Directory.CreateTempSubdirectory("albedo-analytics-").FullName;

    public void Dispose() => Directory.Delete(_tmp, recursive: true);

    [Fact]
    public void A_run_leaves_its_events_written_by_the_time_it_ends()
    {
        // A first launch would start the lesson, whose level reports no level start: the run plays level 1.
        var run = ProgramRunner.Run(["--headless", "--frames", "120", "--level", "1", "--data-dir", _tmp], underXvfb: false);
        Assert.True(run.ExitCode == 0, run.ToString());
        var files = Directory.GetFiles(Path.Combine(_tmp, "analytics"), "events-*.jsonl");
        Assert.NotEmpty(files);
        string text = string.Concat(files.Select(File.ReadAllText));
        var names = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToArray();
        Assert.Contains("progression_level_unlocked", names);
        Assert.Contains("progression_level_start", names);
        Assert.Contains("user_id", names);
        string deviceId = File.ReadAllText(Path.Combine(_tmp, "device-id")).Trim();
        Assert.DoesNotContain(deviceId, text, StringComparison.Ordinal);
    }
}
