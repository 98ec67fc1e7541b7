/*
 * Runs the menu as a strip of screens: panels slide by their horizontal anchors, where 0 is in
 * view, while the camera moves one CameraSize.X per screen, so the world-space logo travels with
 * them. The timed moves are iterators handed to FrameTasks.Run, which pace their steps with
 * WaitSeconds. StartSequenceCo builds the logo, started by the scene hand-over after boot or by
 * OpenLevelSelectionFromGameSceneCo after a level. MovingToNextPanel and the event system switch
 * hold off presses during moves. Cubes taken through FetchCube are remembered until
 * ReturnObjectsToPool runs, on the way to the game scene and on destruction.
 */
using GameAudio;
using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Input;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameData;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameMechanics.Persistency;
using GameResources;
using GameScenes;
using GameUI;
using TarnwickEngine.Core;
using TarnwickEngine.Localization;
using TarnwickEngine.Pooling;
using TarnwickEngine.UI;

namespace GameMechanics;

/// <summary>
/// The main menu scene: its camera, the logo of display cubes, the home panel and the level selection panel side
/// by side, and every move between them and to and from the game scene.
/// </summary>
public sealed class MainMenuManager : SceneSingleton<MainMenuManager>
{
    public const float BACKGROUND_CANVAS_DEPTH = 30f;
    /// <summary>
    /// Indexes the six axes in StartSequenceCo, so a higher count would run past their end. The 0.7
    /// s wait after the burst also rests on it: the last cube starts at 5 * 0.1 s and takes 0.2 s.
    /// </summary>
    public const int HOME_ENTRY_ANIMATION_CUBES_COUNT = 6;
    public const string HOME = "Home";
    public const string LEVEL_SELECTION = "LevelSelection";
    /// <summary>
    /// Used both as the tween length and as the wait in the panel iterators, so the input comes
    /// back as the panels arrive.
    /// </summary>
    public const float PANEL_TIME = 0.5f;

    /// <summary>
    /// Callbacks run at the end of each ReturnObjectsToPool. The list is not emptied there, so a
    /// callback has to stand being called more than once.
    /// </summary>
    public readonly List<Action> OnReturnObjectsToPool = [];
    /// <summary>
    /// True while a panel slide or the fade to the game runs. The play, back and sections handlers
    /// and the back key do nothing while it is set, so two slides can't fight over the same panels.
    /// </summary>
    public bool MovingToNextPanel;
    /// <summary>
    /// In degrees, wrapped by Update at 360. It stands still while reduced motion is on.
    /// </summary>
    public float LevelPreviewCurrentRotationY;
    public float _levelPreviewRotationSpeed = 1f;
    public Camera _camera = null!;
    public Canvas _canvasOverlay = null!;
    public RectTransform _mainPanel = null!;
    public RectTransform _levelSelectionPanel = null!;
    public LevelSelectionPanel? _levelSelection;
    public Transform _originCubeTransform = null!;
    public Transform _centerLogoParent = null!;
    public readonly List<Label> _textsToFadeIn = [];
    public string _currentLevelLocalizationKey = MainMenuTexts.CURRENT_LEVEL;
    public RectTransform _currentLevelTxtContainer = null!;
    public Label _currentLevelTxt = null!;
    public RectTransform _currentLevelTxtBottomBarAnchor = null!;
    public RectTransform _currentLevelTxtLevelSelectionAnchor = null!;
    public readonly List<RectTransform> _homeButtonsRt = [];
    /// <summary>
    /// Resting heights of the home buttons, matched by index to _homeButtonsRt and filled only on
    /// the way in from boot. The button list must not grow between the saving and the later loop
    /// that reads it back.
    /// </summary>
    private float[] _homeButtonsInitialYPos = [];
    private readonly List<SimpleCube> _pooledSimpleCubes = [];
    private LanguageListener? _languageListener;
    private Action<int>? _onLevelUnlocked;

    public Camera Camera => _camera;

    /// <summary>The camera's world width and height.</summary>
    public Vector2 CameraSize => new(2f * _camera.OrthographicSize * _camera.Aspect, 2f * _camera.OrthographicSize);

