namespace Albedo.Engine.Platform;

/// <summary>
/// Keeps one game at a time on a data folder: an exclusive lock on <c>albedo.lock</c> inside it, held open for
/// as long as the game runs. The operating system drops the lock when the process ends, however it ends, so a
/// crashed or killed game never blocks the next start. Two games on one folder would each write their own save
/// over the other's.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "albedo.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        Path = path;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>. Null when another process holds it, or the lock file cannot be
    /// opened at all; <paramref name="error"/> then says which, in words for the player.
    /// </summary>
    public static DataFolderLock? TryAcquire(DataFolder folder, out string? error)
    {
        error = null;
        string path = System.IO.Path.Combine(folder.Path, FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows; the file
            // itself is left in place between runs, only the lock on it matters.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(stream, path);
        }
        catch (IOException) when (File.Exists(path))
        {
            error = $"the game is already running on the data folder {folder.Path} ({path} is locked by another copy); "
                + "quit that copy first, or start this one with another --data-dir";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"could not lock the data folder {folder.Path}: {path}: {e.Message}";
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
