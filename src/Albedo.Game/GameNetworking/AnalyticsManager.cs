using Albedo.Engine.Platform;
using GameData;
using GameResources;
using GameScenes;
using TarnwickEngine.Core;

namespace GameNetworking;

/// <summary>
/// Turns the game's event records into analytics events. Records that come before the service is ready wait
/// in a queue and go out, oldest first, in the frame the service is seen ready. With the player's analytics
/// switch off nothing is sent: no event, no screen, no user id and no device properties. The user id is a
/// random identifier of its own, kept in the stored preferences: never the device identifier, which keys the
/// save's cipher. The currency records follow the rewards' notifications, the screens follow the UI context.
/// Lives for the whole run on the boot scene's services object.
/// </summary>
public sealed partial class AnalyticsManager : SceneSingleton<AnalyticsManager>
{
    public const int SESSION_TIMEOUT_MINUTES = 30;

    /// <summary>Records held back before readiness beyond this are dropped: a service that never comes must not eat the memory.</summary>
    public const int MAX_PRIOR_FIREBASE_INIT_EVENTS = 256;

    public const string DEVICE_TYPE = "Desktop";

    // The service's own events for level ends and currency flows, and their parameters.
    public const string LEVEL_END_EVENT = "level_end";
    public const string LEVEL_NAME_PARAMETER = "level_name";
    public const string VIRTUAL_CURRENCY_NAME_PARAMETER = "virtual_currency_name";

    private readonly Queue<EventLog> _priorFireBaseInitEvents = new(32);
    private readonly AnalyticsParameter[] _predefinedParams = new AnalyticsParameter[2];
    private bool _fireBaseServiceInitialized;
    private bool _readySeen;
    private bool _identitySet;
    private bool _priorQueueFullLogged;
    private string? _userId;
    private IAnalyticsSink? _sink;
    private GameSession? _session;
    private Action<RewardsManager.CurrencyFlow>? _onCurrencySourced;
    private Action<RewardsManager.CurrencyFlow>? _onCurrencySunk;

    /// <summary>The analytics user id once it is set (analytics on and the service ready); null otherwise.</summary>
    public static string? UserID => Instance?._userId;

    /// <summary>Whether the service has been seen ready and the held-back records went out.</summary>
    public bool Initialized => _fireBaseServiceInitialized;

    /// <summary>Records waiting for the service.</summary>
    public int PendingCount => _priorFireBaseInitEvents.Count;

    protected override void OnAwake()
    {
        _session = GameSession.Current;
        _sink = _session?.AnalyticsSink;
        if (_session is null)
            return;
        _onCurrencySourced = OnCurrencySourced;
        _onCurrencySunk = OnCurrencySunk;
        _session.Rewards.CurrencySourced += _onCurrencySourced;
        _session.Rewards.CurrencySunk += _onCurrencySunk;
        _session.UIContexts.ScreenReported = SetCurrentScreen;
    }

    protected override void OnDestroy()
    {
        if (_session is null)
            return;
        _session.Rewards.CurrencySourced -= _onCurrencySourced;
        _session.Rewards.CurrencySunk -= _onCurrencySunk;
        if (_session.UIContexts.ScreenReported == SetCurrentScreen)
            _session.UIContexts.ScreenReported = null;
    }

    protected override void Update()
    {
        if (!_fireBaseServiceInitialized)
        {
            if (FireBaseManager.Ready)
                Initialize();
            return;
        }
        // The player may switch analytics on later in the run: the user id comes then.
        if (!_identitySet && PlayerLocalPrefs.Analytics.Enabled)
            SetIdentity();
    }

    /// <summary>Reports one record (dropped when analytics is off or the record is not kept after a cloud restore).</summary>
    public static void LogEvent(EventLog eventLog) => Instance?.Log(eventLog);

    /// <summary>Reports the current screen: the context's path, the class that set it and the path before.</summary>
    public static void SetCurrentScreen(string screenName, string screenClass, string previousScreenName) =>
        Instance?.ReportScreen(screenName, screenClass, previousScreenName);

    /// <summary>Waits until what was sent is written, at most <paramref name="timeout"/> (the game is quitting).</summary>
    public static bool Flush(TimeSpan timeout) => GameSession.Current?.AnalyticsSink?.Flush(timeout) ?? true;

    private void Initialize()
    {
        _readySeen = true;
        if (_sink is null)
            return;
        _sink.SetAnalyticsCollectionEnabled(true);
        _sink.SetSessionTimeoutDuration(TimeSpan.FromMinutes(SESSION_TIMEOUT_MINUTES));
        if (PlayerLocalPrefs.Analytics.Enabled)
            SetIdentity();
        while (_priorFireBaseInitEvents.Count > 0)
            Log(_priorFireBaseInitEvents.Dequeue());
        Albedo.Engine.Diagnostics.Log.Info("AnalyticsManager.Initialize", "FireBaseAnalytics is Ready");
        _fireBaseServiceInitialized = true;
    }

