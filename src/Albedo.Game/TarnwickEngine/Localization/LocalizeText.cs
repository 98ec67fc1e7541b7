using Albedo.Engine.Scenes;
using Albedo.Engine.UI;

using TarnwickEngine.Core;

namespace TarnwickEngine.Localization;

/// <summary>
/// Shows the text of one key on a label and applies it again, with the language's own layout adjustments,
/// whenever the language changes. A label whose text is made by its screen (numbers) keeps only the
/// adjustments (<see cref="_localizeKey"/> false).
/// </summary>
public sealed class LocalizeText : Component
{
    public string _key = "";
    public Label? _text;
    public TextSettingsOverride _defaultSettingsOverride;
    public List<TextSettingsLanguageOverride> m_textSettingsLanguageOverride = [];
    public bool _localizeKey = true;
    /// <summary>
    /// For a short caption: the text wraps only when it has a space to wrap at; one long word (a compound, a
    /// script written without spaces) shrinks on one line instead of breaking inside itself.
    /// </summary>
    public bool _wrapOnlyAtSpaces;

    private bool _initialized;
    private int _loadedLanguage = -1;
    private Dictionary<int, TextSettingsOverride>? _textSettingsOverrideDict;
    private LanguageListener? _language;

    /// <summary>Settings groups a language may change on a label; each applies only when its flag is set.</summary>
    public struct TextSettingsOverride
    {
        public BasicFontSize m_basicFontSizeOverride;
        public SpacingOptions m_spacingOptionsOverride;
        public AutoFontSizeMax m_autoFontSizeMaxOverride;
        public FontStyleOverride m_fontStyleOverride;

        public struct BasicFontSize
        {
            public bool m_used;
            public bool m_enableAutoSize;
            public float m_fontSize;
        }

        /// <summary>Character and line spacing apply to the label; word and paragraph spacing are kept for files that set them.</summary>
        public struct SpacingOptions
        {
            public bool m_used;
            public float m_character;
            public float m_line;
            public float m_word;
            public float m_paragraph;
        }

        public struct AutoFontSizeMax
        {
            public bool m_used;
            public float m_fontSizeMax;
        }

        public struct FontStyleOverride
        {
            public bool m_used;
            public FontStyles m_fontStyle;
        }
    }

    [Flags]
    public enum FontStyles
    {
        Normal = 0,
        Bold = 1,
        Italic = 2,
    }

    public struct TextSettingsLanguageOverride
    {
        public int m_language;
        public TextSettingsOverride m_textSettingsOverride;
    }

    /// <summary>Whether the label's text comes from the key.</summary>
    public bool LocalizeKey => _localizeKey && !string.IsNullOrEmpty(_key);

    /// <summary>Puts a localised key on a label (used by the screen builders).</summary>
    public static LocalizeText On(Label label, string key)
    {
        var component = label.GameObject.AddComponent<LocalizeText>();
        component._text = label;
        component.SetKey(key);
        return component;
    }

    /// <summary>Sets <see cref="_wrapOnlyAtSpaces"/> and applies it to the text shown now.</summary>
    public LocalizeText WrappingOnlyAtSpaces()
    {
        _wrapOnlyAtSpaces = true;
        if (_text is not null)
            _text.Wrap = _text.Text.Contains(' ');
        return this;
    }

    /// <summary>Changes the key and shows its text at once.</summary>
    public void SetKey(string key)
    {
        _key = key;
        _initialized = false;
        RefreshLanguage();
    }

    /// <summary>Gives a language its own settings for this label (applied now when it is the current one).</summary>
    public void AddLanguageOverride(int language, TextSettingsOverride settings)
    {
        m_textSettingsLanguageOverride.Add(new TextSettingsLanguageOverride { m_language = language, m_textSettingsOverride = settings });
        (_textSettingsOverrideDict ??= [])[language] = settings;
        _initialized = false;
        RefreshLanguage();
    }

