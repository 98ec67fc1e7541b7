using System.Globalization;
using System.Text;

namespace Albedo.Engine.Diagnostics;

/// <summary>
/// Writes the log to <c>albedo-yyyy-MM-dd.log</c> (UTC date) in a folder, one line per entry with a UTC time
/// stamp and the level. Callers only append to a buffer; a background thread writes it out at least once a
/// second (at once for errors) and on dispose, so a frame never waits for the disk. The newest
/// <see cref="DefaultFilesKept"/> files are kept. If the disk fails the sink turns itself off with one line
/// on the console: the game goes on without a log file.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const int DefaultFilesKept = 5;
    public const string FilePrefix = "albedo-";
    public const string FileExtension = ".log";
    public const string FolderName = "logs";

    private static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(1);

    private readonly string _folder;
    private readonly int _filesKept;
    private readonly TimeProvider _time;
    private readonly Lock _bufferGate = new();
    private readonly Lock _writeGate = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _writer;
    private List<string> _buffer = new(64);
    private List<string> _draining = new(64);
    private StreamWriter? _file;
    private string? _fileDate;
    private volatile bool _disabled;
    private volatile bool _disposed;

    /// <param name="folder">The logs folder; created when missing.</param>
    /// <param name="filesKept">How many log files stay; older ones are deleted when a new one starts.</param>
    /// <param name="time">The clock for time stamps and file names (the system clock when null).</param>
    public FileLogSink(string folder, int filesKept = DefaultFilesKept, TimeProvider? time = null)
    {
        _folder = folder;
        _filesKept = Math.Max(1, filesKept);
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
                    EnsureFile(entry[..10]).WriteLine(entry);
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

    private StreamWriter EnsureFile(string date)
    {
        if (_file is not null && date == _fileDate)
            return _file;

        CloseFile();
        string path = Path.Combine(_folder, FilePrefix + date + FileExtension);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _file = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        _fileDate = date;
        CurrentFilePath = path;
        DeleteOldFiles(path);
        return _file;
    }

    private void DeleteOldFiles(string current)
    {
        // The names carry the date, so ordinal order is age order.
        string[] files = Directory.GetFiles(_folder, FilePrefix + "*" + FileExtension);
        Array.Sort(files, StringComparer.Ordinal);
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
