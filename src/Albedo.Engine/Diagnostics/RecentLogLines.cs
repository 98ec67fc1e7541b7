namespace Albedo.Engine.Diagnostics;

/// <summary>
/// Keeps the last lines the log wrote, oldest first, for a crash report to quote. A ring of fixed size: writing
/// an information line stores a reference and allocates nothing.
/// </summary>
public sealed class RecentLogLines : ILogSink
{
    public const int DefaultCapacity = 64;

    private readonly string[] _lines;
    private readonly Lock _gate = new();
    private int _next;
    private int _count;

    public RecentLogLines(int capacity = DefaultCapacity)
    {
        _lines = new string[Math.Max(1, capacity)];
    }

    public void Write(LogLevel level, string line)
    {
        string text = level switch
        {
            LogLevel.Warning => WarningPrefix + line,
            LogLevel.Error => ErrorPrefix + line,
            _ => line,
        };
        lock (_gate)
        {
            _lines[_next] = text;
            _next = (_next + 1) % _lines.Length;
            if (_count < _lines.Length)
                _count++;
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public string[] Snapshot()
    {
        lock (_gate)
        {
            var copy = new string[_count];
            int start = (_next - _count + _lines.Length) % _lines.Length;
            for (int i = 0; i < _count; i++)
                copy[i] = _lines[(start + i) % _lines.Length];
            return copy;
        }
    }

    private const string WarningPrefix = "warning: ";
    private const string ErrorPrefix = "error: ";
}
