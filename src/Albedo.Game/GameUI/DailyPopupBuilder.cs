/*
 * Assembles the calendar's widget tree and stores the changing parts in the DailyPopup's fields,
 * leaving their texts empty. DailyPopup.Refresh later fills those labels, colours the cells and
 * hides the ones outside the month, so turning a month rebuilds nothing here. Build makes the
 * frame, arrows, cells, status line and bottom buttons, registers the rects that depend on reading
 * direction with the mirror, and activates the root last. Presses return to the popup through the
 * callbacks given to the buttons.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.UI;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// Builds the daily calendar by code: the title, the month between its arrows, six weeks of day squares
/// (Monday first; right to left in a right-to-left language), the status line, Close and Play today.
/// </summary>
public static class DailyPopupBuilder
{
    public const int SORTING_ORDER = 39;
    public const float PANEL_WIDTH = 640f;
    public const float PANEL_HEIGHT = 920f;
    /// <summary>
    /// Side of a day square; with PITCH putting centres 84 apart, neighbours keep a gap of 4. Seven
    /// columns span 6 * 84 + 80 = 584 of the panel's 640.
    /// </summary>
    private const float CELL = 80f;
    private const float PITCH = 84f;
    private const float GRID_TOP = 190f;

    public static readonly Color StarColor = new(0.98f, 0.72f, 0.16f, 1f);

    /// <summary>
    /// Makes a new popup on every call without looking for an existing one; RequestOpenDaily calls
    /// it only when Instance is null.
    /// </summary>
    public static DailyPopup Build()
    {
        var (popup, root, panel) = PopupFrame.Create<DailyPopup>(DailyPopup.CONTEXT_NAME, SORTING_ORDER, new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        popup._popupTitleTxt = PopupFrame.Title(panel, ExtrasTexts.DAILY_TITLE, PANEL_WIDTH);
        var mirror = panel.GameObject.AddComponent<ReadingDirectionMirror>();

        var top = new Vector2(0.5f, 1f);
        popup._monthTxt = MakeLabel("MonthTxt", panel, "", 38, GameBarsBuilder.Ink, bold: true);
        PopupFrame.Top(popup._monthTxt.RectTransform, 104f, 320f, 64f);
        var (previous, _, previousLabel) = PopupFrame.TextButton("PreviousMonthBtn", panel, "", GameBarsBuilder.Ink.WithAlpha(0.5f), top,
            new Vector2(-220f, -136f), new Vector2(90f, 64f), LudraUIButton.Type.PopupBackBtn, popup.OnPreviousMonthClicked);
        popup._previousMonthTxt = previousLabel;
        var (next, _, nextLabel) = PopupFrame.TextButton("NextMonthBtn", panel, "", GameBarsBuilder.Ink.WithAlpha(0.5f), top,
            new Vector2(220f, -136f), new Vector2(90f, 64f), LudraUIButton.Type.PopupBackBtn, popup.OnNextMonthClicked);
        popup._nextMonthTxt = nextLabel;
        popup._nextMonthBtnRt = next;
        // The two arrow buttons trade sides in right-to-left languages; DailyPopup.Refresh swaps
        // their glyphs to match.
        mirror.m_mirroredRects.AddRange([previous, next]);

        // The 42 cells hold any month: at most 6 empty ones before the 1st plus 31 days use 37.
        for (int i = 0; i < DailyPopup.CELLS; i++)
        {
            var cell = Cell(panel, popup, i);
            popup._cells[i] = cell;
            mirror.m_mirroredRects.Add(cell.Root);
        }

        popup._statusTxt = MakeLabel("StatusTxt", panel, "", 26, GameBarsBuilder.Muted, bold: false);
        popup._statusTxt.Wrap = true;
        popup._statusTxt.MinSize = 16f;
        // Starts 8 units below the sixth row's slot: 190 + 6 * 84 + 8 = 702 from the top, and ends
        // at 786 with its height of 84.
        PopupFrame.Top(popup._statusTxt.RectTransform, GRID_TOP + 6 * PITCH + 8f, PANEL_WIDTH - 80f, 84f);

        var bottom = new Vector2(0.5f, 0f);
        var (close, _, _) = PopupFrame.TextButton("CloseBtn", panel, UITexts.CLOSE, GameBarsBuilder.Ink, bottom,
            new Vector2(-150f, 74f), new Vector2(260f, 96f), LudraUIButton.Type.PopupBackBtn, popup.OnCloseBtnClicked);
        popup._backBtnRt = close;
        var (play, _, _) = PopupFrame.TextButton("PlayTodayBtn", panel, ExtrasTexts.DAILY_PLAY_TODAY, GameBarsBuilder.Accent, bottom,
            new Vector2(150f, 74f), new Vector2(260f, 96f), LudraUIButton.Type.LevelInfoPlayBtn, popup.OnPlayTodayClicked);
        mirror.m_mirroredRects.AddRange([close, play]);
        // Runs after the last rect is added, so the mirror works on the complete list.
        mirror.Refresh();

        root.GameObject.SetActive(true);
        return popup;
    }

    private static DailyPopup.DayCell Cell(RectTransform panel, DailyPopup popup, int index)
    {
        int column = index % 7, row = index / 7;
        var main = Rect("Day" + index, panel);
        main.AnchorMin = main.AnchorMax = new Vector2(0.5f, 1f);
        main.Pivot = new Vector2(0.5f, 0.5f);
        main.SizeDelta = new Vector2(CELL, CELL);
        // Index 9 gives column 2, row 1, so its centre lies at x = (2 - 3) * 84 = -84 and y = -190
        // - 84 - 40 = -314. Column 3 sits on the panel's middle.
        main.AnchoredPosition = new Vector2((column - 3) * PITCH, -GRID_TOP - row * PITCH - CELL * 0.5f);

        var face = Rect("Face", main).GameObject.AddComponent<Image>();
        face.Sprite = SpriteLibrary.Get("ui_panel");
        face.Type = ImageType.Sliced;
        face.RectTransform.Stretch();
        var ring = Rect("Today", main).GameObject.AddComponent<Image>();
        ring.Sprite = SpriteLibrary.Get("ui_ring");
        ring.Color = GameBarsBuilder.Accent;
        ring.RaycastTarget = false;
        ring.RectTransform.Stretch();

        var number = MakeLabel("Number", main, "", 28, GameBarsBuilder.Ink, bold: true);
        number.RectTransform.AnchorMin = new Vector2(0f, 1f);
        number.RectTransform.AnchorMax = new Vector2(1f, 1f);
        number.RectTransform.Pivot = new Vector2(0.5f, 1f);
        number.RectTransform.SizeDelta = new Vector2(0f, 36f);
        number.RectTransform.AnchoredPosition = new Vector2(0f, -2f);

        var cell = new DailyPopup.DayCell { Root = main, Face = face, Ring = ring, Number = number };
        for (int s = 0; s < 3; s++)
        {
            var star = Rect("Star" + s, main).GameObject.AddComponent<Image>();
            star.Sprite = SpriteLibrary.GetFrame("ui_icons", GameBarsBuilder.ICON_STAR);
            star.RaycastTarget = false;
            var rt = star.RectTransform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(18f, 18f);
            rt.AnchoredPosition = new Vector2((s - 1) * 20f, 32f);
            cell.Stars[s] = star;
        }
        var moves = MakeLabel("Moves", main, "", 18, GameBarsBuilder.Muted, bold: true);
        moves.RectTransform.AnchorMin = new Vector2(0f, 0f);
        moves.RectTransform.AnchorMax = new Vector2(1f, 0f);
        moves.RectTransform.Pivot = new Vector2(0.5f, 0f);
        moves.RectTransform.SizeDelta = new Vector2(0f, 22f);
        moves.RectTransform.AnchoredPosition = new Vector2(0f, 2f);
        cell.Moves = moves;

        var button = main.GameObject.AddComponent<LudraUIButton>();
        button._type = LudraUIButton.Type.LevelSelectionUnlockedLevelBackgroundBtn;
        button._overrideTransform = face.Transform;
        int captured = index;
        // The handler keeps the cell's index rather than a date, because Refresh gives the cell a
        // new date for each month; OnDayClicked reads the date at press time and ignores cells
        // outside the month.
        button._onClickEvents.Add(() => popup.OnDayClicked(captured));
        return cell;
    }
}
