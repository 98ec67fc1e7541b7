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

    /// <summary>
    /// Every label of the settings popups, the display and sound settings, the quit dialog and every page of the
    /// questionnaire fits its box in every language.
    /// </summary>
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
        var dialog = WhenOpened(game, () => GenericDialogPopup.Instance);
        EveryLanguage("the quit dialog");
        dialog.RequestClose();
        Assert.True(game.StepUntil(() => dialog.State == Popup.AnimationState.Closed, 120));

        DisplaySettingsPopup.RequestOpenDisplaySettings();
        var display = WhenOpened(game, () => DisplaySettingsPopup.Instance);
        EveryLanguage("the display and sound settings");
        display.RequestClose();
        Assert.True(game.StepUntil(() => display.State == Popup.AnimationState.Closed, 120));

        // Each page of the questionnaire.
        GameRatingPopup.RequestOpenRating();
        var rating = WhenOpened(game, () => GameRatingPopup.Instance);
        EveryLanguage("the questionnaire");
        rating.OnILoveLudraClicked();
        game.Step(30);
        EveryLanguage("the store page's offer");
        rating.OnBackBtnClicked();
        game.Step(30);
        rating.OnIamDisappointedClicked();
        game.Step(30);
        EveryLanguage("the mail's offer");
        rating.OnApplicationResume(0f);
        game.Step(40);
        Assert.Equal(GameRatingPopup.SubPanelType.ThankYou, rating.CurrentPanelType);
        EveryLanguage("the thanks");
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults.Distinct()));
    }

    private static T OpenOver<T>(TestGame game, RectTransform button, Func<T?> instance) where T : Popup
    {
        Tap(game, button);
        return WhenOpened(game, instance);
    }

    /// <summary>
    /// The usage statistics switch of the main menu's settings stores its preference; the display and sound page
    /// opens over both settings popups, and Esc brings the settings back.
    /// </summary>
    [Fact]
    public void The_statistics_switch_stores_its_preference_and_the_display_page_opens_over_both_settings()
    {
        using var game = TestGame.Boot();
        var menu = OpenMainMenuSettings(game);
        Assert.Equal(true, menu._analyticsSetting._toggleBtn.State);
        Tap(game, (RectTransform)menu._analyticsSetting._toggleBtn.Transform);
        Assert.False(PlayerLocalPrefs.Analytics.Enabled);
        Assert.Equal(0, PlayerLocalPrefs.Store.GetInt(PlayerLocalPrefs.Analytics.PREFS_KEY, 1));
        Assert.Equal(false, menu._analyticsSetting._toggleBtn.State);

        var display = OpenOver(game, menu._displaySettingsBtnRt, () => DisplaySettingsPopup.Instance);
        Assert.EndsWith("/MainMenuSettingsPopup/DisplaySettingsPopup", game.Session.UIContexts.GetCurrentContext());
        game.Host.Input.Key(KeyCode.Escape);
        Assert.True(game.StepUntil(() => display.State == Popup.AnimationState.Closed && menu.State == Popup.AnimationState.Opened, 180));
        menu.RequestClose();
        Assert.True(game.StepUntil(() => menu.State == Popup.AnimationState.Closed, 120));

        GameSettingsPopup.RequestOpenSettings();
        var inGame = WhenOpened(game, () => GameSettingsPopup.Instance);
        OpenOver(game, inGame._displaySettingsBtnRt, () => DisplaySettingsPopup.Instance);
        Assert.Equal("GameScene/GameSettingsPopup/DisplaySettingsPopup", game.Session.UIContexts.GetCurrentContext());
    }

    /// <summary>
    /// A press on a volume slider's track sets the volume there: stored at once, the mixer group at the slider's
    /// level (the square of the share: a quarter is −24 dB), the value shown in percent. The switch still
    /// silences the group and gives the volume back when it is on again.
    /// </summary>
    [Fact]
    public void A_volume_slider_stores_its_value_and_moves_its_mixer_group_at_once()
    {
        using var game = TestGame.Boot();
        GameSettingsPopup.RequestOpenSettings();
        var inGame = WhenOpened(game, () => GameSettingsPopup.Instance);
        var display = OpenOver(game, inGame._displaySettingsBtnRt, () => DisplaySettingsPopup.Instance);
        var mixer = game.World.GetFeature<Albedo.Engine.Audio.AudioSystem>()!.Mixer;
        (UIVolumeSetting setting, string parameter, Func<int> stored, string key)[] sliders =
        [
            (display._musicVolume, Albedo.Engine.Audio.AudioMixer.MusicVolumeParameter, () => PlayerLocalPrefs.MusicVolume.Percent, PlayerLocalPrefs.MusicVolume.PREFS_KEY),
            (display._soundVolume, Albedo.Engine.Audio.AudioMixer.EffectsVolumeParameter, () => PlayerLocalPrefs.SFXVolume.Percent, PlayerLocalPrefs.SFXVolume.PREFS_KEY),
        ];
        // The music comes back from the settings' fade while the page is over them.
        Assert.True(game.StepUntil(() => !GameAudio.AudioManager.Instance!.IsFadingMusic, 120));
        foreach (var (setting, parameter, stored, key) in sliders)
        {
            Assert.Equal(100, stored());
            Assert.Equal("100%", setting._valueTxt.Text);
            var track = (RectTransform)setting._slider.Transform;
            var rect = track.WorldRect;
            game.Host.Pointer.TapAt(new System.Numerics.Vector2(rect.XMin + rect.Width * 0.25f, rect.Center.Y));
            game.Host.StepInput();
            game.Step();
            Assert.InRange(stored(), 24, 26);
            Assert.Equal(stored(), PlayerLocalPrefs.Store.GetInt(key));
            Assert.Equal(stored() + "%", setting._valueTxt.Text);
            Assert.True(mixer.GetFloat(parameter, out float db));
            Assert.Equal(GameAudio.AudioManager.VolumeToDecibels(stored()), db, 3);
            Assert.InRange(db, -25.5f, -23.3f);
        }
        // A fade in ends at the music volume, not at full.
        var audio = GameAudio.AudioManager.Instance!;
        audio.FadeMusic(false, 0f);
        audio.FadeMusic(true, 0.5f);
        game.Step(45);
        Assert.True(mixer.GetFloat(Albedo.Engine.Audio.AudioMixer.MusicVolumeParameter, out float faded));
        Assert.Equal(GameAudio.AudioManager.VolumeToDecibels(PlayerLocalPrefs.MusicVolume.Percent), faded, 3);
        Assert.Equal(-80f, GameAudio.AudioManager.VolumeToDecibels(0));
        Assert.Equal(0f, GameAudio.AudioManager.VolumeToDecibels(100));

        PlayerLocalPrefs.SFX.Enabled = false;
        Assert.True(mixer.GetFloat(Albedo.Engine.Audio.AudioMixer.EffectsVolumeParameter, out float off));
        Assert.Equal(-80f, off);
        PlayerLocalPrefs.SFX.Enabled = true;
        Assert.True(mixer.GetFloat(Albedo.Engine.Audio.AudioMixer.EffectsVolumeParameter, out float on));
        Assert.Equal(GameAudio.AudioManager.VolumeToDecibels(PlayerLocalPrefs.SFXVolume.Percent), on, 3);
    }

    /// <summary>
    /// The fullscreen switch stores its preference and asks the host for that state at once; F11 turns the same
    /// preference over and the switch follows it.
    /// </summary>
    [Fact]
    public void The_fullscreen_switch_stores_its_state_asks_the_host_and_follows_F11()
    {
        using var game = TestGame.Boot();
        var asked = new List<bool>();
        game.Session.FullscreenRequested += asked.Add;
        DisplaySettingsPopup.RequestOpenDisplaySettings();
        var display = WhenOpened(game, () => DisplaySettingsPopup.Instance);
        var toggle = display._fullscreenSetting._toggleBtn;
        Assert.Equal(false, toggle.State);
        Tap(game, (RectTransform)toggle.Transform);
        Assert.Equal([true], asked);
        Assert.True(PlayerLocalPrefs.Fullscreen.Enabled);
        Assert.Equal(1, PlayerLocalPrefs.Store.GetInt(PlayerLocalPrefs.Fullscreen.PREFS_KEY));
        Assert.Equal(true, toggle.State);

        game.Host.Input.Key(KeyCode.F11);
        game.Host.StepInput();
        game.Step(20);
        Assert.Equal([true, false], asked);
        Assert.Equal(false, toggle.State);
        Assert.Equal(0, PlayerLocalPrefs.Store.GetInt(PlayerLocalPrefs.Fullscreen.PREFS_KEY, 1));
    }

    /// <summary>
    /// Reduced motion, switched on in the settings, takes effect at once: a new board is at rest the frame it comes
    /// in (no spin), the camera stands where it should without easing, and the background's motes are gone;
    /// switched off, the spin and the motes come back.
    /// </summary>
    [Fact]
    public void Reduce_motion_stores_its_state_and_ends_the_spins_the_camera_glide_and_the_motes_at_once()
    {
        using var game = TestGame.Boot();
        var motes = UIBackgroundParticleSystem.Instance!._particleSystem;
        Assert.True(motes.IsPlaying);
        DisplaySettingsPopup.RequestOpenDisplaySettings();
        var display = WhenOpened(game, () => DisplaySettingsPopup.Instance);
        Tap(game, (RectTransform)display._reduceMotionSetting._toggleBtn.Transform);
        Assert.True(PlayerLocalPrefs.ReduceMotion.Enabled);
        Assert.Equal(1, PlayerLocalPrefs.Store.GetInt(PlayerLocalPrefs.ReduceMotion.PREFS_KEY));
        game.Step();
        Assert.False(motes.IsPlaying);
        Assert.Equal(0, motes.ParticleCount);
        display.RequestClose();
        Assert.True(game.StepUntil(() => display.State == Popup.AnimationState.Closed, 120));

        static float SpinLeft(TestGame game)
        {
            var board = game.Controller.CurrentRotationalController!;
            var rest = RotationalController.GetRestRotation(game.Controller.m_gameLevelIndex, false);
            var q = Albedo.Engine.Core.MathUtil.Euler(rest);
            return 1f - MathF.Abs(System.Numerics.Quaternion.Dot(board.Transform.Rotation, q));
        }

        // The next board, a few frames into its entry.
        game.Controller.ReloadCurrentLevel(new System.Numerics.Vector2(-1f, 0f), gameOverReload: false, instantly: false);
        Assert.True(game.StepUntil(() => game.Controller.CurrentRotationalController is null, 600));
        Assert.True(game.StepUntil(() => game.Controller.CurrentRotationalController is not null, 600));
        game.Step(6);
        Assert.True(SpinLeft(game) < 1e-5f, "the board still turns");
        Assert.True(game.StepUntil(() => game.Controller.CurrentRotationalController is { IsPlayable: true }, 600));
        var camera = GameMechanics.View.InGameMainCamera.Instance!;
        Assert.Equal(camera.ZoomedSizeTarget, camera.m_camera!.OrthographicSize, 4);

        PlayerLocalPrefs.ReduceMotion.Enabled = false;
        game.Step();
        Assert.True(motes.IsPlaying);
        // The old board leaves (the pool may hand the same one back), then the new one comes in.
        game.Controller.ReloadCurrentLevel(new System.Numerics.Vector2(-1f, 0f), gameOverReload: false, instantly: false);
        Assert.True(game.StepUntil(() => game.Controller.CurrentRotationalController is null, 600));
        Assert.True(game.StepUntil(() => game.Controller.CurrentRotationalController is not null, 600));
        game.Step(6);
        Assert.True(SpinLeft(game) > 1e-3f, "without reduced motion a new board spins in");
    }

    /// <summary>
    /// The settings' support button writes a mail to the support address with the subject and an empty body, and
    /// nothing that names the player: not the device identifier (the save cipher is keyed from it), nor the
    /// cipher's texts.
    /// </summary>
    [Fact]
    public void The_support_mail_carries_no_identifier_of_the_device_or_the_save()
    {
        var opener = new RecordingAddressOpener();
        using var game = TestGame.Boot(app: new Albedo.Engine.Platform.AppServices(opener));
        var menu = OpenMainMenuSettings(game);
        Tap(game, menu._supportBtnRt);
        var mail = Assert.Single(opener.Opened);
        Assert.Equal("mailto:support@albedo.example.org?subject=User%20support%20request&body=", mail);
        var device = new Albedo.Engine.Platform.DeviceInfo(Albedo.Engine.Platform.DataFolder.Resolve(game.DataDir), _ => null);
        foreach (string secret in new[] { device.DeviceUniqueIdentifier, PlayerLocalPrefs.ENP.Value, PlayerLocalPrefs.ENS.Value })
        {
            Assert.False(string.IsNullOrEmpty(secret));
            Assert.DoesNotContain(secret, mail, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain(Uri.EscapeDataString(secret), mail, StringComparison.OrdinalIgnoreCase);
        }
    }
}
