namespace GameNetworking;

/// <summary>What a storage request came to; the game tells these apart and nothing finer.</summary>
public enum StorageOutcome
{
    Ok = 0,
    /// <summary>The object (or the account's folder) is not there.</summary>
    NotFound = 1,
    /// <summary>The server turned the account or its password down.</summary>
    Unauthorized = 2,
    /// <summary>The object is larger than the reader takes.</summary>
    TooLarge = 3,
    /// <summary>Anything else: the server is down, too slow, answered with an error, the folder cannot be written.</summary>
    Failed = 4,
}

/// <summary>The answer of one storage request: its outcome, the bytes of a download, and a line for the log.</summary>
public readonly record struct StorageResult(StorageOutcome Outcome, byte[]? Bytes = null, int HttpStatus = 0, string Detail = "")
{
    public bool Ok => Outcome == StorageOutcome.Ok;

    public static StorageResult Success(byte[]? bytes = null) => new(StorageOutcome.Ok, bytes);
}

/// <summary>
/// Where the cloud copy of the save lives: one object per player, <c>&lt;root&gt;/&lt;user id&gt;/save.dat</c>.
/// Every call may run on a worker thread and never touches the game; it ends with an outcome, never an
/// exception (cancellation aside).
/// </summary>
public interface ICloudStorage : IDisposable
{
    /// <summary>Checks the account against the storage: the server answers and takes the credentials.</summary>
    Task<StorageResult> CheckAccountAsync(CancellationToken cancellation);

    /// <summary>Writes the object of <paramref name="userId"/>, making its folder when needed, replacing what is there.</summary>
    Task<StorageResult> PutAsync(string userId, string objectName, byte[] bytes, CancellationToken cancellation);

    /// <summary>Reads the object of <paramref name="userId"/>; more than <paramref name="maxBytes"/> is <see cref="StorageOutcome.TooLarge"/>.</summary>
    Task<StorageResult> GetAsync(string userId, string objectName, int maxBytes, CancellationToken cancellation);
}
