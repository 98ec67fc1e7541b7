namespace GameNetworking;

/// <summary>
/// The analytics service behind <see cref="AnalyticsManager"/>: what the game sends, with which names and
/// parameters. Every call but <see cref="CheckDependencies"/> comes from the main thread and must return at
/// once: no disk, no network, no allocation beyond what the implementation keeps for itself.
/// </summary>
public interface IAnalyticsSink
{
    /// <summary>
    /// The readiness check, run once on a worker thread before anything is sent: null when the service can run,
    /// else what stands in its way.
    /// </summary>
    string? CheckDependencies();

    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetSessionTimeoutDuration(TimeSpan timeout);

    void SetUserId(string userId);

    void SetUserProperty(string name, string value);

    /// <summary>One event with up to four parameters, stamped with <paramref name="time"/> (UTC).</summary>
    void LogEvent(string name, DateTime time, ReadOnlySpan<AnalyticsParameter> parameters);

    void SetCurrentScreen(string screenName, string screenClass);

    /// <summary>Waits until everything sent so far is written, at most <paramref name="timeout"/>; false when it was not.</summary>
    bool Flush(TimeSpan timeout);

    /// <summary>Lumite earned and spent over the events that are kept (for the player's statistics).</summary>
    CurrencyTotals GetCurrencyTotals();
}

/// <summary>Lumite earned and spent, summed over the kept events.</summary>
public readonly record struct CurrencyTotals(long Earned, long Spent);
