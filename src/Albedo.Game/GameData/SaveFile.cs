using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Albedo.Engine.Hosting;
using Albedo.Engine.Diagnostics;
using GameScenes;

namespace GameData;

/// <summary>
/// One session's save file: where it is, reading and deciphering it, writing it whole through the file writer,
/// and moving a save that cannot be read out of the way so that nothing ever writes over it.
/// </summary>
public sealed class SaveFile(string path)
{
    public const string FileName = "data.dat";

    private ISaveFileWriter _writer = AtomicSaveFileWriter.Instance;

    // Set when a save could not be read and could not be moved aside either: until it is out of the way the
    // record must not be written over it, or the player's progress would be gone for good.
    private bool _unreadableSaveInTheWay;

    // A folder that cannot be written fails the save tick every second for as long as the game runs: the
    // failure is logged when it starts and then at most once a minute, with the count of the writes between.
    private const float FailureLogIntervalSeconds = 60f;
    private bool _writesFailing;
    private float _failureLoggedAt;
    private int _failuresSinceLogged;

    // Reused by every write so the JSON step allocates nothing of its own.
    private readonly ArrayBufferWriter<byte> _jsonBuffer = new(4096);
    private Utf8JsonWriter? _jsonWriter;

    /// <summary>The running session's save file.</summary>
    internal static SaveFile Current => GameSession.Require("PlayerLocalData.SaveFile").SaveFile;

    public string Path { get; private set; } = path;

    /// <summary>What the player should hear about: failing writes, a save moved aside.</summary>
    public SaveFileNotices Notices { get; } = new();

    /// <summary>Points the file at <see cref="FileName"/> in a data folder and, for tests, swaps the file writer.</summary>
    public void Configure(string dataFolderPath, ISaveFileWriter? writer = null)
    {
        Path = System.IO.Path.Combine(dataFolderPath, FileName);
        _writer = writer ?? AtomicSaveFileWriter.Instance;
        _unreadableSaveInTheWay = false;
    }

    public bool Exists()
    {
        bool exists = File.Exists(Path);
        // The folder's name only: the full path names the user's home.
        string folder = System.IO.Path.GetFileName(System.IO.Path.GetDirectoryName(Path)) ?? "";
        Log.Info("PlayerLocalData.SaveExists", $"SaveExists:{(exists ? "True" : "False")} in the data folder {folder}");
        return exists;
    }

    /// <summary>
    /// Reads, deciphers and parses the file. On any failure the result is null, and the file (when it holds
    /// anything) is moved aside so the fresh record that follows cannot destroy it.
    /// </summary>
    public PlayerLocalData? Read()
    {
        if (TryRead(out var data, out string? problem))
            return data;
        Log.Error("GameSave.PlayerLocalData.GetSaveFromPath", problem!);
        SetAsideUnreadable();
        return null;
    }

