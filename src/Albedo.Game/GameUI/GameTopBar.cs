/*
 * Shows the current level's number, its best stars and the move count, and slides the panels
 * holding them in and out of view. Game events drive it: a level load fills the texts, a move
 * start changes the counter, a new level or a game-over reload leads to RequestShow, and the end
 * of the game-over animation leads to RequestHide. Both requests first refill the shared
 * _regularPanels list and then move its entries between Y = 0, in view, and a height above the top
 * edge. Handlers are created once in the constructor, registered on awake and enable, and removed
 * on disable and destroy.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameData;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameResources;
using TarnwickEngine.Core;
using TarnwickEngine.UI.SafeArea;

using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// The strip at the top of the game scene: the level number with the player's best stars for it, and the
/// number of moves made so far. The panels slide down into view when a level starts and back up at its end.
/// </summary>
public sealed partial class GameTopBar : SceneSingleton<GameTopBar>, ISafeAreaAutoSizer
{
    public enum PanelType
    {
        Level = 0,
        CubesInfo = 1,
        Moves = 2,
    }

    public const float BUTTONS_TOGGLE_ANIMATION_TIME = 0.5f;
    /// <summary>
    /// Seconds between the starts of neighbouring panels in a delayed show: the panel at index 0
    /// starts at once, the one at index 1 after 0.2 s.
    /// </summary>
    public const float PANEL_STAGGER = 0.2f;
    /// <summary>
    /// Length of one half of the bump. The label shrinks for 0.2 s, changes its text, then grows
    /// for 0.2 s, so a full bump lasts 0.4 s.
    /// </summary>
    public const float MOVES_BUMP_TIME = 0.2f;

    /// <summary>
    /// An empty list of types means the default panels, moves and level, and not "no panel"; see
    /// InitRegularPanelsList.
    /// </summary>
    private static readonly PanelType[] NoPanels = [];

    // Authored by the bars' builder.
    public RectTransform? _levelPanelMainRectTransform;
    public Label? _currentLevelNumberTxt;
    public RectTransform? _movesPanelMainRectTransform;
    public Label? _movesUnitTxt;
    public Image? _highscoreStar1;
    public Image? _highscoreStar2;
    public Image? _highscoreStar3;
    public Sprite? _unlockedStarSprite;
    public Sprite? _lockedStarSprite;
    public Color _highscoreStarBrightColor = new(1f, 0.78f, 0.2f);
    public Color _highscoreStarDarkColor = new(0.75f, 0.77f, 0.82f);
    public RectTransform? _rootCanvasRectTransform;

    /// <summary>Rectangles that take another height under a top notch, and those heights (same order).</summary>
    public RectTransform[] _buttonsToReplaceYIfSafeArea = [];
    public float[] _buttonsToReplaceYNewPosition = [];

    /// <summary>
    /// The number on display. It starts at -1, which no count from zero equals, and changes only
    /// when the label has shrunk, or at once when there is no label.
    /// </summary>
    private int _movesUnit = -1;
    /// <summary>
    /// The number waiting for the shrink to end. A newer call to SetMovesUnitTxt overwrites it, so
    /// OnMovesShrunk shows the latest one.
    /// </summary>
    private int _pendingMovesUnit;
    private float _movesBumpTime;
    private Level? _level;
    /// <summary>
    /// Scratch list shared by RequestShow and RequestHide. Each call clears and refills it, so its
    /// content means nothing between calls.
    /// </summary>
    private readonly List<RectTransform> _regularPanels = [];
    /// <summary>
    /// One cached callback per panel slot, filled by DeactivateAction on first use so that later
    /// hides allocate no new closure.
    /// </summary>
    private readonly Action[] _deactivate = new Action[3];
    private readonly Action _onMovesShrunk;
    private readonly GameEventsManager.Event _onMoveStart;
    private readonly GameEventsManager.Event _onLevelReloaded;
    private readonly GameEventsManager.Event _onLevelLoaded;
    private readonly GameEventsManager.Event _onNewLevelLoaded;
    private readonly Action _onGameOverAnimationEnded;
    /// <summary>
    /// The level events object that holds this bar's handler, or null. It is remembered because the
    /// session's current one may differ by the time the handler has to be removed.
    /// </summary>
    private GameMechanics.Events.LevelNotifications? _levelEvents;
    private readonly LanguageListener _language;
    private Stars _objectiveShown = Stars.ThreeStars;

    public GameTopBar()
    {
        // The delegates are kept in fields because removing a handler needs the same delegate that
        // was added; a lambda written again at the removal would not match.
        _onMovesShrunk = OnMovesShrunk;
        _onMoveStart = p =>
        {
            if (p is GameEventData.OnMoveStart start)
                SetMovesUnitTxt(start.m_moveNumber, false, false);
        };
        _onLevelReloaded = p =>
        {
            // Only a reload after a game over passes. The panels were sent away when the game-over
            // animation ended, so they have to be brought back here; on another reload nothing is
            // moved.
            if (p is not GameEventData.OnLevelReload { m_gameOverReload: true })
                return;
            RequestGameTargetBannerFadeIn(BANNER_DELAY_AFTER_LEVEL_START);
            RequestShow(true, false, NoPanels);
        };
        _onLevelLoaded = p =>
        {
            if (p is GameEventData.OnLevelLoad { m_level: { } level })
                OnLevelLoaded(level);
        };
        // The banner comes when the start-of-level banner has shown the target and left.
        _onNewLevelLoaded = _ =>
        {
            // While a tutorial runs the panels are not requested here.
            if (!GameMechanics.GameController.TutorialRunning())
                RequestShow(true, false, NoPanels);
        };
        _refreshCurrency = RefreshCurrency;
        _onGameOverAnimationEnded = () => RequestHide(false, NoPanels);
        _language = new LanguageListener(OnLanguageChanged);
    }

    /// <summary>Every text of the bar again, in the new language's words and digits.</summary>
    private void OnLanguageChanged()
    {
        if (_level is not null && _currentLevelNumberTxt is { } number)
            number.Text = UITexts.Number(_level.GetNumber());
        if (_movesUnitTxt is { } moves)
            moves.Text = UITexts.Number(_movesUnit);
        // Passing the stored objective back in rebuilds its text without needing the level again.
        RefreshObjective(_objectiveShown);
        RefreshCurrency(true);
    }

    /// <summary>The number the moves panel shows (after its bump has played).</summary>
    public int MovesUnit => _movesUnit;

    public Level? ShownLevel => _level;

    /// <summary>The bar's full height in canvas units, the room it takes from the board.</summary>
    public float Height { get; set; } = 150f;

    protected override void OnAwake()
    {
        InitBanner();
        // Start hidden and inactive, so that the first RequestShow has a position above the edge
        // to slide from.
        RequestHide(true, NoPanels);
        // Forced and instant: the label gets a zero whatever it was authored with, using tweens of
        // zero length.
        SetMovesUnitTxt(0, true, true);
        RegisterEvents();
    }

    protected override void OnEnable()
    {
        RegisterEvents();
        SubscribeCurrency();
        _language.Listen();
    }

    protected override void OnDisable()
    {
        UnregisterEvents();
        UnsubscribeCurrency();
        _language.Stop();
    }

    protected override void OnDestroy()
    {
        UnregisterEvents();
        UnsubscribeCurrency();
        _language.Stop();
    }

    private BusSubscriptions? _subscriptions;

    private void RegisterEvents()
    {
        (_subscriptions ??= new BusSubscriptions()
                .Add(GameEventType.OnMoveStart, _onMoveStart)
                .Add(GameEventType.OnLevelReloaded, _onLevelReloaded)
                .Add(GameEventType.OnLevelLoaded, _onLevelLoaded)
                .Add(GameEventType.OnNewLevelLoaded, _onNewLevelLoaded))
            .RegisterOn(BoardEvents.Bus);
        // The panels stay while the won board plays its end animation and go when it has left.
        var events = GameScenes.GameSession.Current?.LevelEvents;
        // OnAwake and OnEnable both come through here. Without this comparison the second pass
        // would add the handler again and one game over would request two hides. When the session
        // has changed, the old object loses the handler before the new one gets it.
        if (!ReferenceEquals(events, _levelEvents))
        {
            if (_levelEvents is { } old)
                old.GameOverAnimationEnded -= _onGameOverAnimationEnded;
            _levelEvents = events;
            if (events is not null)
                events.GameOverAnimationEnded += _onGameOverAnimationEnded;
        }
    }

    private void UnregisterEvents()
    {
        _subscriptions?.Unregister();
        if (_levelEvents is { } events)
            events.GameOverAnimationEnded -= _onGameOverAnimationEnded;
        // Forgetting the object makes the next RegisterEvents see a difference and subscribe
        // again, even if the session still has the same one.
        _levelEvents = null;
    }

    private void OnLevelLoaded(Level level)
    {
        _level = level;
        if (_currentLevelNumberTxt is { } number)
            number.Text = UITexts.Number(level.GetNumber());
        // No player data counts as a score of 0, which takes the "never finished" branch below.
        int score = PlayerLocalData.Current?.GetLevelHighScore(level.GuidHash) ?? 0;
        if (score < 1)
        {
            // Never finished: the stars keep their sprites and show dark.
            SetStarColor(_highscoreStar1, _highscoreStarDarkColor);
            SetStarColor(_highscoreStar2, _highscoreStarDarkColor);
            SetStarColor(_highscoreStar3, _highscoreStarDarkColor);
        }
        else
        {
            // The star count is compared as a number: with s = 2 the first two stars get the
            // unlocked sprite and bright colour, the third the locked sprite and dark colour.
            int s = (int)level.GetStarsFromScore(score);
            SetStar(_highscoreStar1, s >= 1);
            SetStar(_highscoreStar2, s >= 2);
            SetStar(_highscoreStar3, s >= 3);
        }
        // Not forced: if the counter already shows 0 the label stays still, otherwise it bumps
        // down to 0.
        SetMovesUnitTxt(0, false, false);
        RefreshObjective(level.GetObjective());
        SubscribeCurrency();
    }

    private static void SetStarColor(Image? star, Color color)
    {
        if (star is not null)
            star.Color = color;
    }

    private void SetStar(Image? star, bool earned)
    {
        if (star is null)
            return;
        star.Sprite = earned ? _unlockedStarSprite : _lockedStarSprite;
        star.Color = earned ? _highscoreStarBrightColor : _highscoreStarDarkColor;
    }

    public void SetMovesUnitTxt(int movesUnit, bool force, bool instantly)
    {
        // The comparison is with the number on display. A repeat of it plays no bump unless
        // forced.
        if (movesUnit == _movesUnit && !force)
            return;
        // Without a label no tween would ever finish and copy the pending number, so it is stored
        // directly.
        if (_movesUnitTxt is not { } label)
        {
            _movesUnit = movesUnit;
            return;
        }
        _pendingMovesUnit = movesUnit;
        _movesBumpTime = instantly ? 0f : MOVES_BUMP_TIME;
        // A bump still running is stopped first, so that its growing half does not work against
        // the new shrink on the same transform.
        Tweens.Kill(label.Transform);
        // X and Y shrink to a tenth rather than to zero; OnMovesShrunk then swaps the text while
        // the label is at its smallest.
        label.Transform.TweenLocalScale(new Vector3(0.1f, 0.1f, 1f), _movesBumpTime).OnComplete(_onMovesShrunk);
    }

    private void OnMovesShrunk()
    {
        // From here on MovesUnit returns the new number; during the shrink it still returned the
        // old one.
        _movesUnit = _pendingMovesUnit;
        if (_movesUnitTxt is not { } label)
            return;
        label.Text = UITexts.Number(_movesUnit);
        // Uses the duration chosen for the shrink, so an instant change is instant in both halves.
        label.Transform.TweenLocalScale(Vector3.One, _movesBumpTime);
    }

    /// <summary>
    /// Returns null for CubesInfo, for unknown values and for panels that were not assigned.
    /// InitRegularPanelsList drops those entries instead of failing.
    /// </summary>
    public RectTransform? GetButtonFromType(PanelType type) => type switch
    {
        PanelType.Level => _levelPanelMainRectTransform,
        PanelType.Moves => _movesPanelMainRectTransform,
        _ => null,
    };

    private void InitRegularPanelsList(PanelType[] panelsType)
    {
        _regularPanels.Clear();
        if (panelsType.Length > 0)
        {
            // The caller's order is kept, and it decides the stagger in RequestShow.
            for (int i = 0; i < panelsType.Length; i++)
            {
                if (GetButtonFromType(panelsType[i]) is { } rt)
                    _regularPanels.Add(rt);
            }
            return;
        }
        // The counters panel has no place on this bar yet.
        if (_movesPanelMainRectTransform is { } moves)
            _regularPanels.Add(moves);
        // Moves was added first, so in a delayed show it starts at 0 s and the level panel follows
        // at 0.2 s. If moves is unassigned, the level panel takes index 0 and does not wait.
        if (_levelPanelMainRectTransform is { } level)
            _regularPanels.Add(level);
    }

    public void RequestShow(bool startDelay, bool instantly, PanelType[] panelsType)
    {
        InitRegularPanelsList(panelsType);
        for (int i = 0; i < _regularPanels.Count; i++)
        {
            var rt = _regularPanels[i];
            // Y = 0 is the resting place in view. A panel already there only loses its running
            // tween, for example a hide that has not moved it yet, and is not animated again.
            if (Approx.Equal(rt.AnchoredPosition.Y, 0f))
            {
                Tweens.Kill(rt);
                continue;
            }
            // A finished hide leaves the object inactive, so it must be active again before it
            // slides down.
            rt.GameObject.SetActive(true);
            var tween = rt.TweenAnchoredPosition(new Vector2(rt.AnchoredPosition.X, 0f), instantly ? 0f : BUTTONS_TOGGLE_ANIMATION_TIME)
                .SetEase(Ease.OutCubic);
            // The delay follows the list index, also when earlier panels were skipped: with moves
            // already in view, the level panel still waits 0.2 s.
            if (startDelay)
                tween.SetDelay(i * PANEL_STAGGER);
        }
    }

    public void RequestHide(bool instantly, PanelType[] panelsType)
    {
        InitRegularPanelsList(panelsType);
        float pad = SafeAreaTopPadding();
        for (int i = 0; i < _regularPanels.Count; i++)
        {
            var rt = _regularPanels[i];
            // The panel's own height plus the top padding. A panel 100 high with a padding of 50
            // goes to Y = 150; without the padding, its lower part could remain visible beside a
            // notch.
            var end = new Vector2(rt.AnchoredPosition.X, rt.Size.Y + pad);
            Tweens.Kill(rt);
            if (instantly)
            {
                rt.AnchoredPosition = end;
                rt.GameObject.SetActive(false);
                continue;
            }
            // The object is switched off only when the slide has ended; doing it earlier would cut
            // the animation short.
            rt.TweenAnchoredPosition(end, BUTTONS_TOGGLE_ANIMATION_TIME).SetEase(Ease.InCubic).OnComplete(DeactivateAction(rt));
        }
        // A hide also takes the target banner away, whichever panels were asked for. RequestShow
        // has no counterpart, so callers ask for the banner's return themselves.
        RequestGameTargetBannerFadeOut(instantly);
    }

    private Action DeactivateAction(RectTransform rt)
    {
        // The slots match the PanelType values: 0 for level, 2 for moves, 1 for another rectangle.
        // The callback keeps the rectangle it was first made for, so a slot must stay with one
        // rectangle for the bar's life.
        int i = ReferenceEquals(rt, _levelPanelMainRectTransform) ? 0 : ReferenceEquals(rt, _movesPanelMainRectTransform) ? 2 : 1;
        return _deactivate[i] ??= () => rt.GameObject.SetActive(false);
    }

    /// <summary>The bar's safe-area fit is done: under a top notch the listed rectangles take their other heights.</summary>
    public void OnSafeAreaAutoResizeInitialized()
    {
        if ((ServicesManager.SafeAreaManager?.PixelsPadding.m_top ?? 0f) <= 0f)
            return;
        // The two lists are paired by index. If their lengths differ, the surplus entries of the
        // longer one are ignored.
        int n = Math.Min(_buttonsToReplaceYIfSafeArea.Length, _buttonsToReplaceYNewPosition.Length);
        for (int i = 0; i < n; i++)
        {
            var rt = _buttonsToReplaceYIfSafeArea[i];
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, _buttonsToReplaceYNewPosition[i]);
        }
    }

    /// <summary>
    /// Turns the padding, a fraction of the screen, into canvas units: 0.05 on a canvas 1000 high
    /// gives 50. With no safe-area manager or no root canvas the result is 0.
    /// </summary>
    private float SafeAreaTopPadding() =>
        (ServicesManager.SafeAreaManager?.Percentage01Padding.m_top ?? 0f) * (_rootCanvasRectTransform?.Size.Y ?? 0f);
}
