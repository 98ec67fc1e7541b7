/*
 * Assembles the level editor's object tree and returns the popup ready for use; the editing itself
 * happens in the popup's own methods, which the controls call when pressed. Build makes the frame,
 * then works down the panel, storing in the popup's fields the objects it will need later.
 * Positions derive from the grid constants, so changing the square pitch moves the side column,
 * the palette and the rows below it. Rectangles that follow the reading direction are gathered in
 * one list, and the mirror, the preview and the root are started last, when the parts they rely on
 * exist.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.UI;
using LevelSolver;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// Builds the level editor by code: the slice's 7x7 squares on the left, the turning picture of the level with
/// the view, the slice and Turn view on the right, the palette under them, then Check (or Cancel with its
/// progress bar), the result, and Close, Save and Play.
/// </summary>
public static class LevelEditorPopupBuilder
{
    public const int SORTING_ORDER = 37;
    public const float PANEL_WIDTH = 700f;
    public const float PANEL_HEIGHT = 940f;
    private const float SQUARE = 54f;
    /// <summary>
    /// Distance from one square's left edge to the next: 54 for the square plus a gap of 4.
    /// </summary>
    private const float PITCH = 58f;
    private const float GRID_TOP = 100f;
    private const float GRID_LEFT = 28f;
    /// <summary>
    /// Comes to 28 + 7 * 58 + 18 = 452; the last square ends at 430, which leaves 22 between grid
    /// and side column.
    /// </summary>
    private const float SIDE_LEFT = GRID_LEFT + 7 * PITCH + 18f;
    /// <summary>
    /// Comes to 700 - 452 - 28 = 220, so the right margin equals the grid's left one.
    /// </summary>
    private const float SIDE_WIDTH = PANEL_WIDTH - SIDE_LEFT - 28f;

    private static readonly Color PreviewBackground = new(0.23f, 0.36f, 0.62f);

    /// <summary>
    /// Makes a new popup on each call without looking for an existing one, so that check belongs to
    /// the caller.
    /// </summary>
    public static LevelEditorPopup Build()
    {
        var (popup, root, panel) = PopupFrame.Create<LevelEditorPopup>(LevelEditorPopup.CONTEXT_NAME, SORTING_ORDER, new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        popup._popupTitleTxt = PopupFrame.Title(panel, EditorTexts.TITLE, PANEL_WIDTH);
        var mirror = panel.GameObject.AddComponent<ReadingDirectionMirror>();

        // Index i runs row by row from the top left: column i % 7, row i / 7. Square 24 is column
        // 3, row 3, placed at left 28 + 174 = 202 and top 100 + 174 = 274.
        for (int i = 0; i < 49; i++)
        {
            var square = Rect("Square" + i, panel).GameObject.AddComponent<Image>();
            square.Sprite = SpriteLibrary.Get("ui_panel");
            square.Type = ImageType.Sliced;
            var rt = square.RectTransform;
            TopLeft(rt, GRID_LEFT + (i % 7) * PITCH, GRID_TOP + (i / 7) * PITCH, SQUARE, SQUARE);
            var button = rt.GameObject.AddComponent<LudraUIButton>();
            button._type = LudraUIButton.Type.LevelSelectionUnlockedLevelBackgroundBtn;
            // A for loop has one shared i, which is 49 once the loop ends; each handler needs its
            // own copy to report its own square.
            int captured = i;
            button._onClickEvents.Add(() => popup.OnSquareClicked(captured));
            popup._squares[i] = square;
            popup._squareRts[i] = rt;
        }
        // Starts on square 24, the middle of the grid. As a child of the square it takes its place
        // from it.
        popup._cursorRing = Rect("Cursor", popup._squareRts[24]).GameObject.AddComponent<Image>();
        popup._cursorRing.Sprite = SpriteLibrary.Get("ui_ring");
        popup._cursorRing.Color = GameBarsBuilder.Accent;
        // Keeps the ring from catching presses meant for the square under it.
        popup._cursorRing.RaycastTarget = false;

        var previewBg = Rect("Preview", panel).GameObject.AddComponent<Image>();
        previewBg.Sprite = SpriteLibrary.Get("ui_panel");
        previewBg.Type = ImageType.Sliced;
        previewBg.Color = PreviewBackground;
        TopLeft(previewBg.RectTransform, SIDE_LEFT, GRID_TOP, SIDE_WIDTH, SIDE_WIDTH);
        var anchor = Rect("PreviewAnchor", previewBg.RectTransform);
        CenterOn(anchor, Vector2.Zero, new Vector2(SIDE_WIDTH - 30f, SIDE_WIDTH - 30f));
        popup._preview = previewBg.GameObject.AddComponent<LevelPreviewPanel>();
        // Must be set before the preview's Initialize call at the end of Build.
        popup._preview._previewAnchor = anchor;
        previewBg.GameObject.AddComponent<PreviewDragTurn>()._preview = popup._preview;

        popup._viewTxt = MakeLabel("ViewTxt", panel, "", 28, GameBarsBuilder.Ink, bold: true);
        TopLeft(popup._viewTxt.RectTransform, SIDE_LEFT, GRID_TOP + SIDE_WIDTH + 10f, SIDE_WIDTH, 44f);
        var (turn, _, _) = PopupFrame.TextButton("TurnViewBtn", panel, EditorTexts.TURN, GameBarsBuilder.Accent, new Vector2(0f, 1f),
            Vector2.Zero, new Vector2(SIDE_WIDTH, 66f), LudraUIButton.Type.PopupBackBtn, popup.OnTurnViewClicked);
        // Replaces the anchors, position and size passed to TextButton just above, which is why a
        // zero position was enough there. The two layer buttons are placed the same way.
        TopLeft(turn, SIDE_LEFT, GRID_TOP + SIDE_WIDTH + 58f, SIDE_WIDTH, 66f);

        // 100 + 220 + 136 = 456, below the Turn view button, which ends at 444.
        float layerTop = GRID_TOP + SIDE_WIDTH + 136f;
        var (down, _, downLabel) = PopupFrame.TextButton("LayerDownBtn", panel, "", GameBarsBuilder.Ink.WithAlpha(0.5f), new Vector2(0f, 1f),
            Vector2.Zero, new Vector2(54f, 60f), LudraUIButton.Type.PopupBackBtn, popup.OnLayerDownClicked);
        downLabel.Text = "-";
        TopLeft(down, SIDE_LEFT, layerTop, 54f, 60f);
        var (up, _, upLabel) = PopupFrame.TextButton("LayerUpBtn", panel, "", GameBarsBuilder.Ink.WithAlpha(0.5f), new Vector2(0f, 1f),
            Vector2.Zero, new Vector2(54f, 60f), LudraUIButton.Type.PopupBackBtn, popup.OnLayerUpClicked);
        upLabel.Text = "+";
        TopLeft(up, SIDE_LEFT + SIDE_WIDTH - 54f, layerTop, 54f, 60f);
        popup._layerTxt = MakeLabel("LayerTxt", panel, "", 26, GameBarsBuilder.Ink, bold: true);
        // The text fills the space between the two 54-wide buttons with 4 to spare on each side:
        // 220 - 116 = 104.
        TopLeft(popup._layerTxt.RectTransform, SIDE_LEFT + 58f, layerTop, SIDE_WIDTH - 116f, 60f);

        // An entry has either a text key or a literal digit, never both; the type is what a press
        // hands to SelectPalette.
        var palette = new (int type, string key, string text)[]
        {
            (PuzzleCube.Base, EditorTexts.WHITE, ""), (1, "", "1"), (2, "", "2"), (3, "", "3"),
            (PuzzleCube.Locked, EditorTexts.LOCKED, ""), (LevelEditorPopup.ERASE, EditorTexts.ERASE, ""),
        };
        float paletteTop = GRID_TOP + 7 * PITCH + 22f;
        for (int i = 0; i < palette.Length; i++)
        {
            var (type, key, text) = palette[i];
            var color = type == LevelEditorPopup.ERASE ? GameBarsBuilder.Ink.WithAlpha(0.1f) : LevelEditorPopup.ColorOf(type);
            int picked = type;
            // Six buttons 108 apart are centred by subtracting 2.5: offsets run from -270 to 270,
            // and with a width of 102 the row reaches 321 either side, inside the panel's 350.
            var (main, face, label) = PopupFrame.TextButton("Palette" + i, panel, key, color, new Vector2(0.5f, 1f),
                new Vector2((i - 2.5f) * 108f, -paletteTop - 38f), new Vector2(102f, 76f), LudraUIButton.Type.PopupBackBtn,
                () => popup.SelectPalette(picked));
            if (text.Length > 0)
                label.Text = text;
            label.FontSize = 26f;
            label.MaxSize = 26f;
            label.MinSize = 12f;
            // A long word for "locked" needs the whole face.
            label.RectTransform.OffsetMin = new Vector2(4f, 6f);
            label.RectTransform.OffsetMax = new Vector2(-4f, -6f);
            if (type is PuzzleCube.Base or LevelEditorPopup.ERASE)
                label.Color = GameBarsBuilder.Ink;
            // The face is kept with its type so the popup can tell which button stands for which
            // cube.
            popup._palette.Add((type, face));
            mirror.m_mirroredRects.Add(main);
        }

        // 528 + 96 = 624. The rows below count from here: progress bar at 714, result at 734,
        // detail at 796.
        float checkTop = paletteTop + 96f;
        var top = new Vector2(0.5f, 1f);
        var (check, _, _) = PopupFrame.TextButton("CheckBtn", panel, EditorTexts.CHECK, GameBarsBuilder.Accent, top,
            new Vector2(0f, -checkTop - 40f), new Vector2(280f, 80f), LudraUIButton.Type.PopupBackBtn, popup.OnCheckClicked);
        popup._checkBtnRt = check;
        // Takes exactly the place and size of Check, so only one of the two should be active at a
        // time; Cancel starts hidden.
        var (cancel, _, _) = PopupFrame.TextButton("CancelBtn", panel, "Common/Cancel", GameBarsBuilder.Danger, top,
            new Vector2(0f, -checkTop - 40f), new Vector2(280f, 80f), LudraUIButton.Type.PopupBackBtn, popup.OnCancelClicked);
        popup._cancelBtnRt = cancel;
        cancel.GameObject.SetActive(false);
        // Undo and redo on either side of Check: the bar's undo arrow, and the same arrow turned the other way.
        (popup._undoBtnRt, popup._undoIcon) = IconButton("UndoBtn", panel, new Vector2(-230f, -checkTop - 40f), mirrored: false, popup.OnUndoClicked);
        (popup._redoBtnRt, popup._redoIcon) = IconButton("RedoBtn", panel, new Vector2(230f, -checkTop - 40f), mirrored: true, popup.OnRedoClicked);
        mirror.m_mirroredRects.AddRange([popup._undoBtnRt, popup._redoBtnRt]);

        var track = Rect("Progress", panel).GameObject.AddComponent<Image>();
        track.Sprite = SpriteLibrary.Get("ui_panel");
        track.Type = ImageType.Sliced;
        track.Color = GameBarsBuilder.Ink.WithAlpha(0.1f);
        PopupFrame.Top(track.RectTransform, checkTop + 90f, PANEL_WIDTH - 140f, 14f);
        var fill = Rect("Fill", track.RectTransform).GameObject.AddComponent<Image>();
        fill.Sprite = SpriteLibrary.Get("ui_panel");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.Color = GameBarsBuilder.Accent;
        // The fill covers the whole track, and the filled image type decides how much of it is
        // drawn, so progress changes no sizes.
        fill.RectTransform.Stretch();
        popup._progressRt = track.RectTransform;
        popup._progressFill = fill;
        // Hides the fill as well, since it is a child of the track.
        track.GameObject.SetActive(false);

        popup._resultTxt = MakeLabel("ResultTxt", panel, "", 28, GameBarsBuilder.Ink, bold: true);
        popup._resultTxt.Wrap = true;
        popup._resultTxt.MinSize = 16f;
        PopupFrame.Top(popup._resultTxt.RectTransform, checkTop + 110f, PANEL_WIDTH - 60f, 64f);
        popup._detailTxt = MakeLabel("DetailTxt", panel, "", 24, GameBarsBuilder.Muted, bold: false);
        PopupFrame.Top(popup._detailTxt.RectTransform, checkTop + 172f, PANEL_WIDTH - 60f, 34f);

        var bottom = new Vector2(0.5f, 0f);
        var (close, _, _) = PopupFrame.TextButton("CloseBtn", panel, UITexts.CLOSE, GameBarsBuilder.Ink, bottom,
            new Vector2(-220f, 60f), new Vector2(200f, 84f), LudraUIButton.Type.PopupBackBtn, popup.OnCloseBtnClicked);
        popup._backBtnRt = close;
        var (save, _, _) = PopupFrame.TextButton("SaveBtn", panel, EditorTexts.SAVE, GameBarsBuilder.Accent, bottom,
            new Vector2(0f, 60f), new Vector2(200f, 84f), LudraUIButton.Type.PopupBackBtn, popup.OnSaveClicked);
        var (play, _, _) = PopupFrame.TextButton("PlayBtn", panel, EditorTexts.PLAY, GameBarsBuilder.Accent, bottom,
            new Vector2(220f, 60f), new Vector2(200f, 84f), LudraUIButton.Type.LevelInfoPlayBtn, popup.OnPlayClicked);
        mirror.m_mirroredRects.AddRange([close, save, play]);
        // Comes after the last rectangle has been added to the mirrored list; a new mirrored
        // control belongs above this call.
        mirror.Refresh();

        popup._preview.Initialize();
        // Activated last, so code that runs on activation finds the fields above already filled
        // in.
        root.GameObject.SetActive(true);
        return popup;
    }

    // A round button hanging from the panel's top edge with one of the bars' icons on it.
    private static (RectTransform, Image) IconButton(string name, RectTransform panel, Vector2 position, bool mirrored, Action onClick)
    {
        var main = Rect(name, panel);
        main.AnchorMin = main.AnchorMax = new Vector2(0.5f, 1f);
        // With a centred pivot the position names the button's middle: y = -664 with a height of
        // 80 spans 624 to 704, level with Check.
        main.Pivot = new Vector2(0.5f, 0.5f);
        main.SizeDelta = new Vector2(80f, 80f);
        main.AnchoredPosition = position;
        var face = Rect("Face", main).GameObject.AddComponent<Image>();
        face.Sprite = SpriteLibrary.Get("ui_circle");
        face.Color = GameBarsBuilder.Ink.WithAlpha(0.1f);
        face.RectTransform.Stretch();
        var icon = Rect("Icon", face.RectTransform).GameObject.AddComponent<Image>();
        icon.Sprite = SpriteLibrary.GetFrame("ui_icons", GameBarsBuilder.ICON_UNDO);
        icon.Color = GameBarsBuilder.Ink;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        CenterOn(icon.RectTransform, Vector2.Zero, new Vector2(44f, 44f));
        // A scale of -1 across flips the arrow alone; the face and the button's place stay as they
        // are.
        if (mirrored)
            icon.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var button = main.GameObject.AddComponent<LudraUIButton>();
        button._type = LudraUIButton.Type.PopupBackBtn;
        // The icon is a child of the face, so whatever the button does to this transform carries
        // both, while the outer rectangle keeps its place.
        button._overrideTransform = face.Transform;
        button._onClickEvents.Add(onClick);
        return (main, icon);
    }

    // Hanging from the panel's top-left corner.
    private static void TopLeft(RectTransform rt, float left, float top, float width, float height)
    {
        // Both anchors share one point, which makes SizeDelta the actual width and height.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(width, height);
        // Callers measure top downwards but y grows upwards, hence the sign: a top of 274 becomes
        // y = -274.
        rt.AnchoredPosition = new Vector2(left, -top);
    }
}
