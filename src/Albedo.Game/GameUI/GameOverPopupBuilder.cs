/*
 * Assembles the whole object tree of the result popup in one call and hands back its component
 * with the fields wired to the pieces. Build creates the root inactive and adds the layers from
 * back to front. Its helpers either write straight into the popup's fields, as BuildSlider does,
 * or return a piece for the caller to store, as the button builders do. Order matters: the
 * best-score label must exist before its stars, the buttons before the mirror, and the wiring must
 * be done before Initialize and activation. No popup is remembered here; the static fields hold
 * only sizes and colours.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;
using Albedo.Engine.UI;
using static GameUI.UILayout;

using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// Builds the game over popup by code: a canvas above the bars with a dimmed backdrop and a panel holding
/// the title, the best score, the half-ring slider with its three star markers, the comment, the line that
/// says what comes next, and the retry and next buttons.
/// </summary>
public static class GameOverPopupBuilder
{
    public const int SORTING_ORDER = 20;
    public const float PANEL_WIDTH = 580f;
    public const float PANEL_HEIGHT = 680f;
    /// <summary>
    /// Radius of the ring's centre line, which the spline follows; half of ARC_THICKNESS lies on
    /// each side of it, so the ring runs from 150 to 180.
    /// </summary>
    public const float ARC_RADIUS = 165f;
    public const float ARC_THICKNESS = 30f;
    public const float MARKER_SIZE = 72f;
    /// <summary>
    /// An odd count puts one point exactly at the top of the arc. The 16 steps between 17 points
    /// are 11.25 degrees each.
    /// </summary>
    public const int ARC_POINTS = 17;

    /// <summary>The slider is the upper half of a ring: a full slider fills half of the radial image.</summary>
    public const float ARC_FILL_SHARE = 0.5f;

    /// <summary>
    /// Shared by the unfilled part of the ring and the round faces of the levels and retry buttons,
    /// so a change here recolours all three.
    /// </summary>
    private static readonly Color Track = new(0.86f, 0.88f, 0.93f);

    /// <summary>The confetti's colours: the cubes' three, the accent and white.</summary>
    private static readonly Color[] Confetti =
    [
        new(1f, 0.82f, 0.29f), new(1f, 0.48f, 0.30f), new(0.97f, 0.50f, 0.84f), new(0.29f, 0.47f, 0.93f), new(0.96f, 0.97f, 0.98f),
    ];

    private static readonly Color[] StarSparks = [new(1f, 0.82f, 0.29f), new(1f, 0.93f, 0.6f), Color.White];

    /// <summary>Beside "Best N": the stars that best earned, small.</summary>
    private static void BuildHighScoreStars(GameOverPopup popup)
    {
        // The row becomes a sibling of the best-score label, so that label must already be
        // assigned and parented. A parent that is not a RectTransform stops the build with an
        // exception.
        var row = Rect("HighScoreStars", popup._highscoreValueTxt.RectTransform.Parent as RectTransform ?? throw new InvalidOperationException());
        row.AnchorMin = row.AnchorMax = new Vector2(0.5f, 1f);
        row.Pivot = new Vector2(0f, 0.5f);
        row.SizeDelta = new Vector2(100f, 30f);
        // The row's left edge sits 14 past the split, at x = 54. The label starts 84 below the
        // panel's top and is 30 high, so -84 - 15 = -99 puts the stars on its centre line; move
        // both together.
        row.AnchoredPosition = new Vector2(HIGH_SCORE_SPLIT_X + 14f, -84f - 15f);
        var star = SpriteLibrary.GetFrame("ui_icons", GameBarsBuilder.ICON_STAR);
        var images = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            var img = Rect("Star" + (i + 1), row).GameObject.AddComponent<Image>();
            img.Sprite = star;
            img.PreserveAspect = true;
            img.RaycastTarget = false;
            var rt = img.RectTransform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0.5f);
            rt.Pivot = new Vector2(0f, 0.5f);
            rt.SizeDelta = new Vector2(28f, 28f);
            // A step of 31 leaves 3 between stars 28 wide: they start at 0, 31 and 62, and the
            // last ends at 90, inside the row's 100.
            rt.AnchoredPosition = new Vector2(i * 31f, 0f);
            images[i] = img;
        }
        popup._highScoreContainerCanvas = row;
        (popup._highScoreStar1Img, popup._highScoreStar2Img, popup._highScoreStar3Img) = (images[0], images[1], images[2]);
    }

    /// <summary>Where "Best N" ends and its stars begin, from the panel's middle.</summary>
    public const float HIGH_SCORE_SPLIT_X = 40f;
    /// <summary>
    /// The alpha is also read as the overlay's opened alpha, so this one value sets how dark the
    /// screen behind the popup gets.
    /// </summary>
    private static readonly Color Backdrop = new(0.08f, 0.09f, 0.14f, 0.45f);

    /// <summary>
    /// Each call creates a new popup and returns it already initialized and active; nothing here
    /// looks for an existing one.
    /// </summary>
    public static GameOverPopup Build()
    {
        // The RectTransform factory is what lets the cast of root.Transform below succeed.
        var root = new GameObject("GameOverPopupCanvas", RectTransform.Factory);
        // The root stays inactive while components are added and fields filled, so the popup is
        // not live in a half-wired state.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SORTING_ORDER;
        GameCanvasScaling.AddTo(root);
        var rootRt = (RectTransform)root.Transform;
        var popup = root.AddComponent<GameOverPopup>();

        var content = Rect("Content", rootRt);
        content.Stretch();
        popup._contentRoot = content;
        popup._canvasGroup = content.GameObject.AddComponent<CanvasGroup>();
        // The backdrop takes every press that misses the panel, so nothing under the popup reacts.
        var backdrop = Rect("Backdrop", content).GameObject.AddComponent<Image>();
        backdrop.RectTransform.Stretch();
        backdrop.Color = Backdrop;
        popup._rootCanvas = canvas;
        popup._overlay = backdrop;
        popup._overlayOpenedAlpha = Backdrop.A;
        // A press beside the result must not dismiss it: that would leave no board and no way on.
        popup._overlayInteractable = false;

        var panelImg = Rect("Panel", content).GameObject.AddComponent<Image>();
        panelImg.Sprite = SpriteLibrary.Get("ui_panel");
        panelImg.Type = ImageType.Sliced;
        // Alpha is forced to 1, so the card is opaque whatever alpha Paper carries.
        panelImg.Color = GameBarsBuilder.Paper.WithAlpha(1f);
        var panel = panelImg.RectTransform;
        CenterOn(panel, Vector2.Zero, new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        popup._panel = panel;

        popup._titleTxt = MakeLabel("Title", panel, "Level 1", 52, GameBarsBuilder.Ink, bold: true);
        Top(popup._titleTxt.RectTransform, 24f, PANEL_WIDTH - 60f, 60f);
        popup._highscoreValueTxt = MakeLabel("Best", panel, "", 26, GameBarsBuilder.Muted, bold: true);
        Top(popup._highscoreValueTxt.RectTransform, 84f, PANEL_WIDTH - 60f, 30f);
        BuildHighScoreStars(popup);

        // Behind the slider: the rays of a three-star result, kept inside the card.
        var sunshineClip = Rect("SunshineClip", panel);
        // The clip covers the card less 8 on each side, 564 by 664, and its mask applies to the
        // rays under it. The slider and confetti are not its children, so they are not cut off by
        // it.
        sunshineClip.Stretch();
        sunshineClip.OffsetMin = new Vector2(8f, 8f);
        sunshineClip.OffsetMax = new Vector2(-8f, -8f);
        sunshineClip.GameObject.AddComponent<RectMask>();
        var sunshine = Rect("Sunshine", sunshineClip);
        sunshine.AnchorMin = sunshine.AnchorMax = new Vector2(0.5f, 1f);
        sunshine.Pivot = new Vector2(0.5f, 0.5f);
        sunshine.SizeDelta = Vector2.Zero;
        // Measured from the clip's top, itself 8 below the panel's top, so the rays centre 300
        // below the panel's top, the same height as the inner confetti.
        sunshine.AnchoredPosition = new Vector2(0f, -292f);
        var rays = sunshine.GameObject.AddComponent<UISunshine>();
        rays.Build(28, 420f, new Color(1f, 0.8f, 0.3f, 0.17f));
        popup._sunshine3StarsParticleSystem = rays;

        // Called after the rays so that the slider lies over them. With the centre at 330 and an
        // outer radius of 180, the arc takes up 150 to 330 below the panel's top, clear of the
        // best-score line that ends at 114.
        BuildSlider(popup, panel, arcCentreFromTop: 330f);

        // Confetti: a burst out of the slider, and a rain over the whole screen, both for three stars.
        var inside = Rect("ConfettiInside", panel);
        inside.AnchorMin = inside.AnchorMax = new Vector2(0.5f, 1f);
        inside.Pivot = new Vector2(0.5f, 0.5f);
        inside.SizeDelta = new Vector2(PANEL_WIDTH, PANEL_HEIGHT);
        inside.AnchoredPosition = new Vector2(0f, -300f);
        var insideBurst = inside.GameObject.AddComponent<UIParticleBurst>();
        insideBurst._speedMin = 500f;
        insideBurst._speedMax = 1100f;
        insideBurst._spread = 75f;
        insideBurst._gravity = -1300f;
        insideBurst._lifetime = 2.2f;
        // The null takes the place where the star sparks pass a sprite; confetti pieces have only
        // size and colour.
        insideBurst.Build(70, null, new Vector2(16f, 9f), Confetti, seed: 17);
        popup._confetti3StarsInsideParticleSystem = insideBurst;
        // Parented to the content and not to the panel, so the rain spans the stretched content
        // area; being added after the panel, it comes later in the sibling order.
        var outside = Rect("ConfettiOutside", content);
        outside.Stretch();
        var rain = outside.GameObject.AddComponent<UIParticleBurst>();
        rain._direction = 270f;
        rain._spread = 30f;
        rain._speedMin = 80f;
        rain._speedMax = 200f;
        rain._gravity = -160f;
        rain._lifetime = 6f;
        rain._rainRate = 24f;
        rain.Build(120, null, new Vector2(14f, 8f), Confetti, seed: 29);
        popup._confetti3StarsOutsideParticleSystem = rain;
        // Holds the rects of the two confetti emitters, not the bursts themselves.
        popup._confettToScaleParticleSystems = [inside, outside];

        popup._gameCommentWinTxt = MakeLabel("Comment", panel, "", 46, GameBarsBuilder.Accent, bold: true);
        // Starts at 408 to clear the markers: one at an end of the arc is centred at 330, and its
        // moves label reaches 69 lower, to 399.
        Top(popup._gameCommentWinTxt.RectTransform, 408f, PANEL_WIDTH - 60f, 58f);

        var bottom = Rect("BottomPanels", panel);
        Top(bottom, 470f, PANEL_WIDTH - 60f, 36f);
        popup._bottomPanelsContainer = bottom;
        popup._bottomPanelTxt = MakeLabel("Text", bottom, "", 26, GameBarsBuilder.Muted, bold: false);
        popup._bottomPanelTxt.RectTransform.Stretch();

        popup._levelsBtnRt = BuildLevelsButton(popup, panel);
        popup._reloadBtnRt = BuildRetryButton(popup, panel);
        popup._nextBtn = BuildNextButton(popup, panel);
        // Right to left, the way forward is on the left: the two buttons swap sides.
        var mirror = panel.GameObject.AddComponent<ReadingDirectionMirror>();
        // The three rects share a centred anchor and pivot, so mirroring the row amounts to
        // changing the sign of x: Next at 120 would go to -120 and span -260 to 20, while retry at
        // 100 begins at 45. A button added to this row belongs in the list too, or it would keep
        // its side and could overlap.
        mirror.m_mirroredRects.AddRange([popup._levelsBtnRt, popup._reloadBtnRt, popup._nextBtn]);
        mirror.Refresh();

        popup._gameOverGiftContainer = GameOverGiftContainerBuilder.Build(panel);

        // Runs only once the fields above are assigned, and before activation; a new piece the
        // popup relies on has to be wired above this line.
        popup.Initialize();
        root.SetActive(true);
        return popup;
    }

    /// <summary>
    /// Builds the ring, its curve, the moves count, the cursor, the glows and the markers under one
    /// square track whose pivot is the ring's centre, so child positions and curve points share
    /// that origin.
    /// </summary>
    private static void BuildSlider(GameOverPopup popup, RectTransform panel, float arcCentreFromTop)
    {
        // The ring's outer diameter: 2 * 165 + 30 = 360, half a thickness beyond the centre line
        // on each side.
        float outer = 2f * ARC_RADIUS + ARC_THICKNESS;
        var track = Rect("StarsTrack", panel);
        track.AnchorMin = track.AnchorMax = new Vector2(0.5f, 1f);
        track.Pivot = new Vector2(0.5f, 0.5f);
        track.SizeDelta = new Vector2(outer, outer);
        track.AnchoredPosition = new Vector2(0f, -arcCentreFromTop);

        // The ring's upper half, a ring sprite filled radially from the left over the top: its middle is empty,
        // so nothing shows there while the card fades.
        Arc("TrackBackground", track, outer, Track).FillAmount = ARC_FILL_SHARE;
        popup._fillTotalMovesImg = Arc("TrackFill", track, outer, GameBarsBuilder.Accent);
        // Starts empty. Full is ARC_FILL_SHARE, not 1, so a slider at 60% corresponds to a fill of
        // 0.3; a larger fill than 0.5 would run into the lower half.
        popup._fillTotalMovesImg.FillAmount = 0f;

        var spline = track.GameObject.AddComponent<Spline>();
        Span<Vector3> points = stackalloc Vector3[ARC_POINTS];
        for (int i = 0; i < ARC_POINTS; i++)
        {
            // Runs the angle from pi down to 0, so the curve goes left to right over the top: i =
            // 0 gives (-165, 0), i = 8 gives (0, 165) and i = 16 gives (165, 0). The float cast
            // matters, since integer division would give 0 for each point but the last.
            float angle = MathF.PI * (1f - i / (float)(ARC_POINTS - 1));
            points[i] = new Vector3(ARC_RADIUS * MathF.Cos(angle), ARC_RADIUS * MathF.Sin(angle), 0f);
        }
        spline.SetPoints(points);
        popup._starsFillCurveMath = spline;

        var moves = MakeLabel("MovesValue", track, "0", 84, GameBarsBuilder.Ink, bold: true);
        CenterOn(moves.RectTransform, new Vector2(0f, 40f), new Vector2(240f, 96f));
        popup._totalMovesValueTxt = moves;
        var caption = MakeLabel("MovesCaption", track, "", 26, GameBarsBuilder.Muted, bold: true);
        CenterOn(caption.RectTransform, new Vector2(0f, -18f), new Vector2(240f, 34f));
        // The caption is created empty and gets its words through the localization key, as the
        // next button's text does.
        LocalizeText.On(caption, UITexts.GAME_OVER_MOVES_CAPTION);

        var cursor = Rect("Cursor", track).GameObject.AddComponent<Image>();
        cursor.Sprite = SpriteLibrary.Get("ui_circle");
        cursor.Color = Color.White;
        cursor.RaycastTarget = false;
        // At 38 across, the white disc overhangs the 30-thick ring by 4 on each side; the 20-wide
        // dot inside leaves a white rim of 9. Zero is the ring's centre, not a place on the arc.
        CenterOn(cursor.RectTransform, Vector2.Zero, new Vector2(ARC_THICKNESS + 8f, ARC_THICKNESS + 8f));
        var dot = Rect("Dot", cursor.RectTransform).GameObject.AddComponent<Image>();
        dot.Sprite = SpriteLibrary.Get("ui_circle");
        dot.Color = GameBarsBuilder.Accent;
        dot.RaycastTarget = false;
        CenterOn(dot.RectTransform, Vector2.Zero, new Vector2(ARC_THICKNESS - 10f, ARC_THICKNESS - 10f));
        popup._starsFillCurveCursor = cursor.RectTransform;

        // A soft glow behind each marker, lit for three stars.
        popup._starsBackgroundsBlurry = new Image[3];
        // The glows are made before the markers so they lie behind them. Each is a child of the
        // track, not of its badge, so moving a marker does not carry its glow along. Index i
        // belongs to marker i + 1.
        for (int i = 0; i < 3; i++)
        {
            var glow = Rect("StarGlow" + (i + 1), track).GameObject.AddComponent<Image>();
            glow.Sprite = SpriteLibrary.Get("ui_circle");
            glow.Color = new Color(1f, 0.8f, 0.3f, 0.38f);
            glow.RaycastTarget = false;
            CenterOn(glow.RectTransform, Vector2.Zero, new Vector2(MARKER_SIZE * 1.9f, MARKER_SIZE * 1.9f));
            var halo = Rect("Halo", glow.RectTransform).GameObject.AddComponent<Image>();
            halo.Sprite = SpriteLibrary.Get("ui_circle");
            halo.Color = new Color(1f, 0.85f, 0.4f, 0.4f);
            halo.RaycastTarget = false;
            CenterOn(halo.RectTransform, Vector2.Zero, new Vector2(MARKER_SIZE * 1.35f, MARKER_SIZE * 1.35f));
            popup._starsBackgroundsBlurry[i] = glow;
        }

        (popup._fillStar1Img, popup._fillStar1Txt, popup._star1ParticleSystem) = Marker("Star1Marker", track, 101);
        (popup._fillStar2Img, popup._fillStar2Txt, popup._star2ParticleSystem) = Marker("Star2Marker", track, 202);
        (popup._fillStar3Img, popup._fillStar3Txt, popup._star3ParticleSystem) = Marker("Star3Marker", track, 303);
    }

    /// <summary>
    /// Makes one full-circle ring image centred on the track; the caller limits it to the upper
    /// half through FillAmount. Background and fill both come from here, so they share size and
    /// fill direction and line up exactly.
    /// </summary>
    private static Image Arc(string name, RectTransform track, float size, Color color)
    {
        var img = Rect(name, track).GameObject.AddComponent<Image>();
        img.Sprite = SpriteLibrary.Get("ui_ring");
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = 1;
        img.FillClockwise = true;
        img.Color = color;
        img.RaycastTarget = false;
        CenterOn(img.RectTransform, Vector2.Zero, new Vector2(size, size));
        return img;
    }

    /// <summary>A star marker on the track: a round badge (the marker) with the star, and the moves it asks for under it.</summary>
    private static (Image star, Label moves, UIParticleBurst sparks) Marker(string name, RectTransform track, uint seed)
    {
        var badge = Rect(name, track).GameObject.AddComponent<Image>();
        badge.Sprite = SpriteLibrary.Get("ui_circle");
        badge.Color = GameBarsBuilder.Ink;
        badge.RaycastTarget = false;
        // The badge starts at the ring's centre and is not returned: it is the parent of the star,
        // label and sparks, so moving the whole marker means moving the star's parent.
        CenterOn(badge.RectTransform, Vector2.Zero, new Vector2(MARKER_SIZE, MARKER_SIZE));
        var star = Rect("Star", badge.RectTransform).GameObject.AddComponent<Image>();
        star.Sprite = SpriteLibrary.GetFrame("ui_icons", GameBarsBuilder.ICON_STAR);
        star.PreserveAspect = true;
        star.RaycastTarget = false;
        CenterOn(star.RectTransform, Vector2.Zero, new Vector2(MARKER_SIZE * 0.62f, MARKER_SIZE * 0.62f));
        var label = MakeLabel("Moves", badge.RectTransform, "0", 24, GameBarsBuilder.Ink, bold: true);
        // The label's centre is 36 + 18 = 54 below the badge's centre; being 30 high, it begins 3
        // under the badge's edge.
        CenterOn(label.RectTransform, new Vector2(0f, -MARKER_SIZE * 0.5f - 18f), new Vector2(90f, 30f));
        // The sparks a star throws as the slider reaches it.
        var sparksRt = Rect("Sparks", badge.RectTransform);
        CenterOn(sparksRt, Vector2.Zero, Vector2.Zero);
        var sparks = sparksRt.GameObject.AddComponent<UIParticleBurst>();
        sparks._speedMin = 140f;
        sparks._speedMax = 300f;
        sparks._gravity = -260f;
        sparks._lifetime = 0.7f;
        sparks.Build(12, SpriteLibrary.GetFrame("ui_icons", GameBarsBuilder.ICON_STAR), new Vector2(18f, 18f), StarSparks, seed);
        // Unlike the confetti, the sparks are switched off once built, so their object has to be
        // activated before they can show.
        sparksRt.GameObject.SetActive(false);
        return (star, label, sparks);
    }

    /// <summary>
    /// The outer rect fixes the place and carries the button component, while the visible face is a
    /// child handed over as the override transform. The other two buttons are put together the same
    /// way.
    /// </summary>
    private static RectTransform BuildRetryButton(GameOverPopup popup, RectTransform panel)
    {
        var main = Rect("ReloadBtn", panel);
        main.AnchorMin = main.AnchorMax = new Vector2(0.5f, 0f);
        main.Pivot = new Vector2(0.5f, 0.5f);
        main.SizeDelta = new Vector2(110f, 110f);
        // Retry spans -155 to -45 from the panel's middle, between levels (-266 to -170) and next
        // (-20 to 260). The gaps are 15 and 25, so widening one button means shifting its
        // neighbours.
        main.AnchoredPosition = new Vector2(-100f, 86f);
        var face = Rect("Face", main).GameObject.AddComponent<Image>();
        face.Sprite = SpriteLibrary.Get("ui_circle");
        face.Color = Track;
        face.RectTransform.Stretch();
        var icon = Rect("Icon", face.RectTransform).GameObject.AddComponent<Image>();
        icon.Sprite = SpriteLibrary.GetFrame("ui_icons", GameBarsBuilder.ICON_RELOAD);
        icon.Color = GameBarsBuilder.Ink;
        icon.PreserveAspect = true;
        // The icon ignores raycasts so that a press on it reaches the face beneath; the list
        // button's bars do the same.
        icon.RaycastTarget = false;
        CenterOn(icon.RectTransform, Vector2.Zero, new Vector2(56f, 56f));
        var button = main.GameObject.AddComponent<LudraUIButton>();
        button._type = LudraUIButton.Type.PopupBackBtn;
        button._overrideTransform = face.Transform;
        button._onClickEvents.Add(popup.OnReloadBtnClicked);
        return main;
    }

    /// <summary>The way back to the level list: a round button with a list mark (three bars).</summary>
    private static RectTransform BuildLevelsButton(GameOverPopup popup, RectTransform panel)
    {
        var main = Rect("LevelsBtn", panel);
        main.AnchorMin = main.AnchorMax = new Vector2(0.5f, 0f);
        main.Pivot = new Vector2(0.5f, 0.5f);
        main.SizeDelta = new Vector2(96f, 96f);
        main.AnchoredPosition = new Vector2(-218f, 86f);
        var face = Rect("Face", main).GameObject.AddComponent<Image>();
        face.Sprite = SpriteLibrary.Get("ui_circle");
        face.Color = Track;
        face.RectTransform.Stretch();
        for (int i = 0; i < 3; i++)
        {
            var bar = Rect("Bar" + i, face.RectTransform).GameObject.AddComponent<Image>();
            bar.Color = GameBarsBuilder.Ink;
            bar.RaycastTarget = false;
            // The bars sit at 14, 0 and -14; at 8 high they leave gaps of 6.
            CenterOn(bar.RectTransform, new Vector2(0f, (1 - i) * 14f), new Vector2(42f, 8f));
        }
        var button = main.GameObject.AddComponent<LudraUIButton>();
        button._type = LudraUIButton.Type.PopupBackBtn;
        button._overrideTransform = face.Transform;
        button._onClickEvents.Add(popup.OnBackBtnClicked);
        return main;
    }

    private static RectTransform BuildNextButton(GameOverPopup popup, RectTransform panel)
    {
        var main = Rect("NextBtn", panel);
        main.AnchorMin = main.AnchorMax = new Vector2(0.5f, 0f);
        main.Pivot = new Vector2(0.5f, 0.5f);
        main.SizeDelta = new Vector2(280f, 110f);
        main.AnchoredPosition = new Vector2(120f, 86f);
        var face = Rect("Face", main).GameObject.AddComponent<Image>();
        face.Sprite = SpriteLibrary.Get("ui_panel");
        face.Type = ImageType.Sliced;
        face.Color = GameBarsBuilder.Accent;
        face.RectTransform.Stretch();
        var text = MakeLabel("Text", face.RectTransform, "", 44, Color.White, bold: true);
        text.RectTransform.Stretch();
        // Insets the text by 18 at the sides and 8 above and below, leaving 244 by 94 of the 280
        // by 110 face.
        text.RectTransform.OffsetMin = new Vector2(18f, 8f);
        text.RectTransform.OffsetMax = new Vector2(-18f, -8f);
        LocalizeText.On(text, UITexts.GAME_OVER_NEXT);
        var button = main.GameObject.AddComponent<LudraUIButton>();
        // Next has a button type of its own, whereas levels and retry share PopupBackBtn.
        button._type = LudraUIButton.Type.GameOverPopupNextLevelBtn;
        button._overrideTransform = face.Transform;
        button._onClickEvents.Add(popup.OnNextBtnClicked);
        return main;
    }

    // ----- Small layout helpers -----

    /// <summary>Centred horizontally, hanging from the parent's top edge.</summary>
    private static void Top(RectTransform rt, float fromTop, float width, float height)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(width, height);
        // The pivot is the centre, so half the height is added to the distance: the title, 24 from
        // the top and 60 high, gets y = -54 and ends at 84, just where the best-score line begins.
        rt.AnchoredPosition = new Vector2(0f, -fromTop - height * 0.5f);
    }
}
