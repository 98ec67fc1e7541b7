using System.Text;
using Albedo.Engine.Platform;

namespace GameData;

/// <summary>Writes to a temporary file in the same folder and renames it into place, so no half file is ever left.</summary>
public sealed class AtomicSaveFileWriter : ISaveFileWriter
{
    private const string Origin = "PlayerLocalData.WriteSaveToPath";

    public static readonly AtomicSaveFileWriter Instance = new();

    public bool TryWrite(string path, string contents) =>
        AtomicFile.TryWrite(path, Encoding.UTF8.GetBytes(contents), Origin);

    public bool TryWrite(string path, string contents, out string? problem) =>
        AtomicFile.TryWrite(path, Encoding.UTF8.GetBytes(contents), Origin, out problem);
}