    /// <summary>Whether the level selection panel is in view (its horizontal anchors are 0 and 1).</summary>
    public bool IsViewOnLevelSelectionPanel => MathF.Abs(_levelSelectionPanel.AnchorMin.X) < 0.001f;

    /// <summary>
    /// The tolerance absorbs float rounding at the end of a slide. In mid-slide the anchor is away
    /// from 0, so neither panel counts as in view.
    /// </summary>
    public bool IsViewOnHomePanel => MathF.Abs(_mainPanel.AnchorMin.X) < 0.001f;

    /// <summary>The display cubes the menu holds now (the logo and its burst).</summary>
    public int DisplayCubeCount => _pooledSimpleCubes.Count;

    /// <summary>
    /// The handlers are kept in fields because unsubscribing needs a delegate equal to the one that
    /// was added.
    /// </summary>
    private Action<int>? _onInfoPlay;
    private Action<int>? _onSectionSelected;
    /// <summary>
    /// The object the handlers were added to. It is remembered so that they are removed from that
    /// same object even if GameSession.Current has changed by then.
    /// </summary>
    private GameUI.LevelInfoEvents? _levelInfo;

    /// <summary>The bottom bar's sections button.</summary>
    public void OpenLevelSectionsPopup()
    {
        if (MovingToNextPanel || CanvasBackground.Instance is { IsLoading: true })
            return;
        GameUI.LevelSectionsPopup.RequestOpenSections();
    }

    // The level information's play starts the level; a section picked in the sections popup comes into view.
    private void ListenToLevelInfo()
    {
        // Created once and reused when the menu is enabled again.
        _onInfoPlay ??= number => MainMenuFlow.PlayLevel(number);
        _onSectionSelected ??= number => _levelSelection?.ScrollToSection(number);
        _levelInfo = GameSession.Current?.LevelInfo;
        if (_levelInfo is null)
            return;
        _levelInfo.PlayRequested += _onInfoPlay;
        _levelInfo.SectionSelected += _onSectionSelected;
    }

    private void StopListeningToLevelInfo()
    {
        // Null when nothing was subscribed or it has already been undone, so a repeated call does
        // nothing.
        if (_levelInfo is null)
            return;
        _levelInfo.PlayRequested -= _onInfoPlay;
        _levelInfo.SectionSelected -= _onSectionSelected;
        _levelInfo = null;
    }

    /// <summary>
    /// RefreshCurrentLevelText writes to the label without a null check, so _currentLevelTxt has to
    /// be assigned before this component is enabled.
    /// </summary>
    protected override void OnEnable()
    {
        ListenToLevelInfo();
        _languageListener ??= new LanguageListener(RefreshCurrentLevelText);
        _languageListener.Listen();
        _onLevelUnlocked ??= _ => RefreshCurrentLevelText();
        if (PlayerLocalData.Current is { } data)
            data.OnLevelUnlocked += _onLevelUnlocked;
        RefreshCurrentLevelText();
    }

    protected override void OnDisable()
    {
        StopListeningToLevelInfo();
        _languageListener?.Stop();
        // The handler is still null if OnEnable never ran.
        if (PlayerLocalData.Current is { } data && _onLevelUnlocked is not null)
            data.OnLevelUnlocked -= _onLevelUnlocked;
    }

    protected override void OnDestroy()
    {
        ReturnObjectsToPool();
    }

    protected override void Update()
    {
        // At speed 1 the angle gains one degree a second; 359.9 plus 0.2 wraps to about 0.1, which
        // keeps the float small however long the menu stays open.
        if (!GameData.PlayerLocalPrefs.ReduceMotion.IsOn)
            LevelPreviewCurrentRotationY = (LevelPreviewCurrentRotationY + Time.DeltaTime * _levelPreviewRotationSpeed) % 360f;
        var session = GameSession.Current;
        // The key is ignored when something else has taken it this time, during a slide or a scene
        // load, and while the input is off.
        if (!World.Current.Input.GetKeyDown(KeyCode.Escape) || session is null || session.BackKeyTaken || MovingToNextPanel
            || CanvasBackground.Instance is { IsLoading: true } || !EventSystemManager.IsActive())
            return;
        // The back key: from the level list to home; at home it asks whether to quit.
        if (IsViewOnLevelSelectionPanel)
            LevelSelectionBackBtnClicked();
        else
            GameUI.GenericDialogPopup.RequestOpen(GameUI.GenericDialogPopup.Type.Exit, null);
    }

