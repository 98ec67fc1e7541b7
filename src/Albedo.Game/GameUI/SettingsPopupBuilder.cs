using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;
using Albedo.Engine.UI;
using GameData;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// Builds the two settings popups by code, each on a canvas of its own: the main menu's (language, music,
/// sound, usage statistics, the statistics button, the display and sound button, the place of the cloud
/// block, close, credits and support) and the in-game one (music, sound, the display and sound button, back to
/// the main menu).
/// </summary>
public static class SettingsPopupBuilder
{
    public const int SORTING_ORDER = 36;
    public const float PANEL_WIDTH = 630f;
    public const float ROW_HEIGHT = 84f;
    /// <summary>From one row's top to the next one's.</summary>
    public const float ROW_STEP = 94f;
    public const float CLOUD_SLOT_HEIGHT = CloudSettingsBuilder.HEIGHT;
    /// <summary>The row of the statistics and the display and sound buttons, side by side, under the statistics switch.</summary>
    public const float STATISTICS_SLOT_HEIGHT = ROW_STEP;
    /// <summary>Between buttons side by side.</summary>
    public const float BUTTON_GAP = 10f;

    // The main menu's rows, from the panel's top edge.
    public const float LANGUAGE_CAPTION_TOP = 100f;
    public const float LANGUAGE_TOP = 138f;
    public const float MUSIC_TOP = 244f;
    public const float STATISTICS_SLOT_TOP = MUSIC_TOP + 3f * ROW_STEP;
    public const float CLOUD_SLOT_TOP = STATISTICS_SLOT_TOP + STATISTICS_SLOT_HEIGHT;
    /// <summary>The bottom buttons' band, under the last row.</summary>
    public const float BOTTOM_BAND = 140f;
    public const float MAIN_MENU_PANEL_HEIGHT = CLOUD_SLOT_TOP + CLOUD_SLOT_HEIGHT + BOTTOM_BAND;

    public const float IN_GAME_MUSIC_TOP = 124f;
    public const float IN_GAME_PANEL_HEIGHT = IN_GAME_MUSIC_TOP + 4f * ROW_STEP + BOTTOM_BAND;

    private static readonly Color RowColor = new(0.93f, 0.93f, 0.95f);

