using Albedo.Engine.Assets;
using Albedo.Engine.Diagnostics;
using GameData;
using GameMechanics;
using GameMechanics.Animations;
using GameMechanics.Grid;
using GameScenes;

namespace GameResources;

/// <summary>
/// Everything authored that the game reads: the tuning data and catalogues of content/data, the game modes of
/// content/levels, and the lookup tables built from them once by <see cref="Initialize"/>.
/// </summary>
public sealed class ResourcesManager
{
    public enum StringType
    {
        EXTERNAL_URL_TERMS_OF_SERVICE = 0,
        EXTERNAL_URL_PRIVACY_POLICY = 1,
        EXTERNAL_URL_FIREBASE_REALTIME_DATABASE = 2,
        GPGS_CURRENCY_SOURCE_EVENT_ID = 3,
        GPGS_CURRENCY_SINK_EVENT_ID = 4,
        TARNWICK_SUPPORT_EMAIL = 5,
        PLAY_STORE_LUDRA_ANDROID_ONLY_LINK = 6,
        FIREBASE_STORAGE_GS_URL = 7,
        EXTERNAL_URL_CREDITS = 8,
        EXTERNAL_URL_DONATION = 9,
    }

    public readonly record struct StringTypePair(StringType m_stringType, string m_string);

    /// <summary>One entry of the cube material table: the record of a (type, sub type) pair.</summary>
    public readonly record struct CubeTypeProps(Cube.Type m_type, Cube.SubType m_subType, LudraMaterials.GameCubeProperties m_materialProperties);

    public GameSettings m_gameSettings = new();
    public GSheetVars m_gSheetVars = new();
    public GameVariables m_gameVariables = new();
    public LevelSelectionData m_levelSelectionData = new();
    public LevelSectionsData m_levelSectionsData = new();
    public StoreData m_storeData = new();
    public AdvertisementsData m_advertisementsData = new();

    /// <summary>Every text of the game in every language (content/loc).</summary>
    public TarnwickEngine.Localization.LocalizationData m_localizationData = new();

    /// <summary>The texture name shown inside a cube that must look empty.</summary>
    public string m_emptyTexture = string.Empty;

    public GameMode[] m_gameModes = [];
    public List<StringTypePair> m_stringTypePairs = [];
    public List<PremiumSkin> m_premiumSkins = [];
    public List<CubeTypeProps> m_allCubeTypeProps = [];

    private readonly Dictionary<Cube.Type, Dictionary<Cube.SubType, LudraMaterials.GameCubeProperties>> _cubesMatPropsDict = [];
    private readonly Dictionary<StringType, string> _stringTypePairsDict = [];
    private readonly Dictionary<GameMode.Mode, GameMode> _gameModesDict = [];

    public bool Initialized { get; private set; }

    public GameMode? MainGameMode => GetGameMode(GameMode.Mode.Main);

    /// <summary>The grid every shipped level is authored for.</summary>
    public GameSettings.GameGridInfo GridInfo { get; set; } = GameSettings.GameGridInfo.Default;

    /// <summary>
    /// Reads the authored data from the content folder (<see cref="ContentPaths"/>). Faults are logged by the
    /// loaders; what could not be read keeps its defaults, so the result is always usable. When
    /// <see cref="BeginLoadFromContent"/> started reading the same folders ahead, its result is taken instead.
    /// </summary>
    public static ResourcesManager LoadFromContent(string? contentRoot = null, LoadAhead? ahead = null)
    {
        var (dataFolder, levelsFolder) = ContentFolders(contentRoot);
        if (ahead is not null && ahead.TryTake() && ahead.DataFolder == dataFolder && ahead.LevelsFolder == levelsFolder)
        {
            try
            {
                return ahead.Result.GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("ResourcesManager.LoadFromContent", $"Reading the content ahead failed ({e.Message}); it is read again.");
            }
        }
        return Read(dataFolder, levelsFolder);
    }

