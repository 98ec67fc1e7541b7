using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Timing;
using Albedo.Engine.UI;
using GameData;
using GameMechanics;
using GameResources;
using TarnwickEngine.Core;
using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// The level information popup: one main level before it is played, with its number, a turning preview of its
/// cubes and their counts per colour. An open level shows its three-star target and the best score with its
/// stars, and its play button plays it; a locked one shows its shape in grey, "?" for the counts and how many
/// stars must still be earned to open it, and its play button refuses presses. Built by
/// <see cref="LevelInfoPopupBuilder"/>.
/// </summary>
public sealed class LevelInfoPopup : PopupLudra
{
    public const string CONTEXT_NAME = "LevelInfoPopup";

    public Label _levelTxt = null!;
    public CubesInfoPanel _cubesInfoPanel = null!;
    public LevelPreviewPanel _levelPreviewPanel = null!;
    public RectTransform _previewPanelRt = null!;
    public Image _backBtnImg = null!;
    public Image _playBtnImg = null!;
    public string _requireStarLocKey = LevelMenuTexts.REQUIRE_STARS;
    public string _levelNumberLocKey = UITexts.GAME_OVER_LEVEL;
    public RectTransform _lockedPanelCanvas = null!;
    public Label _lockedTxt = null!;
    public float _lockedPreviewPanelYAnchoredPosition;
    public RectTransform _unlockedPanelCanvas = null!;
    public Label _objectiveTxt = null!;
    public Label _highscoreTxt = null!;
    public RectTransform _highscoreStarsContainerCanvas = null!;
    public Image _highscoreStar1Img = null!;
    public Image _highscoreStar2Img = null!;
    public Image _highscoreStar3Img = null!;
    public float _unlockedPreviewPanelYAnchoredPosition;
    public Color _unlockedStarsColor = new(1f, 0.78f, 0.2f);
    public Color _lockedStarsColor = new(0.82f, 0.84f, 0.89f);
    public Color _playBtnColor = GameBarsBuilder.Accent;
    public Color _backBtnColor = GameBarsBuilder.Ink;
    public string _targetNumberLocKey = LevelMenuTexts.TARGET;
    public string _targetNumberSingleLocKey = LevelMenuTexts.TARGET_SINGLE;
    public string _highscoreNumberLocKey = LevelMenuTexts.BEST;

    private readonly LanguageListener _language;

    public LevelInfoPopup() => _language = new LanguageListener(RefreshLevelInfo);

    public static LevelInfoPopup? Instance => WorldInstance.Get<LevelInfoPopup>();

    /// <summary>Number (1-based) of the main level shown, kept on the running game's session.</summary>
    public static int LevelNumberToLoad
    {
        get => GameScenes.GameSession.Current?.LevelInfo.LevelNumberToLoad ?? 1;
        set
        {
            if (GameScenes.GameSession.Current is { } session)
                session.LevelInfo.LevelNumberToLoad = value;
        }
    }

    public override string ContextName => CONTEXT_NAME;

    // The desktop shows no advertising.
    public override bool DisplayAdBanner => false;

    /// <summary>Whether the level shown is locked.</summary>
    public bool Locked { get; private set; }

    /// <summary>The level shown, or none when its number names no main level.</summary>
    public Level? ShownLevel { get; private set; }

    /// <summary>
    /// Shows main level <paramref name="levelNumber"/> in the running world's information popup, building the
    /// popup first when this world has none (it then opens on the next frame, once it has started).
    /// </summary>
    public static void RequestOpenLevel(int levelNumber)
    {
        LevelNumberToLoad = levelNumber;
        var popup = Instance ?? LevelInfoPopupBuilder.Build();
        WhenStarted(popup, () =>
        {
            if (popup.CanOpen())
                popup.RequestOpen();
        });
    }

    protected override void Awake() => WorldInstance.Register(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        WorldInstance.Unregister(this);
    }

    protected override void OnStart()
    {
        base.OnStart();
        _cubesInfoPanel.Initialize();
        _levelPreviewPanel.Initialize();
    }

    protected override void OnEnable() => _language.Listen();

    protected override void OnDisable() => _language.Stop();

    protected override void OnOpening(OnOpeningVars vars)
    {
        base.OnOpening(vars);
        RefreshLevelInfo();
    }

