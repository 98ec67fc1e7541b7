namespace GameNetworking;

/// <summary>
/// The cloud copy in a folder the player picks, for a folder that a sync client keeps in step with other
/// computers. Same layout as on a server: <c>&lt;folder&gt;/&lt;user id&gt;/save.dat</c>, written through a
/// temporary file so a reader never sees half an object.
/// </summary>
public sealed class FolderStorage(string folder) : ICloudStorage
{
    public void Dispose()
    {
    }

    public Task<StorageResult> CheckAccountAsync(CancellationToken cancellation) =>
        Task.FromResult(Directory.Exists(folder)
            ? StorageResult.Success()
            : new StorageResult(StorageOutcome.NotFound, Detail: "the folder does not exist"));

    public async Task<StorageResult> PutAsync(string userId, string objectName, byte[] bytes, CancellationToken cancellation)
    {
        try
        {
            string dir = Path.Combine(folder, userId);
            Directory.CreateDirectory(dir);
            string target = Path.Combine(dir, objectName);
            string temp = target + ".tmp";
            await File.WriteAllBytesAsync(temp, bytes, cancellation).ConfigureAwait(false);
            File.Move(temp, target, overwrite: true);
            return StorageResult.Success();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new StorageResult(StorageOutcome.Failed, Detail: e.GetType().Name);
        }
    }

    public async Task<StorageResult> GetAsync(string userId, string objectName, int maxBytes, CancellationToken cancellation)
    {
        string path = Path.Combine(folder, userId, objectName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return new StorageResult(StorageOutcome.NotFound, Detail: "not found");
            if (info.Length > maxBytes)
                return new StorageResult(StorageOutcome.TooLarge, Detail: $"the object has {info.Length} bytes, more than {maxBytes}");
            return StorageResult.Success(await File.ReadAllBytesAsync(path, cancellation).ConfigureAwait(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new StorageResult(StorageOutcome.Failed, Detail: e.GetType().Name);
        }
    }
}
