namespace GameData;

/// <summary>Writes the save file's text.</summary>
public interface ISaveFileWriter
{
    /// <summary>A failed write returns false and has logged why.</summary>
    bool TryWrite(string path, string contents);

    /// <summary>
    /// A failed write returns false and says why in <paramref name="problem"/> instead of logging it: the save
    /// file logs failures that repeat every second at a pace of its own.
    /// </summary>
    bool TryWrite(string path, string contents, out string? problem)
    {
        problem = TryWrite(path, contents) ? null : $"Could not write {path}.";
        return problem is null;
    }
}
