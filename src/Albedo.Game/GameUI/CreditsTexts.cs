/*
 * Holds the localization keys that CreditsPopupBuilder passes to its Line method, which gives them
 * to LocalizeText.On to fill the labels.
 */
namespace GameUI;

/// <summary>The keys of the credits' texts.</summary>
public static class CreditsTexts
{
    public const string GAME = "Menus/Credits/Game";
    public const string LIBRARIES = "Menus/Credits/Libraries";
    public const string FONTS = "Menus/Credits/Fonts";
    public const string SOUNDS = "Menus/Credits/Sounds";
    public const string SOUNDS_MADE = "Menus/Credits/Sounds_made";
    public const string THANKS = "Menus/Credits/Thanks";
}
