/*
 * Assembles the full-screen reward card in code and returns its LocalAdCard with the content still
 * hidden. Build creates an inactive canvas object, adds the LocalAdCard to it, then makes the
 * visible parts under one content root, so switching that root on or off shows or hides them
 * together. The root, ring, cubes, countdown and close button are stored in the card's fields as
 * they are made, and the close button calls back into the card.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>Builds the reward card by code: the night-blue screen, the ring of cubes, the game's name, a thank-you, the countdown and the close button.</summary>
public static class LocalAdCardBuilder
{
    /// <summary>Above everything, the gift box included.</summary>
    public const int SORTING_ORDER = 60;
    public const float RING_RADIUS = 205f;
    public const float CUBE_SIZE = 96f;

    /// <summary>
    /// Must stay above CubeColors: static fields are initialised in textual order, so below it the
    /// array would pick up White's default value.
    /// </summary>
    private static readonly Color White = new(0.97f, 0.97f, 0.99f);
    private static readonly Color[] CubeColors = [White, new(0.38f, 0.62f, 0.98f), White, new(0.98f, 0.64f, 0.28f), White, new(0.9f, 0.36f, 0.56f), White, new(0.38f, 0.62f, 0.98f)];

    /// <summary>
    /// Pairs with CubeColors by index: entry 3 puts cube_color2 on the orange. The loop runs over
    /// this array's length, so a shorter colour list throws and extra colours are ignored.
    /// </summary>
    private static readonly string[] CubeSprites = ["cube_empty", "cube_color1", "cube_empty", "cube_color2", "cube_empty", "cube_color3", "cube_empty", "cube_color1"];

    public static LocalAdCard Build()
    {
        var rootObj = new GameObject("LocalAdCardCanvas", RectTransform.Factory);
        // Stays inactive until the card's fields are filled; the matching SetActive(true) is at
        // the end of the method.
        rootObj.SetActive(false);
        rootObj.AddComponent<Canvas>().SortingOrder = SORTING_ORDER;
        GameCanvasScaling.AddTo(rootObj);
        var canvasRt = (RectTransform)rootObj.Transform;
        var card = rootObj.AddComponent<LocalAdCard>();

        var root = Rect("Card", canvasRt);
        root.Stretch();
        var backdrop = root.GameObject.AddComponent<Image>();
        // Opaque, and it takes every press: the card covers the game until it is closed.
        backdrop.Color = new Color(0.09f, 0.11f, 0.2f, 1f);
        card._root = root;

        var ring = Rect("Ring", root);
        CenterOn(ring, new Vector2(0f, 120f), new Vector2(10f, 10f));
        card._ring = ring;
        var cubes = new RectTransform[CubeSprites.Length];
        for (int i = 0; i < CubeSprites.Length; i++)
        {
            // Eight cubes stand 45 degrees apart, starting on the right: i = 2 gives a quarter
            // turn, so (0, 205). Neighbouring centres are about 157 apart, more than a 96-unit
            // cube's diagonal of about 136, so the cubes do not touch.
            float angle = MathF.Tau * i / CubeSprites.Length;
            // A cube: its face in its colour, with its marks on it.
            var cube = Rect("Cube" + i, ring).GameObject.AddComponent<Image>();
            cube.Sprite = SpriteLibrary.Get("ui_panel");
            cube.Type = ImageType.Sliced;
            cube.Color = CubeColors[i];
            cube.RaycastTarget = false;
            CenterOn(cube.RectTransform, new Vector2(MathF.Cos(angle) * RING_RADIUS, MathF.Sin(angle) * RING_RADIUS), new Vector2(CUBE_SIZE, CUBE_SIZE));
            var marks = Rect("Marks", cube.RectTransform).GameObject.AddComponent<Image>();
            marks.Sprite = SpriteLibrary.Get(CubeSprites[i]);
            marks.PreserveAspect = true;
            marks.Color = GameBarsBuilder.Ink.WithAlpha(0.8f);
            marks.RaycastTarget = false;
            marks.RectTransform.Stretch();
            cubes[i] = cube.RectTransform;
        }
        card._cubes = cubes;

        // Shares the ring's centre. Its half width of 150 just clears the inner edge of the side
        // cubes, at 205 - 48 = 157; a wider label or smaller RING_RADIUS would make them overlap.
        var name = MakeLabel("GameName", root, CreditsPopupBuilder.GAME_NAME, 96, Color.White, bold: true);
        CenterOn(name.RectTransform, new Vector2(0f, 120f), new Vector2(300f, 120f));
        var thanks = MakeLabel("Thanks", root, "", 40, new Color(0.8f, 0.85f, 1f), bold: false);
        thanks.Wrap = true;
        CenterOn(thanks.RectTransform, new Vector2(0f, -190f), new Vector2(600f, 110f));
        LocalizeText.On(thanks, ShopTexts.AD_CARD_THANKS);

        // Sits at the same height above the bottom edge as the close button, so the two overlap if
        // both are active.
        var countdown = MakeLabel("Countdown", root, "", 34, new Color(0.7f, 0.75f, 0.9f), bold: true);
        countdown.RectTransform.AnchorMin = countdown.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        countdown.RectTransform.SizeDelta = new Vector2(560f, 60f);
        countdown.RectTransform.AnchoredPosition = new Vector2(0f, 140f);
        card._countdownTxt = countdown;

        var close = Rect("CloseBtn", root);
        close.AnchorMin = close.AnchorMax = new Vector2(0.5f, 0f);
        close.Pivot = new Vector2(0.5f, 0.5f);
        close.SizeDelta = new Vector2(110f, 110f);
        close.AnchoredPosition = new Vector2(0f, 140f);
        var face = Rect("Face", close).GameObject.AddComponent<Image>();
        face.Sprite = SpriteLibrary.Get("ui_circle");
        face.Color = Color.White;
        face.RectTransform.Stretch();
        var icon = Rect("Icon", face.RectTransform).GameObject.AddComponent<Image>();
        icon.Sprite = SpriteLibrary.GetFrame("ui_icons", GameBarsBuilder.ICON_CLOSE);
        icon.Color = GameBarsBuilder.Ink;
        icon.PreserveAspect = true;
        // Lets a press on the icon reach the round face beneath it.
        icon.RaycastTarget = false;
        CenterOn(icon.RectTransform, Vector2.Zero, new Vector2(56f, 56f));
        var button = close.GameObject.AddComponent<LudraUIButton>();
        button._type = LudraUIButton.Type.PopupBackBtn;
        button._overrideTransform = face.Transform;
        button._onClickEvents.Add(card.OnCloseBtnClicked);
        card._closeBtnRt = close;

        // The content is switched off before the canvas object is switched on, so the card is not
        // on show at any point during the build.
        root.GameObject.SetActive(false);
        rootObj.SetActive(true);
        return card;
    }
}
