/*
 * Creates the object tree of the sections popup in code; LevelSectionsPopup.RequestOpenSections
 * calls it when the world has no such popup yet. Build sizes the panel from the number of rows,
 * has BuildRow make each row from the bottom up, and adds the close button in the strip left free
 * below them. The rows are empty shells: LevelSectionsPopup.InitializeData later hands each its
 * section or hides it. Because rows are made only here, their number is fixed for the life of the
 * popup.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;
using Albedo.Engine.UI;
using GameResources;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// Builds the sections popup by code on a canvas of its own: a dimmed backdrop, a panel with one badge row per
/// section (the first at the bottom) and the close button.
/// </summary>
public static class LevelSectionsPopupBuilder
{
    /// <summary>
    /// One below the level information popup's 33.
    /// </summary>
    public const int SORTING_ORDER = 32;
    public const float PANEL_WIDTH = 620f;
    public const float ROW_WIDTH = 580f;
    public const float ROW_HEIGHT = 112f;
    public const float ROW_SPACING = 8f;
    public const float TOP_PADDING = 24f;
    /// <summary>
    /// The strip under the first row that holds the close button; rows are counted upward from its
    /// top edge, so raising it moves them all and makes the panel taller.
    /// </summary>
    public const float BOTTOM_AREA = 132f;
    public const float BADGE_SIZE = 84f;

    // Frames of the icon sheet: the padlock and the check mark.
    internal const int ICON_LOCK = 2, ICON_CHECK = 4;

    /// <summary>
    /// The alpha is also used as the popup's opened overlay alpha, so it is changed in this one
    /// place.
    /// </summary>
    private static readonly Color Backdrop = new(0.08f, 0.09f, 0.14f, 0.5f);
    private static readonly Color RowColor = new(1f, 1f, 1f, 1f);
    private static readonly Color Track = new(0.86f, 0.88f, 0.93f);

    public static LevelSectionsPopup Build()
    {
        // Without active section data the count falls back to 0 and the minimum of 6 applies. The
        // same minimum pads the data in InitializeData, so a short list of sections still finds a
        // row for each filler.
        int rows = Math.Max(LevelSectionsPopup.MIN_ROWS, LevelSectionsData.Active?.SectionCount ?? 0);
        // There is one gap fewer than there are rows. Six rows give 24 + 672 + 40 + 132 = 868.
        float panelHeight = TOP_PADDING + rows * ROW_HEIGHT + (rows - 1) * ROW_SPACING + BOTTOM_AREA;

        var root = new GameObject("LevelSectionsPopupCanvas", RectTransform.Factory);
        // Kept inactive while the tree is assembled, so that the popup does not become active
        // before its rows and other references are set.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SORTING_ORDER;
        GameCanvasScaling.AddTo(root);
        var popup = root.AddComponent<LevelSectionsPopup>();
        popup._rootCanvas = canvas;
        popup.m_openingAnimationDirection = TarnwickEngine.UI.Popup.AnimationDirection.Bottom;
        popup.m_closingAnimationDirection = TarnwickEngine.UI.Popup.AnimationDirection.Bottom;

        var overlay = Rect("Overlay", (RectTransform)root.Transform).GameObject.AddComponent<Image>();
        overlay.RectTransform.Stretch();
        overlay.Color = Backdrop;
        popup._overlay = overlay;
        popup._overlayOpenedAlpha = Backdrop.A;

        var panelImg = Rect("Panel", (RectTransform)root.Transform).GameObject.AddComponent<Image>();
        panelImg.Sprite = SpriteLibrary.Get("ui_panel");
        panelImg.Type = ImageType.Sliced;
        panelImg.Color = GameBarsBuilder.Paper.WithAlpha(1f);
        var panel = panelImg.RectTransform;
        // Width is fixed while height follows the row count; nothing here scrolls or limits it, so
        // each further section adds 120.
        CenterOn(panel, Vector2.Zero, new Vector2(PANEL_WIDTH, panelHeight));
        popup._panel = panel;
        popup._raycastableBackground = panelImg;

        // The index is the section's place in the data: InitializeData gives entry i to row i, so
        // the order in this array must stay that of the sections.
        popup._rows = new UILevelSectionRow[rows];
        for (int i = 0; i < rows; i++)
        {
            // The first section at the bottom, as in the level list.
            float fromBottom = BOTTOM_AREA + i * (ROW_HEIGHT + ROW_SPACING) + ROW_HEIGHT * 0.5f;
            // The value passed is the height of the row's centre: 188 for the first row, 308 for
            // the second and 788 for the sixth, whose top edge at 844 leaves the 24 of top padding
            // in an 868 panel.
            popup._rows[i] = BuildRow(panel, i, fromBottom);
        }

        popup._backBtnRt = CloseButton(panel, popup);
        root.SetActive(true);
        return popup;
    }

    /// <summary>
    /// Builds the parts for every state a section can be in, locked, uncomplete and complete, on
    /// top of each other in one row. Nothing is hidden here, so the row's own code has to pick what
    /// shows. The index only names the object, counted from 1.
    /// </summary>
    private static UILevelSectionRow BuildRow(RectTransform panel, int index, float fromBottom)
    {
        var main = Rect("SectionRow" + (index + 1), panel);
        main.AnchorMin = main.AnchorMax = new Vector2(0.5f, 0f);
        main.Pivot = new Vector2(0.5f, 0.5f);
        main.SizeDelta = new Vector2(ROW_WIDTH, ROW_HEIGHT);
        main.AnchoredPosition = new Vector2(0f, fromBottom);
        var row = main.GameObject.AddComponent<UILevelSectionRow>();
        row._mainCanvas = main;

        var bg = Rect("Background", main).GameObject.AddComponent<Image>();
        bg.Sprite = SpriteLibrary.Get("ui_panel");
        bg.Type = ImageType.Sliced;
        bg.Color = RowColor;
        bg.RectTransform.Stretch();
        // All visible parts hang under the background, not under the outer rectangle, so they move
        // with it when it is used as the button's override transform.
        var content = bg.RectTransform;
        row._contentTransform = content;
        var button = main.GameObject.AddComponent<LudraUIButton>();
        button._type = LudraUIButton.Type.PopupBackBtn;
        button._overrideTransform = content;
        button._onClickEvents.Add(row.OnBackgroundBtnClicked);

        // The current section's mark: a band along the row's leading edge.
        var current = Rect("CurrentSection", content).GameObject.AddComponent<Image>();
        current.Sprite = SpriteLibrary.Get("ui_panel");
        current.Type = ImageType.Sliced;
        current.RaycastTarget = false;
        var currentRt = current.RectTransform;
        currentRt.AnchorMin = new Vector2(0f, 0f);
        currentRt.AnchorMax = new Vector2(1f, 1f);
        // Grown by 4 on each side, the mark measures 588 by 120. Rows are 8 apart, so the marks of
        // two neighbouring rows would just touch.
        currentRt.OffsetMin = new Vector2(-4f, -4f);
        currentRt.OffsetMax = new Vector2(4f, 4f);
        current.Color = GameBarsBuilder.Accent.WithAlpha(0.45f);
        currentRt.SetSiblingIndex(0);
        row._currentSectionImg = current;

        // The badge: the section's number on a disc of its colour, with a lock on a locked one.
        float badgeX = 20f + BADGE_SIZE * 0.5f;
        var sub = Rect("SubBadge", content).GameObject.AddComponent<Image>();
        sub.Sprite = SpriteLibrary.Get("ui_circle");
        sub.Color = Track;
        sub.RaycastTarget = false;
        // Ten wider than the badge and on the same centre, so a ring 5 wide shows around the disc.
        Anchor(sub.RectTransform, new Vector2(0f, 0.5f), new Vector2(badgeX, 0f), new Vector2(BADGE_SIZE + 10f, BADGE_SIZE + 10f));
        row._subBadgeImg = sub;
        var badgeRt = Rect("Badge", content);
        // An empty rectangle holds disc, number and lock, so that the three are moved and resized
        // as one.
        Anchor(badgeRt, new Vector2(0f, 0.5f), new Vector2(badgeX, 0f), new Vector2(BADGE_SIZE, BADGE_SIZE));
        var badge = Rect("Disc", badgeRt).GameObject.AddComponent<Image>();
        badge.Sprite = SpriteLibrary.Get("ui_circle");
        badge.RaycastTarget = false;
        badge.RectTransform.Stretch();
        row._sectionNumberTxt = MakeLabel("Number", badgeRt, "", 40, Color.White, bold: true);
        row._sectionNumberTxt.RectTransform.Stretch();
        var lockImg = Icon("Lock", badgeRt, ICON_LOCK, GameBarsBuilder.Ink);
        // Anchored to the badge's lower right corner and partly outside it: 12 past the right edge
        // and 10 below the bottom.
        Anchor(lockImg.RectTransform, new Vector2(1f, 0f), new Vector2(-6f, 8f), new Vector2(36f, 36f));
        row._lockImg = lockImg;

        // The middle: the name over the level range or, when locked, over the stars still missing.
        const float middleX = 124f;
        const float middleWidth = 262f;
        // The middle column runs from 124 to 386, starting 20 after the badge, which ends at 104.
        // The name fills the half above the row's centre line and the line below it starts under
        // that.
        row._nameTxt = MakeLabel("Name", content, "", 34, GameBarsBuilder.Ink, bold: true);
        row._nameTxt.HorizontalAlignment = HorizontalAlignment.Left;
        Anchor(row._nameTxt.RectTransform, new Vector2(0f, 0.5f), new Vector2(middleX + middleWidth * 0.5f, 22f), new Vector2(middleWidth, 44f));
        row._levelsTxt = MakeLabel("Levels", content, "", 26, GameBarsBuilder.Muted, bold: true);
        row._levelsTxt.HorizontalAlignment = HorizontalAlignment.Left;
        Anchor(row._levelsTxt.RectTransform, new Vector2(0f, 0.5f), new Vector2(middleX + middleWidth * 0.5f, -24f), new Vector2(middleWidth, 34f));

        // The right: stars with a fill, or a check mark once complete.
        const float rightX = ROW_WIDTH - 20f - 86f;
        (row._lockedSectionCanvas, row._lockedSectionStarsTxt, row._lockLoadMarkFill) = StarsWithFill(content, "Locked", rightX);
        // The label belongs to the locked canvas, so it is shown and hidden with it. It takes the
        // same spot as the level range, so the two are not readable together.
        row._lockedSectionMissingTxt = MakeLabel("Missing", row._lockedSectionCanvas, "", 24, GameBarsBuilder.Danger, bold: true);
        row._lockedSectionMissingTxt.HorizontalAlignment = HorizontalAlignment.Left;
        row._lockedSectionMissingTxt.Wrap = true;
        // A translated sentence can be long for 262 units; it may wrap, and shrink down to 14,
        // within a box 48 high.
        row._lockedSectionMissingTxt.MinSize = 14f;
        // In the middle column, under the name: the canvas spans the row so it can reach there.
        Anchor(row._lockedSectionMissingTxt.RectTransform, new Vector2(0f, 0.5f), new Vector2(middleX + middleWidth * 0.5f, -24f), new Vector2(middleWidth, 48f));
        (row._unlockedSectionUncompleteCanvas, row._unlockedSectionUncompleteStarsTxt, row._unlockedLoadMarkFill) = StarsWithFill(content, "Uncomplete", rightX);
        var completeCanvas = Rect("Complete", content);
        completeCanvas.Stretch();
        row._unlockedSectionCompleteCanvas = completeCanvas;
        // The complete state has no fill bar; the check mark takes its place under the stars,
        // centred on the same x of 474.
        row._unlockedSectionCompleteStarsTxt = StarsLine(completeCanvas, rightX, 12f);
        var check = Icon("Trophy", completeCanvas, ICON_CHECK, new Color(0.2f, 0.66f, 0.36f));
        Anchor(check.RectTransform, new Vector2(0f, 0.5f), new Vector2(rightX, -30f), new Vector2(40f, 40f));
        row._unlockedSectionCompleteElementsToResize = [badgeRt];

        // These images get no colour in this builder. They are listed together so the row can
        // paint them in its section's colour, and a new part that should follow that colour
        // belongs in this list.
        row._coloredElements = [badge, row._lockLoadMarkFill, row._unlockedLoadMarkFill];

        // Right to left, the badge goes to the right and the stars to the left.
        var mirror = content.GameObject.AddComponent<ReadingDirectionMirror>();
        // The lock and the number are not listed: they are children of the badge and go where it
        // goes.
        mirror.m_mirroredRects.AddRange([sub.RectTransform, badgeRt, row._nameTxt.RectTransform, row._levelsTxt.RectTransform,
            row._lockedSectionMissingTxt.RectTransform, check.RectTransform]);
        // Labels listed here are the left-aligned ones, whose alignment has to turn along with
        // their position.
        mirror.m_mirroredLabels.AddRange([row._nameTxt, row._levelsTxt, row._lockedSectionMissingTxt]);
        foreach (var canvas in new[] { row._lockedSectionCanvas, row._unlockedSectionUncompleteCanvas, completeCanvas })
        {
            for (int c = 0; c < canvas.ChildCount; c++)
            {
                // Only direct children are taken, so the star, the stars text and the track are
                // added while the fill stays with its track. The missing-stars text and the check
                // mark are already in the list, and the test keeps them from being entered twice.
                if (canvas.GetChild(c) is RectTransform rt && !mirror.m_mirroredRects.Contains(rt))
                    mirror.m_mirroredRects.Add(rt);
            }
        }
        // Must follow the loop, since the list is complete only then.
        mirror.Refresh();
        return row;
    }

    /// <summary>A stretched canvas holding the stars line and a fill bar under it, on the right of the row.</summary>
    private static (RectTransform canvas, Label stars, Image fill) StarsWithFill(RectTransform content, string name, float x)
    {
        var canvas = Rect(name, content);
        // Stretched over the whole row, so x counts from the row's left edge just as it does for
        // the badge and the name.
        canvas.Stretch();
        var stars = StarsLine(canvas, x, 14f);
        var track = Rect("Track", canvas).GameObject.AddComponent<Image>();
        track.Sprite = SpriteLibrary.Get("ui_panel");
        track.Type = ImageType.Sliced;
        track.Color = Track;
        track.RaycastTarget = false;
        // With x at 474 the track runs from 394 to 554: 8 after the middle column and 26 before
        // the row's edge.
        Anchor(track.RectTransform, new Vector2(0f, 0.5f), new Vector2(x, -26f), new Vector2(160f, 20f));
        var fill = Rect("Fill", track.RectTransform).GameObject.AddComponent<Image>();
        // Progress is shown by how much of the image is filled, not by its width, so the rectangle
        // stays as it is. No amount is set here; the image is returned for the row to drive.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var fillRt = fill.RectTransform;
        fillRt.Stretch();
        // An inset of 4 leaves the track visible as a border, and the fill measures 152 by 12.
        fillRt.OffsetMin = new Vector2(4f, 4f);
        fillRt.OffsetMax = new Vector2(-4f, -4f);
        return (canvas, stars, fill);
    }

    /// <summary>"12/60" with a star before it, centred on <paramref name="x"/>.</summary>
    private static Label StarsLine(RectTransform canvas, float x, float y)
    {
        // For x at 474 the star covers 395 to 429 and the text 433 to 551, so the pair is about as
        // wide as the track below it.
        var star = Icon("Star", canvas, GameBarsBuilder.ICON_STAR, new Color(1f, 0.78f, 0.2f));
        Anchor(star.RectTransform, new Vector2(0f, 0.5f), new Vector2(x - 62f, y), new Vector2(34f, 34f));
        var label = MakeLabel("Stars", canvas, "", 30, GameBarsBuilder.Ink, bold: true);
        Anchor(label.RectTransform, new Vector2(0f, 0.5f), new Vector2(x + 18f, y), new Vector2(118f, 38f));
        return label;
    }

    /// <summary>
    /// The frame number picks a picture from the icon sheet. Icons take no raycasts, so they do not
    /// stand between the pointer and the row's button.
    /// </summary>
    private static Image Icon(string name, RectTransform parent, int frame, Color color)
    {
        var icon = Rect(name, parent).GameObject.AddComponent<Image>();
        icon.Sprite = SpriteLibrary.GetFrame("ui_icons", frame);
        icon.PreserveAspect = true;
        icon.Color = color;
        icon.RaycastTarget = false;
        return icon;
    }

    /// <summary>
    /// Returns the outer rectangle, which Build stores as the popup's back button.
    /// </summary>
    private static RectTransform CloseButton(RectTransform panel, LevelSectionsPopup popup)
    {
        var main = Rect("CloseBtn", panel);
        main.AnchorMin = main.AnchorMax = new Vector2(0.5f, 0f);
        main.Pivot = new Vector2(0.5f, 0.5f);
        main.SizeDelta = new Vector2(260f, 92f);
        // Half the bottom strip puts the centre at 66; at 92 high the button keeps 20 free both to
        // the panel's edge and to the first row.
        main.AnchoredPosition = new Vector2(0f, BOTTOM_AREA * 0.5f);
        var face = Rect("Face", main).GameObject.AddComponent<Image>();
        face.Sprite = SpriteLibrary.Get("ui_panel");
        face.Type = ImageType.Sliced;
        face.Color = GameBarsBuilder.Ink;
        face.RectTransform.Stretch();
        var label = MakeLabel("Text", face.RectTransform, "", 36, Color.White, bold: true);
        label.RectTransform.Stretch();
        label.RectTransform.OffsetMin = new Vector2(14f, 6f);
        label.RectTransform.OffsetMax = new Vector2(-14f, -6f);
        LocalizeText.On(label, UITexts.CLOSE);
        var button = main.GameObject.AddComponent<LudraUIButton>();
        button._type = LudraUIButton.Type.PopupBackBtn;
        button._overrideTransform = face.Transform;
        button._onClickEvents.Add(() =>
        {
            // A tap while the popup is still opening or already closing is ignored, so a close is
            // requested only from the fully opened state.
            if (popup.State == TarnwickEngine.UI.Popup.AnimationState.Opened)
                popup.RequestClose();
        });
        return main;
    }

    /// <summary>Anchored at one point of the parent, centred on <paramref name="position"/> from it.</summary>
    internal static void Anchor(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // With both anchors on one point the size delta is the size itself, whatever the parent
        // measures. The name label, for example, at (255, 22) from the left middle and 262 wide,
        // covers 124 to 386.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
    }
}
