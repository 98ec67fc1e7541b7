using Albedo.Engine.Diagnostics;
using GameData;
using GameScenes;
using TarnwickEngine.Core;

namespace GameNetworking;

/// <summary>
/// Signs the player in to the storage account and opens the storage session the cloud copy uses. The first
/// step checks the account (server, user name, app password) against the storage on a worker; the second gives
/// the player's folder on the storage (the user id, derived from the server and the account). It lives for the
/// whole run on the services object, checks every frame whether the account's state flipped, and tells its
/// listeners through <see cref="OnAuthStateChanged"/>. No step blocks a frame; results come back through the
/// session's main-thread queue.
/// </summary>
public sealed class AuthenticationManager : SceneSingleton<AuthenticationManager>
{
    public enum SignInStatus
    {
        None = 0,
        SigningInToFirstParty = 1,
        SigningInToFirebaseAnonymously = 2,
        SigningInToFirebaseFirstParty = 3,
    }

    public enum AuthProvider
    {
        Anonymous = 0,
        FirstParty = 1,
    }

    /// <summary>The storage session's user: the player's folder and the account it was opened with.</summary>
    public sealed record CloudUser(string UserId, CloudAccount Account);

    private SignInStatus _signInStatus;
    private bool? _firstPartyStateChangeTracker;
    private bool _firebaseInitialized;
    private bool _firstPartySignedIn;
    private bool _tentativeDone;
    private bool _signedInToFirebaseFirstParty;
    private CloudAccount? _account;
    private CloudAccount? _firstPartyAccount;
    private CloudUser? _currentUser;
    private ICloudStorage? _storage;
    private int _attempt;
    private CancellationTokenSource? _checkCancellation;
    private CloudAccountStore? _store;

    /// <summary>The listeners of the combined state (the cloud settings refresh their switches).</summary>
    public event Action? OnAuthStateChanged;

    /// <summary>The second step has been made ready once (it only ever becomes true).</summary>
    public static bool FirebaseInitialized => Instance?._firebaseInitialized ?? false;

    /// <summary>The account was checked by the storage and the player has not signed out.</summary>
    public static bool IsSignedInToFirstParty => Instance?._firstPartySignedIn ?? false;

    /// <summary>Signed in to the account and the storage session belongs to it: cloud transfers may run.</summary>
    public static bool IsSignedInToFirebaseFirstParty => Instance?._signedInToFirebaseFirstParty ?? false;

    /// <summary>The first sign-in attempt has answered, whatever its outcome (boot waits for it, bounded).</summary>
    public static bool FirstPartySignInTentativeDone => Instance?._tentativeDone ?? false;

    public static bool IsSignedInToFirebase => Instance?._currentUser is not null;

    public static CloudUser? CurrentFirebaseUser => Instance?._currentUser;

    /// <summary>The account in use (checked or not), or null when none is set up.</summary>
    public CloudAccount? Account => _account;

    /// <summary>The storage of the account in use, once its check succeeded.</summary>
    public ICloudStorage? Storage => _storage;

    public SignInStatus Status => _signInStatus;

    /// <summary>What the last failed sign-in came to (none after a success): the settings tell a wrong password from a server that does not answer.</summary>
    public StorageOutcome? LastFailure { get; internal set; }

    private static CloudOptions Options => GameSession.Current?.Cloud ?? new CloudOptions();

    protected override void OnAwake()
    {
        var session = GameSession.Require("AuthenticationManager.Awake");
        _store = new CloudAccountStore(session.DataDir);
        if (session.Cloud.Account is { } given)
        {
            _account = given;
            if (given.Problem() is null)
                _store.Save(given);
        }
        else
        {
            _account = _store.Load();
        }
    }

    protected override void OnDestroy()
    {
        _checkCancellation?.Cancel();
        _checkCancellation?.Dispose();
        _storage?.Dispose();
    }

    /// <summary>The per-frame check: the first sign-in starts by itself, and a flip of the account's state is passed on.</summary>
    protected override void Update()
    {
        if (PlayerLocalData.Current is null)
            return;
        if (!_firebaseInitialized && _signInStatus == SignInStatus.None)
            SignInToPlayGamesThenFirebase(false);
        bool state = _firstPartySignedIn;
        if (_firstPartyStateChangeTracker == state)
            return;
        _firstPartyStateChangeTracker = state;
        GameUI.CloudSyncPopup.OnlineSave = null;
        OnAuthStateChangedInternal();
    }

