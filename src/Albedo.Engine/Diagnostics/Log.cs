using System.Runtime.CompilerServices;

namespace Albedo.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Receives every line the log writes. The console, the log file and test captures are sinks.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>
/// The game's log. Lines read "[Class.Operation] message"; the caller passes the origin so the text stays
/// exactly as written at the call site. Sinks are swapped whole (copy on write) so writers never lock.
/// </summary>
public static class Log
{
    private static ILogSink[] _sinks = [ConsoleLogSink.Instance];

    /// <summary>Lowest level that reaches the sinks.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Info(string origin, string message) => Write(LogLevel.Info, origin, message);

    public static void Warning(string origin, string message) => Write(LogLevel.Warning, origin, message);

    public static void Error(string origin, string message) => Write(LogLevel.Error, origin, message);

    /// <summary>A plain sentence without an origin (a few board messages are written that way).</summary>
    public static void Plain(LogLevel level, string message)
    {
        if (level < MinimumLevel)
            return;
        Emit(level, message);
    }

    public static void Write(LogLevel level, string origin, string message)
    {
        if (level < MinimumLevel)
            return;
        Emit(level, origin.Length == 0 ? message : $"[{origin}] {message}");
    }

    /// <summary>
    /// A line for the log file and the other sinks but not the console: detail that would drown the terminal
    /// (a native library's own chatter), kept where a bug report can find it.
    /// </summary>
    public static void Quiet(LogLevel level, string origin, string message)
    {
        if (level < MinimumLevel)
            return;
        Emit(level, $"[{origin}] {message}", toConsole: false);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Emit(LogLevel level, string line, bool toConsole = true)
    {
        var sinks = Volatile.Read(ref _sinks);
        foreach (var sink in sinks)
        {
            if (!toConsole && ReferenceEquals(sink, ConsoleLogSink.Instance))
                continue;
            try
            {
                sink.Write(level, line);
            }
            catch (IOException)
            {
                // A full disk or a closed console must never take the game down with it.
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        ILogSink[] old, next;
        do
        {
            old = Volatile.Read(ref _sinks);
            if (Array.IndexOf(old, sink) >= 0)
                return;
            next = [.. old, sink];
        } while (Interlocked.CompareExchange(ref _sinks, next, old) != old);
    }

    public static void RemoveSink(ILogSink sink)
    {
        ILogSink[] old, next;
        do
        {
            old = Volatile.Read(ref _sinks);
            if (Array.IndexOf(old, sink) < 0)
                return;
            next = Array.FindAll(old, s => !ReferenceEquals(s, sink));
        } while (Interlocked.CompareExchange(ref _sinks, next, old) != old);
    }

    /// <summary>Removes the console sink (tests keep their output quiet and capture instead).</summary>
    public static void SetConsoleEnabled(bool enabled)
    {
        if (enabled)
            AddSink(ConsoleLogSink.Instance);
        else
            RemoveSink(ConsoleLogSink.Instance);
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public static readonly ConsoleLogSink Instance = new();

    private ConsoleLogSink()
    {
    }

    public void Write(LogLevel level, string line)
    {
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(level switch
        {
            LogLevel.Warning => "warning: " + line,
            LogLevel.Error => "error: " + line,
            _ => line,
        });
    }
}

/// <summary>Collects lines in memory; tests use it to check what was logged.</summary>
public sealed class CapturingLogSink : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Line)> _lines = [];
    private readonly Lock _gate = new();

    public CapturingLogSink()
    {
        Log.AddSink(this);
    }

    public IReadOnlyList<(LogLevel Level, string Line)> Lines
    {
        get
        {
            lock (_gate)
                return _lines.ToArray();
        }
    }

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
            _lines.Add((level, line));
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (_gate)
            return _lines.Exists(l => l.Line.Contains(fragment, StringComparison.Ordinal) && (level is null || l.Level == level));
    }

    public int Count(LogLevel level)
    {
        lock (_gate)
            return _lines.Count(l => l.Level == level);
    }

    public void Dispose() => Log.RemoveSink(this);
}
