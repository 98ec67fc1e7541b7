using Albedo.Engine.Diagnostics;
using GameScenes;
using TarnwickEngine.Core;

namespace GameNetworking;

/// <summary>
/// Whether the analytics service can run: when the component starts, its readiness check runs on a worker
/// thread (on the desktop, the event log's folder is made and its files are counted). An answer without a
/// problem raises <see cref="OnReady"/> there and sets <see cref="Ready"/>, which the main thread reads once a
/// frame and only ever sees turn from false to true. There is no second try. Lives for the whole run on the
/// boot scene's services object.
/// </summary>
public sealed class FireBaseManager : SceneSingleton<FireBaseManager>
{
    private volatile bool _ready;
    private Task? _check;

    /// <summary>False until the readiness check has answered that the service can run.</summary>
    public static bool Ready => Instance is { _ready: true };

    /// <summary>Runs on the worker thread that answered, once, when the service is ready.</summary>
    public event Action? OnReady;

    /// <summary>The running check, for tests that wait on it.</summary>
    internal Task? Check => _check;

    protected override void Start()
    {
        var sink = GameSession.Current?.AnalyticsSink;
        if (sink is null)
        {
            Log.Error("FireBaseManager.Start", "Could not resolve all Firebase dependencies: there is no analytics service");
            return;
        }
        _check = Task.Run(() => CheckDependencies(sink));
    }

    private void CheckDependencies(IAnalyticsSink sink)
    {
        string? problem;
        try
        {
            problem = sink.CheckDependencies();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            problem = e.Message;
        }
        if (problem is not null)
        {
            Log.Error("FireBaseManager.Start", "Could not resolve all Firebase dependencies: " + problem);
            return;
        }
        OnReady?.Invoke();
        _ready = true;
        Log.Info("FireBaseManager.Start", "FireBase is Ready");
    }
}
