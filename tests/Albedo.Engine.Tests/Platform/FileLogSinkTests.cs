/*
 * Exercises the log sink that writes dated files, using real files in a temporary folder and a
 * clock the tests move by hand. The tests cover the line format, the change of file at midnight
 * and at a size cap, the removal of old files, flushing, concurrent writers and disk failures.
 * Most dispose the sink through a using block before reading, so that its lines are complete on
 * disk. Those that read or check a live sink call Flush or wait for its own flushing. Failure
 * tests swap Console.Error for the duration and restore it in a finally block.
 */
using Albedo.Engine.Diagnostics;

namespace Albedo.Engine.Tests.Platform;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _tmp = new();
    /// <summary>
    /// Starts 1.75 seconds before midnight UTC, so that adding three seconds lands on 00:00:01.250
    /// of the next day.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTimeOffset(2025, 6, 1, 23, 59, 58, 250, TimeSpan.Zero));

    private string Logs => _tmp.File("logs");

    public void Dispose() => _tmp.Dispose();

    [Fact]
    public void EachEntryIsOneStampedLineAndANewDayStartsANewFile()
    {
        using (var sink = new FileLogSink(Logs, time: _clock))
        {
            sink.Write(LogLevel.Info, "[Boot.Start] ready");
            // Both kinds of line break, "\n" and "\r\n", must come out as a backslash and an n.
            // Without that, a stack trace would spread over several lines and break the rule of
            // one line per entry.
            sink.Write(LogLevel.Error, "[Save.Write] failed\nat Frame 1\r\nat Frame 2");
            _clock.Now = _clock.Now.AddSeconds(3);
            sink.Write(LogLevel.Warning, "[Audio.Open] next day");
        }

        Assert.Equal(
            [
                "2025-06-01T23:59:58.250Z INFO  [Boot.Start] ready",
                @"2025-06-01T23:59:58.250Z ERROR [Save.Write] failed\nat Frame 1\nat Frame 2",
            ],
            File.ReadAllLines(Path.Combine(Logs, "albedo-2025-06-01.log")));
        Assert.Equal(
            ["2025-06-02T00:00:01.250Z WARN  [Audio.Open] next day"],
            File.ReadAllLines(Path.Combine(Logs, "albedo-2025-06-02.log")));
    }

    [Fact]
    public void OnlyTheNewestFiveFilesAreKept()
    {
        Directory.CreateDirectory(Logs);
        // Six old files plus the one for today make seven, so the two oldest, of the 20th and
        // 21st, must go. The text file does not have a log file's name, so it is neither counted
        // nor deleted.
        for (int day = 20; day <= 25; day++)
            File.WriteAllText(Path.Combine(Logs, $"albedo-2025-05-{day}.log"), "old\n");
        File.WriteAllText(Path.Combine(Logs, "notes.txt"), "not a log");

        using (var sink = new FileLogSink(Logs, time: _clock))
            sink.Write(LogLevel.Info, "today");

        // Directory.GetFiles promises no order, so the names are sorted before they are compared.
        string[] left = Array.ConvertAll(Directory.GetFiles(Logs), Path.GetFileName)!;
        Array.Sort(left, StringComparer.Ordinal);
        Assert.Equal(
            ["albedo-2025-05-22.log", "albedo-2025-05-23.log", "albedo-2025-05-24.log", "albedo-2025-05-25.log", "albedo-2025-06-01.log", "notes.txt"],
            left);
    }

    [Fact]
    public void AFullFileGoesOnInTheNextPartAndOnlyTheNewestPartsStay()
    {
        // Each entry is 24 + 1 + 5 + 1 + 8 characters plus the line break: 40 bytes, so three fit in 128.
        const long cap = 128;
        using (var sink = new FileLogSink(Logs, filesKept: 3, time: _clock, maxFileBytes: cap))
        {
            // Twenty entries at three to a file fill parts 1 to 6 with entries 0 to 17 and leave
            // 18 and 19 in part 7. The first part carries no number in its name. With three files
            // kept, parts 5, 6 and 7 remain.
            for (int i = 0; i < 20; i++)
            {
                sink.Write(LogLevel.Error, $"line {i:D3}");
                sink.Flush();
            }
        }

        string[] left = Array.ConvertAll(Directory.GetFiles(Logs), Path.GetFileName)!;
        Array.Sort(left, StringComparer.Ordinal);
        Assert.Equal(["albedo-2025-06-01.5.log", "albedo-2025-06-01.6.log", "albedo-2025-06-01.7.log"], left);
        Assert.All(left, name => Assert.InRange(new FileInfo(Path.Combine(Logs, name)).Length, 1, cap));
        Assert.EndsWith("line 019", File.ReadAllLines(Path.Combine(Logs, "albedo-2025-06-01.7.log"))[^1], StringComparison.Ordinal);

        // A later run on the same day adds to the newest part while it has room, then starts the next one.
        using (var sink = new FileLogSink(Logs, filesKept: 3, time: _clock, maxFileBytes: cap))
        {
            // Part 7 holds two entries, 80 bytes, so entry 20 brings it to 120 and still fits.
            // Entries 21 and 22 go to part 8, which pushes part 5 out of the three that are kept.
            // INFO is padded to five characters, so these entries are 40 bytes long as well.
            for (int i = 20; i < 23; i++)
                sink.Write(LogLevel.Info, $"line {i:D3}");
        }

        Assert.Equal(3, File.ReadAllLines(Path.Combine(Logs, "albedo-2025-06-01.7.log")).Length);
        Assert.Equal(2, File.ReadAllLines(Path.Combine(Logs, "albedo-2025-06-01.8.log")).Length);
        Assert.False(File.Exists(Path.Combine(Logs, "albedo-2025-06-01.5.log")));
    }

    [Fact]
    public void AgeOrderCountsThePartsAfterTheDay()
    {
        Directory.CreateDirectory(Logs);
        // By age the order is part 1, part 2 and part 10 of the 30th, then the 31st. Sorted as
        // text, ".10.log" would come before ".2.log" and ".log", and the newest part of that day
        // would be deleted first. The part number therefore has to be compared as a number.
        foreach (string name in new[] { "albedo-2025-05-30.log", "albedo-2025-05-30.2.log", "albedo-2025-05-30.10.log", "albedo-2025-05-31.log" })
            File.WriteAllText(Path.Combine(Logs, name), "old\n");

        using (var sink = new FileLogSink(Logs, filesKept: 3, time: _clock))
            sink.Write(LogLevel.Info, "today");

        string[] left = Array.ConvertAll(Directory.GetFiles(Logs), Path.GetFileName)!;
        Array.Sort(left, StringComparer.Ordinal);
        Assert.Equal(["albedo-2025-05-30.10.log", "albedo-2025-05-31.log", "albedo-2025-06-01.log"], left);
    }

    [Fact]
    public void LinesReachTheDiskWithoutADispose()
    {
        using var sink = new FileLogSink(Logs, time: _clock);
        sink.Write(LogLevel.Info, "soon on disk");

        // The writer flushes at least once a second; allow a slow machine plenty more.
        string path = Path.Combine(Logs, "albedo-2025-06-01.log");
        // The deadline uses the system clock because the manual clock stands still and would never
        // end the wait.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The file may not exist yet when polling starts, so existence is tested before reading.
        // After a timeout the assertion below reads the file again and reports the failure.
        while (!(File.Exists(path) && ReadShared(path).Contains("soon on disk", StringComparison.Ordinal)) && DateTime.UtcNow < deadline)
            Thread.Sleep(20);

        Assert.Contains("soon on disk", ReadShared(path), StringComparison.Ordinal);
    }

    [Fact]
    public void ManyThreadsWritingLoseNoLine()
    {
        const int threads = 4, perThread = 500;
        using (var sink = new FileLogSink(Logs, time: _clock))
        {
            var workers = new Thread[threads];
            for (int t = 0; t < threads; t++)
            {
                // A for loop has one variable shared by its iterations, so the lambda needs its
                // own copy; otherwise threads could report a later number.
                int thread = t;
                workers[t] = new Thread(() =>
                {
                    for (int i = 0; i < perThread; i++)
                        sink.Write(LogLevel.Info, $"thread {thread} line {i}");
                });
                workers[t].Start();
            }

            foreach (var worker in workers)
                worker.Join();
        }

        string[] lines = File.ReadAllLines(Path.Combine(Logs, "albedo-2025-06-01.log"));
        // Four threads with 500 entries each must give 2000 lines. The pattern below also fails if
        // two threads' text were mixed within a line.
        Assert.Equal(threads * perThread, lines.Length);
        Assert.All(lines, line => Assert.Matches(@"^\S+Z INFO  thread \d line \d+$", line));
    }

    [Fact]
    public void AFailingDiskTurnsTheSinkOffWithoutThrowing()
    {
        using var sink = new FileLogSink(Logs, time: _clock);
        // The first entry is flushed so that the sink is known to have worked before the folder is
        // taken away.
        sink.Write(LogLevel.Info, "first day");
        sink.Flush();

        // The next day's file cannot be created: the logs folder is now a file.
        Directory.Delete(Logs, recursive: true);
        File.WriteAllText(Logs, "");
        // Moving to the next day forces the sink to open a new file, which is the step that now
        // fails.
        _clock.Now = _clock.Now.AddDays(1);
        var console = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            sink.Write(LogLevel.Info, "second day");
            sink.Flush();
            // The sink is already off at this point, so this entry must not add a second message.
            // The captured error output has to hold exactly one line.
            sink.Write(LogLevel.Info, "ignored");
            sink.Flush();
        }
        finally
        {
            Console.SetError(console);
        }

        Assert.False(sink.IsEnabled);
        Assert.Single(captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void AnUnusableFolderLeavesTheSinkOff()
    {
        // A file takes the place of the parent folder, so the folder below it cannot be created.
        // Unlike a permission change, this also fails for a privileged user.
        File.WriteAllText(Logs, "");
        var console = Console.Error;
        // Discards whatever the sink reports on the error stream, which this test does not
        // examine.
        Console.SetError(TextWriter.Null);
        try
        {
            using var sink = new FileLogSink(Path.Combine(Logs, "below"), time: _clock);
            sink.Write(LogLevel.Error, "nowhere to go");
            Assert.False(sink.IsEnabled);
        }
        finally
        {
            Console.SetError(console);
        }
    }

    /// <summary>
    /// Reads a log while the sink still has it open for writing. Sharing has to allow writing too,
    /// since on Windows File.ReadAllText would be refused while another handle has write access.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Only the UTC time is replaced; timers and timestamps obtained from this provider still
    /// follow the system.
    /// </summary>
    private sealed class ManualClock(DateTimeOffset start) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = start;

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
