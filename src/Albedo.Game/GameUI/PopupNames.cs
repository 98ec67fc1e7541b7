using Albedo.Engine.Diagnostics;
using Albedo.Engine.Timing;
using GameMechanics;
using GameResources;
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
    /// <summary>The level's code over the level.</summary>
    public const string LEVEL_CODE = "level-code";
    /// <summary>A bad code pasted: the code popup with its message.</summary>
    public const string LEVEL_CODE_BAD = "level-code-bad";
    /// <summary>The daily puzzle's calendar over the level.</summary>
    public const string DAILY = "daily";
    /// <summary>The level editor on an empty board.</summary>
    public const string EDITOR = "editor";
    /// <summary>The editor holding a copy of a shipped level, checked: its result shown.</summary>
    public const string EDITOR_CHECKED = "editor-checked";
    /// <summary>As <see cref="EDITOR_CHECKED"/>, the check started five seconds after the editor opened (for --bench-frames).</summary>
    public const string EDITOR_CHECK_LATER = "editor-check-later";
    /// <summary>The player's own levels.</summary>
    public const string MY_LEVELS = "my-levels";

    public static readonly string[] All = [GAME_OVER, POPUP_DEMO, MAIN_MENU, LEVEL_SELECTION, LEVEL_SELECTION_LAST_SECTION, LEVEL_SELECTION_SCROLL,
        SECTIONS, LEVEL_INFO, LEVEL_INFO_LOCKED, LOADING, DIALOG, SETTINGS, GAME_SETTINGS, CREDITS, LEVEL_CODE, LEVEL_CODE_BAD, DAILY, EDITOR, EDITOR_CHECKED, EDITOR_CHECK_LATER, MY_LEVELS];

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
            case LEVEL_CODE:
                LevelCodePopup.RequestOpenCode();
                return true;
            case LEVEL_CODE_BAD:
                LevelCodePopup.RequestOpenCode();
                FrameTasks.Run(BadCodeOnceOpenCo(), null, LEVEL_CODE_BAD);
                return true;
            case DAILY:
                DailyPopup.RequestOpenDaily();
                return true;
            case EDITOR:
                LevelEditorPopup.RequestOpenEditor();
                return true;
            case EDITOR_CHECKED:
            case EDITOR_CHECK_LATER:
                // The level on the board, to edit and check.
                if (controller.CurrentLevel is not { } shown)
                    return false;
                LevelEditorPopup.RequestOpenEditor(LevelSolver.LevelText.TryParse(LevelReader.Write(shown), out _));
                FrameTasks.Run(CheckOnceOpenCo(name == EDITOR_CHECK_LATER ? 5f : 0f), null, name);
                return true;
            case MY_LEVELS:
                MyLevelsPopup.RequestOpenMyLevels();
                return true;
            case GAME_SETTINGS:
                GameSettingsPopup.RequestOpenSettings();
                return true;
            case SETTINGS:
                controller.LoadMainMenu();
                FrameTasks.Run(SettingsOnceInMenuCo(), null, SETTINGS);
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

    /// <summary>Once the editor is open, its check.</summary>
    private static IEnumerator<float> CheckOnceOpenCo(float delay)
    {
        while (LevelEditorPopup.Instance is not { State: Popup.AnimationState.Opened })
            yield return FrameTasks.NextFrame;
        if (delay > 0f)
            yield return FrameTasks.WaitSeconds(delay);
        LevelEditorPopup.Instance?.OnCheckClicked();
    }

    /// <summary>Once the code popup is open, a code with a mistyped letter is pasted.</summary>
    private static IEnumerator<float> BadCodeOnceOpenCo()
    {
        while (LevelCodePopup.Instance is not { State: Popup.AnimationState.Opened })
            yield return FrameTasks.NextFrame;
        var popup = LevelCodePopup.Instance;
        string code = popup.ShownCode;
        popup.OpenCode(code.Length > 3 ? code[..3] + (code[3] == 'A' ? 'B' : 'A') + code[4..] : "not a code");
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
