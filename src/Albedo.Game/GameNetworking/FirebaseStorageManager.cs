using System.Text;
using Albedo.Engine.Diagnostics;
using GameData;
using GameScenes;
using TarnwickEngine.Core;

namespace GameNetworking;

/// <summary>
/// Uploads and downloads the cloud copy of the save, the object "save.dat" in the player's folder of the
/// storage. Lives for the whole run on the services object. An upload keeps the last change until the storage
/// has taken it: a failed one is tried again after a wait that doubles each time, and a change made meanwhile
/// replaces the text waiting. One download at a time, raced against its cancellation; its result comes back on
/// the main thread. Every transfer runs on a worker; nothing waits for one in a frame.
/// </summary>
public sealed class FirebaseStorageManager : SceneSingleton<FirebaseStorageManager>
{
    public const string SAVE_CHILD_NAME = "save.dat";
    public const int MAX_DOWNLOAD_BYTES = 1048576;

    public enum CloudSaveFetchStatus
    {
        NotFound = 0,
        DeserializationFailed = 1,
        FoundSameThanCurrent = 2,
        FoundNew = 3,
        CanceledByUser = 4,
        FirebaseError = 5,
    }

    private CancellationTokenSource? _fetchCloudSaveCancellationTokenSource;
    private ICloudStorage? _storage;
    private string? _userId;
    private int _sessionVersion;

    // The upload waiting to go, the one on its way, and the retry schedule.
    private string? _pendingUpload;
    private bool _uploadInFlight;
    private int _failedUploads;
    private float _nextUploadTime;

    public bool Initialized { get; private set; }

    /// <summary>The user id of the open storage session, or null.</summary>
    internal string? SessionUserId => _userId;

    /// <summary>A download is running or its result has not reached the main thread yet.</summary>
    public bool CloudSaveFetchRequestPending => _fetchCloudSaveCancellationTokenSource is not null;

    /// <summary>Initialised for the signed-in user, who is signed in to the account.</summary>
    public static bool ReadyForTransfers =>
        Instance is { Initialized: true } manager && AuthenticationManager.IsSignedInToFirebaseFirstParty
        && manager._userId is not null && manager._userId == AuthenticationManager.CurrentFirebaseUser?.UserId;

    /// <summary>Uploads that the storage took, and uploads started, since the start.</summary>
    public int UploadsSucceeded { get; private set; }

    public int UploadsStarted { get; private set; }

    /// <summary>A change is waiting to go up (or is going up now).</summary>
    public bool UploadPending => _pendingUpload is not null || _uploadInFlight;

    private static float Now => Albedo.Engine.Timing.Time.UnscaledTime;

    /// <summary>Opens the storage session of the signed-in user. A session of another account is closed first.</summary>
    public void Initialize()
    {
        if (AuthenticationManager.Instance is not { Storage: { } storage } || AuthenticationManager.CurrentFirebaseUser is not { } user)
        {
            Log.Warning("FirebaseStorageManager.Initialize", "No signed-in user to open the storage session for.");
            return;
        }
        if (Initialized && _userId == user.UserId && ReferenceEquals(_storage, storage))
            return;
        if (Initialized)
            CloseSession();
        _storage = storage;
        _userId = user.UserId;
        _sessionVersion++;
        Initialized = true;
    }

    /// <summary>Ends the storage session: a running download is cancelled, a waiting upload (of that account) dropped.</summary>
    public void CloseSession()
    {
        if (_fetchCloudSaveCancellationTokenSource is { IsCancellationRequested: false } fetch)
            fetch.Cancel();
        if (_pendingUpload is not null)
            Log.Warning("FirebaseStorageManager.CloseSession", "A change waiting to be uploaded to the account signed out of is dropped; it stays in the local save.");
        _pendingUpload = null;
        _failedUploads = 0;
        _nextUploadTime = 0f;
        _storage = null;
        _userId = null;
        _sessionVersion++;
        Initialized = false;
    }

    protected override void OnDisable()
    {
        if (_fetchCloudSaveCancellationTokenSource is { IsCancellationRequested: false } fetch)
            fetch.Cancel();
    }

    private bool IsReady()
    {
        if (!Initialized)
        {
            Log.Warning("FirebaseStorageManager.IsReady", "Manager not initialized");
            return false;
        }
        if (!ReadyForTransfers)
        {
            Log.Warning("FirebaseStorageManager.IsReady", "Not ready for transfers");
            return false;
        }
        return true;
    }

    // ----- Upload -----

    /// <summary>
    /// Takes the text to upload; it goes at once, or after the upload on its way, or at the next try after a
    /// failure. Returns false when the storage is not ready (the caller keeps its request).
    /// </summary>
    public bool DispatchCloudSave(string json)
    {
        if (!IsReady())
            return false;
        _pendingUpload = json;
        TryStartUpload();
        return true;
    }

    protected override void Update()
    {
        if (_pendingUpload is not null && !_uploadInFlight)
            TryStartUpload();
    }

    private void TryStartUpload()
    {
        if (_uploadInFlight || _pendingUpload is null || Now < _nextUploadTime || !ReadyForTransfers)
            return;
        string json = _pendingUpload;
        _pendingUpload = null;
        _uploadInFlight = true;
        UploadsStarted++;
        var storage = _storage!;
        string userId = _userId!;
        int version = _sessionVersion;
        var mainThread = GameSession.Require("FirebaseStorageManager.DispatchCloudSave").MainThread;
        byte[] bytes = Encoding.ASCII.GetBytes(json);
        _ = Task.Run(async () =>
        {
            StorageResult result;
            try
            {
                result = await storage.PutAsync(userId, SAVE_CHILD_NAME, bytes, CancellationToken.None).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                result = new StorageResult(StorageOutcome.Failed, Detail: e.GetType().Name);
            }
            mainThread.Enqueue(() => OnUploadAnswered(version, json, result));
        });
        Log.Info("RealtimeDatabaseManager.DispatchCloudSave", "CloudSave dispatched");
    }

