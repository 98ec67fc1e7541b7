/*
 * Boots the whole game and watches its labels while the language is chosen by the player, by a
 * start option or by the device. Expected words are looked up in the loaded localisation data by
 * key, so the tests hold when a translation is reworded. The text manager is a singleton that
 * belongs to the running game, so the helpers work only after TestGame.Boot. Frames advance only
 * when a test steps the game, which lets it tell an immediate change from one that arrives a frame
 * later.
 */
using Albedo.Engine.Platform;
using Albedo.Engine.UI;
using GameLocalization;
using GameUI;
using TarnwickEngine.Localization;

namespace Albedo.Game.Tests.Localisation;

/// <summary>
/// The languages in the running game: where it starts, a switch while the result is on screen, what the save
/// keeps of the choice, and that a switched screen costs nothing per frame afterwards.
/// </summary>
public sealed class LanguageSwitchTests
{
    private static LudraLocalizationManager Texts => (LudraLocalizationManager)LocalizationManager.Instance!;

    /// <summary>
    /// Keys and texts are parallel arrays, so the key's index picks the text. An unknown key gives
    /// -1 and fails on the array access.
    /// </summary>
    private static string TextOf(int language, string key)
    {
        var data = Texts._localizationData;
        return data.Find(language)!.m_content[Array.IndexOf(data.m_keys, key)];
    }

    private static List<Label> LabelsShown(TestGame game)
    {
        var labels = new List<Label>();
        foreach (var canvas in game.World.UI.Canvases)
            canvas.GameObject.GetComponentsInChildren(labels);
        // Keeps only what a player could see: a label that is disabled, empty, scaled below a
        // hundredth or fully transparent would be no evidence either way.
        labels.RemoveAll(l => !l.IsActiveAndEnabled || l.Text.Length == 0 || l.Transform.LossyScale.X < 0.01f || l.Color.A <= 0f);
        return labels;
    }

    /// <summary>
    /// Inactive objects are searched too, so the caption is found even while its panel is hidden.
    /// </summary>
    private static Label MovesCaption()
    {
        var labels = new List<Label>();
        GameTopBar.Instance!._movesPanelMainRectTransform!.GameObject.GetComponentsInChildren(labels, includeInactive: true);
        return labels.First(l => l.GameObject.Name == "Caption");
    }

    [Fact]
    public void A_switch_with_the_result_on_screen_changes_every_text_at_once_and_back()
    {
        using var game = TestGame.Boot();
        var popup = UI.GameOverPopupTests.WinWith(game, game.Level.Solution!.Moves!.Count);
        // The labels are collected only once the buttons are up, so the text of the Next button is
        // among them.
        Assert.True(game.StepUntil(() => popup.ButtonsShown), "the result never offered its buttons");
        var labels = LabelsShown(game);
        var english = labels.Select(l => l.Text).ToArray();
        Assert.Contains(TextOf((int)SystemLanguage.English, UITexts.GAME_OVER_NEXT), english);

        // Arabic: other words and other digits, so every label shown must change, within the call itself.
        Texts.ChooseLanguage((int)SystemLanguage.Arabic);
        // The same label objects are read again with no frame stepped in between, so a label that
        // refreshes only on its next update is listed here by name.
        var unchanged = labels.Where((l, i) => l.Text == english[i]).Select(l => $"{l.GameObject.Name} \"{l.Text}\"").ToList();
        Assert.True(unchanged.Count == 0, "still in English after the switch: " + string.Join(", ", unchanged));
        Assert.Contains(labels, l => l.Text == TextOf((int)SystemLanguage.Arabic, UITexts.GAME_OVER_NEXT));
        // The score must be redrawn in Arabic-Indic digits, U+0660 to U+0669, and not just keep
        // its old number.
        Assert.Contains(labels, l => l.Text == UITexts.Number(popup.Score) && l.Text.All(c => c is >= '\u0660' and <= '\u0669'));
        Assert.True(game.Save.m_customLanguageSet);
        Assert.Equal((int)SystemLanguage.Arabic, game.Save.m_language);

        Texts.ChooseLanguage((int)SystemLanguage.English);
        // Switching back must restore each text exactly, numbers included.
        Assert.Equal(english, labels.Select(l => l.Text).ToArray());
    }

