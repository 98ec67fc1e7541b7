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
/// sound, the cloud block's place) and the in-game one (music, sound, back to the main menu).
/// </summary>
public static class SettingsPopupBuilder
{
    public const int SORTING_ORDER = 36;
    public const float PANEL_WIDTH = 600f;
    public const float MAIN_MENU_PANEL_HEIGHT = 680f;
    public const float IN_GAME_PANEL_HEIGHT = 640f;
    public const float ROW_HEIGHT = 100f;
    public const float CLOUD_SLOT_HEIGHT = 0f;

    private static readonly Color RowColor = new(0.93f, 0.93f, 0.95f);

    public static MainMenuSettingsPopup BuildMainMenu()
    {
        var (popup, root, panel) = PopupFrame.Create<MainMenuSettingsPopup>(MainMenuSettingsPopup.CONTEXT_NAME, SORTING_ORDER,
            new Vector2(PANEL_WIDTH, MAIN_MENU_PANEL_HEIGHT));
        popup._popupTitleTxt = PopupFrame.Title(panel, SettingsTexts.SETTINGS, PANEL_WIDTH);

        // The language: its caption, then the language's own name between the arrows.
        var caption = MakeLabel("LanguageCaption", panel, "", 28, GameBarsBuilder.Muted, bold: true);
        LocalizeText.On(caption, SettingsTexts.LANGUAGE);
        PopupFrame.Top(caption.RectTransform, 116f, PANEL_WIDTH - 80f, 40f);
        var picker = Row("Language", panel, 160f);
        popup._languageTxt = MakeLabel("Name", picker, "", 38, GameBarsBuilder.Ink, bold: true);
        CenterOn(popup._languageTxt.RectTransform, Vector2.Zero, new Vector2(PANEL_WIDTH - 80f - 2f * 110f, ROW_HEIGHT - 16f));
        LocalizeText.On(popup._languageTxt, SettingsTexts.LANGUAGE_NAME);
        popup._previousLanguageBtnRt = Arrow("PreviousLanguageBtn", picker, -1f, 0f,
            LudraUIButton.Type.MainMenuSettingsPreviousLanguageBtn, popup.SetPreviousLanguage);
        popup._nextLanguageBtnRt = Arrow("NextLanguageBtn", picker, 1f, 1f,
            LudraUIButton.Type.MainMenuSettingsNextLanguageBtn, popup.SetNextLanguage);

        popup._musicSetting = Switch("Music", panel, 290f, SettingsTexts.MUSIC, PlayerLocalPrefs.Type.Music);
        popup._soundSetting = Switch("Sound", panel, 290f + ROW_HEIGHT + 20f, SettingsTexts.SOUND, PlayerLocalPrefs.Type.SFX);

        // The cloud copy's block comes here, under the switches; it has no content yet.
        var cloud = Rect("CloudSettingsSlot", panel);
        PopupFrame.Top(cloud, 290f + 2f * (ROW_HEIGHT + 20f), PANEL_WIDTH - 80f, CLOUD_SLOT_HEIGHT);
        popup._cloudSettingsSlot = cloud;

        var bottom = new Vector2(0.5f, 0f);
        var (credits, _, _) = PopupFrame.TextButton("CreditsBtn", panel, SettingsTexts.CREDITS, GameBarsBuilder.Accent, bottom,
            new Vector2(140f, 84f), new Vector2(240f, 100f), LudraUIButton.Type.CreditsExternalLinkBtn, popup.OnCreditsBtnClicked);
        popup._creditsBtnRt = credits;

        var (close, _, _) = PopupFrame.TextButton("CloseBtn", panel, UITexts.CLOSE, GameBarsBuilder.Ink, bottom,
            new Vector2(-140f, 84f), new Vector2(240f, 100f), LudraUIButton.Type.PopupBackBtn, popup.OnCloseBtnClicked);
        popup._backBtnRt = close;
        var mirror = panel.GameObject.AddComponent<ReadingDirectionMirror>();
        mirror.m_mirroredRects.AddRange([close, credits]);
        mirror.Refresh();

        root.GameObject.SetActive(true);
        return popup;
    }

    public static GameSettingsPopup BuildInGame()
    {
        var (popup, root, panel) = PopupFrame.Create<GameSettingsPopup>(GameSettingsPopup.CONTEXT_NAME, SORTING_ORDER,
            new Vector2(PANEL_WIDTH, IN_GAME_PANEL_HEIGHT));
        popup._popupTitleTxt = PopupFrame.Title(panel, SettingsTexts.SETTINGS, PANEL_WIDTH);
        popup._musicSetting = Switch("Music", panel, 130f, SettingsTexts.MUSIC, PlayerLocalPrefs.Type.Music);
        popup._soundSetting = Switch("Sound", panel, 130f + ROW_HEIGHT + 20f, SettingsTexts.SOUND, PlayerLocalPrefs.Type.SFX);
        PopupFrame.TextButton("LevelCodeBtn", panel, ExtrasTexts.CODE_TITLE, GameBarsBuilder.Accent, new Vector2(0.5f, 1f),
            new Vector2(0f, -(130f + 2f * (ROW_HEIGHT + 20f) + 50f)), new Vector2(PANEL_WIDTH - 120f, 96f), LudraUIButton.Type.PopupBackBtn,
            popup.OnLevelCodeBtnClicked);

        var bottom = new Vector2(0.5f, 0f);
        var (close, _, _) = PopupFrame.TextButton("CloseBtn", panel, UITexts.CLOSE, GameBarsBuilder.Ink, bottom,
            new Vector2(-140f, 84f), new Vector2(240f, 100f), LudraUIButton.Type.PopupBackBtn, popup.OnCloseBtnClicked);
        popup._backBtnRt = close;
        var (home, _, _) = PopupFrame.TextButton("MainMenuBtn", panel, SettingsTexts.MAIN_MENU, GameBarsBuilder.Accent, bottom,
            new Vector2(140f, 84f), new Vector2(240f, 100f), LudraUIButton.Type.GameSettingsBackToMenuBtn, popup.OnBackBtnClicked);
        popup._homeBtnRt = home;
        var mirror = panel.GameObject.AddComponent<ReadingDirectionMirror>();
        mirror.m_mirroredRects.AddRange([close, home]);
        mirror.Refresh();

        root.GameObject.SetActive(true);
        return popup;
    }

    /// <summary>A light band across the panel, <paramref name="fromTop"/> below its top edge.</summary>
    private static RectTransform Row(string name, RectTransform panel, float fromTop)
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
    private static UILocalPrefsSetting Switch(string name, RectTransform panel, float fromTop, string key, PlayerLocalPrefs.Type type)
    {
        var row = Row(name, panel, fromTop);
        var caption = MakeLabel("Caption", row, "", 36, GameBarsBuilder.Ink, bold: true);
        caption.HorizontalAlignment = HorizontalAlignment.Left;
        LocalizeText.On(caption, key);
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
        toggle._startingState = true;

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
}
