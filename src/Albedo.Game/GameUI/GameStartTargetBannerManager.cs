using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameMechanics;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameResources;
using TarnwickEngine.Core;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// The strip with the level's three-star target that crosses the screen under the top bar as a level begins:
/// it slides in from the right before play, slides out once play has begun, and then the top bar's own target
/// banner takes over. It lives across scene changes; the way into a level from the menu slides it in with the
/// change itself, the other ways into a level (the next level of the result, a game that starts in a level)
/// bring it in by themselves.
/// </summary>
public sealed class GameStartTargetBannerManager : SceneSingleton<GameStartTargetBannerManager>
{
    public const string TAG = "GameStartTargetBanner";
    public const float FADE_OUT_TIME = 0.8f;
    public const Ease FADE_OUT_EASE = Ease.InOutQuad;
    /// <summary>How long after a new level loads the banner comes in, when no change of scene brought it.</summary>
    public const float DELAYED_FADE_IN_DELAY = 1.5f;
    public const float DELAYED_FADE_IN_TIME = 1f;
    public const Ease DELAYED_FADE_IN_EASE = Ease.OutQuint;
    /// <summary>How long play has run before the banner leaves: the first level of the scene, then the others.</summary>
    public const float FIRST_LEVEL_FADE_OUT_DELAY = 1.25f;
    public const float LATER_LEVEL_FADE_OUT_DELAY = 4f;

    public const int SLIDING_IN = 0, SHOWN = 1, SLIDING_OUT = 2, HIDDEN = 3;

    public Label _objectiveTxt = null!;
    public string _targetNumberLocKey = LevelMenuTexts.TARGET;
    public string _targetNumberSingleLocKey = LevelMenuTexts.TARGET_SINGLE;
    private int _state = HIDDEN;
    private TweenHandle _anchorTweener;
    private int _shownTarget = -1;
    private bool _fadeOutWhenShown;
    // The pending delayed slides, as times on the unscaled clock (NaN: none); kept here so waiting costs nothing.
    private float _fadeInAt = float.NaN;
    private float _fadeOutAt = float.NaN;

    private readonly GameEventsManager.Event _onNewLevelLoaded;
    private readonly GameEventsManager.Event _onGameStateChanged;
    private readonly Action<Scene, LoadSceneMode> _onSceneLoaded;
    private readonly Action _onFadeInDone;
    private readonly Action _onFadeOutDone;
    private readonly Action _delayedFadeIn;
    private readonly Action _delayedFadeOut;
    private readonly LanguageListener _language;
    private readonly BusSubscriptions _subscriptions;
    private static readonly Action<RectTransform, float> SetX = static (rt, x) => CanvasBackground.SetAnchorsX(rt, x);

    public GameStartTargetBannerManager()
    {
        _onNewLevelLoaded = OnNewLevelLoaded;
        _onGameStateChanged = OnGameStateChanged;
        _onSceneLoaded = OnSceneLoaded;
        _onFadeInDone = OnFadeInDone;
        _onFadeOutDone = OnFadeOutDone;
        _delayedFadeIn = () => RequestFadeIn(DELAYED_FADE_IN_TIME, DELAYED_FADE_IN_EASE);
        _delayedFadeOut = () =>
        {
            // Play began before the banner was fully in: it stays a moment once in, so the target can be read.
            if (State == SLIDING_IN)
                _fadeOutWhenShown = true;
            else
                RequestFadeOut(false);
        };
        _language = new LanguageListener(RefreshText);
        _subscriptions = new BusSubscriptions()
            .Add(GameEventType.OnNewLevelLoaded, _onNewLevelLoaded)
            .Add(GameEventType.OnGameStateChanged, _onGameStateChanged);
    }

    /// <summary>0 sliding in, 1 shown, 2 sliding out, 3 hidden.</summary>
    public int State
    {
        get => _state;
        private set => _state = value;
    }

    public RectTransform RectTransform => (RectTransform)_objectiveTxt.Transform.Parent!;

    /// <summary>Where the banner is: 0 in view, 1 just past the right edge.</summary>
    public float X => RectTransform.AnchorMin.X;

