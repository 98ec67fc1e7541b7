using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Albedo.Engine.Diagnostics;

namespace GameNetworking;

/// <summary>
/// The analytics of the desktop, kept on the player's machine: every event becomes one JSON line
/// <c>{"name": ..., "time": ..., "params": {...}}</c> in <c>events-yyyy-MM-dd.jsonl</c> (the event's UTC date) of
/// the analytics folder. The main thread only copies the event into a queue; a thread-pool worker formats and
/// appends it, so a frame never waits for the disk. A file grows to <see cref="DefaultMaxFileBytes"/> (1 MiB), then
/// the day goes on in <c>events-yyyy-MM-dd.2.jsonl</c> and so on; the files together never take more than
/// <see cref="DefaultMaxTotalBytes"/> (8 MiB): the oldest go first. Nothing is written until collection is switched
/// on.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink, IThreadPoolWorkItem
{
    public const string FolderName = "analytics";
    public const string FilePrefix = "events-";
    public const string FileExtension = ".jsonl";
    public const long DefaultMaxFileBytes = 1L * 1024 * 1024;
    public const long DefaultMaxTotalBytes = 8L * 1024 * 1024;

    /// <summary>Events waiting for the worker beyond this are dropped (and counted in the log): a stuck disk must not eat the memory.</summary>
    public const int MaxPendingEvents = 4096;

    public const string EarnCurrencyEvent = "earn_virtual_currency";
    public const string SpendCurrencyEvent = "spend_virtual_currency";
    public const string ValueParameter = "value";
    public const string ScreenViewEvent = "screen_view";
    public const string UserIdEvent = "user_id";
    public const string UserPropertyEvent = "user_property";

    private const string Origin = "JsonLinesAnalyticsSink";

    private readonly string _folder;
    private readonly long _maxFileBytes;
    private readonly long _maxTotalBytes;
    private readonly object _gate = new();
    private readonly Queue<Entry> _pending = new(256);
    private bool _draining;
    private int _dropped;
    private volatile bool _collectionEnabled;

    // The worker's own state: one worker runs at a time.
    private readonly Entry[] _batch = new Entry[64];
    private readonly ArrayBufferWriter<byte> _line = new(512);
    private readonly List<EventFile> _files = [];
    private Utf8JsonWriter? _json;
    private bool _scanned;
    private long _totalBytes;
    private bool _failing;
    private long _earned;
    private long _spent;

    /// <param name="folder">The analytics folder; made by <see cref="CheckDependencies"/>.</param>
    /// <param name="maxFileBytes">The size a file may reach before the next one of the day starts.</param>
    /// <param name="maxTotalBytes">What all the files together may take; at least one file's size.</param>
    public JsonLinesAnalyticsSink(string folder, long maxFileBytes = DefaultMaxFileBytes, long maxTotalBytes = DefaultMaxTotalBytes)
    {
        _folder = folder;
        _maxFileBytes = Math.Max(256, maxFileBytes);
        _maxTotalBytes = Math.Max(_maxFileBytes, maxTotalBytes);
    }

    public string Folder => _folder;

    public string? CheckDependencies()
    {
        try
        {
            Directory.CreateDirectory(_folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"the analytics folder {_folder} cannot be made ({e.Message})";
        }
        lock (_batch)
            Scan();
        return null;
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => _collectionEnabled = enabled;

    // Sessions are a matter of the service that reads the events; the lines carry their times.
    public void SetSessionTimeoutDuration(TimeSpan timeout) => _ = timeout;

    public void SetUserId(string userId) => Enqueue(UserIdEvent, DateTime.UtcNow, AnalyticsParameter.Text(UserIdEvent, userId));

    public void SetUserProperty(string name, string value) => Enqueue(UserPropertyEvent, DateTime.UtcNow, AnalyticsParameter.Text(name, value));

    public void SetCurrentScreen(string screenName, string screenClass) =>
        Enqueue(ScreenViewEvent, DateTime.UtcNow, AnalyticsParameter.Text("screen_name", screenName), AnalyticsParameter.Text("screen_class", screenClass));

    public void LogEvent(string name, DateTime time, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        if (!_collectionEnabled)
            return;
        var entry = new Entry { Name = name, Time = time, Count = (byte)Math.Min(parameters.Length, Entry.MaxParameters) };
        for (int i = 0; i < entry.Count; i++)
            entry.Params[i] = parameters[i];
        // The totals count the event now, so the statistics include what the worker has not written yet.
        if (CurrencyOf(entry, out bool earn) is { } amount)
            Interlocked.Add(ref earn ? ref _earned : ref _spent, amount);
        Enqueue(entry);
    }

    private void Enqueue(string name, DateTime time, AnalyticsParameter first, AnalyticsParameter? second = null)
    {
        if (!_collectionEnabled)
            return;
        var entry = new Entry { Name = name, Time = time, Count = 1 };
        entry.Params[0] = first;
        if (second is { } next)
        {
            entry.Params[1] = next;
            entry.Count = 2;
        }
        Enqueue(entry);
    }

    private void Enqueue(in Entry entry)
    {
        bool schedule = false;
        lock (_gate)
        {
            if (_pending.Count >= MaxPendingEvents)
            {
                _dropped++;
                return;
            }
            _pending.Enqueue(entry);
            if (!_draining)
            {
                _draining = true;
                schedule = true;
            }
        }
        if (schedule)
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    public bool Flush(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (_draining || _pending.Count > 0)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0)
                    return false;
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
            }
        }
        return true;
    }

    public CurrencyTotals GetCurrencyTotals() => new(Interlocked.Read(ref _earned), Interlocked.Read(ref _spent));

    /// <summary>The threads that have written lines (the worker's; never the main thread's).</summary>
    internal IReadOnlyCollection<int> WriterThreads
    {
        get
        {
            lock (_writerThreads)
                return _writerThreads.ToArray();
        }
    }

    private readonly HashSet<int> _writerThreads = [];

    /// <summary>What the analytics files take on the disk now, as the worker counts it.</summary>
    public long TotalBytes => Interlocked.Read(ref _totalBytes);

    // ----- The worker -----

    void IThreadPoolWorkItem.Execute()
    {
        // The batch array doubles as the worker's lock: the readiness check scans under it too.
        lock (_batch)
        {
            while (true)
            {
                int n;
                int dropped;
                lock (_gate)
                {
                    n = Math.Min(_pending.Count, _batch.Length);
                    dropped = _dropped;
                    _dropped = 0;
                    if (n == 0)
                    {
                        _draining = false;
                        Monitor.PulseAll(_gate);
                    }
                    for (int i = 0; i < n; i++)
                        _batch[i] = _pending.Dequeue();
                }
                if (dropped > 0)
                    Log.Warning(Origin, $"{dropped} analytics events were dropped: more than {MaxPendingEvents} were waiting to be written to {_folder}.");
                if (n == 0)
                    return;
                try
                {
                    WriteBatch(n);
                }
                catch (Exception e)
                {
                    // Whatever went wrong, the worker must not die with events still queued behind it.
                    Log.Error(Origin, $"{n} analytics events could not be written: {e}");
                }
                Array.Clear(_batch, 0, n);
            }
        }
    }

    private void WriteBatch(int count)
    {
        lock (_writerThreads)
            _writerThreads.Add(Environment.CurrentManagedThreadId);
        if (!_scanned)
            Scan();
        FileStream? stream = null;
        EventFile? streamFile = null;
        string path = _folder;
        try
        {
            for (int i = 0; i < count; i++)
            {
                ref readonly var entry = ref _batch[i];
                ReadOnlySpan<byte> bytes;
                try
                {
                    bytes = Format(entry);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException)
                {
                    // A text JSON cannot hold (a lone surrogate): that event alone is left out.
                    Log.Warning(Origin, $"The analytics event {entry.Name} cannot be written as JSON ({e.Message}); it is left out.");
                    continue;
                }
                var file = ChooseFile(entry.Time, bytes.Length);
                path = file.Path;
                if (!ReferenceEquals(file, streamFile))
                {
                    stream?.Dispose();
                    Directory.CreateDirectory(_folder);
                    stream = new FileStream(file.Path, FileMode.Append, FileAccess.Write, FileShare.Read);
                    streamFile = file;
                }
                MakeRoom(bytes.Length, file);
                stream!.Write(bytes);
                file.Bytes += bytes.Length;
                Interlocked.Add(ref _totalBytes, bytes.Length);
                CountCurrency(entry, file);
            }
            if (_failing)
            {
                _failing = false;
                Log.Info(Origin, $"Analytics events are written to {_folder} again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_failing)
            {
                _failing = true;
                Log.Error(Origin, $"Cannot write {path} ({e.Message}); analytics events are dropped until it can be written.");
            }
        }
        finally
        {
            stream?.Dispose();
        }
    }

    private ReadOnlySpan<byte> Format(in Entry entry)
    {
        _line.ResetWrittenCount();
        var json = _json ??= new Utf8JsonWriter(_line);
        json.Reset(_line);
        json.WriteStartObject();
        json.WriteString("name", entry.Name);
        json.WriteString("time", entry.Time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        json.WriteStartObject("params");
        for (int i = 0; i < entry.Count; i++)
        {
            var p = entry.Params[i];
            switch (p.ValueKind)
            {
                case AnalyticsParameter.Kind.Integer:
                    json.WriteNumber(p.Name, p.IntegerValue);
                    break;
                case AnalyticsParameter.Kind.Double:
                    // JSON has no NaN nor infinity: such a value is written as none.
                    if (double.IsFinite(p.DoubleValue))
                        json.WriteNumber(p.Name, p.DoubleValue);
                    else
                        json.WriteNull(p.Name);
                    break;
                default:
                    json.WriteString(p.Name, p.TextValue);
                    break;
            }
        }
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
        _line.Write("\n"u8);
        return _line.WrittenSpan;
    }

    // What a file's events earned and spent, so that the totals lose them when the file goes.
    private static void CountCurrency(in Entry entry, EventFile file)
    {
        if (CurrencyOf(entry, out bool earn) is not { } amount)
            return;
        if (earn)
            file.Earned += amount;
        else
            file.Spent += amount;
    }

    /// <summary>The Lumite of an earn or spend event; null for any other event.</summary>
    private static long? CurrencyOf(in Entry entry, out bool earn)
    {
        earn = entry.Name == EarnCurrencyEvent;
        if (!earn && entry.Name != SpendCurrencyEvent)
            return null;
        for (int i = 0; i < entry.Count; i++)
        {
            var p = entry.Params[i];
            if (p.Name == ValueParameter)
                return Math.Max(0, p.ValueKind == AnalyticsParameter.Kind.Integer ? p.IntegerValue : (long)p.DoubleValue);
        }
        return null;
    }

    // A file read at start: its events count in the file's and in the totals.
    private void Book(EventFile file, bool earn, long amount)
    {
        if (earn)
        {
            file.Earned += amount;
            Interlocked.Add(ref _earned, amount);
        }
        else
        {
            file.Spent += amount;
            Interlocked.Add(ref _spent, amount);
        }
    }

    // The file of the event's day that still has room for the line, a new part of the day when the last is full.
    private EventFile ChooseFile(DateTime time, int length)
    {
        var date = DateOnly.FromDateTime(time.ToUniversalTime());
        EventFile? last = null;
        foreach (var f in _files)
        {
            if (f.Date == date && (last is null || f.Part > last.Part))
                last = f;
        }
        if (last is not null && (last.Bytes + length <= _maxFileBytes || last.Bytes == 0))
            return last;
        var next = new EventFile(date, last is null ? 1 : last.Part + 1, _folder);
        _files.Add(next);
        _files.Sort(static (a, b) => a.Date != b.Date ? a.Date.CompareTo(b.Date) : a.Part.CompareTo(b.Part));
        return next;
    }

    // The oldest files go until the new line fits under the cap; the file being written stays.
    private void MakeRoom(int length, EventFile current)
    {
        while (Interlocked.Read(ref _totalBytes) + length > _maxTotalBytes)
        {
            var oldest = _files.Find(f => !ReferenceEquals(f, current));
            if (oldest is null)
                return;
            try
            {
                File.Delete(oldest.Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning(Origin, $"Cannot delete the old analytics file {oldest.Path} ({e.Message}).");
            }
            _files.Remove(oldest);
            Interlocked.Add(ref _totalBytes, -oldest.Bytes);
            Interlocked.Add(ref _earned, -oldest.Earned);
            Interlocked.Add(ref _spent, -oldest.Spent);
        }
    }

    // The files already there: their sizes count against the cap, their currency events go into the totals.
    private void Scan()
    {
        if (_scanned)
            return;
        _scanned = true;
        _files.Clear();
        Interlocked.Exchange(ref _totalBytes, 0);
        string[] paths;
        try
        {
            paths = Directory.Exists(_folder) ? Directory.GetFiles(_folder, FilePrefix + "*" + FileExtension) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(Origin, $"Cannot list {_folder} ({e.Message}); the files there are not counted.");
            return;
        }
        foreach (string path in paths)
        {
            if (EventFile.TryParse(path, out var file))
            {
                ReadTotals(file);
                _files.Add(file);
                Interlocked.Add(ref _totalBytes, file.Bytes);
            }
        }
        _files.Sort(static (a, b) => a.Date != b.Date ? a.Date.CompareTo(b.Date) : a.Part.CompareTo(b.Part));
    }

    private void ReadTotals(EventFile file)
    {
        int bad = 0;
        try
        {
            file.Bytes = new FileInfo(file.Path).Length;
            foreach (string line in File.ReadLines(file.Path))
            {
                if (line.Length == 0)
                    continue;
                if (!TryReadCurrency(line, out bool earn, out long amount, out bool isEvent))
                {
                    if (!isEvent)
                        bad++;
                    continue;
                }
                Book(file, earn, amount);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(Origin, $"Cannot read {file.Path} ({e.Message}); its Lumite is not counted.");
        }
        if (bad > 0)
            Log.Warning(Origin, $"{file.Path}: {bad} lines are not analytics events (no \"name\" or \"params\"); they are left out of the totals.");
    }

    /// <summary>Reads one line: whether it is an event at all, and the Lumite of an earn or spend event.</summary>
    internal static bool TryReadCurrency(string line, out bool earn, out long amount, out bool isEvent)
    {
        earn = false;
        amount = 0;
        isEvent = false;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("params", out var parameters) || parameters.ValueKind != JsonValueKind.Object)
                return false;
            isEvent = true;
            string? eventName = name.GetString();
            earn = eventName == EarnCurrencyEvent;
            if (!earn && eventName != SpendCurrencyEvent)
                return false;
            if (!parameters.TryGetProperty(ValueParameter, out var value) || value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out amount) || amount < 0)
            {
                amount = 0;
                return false;
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>One event as it waits for the worker: up to four parameters, kept inline.</summary>
    private struct Entry
    {
        public const int MaxParameters = 4;

        public string Name;
        public DateTime Time;
        public Parameters Params;
        public byte Count;
    }

    [InlineArray(Entry.MaxParameters)]
    private struct Parameters
    {
        private AnalyticsParameter _first;
    }

    private sealed class EventFile(DateOnly date, int part, string folder)
    {
        public DateOnly Date { get; } = date;

        public int Part { get; } = part;

        public string Path { get; } = System.IO.Path.Combine(folder, FileName(date, part));

        public long Bytes { get; set; }

        public long Earned { get; set; }

        public long Spent { get; set; }

        public static string FileName(DateOnly date, int part) =>
            FilePrefix + date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + (part > 1 ? "." + part.ToString(CultureInfo.InvariantCulture) : "") + FileExtension;

        /// <summary>Reads "events-yyyy-MM-dd.jsonl" or "events-yyyy-MM-dd.N.jsonl"; other names are not the game's.</summary>
        public static bool TryParse(string path, out EventFile file)
        {
            file = null!;
            string name = System.IO.Path.GetFileName(path);
            if (!name.StartsWith(FilePrefix, StringComparison.Ordinal) || !name.EndsWith(FileExtension, StringComparison.Ordinal))
                return false;
            string middle = name[FilePrefix.Length..^FileExtension.Length];
            int part = 1;
            int dot = middle.IndexOf('.', StringComparison.Ordinal);
            if (dot >= 0)
            {
                if (!int.TryParse(middle[(dot + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out part) || part < 2)
                    return false;
                middle = middle[..dot];
            }
            if (!DateOnly.TryParseExact(middle, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                return false;
            file = new EventFile(date, part, System.IO.Path.GetDirectoryName(path) ?? ".");
            return true;
        }
    }
}
