using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Scenes;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameData;
using GameMechanics;
using GameResources;
using TarnwickEngine.Core;
using TarnwickEngine.UI;

using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// The result of a won level, over the board: it records the result (best score, the next level's unlock,
/// the play time) as it opens, then fills the slider along its curved track up to the share of the move
/// budget left, lighting the star markers it passes, comments on the stars and offers the next level and a
/// retry. A click or Enter during that show brings it to its end at once. It slides in from the top and out to
/// the side of the button pressed. Built by
/// <see cref="GameOverPopupBuilder"/>; one per game scene.
/// </summary>
public sealed partial class GameOverPopup : PopupLudra, IPointerClickHandler
{
    public const string CONTEXT_NAME = "GameOverPopup";

    public override string ContextName => CONTEXT_NAME;

    // The popup shows its buttons itself, late in its show.
    public override bool AutoAnimBackBtn => false;

    public enum NewLevelUnlockedState
    {
        None = 0,
        NextLevelUnlocked = 1,
        FirstLevelOfLastlyUnlockedSection = 2,
    }

    /// <summary>The state of the next level's section.</summary>
    public enum SectionState
    {
        Null = 0,
        AlreadyUnlocked = 1,
        JustUnlocked = 2,
        Locked = 3,
    }

    /// <summary>One star count's marker on the slider.</summary>
    public sealed class StarInfo(RectTransform fillRectTransform, Image fillImg, Label fillTxt, UIParticleBurst? mainParticleSystem = null)
    {
        /// <summary>The sparks thrown when the slider reaches the marker.</summary>
        public readonly UIParticleBurst? m_mainParticleSystem = mainParticleSystem;
        public int m_maxMoves;
        public int m_minRemainingMoves;
        public float m_fillAmount;
        public readonly RectTransform m_fillRectTransform = fillRectTransform;
        public readonly Label m_fillTxt = fillTxt;
        public readonly Image m_fillImg = fillImg;
        public bool m_highlighted;
    }

    public static GameOverPopup? Instance => WorldInstance.Get<GameOverPopup>();

    /// <summary>Openings of this popup.</summary>
    public int OpenedCount { get; private set; }

    /// <summary>Stars of the last result this popup showed.</summary>
    public Stars LastShownStars { get; private set; }

    /// <summary>Stars of the last result shown in the running game.</summary>
    public static Stars LastStars => Instance?.LastShownStars ?? Stars.None;

    private readonly Action<GameController> _onResultRequested;
    private GameMechanics.Events.LevelNotifications? _levelEvents;

    public GameOverPopup() => _onResultRequested = OnResultRequested;

    // ----- Authored references (set by the builder) -----
    public RectTransform _contentRoot = null!;
    public CanvasGroup _canvasGroup = null!;
    public Label _titleTxt = null!;
    public Label _gameCommentWinTxt = null!;
    public Image _fillTotalMovesImg = null!;
    public Image _fillStar1Img = null!, _fillStar2Img = null!, _fillStar3Img = null!;
    public Label _fillStar1Txt = null!, _fillStar2Txt = null!, _fillStar3Txt = null!;
    public Label _totalMovesValueTxt = null!;
    public Label _highscoreValueTxt = null!;
    public Spline _starsFillCurveMath = null!;
    public RectTransform _starsFillCurveCursor = null!;
    public RectTransform _reloadBtnRt = null!;
    /// <summary>The button back to the level list.</summary>
    public RectTransform? _levelsBtnRt;
    public RectTransform _nextBtn = null!;
    public RectTransform _bottomPanelsContainer = null!;
    public Label _bottomPanelTxt = null!;
    public Color _starOnColor = new(1f, 0.76f, 0.2f);
    public Color _starOffColor = new(0.8f, 0.82f, 0.87f);
    public Color _newHighscoreColor = new(0.29f, 0.47f, 0.93f);
    public GameOverGiftContainer? _gameOverGiftContainer;
    /// <summary>A new best's title swings between its two colours.</summary>
    public Color _newHighscoreColor2 = new(0.95f, 0.62f, 0.12f);
    public UIParticleBurst? _star1ParticleSystem, _star2ParticleSystem, _star3ParticleSystem;
    public UIParticleBurst? _confetti3StarsInsideParticleSystem;
    public UIParticleBurst? _confetti3StarsOutsideParticleSystem;
    public RectTransform[] _confettToScaleParticleSystems = [];
    public UISunshine? _sunshine3StarsParticleSystem;
    public Image[] _starsBackgroundsBlurry = [];
    /// <summary>The stars of the best before this result, beside "Best N".</summary>
    public RectTransform? _highScoreContainerCanvas;
    public Image? _highScoreStar1Img, _highScoreStar2Img, _highScoreStar3Img;
    private Vector3 _sunshine3StarsEndScale = Vector3.One;
    private Stars _previousHighscoreStars;

