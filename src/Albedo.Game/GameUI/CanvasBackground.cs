using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameData;
using GameResources;
using GameMechanics.Persistency;
using TarnwickEngine.Core;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// The persistent background behind every scene: the two-colour gradient of the current skin, the spinner of
/// the boot, the loading panel, and the one way to change scenes after boot (<see cref="RequestStartLoading"/>):
/// the new scene loads next to the old one, both sides hand over through the callbacks of the change, then the
/// old scene is unloaded.
/// </summary>
public sealed class CanvasBackground : SceneSingleton<CanvasBackground>
{
    public const float LOAD_TIME = 1.25f;
    public const float PANEL_TIME = 0.5f;
    public const Ease PANEL_EASE = Ease.InOutQuad;
    public const string TASK_TAG = "CanvasBackground.Loading";

    public enum LoadDirection
    {
        Left = 0,
        Right = 1,
    }

    public delegate void OnPanelStartsFadeInitializer(out Action? action, float loadTime, Ease ease);

    public delegate void OnLoadedActionInitializer(out Action? action);

    public delegate void QueueInitializer(Queue<Action> queue);

    private bool _isLoading;
    private bool _displayLoadingScreen;
    private Action? _onPanelStartsFadeIn;
    private Action? _onPanelStartsFadeOut;
    private Action? _onLoadedAction;
    private readonly Queue<Action> _beforeSceneLoadActions = new();
    private readonly Queue<Action> _beforePreviousSceneUnloadActions = new();

    public RectTransform _loadingPanel = null!;
    public UIBackgroundMatPropertiesSetter _backgroundMatPropertiesSetter = null!;
    public RectTransform m_uiSpinner = null!;
    public Label _loadingQuote = null!;
    public LocalizeText _loadingQuoteText = null!;
    private Action? _onSkinChanged;

    /// <summary>
    /// The sayings of the loading panel, by text key; one of them stands twice, so it comes up twice as often.
    /// </summary>
    public readonly string[] _quotes =
    [
        UITexts.QUOTE_1, UITexts.QUOTE_2, UITexts.QUOTE_3, UITexts.QUOTE_4, UITexts.QUOTE_5, UITexts.QUOTE_6,
        UITexts.QUOTE_7, UITexts.QUOTE_8, UITexts.QUOTE_9, UITexts.QUOTE_10, UITexts.QUOTE_11, UITexts.QUOTE_12,
        UITexts.QUOTE_13, UITexts.QUOTE_9, UITexts.QUOTE_14, UITexts.QUOTE_15, UITexts.QUOTE_16, UITexts.QUOTE_17,
        UITexts.QUOTE_18, UITexts.QUOTE_19, UITexts.QUOTE_20, UITexts.QUOTE_21, UITexts.QUOTE_22, UITexts.QUOTE_23,
    ];

    /// <summary>The text key of the saying the loading panel shows (empty before the first one is drawn).</summary>
    public string CurrentQuoteKey => _loadingQuoteText?._key ?? "";

    /// <summary>True while the loading panel is on screen (sliding or still).</summary>
    public bool LoadingPanelShown => _loadingPanel.GameObject.ActiveSelf;

    /// <summary>True while a scene change runs.</summary>
    public bool IsLoading => _isLoading;

    /// <summary>The scene changes made since the game started (each counted when it ends).</summary>
    public int CompletedChanges { get; private set; }

    protected override void OnAwake()
    {
        GameObject.World.Scenes.DontDestroyOnLoad(GameObject);
        _loadingPanel.GameObject.SetActive(false);
        _backgroundMatPropertiesSetter.SetMaterialProperties(Color.White, Color.White);
        FrameTasks.Run(SubscribeToSkinCo(), GameObject, "CanvasBackground.Skin");
    }

    protected override void OnDestroy()
    {
        if (PlayerLocalData.Current is { } data && _onSkinChanged is not null)
            data.OnCurrentSkinDataChanged -= _onSkinChanged;
    }