    /// <summary>
    /// Starts reading the authored data on a worker thread, level texts parsed and lookup tables built, so the
    /// program can open its window meanwhile. The next <see cref="LoadFromContent"/> of the same folders waits
    /// for it; <see cref="Initialize"/> then only publishes what was built. Nothing else is shared with the
    /// worker, so the game sees the same resources as without it.
    /// </summary>
    public static LoadAhead BeginLoadFromContent(string? contentRoot = null)
    {
        var (dataFolder, levelsFolder) = ContentFolders(contentRoot);
        var task = Task.Run(() =>
        {
            var resources = Read(dataFolder, levelsFolder);
            resources.BuildLookupTables();
            resources._builtAhead = true;
            return resources;
        });
        return new LoadAhead(dataFolder, levelsFolder, task);
    }

    private bool _builtAhead;

    /// <summary>Content being read ahead on a worker; the program hands it to the game it starts, which takes it once.</summary>
    public sealed class LoadAhead(string dataFolder, string levelsFolder, Task<ResourcesManager> result)
    {
        private int _taken;

        public string DataFolder { get; } = dataFolder;

        public string LevelsFolder { get; } = levelsFolder;

        internal Task<ResourcesManager> Result { get; } = result;

        /// <summary>True the first time only: a second game on the same reading reads the content itself.</summary>
        internal bool TryTake() => Interlocked.Exchange(ref _taken, 1) == 0;
    }

    private static (string Data, string Levels) ContentFolders(string? contentRoot) =>
        contentRoot is null
            ? (ContentPaths.Data, ContentPaths.Levels)
            : (Path.Combine(contentRoot, "data"), Path.Combine(contentRoot, "levels"));

