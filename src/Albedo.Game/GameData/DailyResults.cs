using System.Globalization;
using System.Text;
using System.Text.Json;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Platform;

namespace GameData;

/// <summary>
/// The best result of each day's puzzle, in the data folder's "daily.json" beside the save (the save file's
/// format stays as it is): {"version":1,"days":{"2027-01-04":{"moves":5,"stars":3}}}. A result only ever
/// improves: fewer moves, or as many with more stars. An unreadable file is set aside as "daily.json.bad"
/// and the record starts empty; a day with a bad entry is skipped with a warning naming the day and field.
/// </summary>
public sealed class DailyResults
{
    public const string FileName = "daily.json";
    private const int FormatVersion = 1;
    private const string Origin = "DailyResults";

    private readonly SortedDictionary<DateOnly, DayResult> _days = [];

    private DailyResults(string path)
    {
        Path = path;
    }

    /// <summary>One day's best: the moves it took and the stars it earned.</summary>
    public readonly record struct DayResult(int Moves, int Stars);

    public string Path { get; }

    public int Count => _days.Count;

    /// <summary>Raised after a result has improved (and been written).</summary>
    public event Action<DateOnly>? Changed;

    public DayResult? Get(DateOnly date) => _days.TryGetValue(date, out var result) ? result : null;

    /// <summary>Keeps a won attempt of a day when it beats the stored one; returns whether it did.</summary>
    public bool Record(DateOnly date, int moves, int stars)
    {
        if (moves < 1 || stars is < 0 or > 3)
        {
            Log.Warning(Origin, $"Ignored the result {moves} moves, {stars} stars of {Key(date)}.");
            return false;
        }
        if (_days.TryGetValue(date, out var old) && (old.Moves < moves || (old.Moves == moves && old.Stars >= stars)))
            return false;
        _days[date] = new DayResult(moves, stars);
        Save();
        Changed?.Invoke(date);
        return true;
    }

    public static DailyResults Load(string path)
    {
        var results = new DailyResults(path);
        if (!File.Exists(path))
            return results;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("days", out var days) || days.ValueKind != JsonValueKind.Object)
                throw new JsonException("no \"days\" object");
            if (root.TryGetProperty("version", out var version) && version.ValueKind == JsonValueKind.Number && version.GetInt32() > FormatVersion)
                Log.Warning(Origin, $"{path}: written by a newer game (version {version.GetInt32()}); reading the days it knows.");
            foreach (var day in days.EnumerateObject())
            {
                if (!DateOnly.TryParseExact(day.Name, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                {
                    Log.Warning(Origin, $"{path}: the day \"{day.Name}\" is no date; skipped.");
                    continue;
                }
                if (!TryInt(day.Value, "moves", out int moves) || moves < 1)
                {
                    Log.Warning(Origin, $"{path}: {day.Name}: \"moves\" is missing or not a positive number; skipped.");
                    continue;
                }
                if (!TryInt(day.Value, "stars", out int stars) || stars is < 0 or > 3)
                {
                    Log.Warning(Origin, $"{path}: {day.Name}: \"stars\" is missing or not 0 to 3; skipped.");
                    continue;
                }
                results._days[date] = new DayResult(moves, stars);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            results._days.Clear();
            string aside = path + ".bad";
            Log.Error(Origin, $"{path} cannot be read ({e.Message}); it is kept as {aside} and the daily results start empty.");
            try
            {
                File.Copy(path, aside, overwrite: true);
            }
            catch (Exception copy) when (copy is IOException or UnauthorizedAccessException)
            {
                Log.Error(Origin, $"{path} could not be kept as {aside}: {copy.Message}");
            }
        }
        return results;
    }

    private static bool TryInt(JsonElement day, string field, out int value)
    {
        value = 0;
        return day.ValueKind == JsonValueKind.Object && day.TryGetProperty(field, out var element)
            && element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }

    private void Save()
    {
        var text = new StringBuilder();
        text.Append("{\"version\":").Append(FormatVersion).Append(",\"days\":{");
        bool first = true;
        foreach (var (date, result) in _days)
        {
            text.Append(first ? "" : ",").Append('"').Append(Key(date)).Append("\":{\"moves\":")
                .Append(result.Moves.ToString(CultureInfo.InvariantCulture)).Append(",\"stars\":")
                .Append(result.Stars.ToString(CultureInfo.InvariantCulture)).Append('}');
            first = false;
        }
        text.Append("}}\n");
        AtomicFile.TryWrite(Path, Encoding.UTF8.GetBytes(text.ToString()), Origin);
    }

    private static string Key(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