    private IEnumerator<float> SubscribeToSkinCo()
    {
        while (PlayerLocalData.Current is null)
            yield return FrameTasks.NextFrame;
        _onSkinChanged = OnSkinChanged;
        PlayerLocalData.Current.OnCurrentSkinDataChanged += _onSkinChanged;
    }

    // ----- Colours, spinner -----

    /// <summary>The two background colours of the player's skin (a single authored colour serves for both).</summary>
    public static (Color top, Color bottom) SkinColors()
    {
        var colors = PlayerLocalData.Current?.GetCurrentVisualProperties()?.m_backgroundColors;
        if (colors is not { Length: > 0 })
            return (Color.White, Color.White);
        return (colors[0], colors.Length > 1 ? colors[1] : colors[0]);
    }

    /// <summary>
    /// True while the gradient shows the skin's colours (the menus); false while it shows the board's backdrop
    /// (the skin's own, chosen for the cubes' contrast).
    /// </summary>
    public bool FollowsSkin { get; private set; } = true;

    // A new skin shows at once, wherever the player is: the menus' gradient or the board's backdrop.
    private void OnSkinChanged()
    {
        if (FollowsSkin)
            LerpBackgroundToSkin(SKIN_CHANGE_TIME);
        else
            LerpBackgroundToGame(SKIN_CHANGE_TIME);
    }

    public const float SKIN_CHANGE_TIME = 1f;

    public void LerpBackgroundToSkin(float duration)
    {
        FollowsSkin = true;
        var (top, bottom) = SkinColors();
        _backgroundMatPropertiesSetter.LerpToColors(top, bottom, duration);
    }

    /// <summary>
    /// The game's own board backdrop (the in-game camera's, tuned for the built-in cube colours): the game scene
    /// sets it as it takes over. A skin with a backdrop of its own replaces it (<see cref="BoardBackdrop"/>).
    /// </summary>
    public Color GameBackdrop { get; set; } = VisualProperties.DefaultBoardBackdrop;

    /// <summary>The colour the board is played on now: the skin's backdrop, else the game's own.</summary>
    public Color BoardBackdrop => PlayerLocalData.Current?.GetCurrentVisualProperties()?.m_boardBackdropColor ?? GameBackdrop;

    /// <summary>Blends both colours of the gradient to the board's backdrop.</summary>
    public void LerpBackgroundToGame(float duration)
    {
        FollowsSkin = false;
        var backdrop = BoardBackdrop;
        _backgroundMatPropertiesSetter.LerpToColors(backdrop, backdrop, duration);
    }

    public void HideUISpinner(float duration)
    {
        var spinner = m_uiSpinner;
        if (!spinner.GameObject.ActiveSelf)
            return;
        if (duration <= 0f)
        {
            spinner.GameObject.SetActive(false);
            return;
        }
        Tweens.To(spinner, static (t, s) => t.LocalScale = new Vector3(s, s, 1f), spinner.LocalScale.X, 0f, duration)
            .SetTarget(spinner).OnComplete(() => spinner.GameObject.SetActive(false));
    }

    /// <summary>Draws one of the sayings for the loading panel; it follows a change of language by itself.</summary>
    public void RefreshQuote()
    {
        var random = GameScenes.GameSession.Current?.PlayerDataServices?.Random ?? Random.Shared;
        _loadingQuoteText.SetKey(_quotes[random.Next(_quotes.Length)]);
    }

    // ----- Scene changes -----

