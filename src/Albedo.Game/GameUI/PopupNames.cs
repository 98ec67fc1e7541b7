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

    /// <summary>The store, over the level.</summary>
    public const string STORE = "store";
    /// <summary>The hints popup of the level on the board.</summary>
    public const string HINTS = "hints";
    /// <summary>The result of the level as if just won, with the gift box in its corner.</summary>
    public const string GIFT = "gift";
    /// <summary>The full-screen gift box of the gold pack (nothing is granted).</summary>
    public const string GIFT_BOX = "gift-box";
    /// <summary>The game's own reward card in place of a video.</summary>
    public const string AD_CARD = "ad-card";

    /// <summary>The menu's settings, then the cloud copy switched on as the player would: the popup looks for the cloud copy.</summary>
    public const string CLOUD_SYNC = "cloud-sync";
    /// <summary>The menu's settings, then the storage account's form over them.</summary>
    public const string CLOUD_ACCOUNT = "cloud-account";

    /// <summary>The skins over the home screen, and the preview of the first skin not owned.</summary>
    public const string SKINS = "skins";
    public const string SKINS_PREVIEW = "skins-preview";
    /// <summary>The level with a few of its cubes captured, to see the counters count.</summary>
    public const string COUNTERS = "counters";
    /// <summary>"skin-N": the level in the shipped skin numbered N (owned and picked for the look).</summary>
    public const string SKIN_PREFIX = "skin-";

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
        SECTIONS, LEVEL_INFO, LEVEL_INFO_LOCKED, LOADING, DIALOG, SETTINGS, GAME_SETTINGS, CREDITS, RATING, DISPLAY_SETTINGS, STATISTICS,
        KEYS, KEYBOARD, KEYBOARD_BUTTONS, KEYBOARD_SLIDERS, STORE, HINTS, GIFT, GIFT_BOX, AD_CARD, CLOUD_SYNC, CLOUD_ACCOUNT, SKINS, SKINS_PREVIEW, COUNTERS,
        LEVEL_CODE, LEVEL_CODE_BAD, DAILY, EDITOR, EDITOR_CHECKED, EDITOR_CHECK_LATER, MY_LEVELS, SKIN_PREFIX + "N"];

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
            case KEYS:
                KeysHelpPopup.RequestOpenHelp();
                return true;
            case KEYBOARD:
                return controller.Keyboard.ShowExample();
            case KEYBOARD_BUTTONS:
                GameSettingsPopup.RequestOpenSettings();
                FrameTasks.Run(FocusOnceOpenedCo(), null, KEYBOARD_BUTTONS);
                return true;
            case STORE:
                StorePopup.RequestOpenStore();
                return true;
            case HINTS:
                GameHintsPopup.RequestOpenHints();
                return true;
            case GIFT:
                if (GameOverPopup.Instance is not { } result || controller.CurrentLevel is not { } won)
                    return false;
                result.ShowResultAsWon(controller, won.MinMovesToFinish);
                FrameTasks.Run(GiftOnceOpenedCo(result), null, GIFT);
                return true;
            case GIFT_BOX:
                GameResources.GatchasManager.Instance?.RequestGatchaAnimation(GameResources.StoreProduct.Type.SCPack4, null);
                return true;
            case AD_CARD:
                GameMonetization.AdManager.Instance?.TryShowAd(GameMonetization.LudraAd.PlacementId.SCPackVideoAD, false);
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
            case CLOUD_SYNC:
                controller.LoadMainMenu();
                FrameTasks.Run(CloudSyncOnceInMenuCo(), null, CLOUD_SYNC);
                return true;
            case CLOUD_ACCOUNT:
                controller.LoadMainMenu();
                FrameTasks.Run(CloudAccountOnceInMenuCo(), null, CLOUD_ACCOUNT);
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

    /// <summary>The settings, and once they are open and the account is signed in, the cloud sync switch pressed.</summary>
    private static IEnumerator<float> CloudSyncOnceInMenuCo()
    {
        var settings = SettingsOnceInMenuCo();
        while (settings.MoveNext())
            yield return settings.Current;
        float giveUp = Albedo.Engine.Timing.Time.UnscaledTime + 20f;
        while (MainMenuSettingsPopup.Instance is not { State: Popup.AnimationState.Opened } popup || popup._cloudSettings is null
            || !GameNetworking.FirebaseStorageManager.ReadyForTransfers && Albedo.Engine.Timing.Time.UnscaledTime < giveUp)
            yield return FrameTasks.NextFrame;
        MainMenuSettingsPopup.Instance._cloudSettings!.OnCloudSyncBtnClicked();
    }

    /// <summary>The settings, and once they are open, the storage account's form over them.</summary>
    private static IEnumerator<float> CloudAccountOnceInMenuCo()
    {
        var settings = SettingsOnceInMenuCo();
        while (settings.MoveNext())
            yield return settings.Current;
        while (MainMenuSettingsPopup.Instance is not { State: Popup.AnimationState.Opened })
            yield return FrameTasks.NextFrame;
        CloudAccountPopup.RequestOpenAccount();
    }

    /// <summary>Once the in-game settings are open, the keys' focus comes to their first button, as Tab brings it.</summary>
    private static IEnumerator<float> FocusOnceOpenedCo()
    {
        while (GameSettingsPopup.Instance is not { State: Popup.AnimationState.Opened })
            yield return FrameTasks.NextFrame;
        KeyboardFocusNavigator.Instance?.Cycle(1);
    }

    /// <summary>Once the result is open, its gift.</summary>
    private static IEnumerator<float> GiftOnceOpenedCo(GameOverPopup popup)
    {
        while (popup.State != Popup.AnimationState.Opened)
            yield return FrameTasks.NextFrame;
        if (GameOverGiftContainer.Instance is not { IsShown: true })
            popup.ShowGift();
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
            // In the reading order: right to left, the entries on screen run from the right.
            for (int n = 0; n < list.VisibleItemsCount; n++)
            {
                int k = list.RightToLeft ? list.VisibleItemsCount - 1 - n : n;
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