    // ----- Runtime -----
    private GameController? _controller;
    private Level? _level;
    private int _score;
    private int _remainingMoves;
    private NewLevelUnlockedState _newLevelUnlockedState;
    private SectionState _nextSectionState;
    private bool _newHighScore;
    private bool _nextLevelIsAvailable;
    private int _previousHighscore;
    private Stars _stars;
    private readonly Dictionary<Stars, StarInfo> _starsInfo = [];
    private float _sliderFillAmountTarget;
    private float _sliderValue;
    private SectionData? _nextSectionData;
    private bool _pressedOnNextBtn;

    public Stars ResultStars => _stars;

    public int Score => _score;

    public NewLevelUnlockedState LevelUnlockedState => _newLevelUnlockedState;

    public SectionState NextSectionState => _nextSectionState;

    public bool NewHighScore => _newHighScore;

    public bool NextLevelIsAvailable => _nextLevelIsAvailable;

    /// <summary>Where the slider is going to stop: the share of the move budget not used (negative past the budget).</summary>
    public float SliderFillAmountTarget => _sliderFillAmountTarget;

    /// <summary>The slider's current fill, 0..1.</summary>
    public float SliderFill => _fillTotalMovesImg.FillAmount;

    /// <summary>True once the show is over and both buttons take presses.</summary>
    public bool ButtonsShown { get; private set; }

    public StarInfo GetStarInfo(Stars stars) => _starsInfo[stars];

    protected override void Awake() => WorldInstance.Register(this);

    protected override void OnEnable()
    {
        _levelEvents = GameScenes.GameSession.Current?.LevelEvents;
        if (_levelEvents is { } events)
            events.ResultRequested += _onResultRequested;
        (_language ??= new LanguageListener(RefreshTexts)).Listen();
    }

    protected override void OnDisable()
    {
        if (_levelEvents is { } events)
            events.ResultRequested -= _onResultRequested;
        _levelEvents = null;
        _language?.Stop();
    }

    private LanguageListener? _language;
    private int _shownLevelNumber;
    // A level from outside the main list is titled by where it comes from, not by a number.
    private string? _extraTitleKey;

    private string Title() => _extraTitleKey is { } key ? UITexts.Get(key) : UITexts.LevelNumber(_shownLevelNumber);

    /// <summary>The texts of the result shown, again in the current language (a switch while it is open).</summary>
    private void RefreshTexts()
    {
        if (_shownLevelNumber <= 0 && _extraTitleKey is null)
            return;
        _titleTxt.Text = Title();
        _totalMovesValueTxt.Text = UITexts.Number(_score);
        _highscoreValueTxt.Text = _newHighScore ? UITexts.Get(UITexts.GAME_OVER_NEW_BEST) : UITexts.Best(_previousHighscore);
        for (var k = Stars.OneStar; k <= Stars.ThreeStars; k++)
            _starsInfo[k].m_fillTxt.Text = UITexts.Number(_starsInfo[k].m_maxMoves);
        if (_sliderEnded)
        {
            _gameCommentWinTxt.Text = UITexts.GameOverComment(_stars);
            _bottomPanelTxt.Text = BottomPanelText();
        }
    }

