/*
 * Stands in for the analytics service in tests and keeps calls in memory instead of sending them.
 * User ids, user properties, events and screen changes all go through Add into one list, so their
 * order relative to each other can be checked. A lock guards the list, and readers get a copy.
 */
using GameNetworking;

namespace Albedo.Game.Tests.Analytics;

/// <summary>
/// An analytics service that keeps every call, in order, as it is made on the main thread. Its readiness check
/// waits until <see cref="Release"/> when it is made held.
/// </summary>
public sealed class RecordingAnalyticsSink(bool held = false) : IAnalyticsSink
{
    public sealed record Call(string Name, Dictionary<string, object?> Params)
    {
        /// <summary>
        /// Throws when the call has no such parameter, so a misspelt name fails instead of reading
        /// as null.
        /// </summary>
        public object? this[string parameter] => Params[parameter];
    }

    private readonly ManualResetEventSlim _gate = new(!held);
    private readonly List<Call> _calls = [];

    public IReadOnlyList<Call> Calls
    {
        get
        {
            // Copied under the lock, so a caller can go through the result while further calls are
            // added.
            lock (_calls)
                return _calls.ToArray();
        }
    }

    /// <summary>
    /// Only remembered: calls are recorded whether it is on or off.
    /// </summary>
    public bool CollectionEnabled { get; private set; }

    /// <summary>The events of one name, in order.</summary>
    public Call[] Named(string name) => Calls.Where(c => c.Name == name).ToArray();

    public void Release() => _gate.Set();

    public string? CheckDependencies()
    {
        // Bounded, so a test that forgets Release does not hang; after 30 seconds the check
        // reports ready all the same.
        _gate.Wait(TimeSpan.FromSeconds(30));
        return null;
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void SetSessionTimeoutDuration(TimeSpan timeout)
    {
    }

    public void SetUserId(string userId) => Add("user_id", new() { ["user_id"] = userId });

    public void SetUserProperty(string name, string value) => Add("user_property", new() { [name] = value });

    public void LogEvent(string name, DateTime time, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        // A span cannot be kept beyond the call, so the values move to a dictionary; of two
        // parameters with one name the last wins.
        var values = new Dictionary<string, object?>();
        foreach (var p in parameters)
            values[p.Name] = p.ValueKind switch
            {
                AnalyticsParameter.Kind.Integer => p.IntegerValue,
                AnalyticsParameter.Kind.Double => p.DoubleValue,
                _ => p.TextValue,
            };
        Add(name, values);
    }

    public void SetCurrentScreen(string screenName, string screenClass) =>
        Add("screen_view", new() { ["screen_name"] = screenName, ["screen_class"] = screenClass });

    /// <summary>
    /// Add stores at once, so nothing is ever waiting.
    /// </summary>
    public bool Flush(TimeSpan timeout) => true;

    public CurrencyTotals GetCurrencyTotals() => default;

    private void Add(string name, Dictionary<string, object?> values)
    {
        lock (_calls)
            _calls.Add(new Call(name, values));
    }
}
