using Albedo.Engine.Diagnostics;
using Albedo.Engine.Timing;
using GameMechanics;
using TarnwickEngine.UI;

namespace GameUI;

/// <summary>
/// The popups that can be opened by name from the command line (<c>--open NAME</c>), once the game scene's level
/// is playable: to look at one, photograph it and check it without playing up to it.
/// </summary>
public static class PopupNames
{
    public const string GAME_OVER = "game-over";
    public const string POPUP_DEMO = "popup-demo";
    public const string SECTIONS = "sections";
    public const string LEVEL_INFO = "level-info";
    public const string LEVEL_INFO_LOCKED = "level-info-locked";

    public const string MAIN_MENU = "main-menu";
    public const string LEVEL_SELECTION = "level-selection";
    public const string LEVEL_SELECTION_LAST_SECTION = "level-selection-last-section";
    public const string LEVEL_SELECTION_SCROLL = "level-selection-scroll";
    /// <summary>The way back to the menu behind the loading panel, to see the panel and its saying.</summary>
    public const string LOADING = "loading";
    /// <summary>The quit question, over the level.</summary>
    public const string DIALOG = "dialog";
    /// <summary>The main menu's settings, over the level list.</summary>
    public const string SETTINGS = "settings";
    public const string GAME_SETTINGS = "game-settings";
    public const string CREDITS = "credits";
    /// <summary>The rating questionnaire, over the level, whatever the save's schedule says.</summary>
    public const string RATING = "rating";
    /// <summary>The display and sound settings over the in-game settings.</summary>
    public const string DISPLAY_SETTINGS = "display-settings";
    /// <summary>The player's statistics, over the main menu's settings.</summary>
    public const string STATISTICS = "statistics";

    /// <summary>The list of the keys.</summary>
    public const string KEYS = "keys";
    /// <summary>The board played with the keys: the focus on a cube, a line selected, a move picked.</summary>
    public const string KEYBOARD = "keyboard";
    /// <summary>The in-game settings with the keys' focus on their first button.</summary>
    public const string KEYBOARD_BUTTONS = "keyboard-buttons";
    /// <summary>The display and sound settings with the keys' focus on the music volume's slider.</summary>
    public const string KEYBOARD_SLIDERS = "keyboard-sliders";

    public static readonly string[] All = [GAME_OVER, POPUP_DEMO, MAIN_MENU, LEVEL_SELECTION, LEVEL_SELECTION_LAST_SECTION, LEVEL_SELECTION_SCROLL,
        SECTIONS, LEVEL_INFO, LEVEL_INFO_LOCKED, LOADING, DIALOG, SETTINGS, GAME_SETTINGS, CREDITS, RATING, DISPLAY_SETTINGS, STATISTICS,
        KEYS, KEYBOARD, KEYBOARD_BUTTONS, KEYBOARD_SLIDERS];

    public static bool IsKnown(string name) => Array.IndexOf(All, name) >= 0;

    /// <summary>Opens the popup named <paramref name="name"/> over the running level. Returns false for an unknown name.</summary>
    public static bool Open(string name, GameController controller)
    {
        switch (name)
        {
            case GAME_OVER:
                if (GameOverPopup.Instance is not { } gameOver || controller.CurrentLevel is not { } level)
                {
                    Log.Error("PopupNames.Open", "There is no result popup or no level to show the result of.");
                    return false;
                }
                // The level as if just won with its best solution.
                gameOver.ShowResultAsWon(controller, level.MinMovesToFinish);
                return true;
            case POPUP_DEMO:
                FrameTasks.Run(OpenDemoCo(), null, POPUP_DEMO);
                return true;
            case SECTIONS:
                LevelSectionsPopup.RequestOpenSections();
                return true;
            case LEVEL_INFO:
                // The level on the board.
                LevelInfoPopup.RequestOpenLevel(controller.m_gameLevelIndex + 1);
                return true;
            case LEVEL_INFO_LOCKED:
                LevelInfoPopup.RequestOpenLevel(FirstLockedLevelNumber());
                return true;
            case LEVEL_SELECTION:
                controller.LoadMainMenu();
                return true;
            case LOADING:
                controller.LoadMainMenu(displayLoadingScreen: true);
                return true;
            case MAIN_MENU:
                controller.LoadMainMenu();
                FrameTasks.Run(HomeOnceInMenuCo(), null, MAIN_MENU);
                return true;
            case DIALOG:
                GenericDialogPopup.RequestOpen(GenericDialogPopup.Type.Exit, null);
                return true;
            case CREDITS:
                CreditsPopup.RequestOpenCredits();
                return true;
            case KEYS:
                KeysHelpPopup.RequestOpenHelp();
                return true;
            case KEYBOARD:
                return controller.Keyboard.ShowExample();
            case KEYBOARD_BUTTONS:
                GameSettingsPopup.RequestOpenSettings();
                FrameTasks.Run(FocusOnceOpenedCo(), null, KEYBOARD_BUTTONS);
                return true;
            case KEYBOARD_SLIDERS:
                FrameTasks.Run(FocusOnSliderCo(), null, KEYBOARD_SLIDERS);
                return true;
            case GAME_SETTINGS:
                GameSettingsPopup.RequestOpenSettings();
                return true;
            case RATING:
                GameRatingPopup.RequestOpenRating();
                return true;
            case DISPLAY_SETTINGS:
                FrameTasks.Run(DisplayOverSettingsCo(), null, DISPLAY_SETTINGS);
                return true;
            case SETTINGS:
                controller.LoadMainMenu();
                FrameTasks.Run(SettingsOnceInMenuCo(), null, SETTINGS);
                return true;
            case STATISTICS:
                controller.LoadMainMenu();
                FrameTasks.Run(StatisticsOnceInMenuCo(), null, STATISTICS);
                return true;
            case LEVEL_SELECTION_LAST_SECTION:
            case LEVEL_SELECTION_SCROLL:
                // The list alone over the level: the last section in view, or scrolling by script for a bench.
                LevelSelectionOverlay.Open(name == LEVEL_SELECTION_LAST_SECTION, name == LEVEL_SELECTION_SCROLL);
                return true;
            default:
                Log.Error("PopupNames.Open", "No popup is called " + name + "; the names are " + string.Join(", ", All));
                return false;
        }
    }

