using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameMechanics;
using GameResources;
using GameUI;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameScenes;

/// <summary>
/// Builds "MainMenu": the menu camera, the logo's anchor, and the menu canvas with the home panel (play, the
/// current level, the way to the level list), the level selection panel beside it and the bottom bar.
/// </summary>
public static class MainMenuSceneBuilder
{
    public const int SORTING_ORDER = 5;
    public const float CAMERA_SIZE = 7f;
    public const float LOGO_HEIGHT = 2.6f;
    /// <summary>The height of the strip at the bottom: the current level's label under the bar's buttons.</summary>
    public const float BOTTOM_BAR_HEIGHT = 162f;
    public const float LEVEL_LABEL_HEIGHT = 46f;
    /// <summary>How fast the level previews turn, in degrees per second.</summary>
    public const float LEVEL_PREVIEW_TURN_SPEED = 18f;

    public static void Build(Scene scene)
    {
        _ = scene;
        var root = new GameObject("MainMenuManager");
        root.SetActive(false);

        var cameraObject = new GameObject("MainMenuCamera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0f, 0f, -20f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CAMERA_SIZE;
        camera.Enabled = false;

        var logoObject = new GameObject("LogoParent");
        logoObject.SetActive(false);
        var logoParent = logoObject.Transform;
        // The logo spins under the player's drags and keeps turning a little after a fling.
        var logoBody = logoObject.AddComponent<RotationalController.SpinBody>();
        logoBody.m_angularDrag = 2f;
        logoBody.m_maxAngularVelocity = 12f;
        var logo = logoObject.AddComponent<CubesLogo>();
        logo._rigidbody = logoBody;
        logo._camera = camera;
        logoObject.SetActive(true);
        // Where the logo stands; the parent is moved to its height when the logo is made.
        var origin = new GameObject("LogoOrigin").Transform;
        origin.Position = new Vector3(0f, LOGO_HEIGHT, 0f);
        // Seen corner-on, so three faces of every cube show.
        origin.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6155f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

        var canvasObject = new GameObject("MainMenuCanvas", RectTransform.Factory);
        canvasObject.SetActive(false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = SORTING_ORDER;
        GameCanvasScaling.AddTo(canvasObject);
        var canvasRt = (RectTransform)canvasObject.Transform;
        var safe = Rect("SafeArea", canvasRt);
        safe.Stretch();
        safe.GameObject.AddComponent<LudraSafeAreaAutoSizer>();

        var home = Rect("HomePanel", safe);
        home.Stretch();
        var list = Rect("LevelSelectionPanel", safe);
        list.Stretch();
        CanvasBackground.SetAnchorsX(list, 1f);

        var menu = root.AddComponent<MainMenuManager>();
        menu._camera = camera;
        menu._canvasOverlay = canvas;
        menu._mainPanel = home;
        menu._levelSelectionPanel = list;
        menu._originCubeTransform = origin;
        menu._centerLogoParent = logoParent;

        var play = Button(home, "PlayBtn", new Vector2(0f, -146f), new Vector2(380f, 130f), GameBarsBuilder.Accent, Color.White, 60, MainMenuTexts.PLAY,
            LudraUIButton.Type.HomePlayBtn, menu.OnPlayBtnClicked);
        // The level list and the skins side by side, then the row of the levels from elsewhere.
        var levels = Button(home, "LevelsBtn", new Vector2(-155f, -271f), new Vector2(290f, 90f), GameBarsBuilder.Paper.WithAlpha(1f), GameBarsBuilder.Ink, 38,
            MainMenuTexts.LEVELS, LudraUIButton.Type.HomePlayBtn, menu.OnPlayBtnClicked);
        var skins = Button(home, "SkinsBtn", new Vector2(155f, -271f), new Vector2(290f, 90f), GameBarsBuilder.Paper.WithAlpha(1f), GameBarsBuilder.Ink, 38,
            SkinsTexts.TITLE, LudraUIButton.Type.HomePaletteBtn, SkinsPopup.RequestOpenSkins);
        var daily = Button(home, "DailyBtn", new Vector2(-222f, -366f), new Vector2(214f, 68f), GameBarsBuilder.Paper.WithAlpha(1f), GameBarsBuilder.Ink, 28,
            ExtrasTexts.DAILY_TITLE, LudraUIButton.Type.HomePlayBtn, DailyPopup.RequestOpenDaily);
        var code = Button(home, "LevelCodeBtn", new Vector2(0f, -366f), new Vector2(214f, 68f), GameBarsBuilder.Paper.WithAlpha(1f), GameBarsBuilder.Ink, 28,
            ExtrasTexts.CODE_TITLE, LudraUIButton.Type.HomePlayBtn, LevelCodePopup.RequestOpenCode);
        var mine = Button(home, "MyLevelsBtn", new Vector2(222f, -366f), new Vector2(214f, 68f), GameBarsBuilder.Paper.WithAlpha(1f), GameBarsBuilder.Ink, 28,
            EditorTexts.MY_LEVELS, LudraUIButton.Type.HomePlayBtn, MyLevelsPopup.RequestOpenMyLevels);
        menu._homeButtonsRt.Add(play);
        menu._homeButtonsRt.Add(levels);
        menu._homeButtonsRt.Add(skins);
        menu._homeButtonsRt.Add(daily);
        menu._homeButtonsRt.Add(code);
        menu._homeButtonsRt.Add(mine);
        // The balance at the top corner, with its plus: the way to the store.
        var balance = LumiteBalanceLabel.BuildButton(home, "HomeCurrencyBtn", LudraUIButton.Type.HomeCurrencyTxtBtn);
        balance.AnchorMin = balance.AnchorMax = new Vector2(1f, 1f);
        balance.Pivot = new Vector2(1f, 1f);
        balance.AnchoredPosition = new Vector2(-24f, -24f);
        var homeMirror = home.GameObject.AddComponent<ReadingDirectionMirror>();
        homeMirror.m_mirroredRects.AddRange([levels, skins, daily, code, mine, balance]);
        homeMirror.Refresh();

        menu._levelSelection = LevelSelectionBuilder.Build(list, BOTTOM_BAR_HEIGHT);
        menu._levelPreviewRotationSpeed = LEVEL_PREVIEW_TURN_SPEED;

        // The current level's label stands at the bottom of the screen on both panels; while the menu goes to a
        // level and back it rides with the level list (the same place, inside the list's panel).
        menu._currentLevelTxtBottomBarAnchor = LevelLabelAnchor("CurrentLevelTxtBottomBarAnchor", safe);
        menu._currentLevelTxtLevelSelectionAnchor = LevelLabelAnchor("CurrentLevelTxtLevelSelectionAnchor", list);
        var container = Rect("CurrentLevelTxtContainer", menu._currentLevelTxtBottomBarAnchor);
        container.Stretch();
        var levelTxt = MakeLabel("CurrentLevelTxt", container, "", 34, GameBarsBuilder.Ink, bold: true);
        levelTxt.RectTransform.Stretch();
        container.GameObject.SetActive(false);
        menu._currentLevelTxtContainer = container;
        menu._currentLevelTxt = levelTxt;

        var barObject = Rect("MainMenuBottomBar", safe);
        barObject.GameObject.SetActive(false);
        barObject.AnchorMin = new Vector2(0f, 0f);
        barObject.AnchorMax = new Vector2(1f, 0f);
        barObject.Pivot = new Vector2(0.5f, 0f);
        barObject.SizeDelta = new Vector2(0f, BOTTOM_BAR_HEIGHT);
        var back = Button(barObject, "BackHomeBtn", Vector2.Zero, new Vector2(260f, 96f), GameBarsBuilder.Paper.WithAlpha(1f), GameBarsBuilder.Ink, 38,
            MainMenuTexts.BACK, LudraUIButton.Type.MainMenuBottomBarBackHomeBtn, menu.LevelSelectionBackBtnClicked);
        back.AnchorMin = back.AnchorMax = new Vector2(0.5f, 0f);
        back.Pivot = new Vector2(0.5f, 0f);
        back.AnchoredPosition = new Vector2(-145f, 60f);
        // The sections button: its text (the current level's section) is the bar's to set.
        var sections = Button(barObject, "SectionsPopupBtn", Vector2.Zero, new Vector2(260f, 96f), GameBarsBuilder.Accent, Color.White, 34,
            "", LudraUIButton.Type.MainMenuBottomBarSectionsBtn, menu.OpenLevelSectionsPopup);
        sections.AnchorMin = sections.AnchorMax = new Vector2(0.5f, 0f);
        sections.Pivot = new Vector2(0.5f, 0f);
        sections.AnchoredPosition = new Vector2(145f, 60f);
        var bar = barObject.GameObject.AddComponent<MainMenuBottomBar>();
        bar._backHomeBtn = back;
        bar._sectionsPopupBtn = sections;
        bar._sectionNumberTxt = sections.GameObject.GetComponentInChildren<Label>(true);
        // Right to left, the way back is on the right.
        var mirror = barObject.GameObject.AddComponent<ReadingDirectionMirror>();
        mirror.m_mirroredRects.AddRange([back, sections]);
        barObject.GameObject.SetActive(true);

        root.SetActive(true);
        canvasObject.SetActive(false);
        // The menu's notifications: a skin bought from the home screen says so.
        InGameNotificationsBuilder.Build();
    }

    private static RectTransform LevelLabelAnchor(string name, RectTransform parent)
    {
        var anchor = Rect(name, parent);
        anchor.AnchorMin = anchor.AnchorMax = new Vector2(0.5f, 0f);
        anchor.Pivot = new Vector2(0.5f, 0f);
        anchor.SizeDelta = new Vector2(440f, LEVEL_LABEL_HEIGHT);
        anchor.AnchoredPosition = new Vector2(0f, 8f);
        return anchor;
    }

    private static RectTransform Button(RectTransform parent, string name, Vector2 at, Vector2 size, Color faceColor, Color textColor, float fontSize,
        string key, LudraUIButton.Type type, Action onClick)
    {
        var main = Rect(name, parent);
        CenterOn(main, at, size);
        var face = Rect("Face", main).GameObject.AddComponent<Image>();
        face.Sprite = SpriteLibrary.Get("ui_panel");
        face.Type = ImageType.Sliced;
        face.Color = faceColor;
        face.RectTransform.Stretch();
        var text = MakeLabel("Text", face.RectTransform, "", fontSize, textColor, bold: true);
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = new Vector2(18f, 6f);
        text.RectTransform.OffsetMax = new Vector2(-18f, -6f);
        if (key.Length > 0)
            LocalizeText.On(text, key);
        var button = main.GameObject.AddComponent<LudraUIButton>();
        button._type = type;
        button._overrideTransform = face.Transform;
        button._onClickEvents.Add(onClick);
        return main;
    }
}
