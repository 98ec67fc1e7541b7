using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameMechanics;
using GameMechanics.Events;
using GameMechanics.Grid;
using TarnwickEngine.Core;

using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// The bottom bar of the game scene: settings, hints, undo and reload, and during the replay of a bought
/// solution the buttons that buy more of it and stop it. Each button slides up from below the screen when it
/// is needed and back down when it is not. The bar follows the game through the event bus and the level
/// controller's notifications; its static entry points act on the scene's bar and do nothing without one.
/// </summary>
public sealed partial class GameBottomBar : SceneSingleton<GameBottomBar>
{
    public enum ButtonType
    {
        Settings = 0,
        Hints = 1,
        Undo = 2,
        Reload = 3,
        HintsPlus = 4,
        HintsClose = 5,
    }

    /// <summary>The same buttons as a set, for callers that name several at once.</summary>
    [Flags]
    public enum Buttons
    {
        None = 0,
        Undo = 1,
        Reload = 2,
        Hints = 4,
        HintsPlus = 8,
        HintsClose = 16,
        Settings = 32,
    }

    public const float BUTTON_SLIDE_TIME = 0.5f;
    public const float BUTTON_SLIDE_STAGGER = 0.2f;

    private static readonly ButtonType[] AllButtons =
        [ButtonType.Reload, ButtonType.Hints, ButtonType.HintsPlus, ButtonType.HintsClose, ButtonType.Settings, ButtonType.Undo];
    private static readonly ButtonType[] BeginningOfLevelButtons = [ButtonType.Reload, ButtonType.Hints, ButtonType.Settings];
    private static readonly ButtonType[] UndoOnly = [ButtonType.Undo];
    private static readonly ButtonType[] HintsOnly = [ButtonType.Hints];
    private static readonly ButtonType[] ReplayButtons = [ButtonType.HintsPlus, ButtonType.HintsClose];
    private static readonly ButtonType[] ReloadAndUndo = [ButtonType.Reload, ButtonType.Undo];

    // Authored by the bars' builder.
    public RectTransform? _settingsBtnMainRectTransform;
    public RectTransform? _hintsBtnMainRectTransform;
    public RectTransform? _hintsPlusBtnRectTransform;
    public RectTransform? _hintsCloseBtnRectTransform;
    public RectTransform? _undoBtnMainRectTransform;
    public RectTransform? _reloadBtnMainRectTransform;
    public RectTransform? _rootCanvasRectTransform;

    private readonly List<RectTransform> _regularButtons = [];

    private Buttons _shown;
    private int _beginningOfLevelRequests;

    /// <summary>The buttons shown or sliding in.</summary>
    public static Buttons Shown => Instance?._shown ?? Buttons.None;

    /// <summary>How many times the bar was asked for its beginning-of-level state.</summary>
    public static int BeginningOfLevelRequests => Instance?._beginningOfLevelRequests ?? 0;

    /// <summary>The bar's full height in canvas units, the room it takes from the board.</summary>
    public float Height { get; set; } = 150f;

    protected override void OnAwake()
    {
        _shown = Buttons.None;
        HideButtons(instantly: true, AllButtons);
        RegisterEvents();
    }

    protected override void Start()
    {
        InitHintsButton();
        InitUndoButton();
        InitReloadButton();
    }

    protected override void OnEnable()
    {
        RegisterEvents();
        (_language ??= new LanguageListener(OnLanguageChanged)).Listen();
    }

    protected override void OnDisable()
    {
        UnregisterEvents();
        UnsubscribeCurrency();
        _language?.Stop();
    }

    protected override void OnDestroy()
    {
        UnregisterEvents();
        UnsubscribeCurrency();
        KillSequences();
        _language?.Stop();
    }

    // The price and the hints count are numbers in the language's digits.
    private LanguageListener? _language;

    private void OnLanguageChanged()
    {
        RefreshHintsPrice();
        if (_hintsBtnValue > 0)
            SetLabelNumber(_hintsBtnTxt, _hintsBtnValue);
    }

    // ----- Static entry points: they act on the scene's bar -----

    /// <summary>Slides in reload, hints and settings one after the other; undo is put in place (it shows with the first move).</summary>
    public static void ShowBeginningOfLevelState() => Instance?.ShowBeginningOfLevelStateOnThisBar();

    public static void RequestShow(float startDelay, bool instantly, Buttons buttons)
    {
        if (Instance is { } bar)
            bar.ShowButtons(startDelay > 0f, instantly, bar.TypesOf(buttons));
    }

    public static void RequestHide(bool instantly, Buttons buttons)
    {
        if (Instance is { } bar)
            bar.HideButtons(instantly, bar.TypesOf(buttons));
    }

    /// <summary>The replay is over: the replay buttons go and, unless the level is won, undo and reload come back.</summary>
    public static void HideHintsUI(bool gameOver) => Instance?.HideHints(gameOver);

    private void ShowBeginningOfLevelStateOnThisBar()
    {
        _beginningOfLevelRequests++;
        RequestShowBeginningOfLevel();
    }

