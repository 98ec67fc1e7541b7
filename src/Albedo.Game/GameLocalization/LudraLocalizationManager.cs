using Albedo.Engine.Timing;
using GameData;
using GameScenes;
using TarnwickEngine.Localization;

namespace GameLocalization;

/// <summary>
/// The game's texts: it waits for the save record (boot loads or makes it) and starts in the language the
/// player chose in the settings, else in the device's. The program's language option, when given, starts it
/// in that language instead without storing a choice.
/// </summary>
public sealed class LudraLocalizationManager : LocalizationManager
{
    /// <summary>The language to start in over the player's and the device's (the program's option).</summary>
    public int? StartLanguage { get; set; }

    protected override IEnumerator<float> InitializeCo()
    {
        while (PlayerLocalData.Current is null)
            yield return FrameTasks.NextFrame;
        var data = PlayerLocalData.Current;
        Initialize(StartLanguage ?? (data.m_customLanguageSet ? data.m_language : PlayerLocalData.Services.SystemLanguage()));
    }

    /// <summary>Switches to a language and keeps it as the player's choice (the settings' arrows).</summary>
    public void ChooseLanguage(int language)
    {
        SetLanguage(language);
        PlayerLocalData.Current?.SetLanguage(CurrentLanguage);
    }

    /// <summary>The session's localiser: the text of a key in the running world's language.</summary>
    public static string Localize(string key) => Instance?.GetLocalizedText(key) ?? string.Empty;

    internal static void Install(GameSession session) => session.Localize = Localize;
}