    // The first main level the save has not opened (the last one when all are open).
    private static int FirstLockedLevelNumber()
    {
        var session = GameScenes.GameSession.Current;
        var services = session?.PlayerDataServices;
        if (services is null || session!.PlayerData is not { } save)
            return 1;
        for (int i = 0; i < services.MainLevelCount; i++)
        {
            if (save.IsLevelLocked(services.GetMainLevelAt(i)!.GuidHash))
                return i + 1;
        }
        return Math.Max(1, services.MainLevelCount);
    }

    /// <summary>Once the menu's level list is in view after the change, back to home.</summary>
    private static IEnumerator<float> HomeOnceInMenuCo()
    {
        while (MainMenuManager.Instance is not { IsViewOnLevelSelectionPanel: true, MovingToNextPanel: false } || CanvasBackground.Instance is { IsLoading: true })
            yield return FrameTasks.NextFrame;
        MainMenuManager.Instance.LevelSelectionBackBtnClicked();
    }

    /// <summary>Once the menu's level list is in view after the change, its settings.</summary>
    private static IEnumerator<float> SettingsOnceInMenuCo()
    {
        while (MainMenuManager.Instance is not { IsViewOnLevelSelectionPanel: true, MovingToNextPanel: false } || CanvasBackground.Instance is { IsLoading: true })
            yield return FrameTasks.NextFrame;
        MainMenuSettingsPopup.RequestOpenSettings();
    }

    /// <summary>The in-game settings, then, once they are open, the display and sound settings over them.</summary>
    private static IEnumerator<float> DisplayOverSettingsCo()
    {
        GameSettingsPopup.RequestOpenSettings();
        while (GameSettingsPopup.Instance is not { State: Popup.AnimationState.Opened })
            yield return FrameTasks.NextFrame;
        DisplaySettingsPopup.RequestOpenDisplaySettings();
    }

    /// <summary>Once the menu's level list is in view after the change, its settings, then the statistics over them.</summary>
    private static IEnumerator<float> StatisticsOnceInMenuCo()
    {
        var settings = SettingsOnceInMenuCo();
        while (settings.MoveNext())
            yield return settings.Current;
        while (MainMenuSettingsPopup.Instance is not { State: Popup.AnimationState.Opened })
            yield return FrameTasks.NextFrame;
        MainMenuSettingsPopup.Instance.OnStatisticsBtnClicked();
    }

    /// <summary>Once the in-game settings are open, the keys' focus comes to their first button, as Tab brings it.</summary>
    private static IEnumerator<float> FocusOnceOpenedCo()
    {
        while (GameSettingsPopup.Instance is not { State: Popup.AnimationState.Opened })
            yield return FrameTasks.NextFrame;
        KeyboardFocusNavigator.Instance?.Cycle(1);
    }

    /// <summary>The display and sound settings, then, once they are open, the keys' focus on their first slider.</summary>
    private static IEnumerator<float> FocusOnSliderCo()
    {
        var display = DisplayOverSettingsCo();
        while (display.MoveNext())
            yield return display.Current;
        while (DisplaySettingsPopup.Instance is not { State: Popup.AnimationState.Opened })
            yield return FrameTasks.NextFrame;
        KeyboardFocusNavigator.Instance?.Cycle(1);
    }

    /// <summary>The first demo popup, then, once it is open, the second one over it.</summary>
    private static IEnumerator<float> OpenDemoCo()
    {
        var (first, second) = DemoPopupBuilder.BuildPair();
        // A popup computes its positions when it starts, on the frame after it was made.
        yield return FrameTasks.NextFrame;
        first.RequestOpen();
        while (first.State != Popup.AnimationState.Opened)
            yield return FrameTasks.NextFrame;
        second.RequestOpenAdditive(Popup.AnimationDirection.Bottom, 0.3f);
    }
}