    private void RefreshCurrentLevelText()
    {
        // Without a save record, or with a stored number below 1, the label shows level 1.
        int level = Math.Max(1, PlayerLocalData.Current?.GetCurrentLevelNumber() ?? 1);
        _currentLevelTxt.Text = UITexts.Get(_currentLevelLocalizationKey, level);
    }

    private static void SetContext(string context, GameUI.UIContextManager.Depth depth) =>
        ServicesManager.UIContextManager?.SetContextAtDepth(context, depth, nameof(MainMenuManager));

    // ----- The hand-over of a scene change -----

    public void OnLoadedBeforePreviousSceneUnload(string originScene)
    {
        _camera.Enabled = true;
        var persistent = PersistentObjectsManager.Instance;
        persistent?.SetPersistentCanvasCamera(_camera);
        persistent?.SetPersistentCanvasPlaneDistance(PersistentCanvas.Type.Background, BACKGROUND_CANVAS_DEPTH);
        // From boot the opening sequence starts here. From the game scene only the starting places
        // are set, and OpenLevelSelectionFromGameScene does the moving later. Any other origin
        // gets just the camera and canvas set-up.
        if (originScene == BootManager.BOOT_SCENE_NAME)
        {
            _canvasOverlay.GameObject.SetActive(true);
            FrameTasks.Run(StartSequenceCo(originScene), GameObject, "MainMenuManager.Start");
        }
        else if (originScene == BootManager.GAME_SCENE_NAME)
        {
            // Both panels wait one screen to the left, where the list's slide to 0 begins.
            CanvasBackground.SetAnchorsX(_mainPanel, -1f);
            CanvasBackground.SetAnchorsX(_levelSelectionPanel, -1f);
            // The camera goes straight to the level list's place, one screen width from where it
            // stood, because this path brings in the list and not home.
            var p = _camera.Transform.Position;
            _camera.Transform.Position = new Vector3(p.X + CameraSize.X, p.Y, p.Z);
        }
    }

    public void OnLoadedAfterPreviousSceneUnload(string originScene)
    {
        // The main context is set for every origin, the sub context only after boot; coming from a
        // level, OpenLevelSelectionFromGameSceneCo sets the sub context once the list has arrived.
        SetContext(BootManager.MAIN_MENU_SCENE_NAME, GameUI.UIContextManager.Depth.Main);
        if (originScene == BootManager.BOOT_SCENE_NAME)
            SetContext(HOME, GameUI.UIContextManager.Depth.Sub);
    }

    private IEnumerator<float> StartSequenceCo(string originScene)
    {
        // Coming from a level, the logo is built almost at once: tweens last 0.001 s, the burst
        // has no stagger or sounds, and the camera and button entrances are skipped.
        bool instantly = originScene == BootManager.GAME_SCENE_NAME;
        // 1.
        EventSystemManager.SetActive(false, 0);
        // The centre cube is a child of _centerLogoParent, so the parent is moved first and the
        // cube's world position set afterwards; the other way round, the parent's move would carry
        // the cube away from its place.
        var centre = FetchCube(_centerLogoParent, Cube.Type.Base);
        centre.Transform.Rotation = _originCubeTransform.Rotation;
        _centerLogoParent.Position = new Vector3(_centerLogoParent.Position.X, _originCubeTransform.Position.Y, _centerLogoParent.Position.Z);
        centre.Transform.Position = _originCubeTransform.Position;
        centre.GameObject.SetActive(true);
        // From here the field points at the live centre cube, so its old transform must have been
        // read before this line.
        _originCubeTransform = centre.Transform;

        // 2.
        if (originScene == BootManager.BOOT_SCENE_NAME)
        {
            // Starts the camera one screen to the left; the move to 0 below takes 0.5 s, the same
            // as the wait before the burst.
            var cp = _camera.Transform.Position;
            _camera.Transform.Position = new Vector3(-CameraSize.X, cp.Y, cp.Z);
            _homeButtonsInitialYPos = new float[_homeButtonsRt.Count];
            for (int i = 0; i < _homeButtonsRt.Count; i++)
            {
                var rt = _homeButtonsRt[i];
                // The height is saved before it is overwritten. A button resting at -120 is put at
                // 0 with no size, and the button step later eases it back to -120.
                _homeButtonsInitialYPos[i] = rt.AnchoredPosition.Y;
                rt.LocalScale = Vector3.Zero;
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, 0f);
            }
            CanvasBackground.Instance?.HideUISpinner(0.25f);
            yield return FrameTasks.WaitSeconds(0.25f);
            MoveCameraX(0f, 0.5f);
            AudioManager.Instance?.FireEventManually(GameEventType.OnCubeCaptured, null);
            _currentLevelTxtContainer.GameObject.SetActive(true);
            CanvasBackground.Instance?.LerpBackgroundToSkin(0.5f);
            yield return FrameTasks.WaitSeconds(0.5f);
        }