    private void HideHints(bool gameOver)
    {
        if (_hintsBtnDisplayState)
            SetHintsBtnDisplay(false, false, 0);
        HideButtons(instantly: false, ReplayButtons);
        if (!gameOver)
            Tweens.Delay(0.25f, _showReloadAndUndo).SetTarget(this);
    }

    // ----- Showing and hiding -----

    public void RequestShowBeginningOfLevel()
    {
        ShowButtons(startDelay: true, instantly: false, BeginningOfLevelButtons);
        ShowButtons(startDelay: false, instantly: true, UndoOnly);
    }

    public RectTransform? GetButtonFromType(ButtonType type) => type switch
    {
        ButtonType.Settings => _settingsBtnMainRectTransform,
        ButtonType.Hints => _hintsBtnMainRectTransform,
        ButtonType.Undo => _undoBtnMainRectTransform,
        ButtonType.Reload => _reloadBtnMainRectTransform,
        ButtonType.HintsPlus => _hintsPlusBtnRectTransform,
        ButtonType.HintsClose => _hintsCloseBtnRectTransform,
        _ => null,
    };

    public void ShowButtons(bool startDelay, bool instantly, ButtonType[] buttonsTypes)
    {
        int index = 0;
        for (int i = 0; i < buttonsTypes.Length; i++)
        {
            var type = buttonsTypes[i];
            if (GetButtonFromType(type) is not { } rt)
                continue;
            // A level without a stored solution has no hints to sell: its button stays out of view.
            if (type == ButtonType.Hints && !HintsOffered)
            {
                HideButtons(instantly: true, HintsOnly);
                continue;
            }
            _shown |= FlagOf(type);
            int order = index++;
            if (Approx.Equal(rt.AnchoredPosition.Y, 0f))
            {
                Tweens.Kill(rt);
                continue;
            }
            rt.GameObject.SetActive(true);
            var tween = rt.TweenAnchoredPosition(new Vector2(rt.AnchoredPosition.X, 0f), instantly ? 0f : BUTTON_SLIDE_TIME)
                .SetEase(Ease.OutCubic);
            if (startDelay)
                tween.SetDelay(order * BUTTON_SLIDE_STAGGER);
            bool silentUndo = type == ButtonType.Undo && (GameController.Instance?.m_gameStateManager.MovesSinceLastReload ?? 0) == 0;
            if (!instantly && !silentUndo)
                tween.OnStart(_fireAppearSound);
        }
    }

    public void HideButtons(bool instantly, ButtonType[] buttonsTypes)
    {
        if (buttonsTypes.Length == 0)
            buttonsTypes = AllButtons;
        bool soundPlayed = false;
        float pad = SafeAreaBottomPadding();
        for (int i = 0; i < buttonsTypes.Length; i++)
        {
            var type = buttonsTypes[i];
            _shown &= ~FlagOf(type);
            if (GetButtonFromType(type) is not { } rt)
                continue;
            float hiddenY = -(rt.Size.Y + pad);
            if (Approx.Equal(rt.AnchoredPosition.Y, hiddenY))
            {
                Tweens.Kill(rt);
                continue;
            }
            if (instantly)
            {
                Tweens.Kill(rt);
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, hiddenY);
                rt.GameObject.SetActive(false);
                continue;
            }
            var tween = rt.TweenAnchoredPosition(new Vector2(rt.AnchoredPosition.X, hiddenY), BUTTON_SLIDE_TIME)
                .SetEase(Ease.InCubic)
                .OnComplete(DeactivateAction(type));
            if (!soundPlayed)
            {
                soundPlayed = true;
                tween.OnStart(_fireAppearSound);
            }
        }
    }

    private float SafeAreaBottomPadding() =>
        (GameResources.ServicesManager.SafeAreaManager?.Percentage01Padding.m_bottom ?? 0f) * (_rootCanvasRectTransform?.Size.Y ?? 0f);

    private static Buttons FlagOf(ButtonType type) => type switch
    {
        ButtonType.Settings => Buttons.Settings,
        ButtonType.Hints => Buttons.Hints,
        ButtonType.Undo => Buttons.Undo,
        ButtonType.Reload => Buttons.Reload,
        ButtonType.HintsPlus => Buttons.HintsPlus,
        ButtonType.HintsClose => Buttons.HintsClose,
        _ => Buttons.None,
    };

    /// <summary>The types of a set, in the bar's usual order, in a cached array per set (no garbage).</summary>
    private ButtonType[] TypesOf(Buttons buttons)
    {
        int key = (int)buttons & 63;
        if (_typesBySet[key] is { } cached)
            return cached;
        var list = new List<ButtonType>(6);
        for (int i = 0; i < AllButtons.Length; i++)
        {
            if ((buttons & FlagOf(AllButtons[i])) != 0)
                list.Add(AllButtons[i]);
        }
        return _typesBySet[key] = list.ToArray();
    }

    private readonly ButtonType[]?[] _typesBySet = new ButtonType[]?[64];
}