    protected override void Awake()
    {
        _text ??= GetComponent<Label>();
        _defaultSettingsOverride = CompleteWithLabel(_defaultSettingsOverride);
        SetOverrideSettings(_defaultSettingsOverride);
        if (m_textSettingsLanguageOverride.Count > 0)
        {
            _textSettingsOverrideDict = [];
            foreach (var entry in m_textSettingsLanguageOverride)
                _textSettingsOverrideDict[entry.m_language] = entry.m_textSettingsOverride;
        }
    }

    // The label's own settings stand for the groups the default leaves unset, so that going back to a
    // language without adjustments undoes what the previous language changed.
    private TextSettingsOverride CompleteWithLabel(TextSettingsOverride settings)
    {
        if (_text is null)
            return settings;
        if (!settings.m_basicFontSizeOverride.m_used)
            settings.m_basicFontSizeOverride = new() { m_used = true, m_enableAutoSize = _text.AutoSize, m_fontSize = _text.FontSize };
        if (!settings.m_spacingOptionsOverride.m_used)
            settings.m_spacingOptionsOverride = new() { m_used = true, m_character = _text.CharacterSpacing, m_line = _text.LineSpacing };
        if (!settings.m_autoFontSizeMaxOverride.m_used)
            settings.m_autoFontSizeMaxOverride = new() { m_used = true, m_fontSizeMax = _text.MaxSize };
        if (!settings.m_fontStyleOverride.m_used)
        {
            settings.m_fontStyleOverride = new()
            {
                m_used = true,
                m_fontStyle = (_text.Bold ? FontStyles.Bold : FontStyles.Normal) | (_text.Italic ? FontStyles.Italic : FontStyles.Normal),
            };
        }
        return settings;
    }

    protected override void OnEnable()
    {
        (_language ??= new LanguageListener(RefreshLanguage)).Listen();
        RefreshLanguage();
    }

    protected override void OnDisable() => _language?.Stop();

    public void RefreshLanguage()
    {
        var manager = LocalizationManager.Instance;
        if (manager is null || !manager.Initialized || _text is null)
            return;
        int current = manager.CurrentLanguage;
        if (_initialized && _loadedLanguage == current)
            return;
        if (LocalizeKey)
            _text.Text = manager.GetLocalizedText(_key);
        if (_wrapOnlyAtSpaces)
            _text.Wrap = _text.Text.Contains(' ');
        if (_textSettingsOverrideDict is not null)
        {
            if (_textSettingsOverrideDict.TryGetValue(current, out var settings))
                SetOverrideSettings(settings);
            else if (_textSettingsOverrideDict.ContainsKey(_loadedLanguage))
                SetOverrideSettings(_defaultSettingsOverride);
        }
        _loadedLanguage = current;
        _initialized = true;
    }

    public void SetOverrideSettings(TextSettingsOverride settings)
    {
        _text ??= GetComponent<Label>();
        if (_text is null)
            return;
        if (settings.m_basicFontSizeOverride.m_used)
        {
            _text.AutoSize = settings.m_basicFontSizeOverride.m_enableAutoSize;
            if (!settings.m_basicFontSizeOverride.m_enableAutoSize)
                _text.FontSize = settings.m_basicFontSizeOverride.m_fontSize;
        }
        if (settings.m_spacingOptionsOverride.m_used)
        {
            _text.CharacterSpacing = settings.m_spacingOptionsOverride.m_character;
            _text.LineSpacing = settings.m_spacingOptionsOverride.m_line;
        }
        if (settings.m_autoFontSizeMaxOverride.m_used)
            _text.MaxSize = settings.m_autoFontSizeMaxOverride.m_fontSizeMax;
        if (settings.m_fontStyleOverride.m_used)
        {
            _text.Bold = (settings.m_fontStyleOverride.m_fontStyle & FontStyles.Bold) != 0;
            _text.Italic = (settings.m_fontStyleOverride.m_fontStyle & FontStyles.Italic) != 0;
        }
    }
}
