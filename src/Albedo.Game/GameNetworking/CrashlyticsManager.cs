using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using GameData;
using GameScenes;
using TarnwickEngine.Core;

namespace GameNetworking;

/// <summary>
/// Crash reports. An exception the frame loop caught (a component's Update, a frame task) and an exception that
/// ends the process each write a report into the logs folder (<see cref="CrashReport"/>): the exception, the
/// last log lines, the game's version and the current screen. Each place that fails is reported once per run,
/// and a run writes at most <see cref="MAX_REPORTS_PER_RUN"/> reports. At start the log says which reports an
/// earlier run left. Once the service is ready and analytics is on, reports carry the analytics user id (never
/// the device identifier). Lives for the whole run on the boot scene's services object.
/// </summary>
public sealed class CrashlyticsManager : SceneSingleton<CrashlyticsManager>
{
    public const int MAX_REPORTS_PER_RUN = 10;

    /// <summary>The stored preference with the name of the newest report already announced.</summary>
    public const string LAST_ANNOUNCED_PREFS_KEY = "CrashlyticsManager.LastAnnouncedReport";

    private readonly HashSet<string> _reported = [];
    private GameSession? _session;
    private World? _world;
    private Action<string, Exception>? _onCaught;
    private bool _initialized;
    private string? _userId;
    private int _written;

    /// <summary>Whether the crash reporter has been seen ready.</summary>
    public bool Initialized => _initialized;

    /// <summary>The user id the reports carry; null while analytics is off.</summary>
    public string? UserId => _userId;

    /// <summary>The reports written in this run.</summary>
    public int ReportsWritten => _written;

    protected override void OnAwake()
    {
        _session = GameSession.Current;
        _world = GameObject.World;
        _onCaught = OnExceptionCaught;
        _world.ExceptionCaught += _onCaught;
        if (_session is not null)
            AnnounceEarlierReports(_session);
    }

    protected override void OnDestroy()
    {
        if (_world is not null && _onCaught is not null)
            _world.ExceptionCaught -= _onCaught;
    }

    protected override void Update()
    {
        if (_initialized)
        {
            if (_userId is null && PlayerLocalPrefs.Analytics.Enabled && AnalyticsManager.UserID is { } later)
                _userId = later;
            return;
        }
        if (!FireBaseManager.Ready)
            return;
        if (PlayerLocalPrefs.Analytics.Enabled)
            _userId = PlayerLocalPrefs.AnalyticsId.GetOrCreate();
        _initialized = true;
        Log.Info("CrashlyticsManager.Initialize", "Crashlytics is Ready");
    }

    private void OnExceptionCaught(string origin, Exception exception)
    {
        // A component that fails every frame makes one report, not sixty a second.
        if (_written >= MAX_REPORTS_PER_RUN || !_reported.Add(origin + "|" + exception.GetType().FullName))
            return;
        Write(exception, "caught in " + origin + "; the game went on");
    }

    /// <summary>
    /// Writes the report of an exception that ends the process (the program's last-chance handler), on the thread
    /// that failed; returns the file, or null when it could not be written.
    /// </summary>
    public string? WriteFatal(Exception exception) => Write(exception, "not handled; the game ended");

    private string? Write(Exception exception, string how)
    {
        if (_session is null)
            return null;
        var report = new CrashReport(exception, how, _session.Boot.ApplicationVersion, _session.UIContexts.GetCurrentContext(), _userId,
            _session.RecentLog?.Snapshot() ?? []);
        string? path = report.WriteTo(CrashReport.FolderOf(_session.DataDir));
        if (path is not null)
        {
            _written++;
            Log.Error("CrashlyticsManager.Report", $"A crash report is in {path}");
        }
        return path;
    }

    // The reports an earlier run left, newer than the last one announced, are named once in the log.
    private static void AnnounceEarlierReports(GameSession session)
    {
        var reports = CrashReport.List(CrashReport.FolderOf(session.DataDir));
        if (reports.Length == 0)
            return;
        var store = session.Preferences;
        string last = store.GetString(LAST_ANNOUNCED_PREFS_KEY);
        int fresh = 0;
        foreach (string path in reports)
        {
            if (string.CompareOrdinal(Path.GetFileName(path), last) > 0)
                fresh++;
        }
        if (fresh == 0)
            return;
        string newest = reports[^1];
        Log.Warning("CrashlyticsManager.Start", fresh == 1
            ? $"The last run left a crash report: {newest}"
            : $"Earlier runs left {fresh} crash reports; the newest is {newest}");
        store.SetString(LAST_ANNOUNCED_PREFS_KEY, Path.GetFileName(newest));
    }
}
