using System.Text;

namespace GameNetworking;

public sealed partial class AnalyticsManager
{
    /// <summary>The game's own events; each value's name is the name the event is logged under.</summary>
    public enum LogType
    {
        none = 0,
        progression_level_start = 1,
        progression_level_complete = 2,
        progression_level_unlocked = 3,
        level_quit = 4,
        currency_source = 5,
        currency_sink = 6,
    }

    // The event names, by value, so logging never formats an enum.
    private static readonly string[] LogTypeNames =
    [
        nameof(LogType.none), nameof(LogType.progression_level_start), nameof(LogType.progression_level_complete),
        nameof(LogType.progression_level_unlocked), nameof(LogType.level_quit), nameof(LogType.currency_source), nameof(LogType.currency_sink),
    ];

    internal static string NameOf(LogType type) => (uint)type < (uint)LogTypeNames.Length ? LogTypeNames[(int)type] : nameof(LogType.none);

    /// <summary>Where Lumite comes from and goes to, as the currency records name it.</summary>
    public static class Currency
    {
        public enum SourceType
        {
            only_once = 0,
            progression = 1,
        }

        public enum SourceId
        {
            tutorial_done = 0,
            level_unlock = 1,
            section_unlock = 2,
            gameover_gift = 3,
        }

        public enum SinkType
        {
            in_level = 0,
        }

        public enum SinkId
        {
            solution = 0,
        }
    }

    /// <summary>
    /// One record of the game's analytics: its kind, its parameters in order, and a readable text of itself
    /// (the class name, then one "name = value" line per parameter). The text is made only when asked for, so a
    /// record costs its object and its parameter array.
    /// </summary>
    public abstract class EventLog
    {
        public const string LevelIdParamName = "level_id";
        public const string StarsParamName = "stars";

        protected readonly AnalyticsParameter[] _params;
        protected int _paramArrayIndex;

        protected EventLog()
        {
            _params = ParamsCount > 0 ? new AnalyticsParameter[ParamsCount] : [];
            Time = DateTime.UtcNow;
        }

        /// <summary>When the record was made (UTC); a record held back until the log is ready keeps its own time.</summary>
        public DateTime Time { get; }

        /// <summary>False for records that are dropped once the save record has been replaced by a cloud copy.</summary>
        public virtual bool AllowIfRestored => true;

        public virtual int ParamsCount => -1;

        public virtual LogType LogType => LogType.none;

        public virtual bool UsesFireBase => true;

        /// <summary>Whether the record goes out as an event of its own <see cref="LogType"/> name.</summary>
        public virtual bool UsesFireBaseAutomaticSend => true;

        /// <summary>The filled parameters, in order.</summary>
        public ReadOnlySpan<AnalyticsParameter> Params => _params.AsSpan(0, _paramArrayIndex);

        protected void AddFirebaseParameter(string name, string value) => Add(AnalyticsParameter.Text(name, value));

        protected void AddFirebaseParameter(string name, long value) => Add(AnalyticsParameter.Integer(name, value));

        protected void AddFirebaseParameter(string name, double value) => Add(AnalyticsParameter.Double(name, value));

        private void Add(AnalyticsParameter parameter)
        {
            if (_paramArrayIndex < _params.Length)
                _params[_paramArrayIndex++] = parameter;
        }

        /// <summary>Lines of the readable text beyond the parameters (the currency records write theirs here).</summary>
        protected virtual void AddParametersToLog(StringBuilder log)
        {
        }

        protected static void AddParameterToLog(StringBuilder log, string name, string value) => log.Append(name).Append(" = ").Append(value).Append('\n');

        public override string ToString()
        {
            var log = new StringBuilder(GetType().Name).Append('\n');
            foreach (var parameter in Params)
                AddParameterToLog(log, parameter.Name, parameter.ValueText);
            AddParametersToLog(log);
            return log.ToString();
        }
    }

    /// <summary>Base of the level records: the level's number (its index + 1).</summary>
    public abstract class LevelEventLog(int levelIndex) : EventLog
    {
        public int LevelId { get; } = levelIndex + 1;
    }

