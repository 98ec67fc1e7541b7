using Albedo.Engine.Input;
using Albedo.Engine.Scenes;
using GameData;
using GameMechanics;
using GameUI;
using TarnwickEngine.UI;

namespace Albedo.Game.Tests.UI;

/// <summary>The screens and popups operated with Tab, the arrows, Enter and Esc alone.</summary>
public sealed class KeyboardNavigationTests
{
    private static void Keys(TestGame game, params KeyCode[] keys)
    {
        foreach (var key in keys)
            game.Host.Input.Key(key);
        game.Host.StepInput();
        game.Step(2);
    }

    private static bool Under(Component c, Transform root)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, root))
                return true;
        }
        return false;
    }

    private static void WaitOpened(TestGame game, Func<Popup?> popup, string name)
    {
        Assert.True(game.StepUntil(() => popup() is { State: Popup.AnimationState.Opened }, 180), name + " never opened");
        game.Step(10);
    }

    /// <summary>
    /// In a level, Tab brings the focus to the bars (the arrows stay the board's until then); Enter on the cog opens
    /// the settings, whose buttons are then the only ones Tab reaches; Esc closes it and the focus lets go.
    /// </summary>
    [Fact]
    public void The_settings_of_a_level_open_are_stepped_through_and_close_by_keys()
    {
        using var game = TestGame.Boot();
        var navigator = KeyboardFocusNavigator.Instance!;
        Keys(game, KeyCode.Left);
        Assert.Null(navigator.Focused);
        Assert.NotNull(game.Controller.Keyboard.Focus);

        Keys(game, KeyCode.Tab);
        Assert.NotNull(navigator.Focused);
        int reachable = navigator.CollectReachable().Count;
        Assert.True(reachable >= 2, $"Only {reachable} buttons of the bars can be reached.");
        LudraUIButton? cog = null;
        for (int i = 0; i < reachable && cog is null; i++)
        {
            if (navigator.Focused is LudraUIButton { _type: LudraUIButton.Type.GameBottomBarSettingsBtn } found)
                cog = found;
            else
                Keys(game, KeyCode.Tab);
        }
        Assert.NotNull(cog);
        Keys(game, KeyCode.Enter);
        WaitOpened(game, () => GameSettingsPopup.Instance, nameof(GameSettingsPopup));
        var popup = GameSettingsPopup.Instance!;

        var inPopup = navigator.CollectReachable();
        Assert.NotEmpty(inPopup);
        Assert.All(inPopup, b => Assert.True(Under(b, popup.Transform), $"{b.GameObject.Name} is outside the open popup."));
        Keys(game, KeyCode.Down);
        Assert.NotNull(navigator.Focused);
        for (int i = 0; i < inPopup.Count + 1; i++)
        {
            Assert.True(Under(navigator.Focused!, popup.Transform));
            Keys(game, KeyCode.Tab);
        }

        Keys(game, KeyCode.Escape);
        Assert.True(game.StepUntil(() => Popup.ActivePopup is null, 180));
        Assert.Null(navigator.Focused);
        Assert.False(game.Session.UIKeyFocusEngaged);
    }

    /// <summary>From the home screen, Esc asks whether to quit; the dialog's buttons take the focus and Enter presses the one in focus.</summary>
    [Fact]
    public void The_quit_dialog_is_answered_with_the_keys()
    {
        using var game = TestGame.Boot();
        var navigator = KeyboardFocusNavigator.Instance!;
        Keys(game, KeyCode.Escape);
        Assert.True(game.StepUntil(() => MainMenuManager.Instance is { IsViewOnLevelSelectionPanel: true, MovingToNextPanel: false }
            && CanvasBackground.Instance is { IsLoading: false }, 600));
        game.Step(30);
        // The level list: the arrows reach its buttons.
        Keys(game, KeyCode.Down);
        Assert.NotNull(navigator.Focused);
        Keys(game, KeyCode.Down, KeyCode.Right);
        Assert.NotNull(navigator.Focused);
        // The list opens on level 1 at its far end; up past the last row in view it scrolls on, and the rows it
        // brings come within reach.
        var list = MainMenuManager.Instance!._levelSelection!.List;
        float before = list.ScrolledOffset;
        for (int i = 0; i < 20; i++)
            Keys(game, KeyCode.Up);
        Assert.NotNull(navigator.Focused);
        Assert.True(list.ScrolledOffset != before, "the arrows never scrolled the level list");

        Keys(game, KeyCode.Escape);
        Assert.True(game.StepUntil(() => MainMenuManager.Instance is { IsViewOnLevelSelectionPanel: false, MovingToNextPanel: false }, 600));
        game.Step(30);
        Keys(game, KeyCode.Escape);
        WaitOpened(game, () => GenericDialogPopup.Instance, nameof(GenericDialogPopup));
        var dialog = GenericDialogPopup.Instance!;
        Keys(game, KeyCode.Tab);
        Assert.NotNull(navigator.Focused);
        Assert.True(Under(navigator.Focused!, dialog.Transform));
        var buttons = navigator.CollectReachable();
        Assert.All(buttons, b => Assert.True(Under(b, dialog.Transform)));
        // Every button of the dialog closes it: pressing the one in focus does.
        Keys(game, KeyCode.Enter);
        Assert.True(game.StepUntil(() => dialog.State is Popup.AnimationState.Closed or Popup.AnimationState.Closing || game.World.QuitRequested, 180));
    }

    /// <summary>A won level's result with the keys: Enter skips its show, the focus comes to Next, Enter plays the next level.</summary>
    [Fact]
    public void The_result_of_a_won_level_goes_on_to_the_next_with_the_keys()
    {
        using var game = TestGame.Boot();
        var navigator = KeyboardFocusNavigator.Instance!;
        int index = game.Controller.m_gameLevelIndex;
        foreach (var move in game.Level.Solution!.Moves!)
            game.PlayMove(move);
        var popup = GameOverPopup.Instance!;
        Assert.True(game.StepUntil(() => popup.State == Popup.AnimationState.Opened, 900), "the result never opened");
        Keys(game, KeyCode.Enter);
        Assert.True(game.StepUntil(() => popup.ButtonsShown, 300), "Enter did not bring the result's buttons");
        game.Step(30);
        if (navigator.Focused is null)
            Keys(game, KeyCode.Enter);
        Assert.NotNull(navigator.Focused);
        Assert.True(Under(navigator.Focused!, popup._nextBtn), $"the focus came to {navigator.Focused!.GameObject.Name}, not to Next");
        Keys(game, KeyCode.Enter);
        Assert.True(game.StepUntil(() => game.Controller.m_gameLevelIndex == index + 1 && game.Controller.IsPlayable, 900), "Next did not play the next level");
    }

    /// <summary>
    /// The display and sound page reached by keys alone from a level: Tab and Enter open the settings and the
    /// page, the arrows reach both volume sliders, left and right move the knob the way they point (in a
    /// right-to-left language too) and the stored volume follows; Enter leaves a slider as it is.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("ar")]
    public void The_volume_sliders_are_reached_and_moved_by_keys(string? language)
    {
        using var game = TestGame.Boot(language: language);
        var navigator = KeyboardFocusNavigator.Instance!;
        Keys(game, KeyCode.Tab);
        for (int i = 0; i < 10 && navigator.Focused is not LudraUIButton { _type: LudraUIButton.Type.GameBottomBarSettingsBtn }; i++)
            Keys(game, KeyCode.Tab);
        Keys(game, KeyCode.Enter);
        WaitOpened(game, () => GameSettingsPopup.Instance, nameof(GameSettingsPopup));
        var settings = GameSettingsPopup.Instance!;
        Keys(game, KeyCode.Tab);
        for (int i = 0; i < 10 && !Under(navigator.Focused!, settings._displaySettingsBtnRt); i++)
            Keys(game, KeyCode.Tab);
        Assert.True(Under(navigator.Focused!, settings._displaySettingsBtnRt), "Tab never came to the display and sound button");
        Keys(game, KeyCode.Enter);
        WaitOpened(game, () => DisplaySettingsPopup.Instance, nameof(DisplaySettingsPopup));
        var display = DisplaySettingsPopup.Instance!;

        var reachable = navigator.CollectReachable();
        Assert.Contains(reachable, c => ReferenceEquals(c, display._musicVolume._slider));
        Assert.Contains(reachable, c => ReferenceEquals(c, display._soundVolume._slider));
        Keys(game, KeyCode.Tab);
        Assert.Same(display._musicVolume._slider, navigator.Focused);

        // The knob's place on screen, from the reading side's start or not.
        float Knob(Albedo.Engine.UI.Slider s) => s.HandleRect!.WorldRect.Center.X;
        var music = display._musicVolume;
        Assert.Equal(100, music.StoredPercent);
        float start = Knob(music._slider);
        var (towardLess, towardMore) = language == "ar" ? (KeyCode.Right, KeyCode.Left) : (KeyCode.Left, KeyCode.Right);
        for (int i = 0; i < 3; i++)
            Keys(game, towardLess);
        Assert.Equal(85, music.StoredPercent);
        Assert.Equal(85, PlayerLocalPrefs.MusicVolume.Percent);
        Assert.Equal(UITexts.Get(SettingsTexts.VOLUME_PERCENT, 85), music._valueTxt.Text);
        Assert.True(language == "ar" ? Knob(music._slider) > start : Knob(music._slider) < start, "the knob did not move the way the arrow points");
        Keys(game, towardMore);
        Assert.Equal(90, music.StoredPercent);
        Keys(game, KeyCode.Enter, KeyCode.Space);
        Assert.Equal(90, music.StoredPercent);
        Assert.Same(music._slider, navigator.Focused);

        // Down leaves the slider for the next one, which moves alone; past the top and bottom the value stays in range.
        Keys(game, KeyCode.Down);
        Assert.Same(display._soundVolume._slider, navigator.Focused);
        Keys(game, towardMore);
        Assert.Equal(100, display._soundVolume.StoredPercent);
        for (int i = 0; i < 25; i++)
            Keys(game, towardLess);
        Assert.Equal(0, display._soundVolume.StoredPercent);
        Assert.Equal(90, music.StoredPercent);
    }

    /// <summary>Tab until the focus is on <paramref name="target"/> (or under it); fails when Tab goes round without it.</summary>
    private static void TabTo(TestGame game, Albedo.Engine.UI.RectTransform target, string name)
    {
        var navigator = KeyboardFocusNavigator.Instance!;
        int count = navigator.CollectReachable().Count;
        for (int i = 0; i <= count && (navigator.Focused is null || !Under(navigator.Focused, target)); i++)
            Keys(game, KeyCode.Tab);
        Assert.True(navigator.Focused is not null && Under(navigator.Focused, target), $"Tab never came to {name}");
    }

    /// <summary>
    /// The main menu's settings by keys: Tab reaches the statistics, the display and sound and the support buttons
    /// with the others; Enter on the statistics opens them and Enter on their close goes back; Enter on the display
    /// and sound button opens that page.
    /// </summary>
    [Fact]
    public void The_menu_settings_new_buttons_are_reached_and_pressed_by_keys()
    {
        using var game = TestGame.Boot();
        MainMenuSettingsPopup.RequestOpenSettings();
        WaitOpened(game, () => MainMenuSettingsPopup.Instance, nameof(MainMenuSettingsPopup));
        var settings = MainMenuSettingsPopup.Instance!;
        foreach (var (button, name) in new[] { (settings._statisticsBtnRt, "statistics"), (settings._displaySettingsBtnRt, "display and sound"),
                     (settings._supportBtnRt, "support"), (settings._creditsBtnRt, "credits"), (settings._backBtnRt!, "close") })
            TabTo(game, button, name);

        TabTo(game, settings._statisticsBtnRt, "statistics");
        Keys(game, KeyCode.Enter);
        WaitOpened(game, () => StatisticsPopup.Instance, nameof(StatisticsPopup));
        var statistics = StatisticsPopup.Instance!;
        Assert.All(KeyboardFocusNavigator.Instance!.CollectReachable(), b => Assert.True(Under(b, statistics.Transform), $"{b.GameObject.Name} is outside the statistics"));
        TabTo(game, statistics._backBtnRt!, "the statistics' close");
        Keys(game, KeyCode.Enter);
        Assert.True(game.StepUntil(() => statistics.State == Popup.AnimationState.Closed && Popup.ActivePopup == settings, 180), "the statistics did not close back to the settings");

        TabTo(game, settings._displaySettingsBtnRt, "display and sound");
        Keys(game, KeyCode.Enter);
        WaitOpened(game, () => DisplaySettingsPopup.Instance, nameof(DisplaySettingsPopup));
    }

    /// <summary>The rating questionnaire by keys: every page's buttons are reached by Tab, and Enter goes from page to page.</summary>
    [Fact]
    public void The_rating_pages_are_answered_with_the_keys()
    {
        using var game = TestGame.Boot();
        GameRatingPopup.RequestOpenRating();
        WaitOpened(game, () => GameRatingPopup.Instance, nameof(GameRatingPopup));
        var popup = GameRatingPopup.Instance!;
        Albedo.Engine.UI.RectTransform Find(Albedo.Engine.UI.RectTransform page, string name) => (Albedo.Engine.UI.RectTransform)page.Find(name)!;

        foreach (var name in new[] { "LoveBtn", "DisappointedBtn", "LaterBtn" })
            TabTo(game, Find(popup._doYouLoveLudraPanel, name), name);
        TabTo(game, Find(popup._doYouLoveLudraPanel, "LoveBtn"), "LoveBtn");
        Keys(game, KeyCode.Enter);
        Assert.True(game.StepUntil(() => popup.CurrentPanelType == GameRatingPopup.SubPanelType.OnLudraLoved, 60));
        game.Step(30);
        foreach (var name in new[] { "Give5StarsBtn", "NoThanksBtn", "BackBtn" })
            TabTo(game, Find(popup._onLudraLovedPanel, name), name);
        Keys(game, KeyCode.Enter);
        Assert.True(game.StepUntil(() => popup.CurrentPanelType == GameRatingPopup.SubPanelType.DoYouLoveLudra, 60));
        game.Step(30);

        TabTo(game, Find(popup._doYouLoveLudraPanel, "DisappointedBtn"), "DisappointedBtn");
        Keys(game, KeyCode.Enter);
        Assert.True(game.StepUntil(() => popup.CurrentPanelType == GameRatingPopup.SubPanelType.OnLudraDisappointed, 60));
        game.Step(30);
        foreach (var name in new[] { "GiveMyOpinionBtn", "BackBtn", "NotNowBtn" })
            TabTo(game, Find(popup._onLudraDisappointedPanel, name), name);
        Keys(game, KeyCode.Enter);
        Assert.True(game.StepUntil(() => popup.State is Popup.AnimationState.Closing or Popup.AnimationState.Closed, 120), "Not now did not close the questionnaire");
    }
}