        // 3. The burst: six coloured cubes leave the centre cube along its axes.
        ReadOnlySpan<Vector3> axes = [Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY, -Vector3.UnitZ, -Vector3.UnitX];
        // There must be no yield inside this loop: axes is a span, and an iterator can't keep a
        // span across a yield.
        for (int i = 0; i < HOME_ENTRY_ANIMATION_CUBES_COUNT; i++)
        {
            // Parented to the centre cube, so the unit axes are in its local space and the burst
            // follows its rotation.
            var cube = FetchCube(centre.Transform, Cube.Type.Color1);
            var t = cube.Transform;
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.Zero;
            cube.GameObject.SetActive(true);
            float delay = instantly ? 0f : i * 0.1f;
            float duration = instantly ? 0.001f : 0.2f;
            Tweens.To(t, static (x, v) => x.LocalPosition = v, Vector3.Zero, axes[i], duration).SetDelay(delay).SetTarget(t);
            Tweens.To(t, static (x, s) => x.LocalScale = new Vector3(s), 0f, 1f, duration).SetDelay(delay).SetTarget(t);
            // Timed to the cube's arrival: the third cube starts at 0.2 s and its event fires at
            // 0.4 s.
            if (!instantly)
                Tweens.Delay(delay + 0.2f, () => BoardEvents.Fire(GameEventType.OnCubeCaptured));
        }
        // Waits until the sixth cube has landed, 0.5 s of delay plus 0.2 s of travel.
        yield return FrameTasks.WaitSeconds(instantly ? 0.05f : 0.7f);

        // 4.
        if (originScene == BootManager.BOOT_SCENE_NAME)
        {
            for (int i = 0; i < _homeButtonsRt.Count; i++)
            {
                var rt = _homeButtonsRt[i];
                float y = _homeButtonsInitialYPos[i];
                float delay = i * 0.2f;
                Tweens.To(rt, static (x, s) => x.LocalScale = new Vector3(s, s, 1f), 0f, 1f, 0.3f).SetEase(Ease.OutSine).SetDelay(delay).SetTarget(rt);
                Tweens.To(rt, static (x, v) => x.AnchoredPosition = new Vector2(x.AnchoredPosition.X, v), 0f, y, 0.4f).SetEase(Ease.OutSine)
                    .SetDelay(delay).SetTarget(rt);
                Tweens.Delay(delay, () => BoardEvents.Fire(GameEventType.ButtonAppearGenericSoundEvent));
            }
            // The last button starts at (count - 1) * 0.2 s and its longer tween takes 0.4 s: four
            // buttons give 1.0 s. The 0.5 s floor covers one button or none.
            yield return FrameTasks.WaitSeconds(MathF.Max(0.5f, (_homeButtonsRt.Count - 1) * 0.2f + 0.4f));
        }

        // 5.
        if (!instantly)
            BoardEvents.Fire(GameEventType.LudraThemeSoundEvent);
        for (int i = 0; i < _textsToFadeIn.Count; i++)
        {
            var label = _textsToFadeIn[i];
            // The fade starts from the label's present alpha, so a label that is already partly
            // visible does not jump.
            Tweens.To(label, static (l, a) => l.Color = l.Color.WithAlpha(a), label.Color.A, 1f, instantly ? 0.001f : 0.8f).SetEase(Ease.InCubic).SetTarget(label);
        }
        // Outlasts the 0.8 s label fade, so the input comes on only after the labels are fully
        // shown.
        if (!instantly)
            yield return FrameTasks.WaitSeconds(1f);