    /// <summary>Prepares the next change: its panel, its callbacks and its two queues (the initializers run now).</summary>
    public void InitializeLoading(bool displayLoadingScreen, OnPanelStartsFadeInitializer? onPanelStartsFadeInInitializer,
        QueueInitializer? beforeSceneLoadActionsInitializer, QueueInitializer? beforePreviousSceneUnloadActionsInitializer,
        OnPanelStartsFadeInitializer? onPanelStartsFadeOutInitializer, OnLoadedActionInitializer? onLoadedActionInitializer)
    {
        _displayLoadingScreen = displayLoadingScreen;
        _onPanelStartsFadeIn = null;
        onPanelStartsFadeInInitializer?.Invoke(out _onPanelStartsFadeIn, PANEL_TIME, PANEL_EASE);
        _beforeSceneLoadActions.Clear();
        beforeSceneLoadActionsInitializer?.Invoke(_beforeSceneLoadActions);
        _beforePreviousSceneUnloadActions.Clear();
        beforePreviousSceneUnloadActionsInitializer?.Invoke(_beforePreviousSceneUnloadActions);
        _onPanelStartsFadeOut = null;
        onPanelStartsFadeOutInitializer?.Invoke(out _onPanelStartsFadeOut, PANEL_TIME, PANEL_EASE);
        _onLoadedAction = null;
        onLoadedActionInitializer?.Invoke(out _onLoadedAction);
    }

    /// <summary>Starts the prepared change; ignored (false) while one runs.</summary>
    public bool RequestStartLoading(LoadDirection loadDirection, string? sceneToLoad, string? sceneToUnload)
    {
        if (_isLoading)
            return false;
        _isLoading = true;
        FrameTasks.Run(LoadingCo(loadDirection, sceneToLoad, sceneToUnload), GameObject, TASK_TAG);
        return true;
    }

    /// <summary>Adds an action to the before-load queue, also while the change already drains it.</summary>
    public void AddBeforeSceneLoadAction(Action action) => _beforeSceneLoadActions.Enqueue(action);

    private IEnumerator<float> LoadingCo(LoadDirection direction, string? sceneToLoad, string? sceneToUnload)
    {
        var scenes = GameObject.World.Scenes;
        // 1.
        _onPanelStartsFadeIn?.Invoke();
        if (_displayLoadingScreen)
        {
            RefreshQuote();
            float from = direction == LoadDirection.Left ? -1f : 1f;
            SetPanelX(from);
            _loadingPanel.GameObject.SetActive(true);
            _loadingPanel.LocalScale = Vector3.One;
            Tweens.To(_loadingPanel, static (p, x) => SetAnchorsX(p, x), from, 0f, PANEL_TIME).SetEase(PANEL_EASE).SetTarget(_loadingPanel);
        }
        yield return FrameTasks.WaitSeconds(PANEL_TIME);

        // 2.
        float start = Time.UnscaledTime;
        while (_beforeSceneLoadActions.Count > 0)
        {
            _beforeSceneLoadActions.Dequeue().Invoke();
            yield return FrameTasks.NextFrame;
        }

        // 3.
        if (sceneToLoad is not null)
        {
            var op = scenes.LoadSceneAsync(sceneToLoad);
            if (op is null)
                Log.Error("CanvasBackground.LoadingCo", $"The scene \"{sceneToLoad}\" cannot be loaded.");
            else
            {
                while (!op.IsDone)
                    yield return FrameTasks.NextFrame;
                scenes.SetActiveScene(op.Scene);
            }
        }

        // 4.
        while (_beforePreviousSceneUnloadActions.Count > 0)
        {
            _beforePreviousSceneUnloadActions.Dequeue().Invoke();
            yield return FrameTasks.NextFrame;
        }

        // 5.
        if (sceneToUnload is not null)
        {
            scenes.UnloadSceneAsync(sceneToUnload);
            yield return FrameTasks.NextFrame;
        }

        // 6.
        if (_displayLoadingScreen)
        {
            while (Time.UnscaledTime - start < LOAD_TIME)
                yield return FrameTasks.NextFrame;
        }

        // 7.
        _onPanelStartsFadeOut?.Invoke();
        if (_displayLoadingScreen)
        {
            float to = direction == LoadDirection.Left ? 1f : -1f;
            Tweens.To(_loadingPanel, static (p, x) => SetAnchorsX(p, x), 0f, to, PANEL_TIME).SetEase(PANEL_EASE).SetTarget(_loadingPanel)
                .OnComplete(() => _loadingPanel.GameObject.SetActive(false));
        }
        yield return FrameTasks.WaitSeconds(PANEL_TIME);

        // 8.
        _isLoading = false;
        CompletedChanges++;
        _onLoadedAction?.Invoke();
    }