    public static MainMenuSettingsPopup BuildMainMenu()
    {
        var (popup, root, panel) = PopupFrame.Create<MainMenuSettingsPopup>(MainMenuSettingsPopup.CONTEXT_NAME, SORTING_ORDER,
            new Vector2(PANEL_WIDTH, MAIN_MENU_PANEL_HEIGHT));
        popup._popupTitleTxt = PopupFrame.Title(panel, SettingsTexts.SETTINGS, PANEL_WIDTH);

        // The language: its caption, then the language's own name between the arrows.
        var caption = MakeLabel("LanguageCaption", panel, "", 28, GameBarsBuilder.Muted, bold: true);
        LocalizeText.On(caption, SettingsTexts.LANGUAGE);
        PopupFrame.Top(caption.RectTransform, LANGUAGE_CAPTION_TOP, PANEL_WIDTH - 80f, 36f);
        var picker = Row("Language", panel, LANGUAGE_TOP);
        popup._languageTxt = MakeLabel("Name", picker, "", 38, GameBarsBuilder.Ink, bold: true);
        CenterOn(popup._languageTxt.RectTransform, Vector2.Zero, new Vector2(PANEL_WIDTH - 80f - 2f * 110f, ROW_HEIGHT - 16f));
        LocalizeText.On(popup._languageTxt, SettingsTexts.LANGUAGE_NAME);
        popup._previousLanguageBtnRt = Arrow("PreviousLanguageBtn", picker, -1f, 0f,
            LudraUIButton.Type.MainMenuSettingsPreviousLanguageBtn, popup.SetPreviousLanguage);
        popup._nextLanguageBtnRt = Arrow("NextLanguageBtn", picker, 1f, 1f,
            LudraUIButton.Type.MainMenuSettingsNextLanguageBtn, popup.SetNextLanguage);

        popup._musicSetting = Switch("Music", panel, MUSIC_TOP, SettingsTexts.MUSIC, PlayerLocalPrefs.Type.Music);
        popup._soundSetting = Switch("Sound", panel, MUSIC_TOP + ROW_STEP, SettingsTexts.SOUND, PlayerLocalPrefs.Type.SFX);
        popup._analyticsSetting = Switch("Analytics", panel, MUSIC_TOP + 2f * ROW_STEP, SettingsTexts.ANALYTICS, PlayerLocalPrefs.Type.Analytics);

        // The statistics and the display and sound settings, side by side under the statistics switch (in the
        // reading order: the statistics first).
        var statistics = Rect("StatisticsSlot", panel);
        PopupFrame.Top(statistics, STATISTICS_SLOT_TOP, PANEL_WIDTH - 60f, STATISTICS_SLOT_HEIGHT);
        popup._statisticsSlot = statistics;
        float half = (PANEL_WIDTH - 60f - BUTTON_GAP) * 0.5f;
        var (statisticsBtn, _, _) = PopupFrame.TextButton("StatisticsBtn", panel, StatisticsTexts.STATISTICS, GameBarsBuilder.Accent, new Vector2(0.5f, 1f),
            new Vector2(-(half + BUTTON_GAP) * 0.5f, -STATISTICS_SLOT_TOP - ROW_HEIGHT * 0.5f), new Vector2(half, ROW_HEIGHT), LudraUIButton.Type.CreditsExternalLinkBtn,
            popup.OnStatisticsBtnClicked);
        popup._statisticsBtnRt = statisticsBtn;
        var (display, _, _) = PopupFrame.TextButton("DisplaySettingsBtn", panel, SettingsTexts.DISPLAY_SOUND, GameBarsBuilder.Accent, new Vector2(0.5f, 1f),
            new Vector2((half + BUTTON_GAP) * 0.5f, -STATISTICS_SLOT_TOP - ROW_HEIGHT * 0.5f), new Vector2(half, ROW_HEIGHT), LudraUIButton.Type.PopupBackBtn,
            popup.OnDisplaySettingsBtnClicked);
        popup._displaySettingsBtnRt = display;

        // The cloud copy's block, under them.
        var cloud = Rect("CloudSettingsSlot", panel);
        PopupFrame.Top(cloud, CLOUD_SLOT_TOP, PANEL_WIDTH - 80f, CLOUD_SLOT_HEIGHT);
        popup._cloudSettingsSlot = cloud;
        popup._cloudSettings = CloudSettingsBuilder.Build(cloud);

        // Close, the credits and the mail to support, in the reading order.
        // They share the rows' width, with the same gap as the two buttons above them.
        var bottom = new Vector2(0.5f, 0f);
        float third = (PANEL_WIDTH - 60f - 2f * BUTTON_GAP) / 3f;
        var size = new Vector2(third, 96f);
        var (close, _, _) = PopupFrame.TextButton("CloseBtn", panel, UITexts.CLOSE, GameBarsBuilder.Ink, bottom,
            new Vector2(-(third + BUTTON_GAP), 80f), size, LudraUIButton.Type.PopupBackBtn, popup.OnCloseBtnClicked);
        popup._backBtnRt = close;
        var (credits, _, _) = PopupFrame.TextButton("CreditsBtn", panel, SettingsTexts.CREDITS, GameBarsBuilder.Accent, bottom,
            new Vector2(0f, 80f), size, LudraUIButton.Type.CreditsExternalLinkBtn, popup.OnCreditsBtnClicked);
        popup._creditsBtnRt = credits;
        TarnwickEngine.Helpers.ButtonExternalHyperlink? link = null;
        var (support, _, _) = PopupFrame.TextButton("SupportBtn", panel, SettingsTexts.SUPPORT, GameBarsBuilder.Accent, bottom,
            new Vector2(third + BUTTON_GAP, 80f), size, LudraUIButton.Type.CreditsExternalLinkBtn, () => link?.OpenUrl());
        link = support.GameObject.AddComponent<TarnwickEngine.Helpers.ButtonExternalHyperlink>();
        link._urlToOpen = GameResources.ResourcesManager.StringType.TARNWICK_SUPPORT_EMAIL;
        popup._supportBtnRt = support;
        var mirror = panel.GameObject.AddComponent<ReadingDirectionMirror>();
        mirror.m_mirroredRects.AddRange([close, credits, support, statisticsBtn, display]);
        mirror.Refresh();

        root.GameObject.SetActive(true);
        return popup;
    }

