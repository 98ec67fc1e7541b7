using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Platform;
using GameScenes;

namespace GameData;

public sealed partial class PlayerLocalData
{
    public const string SAVE_FILE_NAME = "data.dat";

    /// <summary>One session's save file: where it is, how it is written, and whether an unreadable one is in the way.</summary>
    public sealed class SaveFileState(string path)
    {
        public string Path { get; internal set; } = path;

        internal ISaveFileWriter Writer = AtomicSaveFileWriter.Instance;

        // Set when a save could not be read and could not be moved aside either: until it is out of the way the
        // record must not be written over it, or the player's progress would be gone for good.
        internal bool UnreadableSaveInTheWay;
    }

    private static SaveFileState File_ => GameSession.Require("PlayerLocalData.SaveFile").SaveFile;

    // Reused by every save tick so writing the JSON allocates nothing of its own.
    private readonly ArrayBufferWriter<byte> _jsonBuffer = new(4096);
    private Utf8JsonWriter? _jsonWriter;

    /// <summary>"data.dat" in the session's data folder unless <see cref="Configure"/> moved it.</summary>
    public static string SavePath => File_.Path;

    /// <summary>Points the session's save file at a data folder and, for tests, swaps the file writer.</summary>
    public static void Configure(string dataFolderPath, ISaveFileWriter? writer = null)
    {
        var file = File_;
        file.Path = Path.Combine(dataFolderPath, SAVE_FILE_NAME);
        file.Writer = writer ?? AtomicSaveFileWriter.Instance;
        file.UnreadableSaveInTheWay = false;
    }

    public static bool SaveExists()
    {
        bool exists = File.Exists(SavePath);
        Log.Info("PlayerLocalData.SaveExists", $"SaveExists:{(exists ? "True" : "False")} at {SavePath}");
        return exists;
    }

    /// <summary>
    /// Reads, deciphers and parses the save file. On any failure <paramref name="data"/> is null, and the
    /// file (when it holds anything) is moved aside so the fresh record that follows cannot destroy it.
    /// </summary>
    public static void GetSaveFromPath(out PlayerLocalData? data)
    {
        data = null;
        try
        {
            string stored = File.ReadAllText(SavePath, Encoding.UTF8);
            string json = EncryptionManager.Decrypt(stored);
            data = PlayerLocalDataJson.Read(json);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException
                                      or InvalidOperationException or ArgumentException)
        {
            Log.Error("GameSave.PlayerLocalData.GetSaveFromPath", e.Message);
        }

        SetAsideUnreadableSave("unreadable");
    }

    public static void DeleteSave()
    {
        if (!SaveExists())
            return;
        try
        {
            File.Delete(SavePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("PlayerLocalData.DeleteSave", $"Could not delete {SavePath}: {e.Message}");
        }
    }

    /// <summary>
    /// The first run after an install starts from a fresh record. A save left on the machine is not deleted
    /// but moved aside (an empty one is just removed), so an accidental reinstall never costs progress.
    /// Returns the first-launch marker as it was read.
    /// </summary>
    public static bool HandleFirstLaunchAfterInstall()
    {
        bool firstLaunch = PlayerLocalPrefs.FirstLaunchAfterInstall.IsTrue;
        if (!firstLaunch)
            return false;

        PlayerLocalPrefs.FirstLaunchAfterInstall.IsTrue = false;
        PlayerLocalPrefs.Save();
        if (SaveExists())
            SetAsideUnreadableSave("first-launch");
        return true;
    }

    /// <summary>Writes the given text as the whole save file, through a temporary file. False when it failed.</summary>
    public bool WriteSaveToPath(string data)
    {
        if (File_.UnreadableSaveInTheWay && !SetAsideUnreadableSave("unreadable"))
        {
            Log.Error("PlayerLocalData.WriteSaveToPath", $"Not writing over {SavePath}: it holds a save that could not be read and could not be moved aside.");
            return false;
        }

        return File_.Writer.TryWrite(SavePath, data);
    }

    /// <summary>
    /// Runs once per frame after all other per-frame work, with the engine time in seconds. Writes the file
    /// at most once per <see cref="SAVE_TICK_TIME_SECONDS"/> when a save was requested, and hands the cloud
    /// copy over when an upload was requested.
    /// </summary>
    public void SaveTick(float engineTimeSeconds)
    {
        if (!(engineTimeSeconds > m_lastSaveTickInSeconds + SAVE_TICK_TIME_SECONDS))
            return;
        m_lastSaveTickInSeconds = engineTimeSeconds;

        if (m_localSaveRequested)
            WriteNow();

        if (m_cloudSaveDispatchRequested)
        {
            // A request made while the cloud cannot take it is dropped; the next change asks again.
            if (Services.CloudReadyToDispatch())
                Services.DispatchCloudSave();
            m_cloudSaveDispatchRequested = false;
        }
    }

    /// <summary>
    /// Writes at once when a save is requested, whatever the tick says. Called when the game quits or goes to
    /// the background, so the last changes are not lost. Returns false only when a write was tried and failed.
    /// </summary>
    public bool SaveNowIfRequested() => !m_localSaveRequested || WriteNow();

    /// <summary>The compact JSON text of this record, as the save file holds it before the cipher.</summary>
    public string ToJson()
    {
        PlayerLocalDataJson.Write(this, _jsonBuffer, ref _jsonWriter);
        return Encoding.UTF8.GetString(_jsonBuffer.WrittenSpan);
    }

    /// <summary>Parses a save record's JSON text; null (and logged) when it is not one.</summary>
    public static PlayerLocalData? FromJson(string json)
    {
        try
        {
            return PlayerLocalDataJson.Read(json);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Log.Error("PlayerLocalData.FromJson", e.Message);
            return null;
        }
    }

    private bool WriteNow()
    {
        string stored = EncryptionManager.Encrypt(ToJson());
        if (!WriteSaveToPath(stored))
        {
            // Stays requested: the next tick tries again.
            Log.Error("PlayerLocalData.SaveTick", "The save file was not written; trying again at the next save tick.");
            return false;
        }

        m_localSaveRequested = false;
        return true;
    }

    /// <summary>
    /// Moves the save file to "data.dat.&lt;why&gt;-&lt;UTC time&gt;" next to it (an empty file is deleted instead).
    /// Returns true when nothing is left in the way of a new save.
    /// </summary>
    private static bool SetAsideUnreadableSave(string why)
    {
        string path = SavePath;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                File_.UnreadableSaveInTheWay = false;
                return true;
            }

            if (info.Length == 0)
            {
                info.Delete();
                Log.Warning("PlayerLocalData.SetAsideSave", $"Removed the empty save file {path}.");
                File_.UnreadableSaveInTheWay = false;
                return true;
            }

            string stamp = Services.Time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            string stem = $"{path}.{why}-{stamp}";
            string target = stem;
            for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
                target = $"{stem}-{n}";
            File.Move(path, target, overwrite: false);
            Log.Warning("PlayerLocalData.SetAsideSave", $"Kept the previous save file as {target}.");
            File_.UnreadableSaveInTheWay = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("PlayerLocalData.SetAsideSave", $"Could not move {path} aside: {e.Message}. It will not be written over.");
            File_.UnreadableSaveInTheWay = true;
            return false;
        }
    }
}
