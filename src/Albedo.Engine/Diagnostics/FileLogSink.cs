using System.Globalization;
using System.Text;

namespace Albedo.Engine.Diagnostics;

/// <summary>
/// Writes the log to <c>albedo-yyyy-MM-dd.log</c> (UTC date) in a folder, one line per entry with a UTC time
/// stamp and the level. Callers only append to a buffer; a background thread writes it out at least once a
/// second (at once for errors) and on dispose, so a frame never waits for the disk. A file grows to at most
/// <see cref="DefaultMaxFileBytes"/> (4 MiB); then the day goes on in <c>albedo-yyyy-MM-dd.2.log</c>, <c>.3.log</c>
/// and so on. The newest <see cref="DefaultFilesKept"/> files are kept, so the logs never take more than
/// their product on the disk, however long a session that keeps failing runs. If the disk fails the sink turns itself off with one line
/// on the console: the game goes on without a log file.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const int DefaultFilesKept = 5;
    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;
    public const string FilePrefix = "albedo-";
    public const string FileExtension = ".log";
    public const string FolderName = "logs";

    private static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(1);

    private readonly string _folder;
    private readonly int _filesKept;
    private readonly long _maxFileBytes;
    private readonly TimeProvider _time;
    private readonly Lock _bufferGate = new();
    private readonly Lock _writeGate = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _writer;
    private List<string> _buffer = new(64);
    private List<string> _draining = new(64);
    private StreamWriter? _file;
    private string? _fileDate;
    private int _filePart;
    private long _fileBytes;
    private volatile bool _disabled;
    private volatile bool _disposed;

    /// <param name="folder">The logs folder; created when missing.</param>
    /// <param name="filesKept">How many log files stay; older ones are deleted when a new one starts.</param>
    /// <param name="time">The clock for time stamps and file names (the system clock when null).</param>
    /// <param name="maxFileBytes">The size a file may reach before the next one starts.</param>
    public FileLogSink(string folder, int filesKept = DefaultFilesKept, TimeProvider? time = null, long maxFileBytes = DefaultMaxFileBytes)
    {
        _folder = folder;
        _filesKept = Math.Max(1, filesKept);
        _maxFileBytes = Math.Max(1, maxFileBytes);
        _time = time ?? TimeProvider.System;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TurnOff(e);
        }

        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Log file writer" };
        _writer.Start();
    }

    /// <summary>The game's log file sink, writing to "logs" in the data folder. Add it with <see cref="Log.AddSink"/>.</summary>
    public static FileLogSink ForDataFolder(Platform.DataFolder folder) => new(Path.Combine(folder.Path, FolderName));

    /// <summary>False once the sink gave up after a disk failure, or after dispose.</summary>
    public bool IsEnabled => !_disabled && !_disposed;

    /// <summary>The file written last, if any.</summary>
    public string? CurrentFilePath { get; private set; }

    public void Write(LogLevel level, string line)
    {
        if (_disabled || _disposed)
            return;

        var now = _time.GetUtcNow().UtcDateTime;
        string entry = string.Create(CultureInfo.InvariantCulture,
            $"{now:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} {LevelName(level)} {OneLine(line)}");
        lock (_bufferGate)
            _buffer.Add(entry);
        if (level == LogLevel.Error)
            Wake();
    }

    /// <summary>Writes everything buffered so far and flushes the file, on the calling thread.</summary>
    public void Flush()
    {
        lock (_writeGate)
        {
            List<string> batch;
            lock (_bufferGate)
            {
                batch = _buffer;
                _buffer = _draining;
                _draining = batch;
            }

            try
            {
                if (_disabled || batch.Count == 0)
                    return;
                foreach (var entry in batch)
                {
                    // The date lives in the entry's first ten characters; a new day starts a new file.
                    long bytes = Utf8.GetByteCount(entry) + NewLineBytes;
                    EnsureFile(entry[..10], bytes).WriteLine(entry);
                    _fileBytes += bytes;
                }

                _file?.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                TurnOff(e);
            }
            finally
            {
                batch.Clear();
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Wake();
        _writer.Join(TimeSpan.FromSeconds(5));
        Flush();
        lock (_writeGate)
            CloseFile();
        _wake.Dispose();
    }

    private void Wake()
    {
        try
        {
            _wake.Set();
        }
        catch (ObjectDisposedException)
        {
            // A line written while the sink is being disposed; the final flush takes it or it is dropped.
        }
    }

    private void WriterLoop()
    {
        while (!_disposed)
        {
            _wake.WaitOne(FlushInterval);
            Flush();
        }
    }

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly int NewLineBytes = Utf8.GetByteCount(Environment.NewLine);

    /// <summary>The file for an entry of <paramref name="entryBytes"/> on <paramref name="date"/>: the open one while the day and its room last.</summary>
    private StreamWriter EnsureFile(string date, long entryBytes)
    {
        if (_file is not null && date == _fileDate)
        {
            // A line longer than the cap still goes whole into a file of its own.
            if (_fileBytes == 0 || _fileBytes + entryBytes <= _maxFileBytes)
                return _file;
            return OpenPart(date, _filePart + 1, entryBytes);
        }

        // A run that starts later in the day goes on in that day's newest part.
        return OpenPart(date, LastPartOnDisk(date), entryBytes);
    }

    private StreamWriter OpenPart(string date, int part, long entryBytes)
    {
        CloseFile();
        while (true)
        {
            string path = Path.Combine(_folder, FileName(date, part));
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            if (stream.Length > 0 && stream.Length + entryBytes > _maxFileBytes)
            {
                stream.Dispose();
                part++;
                continue;
            }

            _file = new StreamWriter(stream, Utf8);
            _fileDate = date;
            _filePart = part;
            _fileBytes = stream.Length;
            CurrentFilePath = path;
            DeleteOldFiles(path);
            return _file;
        }
    }

    /// <summary>"albedo-2025-06-01.log" for a day's first part, "albedo-2025-06-01.2.log" for the next.</summary>
    private static string FileName(string date, int part) =>
        part <= 1
            ? FilePrefix + date + FileExtension
            : FilePrefix + date + "." + part.ToString(CultureInfo.InvariantCulture) + FileExtension;

    private int LastPartOnDisk(string date)
    {
        int last = 1;
        foreach (string file in Directory.GetFiles(_folder, FilePrefix + date + "*" + FileExtension))
        {
            if (TryParseName(Path.GetFileName(file), out string fileDate, out int part) && fileDate == date && part > last)
                last = part;
        }

        return last;
    }

    /// <summary>Reads the day and the part from a log file's name; false for a name this sink does not write.</summary>
    private static bool TryParseName(string name, out string date, out int part)
    {
        date = "";
        part = 1;
        if (!name.StartsWith(FilePrefix, StringComparison.Ordinal) || !name.EndsWith(FileExtension, StringComparison.Ordinal))
            return false;
        string stem = name[FilePrefix.Length..^FileExtension.Length];
        int dot = stem.IndexOf('.', StringComparison.Ordinal);
        if (dot < 0)
        {
            date = stem;
            return true;
        }

        date = stem[..dot];
        return int.TryParse(stem.AsSpan(dot + 1), NumberStyles.None, CultureInfo.InvariantCulture, out part) && part >= 2;
    }

    private void DeleteOldFiles(string current)
    {
        // The names carry the date and the part: sorted by both, the oldest come first. A name the sink does
        // not write sorts as its own day's first part, so it goes with that day.
        string[] files = Directory.GetFiles(_folder, FilePrefix + "*" + FileExtension);
        Array.Sort(files, CompareByAge);
        int excess = files.Length - _filesKept;
        for (int i = 0; i < files.Length && excess > 0; i++)
        {
            if (files[i] == current)
                continue;
            try
            {
                File.Delete(files[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An old file that will not go is no reason to stop logging.
            }

            excess--;
        }
    }

    private static int CompareByAge(string a, string b)
    {
        TryParseName(Path.GetFileName(a), out string dateA, out int partA);
        TryParseName(Path.GetFileName(b), out string dateB, out int partB);
        int byDate = string.CompareOrdinal(dateA, dateB);
        if (byDate != 0)
            return byDate;
        int byPart = partA.CompareTo(partB);
        return byPart != 0 ? byPart : string.CompareOrdinal(a, b);
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // The lines are lost either way; closing must not fail the caller.
        }

        _file = null;
        _fileDate = null;
        _fileBytes = 0;
    }

    private void TurnOff(Exception e)
    {
        if (_disabled)
            return;
        _disabled = true;
        CloseFile();
        try
        {
            Console.Error.WriteLine($"[FileLogSink] Log file turned off: {e.Message}");
        }
        catch (IOException)
        {
            // Nowhere left to say it.
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };

    // A message with line breaks (a stack trace) stays one entry: the breaks are written as "\n". This also
    // keeps a message from forging lines of its own.
    private static string OneLine(string line)
    {
        if (line.AsSpan().IndexOfAny('\r', '\n') < 0)
            return line;
        return line.Replace("\r\n", "\\n", StringComparison.Ordinal).Replace('\r', '\n').Replace("\n", "\\n", StringComparison.Ordinal);
    }
}
