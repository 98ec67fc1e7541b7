namespace Albedo.Engine.Platform;

/// <summary>
/// Replaces a file without ever leaving a half-written one behind: the bytes go to a temporary file next to
/// the target, are flushed to the disk, and the temporary file is renamed over the target. A temporary left
/// over by an earlier run is removed; one that cannot be removed (a folder with something in it, a file the
/// system will not let go) is stepped around with another temporary name.
/// </summary>
public static class AtomicFile
{
    private const int OtherTemporaryNames = 16;

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>. Returns false (and logs what blocked it) on any failure.</summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> bytes, string origin)
    {
        if (TryWrite(path, bytes, origin, out string? problem))
            return true;
        Diagnostics.Log.Error(origin, problem!);
        return false;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>. On any failure returns false with what blocked
    /// it in <paramref name="problem"/>, for a caller that logs it at its own pace.
    /// </summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> bytes, string origin, out string? problem)
    {
        problem = null;
        if (Directory.Exists(path))
        {
            problem = $"Could not write {path}: a folder of that name is in the way.";
            return false;
        }

        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null && !Directory.Exists(folder))
        {
            problem = $"Could not write {path}: the folder {folder} does not exist.";
            return false;
        }

        string? temp = FreeTemporaryName(path, origin);
        if (temp is null)
        {
            problem = $"Could not write {path}: {path}.tmp and {OtherTemporaryNames} other temporary names beside it are taken by leftovers that cannot be removed.";
            return false;
        }

        bool created = false;
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            string blocker = created
                ? $"{path} could not be replaced ({e.Message})"
                : $"the temporary file {temp} could not be created in {folder} ({e.Message})";
            problem = $"Could not write {path}: {blocker}";
            if (created)
                TryDelete(temp);
            return false;
        }
    }

    /// <summary>
    /// The usual temporary name once any leftover there is removed, else the first other free name; null when
    /// every name tried is blocked.
    /// </summary>
    private static string? FreeTemporaryName(string path, string origin)
    {
        string usual = path + ".tmp";
        if (TryClear(usual, out string? why))
            return usual;

        for (int n = 1; n <= OtherTemporaryNames; n++)
        {
            string other = $"{usual}-{n}";
            if (TryClear(other, out _))
            {
                Diagnostics.Log.Warning(origin, $"A leftover {usual} ({why}) is in the way; writing through {other} instead.");
                return other;
            }
        }

        return null;
    }

    /// <summary>Removes a leftover file or empty folder at <paramref name="temp"/>; true when the name is free.</summary>
    private static bool TryClear(string temp, out string? why)
    {
        why = null;
        try
        {
            if (Directory.Exists(temp))
            {
                if (Directory.EnumerateFileSystemEntries(temp).Any())
                {
                    why = "a folder that is not empty";
                    return false;
                }

                Directory.Delete(temp);
                return true;
            }

            if (File.Exists(temp))
            {
                // A leftover temporary holds nothing of value: the file it was meant for is still whole.
                var attributes = File.GetAttributes(temp);
                if ((attributes & FileAttributes.ReadOnly) != 0)
                    File.SetAttributes(temp, attributes & ~FileAttributes.ReadOnly);
                File.Delete(temp);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary is cleared by the next attempt.
        }
    }
}
