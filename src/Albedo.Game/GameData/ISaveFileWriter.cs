namespace GameData;

/// <summary>Writes the save file's text. A failed write returns false and has logged why.</summary>
public interface ISaveFileWriter
{
    bool TryWrite(string path, string contents);
}