    public static GameSettingsPopup BuildInGame()
    {
        var (popup, root, panel) = PopupFrame.Create<GameSettingsPopup>(GameSettingsPopup.CONTEXT_NAME, SORTING_ORDER,
            new Vector2(PANEL_WIDTH, IN_GAME_PANEL_HEIGHT));
        popup._popupTitleTxt = PopupFrame.Title(panel, SettingsTexts.SETTINGS, PANEL_WIDTH);
        popup._musicSetting = Switch("Music", panel, IN_GAME_MUSIC_TOP, SettingsTexts.MUSIC, PlayerLocalPrefs.Type.Music);
        popup._soundSetting = Switch("Sound", panel, IN_GAME_MUSIC_TOP + ROW_STEP, SettingsTexts.SOUND, PlayerLocalPrefs.Type.SFX);
        popup._displaySettingsBtnRt = RowButton("DisplaySettingsBtn", panel, IN_GAME_MUSIC_TOP + 2f * ROW_STEP, popup.OnDisplaySettingsBtnClicked);
        PopupFrame.TextButton("LevelCodeBtn", panel, ExtrasTexts.CODE_TITLE, GameBarsBuilder.Accent, new Vector2(0.5f, 1f),
            new Vector2(0f, -(IN_GAME_MUSIC_TOP + 3f * ROW_STEP) - ROW_HEIGHT * 0.5f), new Vector2(PANEL_WIDTH - 60f, ROW_HEIGHT), LudraUIButton.Type.PopupBackBtn,
            popup.OnLevelCodeBtnClicked);

        // Close and back to the menu share the rows' width.
        var bottom = new Vector2(0.5f, 0f);
        float half = (PANEL_WIDTH - 60f - BUTTON_GAP) * 0.5f;
        var size = new Vector2(half, 96f);
        var (close, _, _) = PopupFrame.TextButton("CloseBtn", panel, UITexts.CLOSE, GameBarsBuilder.Ink, bottom,
            new Vector2(-(half + BUTTON_GAP) * 0.5f, 80f), size, LudraUIButton.Type.PopupBackBtn, popup.OnCloseBtnClicked);
        popup._backBtnRt = close;
        var (home, _, _) = PopupFrame.TextButton("MainMenuBtn", panel, SettingsTexts.MAIN_MENU, GameBarsBuilder.Accent, bottom,
            new Vector2((half + BUTTON_GAP) * 0.5f, 80f), size, LudraUIButton.Type.GameSettingsBackToMenuBtn, popup.OnBackBtnClicked);
        popup._homeBtnRt = home;
        var mirror = panel.GameObject.AddComponent<ReadingDirectionMirror>();
        mirror.m_mirroredRects.AddRange([close, home]);
        mirror.Refresh();

        root.GameObject.SetActive(true);
        return popup;
    }

    /// <summary>A row-wide button that opens the display and sound settings over the popup.</summary>
    private static RectTransform RowButton(string name, RectTransform panel, float fromTop, Action onClick)
    {
        var (main, _, _) = PopupFrame.TextButton(name, panel, SettingsTexts.DISPLAY_SOUND, GameBarsBuilder.Accent, new Vector2(0.5f, 1f),
            new Vector2(0f, -fromTop - ROW_HEIGHT * 0.5f), new Vector2(PANEL_WIDTH - 60f, ROW_HEIGHT), LudraUIButton.Type.PopupBackBtn, onClick);
        return main;
    }

    /// <summary>A light band across the panel, <paramref name="fromTop"/> below its top edge.</summary>
    internal static RectTransform Row(string name, RectTransform panel, float fromTop)
    {
        var band = Rect(name, panel).GameObject.AddComponent<Image>();
        band.Sprite = SpriteLibrary.Get("ui_panel");
        band.Type = ImageType.Sliced;
        band.Color = RowColor;
        band.RaycastTarget = false;
        PopupFrame.Top(band.RectTransform, fromTop, PANEL_WIDTH - 60f, ROW_HEIGHT);
        return band.RectTransform;
    }

    // A button with a chevron drawn from two bars, pointing left (-1) or right (1) in every reading direction:
    // the left one always goes back.
    private static RectTransform Arrow(string name, RectTransform row, float pointing, float side, LudraUIButton.Type type, Action onClick)
    {
        var main = Rect(name, row);
        main.AnchorMin = main.AnchorMax = new Vector2(side, 0.5f);
        main.Pivot = new Vector2(0.5f, 0.5f);
        main.SizeDelta = new Vector2(96f, ROW_HEIGHT - 16f);
        main.AnchoredPosition = new Vector2(side < 0.5f ? 56f : -56f, 0f);
        var face = Rect("Face", main).GameObject.AddComponent<Image>();
        face.Sprite = SpriteLibrary.Get("ui_panel");
        face.Type = ImageType.Sliced;
        face.Color = GameBarsBuilder.Accent;
        face.RectTransform.Stretch();
        for (int i = 0; i < 2; i++)
        {
            float up = i == 0 ? 1f : -1f;
            var bar = Rect("Chevron", face.RectTransform).GameObject.AddComponent<Image>();
            bar.Color = Color.White;
            bar.RaycastTarget = false;
            CenterOn(bar.RectTransform, new Vector2(0f, up * 9f), new Vector2(30f, 8f));
            bar.RectTransform.LocalEulerAngles = new Vector3(0f, 0f, -45f * up * pointing);
        }
        var button = main.GameObject.AddComponent<LudraUIButton>();
        button._type = type;
        button._overrideTransform = face.Transform;
        button._onClickEvents.Add(onClick);
        return main;
    }