    /// <summary>A level has been loaded: attempts counted with this one, play time so far.</summary>
    public sealed class LevelStartEventLog : LevelEventLog
    {
        public LevelStartEventLog(int levelIndex, int attemptsCount, float totalPlayTime) : base(levelIndex)
        {
            AddFirebaseParameter(LevelIdParamName, (long)LevelId);
            AddFirebaseParameter("total_play_time", (double)totalPlayTime);
            AddFirebaseParameter("attempts_count", (long)attemptsCount);
        }

        public override int ParamsCount => 3;

        public override LogType LogType => LogType.progression_level_start;
    }

    /// <summary>A level's end with its stars: the level, the stars, the play time and the attempts.</summary>
    public abstract class LevelStarsEventLog : LevelEventLog
    {
        protected LevelStarsEventLog(int levelIndex, int attemptsCount, float totalPlayTime, int stars) : base(levelIndex)
        {
            Stars = stars;
            AddFirebaseParameter(LevelIdParamName, (long)LevelId);
            AddFirebaseParameter(StarsParamName, (long)stars);
            AddFirebaseParameter("total_play_time", (double)totalPlayTime);
            AddFirebaseParameter("attempts_count", (long)attemptsCount);
        }

        public int Stars { get; }

        public override int ParamsCount => 4;
    }

    /// <summary>A level won with at least one star: play time before this attempt's.</summary>
    public sealed class LevelCompleteEventLog(int levelIndex, int attemptsCount, float totalPlayTime, int stars)
        : LevelStarsEventLog(levelIndex, attemptsCount, totalPlayTime, stars)
    {
        public override LogType LogType => LogType.progression_level_complete;
    }

    /// <summary>A level left through its settings: play time with this attempt's, the stars of the best score.</summary>
    public sealed class LevelQuitEventLog(int levelIndex, int attemptsCount, float totalPlayTime, int stars)
        : LevelStarsEventLog(levelIndex, attemptsCount, totalPlayTime, stars)
    {
        public override LogType LogType => LogType.level_quit;
    }

    /// <summary>A level was unlocked: the play time summed over the unlocked levels. Not kept after a cloud restore.</summary>
    public sealed class LevelUnlockedEventLog : LevelEventLog
    {
        public LevelUnlockedEventLog(int levelIndex, float globalPlayTime) : base(levelIndex)
        {
            AddFirebaseParameter(LevelIdParamName, (long)LevelId);
            AddFirebaseParameter("global_play_time", (double)globalPlayTime);
        }

        public override bool AllowIfRestored => false;

        public override int ParamsCount => 2;

        public override LogType LogType => LogType.progression_level_unlocked;
    }

    /// <summary>Lumite earned by progression; goes out as the earn-currency event, not under its own name.</summary>
    public sealed class CurrencySourceEventLog(string currency, int amount, Currency.SourceType sourceType, Currency.SourceId sourceId) : EventLog
    {
        public string Currency { get; } = currency;

        public int Amount { get; } = amount;

        public Currency.SourceType SourceType { get; } = sourceType;

        public Currency.SourceId SourceId { get; } = sourceId;

        public override int ParamsCount => 4;

        public override LogType LogType => LogType.currency_source;

        public override bool UsesFireBaseAutomaticSend => false;

        protected override void AddParametersToLog(StringBuilder log)
        {
            AddParameterToLog(log, "currency", Currency);
            AddParameterToLog(log, "amount", Amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
            AddParameterToLog(log, "sourceType", SourceType.ToString());
            AddParameterToLog(log, "sourceId", SourceId.ToString());
        }
    }

    /// <summary>Lumite spent (a solution bought); goes out as the spend-currency event.</summary>
    public sealed class CurrencySinkEventLog(string currency, int amount, Currency.SinkType sinkType, Currency.SinkId sinkId) : EventLog
    {
        public string Currency { get; } = currency;

        public int Amount { get; } = amount;

        public Currency.SinkType SinkType { get; } = sinkType;

        public Currency.SinkId SinkId { get; } = sinkId;

        public override int ParamsCount => 4;

        public override LogType LogType => LogType.currency_sink;

        public override bool UsesFireBaseAutomaticSend => false;

        protected override void AddParametersToLog(StringBuilder log)
        {
            AddParameterToLog(log, "currency", Currency);
            AddParameterToLog(log, "amount", Amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
            AddParameterToLog(log, "sinkType", SinkType.ToString());
            AddParameterToLog(log, "sinkId", SinkId.ToString());
        }
    }
}