    /// <summary>Reads, deciphers and parses the file with the cipher's current keys, touching nothing on failure.</summary>
    public bool TryRead(out PlayerLocalData? data, out string? problem)
    {
        try
        {
            string stored = File.ReadAllText(Path, Encoding.UTF8);
            string json = EncryptionManager.Decrypt(stored);
            data = PlayerLocalDataJson.Read(json, Path);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException
                                      or InvalidOperationException or ArgumentException)
        {
            data = null;
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Moves a save that could not be read out of the way (see <see cref="Read"/>).</summary>
    public bool SetAsideUnreadable() => SetAside("unreadable");

    public void Delete()
    {
        if (!Exists())
            return;
        try
        {
            File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("PlayerLocalData.DeleteSave", $"Could not delete {Path}: {e.Message}");
        }
    }

    /// <summary>
    /// The first run after an install starts from a fresh record. A save left on the machine is not deleted
    /// but moved aside (an empty one is just removed), so an accidental reinstall never costs progress.
    /// Preferences that lost the first-launch marker (missing, damaged, or the entry of the wrong type) are no
    /// sign of a first launch while a save is here: the save stays where it is for boot to read, and this
    /// returns false. Returns whether this run is a first launch.
    /// </summary>
    public bool HandleFirstLaunchAfterInstall()
    {
        bool firstLaunch = PlayerLocalPrefs.FirstLaunchAfterInstall.IsTrue;
        if (!firstLaunch)
            return false;

        bool markerStored = PlayerLocalPrefs.Store.TypeOf(PlayerLocalPrefs.FirstLaunchAfterInstall.PREFS_KEY) == "int";
        PlayerLocalPrefs.FirstLaunchAfterInstall.IsTrue = false;
        PlayerLocalPrefs.Save();
        if (!markerStored && HoldsSomething())
        {
            Log.Warning("PlayerLocalData.HandleFirstLaunchAfterInstall",
                $"{PlayerLocalPrefs.DescribeStore()}, but a save is here: not a first launch. Keeping {Path} and reading it with the keys that can still be found.");
            return false;
        }

        if (Exists())
            SetAside("first-launch");
        return true;
    }

    private bool HoldsSomething()
    {
        try
        {
            var info = new FileInfo(Path);
            return info.Exists && info.Length > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>Writes a record as the whole file: compact JSON, enciphered. False when it failed.</summary>
    public bool Write(PlayerLocalData data)
    {
        if (EncryptionManager.m_useSecure && !EncryptionManager.PasswordSet)
        {
            // Enciphering without keys would write the record in the clear, or under a key nobody can find again.
            Log.Error("PlayerLocalData.WriteSaveToPath", $"Not writing {Path}: the save cipher has no usable password.");
            return false;
        }

        PlayerLocalDataJson.Write(data, _jsonBuffer, ref _jsonWriter);
        string json = Encoding.UTF8.GetString(_jsonBuffer.WrittenSpan);
        return WriteText(EncryptionManager.Encrypt(json));
    }

    /// <summary>Writes the given text as the whole file, through the file writer. False when it failed.</summary>
    public bool WriteText(string stored)
    {
        if (_unreadableSaveInTheWay && !SetAside("unreadable"))
            return WriteFailed($"Not writing over {Path}: it holds a save that could not be read and could not be moved aside.");

        if (!_writer.TryWrite(Path, stored, out string? problem))
            return WriteFailed(problem ?? $"Could not write {Path}.");

        if (_writesFailing)
        {
            int failed = _failuresSinceLogged;
            Log.Info("PlayerLocalData.WriteSaveToPath", $"{Path} is written again ({failed} more failed writes since the last error line).");
            _writesFailing = false;
            Notices.ReportWriteSucceeded();
        }

        return true;
    }

    private bool WriteFailed(string problem)
    {
        float now = ClockSeconds();
        if (!_writesFailing || now - _failureLoggedAt >= FailureLogIntervalSeconds)
        {
            string since = _writesFailing ? $" {_failuresSinceLogged} more failed writes since the last line." : "";
            Log.Error("PlayerLocalData.WriteSaveToPath",
                $"{problem} Progress is not being saved; trying again every second, logging this at most once a minute.{since}");
            _failureLoggedAt = now;
            _failuresSinceLogged = 0;
        }
        else
        {
            _failuresSinceLogged++;
        }

        if (!_writesFailing)
        {
            _writesFailing = true;
            Notices.ReportWriteFailed(problem, System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path)) ?? Path);
        }

        return false;
    }

    // The running world's clock, which the save tick follows; a file used without a world counts real time.
    private static float ClockSeconds() =>
        World.HasCurrent ? World.Current.Clock.UnscaledTime : Environment.TickCount64 / 1000f;

    /// <summary>
    /// Moves the file to "data.dat.&lt;why&gt;-&lt;UTC time&gt;" next to it (an empty file is deleted instead).
    /// Returns true when nothing is left in the way of a new save.
    /// </summary>
    private bool SetAside(string why)
    {
        string path = Path;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                _unreadableSaveInTheWay = false;
                return true;
            }

            if (info.Length == 0)
            {
                info.Delete();
                Log.Warning("PlayerLocalData.SetAsideSave", $"Removed the empty save file {path}.");
                _unreadableSaveInTheWay = false;
                return true;
            }

            string stamp = PlayerLocalData.Services.Time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            string stem = $"{path}.{why}-{stamp}";
            string target = stem;
            for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
                target = $"{stem}-{n}";
            File.Move(path, target, overwrite: false);
            Log.Warning("PlayerLocalData.SetAsideSave", $"Kept the previous save file as {target}.");
            _unreadableSaveInTheWay = false;
            if (why == "unreadable")
                Notices.ReportUnreadableSaveKept(target);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("PlayerLocalData.SetAsideSave", $"Could not move {path} aside: {e.Message}. It will not be written over.");
            _unreadableSaveInTheWay = true;
            return false;
        }
    }
}