    /// <summary>Called by the builder once every reference is in place.</summary>
    public void Initialize()
    {
        _starsInfo[Stars.OneStar] = new StarInfo((RectTransform)_fillStar1Img.Transform.Parent!, _fillStar1Img, _fillStar1Txt, _star1ParticleSystem);
        _starsInfo[Stars.TwoStars] = new StarInfo((RectTransform)_fillStar2Img.Transform.Parent!, _fillStar2Img, _fillStar2Txt, _star2ParticleSystem);
        _starsInfo[Stars.ThreeStars] = new StarInfo((RectTransform)_fillStar3Img.Transform.Parent!, _fillStar3Img, _fillStar3Txt, _star3ParticleSystem);
        if (_sunshine3StarsParticleSystem is { } sunshine)
            _sunshine3StarsEndScale = sunshine.Transform.LocalScale;
        ResetCelebration();
        _contentRoot.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        WorldInstance.Unregister(this);
    }

    /// <summary>The keys come to Next first: Enter, Enter plays on.</summary>
    public override Albedo.Engine.Scenes.Transform? DefaultKeyFocus => _nextBtn;

    // A press anywhere on the popup that no button takes comes up to here.
    public void OnPointerClick(PointerEventData e) => SkipShow();

    protected override void Update()
    {
        if (State == AnimationState.Opened && !ButtonsShown && ReferenceEquals(ActivePopup, this)
            && GameObject.World.Input.GetKeyDown(Albedo.Engine.Input.KeyCode.Enter))
            SkipShow();
    }

    /// <summary>
    /// The level controller asks for the result once the won board has left. The won attempt is recorded once:
    /// when the game was left before this, the popup shows what was recorded then.
    /// </summary>
    private void OnResultRequested(GameController controller) => Open(controller, LevelResult.Record(controller));

    /// <summary>
    /// Shows the result of the controller's current level as if it had just been won with <paramref name="score"/>
    /// moves, without playing it: records it like a win. For opening the popup by name from the command line.
    /// </summary>
    public void ShowResultAsWon(GameController controller, int score)
    {
        if (CanOpen())
            Open(controller, LevelResult.Record(controller, score));
        else
            Log.Warning("GameOverPopup.Open", "The popup is already open.");
    }

    /// <summary>Turns a recorded result into what the popup shows.</summary>
    private void TakeResult(in LevelResult result)
    {
        _stars = result.Stars;
        LastShownStars = result.Stars;
        _score = result.Score;
        _newHighScore = result.NewHighScore;
        _previousHighscore = result.PreviousHighScore;
        _nextSectionData = result.NextSection;
        _newLevelUnlockedState = result.FirstLevelOfNewSectionUnlocked ? NewLevelUnlockedState.FirstLevelOfLastlyUnlockedSection
            : result.NextLevelUnlocked ? NewLevelUnlockedState.NextLevelUnlocked
            : NewLevelUnlockedState.None;
        _nextSectionState = !result.HasNextLevel ? SectionState.Null
            : result.NextSectionLocked ? SectionState.Locked
            : result.SectionJustUnlocked ? SectionState.JustUnlocked
            : SectionState.AlreadyUnlocked;
        _nextLevelIsAvailable = result.NextLevelPlayable;
    }

    /// <summary>The win froze the UI input at a raised priority; the popup takes presses, so it gives it back.</summary>
    private static void ReleaseInput()
    {
        EventSystemManager.SetActive(true, 1);
        EventSystemManager.ResetCurrentPriority();
    }

    // The rating questionnaire may come first, when the save's schedule offers it; the next level loads once it has closed.
    private static void LoadNextLevel(GameController controller) => GameRatingPopup.OfferThen(controller.LoadNextLevel);

