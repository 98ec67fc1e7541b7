using System.Text.Json;
using Albedo.Engine.Assets;
using Albedo.Engine.Input;
using Albedo.Engine.UI;
using GameData;
using GameMechanics;
using GameUI;
using TarnwickEngine.Localization;
using TarnwickEngine.UI;

namespace Albedo.Game.Tests.UI;

/// <summary>The two settings popups over the running game, on the real content and the real text layout.</summary>
public sealed class SettingsPopupsTests
{
    private static void Tap(TestGame game, RectTransform button)
    {
        game.Host.Pointer.TapAt(button.WorldRect.Center);
        game.Host.StepInput();
        game.Step(2);
    }

    private static T WhenOpened<T>(TestGame game, Func<T?> instance) where T : Popup
    {
        Assert.True(game.StepUntil(() => instance() is { State: Popup.AnimationState.Opened }, 120), typeof(T).Name + " never opened");
        game.Step(20);
        return instance()!;
    }

    private static MainMenuSettingsPopup OpenMainMenuSettings(TestGame game)
    {
        MainMenuSettingsPopup.RequestOpenSettings();
        return WhenOpened(game, () => MainMenuSettingsPopup.Instance);
    }

    // Each language's own name, as its file writes it.
    private static string OwnName(string tag)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentPaths.Localisation, tag + ".json")));
        return doc.RootElement.GetProperty("texts").GetProperty(SettingsTexts.LANGUAGE_NAME).GetString()!;
    }

    /// <summary>
    /// The cog of the level list opens the settings; the next arrow goes through every language in the table's
    /// order and comes back to the first, the previous arrow wraps the other way; each press stores the choice
    /// and the texts on screen follow at once.
    /// </summary>
    [Fact]
    public void The_language_arrows_go_through_every_language_wrap_at_both_ends_and_store_the_choice()
    {
        using var game = TestGame.Boot();
        game.Host.Input.Key(KeyCode.Escape);
        Assert.True(game.StepUntil(() => MainMenuManager.Instance is { IsViewOnLevelSelectionPanel: true, MovingToNextPanel: false }
            && CanvasBackground.Instance is { IsLoading: false }, 600));
        game.Step(60);
        var cog = MainMenuManager.Instance!._levelSelection!.TopBar._leftBtn!;
        Tap(game, cog);
        var popup = WhenOpened(game, () => MainMenuSettingsPopup.Instance);
        Assert.Equal("MainMenu/LevelSelection/MainMenuSettingsPopup", game.Session.UIContexts.GetCurrentContext());

        var texts = LocalizationManager.Instance!;
        var order = texts._localizationData.m_availableLanguages;
        Assert.Equal(41, order.Count);
        int start = order.IndexOf(texts.CurrentLanguage);
        var seen = new HashSet<string>();
        for (int step = 1; step <= order.Count; step++)
        {
            Tap(game, popup._nextLanguageBtnRt);
            int expected = order[(start + step) % order.Count];
            Assert.Equal(expected, texts.CurrentLanguage);
            Assert.True(game.Save.m_customLanguageSet);
            Assert.Equal(expected, game.Save.m_language);
            Assert.Equal(OwnName(texts.CurrentTag), popup._languageTxt.Text);
            Assert.Equal(texts.GetLocalizedText(SettingsTexts.SETTINGS), popup._popupTitleTxt!.Text);
            seen.Add(texts.CurrentTag);
        }
        Assert.Equal(order.Count, seen.Count);
        Assert.Equal(order[start], texts.CurrentLanguage);

        // Both ends of the order.
        texts.SetLanguage(order[0]);
        Tap(game, popup._previousLanguageBtnRt);
        Assert.Equal(order[^1], texts.CurrentLanguage);
        Assert.Equal(order[^1], game.Save.m_language);
        Tap(game, popup._nextLanguageBtnRt);
        Assert.Equal(order[0], texts.CurrentLanguage);
        Assert.Equal(OwnName(texts.CurrentTag), popup._languageTxt.Text);
    }

    /// <summary>
    /// Each switch of both popups inverts its stored preference at a press, and slides its knob there; the other
    /// popup and a popup opened again show the stored state.
    /// </summary>
    [Fact]
    public void Each_switch_stores_its_preference_and_both_popups_show_it()
    {
        using var game = TestGame.Boot();
        Assert.True(PlayerLocalPrefs.Music.Enabled);
        Assert.True(PlayerLocalPrefs.SFX.Enabled);
        var menu = OpenMainMenuSettings(game);
        (UILocalPrefsSetting setting, Func<bool> stored, string key)[] switches =
        [
            (menu._musicSetting, () => PlayerLocalPrefs.Music.Enabled, PlayerLocalPrefs.Music.PREFS_KEY),
            (menu._soundSetting, () => PlayerLocalPrefs.SFX.Enabled, PlayerLocalPrefs.SFX.PREFS_KEY),
        ];
        int musicEvents = 0;
        Action onMusic = () => musicEvents++;
        PlayerLocalPrefs.Music.OnValueUpdated += onMusic;
        foreach (var (setting, stored, key) in switches)
        {
            var toggle = setting._toggleBtn;
            Tap(game, (RectTransform)toggle.Transform);
            Assert.False(stored());
            Assert.Equal(0, PlayerLocalPrefs.Store.GetInt(key, 1));
            game.Step(30);
            Assert.Equal(false, toggle.State);
            Assert.Equal(toggle._cursorOffAnchoredPositionX, toggle._cursorImg.RectTransform.AnchoredPosition.X, 2);
            Assert.Equal("OFF", setting._stateTxt!._text!.Text);
        }
        Assert.Equal(1, musicEvents);
        PlayerLocalPrefs.Music.OnValueUpdated -= onMusic;

        menu.RequestClose();
        Assert.True(game.StepUntil(() => menu.State == Popup.AnimationState.Closed, 120));
        GameSettingsPopup.RequestOpenSettings();
        var inGame = WhenOpened(game, () => GameSettingsPopup.Instance);
        Assert.Equal(false, inGame._musicSetting._toggleBtn.State);
        Assert.Equal(false, inGame._soundSetting._toggleBtn.State);
        Tap(game, (RectTransform)inGame._musicSetting._toggleBtn.Transform);
        Assert.True(PlayerLocalPrefs.Music.Enabled);
        Assert.Equal(1, PlayerLocalPrefs.Store.GetInt(PlayerLocalPrefs.Music.PREFS_KEY, 0));
        Assert.False(PlayerLocalPrefs.SFX.Enabled);
    }

    [Fact]
    public void A_switch_without_a_preference_changes_nothing_and_a_state_shown_again_starts_no_slide()
    {
        using var game = TestGame.Boot();
        var menu = OpenMainMenuSettings(game);
        var setting = menu._musicSetting;
        var toggle = setting._toggleBtn;
        var knob = toggle._cursorImg.RectTransform;
        toggle.SetState(true, instantly: false);
        game.Step();
        Assert.Equal(toggle._cursorOnAnchoredPositionX, knob.AnchoredPosition.X, 2);

        setting._localPrefType = PlayerLocalPrefs.Type.DefaultObjective;
        setting.OnToggleBtnClick();
        game.Step(30);
        Assert.True(PlayerLocalPrefs.Music.Enabled);
        Assert.True(PlayerLocalPrefs.SFX.Enabled);
        Assert.Equal(true, toggle.State);
    }

    /// <summary>
    /// The in-game cog opens the in-game settings over the level; Esc closes them and stays in the level; their
    /// levels button leaves the level for the menu.
    /// </summary>
    [Fact]
    public void The_in_game_cog_opens_the_settings_Esc_closes_them_and_their_button_leaves_for_the_menu()
    {
        using var game = TestGame.Boot();
        game.Step(60);
        var cog = GameBottomBar.Instance!._settingsBtnMainRectTransform!;
        Tap(game, cog);
        var popup = WhenOpened(game, () => GameSettingsPopup.Instance);
        Assert.Equal("GameScene/GameSettingsPopup", game.Session.UIContexts.GetCurrentContext());

        game.Host.Input.Key(KeyCode.Escape);
        Assert.True(game.StepUntil(() => popup.State == Popup.AnimationState.Closed, 120));
        Assert.False(game.Controller.IsLoadingMainMenu, "the Esc that closed the settings also left the level");
        Assert.Equal("GameScene", game.Session.UIContexts.GetCurrentContext());

        Tap(game, cog);
        WhenOpened(game, () => GameSettingsPopup.Instance);
        Tap(game, popup._homeBtnRt);
        Assert.True(game.Controller.IsLoadingMainMenu);
        Assert.True(game.StepUntil(() => MainMenuManager.Instance is { IsViewOnLevelSelectionPanel: true } && CanvasBackground.Instance is { IsLoading: false }, 600));
    }

    /// <summary>
    /// The settings' credits button opens the credits over them and Esc brings the settings back; the credits
    /// name the game's libraries and fonts with their licences.
    /// </summary>
    [Fact]
    public void The_credits_open_over_the_settings_and_Esc_brings_the_settings_back()
    {
        using var game = TestGame.Boot();
        var menu = OpenMainMenuSettings(game);
        Tap(game, menu._creditsBtnRt);
        var credits = WhenOpened(game, () => CreditsPopup.Instance);
        Assert.Equal(Popup.AnimationState.Closed, menu.State);
        Assert.EndsWith("/MainMenuSettingsPopup/CreditsPopup", game.Session.UIContexts.GetCurrentContext());
        var shown = new List<Label>();
        credits.GameObject.GetComponentsInChildren(shown);
        string all = string.Join("\n", shown.Select(l => l.Text));
        foreach (string name in new[] { "Raylib-cs", "SkiaSharp", "HarfBuzzSharp", "Noto Sans", "Nanum Gothic", "Droid Sans Fallback", "OFL 1.1", "Apache 2.0", "Thank you for playing!" })
            Assert.Contains(name, all);

        game.Host.Input.Key(KeyCode.Escape);
        Assert.True(game.StepUntil(() => credits.State == Popup.AnimationState.Closed && menu.State == Popup.AnimationState.Opened, 180),
            "the settings did not come back after the credits");
        Assert.EndsWith("/MainMenuSettingsPopup", game.Session.UIContexts.GetCurrentContext());
    }

    /// <summary>Every label of the settings popups and the quit dialog fits its box in every language.</summary>
    [Theory]
    [MemberData(nameof(LabelFitTests.LanguageScreens), MemberType = typeof(LabelFitTests))]
    public void Every_language_fits_the_settings_and_the_quit_dialog(int width, int height)
    {
        using var game = TestGame.Boot(width: width, height: height);
        var texts = LocalizationManager.Instance!;
        var faults = new List<string>();
        void EveryLanguage(string when)
        {
            foreach (int language in texts._localizationData.m_availableLanguages)
            {
                texts.SetLanguage(language);
                game.Step();
                faults.AddRange(LabelFitTests.LabelFaults(game, when + " in " + texts.CurrentTag, out _));
            }
            texts.SetLanguage(texts._localizationData.m_defaultLanguage);
        }

        var menu = OpenMainMenuSettings(game);
        EveryLanguage("the main menu's settings");
        menu.OnCreditsBtnClicked();
        var credits = WhenOpened(game, () => CreditsPopup.Instance);
        EveryLanguage("the credits");
        credits.RequestClose();
        Assert.True(game.StepUntil(() => menu.State == Popup.AnimationState.Opened, 120));
        PlayerLocalPrefs.Music.Enabled = false;
        menu.RequestClose();
        Assert.True(game.StepUntil(() => menu.State == Popup.AnimationState.Closed, 120));
        GameSettingsPopup.RequestOpenSettings();
        var inGame = WhenOpened(game, () => GameSettingsPopup.Instance);
        EveryLanguage("the in-game settings");
        inGame.RequestClose();
        Assert.True(game.StepUntil(() => inGame.State == Popup.AnimationState.Closed, 120));
        GenericDialogPopup.RequestOpen(GenericDialogPopup.Type.Exit, null);
        WhenOpened(game, () => GenericDialogPopup.Instance);
        EveryLanguage("the quit dialog");
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults.Distinct()));
    }
}
