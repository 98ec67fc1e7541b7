/*
 * Turns a folder of JSON files into one GameDataSet. Load reads each file through ReadFile, which
 * hands the parsed root to a Read method for that file and returns null when nothing could be
 * read, so that Load puts a default object in its place. The readers share one fault list, which
 * also ends up in the result. When the files are read, CheckAcrossFiles compares them with each
 * other and may pad the unlock shares, so it has to run before the set is built. Materials are
 * obtained by name through a function passed down to the skin and section readers.
 */
using System.Text.Json;
using Albedo.Engine.Core;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Rendering;
using GameMechanics.Grid;

namespace GameResources;

/// <summary>
/// Loads the tuning data and catalogues from the JSON files of content/data, one file per asset. Every fault
/// (a missing file, a missing field, a wrong type, an unknown enum value) is logged with the file and the field
/// and listed in <see cref="GameDataSet.Faults"/>; the affected value keeps its default, and a closing error
/// says that the game runs with incomplete data.
/// </summary>
public static class GameDataLoader
{
    /// <summary>
    /// The file names serve twice: as the path to read and as the label under which a fault is
    /// reported, also in the checks across files.
    /// </summary>
    public const string GSheetVarsFile = "gsheet-vars.json";
    public const string GameVariablesFile = "game-variables.json";
    public const string StoreFile = "store.json";
    public const string PremiumSkinsFile = "premium-skins.json";
    public const string LevelSectionsFile = "level-sections.json";
    public const string LevelSelectionFile = "level-selection.json";
    public const string LinksFile = "links.json";
    public const string AdvertisementsFile = "advertisements.json";

    private const string Origin = "GameDataLoader.Load";

    /// <summary>The content/data folder next to the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "data");

    /// <param name="folder">The data folder (<see cref="DefaultFolder"/> when null).</param>
    /// <param name="materials">Turns a material name into the shared material (one new material per name when null).</param>
    public static GameDataSet Load(string? folder = null, Func<string, Material>? materials = null)
    {
        folder ??= DefaultFolder;
        // The cache is made once per call and passed to both the skins and the sections, so a
        // material name used in both files gives the same Material. A second Load without its own
        // function makes new ones.
        materials ??= NewMaterialCache();
        // One list for the whole load: every reader adds to it, and the returned set exposes this
        // same list as its Faults.
        var faults = new List<string>();

        // A null from ReadFile means the file as a whole gave nothing, and the ?? then supplies an
        // empty object. The remaining files are still read, so one damaged file does not hide the
        // faults of the others.
        var gSheetVars = ReadFile(folder, GSheetVarsFile, faults, ReadGSheetVars) ?? new GSheetVars();
        var gameVariables = ReadFile(folder, GameVariablesFile, faults, ReadGameVariables) ?? new GameVariables();
        var store = ReadFile(folder, StoreFile, faults, ReadStore) ?? new StoreData();
        // The skins need the material function, so a lambda captures it; readers that need no
        // materials are passed directly as methods.
        var skins = ReadFile(folder, PremiumSkinsFile, faults, (o) => o.Array("m_premiumSkins", true,
            (e, p) => o.File.ReadObject(e, p, s => ReadPremiumSkin(s, materials)))) ?? [];
        var sections = ReadFile(folder, LevelSectionsFile, faults, o => ReadLevelSections(o, materials)) ?? new LevelSectionsData();
        var selection = ReadFile(folder, LevelSelectionFile, faults, ReadLevelSelection) ?? new LevelSelectionData();
        var links = ReadFile(folder, LinksFile, faults, ReadLinks) ?? [];
        var ads = ReadFile(folder, AdvertisementsFile, faults, ReadAdvertisements) ?? new AdvertisementsData();

        // Has to follow the reads, since it compares their results, and precede the count below,
        // since it can add faults of its own.
        CheckAcrossFiles(gSheetVars, sections, selection, skins, faults);

        if (faults.Count > 0)
            Log.Error(Origin, $"The game data in {folder} has {faults.Count} fault(s); the game runs with default values for them.");

        return new GameDataSet
        {
            GSheetVars = gSheetVars,
            GameVariables = gameVariables,
            StoreData = store,
            PremiumSkins = skins,
            LevelSectionsData = sections,
            LevelSelectionData = selection,
            StringTypePairs = links,
            AdvertisementsData = ads,
            Faults = faults,
        };
    }

