using System.Text.Json.Serialization;
using Albedo.Engine.Diagnostics;
using GameMechanics.Grid;

namespace GameResources;

/// <summary>
/// An authored level: its cubes and its stored solution, read from a level text (see <see cref="LevelReader"/>),
/// plus the values derived once at start-up: identity hash, move budget and star thresholds.
/// </summary>
public sealed partial class Level
{
    private string _guid = string.Empty;
    private int _guidHash = StringHash.Compute(string.Empty);

    /// <summary>The board's live cubes of this level, one slot per cube definition; the board fills it.</summary>
    [JsonIgnore]
    public Cube?[] m_cubes = [];

    /// <summary>How many cube definitions of each type; a type the level does not use has no entry.</summary>
    [JsonIgnore]
    public Dictionary<Cube.Type, int> m_cubeTypesAmountDict = [];

    private readonly Dictionary<Stars, int> _maxMovesAllowedForStars = new(3);

    [JsonPropertyName("a")]
    public string Guid
    {
        get => _guid;
        set
        {
            _guid = value ?? string.Empty;
            _guidHash = StringHash.Compute(_guid);
        }
    }

    [JsonPropertyName("c")]
    public CubeDef[] CubesDef { get; set; } = [];

    [JsonPropertyName("i")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public Solution? Solution { get; set; }

    /// <summary>The level's key everywhere else, the save file included.</summary>
    [JsonIgnore]
    public int GuidHash => _guidHash;

    [JsonIgnore]
    public bool SolutionCalculated => Solution?.Moves is { Count: > 0 };

    /// <summary>Moves of the stored solution, or -1 when the level has none.</summary>
    [JsonIgnore]
    public int MinMovesToFinish => SolutionCalculated ? Solution!.Moves!.Count : -1;

    /// <summary>The move budget shown to the player.</summary>
    [JsonIgnore]
    public int TotalMoves { get; set; }

    /// <summary>Fills the run-time values from the tuning numbers. Runs again whenever the level is replaced.</summary>
    public void Initialize(GSheetVars gSheetVars)
    {
        m_cubes = new Cube?[CubesDef.Length];
        TotalMoves = unchecked(MinMovesToFinish * gSheetVars.m_totalMovesPerMinMoves);
        _maxMovesAllowedForStars.Clear();
        _maxMovesAllowedForStars[Stars.OneStar] = GetStarThreshold(1, gSheetVars);
        _maxMovesAllowedForStars[Stars.TwoStars] = GetStarThreshold(2, gSheetVars);
        _maxMovesAllowedForStars[Stars.ThreeStars] = GetStarThreshold(3, gSheetVars);
        InitializeRuntimeValues();
    }

    public void InitializeRuntimeValues()
    {
        m_cubeTypesAmountDict = new Dictionary<Cube.Type, int>();
        foreach (var def in CubesDef)
        {
            m_cubeTypesAmountDict.TryGetValue(def.Type, out int count);
            m_cubeTypesAmountDict[def.Type] = count + 1;
        }
    }

    /// <summary>The largest move count that still earns that many stars; -1 (and an error) for any other key.</summary>
    public int GetMaxMovesAllowedForStars(Stars stars)
    {
        if (_maxMovesAllowedForStars.TryGetValue(stars, out int threshold))
            return threshold;
        Log.Error("Level.GetMaxMovesAllowedForStars", $"No threshold for {stars} in level {Guid}.");
        return -1;
    }

    /// <summary>Stars for the moves used to finish; 0 moves means never finished.</summary>
    public Stars GetStarsFromScore(int score)
    {
        if (score == 0)
            return Stars.None;
        if (score <= GetMaxMovesAllowedForStars(Stars.ThreeStars))
            return Stars.ThreeStars;
        if (score <= GetMaxMovesAllowedForStars(Stars.TwoStars))
            return Stars.TwoStars;
        if (score <= GetMaxMovesAllowedForStars(Stars.OneStar))
            return Stars.OneStar;
        return Stars.None;
    }

    public Stars GetObjective() => Stars.ThreeStars;

    /// <summary>Index in the game mode in use, or -1 when there is none or it does not hold this level.</summary>
    public int GetIndex()
    {
        var mode = GameSettings.Active?.m_currentGameMode;
        if (mode is null)
        {
            Log.Error("Level.GetIndex", $"No current game mode to look level {Guid} up in.");
            return -1;
        }
        return mode.GetLevelIndex(GuidHash);
    }

    /// <summary>
    /// The number the level's file name gives it ("0105.json" is level 105), 0 when the name is no number.
    /// A missing file leaves its number empty; the levels after it keep their own.
    /// </summary>
    [JsonIgnore]
    public int FileNumber { get; set; }

    /// <summary>
    /// A level played outside the main list (a code, a day's puzzle, the player's own): it is in no game mode,
    /// and it has no number (0).
    /// </summary>
    [JsonIgnore]
    public bool IsExtra { get; set; }

    /// <summary>The day of a daily puzzle, whose result the daily results keep; null for every other level.</summary>
    [JsonIgnore]
    public DateOnly? DailyDate { get; set; }

    /// <summary>The number the player sees: the file's number, else the place in the game mode in use.</summary>
    public int GetNumber() => FileNumber > 0 || IsExtra ? FileNumber : GetIndex() + 1;

    /// <summary>The number of the level at <paramref name="index"/> of an ordered list: its file's number, else its place.</summary>
    public static int NumberAt(IReadOnlyList<Level> levels, int index) =>
        levels[index].FileNumber > 0 ? levels[index].FileNumber : index + 1;

    /// <summary>The number a level file's name gives ("0105.json" is 105); 0 when the name is not all digits.</summary>
    public static int NumberOfFile(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        return name.Length is > 0 and <= 9 && name.All(char.IsAsciiDigit) ? int.Parse(name, System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    public static TopographyPreset GetNewRegularTopographyPreset() => new()
    {
        m_minCubesCount = GameConstants.LEVEL_TOPOGRAPHY_REGULAR_MINCUBES_COUNT,
        m_minMovesPossibleAtFirstMove = GameConstants.LEVEL_TOPOGRAPHY_REGULAR_MINMOVESPOSSIBLEATFIRSTMOVE,
    };

    // The spare moves are scaled in single precision on purpose: designers tuned the multipliers against
    // float products (0.35 x 10 is exactly 3.5 there and earns +4), and halves go to the even neighbour.
    private int GetStarThreshold(int stars, GSheetVars gSheetVars)
    {
        float multiplier;
        switch (stars)
        {
            case 3: multiplier = gSheetVars.m_thirdStarMaxMovesAllowedMultiplier; break;
            case 2: multiplier = gSheetVars.m_secondStarMaxMovesAllowedMultiplier; break;
            case 1: multiplier = gSheetVars.m_firstStarMaxMovesAllowedMultiplier; break;
            default: return -1;
        }
        float spare = unchecked(TotalMoves - MinMovesToFinish);
        float product = multiplier * spare;
        double rounded = Math.Round((double)product, MidpointRounding.ToEven);
        return unchecked(MinMovesToFinish + (int)rounded);
    }

    /// <summary>One cube of the level: its position in the board's local space and its type.</summary>
    public record struct CubeDef(
        [property: JsonPropertyName("d"), JsonRequired] GridPosition LocalPosition,
        [property: JsonPropertyName("e"), JsonRequired] Cube.Type Type);

    /// <summary>Minimums of a level's shape, kept for the level generator.</summary>
    public sealed class TopographyPreset
    {
        public int m_minCubesCount;
        public int m_minMovesPossibleAtFirstMove;
    }
}