        // 6.
        EventSystemManager.SetActive(true, 0);
        // A returning player's boot ends here: the menu takes the pointer.
        BootManager.MarkPlayable();
    }

    /// <summary>Whether the menu takes the player's presses now: no panel or scene change runs and the input is on.</summary>
    public bool IsIdle => !MovingToNextPanel && CanvasBackground.Instance is not { IsLoading: true } && EventSystemManager.IsActive();

    /// <summary>
    /// Takes a pooled cube, or creates one when there is no pool or it has none to give. Each cube
    /// is listed for ReturnObjectsToPool, so cubes for the menu should come through here. The
    /// caller places the cube and then switches it on.
    /// </summary>
    private SimpleCube FetchCube(Transform parent, Cube.Type type)
    {
        var cube = PoolManager.GetPool<SimpleCube>()?.FetchFromPool() ?? SimpleCube.Create();
        cube.Transform.SetParent(parent, worldPositionStays: false);
        cube.Initialize(type, Cube.SubType.None);
        _pooledSimpleCubes.Add(cube);
        return cube;
    }

    private void MoveCameraX(float x, float duration)
    {
        var t = _camera.Transform;
        // Ends an earlier camera move first, as two tweens would both write the position. Only X
        // is driven; Y and Z are read afresh at each step.
        Tweens.Kill(t);
        Tweens.To(t, static (c, v) => c.Position = new Vector3(v, c.Position.Y, c.Position.Z), t.Position.X, x, duration).SetEase(Ease.InOutQuad).SetTarget(t);
    }

    private static void SlidePanel(RectTransform panel, float toX, float duration, Ease ease)
    {
        // Tweens are keyed by the panel, so a new slide replaces the running one and goes on from
        // wherever the panel is.
        Tweens.Kill(panel);
        Tweens.To(panel, static (p, x) => CanvasBackground.SetAnchorsX(p, x), panel.AnchorMin.X, toX, duration).SetEase(ease).SetTarget(panel);
    }

    // ----- Home and the level selection -----

    /// <summary>The home panel's play button: the level list comes in.</summary>
    public void OnPlayBtnClicked()
    {
        if (MovingToNextPanel || !IsViewOnHomePanel || CanvasBackground.Instance is { IsLoading: true })
            return;
        FrameTasks.Run(OpenLevelSelectionFromHomeCo(), GameObject, "MainMenuManager.Panels");
    }

    private IEnumerator<float> OpenLevelSelectionFromHomeCo()
    {
        // Set before the first wait, so a second press finds the move already under way.
        MovingToNextPanel = true;
        EventSystemManager.SetActive(false, 0);
        // A spun logo turns back first.
        if (CubesLogo.Instance is { } logo && logo.DidRotate())
        {
            // The turn back is waited for, which makes the whole change last twice PANEL_TIME when
            // the logo was spun.
            logo.DoRotateToZero(PANEL_TIME);
            yield return FrameTasks.WaitSeconds(PANEL_TIME);
        }
        SlidePanel(_mainPanel, -1f, PANEL_TIME, Ease.InOutQuad);
        SlidePanel(_levelSelectionPanel, 0f, PANEL_TIME, Ease.InOutQuad);
        // Same time and ease as the two slides, so the logo and the panels move as one. With an
        // orthographic size of 5 and an aspect of 0.5, the camera goes to 2 * 5 * 0.5 = 5.
        MoveCameraX(CameraSize.X, PANEL_TIME);
        yield return FrameTasks.WaitSeconds(PANEL_TIME);
        MainMenuBottomBar.Instance?.RequestChangeState(true, true, false, [MainMenuBottomBar.ButtonType.BackHome, MainMenuBottomBar.ButtonType.SectionsPopup]);
        EventSystemManager.SetActive(true, 0);
        SetContext(LEVEL_SELECTION, GameUI.UIContextManager.Depth.Sub);
        MovingToNextPanel = false;
    }

    /// <summary>Back from the level list to home (the on-screen button and the back key).</summary>
    public void LevelSelectionBackBtnClicked()
    {
        if (MovingToNextPanel || !IsViewOnLevelSelectionPanel || CanvasBackground.Instance is { IsLoading: true })
            return;
        FrameTasks.Run(LevelSelectionBackCo(), GameObject, "MainMenuManager.Panels");
    }

    private IEnumerator<float> LevelSelectionBackCo()
    {
        MovingToNextPanel = true;
        // The bar is told to go before the slide starts; on the way in it is told to come only
        // after the slide has ended.
        MainMenuBottomBar.Instance?.RequestChangeState(false, true, false, [MainMenuBottomBar.ButtonType.BackHome, MainMenuBottomBar.ButtonType.SectionsPopup]);
        SlidePanel(_mainPanel, 0f, PANEL_TIME, Ease.InOutQuad);
        SlidePanel(_levelSelectionPanel, 1f, PANEL_TIME, Ease.InOutQuad);
        MoveCameraX(0f, PANEL_TIME);
        ServicesManager.GameEventsManager?.FireEvent(GameEventType.OnContextChangeRequested);
        EventSystemManager.SetActive(false, 0);
        yield return FrameTasks.WaitSeconds(PANEL_TIME);
        EventSystemManager.SetActive(true, 0);
        // Recentred only once the list is off screen, so the player does not see it jump.
        InstantlyScrollLevelSelectionToCurrentLevel();
        SetContext(HOME, GameUI.UIContextManager.Depth.Sub);
        MovingToNextPanel = false;
    }

    public static void InstantlyScrollLevelSelectionToCurrentLevel() => Instance?._levelSelection?.CenterOnCurrentLevel();

    // ----- To and from the game scene -----

    /// <summary>Leaves the menu for the game scene, with the level already chosen.</summary>
    public void LoadGameScene()
    {
        // The pattern fails both when there is no background and when it is already loading, so a
        // second request changes nothing.
        if (CanvasBackground.Instance is not { IsLoading: false } background)
            return;
        MainMenuBottomBar.Instance?.RequestChangeState(false, true, false, [MainMenuBottomBar.ButtonType.SectionsPopup, MainMenuBottomBar.ButtonType.BackHome]);
        EventSystemManager.SetActive(false, 0);
        // The first callback hands back an action, so the anchors and the camera position it
        // starts from are read when that action runs, not here.
        background.InitializeLoading(false,
            (out Action? action, float time, Ease ease) => action = () =>
            {
                MovingToNextPanel = true;
                AudioManager.Instance?.FadeMusic(false, time, GameEventType.LudraThemeSoundEvent);
                // The label is moved under the list's anchor so that it leaves the screen with the
                // list.
                MoveCurrentLevelLabelTo(_currentLevelTxtLevelSelectionAnchor);
                // Relative to the present place: from the level list, the list goes from 0 to -1
                // and home from -1 to -2, while the camera moves one more width to the right.
                SlidePanel(_levelSelectionPanel, _levelSelectionPanel.AnchorMin.X - 1f, time, ease);
                SlidePanel(_mainPanel, _mainPanel.AnchorMin.X - 1f, time, ease);
                MoveCameraX(_camera.Transform.Position.X + CameraSize.X, time);
                CanvasBackground.Instance?.LerpBackgroundToGame(time);
                GameStartTargetBannerManager.Instance?.RequestFadeIn(time, ease);
                SetContext(BootManager.GAME_SCENE_NAME, GameUI.UIContextManager.Depth.Main);
            },
            queue =>
            {
                MovingToNextPanel = false;
                queue.Enqueue(ReturnObjectsToPool);
            },
            queue =>
            {
                queue.Enqueue(static () => _ = PlayerLocalPrefs.Save());
                queue.Enqueue(() =>
                {
                    // The list is switched off before the game controller is told to take over.
                    _levelSelectionPanel.GameObject.SetActive(false);
                    GameController.Instance?.OnLoadedBeforePreviousSceneUnload();
                });
            },
            static (out Action? action, float _, Ease _) => action = static () => GameController.Instance?.OnLoadedAfterPreviousSceneUnloadCo(),
            null);
        background.RequestStartLoading(CanvasBackground.LoadDirection.Right, BootManager.GAME_SCENE_NAME, BootManager.MAIN_MENU_SCENE_NAME);
    }

    /// <summary>The fade-out of the change from the game scene: the level list slides in from the left.</summary>
    public void OpenLevelSelectionFromGameScene(float loadTime, Ease ease) =>
        FrameTasks.Run(OpenLevelSelectionFromGameSceneCo(loadTime, ease), GameObject, "MainMenuManager.Panels");

    public IEnumerator<float> OpenLevelSelectionFromGameSceneCo(float loadTime, Ease ease)
    {
        MovingToNextPanel = true;
        if (AudioManager.Instance is { } audio)
        {
            // The in-game theme is stopped before the menu theme is fired, so the two don't play
            // together.
            audio.StopIfPlaying(GameEventType.LudraInGameThemeSoundEvent);
            audio.FadeMusic(true, loadTime);
            BoardEvents.Fire(GameEventType.LudraThemeSoundEvent);
        }
        _canvasOverlay.GameObject.SetActive(true);
        MoveCurrentLevelLabelTo(_currentLevelTxtLevelSelectionAnchor);
        _currentLevelTxtContainer.GameObject.SetActive(true);
        SlidePanel(_levelSelectionPanel, 0f, loadTime, ease);
        // The home panel waits one screen to the right of the list.
        CanvasBackground.SetAnchorsX(_mainPanel, -1f);
        CanvasBackground.Instance?.LerpBackgroundToSkin(loadTime);
        // Runs beside this iterator and is not waited for. Given the game scene as origin, it
        // leaves the camera and the home buttons alone, so it does not disturb the slide.
        FrameTasks.Run(StartSequenceCo(BootManager.GAME_SCENE_NAME), GameObject, "MainMenuManager.Start");
        EventSystemManager.SetActive(false, 0);
        yield return FrameTasks.WaitSeconds(loadTime);
        MainMenuBottomBar.Instance?.RequestChangeState(true, true, false, [MainMenuBottomBar.ButtonType.SectionsPopup, MainMenuBottomBar.ButtonType.BackHome]);
        // The slide is over, so the label passes from the list to the bottom bar.
        MoveCurrentLevelLabelTo(_currentLevelTxtBottomBarAnchor);
        SetContext(LEVEL_SELECTION, GameUI.UIContextManager.Depth.Sub);
        MovingToNextPanel = false;
        EventSystemManager.SetActive(true, 0);
    }

    /// <summary>
    /// Puts the current level's label under one of its two anchors, at their origin and full size: the bottom bar's
    /// stays in place while the panels slide, the level list's goes with the list to and from a level.
    /// </summary>
    public void MoveCurrentLevelLabelTo(RectTransform anchor)
    {
        var label = _currentLevelTxtContainer;
        // The parent is set only when it differs, but the stretch and scale below are applied each
        // time, so a repeated call still resets the layout.
        if (!ReferenceEquals(label.Parent, anchor))
            label.SetParent(anchor, worldPositionStays: false);
        label.Stretch();
        label.LocalScale = Vector3.One;
    }

    /// <summary>Whether the current level's label rides with the level list now.</summary>
    public bool CurrentLevelLabelOnLevelSelection => ReferenceEquals(_currentLevelTxtContainer.Parent, _currentLevelTxtLevelSelectionAnchor);

    /// <summary>Gives every display cube back, the last taken first.</summary>
    public void ReturnObjectsToPool()
    {
        var pool = PoolManager.GetPool<SimpleCube>();
        // Going backwards gives the burst cubes back before the centre cube they are children of.
        for (int i = _pooledSimpleCubes.Count - 1; i >= 0; i--)
        {
            var cube = _pooledSimpleCubes[i];
            // A cube may already have been destroyed, and such a cube must not go back into the
            // pool.
            if (cube.IsDestroyed)
                continue;
            if (pool is not null)
                pool.ReturnToPool(cube);
            else
                GameObject.Destroy(cube.GameObject);
        }
        // With the list empty, a second call, such as the one from OnDestroy after leaving for the
        // game, gives no cube back twice.
        _pooledSimpleCubes.Clear();
        for (int i = 0; i < OnReturnObjectsToPool.Count; i++)
            OnReturnObjectsToPool[i]();
    }
}