    /// <summary>
    /// Starts the whole sign-in with the account in use: its check on a worker, then the storage session.
    /// <paramref name="forceRefresh"/> (from the settings) drops a session still open.
    /// </summary>
    public void SignInToPlayGamesThenFirebase(bool forceRefresh)
    {
        _signInStatus = SignInStatus.SigningInToFirstParty;
        var account = _account;
        string? problem = account is null ? "no storage account is set up" : account.Problem();
        if (problem is not null)
        {
            Log.Info("AuthenticationManager.InitPlayGames", "Storage account couldn't authenticate: " + problem);
            _tentativeDone = true;
            return;
        }
        if (forceRefresh)
            CloseStorageSession();

        int attempt = ++_attempt;
        _checkCancellation?.Cancel();
        _checkCancellation?.Dispose();
        _checkCancellation = new CancellationTokenSource();
        var token = _checkCancellation.Token;
        var storage = Options.CreateStorage(account!);
        var mainThread = GameSession.Require("AuthenticationManager.SignIn").MainThread;
        _ = Task.Run(async () =>
        {
            StorageResult result;
            try
            {
                result = await storage.CheckAccountAsync(token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                storage.Dispose();
                return;
            }
            catch (Exception e)
            {
                result = new StorageResult(StorageOutcome.Failed, Detail: e.GetType().Name);
            }
            mainThread.Enqueue(() => OnFirstPartyAnswered(attempt, account!, storage, result));
        }, CancellationToken.None);
    }

    private void OnFirstPartyAnswered(int attempt, CloudAccount account, ICloudStorage storage, StorageResult result)
    {
        if (IsDestroyed || attempt != _attempt)
        {
            // An answer for an account that is not the one in use any more.
            storage.Dispose();
            return;
        }
        _tentativeDone = true;
        if (!result.Ok)
        {
            storage.Dispose();
            LastFailure = result.Outcome;
            Log.Warning("AuthenticationManager.InitPlayGames", $"Storage account couldn't authenticate: {Describe(result)}");
            OnAuthStateChanged?.Invoke();
            return;
        }
        LastFailure = null;
        Log.Info("AuthenticationManager.InitPlayGames", "Storage account authenticated: True");
        _storage?.Dispose();
        _storage = storage;
        _firstPartyAccount = account;
        _firstPartySignedIn = true;
        SignInToFirebase(AuthProvider.FirstParty);
    }

    internal static string Describe(StorageResult result) => result.Outcome switch
    {
        StorageOutcome.Unauthorized => "the server turned the user name or password down",
        StorageOutcome.NotFound => "the server address or folder was not found",
        _ => string.IsNullOrEmpty(result.Detail) ? result.Outcome.ToString() : result.Detail,
    };

    public void SignInToFirebase(AuthProvider authProvider)
    {
        if (!_firebaseInitialized)
            InitializeFirebase();
        if (authProvider == AuthProvider.FirstParty)
            SignInToFirebaseFirstParty();
    }

    public void InitializeFirebase() => _firebaseInitialized = true;

    /// <summary>The storage session for the checked account: its user id names the player's folder.</summary>
    public void SignInToFirebaseFirstParty()
    {
        _signInStatus = SignInStatus.SigningInToFirebaseFirstParty;
        var mainThread = GameSession.Require("AuthenticationManager.SignInToFirebaseFirstParty").MainThread;
        var account = _firstPartyAccount;
        mainThread.Enqueue(() =>
        {
            if (IsDestroyed)
                return;
            _signInStatus = SignInStatus.None;
            if (account is null || !ReferenceEquals(account, _firstPartyAccount))
            {
                Log.Error("AuthenticationManager.SignInToFirebaseFirstParty", "The storage session was canceled: the account changed.");
                return;
            }
            _currentUser = new CloudUser(account.UserId, account);
            // The user's name and id stay out of the log.
            Log.Info("AuthenticationManager.InitFireBaseAuth", "SignInToFirebaseFirstParty - User signed in successfully");
            OnAuthStateChangedInternal();
        });
    }

    /// <summary>Recomputes whether cloud transfers may run, opens the storage manager's session for this user, and notifies.</summary>
    public void OnAuthStateChangedInternal()
    {
        _signedInToFirebaseFirstParty = _currentUser is { } user && _firstPartySignedIn
            && _account is not null && user.Account.SameAs(_account) && ReferenceEquals(user.Account, _firstPartyAccount);
        if (_signedInToFirebaseFirstParty && FirebaseStorageManager.Instance is { } storage)
            storage.Initialize();
        Log.Info("AuthenticationManager.OnFirebaseStateChanged", "IsSignedInToGameCloudPlatformOnFirebase: " + (_signedInToFirebaseFirstParty ? "True" : "False"));
        OnAuthStateChanged?.Invoke();
    }

    /// <summary>Signs out of the account: transfers stop at once; the per-frame check tells the listeners.</summary>
    public void SignOut()
    {
        _attempt++;
        _checkCancellation?.Cancel();
        _firstPartySignedIn = false;
        _signInStatus = SignInStatus.SigningInToFirstParty;
        CloseStorageSession();
        Log.Info("AuthenticationManager.SignOut", "Signed out of the storage account.");
    }

    /// <summary>
    /// Uses another account from now on: the old one is signed out (its storage session closed, its pending
    /// transfers dropped), the new one is stored and signed in.
    /// </summary>
    public void SwitchAccount(CloudAccount account)
    {
        if (_account is { } old && old.SameAs(account) && _firstPartySignedIn)
            return;
        SignOut();
        _account = account;
        if (account.Problem() is null)
            _store?.Save(account);
        SignInToPlayGamesThenFirebase(true);
    }

    private void CloseStorageSession()
    {
        _currentUser = null;
        _firstPartyAccount = null;
        bool was = _signedInToFirebaseFirstParty;
        _signedInToFirebaseFirstParty = false;
        FirebaseStorageManager.Instance?.CloseSession();
        _storage?.Dispose();
        _storage = null;
        if (was)
            OnAuthStateChanged?.Invoke();
    }
}
