/*
 * Exercises LocalizationManager and the parts that react to it, namely labels, language overrides
 * and the reading direction mirror, against a small table built in the constructor. xUnit makes a
 * new instance of the class for each test, so every test starts in English with its own session,
 * log sink and temporary folder. Tests switch language through SetLanguage and then read back the
 * text, the number of change callbacks or the label and rectangle values. Error lines are counted
 * through the capturing sink. The last two tests use a bare CallbackList and leave the manager
 * alone.
 */
using System.Numerics;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;
using Albedo.Engine.UI;
using TarnwickEngine.Core;
using TarnwickEngine.Localization;

namespace Albedo.Game.Tests.Localisation;

public sealed class LocalizationManagerTests : IDisposable
{
    /// <summary>
    /// Language ids as the table stores them. Ja is absent from the table below, which is what lets
    /// it stand for a missing language.
    /// </summary>
    private const int Ar = 1, En = 10, Fr = 14, De = 15, Ja = 22;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("albedo-loc-").FullName;
    private readonly TestSession _session;
    private readonly CapturingLogSink _log = new();
    private readonly LocalizationManager _manager;

    /// <summary>
    /// The session must exist before the GameObject is made, and the table must be in place before
    /// Initialize, which picks the current language from it.
    /// </summary>
    public LocalizationManagerTests()
    {
        Log.SetConsoleEnabled(false);
        _session = new TestSession(_dataDir);
        _manager = new GameObject("loc").AddComponent<LocalizationManager>();
        _manager._localizationData = new LocalizationData
        {
            m_defaultLanguage = En,
            m_availableLanguages = [En, Fr, De, Ar],
            m_keys = ["Hello", "Level"],
            m_languages =
            [
                Pair(En, "Hello", "Level {0}"),
                Pair(Fr, "Bonjour", "Niveau {0}"),
                Pair(De, "Hallo", "Level {0}"),
                Pair(Ar, "مرحبا", "المستوى {0}", rightToLeft: true),
            ],
        };
        // The start-up task would take the machine's language; the tests choose theirs.
        _manager.Initialize(En);
    }

    /// <summary>
    /// The order of the content follows m_keys: index 0 answers "Hello" and index 1 answers
    /// "Level". A new key needs a new entry at the same position in each pair.
    /// </summary>
    private static LocalizationData.LocalizationPair Pair(int language, string hello, string level, bool rightToLeft = false) =>
        new() { m_language = language, m_content = [hello, level], m_rightToLeft = rightToLeft };