    // The texts sit beside the data folder.
    private static string LocalisationFolder(string dataFolder) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(dataFolder)) ?? ".", "loc");

    private static ResourcesManager Read(string dataFolder, string levelsFolder)
    {
        var data = GameDataLoader.Load(dataFolder);
        GameModeLoader.TryLoadAll(levelsFolder, out var modes, out _);
        return new ResourcesManager
        {
            m_localizationData = TarnwickEngine.Localization.LocalizationDataLoader.Load(LocalisationFolder(dataFolder)),
            m_gSheetVars = data.GSheetVars,
            m_gameVariables = data.GameVariables,
            m_storeData = data.StoreData,
            m_advertisementsData = data.AdvertisementsData,
            m_premiumSkins = data.PremiumSkins,
            m_levelSectionsData = data.LevelSectionsData,
            m_levelSelectionData = data.LevelSelectionData,
            m_stringTypePairs = data.StringTypePairs,
            m_gameModes = [.. modes],
        };
    }

    public void Initialize()
    {
        if (!_builtAhead)
            BuildLookupTables();
        _builtAhead = false;
        if (GameSession.Current is { } session)
        {
            session.Settings = m_gameSettings;
            session.Sections = m_levelSectionsData;
        }
        Initialized = true;
    }

    /// <summary>Everything <see cref="Initialize"/> builds that lives in this object alone (no shared state).</summary>
    private void BuildLookupTables()
    {
        m_gSheetVars.Initialize();
        for (int i = 0; i < m_gameModes.Length; i++)
        {
            if (!m_gameModes[i].m_ignoreInRelease)
                m_gameModes[i].Initialize(m_gSheetVars, GridInfo);
        }

        _gameModesDict.Clear();
        for (int i = 0; i < m_gameModes.Length; i++)
        {
            if (!_gameModesDict.TryAdd(m_gameModes[i].m_mode, m_gameModes[i]))
                Log.Error("ResourcesManager.Initialize", $"Two game modes are authored as {m_gameModes[i].m_mode}; the first one is kept.");
        }

        m_gameSettings.m_currentGameMode = MainGameMode;
        var mainLevels = MainGameMode?.m_levelsInfo.Levels ?? (IReadOnlyList<Level>)[];
        m_levelSectionsData.Initialize(mainLevels, m_gSheetVars);
        m_storeData.Initialize();
        m_advertisementsData.Initialize();

        _cubesMatPropsDict.Clear();
        for (int i = 0; i < m_allCubeTypeProps.Count; i++)
        {
            var entry = m_allCubeTypeProps[i];
            if (!_cubesMatPropsDict.TryGetValue(entry.m_type, out var inner))
                _cubesMatPropsDict[entry.m_type] = inner = [];
            inner[entry.m_subType] = entry.m_materialProperties;
        }

        _stringTypePairsDict.Clear();
        for (int i = 0; i < m_stringTypePairs.Count; i++)
        {
            if (!_stringTypePairsDict.TryAdd(m_stringTypePairs[i].m_stringType, m_stringTypePairs[i].m_string))
                Log.Error("ResourcesManager.Initialize", $"The string {m_stringTypePairs[i].m_stringType} is authored twice; the first one is kept.");
        }

        for (int i = 0; i < m_premiumSkins.Count; i++)
            m_premiumSkins[i].m_visualProperties.Initialize();
    }

    /// <summary>The mode of that kind; null (and an error) when the authored data has none.</summary>
    public GameMode? GetGameMode(GameMode.Mode mode)
    {
        if (_gameModesDict.TryGetValue(mode, out var gameMode))
            return gameMode;
        Log.Error("ResourcesManager.GetGameMode", $"No game mode {mode} is authored.");
        return null;
    }

    public string GetStringFromType(StringType stringType) =>
        _stringTypePairsDict.TryGetValue(stringType, out var s) ? s : string.Empty;

    /// <summary>The inside-mark content of a movement state (all zero without an entry), from the cubes' look tables.</summary>
    public MovementStateVisualContent GetMovementStateVisualContent(Cube.MovementState state) =>
        CubeLooks.Source.GetMovementStateVisualContent(state);

    public LudraMaterials.GameCubeProperties GetCubeMatProps(Cube cube) => GetCubeMatProps(cube.CurrentType, cube.CurrentSubType, null);

    /// <summary>
    /// The material record of a cube: the table's entry, with the colour, contrast and reflection of the skin's
    /// override where it sets them, and the empty inside texture once the level is over.
    /// </summary>
    public LudraMaterials.GameCubeProperties GetCubeMatProps(Cube.Type type, Cube.SubType subType, VisualProperties? customVisualProperties)
    {
        LudraMaterials.GameCubeProperties result = default;
        if (_cubesMatPropsDict.TryGetValue(type, out var inner))
            inner.TryGetValue(subType, out result);

        var visual = customVisualProperties ?? PlayerLocalData.Current?.GetCurrentVisualProperties();
        if (visual?.GetCubeTypeMaterialPropertiesOverride(type, subType) is { } o)
        {
            if (o.m_overrideCubeColor)
                result.m_mainProperties.m_color = o.m_materialProperties.m_mainProperties.m_color;
            if (o.m_overrideCubeContrast)
                result.m_mainProperties.m_contrast = o.m_materialProperties.m_mainProperties.m_contrast;
            if (o.m_overrideCubeWorldReflectionLerp)
                result.m_mainProperties.m_worldReflectionLerp = o.m_materialProperties.m_mainProperties.m_worldReflectionLerp;
        }

        // The lesson shows its first coloured cube empty until it has introduced it.
        bool lessonHidesDots = type == Cube.Type.Color1 && GameScenes.GameSession.Current?.Tutorial is { InTutorial: true, Step: 0 };
        if (lessonHidesDots || GameController.Instance is { } controller && controller.m_gameStateManager.CurrentState == GameStateManager.State.GameOver)
            result.m_insideTextureProperties.m_texture = m_emptyTexture;
        return result;
    }
}
