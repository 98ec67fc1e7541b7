using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Text;
using Albedo.Engine.UI;
using GameData;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// Builds the display and sound settings by code on a canvas above the settings: the two volume sliders (each a
/// caption, a track with its fill and knob, and the value in percent), the fullscreen and reduced-motion
/// switches, and the close button.
/// </summary>
public static class DisplaySettingsPopupBuilder
{
    public const int SORTING_ORDER = 37;
    public const float PANEL_WIDTH = SettingsPopupBuilder.PANEL_WIDTH;
    public const float FIRST_ROW_TOP = 124f;
    public const float PANEL_HEIGHT = FIRST_ROW_TOP + 4f * SettingsPopupBuilder.ROW_STEP + SettingsPopupBuilder.BOTTOM_BAND;

    public static DisplaySettingsPopup Build()
    {
        var (popup, root, panel) = PopupFrame.Create<DisplaySettingsPopup>(DisplaySettingsPopup.CONTEXT_NAME, SORTING_ORDER,
            new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        popup._popupTitleTxt = PopupFrame.Title(panel, SettingsTexts.DISPLAY_SOUND, PANEL_WIDTH);
        float step = SettingsPopupBuilder.ROW_STEP;
        popup._musicVolume = Volume("MusicVolume", panel, FIRST_ROW_TOP, SettingsTexts.MUSIC_VOLUME, UIVolumeSetting.Group.Music);
        popup._soundVolume = Volume("SoundVolume", panel, FIRST_ROW_TOP + step, SettingsTexts.SOUND_VOLUME, UIVolumeSetting.Group.Sound);
        popup._fullscreenSetting = SettingsPopupBuilder.Switch("Fullscreen", panel, FIRST_ROW_TOP + 2f * step, SettingsTexts.FULLSCREEN,
            PlayerLocalPrefs.Type.Fullscreen);
        popup._reduceMotionSetting = SettingsPopupBuilder.Switch("ReduceMotion", panel, FIRST_ROW_TOP + 3f * step, SettingsTexts.REDUCE_MOTION,
            PlayerLocalPrefs.Type.ReduceMotion);

        var (close, _, _) = PopupFrame.TextButton("CloseBtn", panel, UITexts.CLOSE, GameBarsBuilder.Ink, new Vector2(0.5f, 0f),
            new Vector2(0f, 80f), new Vector2(260f, 96f), LudraUIButton.Type.PopupBackBtn, popup.OnCloseBtnClicked);
        popup._backBtnRt = close;

        root.GameObject.SetActive(true);
        return popup;
    }

    /// <summary>A row with the volume's name at the reading side's start, then its slider and its value.</summary>
    private static UIVolumeSetting Volume(string name, RectTransform panel, float fromTop, string key, UIVolumeSetting.Group group)
    {
        var row = SettingsPopupBuilder.Row(name, panel, fromTop);
        // The caption across the top of the row, the slider under it, the value at the end.
        var caption = MakeLabel("Caption", row, "", 28, GameBarsBuilder.Ink, bold: true);
        caption.HorizontalAlignment = HorizontalAlignment.Left;
        LocalizeText.On(caption, key).WrappingOnlyAtSpaces();
        var captionRt = caption.RectTransform;
        captionRt.AnchorMin = new Vector2(0f, 0.5f);
        captionRt.AnchorMax = new Vector2(1f, 1f);
        captionRt.OffsetMin = new Vector2(24f, 0f);
        captionRt.OffsetMax = new Vector2(-130f, -4f);

        // The track takes the presses and drags; the fill and the knob follow the value.
        var track = Rect("Track", row).GameObject.AddComponent<Image>();
        track.Sprite = SpriteLibrary.Get("ui_panel");
        track.Type = ImageType.Sliced;
        track.Color = new Color(0.82f, 0.84f, 0.9f);
        var trackRt = track.RectTransform;
        // From under the caption's start to clear of the value (the knob reaches half its width past the ends).
        trackRt.AnchorMin = new Vector2(0f, 0.5f);
        trackRt.AnchorMax = new Vector2(1f, 0.5f);
        trackRt.Pivot = new Vector2(0.5f, 0.5f);
        trackRt.OffsetMin = new Vector2(48f, -34f);
        trackRt.OffsetMax = new Vector2(-150f, -14f);
        var area = Rect("FillArea", trackRt);
        area.Stretch();
        var fill = Rect("Fill", area).GameObject.AddComponent<Image>();
        fill.Sprite = SpriteLibrary.Get("ui_panel");
        fill.Type = ImageType.Sliced;
        fill.Color = GameBarsBuilder.Accent;
        fill.RaycastTarget = false;
        fill.RectTransform.SizeDelta = Vector2.Zero;
        var knob = Rect("Knob", area).GameObject.AddComponent<Image>();
        knob.Sprite = SpriteLibrary.Get("ui_circle");
        knob.Color = Color.White;
        knob.RaycastTarget = false;
        // As tall as the track plus 24 units, and as wide as that.
        knob.RectTransform.SizeDelta = new Vector2(48f, 24f);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.TintByState = false;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = knob.RectTransform;
        slider.MinValue = 0f;
        slider.MaxValue = 100f;
        slider.WholeNumbers = true;

        var value = MakeLabel("Value", row, "", 30, GameBarsBuilder.Muted, bold: true);
        var valueRt = value.RectTransform;
        valueRt.AnchorMin = valueRt.AnchorMax = new Vector2(1f, 0.5f);
        valueRt.Pivot = new Vector2(1f, 0.5f);
        valueRt.SizeDelta = new Vector2(96f, 50f);
        valueRt.AnchoredPosition = new Vector2(-12f, 0f);

        var setting = row.GameObject.AddComponent<UIVolumeSetting>();
        setting._slider = slider;
        setting._valueTxt = value;
        setting._group = group;

        var mirror = row.GameObject.AddComponent<ReadingDirectionMirror>();
        mirror.m_mirroredRects.AddRange([captionRt, trackRt, valueRt]);
        mirror.m_mirroredLabels.Add(caption);
        mirror.Refresh();
        return setting;
    }
}