    private void Open(GameController controller, in LevelResult result)
    {
        if (!CanOpen())
        {
            Log.Warning("GameOverPopup.Open", "The popup is already open.");
            return;
        }
        _controller = controller;
        _level = controller.Won?.Level ?? controller.CurrentLevel;
        _pressedOnNextBtn = false;
        ButtonsShown = false;
        ReleaseInput();
        RefreshGameOverInfo(controller, result);
        RequestOpen();
    }

    private void RefreshGameOverInfo(GameController controller, in LevelResult result)
    {
        var level = _level;
        TakeResult(result);
        _remainingMoves = (level?.TotalMoves ?? 0) - _score;

        int totalMoves = level?.TotalMoves ?? 0;
        int span = SliderSpan(level);
        for (var k = Stars.OneStar; k <= Stars.ThreeStars; k++)
        {
            var info = _starsInfo[k];
            info.m_maxMoves = level?.GetMaxMovesAllowedForStars(k) ?? 0;
            info.m_minRemainingMoves = totalMoves - info.m_maxMoves;
        }
        // A level whose budget is exactly its best solution has no spare moves: every marker sits at the end.
        _sliderFillAmountTarget = span > 0 ? _remainingMoves / (float)span : (_remainingMoves >= 0 ? 1f : -1f);

        _shownLevelNumber = controller.CurrentLevel?.GetNumber() ?? controller.m_gameLevelIndex + 1;
        _extraTitleKey = level is { IsExtra: true } ? (level.DailyDate is not null ? ExtrasTexts.DAILY_TITLE
            : controller.CurrentExtraLevel?.Kind == GameMechanics.ExtraLevelKind.Custom ? EditorTexts.MY_LEVELS : ExtrasTexts.CODE_TITLE) : null;
        _titleTxt.Text = Title();
        _gameCommentWinTxt.Text = string.Empty;
        _gameCommentWinTxt.Transform.LocalScale = Vector3.Zero;
        _starsFillCurveCursor.LocalScale = Vector3.Zero;
        _fillTotalMovesImg.FillAmount = 0f;
        _sliderValue = 0f;
        for (var k = Stars.OneStar; k <= Stars.ThreeStars; k++)
            InitializeFillStar(k, span);
        _totalMovesValueTxt.Text = UITexts.Number(_score);
        _highscoreValueTxt.Text = _newHighScore ? UITexts.Get(UITexts.GAME_OVER_NEW_BEST) : UITexts.Best(_previousHighscore);
        _highscoreValueTxt.Color = _newHighScore ? _newHighscoreColor : GameBarsBuilder.Muted;
        _highscoreValueTxt.Transform.LocalScale = Vector3.Zero;
        _previousHighscoreStars = _previousHighscore > 0 && level is not null ? level.GetStarsFromScore(_previousHighscore) : Stars.None;
        LayOutHighScore();
        ResetCelebration();
        _bottomPanelsContainer.LocalScale = Vector3.Zero;
        _reloadBtnRt.LocalScale = Vector3.Zero;
        if (_levelsBtnRt is { } levels)
            levels.LocalScale = Vector3.Zero;
        _nextBtn.LocalScale = Vector3.Zero;
        _nextBtn.GameObject.SetActive(_nextLevelIsAvailable);
    }

    /// <summary>
    /// A new best reads alone in the middle; an older best reads "Best N" with the stars it earned beside it.
    /// </summary>
    private void LayOutHighScore()
    {
        var label = _highscoreValueTxt.RectTransform;
        bool stars = !_newHighScore && _previousHighscore > 0 && _highScoreContainerCanvas is not null;
        if (_highScoreContainerCanvas is { } row)
        {
            row.GameObject.SetActive(stars);
            row.LocalScale = Vector3.Zero;
        }
        float width = GameOverPopupBuilder.PANEL_WIDTH - 60f;
        if (!stars)
        {
            label.SizeDelta = new Vector2(width, label.SizeDelta.Y);
            label.AnchoredPosition = new Vector2(0f, label.AnchoredPosition.Y);
            _highscoreValueTxt.HorizontalAlignment = Albedo.Engine.Text.HorizontalAlignment.Center;
            return;
        }
        // The label ends where the stars begin.
        float left = -width * 0.5f, right = GameOverPopupBuilder.HIGH_SCORE_SPLIT_X;
        label.SizeDelta = new Vector2(right - left, label.SizeDelta.Y);
        label.AnchoredPosition = new Vector2((left + right) * 0.5f, label.AnchoredPosition.Y);
        _highscoreValueTxt.HorizontalAlignment = Albedo.Engine.Text.HorizontalAlignment.Right;
        int earned = (int)_previousHighscoreStars;
        SetHighScoreStar(_highScoreStar1Img, earned >= 1);
        SetHighScoreStar(_highScoreStar2Img, earned >= 2);
        SetHighScoreStar(_highScoreStar3Img, earned >= 3);
    }

