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
    /// <summary>The skins over the home screen, and the preview of the first skin not owned.</summary>
    public const string SKINS = "skins";
    public const string SKINS_PREVIEW = "skins-preview";
    /// <summary>The level with a few of its cubes captured, to see the counters count.</summary>
    public const string COUNTERS = "counters";
    /// <summary>"skin-N": the level in the shipped skin numbered N (owned and picked for the look).</summary>
    public const string SKIN_PREFIX = "skin-";

    public static readonly string[] All = [GAME_OVER, POPUP_DEMO, MAIN_MENU, LEVEL_SELECTION, LEVEL_SELECTION_LAST_SECTION, LEVEL_SELECTION_SCROLL,
        SECTIONS, LEVEL_INFO, LEVEL_INFO_LOCKED, LOADING, DIALOG, SETTINGS, GAME_SETTINGS, CREDITS, SKINS, SKINS_PREVIEW, COUNTERS,
        SKIN_PREFIX + "N"];

    public static bool IsKnown(string name) => Array.IndexOf(All, name) >= 0 || SkinNumber(name) is not null;

    private static int? SkinNumber(string name) =>
        name.StartsWith(SKIN_PREFIX, StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(SKIN_PREFIX.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            ? n : null;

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
            case SKINS:
            case SKINS_PREVIEW:
                controller.LoadMainMenu();
                FrameTasks.Run(SkinsOnceInMenuCo(name == SKINS_PREVIEW), null, SKINS);
                return true;
            case COUNTERS:
                FrameTasks.Run(CountersCo(controller), null, COUNTERS);
                return true;
            case var _ when SkinNumber(name) is int skinNumber:
                return PickSkin(skinNumber);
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

    /// <summary>Once the menu is in view, home and its skins; with the preview, the first skin not owned is tapped.</summary>
    private static IEnumerator<float> SkinsOnceInMenuCo(bool preview)
    {
        while (MainMenuManager.Instance is not { IsViewOnLevelSelectionPanel: true, MovingToNextPanel: false } || CanvasBackground.Instance is { IsLoading: true })
            yield return FrameTasks.NextFrame;
        MainMenuManager.Instance.LevelSelectionBackBtnClicked();
        SkinsPopup.RequestOpenSkins();
        if (!preview)
            yield break;
        while (SkinsPopup.Instance is not { State: Popup.AnimationState.Opened })
            yield return FrameTasks.NextFrame;
        var popup = SkinsPopup.Instance;
        var data = GameData.PlayerLocalData.Current;
        foreach (var list in popup._skinsScrollLists)
        {
            for (int k = 0; k < list.VisibleItemsCount; k++)
            {
                var entry = list.GetItemViewsHolder(k).m_uiSingleSkin;
                if (data is not null && !data.IsSkinDataUnlocked(entry.SkinData.m_type, entry.SkinData.Number))
                {
                    entry.OnClick();
                    yield break;
                }
            }
        }
    }

    /// <summary>Plays the level's stored solution up to its last move, so the counters show captures and checks.</summary>
    private static IEnumerator<float> CountersCo(GameController controller)
    {
        var level = controller.CurrentLevel;
        var moves = level?.Solution?.Moves;
        if (level is null || moves is null || moves.Count < 2)
            yield break;
        for (int i = 0; i < moves.Count - 1; i++)
        {
            while (!controller.IsPlayable || controller.CurrentCubesGrid is not { GridMovementManager.Moving: false })
                yield return FrameTasks.NextFrame;
            var grid = controller.CurrentCubesGrid;
            if (moves[i].SelectedCubesPositions is not { } cells)
                yield break;
            grid.Selection.SelectCubes(moves[i].MoveUnit, cells, clearSelectedCubes: true);
            grid.GridMovementManager.MoveSelectedCubes(moves[i].MoveUnit, checkOrphansAfterMove: false);
            yield return FrameTasks.WaitSeconds(0.6f);
        }
    }

    // The look of a shipped skin on the running level: owned and picked, as after a purchase.
    private static bool PickSkin(int number)
    {
        if (GameData.PlayerLocalData.Current is not { } data || ServicesManager.ResourcesManager?.m_premiumSkins.Find(s => s.Number == number) is null)
        {
            Log.Error("PopupNames.Open", $"No shipped skin has the number {number}.");
            return false;
        }
        if (!data.IsSkinDataUnlocked(GameResources.SkinsData.Type.Premium, number))
            data.AddSkinData(GameResources.SkinsData.Type.Premium, number);
        data.SetCurrentSkinData(GameResources.SkinsData.Type.Premium, number);
        return true;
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