    /// <summary>
    /// The session was given the data folder, so it is disposed before the folder is deleted.
    /// </summary>
    public void Dispose()
    {
        _session.Dispose();
        _log.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// Only lines at Error level count, and the fragment is matched by ordinal comparison, so upper
    /// and lower case matter.
    /// </summary>
    private int ErrorLines(string fragment) => _log.Lines.Count(l => l.Level == LogLevel.Error && l.Line.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void Asking_for_the_current_language_again_raises_nothing()
    {
        // The counter shows how many real changes took place: asking for English while in English
        // leaves it at 0, and asking twice for French brings it to 1.
        int raised = 0;
        _manager.OnLanguageChanged.Add(() => raised++);

        _manager.SetLanguage(En);
        Assert.Equal(0, raised);

        _manager.SetLanguage(Fr);
        _manager.SetLanguage(Fr);
        Assert.Equal(1, raised);
        Assert.Equal("Bonjour", _manager.GetLocalizedText("Hello"));
    }

    [Fact]
    public void Next_and_previous_wrap_around_the_offered_languages()
    {
        // The order offered is En, Fr, De, Ar. Arabic is last, so the next one wraps to English
        // while the previous is German. Both calls only look: had the first one switched to
        // English, the second would have given Arabic.
        _manager.SetLanguage(Ar);
        Assert.Equal(En, _manager.GetNextLanguage());
        Assert.Equal(De, _manager.GetPreviousLanguage());

        _manager.SetLanguage(En);
        Assert.Equal(Ar, _manager.GetPreviousLanguage());
        Assert.Equal(Fr, _manager.GetNextLanguage());
    }

    [Fact]
    public void A_missing_key_gives_an_empty_text_and_one_error_line()
    {
        // Three lookups, one of them with a number, share a single error line, so a missing key
        // used every frame does not flood the log.
        Assert.Equal("", _manager.GetLocalizedText("Menus/Nowhere"));
        Assert.Equal("", _manager.GetLocalizedText("Menus/Nowhere"));
        Assert.Equal("", _manager.GetLocalizedText("Menus/Nowhere", 3));

        Assert.Equal(1, ErrorLines("Couldn't find corresponding key for: Menus/Nowhere"));
    }

    [Fact]
    public void A_missing_language_falls_back_to_the_default_with_one_error_line()
    {
        // French comes first so that the fallback to English is a real change. Starting from
        // English, the current language would stay the same and the callback count could not show
        // the switch.
        _manager.SetLanguage(Fr);
        int raised = 0;
        _manager.OnLanguageChanged.Add(() => raised++);

        _manager.SetLanguage(Ja);

        Assert.Equal(En, _manager.CurrentLanguage);
        Assert.Equal("Hello", _manager.GetLocalizedText("Hello"));
        Assert.Equal(1, raised);
        Assert.Equal(1, ErrorLines("[LocalizationManager.SetLanguage] Language Japanese couldn't be found"));
    }

    [Fact]
    public void A_text_with_a_number_is_made_once_per_number_and_again_after_a_switch()
    {
        // The options object carries the same number as the plain overload, so both ways of asking
        // must give the same text.
        var opts = new LocalizationManager.LocalizedTextGetterOptions(12);
        string first = _manager.GetLocalizedText("Level", 12);
        Assert.Equal("Level 12", first);
        Assert.Equal("Level 12", _manager.GetLocalizedText("Level", opts));
        // Same compares references: the second request for 12 must hand out the string already
        // made, not an equal copy.
        Assert.Same(first, _manager.GetLocalizedText("Level", 12));
        Assert.Equal("Level 13", _manager.GetLocalizedText("Level", 13));

        _manager.SetLanguage(Fr);
        Assert.Equal("Niveau 12", _manager.GetLocalizedText("Level", 12));

        // German writes the same text as English, but it is made again for the new language.
        _manager.SetLanguage(De);
        // Equal text cannot tell a remade string from one kept from English, so the check on the
        // reference below is the one that proves the switch dropped the old text.
        string german = _manager.GetLocalizedText("Level", 12);
        Assert.Equal("Level 12", german);
        Assert.NotSame(first, german);
    }

    [Fact]
    public void A_label_with_a_French_override_shows_it_in_French_and_its_own_settings_again_in_English()
    {
        // The label's own size and character spacing are set before LocalizeText is attached, so
        // these are the values that must return whenever the current language has no override.
        var label = new GameObject("label", RectTransform.Factory).AddComponent<Label>();
        label.FontSize = 40f;
        label.CharacterSpacing = 1f;
        var localized = LocalizeText.On(label, "Hello");
        var french = new LocalizeText.TextSettingsOverride
        {
            m_basicFontSizeOverride = new() { m_used = true, m_enableAutoSize = false, m_fontSize = 28f },
            m_spacingOptionsOverride = new() { m_used = true, m_character = -2f, m_line = 4f },
            m_fontStyleOverride = new() { m_used = true, m_fontStyle = LocalizeText.FontStyles.Bold },
        };
        // Adding a French override while English is current must leave the label as it is, hence
        // the size of 40 checked below.
        localized.AddLanguageOverride(Fr, french);
        Assert.Equal("Hello", label.Text);
        Assert.Equal(40f, label.FontSize);

        _manager.SetLanguage(Fr);
        // Line spacing and bold were not set on the label, so 4 and true can only come from the
        // override.
        Assert.Equal(("Bonjour", 28f, -2f, 4f, true), (label.Text, label.FontSize, label.CharacterSpacing, label.LineSpacing, label.Bold));

        // German has no override: the label's own settings come back, and stay through English.
        _manager.SetLanguage(De);
        Assert.Equal(("Hallo", 40f, 1f, 0f, false), (label.Text, label.FontSize, label.CharacterSpacing, label.LineSpacing, label.Bold));
        // This time French goes straight to English, without German in between, so the label's
        // settings must also return on a direct switch to the default language.
        _manager.SetLanguage(Fr);
        _manager.SetLanguage(En);
        Assert.Equal(("Hello", 40f, 1f, 0f, false), (label.Text, label.FontSize, label.CharacterSpacing, label.LineSpacing, label.Bold));
    }

    [Fact]
    public void A_reading_direction_mirror_swaps_sides_for_a_right_to_left_language_and_back()
    {
        var root = new GameObject("row", RectTransform.Factory);
        var number = new GameObject("number", RectTransform.Factory);
        number.Transform.SetParent(root.Transform, false);
        var rect = (RectTransform)number.Transform;
        // The x values differ from their mirror images, so a missed swap shows. The y values must
        // pass through unchanged.
        rect.AnchorMin = new Vector2(0f, 0.2f);
        rect.AnchorMax = new Vector2(0.3f, 0.8f);
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.AnchoredPosition = new Vector2(12f, 5f);
        var caption = root.CreateChild("caption", RectTransform.Factory).AddComponent<Label>();
        caption.HorizontalAlignment = HorizontalAlignment.Left;
        var centred = root.CreateChild("centred", RectTransform.Factory).AddComponent<Label>();
        centred.HorizontalAlignment = HorizontalAlignment.Center;

        // The row is off while the mirror is added and its lists are filled, so it is switched on
        // only with both lists complete.
        root.SetActive(false);
        var mirror = root.AddComponent<ReadingDirectionMirror>();
        mirror.m_mirroredRects.Add(rect);
        mirror.m_mirroredLabels.AddRange([caption, centred]);
        root.SetActive(true);
        Assert.False(mirror.Mirrored);

        _manager.SetLanguage(Ar);
        Assert.True(mirror.Mirrored);
        // Horizontally each anchor becomes one minus the opposite one: the new minimum is 1 - 0.3
        // = 0.7 and the new maximum 1 - 0 = 1. The pivot goes from 0 to 1 and the offset from 12
        // to -12. A centred label has no side to swap.
        Assert.Equal((new Vector2(0.7f, 0.2f), new Vector2(1f, 0.8f), new Vector2(1f, 0.5f), new Vector2(-12f, 5f)),
            (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition));
        Assert.Equal((HorizontalAlignment.Right, HorizontalAlignment.Center), (caption.HorizontalAlignment, centred.HorizontalAlignment));

        // Going back must restore the starting values exactly, so mirroring twice may not pile up.
        _manager.SetLanguage(En);
        Assert.False(mirror.Mirrored);
        Assert.Equal((new Vector2(0f, 0.2f), new Vector2(0.3f, 0.8f), new Vector2(0f, 0.5f), new Vector2(12f, 5f)),
            (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition));
        Assert.Equal(HorizontalAlignment.Left, caption.HorizontalAlignment);
    }

    [Fact]
    public void A_callback_may_remove_itself_while_the_list_is_raised()
    {
        var list = new CallbackList();
        var calls = new List<string>();
        // Declared before it is assigned because the lambda has to name itself in order to be
        // removed.
        Action? self = null;
        self = () => { calls.Add("self"); list.Remove(self!); };
        list.Add(() => calls.Add("first"));
        list.Add(self);
        list.Add(() => calls.Add("last"));

        // The removal happens in the middle of this pass, yet "last" must still be called. A loop
        // that simply moved on by index after the removal would skip it.
        list.Raise();
        Assert.Equal(["first", "self", "last"], calls);

        calls.Clear();
        list.Raise();
        Assert.Equal(["first", "last"], calls);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void Adding_removing_and_raising_allocate_nothing_once_the_list_has_grown()
    {
        var list = new CallbackList();
        int calls = 0;
        // The delegates are made once, ahead of the measurement, so their own allocation is not
        // counted.
        var callbacks = Enumerable.Range(0, 16).Select(_ => (Action)(() => calls++)).ToArray();
        void Cycle()
        {
            foreach (var c in callbacks)
                list.Add(c);
            list.Raise();
            foreach (var c in callbacks)
                list.Remove(c);
        }
        // Two unmeasured cycles let the list reach room for 16 callbacks, and let first-use costs
        // fall outside the measurement.
        Cycle();
        Cycle();

        // The counter covers this thread only, so tests running in parallel on other threads do
        // not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Two warm-up cycles and 100 measured ones, each raising 16 callbacks, make 1632 calls.
        Assert.Equal(102 * 16, calls);
        Assert.Equal(0, list.Count);
    }
}