    /// <summary>
    /// The class constraint lets null stand for "nothing read", which Load relies on for its
    /// defaults. The read function runs only when the text was loaded and parsed.
    /// </summary>
    private static T? ReadFile<T>(string folder, string fileName, List<string> faults, Func<DataFileReader.DataObject, T> read)
        where T : class
    {
        var reader = new DataFileReader(fileName, faults);
        string text;
        try
        {
            text = File.ReadAllText(Path.Combine(folder, fileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder also arrives here, as both exceptions derive from
            // IOException. Other exception types pass through to the caller of Load.
            reader.Fault("(file)", "could not be read: " + e.Message);
            return null;
        }

        // The document is disposed when this method returns and its JSON elements die with it, so
        // a read function must copy values out and must not keep an element or defer reading it.
        using var document = reader.Parse(text);
        if (document is null)
            return null;
        return reader.ReadObject(document.RootElement, "", read);
    }

    /// <summary>
    /// The move factor falls back to 2 and the three star multipliers to 1, 0.5 and 0, so they
    /// still fall from the first star to the third when the fields are missing. The unlock shares
    /// go through an element reader of their own, and CheckAcrossFiles may lengthen the list later.
    /// </summary>
    private static GSheetVars ReadGSheetVars(DataFileReader.DataObject o) => new()
    {
        m_previouslyNeededStarsSectionUnlockMultiplier = o.ValueArray("m_previouslyNeededStarsSectionUnlockMultiplier", true,
            (e, p) => ReadNonNegativeFloatElement(o.File, e, p)),
        m_startingCurrency = o.NonNegativeInt("m_startingCurrency"),
        m_currencyPricePerSolution = o.NonNegativeInt("m_currencyPricePerSolution"),
        m_currencyRewardPerLevelUnlock = o.NonNegativeInt("m_currencyRewardPerLevelUnlock"),
        m_currencyRewardPerSectionUnlock = o.NonNegativeInt("m_currencyRewardPerSectionUnlock"),
        m_currencyRewardPerGameOverGift = o.NonNegativeInt("m_currencyRewardPerGameOverGift"),
        m_totalMovesPerMinMoves = o.NonNegativeInt("m_totalMovesPerMinMoves", fallback: 2),
        m_firstStarMaxMovesAllowedMultiplier = o.NonNegativeFloat("m_firstStarMaxMovesAllowedMultiplier", fallback: 1f),
        m_secondStarMaxMovesAllowedMultiplier = o.NonNegativeFloat("m_secondStarMaxMovesAllowedMultiplier", fallback: 0.5f),
        m_thirdStarMaxMovesAllowedMultiplier = o.NonNegativeFloat("m_thirdStarMaxMovesAllowedMultiplier", fallback: 0f),
    };

    private static GameVariables ReadGameVariables(DataFileReader.DataObject o) => new()
    {
        m_S_minTimeBeforeNextManualCloudSyncActivation = o.NonNegativeInt("m_S_minTimeBeforeNextManualCloudSyncActivation"),
        m_S_minTimeBeforeShowingRatingPopupAgain = o.NonNegativeInt("m_S_minTimeBeforeShowingRatingPopupAgain"),
        m_minLevelNumberToDisplayRatingPopup = o.NonNegativeInt("m_minLevelNumberToDisplayRatingPopup"),
        m_popupBtnDisabledColor = o.Color("m_popupBtnDisabledColor", fallback: GameVariables.DefaultPopupBtnDisabledColor),
    };

    private static StoreData ReadStore(DataFileReader.DataObject o) => new()
    {
        m_products = o.Array("m_products", true, (e, p) => o.File.ReadObject(e, p, product => new StoreProduct
        {
            m_type = product.Enum<StoreProduct.Type>("m_type"),
            m_softCurrencyPrice = product.NonNegativeInt("m_softCurrencyPrice"),
        })),
    };

    // The addresses the game opens: each entry a kind and its text. A web address must be http(s) with a host, the
    // support address a plain mail address; one that is not is a fault and is left out, so nothing opens it.
    private static List<ResourcesManager.StringTypePair> ReadLinks(DataFileReader.DataObject o)
    {
        // The check runs inside the entry's reader, where the path of the field is still known for
        // the fault message.
        var entries = o.Array("m_stringTypePairs", true, (e, p) => o.File.ReadObject(e, p, entry =>
        {
            var type = entry.Enum<ResourcesManager.StringType>("m_stringType");
            // A missing text becomes empty and not null, so that LinkProblem can judge it like any
            // other: the web and mail kinds refuse it, the event ids accept it.
            string text = entry.String("m_string", required: true) ?? string.Empty;
            string? problem = LinkProblem(type, text);
            if (problem is not null)
                entry.File.Fault(entry.FieldPath("m_string"), problem);
            // A bad entry is still returned, but marked unusable; the filter below then drops it,
            // so the list can be shorter than the one in the file.
            return new LinkEntry(new ResourcesManager.StringTypePair(type, text), problem is null);
        }));
        return entries.Where(e => e.Usable).Select(e => e.Pair).ToList();
    }

    /// <summary>
    /// Carries the verdict next to the pair from the entry's reader to the filter that follows; it
    /// does not leave ReadLinks.
    /// </summary>
    private sealed record LinkEntry(ResourcesManager.StringTypePair Pair, bool Usable);

    /// <summary>Why <paramref name="text"/> cannot be the address of kind <paramref name="type"/>, or null when it can.</summary>
    internal static string? LinkProblem(ResourcesManager.StringType type, string text)
    {
        switch (type)
        {
            case ResourcesManager.StringType.TARNWICK_SUPPORT_EMAIL:
                return IsPlainMailAddress(text) ? null : $"\"{text}\" is not a plain mail address (name@domain, nothing more)";
            // These two kinds are ids and not addresses, so any text passes, an empty one
            // included.
            case ResourcesManager.StringType.GPGS_CURRENCY_SOURCE_EVENT_ID:
            case ResourcesManager.StringType.GPGS_CURRENCY_SINK_EVENT_ID:
                return null;
            // Every kind not named above is held to the web rule, so a new kind that is no web
            // address needs a case of its own. TryCreate alone is not enough: on Unix a rooted
            // path parses as an absolute file URI, and the scheme test turns it away.
            default:
                return Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
                    && uri.Host.Length > 0
                    ? null
                    : $"\"{text}\" is not a web address (http or https, with a host)";
        }
    }

    // One @ between a name and a domain with a dot, and none of the characters that would add to a mailto address.
    private static bool IsPlainMailAddress(string text)
    {
        int at = text.IndexOf('@');
        // The first test covers both a missing @ (-1) and an empty name (0), the second a further
        // @, the third an empty domain. For "x@y" the position is 1 and the length 3, so it passes
        // here and fails only on the dot below.
        if (at <= 0 || at != text.LastIndexOf('@') || at == text.Length - 1)
            return false;
        foreach (char c in text)
        {
            // In a mailto address ? opens the header fields, & separates them, a comma separates
            // recipients and % starts an escape, so each of them could change what the address
            // means.
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '?' or '&' or '#' or '%' or '/' or ':' or ',' or ';' or '<' or '>' or '"' or '\\')
                return false;
        }
        string domain = text[(at + 1)..];
        // The dot must lie inside the domain: "a.b" passes, while "ab", ".ab" and "ab." are
        // refused.
        return domain.Contains('.') && !domain.StartsWith('.') && !domain.EndsWith('.');
    }
    private static AdvertisementsData ReadAdvertisements(DataFileReader.DataObject o) => new()
    {
        m_ads = o.Array("m_ads", true, (e, p) => o.File.ReadObject(e, p, ad => new GameMonetization.LudraAd
        {
            m_placementId = ad.Enum<GameMonetization.LudraAd.PlacementId>("m_placementId"),
            m_format = ad.Enum<GameMonetization.LudraAd.Format>("m_format"),
            m_showIfAdDisabled = ad.Bool("m_showIfAdDisabled"),
        })),
    };

    /// <summary>
    /// The number is only read here; whether it is unique can be told once the whole list is there,
    /// in CheckAcrossFiles. A skin without visual properties is given an empty object as its
    /// fallback.
    /// </summary>
    private static PremiumSkin ReadPremiumSkin(DataFileReader.DataObject o, Func<string, Material> materials) => new()
    {
        m_visualProperties = o.Nested("m_visualProperties", false, v => ReadVisualProperties(v, materials), new VisualProperties()),
        m_scPrice = o.NonNegativeInt("m_scPrice"),
        _number = o.Int("_number"),
        _previews = [.. o.Array("_previews", false, (e, p) => ReadStringElement(o.File, e, p))],
    };

    /// <summary>
    /// Shared by skins and sections, so a change to these fields affects both files. The backdrop
    /// has three outcomes: a missing field gives null, a damaged one gives DefaultBoardBackdrop,
    /// and a good one gives its colour. The cast to Color? makes the colour fit a reader that may
    /// also return null for an element.
    /// </summary>
    private static VisualProperties ReadVisualProperties(DataFileReader.DataObject o, Func<string, Material> materials) => new()
    {
        m_backgroundColors = [.. o.ValueArray("m_backgroundColors", false, (e, p) => (Color?)o.File.ReadColor(e, p, Color.White))],
        // A damaged backdrop is logged and the board keeps the game's own.
        m_boardBackdropColor = o.TryGet("m_boardBackdropColor", false, out var backdrop)
            ? o.File.ReadColor(backdrop, o.FieldPath("m_boardBackdropColor"), VisualProperties.DefaultBoardBackdrop) : null,
        _cubeTypeMaterialPropertiesOverrideList = o.ValueArray("_cubeTypeMaterialPropertiesOverrideList", false,
            (e, p) => o.File.ReadStruct(e, p, entry => new VisualProperties.CubeTypeMaterialProperties
            {
                m_typePair = entry.Nested("m_typePair", true, ReadTypePair, default),
                m_materialProperties = entry.Nested("m_materialProperties", true, m => ReadGameCubeProperties(m, materials), default),
                m_overrideCubeColor = entry.Bool("m_overrideCubeColor"),
                m_overrideCubeContrast = entry.Bool("m_overrideCubeContrast"),
                m_overrideCubeWorldReflectionLerp = entry.Bool("m_overrideCubeWorldReflectionLerp"),
            })),
    };

    /// <summary>A (type, sub type) pair; the sub type may be left out for None.</summary>
    internal static Cube.TypePair ReadTypePair(DataFileReader.DataObject o) =>
        new(o.Enum<Cube.Type>("m_type"), o.Enum("m_subType", required: false, Cube.SubType.None));

    /// <summary>
    /// The main block is required, the inside texture is optional. The fallback scale of 1 applies
    /// only when the inside block is present but lacks its scale; with no block at all the whole
    /// value is default.
    /// </summary>
    internal static LudraMaterials.GameCubeProperties ReadGameCubeProperties(DataFileReader.DataObject o, Func<string, Material> materials) => new()
    {
        m_mainProperties = o.Nested("m_mainProperties", true, m => ReadWorldReflection(m, materials), default),
        m_insideTextureProperties = o.Nested("m_insideTextureProperties", false, inside => new LudraMaterials.GameCubeProperties.InsideTextureProperties
        {
            m_worldReflectionProperties = inside.Nested("m_worldReflectionProperties", false, m => ReadWorldReflection(m, materials), default),
            m_scaleProperty = inside.Float("m_scaleProperty", required: false, fallback: 1f),
            m_texture = inside.String("m_texture"),
        }, default),
    };

    /// <summary>
    /// A missing or empty name gives a null material without calling the function, so the cache
    /// gets no entry for it. Only the colour is required; contrast falls back to 1 and the
    /// reflection blend to 0.
    /// </summary>
    internal static LudraMaterials.WorldReflectionProperties ReadWorldReflection(DataFileReader.DataObject o, Func<string, Material> materials) => new()
    {
        m_material = o.String("m_material") is { Length: > 0 } name ? materials(name) : null,
        m_color = o.Color("m_color", required: true, fallback: Color.White),
        m_contrast = o.Float("m_contrast", required: false, fallback: 1f),
        m_worldReflectionLerp = o.Float("m_worldReflectionLerp", required: false, fallback: 0f),
    };

    /// <summary>
    /// The length of this array is the section count against which CheckAcrossFiles measures the
    /// unlock shares and the selection rows.
    /// </summary>
    private static LevelSectionsData ReadLevelSections(DataFileReader.DataObject o, Func<string, Material> materials) => new()
    {
        m_sectionsData = [.. o.ValueArray("m_sectionsData", true, (e, p) => o.File.ReadStruct(e, p, section => new SectionData
        {
            m_visualProperties = section.Nested("m_visualProperties", false, v => ReadVisualProperties(v, materials), new VisualProperties()),
            m_firstLevelNumber = section.Int("m_firstLevelNumber"),
            m_lastLevelNumber = section.Int("m_lastLevelNumber"),
            m_ignored = section.Bool("m_ignored"),
        }))],
    };

    /// <summary>
    /// Two levels deep: one outer entry per section, each with its own rows. Rows may omit their
    /// section and level numbers without a fault. Only the outer length is compared with the
    /// sections later, not the number of rows.
    /// </summary>
    private static LevelSelectionData ReadLevelSelection(DataFileReader.DataObject o) => new()
    {
        m_levelSelectorRowDataPerSection = [.. o.Array("m_levelSelectorRowDataPerSection", true, (e, p) => o.File.ReadObject(e, p, section =>
            new LevelSelectionData.MultiDimensionalLevelSelectorRowData
            {
                m_levelSelectorRowData = [.. section.Array("m_levelSelectorRowData", true, (re, rp) => section.File.ReadObject(re, rp, row => new LevelSelectorRowData
                {
                    m_ignored = row.Bool("m_ignored"),
                    m_isFirstOfSection = row.Bool("m_isFirstOfSection"),
                    m_sectionNumber = row.NonNegativeInt("m_sectionNumber", required: false),
                    m_levelNumber = row.NonNegativeInt("m_levelNumber", required: false),
                }))],
            }))],
    };

    /// <summary>Faults no single file shows: a section without its unlock share, rows for sections that do not exist.</summary>
    private static void CheckAcrossFiles(GSheetVars vars, LevelSectionsData sections, LevelSelectionData selection, List<PremiumSkin> skins, List<string> faults)
    {
        // When the sections file could not be read, this is the length of the default object, so
        // one unreadable file can lead to a further fault here.
        int count = sections.m_sectionsData.Length;
        // Only a shortage is a fault; surplus shares stay in the list unreported.
        if (vars.m_previouslyNeededStarsSectionUnlockMultiplier.Count < count)
        {
            // The message is built before the padding, so it gives the count found in the file.
            // With 3 shares for 5 sections it reports 3 and 5, and the loop then appends two
            // zeros, so that each section index has a share.
            new DataFileReader(GSheetVarsFile, faults).Fault("m_previouslyNeededStarsSectionUnlockMultiplier",
                $"has {vars.m_previouslyNeededStarsSectionUnlockMultiplier.Count} entries but {LevelSectionsFile} lists {count} sections; the missing shares count as 0");
            while (vars.m_previouslyNeededStarsSectionUnlockMultiplier.Count < count)
                vars.m_previouslyNeededStarsSectionUnlockMultiplier.Add(0f);
        }

        // Any difference counts, in either direction, but it is only reported: the rows are
        // neither cut nor filled up.
        if (selection.m_levelSelectorRowDataPerSection.Length != count)
            new DataFileReader(LevelSelectionFile, faults).Fault("m_levelSelectorRowDataPerSection",
                $"has {selection.m_levelSelectorRowDataPerSection.Length} sections of rows but {LevelSectionsFile} lists {count} sections");

        var numbers = new HashSet<int>();
        for (int i = 0; i < skins.Count; i++)
        {
            // Add returns false for a number already in the set, so the later skin is the one
            // reported. Numbers 1, 2, 1 give a fault at index 2, and both skins stay in the list.
            if (!numbers.Add(skins[i]._number))
                new DataFileReader(PremiumSkinsFile, faults).Fault($"m_premiumSkins[{i}]._number", $"the number {skins[i]._number} is used twice");
        }
    }

    private static float? ReadFloatElement(DataFileReader file, JsonElement e, string path)
    {
        // The kind is tested first because TryGetSingle throws on an element that is not a number.
        // The finite test is needed as well: a number too large for a float, such as 1e40, can be
        // read as infinity.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f))
            return f;
        file.Fault(path, $"expected a number but found {DataFileReader.Describe(e)}");
        return null;
    }

    private static float? ReadNonNegativeFloatElement(DataFileReader file, JsonElement e, string path)
    {
        // The null was already reported by ReadFloatElement, so no second fault is added for the
        // same element.
        if (ReadFloatElement(file, e, path) is not { } f)
            return null;
        if (f >= 0f)
            return f;
        // A negative number becomes 0 and not null, so the caller still gets a value for this
        // element. The invariant culture keeps the decimal point in the message on any system
        // language.
        file.Fault(path, $"must not be negative but is {f.ToString(System.Globalization.CultureInfo.InvariantCulture)}; using 0");
        return 0f;
    }

    private static string? ReadStringElement(DataFileReader file, JsonElement e, string path)
    {
        // A JSON null has a kind of its own and is therefore a fault here, not an empty text.
        if (e.ValueKind == JsonValueKind.String)
            return e.GetString();
        file.Fault(path, $"expected a text but found {DataFileReader.Describe(e)}");
        return null;
    }

    private static Func<string, Material> NewMaterialCache()
    {
        // The returned function keeps this dictionary alive and fills it on demand. The comparison
        // is ordinal, so names that differ only in case give two materials.
        var cache = new Dictionary<string, Material>(StringComparer.Ordinal);
        return name =>
        {
            if (!cache.TryGetValue(name, out var material))
            {
                material = new Material(name);
                cache[name] = material;
            }

            return material;
        };
    }
}