    private void SetPanelX(float x) => SetAnchorsX(_loadingPanel, x);

    /// <summary>Puts a full-screen panel at horizontal anchors x .. x + 1 (0 is in view).</summary>
    public static void SetAnchorsX(RectTransform rt, float x)
    {
        rt.AnchorMin = new Vector2(x, rt.AnchorMin.Y);
        rt.AnchorMax = new Vector2(x + 1f, rt.AnchorMax.Y);
    }

    // ----- Building -----

    public const int SORTING_ORDER = -100;
    public const float QUOTE_SIZE = 44f;
    public const float QUOTE_MARGIN = 60f;
    public const float QUOTE_HEIGHT = 180f;
    /// <summary>How far below the saying's middle the spinner turns.</summary>
    public const float QUOTE_SPINNER_GAP = 120f;

    /// <summary>Builds the background canvas into the boot scene (it then survives every scene change).</summary>
    public static CanvasBackground Build()
    {
        var root = new GameObject("CanvasBackground", RectTransform.Factory);
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.SortingOrder = SORTING_ORDER;
        GameCanvasScaling.AddTo(root);
        var persistent = root.AddComponent<PersistentCanvas>();
        persistent._canvasType = PersistentCanvas.Type.Background;
        persistent._canvas = canvas;
        var rootRt = (RectTransform)root.Transform;

        var gradient = Rect("Gradient", rootRt);
        gradient.Stretch();
        var setter = gradient.GameObject.AddComponent<UIBackgroundMatPropertiesSetter>();
        setter.Build();

        var spinner = Rect("Spinner", rootRt);
        CenterOn(spinner, Vector2.Zero, new Vector2(160f, 40f));
        spinner.GameObject.AddComponent<UISpinner>().Build(Palette.Spinner);

        var panel = Rect("LoadingPanel", rootRt);
        panel.Stretch();
        var panelImg = panel.GameObject.AddComponent<Image>();
        panelImg.Color = Palette.LoadingPanel;
        var panelSpinner = Rect("Spinner", panel);
        CenterOn(panelSpinner, new Vector2(0f, -QUOTE_SPINNER_GAP), new Vector2(160f, 40f));
        panelSpinner.GameObject.AddComponent<UISpinner>().Build(Color.White);
        var quote = MakeLabel("Quote", panel, "", QUOTE_SIZE, Color.White, bold: true);
        // Across the middle of the screen with a margin either side; a long saying wraps, then shrinks.
        quote.RectTransform.AnchorMin = new Vector2(0f, 0.5f);
        quote.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        quote.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        quote.RectTransform.AnchoredPosition = new Vector2(0f, QUOTE_SPINNER_GAP * 0.5f);
        quote.RectTransform.SizeDelta = new Vector2(-2f * QUOTE_MARGIN, QUOTE_HEIGHT);
        quote.Wrap = true;
        quote.RichText = true;
        var quoteText = LocalizeText.On(quote, UITexts.QUOTE_1);

        root.AddComponent<CanvasBackground>();
        var self = root.GetComponent<CanvasBackground>()!;
        self._backgroundMatPropertiesSetter = setter;
        self.m_uiSpinner = spinner;
        self._loadingPanel = panel;
        self._loadingQuote = quote;
        self._loadingQuoteText = quoteText;
        root.SetActive(true);
        return self;
    }

    private static class Palette
    {
        public static readonly Color Spinner = new(0.36f, 0.42f, 0.55f);
        public static readonly Color LoadingPanel = new(0.19f, 0.30f, 0.47f);
    }
}