    private void SetHighScoreStar(Image? star, bool earned)
    {
        if (star is not null)
            star.Color = earned ? _starOnColor : _starOffColor;
    }

    /// <summary>The stars the best score had before this result (none when there was none).</summary>
    public Stars PreviousHighscoreStars => _previousHighscoreStars;

    public bool PreviousBestStarsShown => _highScoreContainerCanvas is { } row && row.GameObject.ActiveSelf;

    /// <summary>The confetti, the rays and the glows: all off, at rest, ready for a three-star result.</summary>
    private void ResetCelebration()
    {
        foreach (var rt in _confettToScaleParticleSystems)
        {
            Tweens.Kill(rt);
            rt.LocalScale = Vector3.One;
            rt.GameObject.SetActive(false);
        }
        if (_sunshine3StarsParticleSystem is { } sunshine)
        {
            Tweens.Kill(sunshine.Transform);
            sunshine.GameObject.SetActive(false);
        }
        foreach (var glow in _starsBackgroundsBlurry)
        {
            Tweens.Kill(glow.Transform);
            glow.GameObject.SetActive(false);
        }
        for (var k = Stars.OneStar; k <= Stars.ThreeStars; k++)
        {
            if (_starsInfo.TryGetValue(k, out var info) && info.m_mainParticleSystem is { } sparks)
                sparks.GameObject.SetActive(false);
        }
    }

    /// <summary>Whether the three-star celebration shows: the rays, the glows and the confetti.</summary>
    public bool SunshineShown => _sunshine3StarsParticleSystem is { } s && s.GameObject.ActiveInHierarchy;

    public int ConfettiInFlight => (_confetti3StarsInsideParticleSystem?.AliveCount ?? 0) + (_confetti3StarsOutsideParticleSystem?.AliveCount ?? 0);

    public bool StarsGlowShown => _starsBackgroundsBlurry.Length > 0 && _starsBackgroundsBlurry[0].GameObject.ActiveInHierarchy;

    private static int SliderSpan(Level? level) => level is null ? 0 : level.TotalMoves - level.MinMovesToFinish;

    private void InitializeFillStar(Stars k, int span)
    {
        var info = _starsInfo[k];
        info.m_fillAmount = span > 0 ? info.m_minRemainingMoves / (float)span : 1f;
        PlaceOnCurve(info.m_fillRectTransform, info.m_fillAmount);
        int glow = (int)k - 1;
        if ((uint)glow < (uint)_starsBackgroundsBlurry.Length)
            PlaceOnCurve(_starsBackgroundsBlurry[glow].RectTransform, info.m_fillAmount);
        info.m_fillTxt.Text = UITexts.Number(info.m_maxMoves);
        info.m_fillImg.Color = _starOffColor;
        info.m_fillImg.RectTransform.AnchoredPosition = Vector2.Zero;
        info.m_highlighted = false;
    }

    /// <summary>Puts a marker (centred, in the track's space) at a distance ratio of the curved track.</summary>
    private void PlaceOnCurve(RectTransform rt, float ratio)
    {
        var p = _starsFillCurveMath.GetLocalPointAtDistanceRatio(ratio);
        rt.AnchoredPosition = new Vector2(p.X, p.Y);
    }
}