    /// <summary>The target the banner shows (-1 before it first showed one).</summary>
    public int ShownTarget => _shownTarget;

    protected override void OnAwake()
    {
        GameObject.World.Scenes.DontDestroyOnLoad(GameObject);
        GameObject.World.Scenes.SceneLoaded += _onSceneLoaded;
        SetX(RectTransform, 1f);
    }

    protected override void OnEnable() => FrameTasks.Run(RegisterWhenBusExistsCo(), GameObject, TAG + ".Listen");

    protected override void OnDisable()
    {
        _subscriptions.Unregister();
        _language.Stop();
    }

    protected override void OnDestroy()
    {
        GameObject.World.Scenes.SceneLoaded -= _onSceneLoaded;
        _subscriptions.Unregister();
        _language.Stop();
    }

    private IEnumerator<float> RegisterWhenBusExistsCo()
    {
        while (BoardEvents.Bus is null || LocalizationManager.Instance is null)
            yield return FrameTasks.NextFrame;
        _subscriptions.RegisterOn(BoardEvents.Bus);
        _language.Listen();
    }

    private float Now => GameObject.World.Clock.UnscaledTime;

    protected override void Update()
    {
        float now = Now;
        if (now >= _fadeInAt)
        {
            _fadeInAt = float.NaN;
            _delayedFadeIn();
        }
        if (now >= _fadeOutAt)
        {
            _fadeOutAt = float.NaN;
            _delayedFadeOut();
        }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name == BootManager.MAIN_MENU_SCENE_NAME)
            SetX(RectTransform, 1f);
    }

    /// <summary>Slides the banner in with the target of the level about to be played; only from hidden.</summary>
    public void RequestFadeIn(float duration, Ease ease)
    {
        if (State != HIDDEN)
            return;
        var level = LevelToShow();
        if (level is not null)
        {
            _shownTarget = level.GetMaxMovesAllowedForStars(level.GetObjective());
            RefreshText();
        }
        else
        {
            Log.Error("GameStartTargetBannerManager.RequestFadeIn", "[GameStartTargetBannerManager.RequestFadeIn] Level is null | MainMenuManager.Instance != null:"
                + (MainMenuManager.Instance is not null ? "True" : "False") + " | GameController.Instance != null:" + (GameController.Instance is not null ? "True" : "False"));
        }
        State = SLIDING_IN;
        _fadeOutWhenShown = false;
        _anchorTweener.Kill();
        _anchorTweener = Tweens.To(RectTransform, SetX, 1f, 0f, duration).SetEase(ease).SetTarget(RectTransform).OnComplete(_onFadeInDone);
        BoardEvents.Fire(GameEventType.GameStartTargetBannerManagerStartsDisplaying);
    }

    /// <summary>Slides the banner out; only once it is fully in, unless forced.</summary>
    public void RequestFadeOut(bool force)
    {
        if (State != SHOWN && !force)
            return;
        State = SLIDING_OUT;
        _anchorTweener.Kill();
        _anchorTweener = Tweens.To(RectTransform, SetX, 0f, 1f, FADE_OUT_TIME).SetEase(FADE_OUT_EASE).SetTarget(RectTransform).OnComplete(_onFadeOutDone);
        BoardEvents.Fire(GameEventType.GameStartTargetBannerManagerStartsHiding);
    }

    /// <summary>Stops everything at once where it is (the way back to the menu); the menu's load puts it away.</summary>
    public void InterruptTweenAndCo()
    {
        State = HIDDEN;
        _fadeOutWhenShown = false;
        Tweens.Kill(RectTransform);
        _anchorTweener.Kill();
        _fadeInAt = _fadeOutAt = float.NaN;
        FrameTasks.Stop(TAG);
    }

    private void OnFadeInDone()
    {
        State = SHOWN;
        if (!_fadeOutWhenShown)
            return;
        _fadeOutWhenShown = false;
        _fadeOutAt = Now + FIRST_LEVEL_FADE_OUT_DELAY;
    }

    private void OnFadeOutDone()
    {
        State = HIDDEN;
        if (GameController.Instance is { IsLoadingMainMenu: false } controller
            && controller.m_gameStateManager.CurrentState is GameStateManager.State.InGame or GameStateManager.State.WaitingForInGame)
            GameTopBar.Instance?.RequestGameTargetBannerFadeIn(0f);
    }

    /// <summary>The level about to be played: the menu's choice while the menu is there, else the board's.</summary>
    private static Level? LevelToShow()
    {
        if (MainMenuManager.Instance is not null)
            return GameController.GetModeLevel(GameSettings.Active?.m_currentGameMode, GameController.LevelNumberToLoad - 1);
        return GameController.Instance?.CurrentLevel;
    }

    private void RefreshText()
    {
        if (_shownTarget < 0)
            return;
        _objectiveTxt.Text = UITexts.Get(_shownTarget > 1 ? _targetNumberLocKey : _targetNumberSingleLocKey, "<b>" + UITexts.Number(_shownTarget) + "</b>");
    }

    private void OnNewLevelLoaded(object? payload)
    {
        // The lesson's level has no target to show; the first real level after it brings the banner.
        if (payload is not GameEventData.OnNewLevelLoad load || State != HIDDEN || GameController.TutorialRunning())
            return;
        // From the menu the change of scene has slid the banner in already; a level from the menu that finds it
        // hidden came without that change (a game that starts in its level): it comes in now as the change would.
        if (load.m_source == GameEventData.OnNewLevelLoad.Source.MainMenu)
            RequestFadeIn(CanvasBackground.PANEL_TIME, CanvasBackground.PANEL_EASE);
        else
            _fadeInAt = Now + DELAYED_FADE_IN_DELAY;
    }

    private void OnGameStateChanged(object? payload)
    {
        if (payload is not GameEventData.OnGameStateChanged changed || GameController.Instance is not { } controller)
            return;
        if (controller.m_gameStateManager.PreviousState == GameStateManager.State.InGame && State is SLIDING_IN or SHOWN)
        {
            RequestFadeOut(true);
            return;
        }
        if (changed.m_state == GameStateManager.State.InGame && !controller.IsLoadingMainMenu)
        {
            float delay = controller.m_gameStateManager.LevelsLoadedDuringSessionCount == 1 ? FIRST_LEVEL_FADE_OUT_DELAY : LATER_LEVEL_FADE_OUT_DELAY;
            _fadeOutAt = Now + delay;
        }
    }

    // ----- Building -----

    public const int SORTING_ORDER = 8;
    public const float STRIP_HEIGHT = 96f;
    /// <summary>The strip's top, down from the top of the safe area: just under the top bar.</summary>
    public const float STRIP_TOP = 160f;

    /// <summary>Builds the banner's canvas into the boot scene (it then survives every scene change).</summary>
    public static GameStartTargetBannerManager Build()
    {
        var root = new GameObject("GameStartTargetBannerCanvas", RectTransform.Factory);
        root.SetActive(false);
        root.AddComponent<Canvas>().SortingOrder = SORTING_ORDER;
        GameCanvasScaling.AddTo(root);
        var safeRt = Rect("SafeArea", (RectTransform)root.Transform);
        safeRt.Stretch();
        safeRt.GameObject.AddComponent<LudraSafeAreaAutoSizer>()._rectTransform = safeRt;

        var strip = Rect("Banner", safeRt);
        strip.AnchorMin = new Vector2(1f, 1f);
        strip.AnchorMax = new Vector2(2f, 1f);
        strip.Pivot = new Vector2(0.5f, 1f);
        strip.SizeDelta = new Vector2(0f, STRIP_HEIGHT);
        strip.AnchoredPosition = new Vector2(0f, -STRIP_TOP);
        var face = strip.GameObject.AddComponent<Image>();
        face.Color = GameBarsBuilder.Ink.WithAlpha(0.92f);
        face.RaycastTarget = false;
        var text = MakeLabel("Objective", strip, "", 46f, Color.White, bold: false);
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = new Vector2(40f, 0f);
        text.RectTransform.OffsetMax = new Vector2(-40f, 0f);
        text.RichText = true;

        var self = root.AddComponent<GameStartTargetBannerManager>();
        self._objectiveTxt = text;
        root.SetActive(true);
        return self;
    }
}
