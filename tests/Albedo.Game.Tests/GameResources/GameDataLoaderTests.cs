/*
 * Checks GameDataLoader against the shipped data files and against damaged copies of them. The
 * constructor copies the shipped files into a temporary folder. A test then changes one or more of
 * them, loads that folder, and looks at the returned data set, its Faults and the captured log.
 * The rule under test is that bad data never stops the load: the fault names file and field, and
 * the game gets a default in its place. Two tables, Faults and NegativeFields, feed the cases that
 * break a single value.
 */
using Albedo.Engine.Diagnostics;
using GameMechanics.Grid;
using GameResources;

namespace Albedo.Game.Tests.GameResources;

public sealed class GameDataLoaderTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so each has its own copy and may
    /// damage it freely.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("albedo-data-").FullName;
    private readonly CapturingLogSink _logs;

    public GameDataLoaderTests()
    {
        Log.SetConsoleEnabled(false);
        _logs = new CapturingLogSink();
        // Starting from the complete shipped set means that a fault reported later comes from the
        // one change the test made.
        foreach (var file in Directory.GetFiles(GameDataLoader.DefaultFolder))
            File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        _logs.Dispose();
        Log.SetConsoleEnabled(true);
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_shipped_data_loads_complete_and_fits_together()
    {
        // Loads without naming a folder, so it is the shipped data that is checked here, not the
        // copy.
        var data = GameDataLoader.Load();

        Assert.True(data.IsComplete, string.Join("\n", data.Faults));
        // Warnings count too: an unknown or misspelt field in the shipped files is only warned
        // about and would not make the data incomplete.
        Assert.Equal(0, _logs.Count(LogLevel.Warning) + _logs.Count(LogLevel.Error));
        // Sections and their unlock shares live in different files and are matched by position, so
        // the counts must agree. The first share is 0, so the first section can open before any
        // stars are earned.
        Assert.Equal(data.LevelSectionsData.SectionCount, data.GSheetVars.m_previouslyNeededStarsSectionUnlockMultiplier.Count);
        Assert.Equal(0f, data.GSheetVars.m_previouslyNeededStarsSectionUnlockMultiplier[0]);
        // Skin 2 is the default skin of a save record, so it has to exist and cost nothing.
        Assert.Contains(data.PremiumSkins, s => s.Number == 2 && s.m_scPrice == 0);
        // Both level numbers belong to the section, hence the + 1: levels 1 to 20 would be 20
        // levels, though 20 - 1 is 19.
        foreach (var section in data.LevelSectionsData.m_sectionsData)
            Assert.Equal(GameConstants.LEVELS_PER_SECTION, section.m_lastLevelNumber - section.m_firstLevelNumber + 1);

        // Products are looked up by type only after Initialize. Going through the whole enum makes
        // a type that was added without a product in store.json fail here.
        data.StoreData.Initialize();
        foreach (var type in Enum.GetValues<StoreProduct.Type>())
            Assert.True(data.StoreData.GetProduct(type)!.m_softCurrencyPrice > 0);

        // Three stars ask for near-optimal play, one star is generous.
        var vars = data.GSheetVars;
        Assert.InRange(vars.m_thirdStarMaxMovesAllowedMultiplier, 0f, 0.15f);
        Assert.True(vars.m_secondStarMaxMovesAllowedMultiplier > vars.m_thirdStarMaxMovesAllowedMultiplier);
        Assert.Equal(1f, vars.m_firstStarMaxMovesAllowedMultiplier);

        // The store page and the support address the questionnaire and the settings open.
        Assert.Equal([ResourcesManager.StringType.PLAY_STORE_LUDRA_ANDROID_ONLY_LINK, ResourcesManager.StringType.TARNWICK_SUPPORT_EMAIL],
            data.StringTypePairs.Select(p => p.m_stringType));
    }

    /// <summary>
    /// Draws three cubes with skin 3 to see each way a look comes about: colour and contrast both
    /// overridden, only the colour overridden, and nothing overridden, where both values come from
    /// the look table. Results are in the order the cubes were asked for.
    /// </summary>
    [Fact]
    public void Skin_overrides_read_their_enums_colours_and_materials()
    {
        var data = GameDataLoader.Load(_folder);
        var skin = data.PremiumSkins.Single(s => s.Number == 3);

        // Skin 3 of the shipped data: locked cubes #7C7F99 at contrast 1.3; colour 1 #F2B84B, its contrast
        // not overridden (the look table's 1.1); no entry for white cubes.
        var drawn = SkinnedBoard.Draw(skin.m_visualProperties, ('L', Cube.SubType.None), ('1', Cube.SubType.None), ('W', Cube.SubType.None));
        Assert.Equal(new SkinnedBoard.Look(SkinnedBoard.Hex("#7C7F99"), 1.3f), drawn[0]);
        Assert.Equal(new SkinnedBoard.Look(SkinnedBoard.Hex("#F2B84B"), 1.1f), drawn[1]);
        Assert.Equal(new SkinnedBoard.Look(SkinnedBoard.Hex("#F4F6F9"), 1.25f), drawn[2]);
        Assert.Equal([SkinnedBoard.Hex("#2B2F4A"), SkinnedBoard.Hex("#51466B")], skin.m_visualProperties.m_backgroundColors);
    }

    /// <summary>
    /// Each row breaks one value by replacing text. The expected text is only the start of the
    /// fault, up to the part that matters. The missing field is removed together with its comma, so
    /// the file stays valid JSON and the fault is about the field. Turning the first brace into a
    /// bracket breaks the whole file, so that fault names the root.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        // file, text to replace, replacement, expected fault text
        { "gsheet-vars.json", "\"m_startingCurrency\": 100,", "", "gsheet-vars.json: m_startingCurrency: is missing" },
        { "gsheet-vars.json", "\"m_currencyPricePerSolution\": 60", "\"m_currencyPricePerSolution\": \"sixty\"", "gsheet-vars.json: m_currencyPricePerSolution: expected a whole number but found the text \"sixty\"" },
        { "store.json", "\"SCPack3\"", "\"SCPack9\"", "store.json: m_products[2].m_type: unknown value \"SCPack9\" for Type" },
        { "store.json", "\"SCPack3\"", "17", "store.json: m_products[2].m_type: unknown value 17" },
        { "game-variables.json", "\"#9A9A9AFF\"", "\"grey\"", "game-variables.json: m_popupBtnDisabledColor: expected a colour" },
        { "premium-skins.json", "\"m_type\": \"Locked\"", "\"m_type\": \"Purple\"", "premium-skins.json: m_premiumSkins[1].m_visualProperties._cubeTypeMaterialPropertiesOverrideList[4].m_typePair.m_type: unknown value \"Purple\"" },
        { "level-sections.json", "\"m_lastLevelNumber\": 40", "\"m_lastLevelNumber\": true", "level-sections.json: m_sectionsData[1].m_lastLevelNumber: expected a whole number but found the value true" },
        { "level-selection.json", "{", "[", "level-selection.json: (root): not valid JSON" },
        // An address the game would open must be the kind its entry says, and nothing more.
        { "links.json", "\"support@albedo.example.org\"", "\"support@albedo.example.org?cc=everyone@example.org\"",
            "links.json: m_stringTypePairs[1].m_string: \"support@albedo.example.org?cc=everyone@example.org\" is not a plain mail address" },
        { "links.json", "\"https://albedo.example.org/rate\"", "\"file:///etc/passwd\"", "links.json: m_stringTypePairs[0].m_string: \"file:///etc/passwd\" is not a web address" },
        { "links.json", "\"https://albedo.example.org/rate\"", "\"javascript:alert(1)\"", "links.json: m_stringTypePairs[0].m_string: \"javascript:alert(1)\" is not a web address" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Every_fault_names_the_file_and_the_field(string file, string find, string replace, string expected)
    {
        string path = Path.Combine(_folder, file);
        string text = File.ReadAllText(path);
        // Finds the first match only, and the splice below replaces just that one. This matters
        // for a text such as "{", which occurs many times in the file.
        int at = text.IndexOf(find, StringComparison.Ordinal);
        // Stops with a clear message when the shipped data no longer contains the text, instead of
        // failing later over a fault that was never caused.
        Assert.True(at >= 0, $"fixture text not found in {file}");
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);

        var data = GameDataLoader.Load(_folder);

        Assert.False(data.IsComplete);
        Assert.Contains(data.Faults, f => f.StartsWith(expected, StringComparison.Ordinal));
        // An address that is not what its entry says is left out: nothing can open it.
        if (file == GameDataLoader.LinksFile)
            Assert.Single(data.StringTypePairs);
        // A fault must reach the log as well as the returned list, with a closing line that gives
        // the number of faults.
        Assert.True(_logs.Contains("[GameDataLoader.Load] " + expected, LogLevel.Error));
        Assert.True(_logs.Contains("fault(s); the game runs with default values for them.", LogLevel.Error));
    }

    /// <summary>
    /// One file that cannot be read empties only its own asset. The store has no products, while
    /// the skins from another file are still there.
    /// </summary>
    [Fact]
    public void A_missing_file_is_a_fault_and_its_asset_keeps_defaults()
    {
        File.Delete(Path.Combine(_folder, GameDataLoader.StoreFile));
        var data = GameDataLoader.Load(_folder);

        Assert.Contains(data.Faults, f => f.StartsWith("store.json: (file): could not be read", StringComparison.Ordinal));
        Assert.Empty(data.StoreData.m_products);
        Assert.NotEmpty(data.PremiumSkins);
    }

    [Fact]
    public void Missing_optional_fields_take_defaults_and_unknown_fields_are_warned_about()
    {
        // Holds the three required numbers but spells the colour field differently. The optional
        // colour is therefore missing and takes its default, and the misspelt name is reported as
        // unknown.
        File.WriteAllText(Path.Combine(_folder, GameDataLoader.GameVariablesFile),
            "{\"m_S_minTimeBeforeNextManualCloudSyncActivation\":1,\"m_S_minTimeBeforeShowingRatingPopupAgain\":2,\"m_minLevelNumberToDisplayRatingPopup\":3,\"m_popupBtnDisabledColour\":\"#000000\"}");
        File.WriteAllText(Path.Combine(_folder, GameDataLoader.PremiumSkinsFile), "{\"m_premiumSkins\":[{\"_number\":2,\"m_scPrice\":0}]}");

        var data = GameDataLoader.Load(_folder);

        // The data still counts as complete: neither a missing optional field nor an unknown one
        // is a fault.
        Assert.True(data.IsComplete, string.Join("\n", data.Faults));
        Assert.Equal(GameVariables.DefaultPopupBtnDisabledColor, data.GameVariables.m_popupBtnDisabledColor);
        Assert.Empty(data.PremiumSkins[0].Previews);
        Assert.Empty(data.PremiumSkins[0].m_visualProperties.m_backgroundColors);
        Assert.True(_logs.Contains("game-variables.json: m_popupBtnDisabledColour: unknown field, ignored", LogLevel.Warning));
    }

    /// <summary>
    /// Each file is valid alone, and only the comparison between them shows the problem. The fault
    /// is booked on gsheet-vars.json, where the short list is.
    /// </summary>
    [Fact]
    public void Sections_without_an_unlock_share_are_a_fault_across_files()
    {
        string path = Path.Combine(_folder, GameDataLoader.GSheetVarsFile);
        var vars = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        // Two shares, fewer than the shipped sections.
        vars["m_previouslyNeededStarsSectionUnlockMultiplier"] = new System.Text.Json.Nodes.JsonArray(0.0, 0.5);
        File.WriteAllText(path, vars.ToJsonString());

        var data = GameDataLoader.Load(_folder);

        Assert.Contains(data.Faults, f => f.StartsWith("gsheet-vars.json: m_previouslyNeededStarsSectionUnlockMultiplier: has 2 entries", StringComparison.Ordinal));
        // The loader brings the list up to one share per section after reporting, so code that
        // looks up a share by section index stays within the list.
        Assert.Equal(data.LevelSectionsData.SectionCount, data.GSheetVars.m_previouslyNeededStarsSectionUnlockMultiplier.Count);
    }

    /// <summary>
    /// One row per number that must not go below zero. The default is not the same for each: most
    /// rows expect 0, but m_totalMovesPerMinMoves goes back to 2 and
    /// m_secondStarMaxMovesAllowedMultiplier to 0.5. The read function takes the value from the
    /// place the game uses, for example GetSolutionPrice.
    /// </summary>
    public static TheoryData<string, string, int, string, Func<GameDataSet, float>, float> NegativeFields => new()
    {
        // file, the field (a path of members and indices), the value written, the expected fault, what the game reads, the default it gets
        { GameDataLoader.GSheetVarsFile, "m_startingCurrency", -100, "gsheet-vars.json: m_startingCurrency: must not be negative but is -100; using 0",
            d => d.GSheetVars.m_startingCurrency, 0 },
        { GameDataLoader.GSheetVarsFile, "m_currencyPricePerSolution", -60, "gsheet-vars.json: m_currencyPricePerSolution: must not be negative but is -60",
            d => d.GSheetVars.GetSolutionPrice(), 0 },
        { GameDataLoader.GSheetVarsFile, "m_currencyRewardPerLevelUnlock", -5, "gsheet-vars.json: m_currencyRewardPerLevelUnlock: must not be negative",
            d => d.GSheetVars.m_currencyRewardPerLevelUnlock, 0 },
        { GameDataLoader.GSheetVarsFile, "m_currencyRewardPerSectionUnlock", -50, "gsheet-vars.json: m_currencyRewardPerSectionUnlock: must not be negative",
            d => d.GSheetVars.m_currencyRewardPerSectionUnlock, 0 },
        { GameDataLoader.GSheetVarsFile, "m_currencyRewardPerGameOverGift", -25, "gsheet-vars.json: m_currencyRewardPerGameOverGift: must not be negative",
            d => d.GSheetVars.m_currencyRewardPerGameOverGift, 0 },
        { GameDataLoader.GSheetVarsFile, "m_totalMovesPerMinMoves", -2, "gsheet-vars.json: m_totalMovesPerMinMoves: must not be negative but is -2; using 2",
            d => d.GSheetVars.m_totalMovesPerMinMoves, 2 },
        { GameDataLoader.GSheetVarsFile, "m_secondStarMaxMovesAllowedMultiplier", -1, "gsheet-vars.json: m_secondStarMaxMovesAllowedMultiplier: must not be negative but is -1; using 0.5",
            d => d.GSheetVars.m_secondStarMaxMovesAllowedMultiplier, 0.5f },
        { GameDataLoader.GSheetVarsFile, "m_previouslyNeededStarsSectionUnlockMultiplier.2", -1,
            "gsheet-vars.json: m_previouslyNeededStarsSectionUnlockMultiplier[2]: must not be negative but is -1; using 0",
            d => d.GSheetVars.m_previouslyNeededStarsSectionUnlockMultiplier[2], 0 },
        { GameDataLoader.GameVariablesFile, "m_S_minTimeBeforeShowingRatingPopupAgain", -1, "game-variables.json: m_S_minTimeBeforeShowingRatingPopupAgain: must not be negative",
            d => d.GameVariables.m_S_minTimeBeforeShowingRatingPopupAgain, 0 },
        { GameDataLoader.GameVariablesFile, "m_S_minTimeBeforeNextManualCloudSyncActivation", -300, "game-variables.json: m_S_minTimeBeforeNextManualCloudSyncActivation: must not be negative",
            d => d.GameVariables.m_S_minTimeBeforeNextManualCloudSyncActivation, 0 },
        { GameDataLoader.GameVariablesFile, "m_minLevelNumberToDisplayRatingPopup", -12, "game-variables.json: m_minLevelNumberToDisplayRatingPopup: must not be negative",
            d => d.GameVariables.m_minLevelNumberToDisplayRatingPopup, 0 },
        { GameDataLoader.StoreFile, "m_products.1.m_softCurrencyPrice", -550, "store.json: m_products[1].m_softCurrencyPrice: must not be negative but is -550; using 0",
            d => d.StoreData.m_products[1].m_softCurrencyPrice, 0 },
        { GameDataLoader.PremiumSkinsFile, "m_premiumSkins.1.m_scPrice", -400, "premium-skins.json: m_premiumSkins[1].m_scPrice: must not be negative but is -400",
            d => d.PremiumSkins[1].m_scPrice, 0 },
        { GameDataLoader.LevelSelectionFile, "m_levelSelectorRowDataPerSection.0.m_levelSelectorRowData.0.m_sectionNumber", -1,
            "level-selection.json: m_levelSelectorRowDataPerSection[0].m_levelSelectorRowData[0].m_sectionNumber: must not be negative but is -1",
            d => d.LevelSelectionData.m_levelSelectorRowDataPerSection[0].m_levelSelectorRowData[0].m_sectionNumber, 0 },
        { GameDataLoader.LevelSelectionFile, "m_levelSelectorRowDataPerSection.0.m_levelSelectorRowData.3.m_levelNumber", -3,
            "level-selection.json: m_levelSelectorRowDataPerSection[0].m_levelSelectorRowData[3].m_levelNumber: must not be negative but is -3",
            d => d.LevelSelectionData.m_levelSelectorRowDataPerSection[0].m_levelSelectorRowData[3].m_levelNumber, 0 },
    };

    [Theory]
    [MemberData(nameof(NegativeFields))]
    public void A_negative_price_reward_or_count_is_a_fault_naming_the_file_and_field_and_takes_the_default(
        string file, string field, int value, string expectedFault, Func<GameDataSet, float> read, float expected)
    {
        string path = Path.Combine(_folder, file);
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        var node = root;
        string[] steps = field.Split('.');
        // Walks to the parent of the field. For "m_products.1.m_softCurrencyPrice" it goes to
        // m_products and then to entry 1, since a step that is a number is an index. The last step
        // is left out because the value is assigned through it.
        foreach (string step in steps[..^1])
            node = int.TryParse(step, out int i) ? node[i]! : node[step]!;
        // The last step can be an index too, as in
        // "m_previouslyNeededStarsSectionUnlockMultiplier.2", which sets the third entry of the
        // list.
        if (int.TryParse(steps[^1], out int last))
            node[last] = value;
        else
            node[steps[^1]] = value;
        File.WriteAllText(path, root.ToJsonString());

        var data = GameDataLoader.Load(_folder);

        Assert.Contains(data.Faults, f => f.StartsWith(expectedFault, StringComparison.Ordinal));
        Assert.True(_logs.Contains(expectedFault, LogLevel.Error));
        // Exactly one fault: once the default is in place, the bad value must not set off further
        // faults in checks that come later.
        Assert.Single(data.Faults);
        Assert.Equal(expected, read(data));
    }
}