    public void RefreshLevelInfo()
    {
        int number = LevelNumberToLoad;
        var services = GameScenes.GameSession.Current?.PlayerDataServices;
        var level = services?.GetMainLevelAt(number - 1);
        var save = PlayerLocalData.Current;
        ShownLevel = level;
        Locked = level is null || save is null || save.IsLevelLocked(level.GuidHash);
        _lockedPanelCanvas.GameObject.SetActive(Locked);
        _unlockedPanelCanvas.GameObject.SetActive(!Locked);
        var preview = _previewPanelRt.AnchoredPosition;
        if (Locked)
        {
            _lockedTxt.Text = UITexts.Get(_requireStarLocKey, StarsToOpen(level));
            _previewPanelRt.AnchoredPosition = new Vector2(preview.X, _lockedPreviewPanelYAnchoredPosition);
        }
        else
        {
            int target = level!.GetMaxMovesAllowedForStars(level.GetObjective());
            _objectiveTxt.Text = UITexts.Get(target > 1 ? _targetNumberLocKey : _targetNumberSingleLocKey, target);
            int best = save!.GetLevelHighScore(level.GuidHash);
            _highscoreTxt.Text = UITexts.Get(_highscoreNumberLocKey, best > 0 ? UITexts.Number(best) : LevelMenuTexts.NO_SCORE);
            _highscoreStarsContainerCanvas.GameObject.SetActive(best > 0);
            if (best > 0)
            {
                var stars = level.GetStarsFromScore(best);
                _highscoreStar1Img.Color = stars >= Stars.OneStar ? _unlockedStarsColor : _lockedStarsColor;
                _highscoreStar2Img.Color = stars >= Stars.TwoStars ? _unlockedStarsColor : _lockedStarsColor;
                _highscoreStar3Img.Color = stars >= Stars.ThreeStars ? _unlockedStarsColor : _lockedStarsColor;
            }
            _previewPanelRt.AnchoredPosition = new Vector2(preview.X, _unlockedPreviewPanelYAnchoredPosition);
        }

        _levelTxt.Text = UITexts.Get(_levelNumberLocKey, number);
        if (level is null)
        {
            _levelPreviewPanel.ReturnObjectsToPool();
        }
        else
        {
            _cubesInfoPanel.Refresh(level, false, Locked);
            // Only a new level or a new lock state starts the preview again; a change of language leaves it turning.
            if (_levelPreviewPanel.ShownLevel != level || _levelPreviewPanel.ShownLocked != Locked)
                _levelPreviewPanel.Refresh(level, Locked, returnToPoolBeforeRefresh: false);
        }
        // The way on is the play button; while it is refused, the close button is the one to press.
        _backBtnImg.Color = Locked ? _backBtnColor : ServicesManager.ResourcesManager?.m_gameVariables.m_popupBtnDisabledColor ?? GameVariables.DefaultPopupBtnDisabledColor;
        _playBtnImg.Color = Locked ? ServicesManager.ResourcesManager?.m_gameVariables.m_popupBtnDisabledColor ?? GameVariables.DefaultPopupBtnDisabledColor : _playBtnColor;
    }

    /// <summary>
    /// The stars still to earn before a locked level opens: what its section still asks for, or the one star
    /// of the level before it once its section is open.
    /// </summary>
    public static int StarsToOpen(Level? level)
    {
        if (level is null || LevelSectionsData.Active is not { } sections)
            return 1;
        var section = sections.GetSection(level.GuidHash);
        return Math.Max(1, section.GetRemainingStarsToUnlock(-1));
    }

    public void OnPlayBtnClicked()
    {
        if (Locked || State != AnimationState.Opened)
            return;
        int number = LevelNumberToLoad;
        ActionOnClosingOnce += () => Play(number);
        RequestClose();
    }

    public void OnCloseBtnClicked()
    {
        if (State == AnimationState.Opened)
            RequestClose();
    }

    // The screens around ask to play it (a change of scene); in the game scene with nobody listening, the
    // board takes the level at once.
    private static void Play(int number)
    {
        var session = GameScenes.GameSession.Current;
        if (session is null)
            return;
        session.LevelNumberToLoad = number;
        if (session.LevelInfo.HasPlayListener)
            session.LevelInfo.RequestPlay(number);
        else if (GameController.Instance is { } controller)
        {
            controller.m_gameLevelIndex = number - 1;
            controller.LoadNewLevel(GameMechanics.Events.GameEventData.OnNewLevelLoad.Source.MainMenu);
        }
    }
}