    /// <summary>A row with the preference's name at the reading side's start and its switch at the end.</summary>
    internal static UILocalPrefsSetting Switch(string name, RectTransform panel, float fromTop, string key, PlayerLocalPrefs.Type type)
    {
        var row = Row(name, panel, fromTop);
        var caption = MakeLabel("Caption", row, "", 36, GameBarsBuilder.Ink, bold: true);
        caption.HorizontalAlignment = HorizontalAlignment.Left;
        LocalizeText.On(caption, key).WrappingOnlyAtSpaces();
        var captionRt = caption.RectTransform;
        captionRt.AnchorMin = new Vector2(0f, 0f);
        captionRt.AnchorMax = new Vector2(1f, 1f);
        captionRt.OffsetMin = new Vector2(30f, 8f);
        captionRt.OffsetMax = new Vector2(-300f, -8f);

        // The switch: ON / OFF beside a track with its knob; the whole group takes the press.
        var area = Rect("Toggle", row);
        area.AnchorMin = area.AnchorMax = new Vector2(1f, 0.5f);
        area.Pivot = new Vector2(1f, 0.5f);
        area.SizeDelta = new Vector2(270f, ROW_HEIGHT);
        area.AnchoredPosition = new Vector2(-20f, 0f);
        var hit = area.GameObject.AddComponent<Image>();
        hit.Color = Color.White.WithAlpha(0f);
        var button = area.GameObject.AddComponent<Button>();
        button.TintByState = false;

        var state = MakeLabel("State", area, "", 28, GameBarsBuilder.Muted, bold: true);
        state.RectTransform.AnchorMin = state.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        state.RectTransform.Pivot = new Vector2(0f, 0.5f);
        state.RectTransform.SizeDelta = new Vector2(140f, 50f);
        state.RectTransform.AnchoredPosition = Vector2.Zero;
        var stateText = LocalizeText.On(state, SettingsTexts.ON);

        var toggle = SwitchTrack(area, hit, button, on: true);

        var setting = row.GameObject.AddComponent<UILocalPrefsSetting>();
        setting._toggleBtn = toggle;
        setting._localPrefType = type;
        setting._stateTxt = stateText;

        // Right to left, the caption and the switch change sides.
        var mirror = row.GameObject.AddComponent<ReadingDirectionMirror>();
        mirror.m_mirroredRects.AddRange([captionRt, area]);
        mirror.m_mirroredLabels.Add(caption);
        mirror.Refresh();
        return setting;
    }

    /// <summary>
    /// A switch's track and its knob at the right of <paramref name="area"/>, which takes the press through
    /// <paramref name="hit"/> and <paramref name="button"/>; the knob slides to the right when on.
    /// </summary>
    internal static UIToggleBtn SwitchTrack(RectTransform area, Image hit, Button button, bool on)
    {
        var track = Rect("Track", area).GameObject.AddComponent<Image>();
        track.Sprite = SpriteLibrary.Get("ui_panel");
        track.Type = ImageType.Sliced;
        track.RaycastTarget = false;
        var trackRt = track.RectTransform;
        trackRt.AnchorMin = trackRt.AnchorMax = new Vector2(1f, 0.5f);
        trackRt.Pivot = new Vector2(1f, 0.5f);
        trackRt.SizeDelta = new Vector2(120f, 60f);
        trackRt.AnchoredPosition = Vector2.Zero;
        var knob = Rect("Knob", trackRt).GameObject.AddComponent<Image>();
        knob.Sprite = SpriteLibrary.Get("ui_circle");
        knob.RaycastTarget = false;
        CenterOn(knob.RectTransform, Vector2.Zero, new Vector2(48f, 48f));

        var toggle = area.GameObject.AddComponent<UIToggleBtn>();
        toggle._interactableBtnImg = hit;
        toggle._interactableBtn = button;
        toggle._cursorImg = knob;
        toggle._backgroundImg = track;
        toggle._cursorOffAnchoredPositionX = -30f;
        toggle._cursorOnAnchoredPositionX = 30f;
        toggle._startingState = on;
        return toggle;
    }
}