    private void SetIdentity()
    {
        if (_sink is null)
            return;
        string id = PlayerLocalPrefs.AnalyticsId.GetOrCreate();
        var device = _session?.Device;
        _sink.SetUserId(id);
        _sink.SetUserProperty("os", device?.OperatingSystem ?? System.Runtime.InteropServices.RuntimeInformation.OSDescription);
        _sink.SetUserProperty("device_model", device?.DeviceModel ?? DeviceInfo.DefaultModel);
        _sink.SetUserProperty("device_type", DEVICE_TYPE);
        _sink.SetUserProperty("device_uuid", id);
        _userId = id;
        _identitySet = true;
    }

    private void Log(EventLog eventLog)
    {
        if (!PlayerLocalPrefs.Analytics.Enabled)
            return;
        if (!eventLog.AllowIfRestored && PlayerLocalData.Current?.IsRestored() == true)
            return;
        if (eventLog.UsesFireBase && !_readySeen)
        {
            if (_priorFireBaseInitEvents.Count >= MAX_PRIOR_FIREBASE_INIT_EVENTS)
            {
                if (!_priorQueueFullLogged)
                {
                    _priorQueueFullLogged = true;
                    Albedo.Engine.Diagnostics.Log.Warning("AnalyticsManager.LogEvent",
                        $"The analytics service is not ready and {MAX_PRIOR_FIREBASE_INIT_EVENTS} records wait for it; later ones are dropped.");
                }
                return;
            }
            _priorFireBaseInitEvents.Enqueue(eventLog);
            return;
        }
        if (_sink is null)
            return;
        if (eventLog.UsesFireBaseAutomaticSend)
            _sink.LogEvent(NameOf(eventLog.LogType), eventLog.Time, eventLog.Params);
        switch (eventLog)
        {
            case LevelCompleteEventLog { Stars: 3 } complete:
                _predefinedParams[0] = AnalyticsParameter.Integer(LEVEL_NAME_PARAMETER, complete.LevelId);
                _sink.LogEvent(LEVEL_END_EVENT, eventLog.Time, _predefinedParams.AsSpan(0, 1));
                break;
            case CurrencySourceEventLog source:
                // No game-service counters on the desktop: the earn event is all.
                _predefinedParams[0] = AnalyticsParameter.Integer(JsonLinesAnalyticsSink.ValueParameter, source.Amount);
                _predefinedParams[1] = AnalyticsParameter.Text(VIRTUAL_CURRENCY_NAME_PARAMETER, source.Currency);
                _sink.LogEvent(JsonLinesAnalyticsSink.EarnCurrencyEvent, eventLog.Time, _predefinedParams);
                break;
            case CurrencySinkEventLog sink:
                _predefinedParams[0] = AnalyticsParameter.Integer(JsonLinesAnalyticsSink.ValueParameter, sink.Amount);
                _predefinedParams[1] = AnalyticsParameter.Text(VIRTUAL_CURRENCY_NAME_PARAMETER, sink.Currency);
                _sink.LogEvent(JsonLinesAnalyticsSink.SpendCurrencyEvent, eventLog.Time, _predefinedParams);
                break;
        }
    }

    // There is no queue for screens: a screen before readiness is not reported.
    private void ReportScreen(string screenName, string screenClass, string previousScreenName)
    {
        _ = previousScreenName;
        if (_sink is null || !_readySeen || !PlayerLocalPrefs.Analytics.Enabled)
            return;
        _sink.SetCurrentScreen(screenName, screenClass);
    }

    private void OnCurrencySourced(RewardsManager.CurrencyFlow flow)
    {
        if (SourceTypeOf(flow.Type) is not { } type || SourceIdOf(flow.Id) is not { } id)
        {
            Albedo.Engine.Diagnostics.Log.Warning("AnalyticsManager.OnCurrencySourced", $"Unknown currency source {flow.Type}/{flow.Id}; not reported.");
            return;
        }
        Log(new CurrencySourceEventLog(flow.Currency, flow.Amount, type, id));
    }

    private void OnCurrencySunk(RewardsManager.CurrencyFlow flow)
    {
        if (flow.Type != nameof(Currency.SinkType.in_level) || flow.Id != nameof(Currency.SinkId.solution))
        {
            Albedo.Engine.Diagnostics.Log.Warning("AnalyticsManager.OnCurrencySunk", $"Unknown currency sink {flow.Type}/{flow.Id}; not reported.");
            return;
        }
        Log(new CurrencySinkEventLog(flow.Currency, flow.Amount, Currency.SinkType.in_level, Currency.SinkId.solution));
    }

    private static Currency.SourceType? SourceTypeOf(string type) => type switch
    {
        nameof(Currency.SourceType.only_once) => Currency.SourceType.only_once,
        nameof(Currency.SourceType.progression) => Currency.SourceType.progression,
        _ => null,
    };

    private static Currency.SourceId? SourceIdOf(string id) => id switch
    {
        nameof(Currency.SourceId.tutorial_done) => Currency.SourceId.tutorial_done,
        nameof(Currency.SourceId.level_unlock) => Currency.SourceId.level_unlock,
        nameof(Currency.SourceId.section_unlock) => Currency.SourceId.section_unlock,
        nameof(Currency.SourceId.gameover_gift) => Currency.SourceId.gameover_gift,
        _ => null,
    };
}