    [Fact]
    public void A_player_who_chose_german_sees_german_from_the_first_text_on_an_english_device()
    {
        string dir = TestGame.NewDataDir();
        try
        {
            // The first game is disposed at the end of this block, before the second one opens the
            // same save folder.
            using (var first = TestGame.Boot(saveDir: dir))
            {
                Texts.ChooseLanguage((int)SystemLanguage.German);
                first.Save.SaveNowIfRequested();
            }

            // Boot returns before the level is playable, so the top bar can be watched from the
            // moment it appears.
            using var game = TestGame.Boot(saveDir: dir, untilPlayable: false);
            game.Driver.StartCurrentLevelFromMenu();
            string german = TextOf((int)SystemLanguage.German, UITexts.MOVES_CAPTION);
            // If both languages had the same word, the check below could not tell them apart.
            Assert.NotEqual(TextOf((int)SystemLanguage.English, UITexts.MOVES_CAPTION), german);
            var seen = new List<string>();
            for (int frame = 0; frame < 600 && GameTopBar.Instance is null; frame++)
                game.Step();
            Assert.NotNull(GameTopBar.Instance);
            var caption = MovesCaption();
            for (int frame = 0; frame < 120; frame++)
            {
                // The text is recorded before each step, so a single frame of English at the start
                // would be caught.
                seen.Add(caption.Text);
                game.Step();
            }
            Assert.All(seen, text => Assert.Equal(german, text));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// An option may be a tag ("ja"), a language number ("1") or a name ("Thai"). Rows with a null
    /// option leave the choice to the device locale.
    /// </summary>
    public static TheoryData<string?, string, SystemLanguage> StartCases => new()
    {
        // The program's option over the device; the device's locale when there is none.
        { "ja", "en_US.UTF-8", SystemLanguage.Japanese },
        { "1", "en_US.UTF-8", SystemLanguage.Arabic },
        { "Thai", "en_US.UTF-8", SystemLanguage.Thai },
        { null, "pt_BR.UTF-8", SystemLanguage.Portuguese },
        { null, "zh_TW.UTF-8", SystemLanguage.ChineseTraditional },
        // Chinese with no script is Simplified Chinese.
        { null, "zh", SystemLanguage.Chinese },
        // Languages the game has no texts for fall back to English.
        { null, "ga_IE.UTF-8", SystemLanguage.English },
        { "xx", "en_US.UTF-8", SystemLanguage.English },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void The_game_starts_in_the_option_s_language_else_the_device_s(string? option, string locale, SystemLanguage expected)
    {
        using var game = TestGame.Boot(language: option, deviceLocale: locale);
        Assert.Equal((int)expected, Texts.CurrentLanguage);
        var caption = MovesCaption();
        // Chinese stays the current language, but its texts are those stored for
        // ChineseSimplified, so the expected word is looked up there.
        int shownAs = expected == SystemLanguage.Chinese ? (int)SystemLanguage.ChineseSimplified : (int)expected;
        Assert.Equal(TextOf(shownAs, UITexts.MOVES_CAPTION), caption.Text);
        Assert.False(game.Save.m_customLanguageSet, "starting in a language is no choice of the player's");
        // Only the two fallback rows leave a message, and it differs: a device language without
        // texts is reported as Unknown, a bad option by its own value.
        if (expected == SystemLanguage.English && (option ?? locale) is "xx" or "ga_IE.UTF-8")
            Assert.True(game.Logs.Contains(option is null ? "Language Unknown couldn't be found" : "\"xx\" has no texts"));
    }

    [Fact]
    public void After_a_switch_a_frame_of_play_allocates_nothing()
    {
        using var game = TestGame.Boot();
        // A move and 60 frames come first, so that one-time allocations of play are over before
        // the switch.
        game.PlayMove(game.Level.Solution!.Moves![0]);
        game.Step(60);
        Texts.ChooseLanguage((int)SystemLanguage.Thai);
        // The switch itself may allocate; these 120 frames let it settle before the 300 measured
        // ones.
        game.Step(120);
        long steady = Flow.AllocationTests.AllocatedWhileStepping(game, 300);
        Console.WriteLine($"allocated over 300 frames after a switch to Thai: {steady} bytes");
        Assert.Equal(0, steady);
    }
}
