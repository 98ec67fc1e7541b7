using Albedo.Engine.Diagnostics;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using TarnwickEngine.Core;

namespace TarnwickEngine.Localization;

/// <summary>
/// Answers every text of the game by key in the current language, switches languages at run time and tells
/// its listeners (<see cref="OnLanguageChanged"/>) in the same frame, so every label can follow at once.
/// Texts made from numbers are kept per language: asking again for "Level 12" hands out the same string.
/// </summary>
public class LocalizationManager : SceneSingleton<LocalizationManager>
{
    private const int MaxRememberedTexts = 4096;
    private const int CachedNumbers = 1000;

    /// <summary>Raised after the current language changed.</summary>
    public CallbackList OnLanguageChanged { get; } = new();

    public LocalizationData _localizationData = new();

    private readonly Dictionary<string, string> _currentLanguageDict = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _availablesLanguagesIndexDict = [];
    private readonly Dictionary<(string Key, long Value), string> _numberTexts = [];
    private readonly Dictionary<(string Key, string Value), string> _stringTexts = [];
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private string?[] _numbers = new string?[CachedNumbers];
    private int? _currentLanguage;
    private LocalizationData.LocalizationPair? _current;
    private bool _indexed;

    /// <summary>Values for a text's placeholders.</summary>
    public struct LocalizedTextGetterOptions
    {
        public object?[]? m_vars;

        /// <summary>Kept with the values; the lookup itself chooses plurals from the text.</summary>
        public bool[]? m_pluralTags;

        public LocalizedTextGetterOptions(params object?[] vars)
        {
            m_vars = vars;
            m_pluralTags = null;
        }
    }

    /// <summary>The current language; valid once <see cref="Initialized"/>.</summary>
    public int CurrentLanguage => _currentLanguage ?? _localizationData.m_defaultLanguage;

    public bool Initialized => _currentLanguage.HasValue;

    /// <summary>Whether the current language reads right to left.</summary>
    public bool IsRightToLeft => _current?.m_rightToLeft ?? false;

    /// <summary>The current language's tag ("en", "ar", "zh-Hans").</summary>
    public string CurrentTag => _current?.m_tag ?? "";

    /// <summary>The own name of a language ("Deutsch" for German).</summary>
    public string NativeNameOf(int language) => _localizationData.Find(language)?.m_nativeName ?? LanguageNames.NameOf(language);

    protected override void Start() => FrameTasks.Run(InitializeCo(), GameObject, "LocalizationManager.Initialize");

    /// <summary>The start-up task: the base manager starts in the device's language at once.</summary>
    protected virtual IEnumerator<float> InitializeCo()
    {
        Initialize((int)Albedo.Engine.Platform.SystemLanguageMapper.FromEnvironment());
        yield break;
    }

    /// <summary>Sets the first language and indexes the languages the settings offer.</summary>
    public void Initialize(int language)
    {
        SetLanguage(language);
        if (_indexed)
            return;
        _indexed = true;
        var available = _localizationData.m_availableLanguages;
        for (int i = 0; i < available.Count; i++)
            _availablesLanguagesIndexDict.TryAdd(available[i], i);
    }

    public void SetLanguage(int requestedLanguage)
    {
        if (_currentLanguage == requestedLanguage)
            return;
        var pair = _localizationData.Find(requestedLanguage);
        if (pair is null)
        {
            Log.Error("LocalizationManager.SetLanguage", "[LocalizationManager.SetLanguage] Language " + LanguageNames.NameOf(requestedLanguage) + " couldn't be found");
            pair = _localizationData.Find(_localizationData.m_defaultLanguage) ?? (_localizationData.m_languages.Length > 0 ? _localizationData.m_languages[0] : null);
            if (pair is null || _currentLanguage == pair.m_language)
                return;
        }

        _currentLanguageDict.Clear();
        var keys = _localizationData.m_keys;
        for (int i = 0; i < keys.Length && i < pair.m_content.Length; i++)
            _currentLanguageDict[keys[i]] = pair.m_content[i];
        _numberTexts.Clear();
        _stringTexts.Clear();
        Array.Clear(_numbers);
        _current = pair;
        _currentLanguage = pair.m_language;
        OnLanguageChanged.Raise();
    }

    /// <summary>The text of a key, its placeholders filled with the options' values when there are any.</summary>
    public string GetLocalizedText(string key, LocalizedTextGetterOptions? options = null)
    {
        if (!_currentLanguageDict.TryGetValue(key, out string? text))
        {
            ReportMissing(key);
            return string.Empty;
        }
        if (options is { m_vars: { Length: > 0 } vars })
            return TextFormatter.Format(text, vars, Numbers, CurrentLanguage);
        return text;
    }

    /// <summary>The text of a key with one number; the same number again returns the same string.</summary>
    public string GetLocalizedText(string key, long value) => Remembered(_numberTexts, key, value);

    /// <summary>The text of a key with one text value (kept per value, like the numbers).</summary>
    public string GetLocalizedText(string key, string value) => Remembered(_stringTexts, key, value);

    // Texts made from one value are kept until the language changes (a bounded number of them).
    private string Remembered<T>(Dictionary<(string Key, T Value), string> made, string key, T value) where T : notnull
    {
        if (made.TryGetValue((key, value), out string? text))
            return text;
        if (!_currentLanguageDict.TryGetValue(key, out string? pattern))
        {
            ReportMissing(key);
            return string.Empty;
        }
        text = TextFormatter.Format(pattern, [value], Numbers, CurrentLanguage);
        if (made.Count >= MaxRememberedTexts)
            made.Clear();
        made[(key, value)] = text;
        return text;
    }

    /// <summary>A number in the current language's digits and grouping (small numbers are made once).</summary>
    public string FormatNumber(long value)
    {
        if ((ulong)value < CachedNumbers)
            return _numbers[value] ??= TextFormatter.FormatNumber(value, Numbers);
        return TextFormatter.FormatNumber(value, Numbers);
    }

    public int GetNextLanguage() => Neighbour(+1);

    public int GetPreviousLanguage() => Neighbour(-1);

    private int Neighbour(int step)
    {
        var available = _localizationData.m_availableLanguages;
        if (available.Count == 0)
            return CurrentLanguage;
        int at = _availablesLanguagesIndexDict.TryGetValue(CurrentLanguage, out int i) ? i : available.IndexOf(CurrentLanguage);
        if (at < 0)
            return available[0];
        return available[((at + step) % available.Count + available.Count) % available.Count];
    }

    /// <summary>How the current language writes numbers: its digits and grouping.</summary>
    public LocalizationData.NumberFormat Numbers => _current?.m_numbers ?? LocalizationData.NumberFormat.Default;

    private void ReportMissing(string key)
    {
        // One line per key: a label asked every refresh must not fill the log.
        if (_reportedMissing.Count < MaxRememberedTexts && _reportedMissing.Add(key))
            Log.Error("LocalizationManager.GetLocalizedText", "[LocalizationManager.GetLocalizedText] Couldn't find corresponding key for: " + key);
    }
}
