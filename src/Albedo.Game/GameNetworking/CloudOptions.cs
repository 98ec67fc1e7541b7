namespace GameNetworking;

/// <summary>What the program tells the game about the cloud copy: an account to sign in with, sync on or off, and for tests the storage and its timings.</summary>
public sealed class CloudOptions
{
    /// <summary>An account given to the program; it replaces the stored one and is stored in its place.</summary>
    public CloudAccount? Account { get; init; }

    /// <summary>Cloud sync switched on or off at start, as the player would in the settings; as stored when null.</summary>
    public bool? Sync { get; init; }

    /// <summary>Makes the storage of an account; WebDAV for a web address, else a folder.</summary>
    public Func<CloudAccount, ICloudStorage>? StorageFactory { get; init; }

    /// <summary>How long one request may take before it counts as failed.</summary>
    public TimeSpan RequestTimeout { get; init; } = WebDavStorage.DefaultTimeout;

    /// <summary>How long boot waits for the first sign-in before it goes on signed out.</summary>
    public float SignInWaitSeconds { get; init; } = 3f;

    /// <summary>The first wait between two tries of a failed upload; it doubles up to <see cref="UploadRetryMaxSeconds"/>.</summary>
    public float UploadRetryFirstSeconds { get; init; } = 2f;

    public float UploadRetryMaxSeconds { get; init; } = 60f;

    public ICloudStorage CreateStorage(CloudAccount account) =>
        StorageFactory?.Invoke(account)
        ?? (account.IsWebDav ? new WebDavStorage(account, RequestTimeout) : new FolderStorage(account.Address));
}
