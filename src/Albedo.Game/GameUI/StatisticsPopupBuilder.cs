using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Text;
using Albedo.Engine.UI;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// Builds the statistics by code: under the title, one row per figure (its caption at the reading side's start,
/// its value at the end), then the moves per section under their heading, and the close button.
/// </summary>
public static class StatisticsPopupBuilder
{
    public const int SORTING_ORDER = 38;
    public const float PANEL_WIDTH = 620f;
    public const float PANEL_HEIGHT = 920f;
    public const float ROW_HEIGHT = 50f;
    public const float SECTION_ROW_HEIGHT = 44f;
    public const int SECTION_ROWS = 6;
    /// <summary>The figures' captions and values, at most (a long caption is made smaller to fit).</summary>
    public const float FIGURE_SIZE = 32f;

    public static StatisticsPopup Build()
    {
        var (popup, root, panel) = PopupFrame.Create<StatisticsPopup>(StatisticsPopup.CONTEXT_NAME, SORTING_ORDER, new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        popup._popupTitleTxt = PopupFrame.Title(panel, StatisticsTexts.STATISTICS, PANEL_WIDTH);

        float y = 108f;
        var captions = new List<Label>(6);
        popup._levelsFinishedTxt = Row(panel, ref y, StatisticsTexts.LEVELS_FINISHED, captions);
        popup._starsTxt = Row(panel, ref y, StatisticsTexts.STARS, captions);
        popup._playTimeTxt = Row(panel, ref y, StatisticsTexts.PLAY_TIME, captions);
        popup._attemptsTxt = Row(panel, ref y, StatisticsTexts.ATTEMPTS, captions);
        popup._lumiteEarnedTxt = Row(panel, ref y, StatisticsTexts.LUMITE_EARNED, captions);
        popup._lumiteSpentTxt = Row(panel, ref y, StatisticsTexts.LUMITE_SPENT, captions);
        popup._figureCaptionTxts = [.. captions];

        y += 16f;
        var heading = MakeLabel("MovesHeading", panel, "", 30, GameBarsBuilder.Muted, bold: true);
        LocalizeText.On(heading, StatisticsTexts.MOVES);
        PopupFrame.Top(heading.RectTransform, y, PANEL_WIDTH - 80f, 44f);
        y += 48f;
        popup._sectionNameTxts = new Label[SECTION_ROWS];
        popup._sectionMovesTxts = new Label[SECTION_ROWS];
        for (int i = 0; i < SECTION_ROWS; i++)
            (popup._sectionNameTxts[i], popup._sectionMovesTxts[i]) = Pair(panel, y + i * SECTION_ROW_HEIGHT, SECTION_ROW_HEIGHT, "", 28, GameBarsBuilder.Ink);

        var (close, _, _) = PopupFrame.TextButton("CloseBtn", panel, UITexts.CLOSE, GameBarsBuilder.Ink, new Vector2(0.5f, 0f),
            new Vector2(0f, 84f), new Vector2(260f, 100f), LudraUIButton.Type.PopupBackBtn, popup.OnCloseBtnClicked);
        popup._backBtnRt = close;

        root.GameObject.SetActive(true);
        return popup;
    }

    // A figure's row: its localised caption and the label its value is written into.
    private static Label Row(RectTransform panel, ref float y, string key, List<Label> captions)
    {
        var (caption, value) = Pair(panel, y, ROW_HEIGHT, key, FIGURE_SIZE, GameBarsBuilder.Accent);
        captions.Add(caption);
        y += ROW_HEIGHT;
        return value;
    }

    /// <summary>A caption at the reading side's start and a value at its end, on one line; right to left they change sides.</summary>
    private static (Label caption, Label value) Pair(RectTransform panel, float fromTop, float height, string key, float size, Color valueColor)
    {
        var row = Rect("Row", panel);
        PopupFrame.Top(row, fromTop, PANEL_WIDTH - 80f, height);
        var caption = MakeLabel("Caption", row, "", size, GameBarsBuilder.Ink, bold: false);
        caption.HorizontalAlignment = HorizontalAlignment.Left;
        if (key.Length > 0)
            LocalizeText.On(caption, key);
        var captionRt = caption.RectTransform;
        captionRt.AnchorMin = new Vector2(0f, 0f);
        captionRt.AnchorMax = new Vector2(0.58f, 1f);
        captionRt.OffsetMin = Vector2.Zero;
        captionRt.OffsetMax = Vector2.Zero;
        var value = MakeLabel("Value", row, "", size, valueColor, bold: true);
        value.HorizontalAlignment = HorizontalAlignment.Right;
        var valueRt = value.RectTransform;
        valueRt.AnchorMin = new Vector2(0.6f, 0f);
        valueRt.AnchorMax = new Vector2(1f, 1f);
        valueRt.OffsetMin = Vector2.Zero;
        valueRt.OffsetMax = Vector2.Zero;
        var mirror = row.GameObject.AddComponent<ReadingDirectionMirror>();
        mirror.m_mirroredRects.AddRange([captionRt, valueRt]);
        mirror.m_mirroredLabels.AddRange([caption, value]);
        mirror.Refresh();
        return (caption, value);
    }
}