    private void OnUploadAnswered(int version, string json, StorageResult result)
    {
        _uploadInFlight = false;
        if (IsDestroyed || version != _sessionVersion)
            return;
        if (result.Ok)
        {
            UploadsSucceeded++;
            _failedUploads = 0;
            _nextUploadTime = 0f;
            Log.Info("FirebaseStorageManager.DispatchCloudSave", "CloudSave uploaded");
            return;
        }
        // The last change is never lost: the failed text goes again unless a newer one is waiting.
        _pendingUpload ??= json;
        _failedUploads++;
        var options = GameSession.Current?.Cloud ?? new CloudOptions();
        float wait = MathF.Min(options.UploadRetryMaxSeconds, options.UploadRetryFirstSeconds * MathF.Pow(2f, Math.Min(_failedUploads - 1, 16)));
        _nextUploadTime = Now + wait;
        Log.Warning("FirebaseStorageManager.DispatchCloudSave",
            $"CloudSave upload failed ({AuthenticationManager.Describe(result)}); trying again in {wait:0} s.");
    }

    // ----- Download -----

    /// <summary>Downloads the object and calls back on the main thread with the status and the record read (or null).</summary>
    public void FetchCloudSave(Action<CloudSaveFetchStatus, PlayerCloudData?> onSaveFetchedFromCloud)
    {
        if (!IsReady())
            return;
        if (_fetchCloudSaveCancellationTokenSource is not null)
        {
            Log.Warning("RealtimeDatabaseManager.FetchCloudSave", "Cloud save request already pending");
            return;
        }
        var source = new CancellationTokenSource();
        _fetchCloudSaveCancellationTokenSource = source;
        var storage = _storage!;
        string userId = _userId!;
        var mainThread = GameSession.Require("FirebaseStorageManager.FetchCloudSave").MainThread;
        _ = Task.Run(async () =>
        {
            var (status, record) = await FetchAsync(storage, userId, source.Token).ConfigureAwait(false);
            mainThread.Enqueue(() => OnFetchAnswered(source, status, record, onSaveFetchedFromCloud));
        });
    }

    private static async Task<(CloudSaveFetchStatus, PlayerCloudData?)> FetchAsync(ICloudStorage storage, string userId, CancellationToken cancellation)
    {
        // The download itself is abandoned, not stopped, when the player cancels: the race ends at once.
        var download = storage.GetAsync(userId, SAVE_CHILD_NAME, MAX_DOWNLOAD_BYTES, CancellationToken.None);
        var cancelled = Task.Delay(Timeout.Infinite, cancellation);
        var first = await Task.WhenAny(download, cancelled).ConfigureAwait(false);
        if (first != download)
        {
            _ = download.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
            return (CloudSaveFetchStatus.CanceledByUser, null);
        }
        StorageResult result;
        try
        {
            result = await download.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            result = new StorageResult(StorageOutcome.Failed, Detail: e.GetType().Name);
        }
        switch (result.Outcome)
        {
            case StorageOutcome.Ok:
                var record = PlayerCloudData.FromBytes(result.Bytes, out string? problem);
                if (record is null)
                {
                    Log.Warning("RealtimeDBManager", $"The cloud copy cannot be read: {problem}.");
                    return (CloudSaveFetchStatus.DeserializationFailed, null);
                }
                // Same or new is decided on the main thread, against the current record.
                return (CloudSaveFetchStatus.FoundNew, record);
            case StorageOutcome.NotFound:
                return (CloudSaveFetchStatus.NotFound, null);
            default:
                Log.Warning("RealtimeDBManager", $"fetchCloudSaveTask failed: {AuthenticationManager.Describe(result)} (HTTP {result.HttpStatus})");
                return (CloudSaveFetchStatus.FirebaseError, null);
        }
    }

    private void OnFetchAnswered(CancellationTokenSource source, CloudSaveFetchStatus status, PlayerCloudData? record,
        Action<CloudSaveFetchStatus, PlayerCloudData?> callback)
    {
        if (status == CloudSaveFetchStatus.FoundNew && record is not null && PlayerCloudData.Current is { } current
            && current.ToJson() == record.ToJson())
            status = CloudSaveFetchStatus.FoundSameThanCurrent;
        // A cancellation asked for after the download had answered still counts: the player has left.
        if (source.IsCancellationRequested)
        {
            status = CloudSaveFetchStatus.CanceledByUser;
            record = null;
        }
        Log.Info("RealtimeDatabaseManager.FetchCloudSave", "Status: " + status);
        try
        {
            if (!IsDestroyed)
                callback(status, record);
        }
        finally
        {
            if (ReferenceEquals(_fetchCloudSaveCancellationTokenSource, source))
                _fetchCloudSaveCancellationTokenSource = null;
            source.Dispose();
        }
    }

    /// <summary>Cancels the pending download; its result, when it comes, is <see cref="CloudSaveFetchStatus.CanceledByUser"/>.</summary>
    public void RequestCloudSaveFetchCancellation()
    {
        if (_fetchCloudSaveCancellationTokenSource is not { } source)
        {
            Log.Info("RealtimeDatabaseManager.RequestCloudSaveFetchCancellation", "Cloud save request not pending, nothing to cancel");
            return;
        }
        if (source.IsCancellationRequested)
        {
            Log.Info("RealtimeDatabaseManager.RequestCloudSaveFetchCancellation", "Cloud save fetch cancellation already requested");
            return;
        }
        source.Cancel();
    }
}
