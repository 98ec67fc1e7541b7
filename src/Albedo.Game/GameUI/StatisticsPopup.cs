using Albedo.Engine.UI;
using GameData;
using GameScenes;
using TarnwickEngine.Core;
using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// The player's statistics: levels finished, stars, play time, attempts, Lumite earned and spent, and per
/// section the moves of the best scores against the fewest possible. Read from the save record and the event
/// log each time it opens and when the language changes. Opened from the main menu's settings, over them.
/// Built by <see cref="StatisticsPopupBuilder"/>.
/// </summary>
public sealed class StatisticsPopup : PopupLudra
{
    public const string CONTEXT_NAME = "StatisticsPopup";

    /// <summary>Shown for a section with no finished level.</summary>
    public const string NONE = "–";

    public Label _levelsFinishedTxt = null!;
    public Label _starsTxt = null!;
    public Label _playTimeTxt = null!;
    public Label _attemptsTxt = null!;
    public Label _lumiteEarnedTxt = null!;
    public Label _lumiteSpentTxt = null!;
    /// <summary>The figures' captions: drawn at one size, the size the longest of them fits at.</summary>
    public Label[] _figureCaptionTxts = [];
    public Label[] _sectionNameTxts = [];
    public Label[] _sectionMovesTxts = [];

    private readonly LanguageListener _language;
    private int _matchCaptionsFrame = -1;

    public StatisticsPopup() => _language = new LanguageListener(Refresh);

    public static StatisticsPopup? Instance => WorldInstance.Get<StatisticsPopup>();

    public override string ContextName => CONTEXT_NAME;

    public override bool DisplayAdBanner => false;

    /// <summary>What the popup shows now; null until it has been filled.</summary>
    public PlayerStatistics? Shown { get; private set; }

    /// <summary>Opens the statistics, over the popup open now when there is one.</summary>
    public static void RequestOpenStatistics()
    {
        var popup = Instance ?? StatisticsPopupBuilder.Build();
        WhenStarted(popup, () => Open(popup));
    }

    private static void Open(StatisticsPopup popup)
    {
        if (!popup.CanOpen())
            return;
        if (ActivePopup is { State: AnimationState.Opened })
            popup.RequestOpenAdditive(AnimationDirection.Bottom, 0.3f);
        else if (ActivePopup is null)
            popup.RequestOpen();
    }

    protected override void Awake() => WorldInstance.Register(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        WorldInstance.Unregister(this);
    }

    protected override void OnEnable() => _language.Listen();

    protected override void OnDisable() => _language.Stop();

    protected override void OnOpening(OnOpeningVars vars)
    {
        base.OnOpening(vars);
        Refresh();
    }

    /// <summary>Reads the statistics again and writes them in the current language.</summary>
    public void Refresh()
    {
        var session = GameSession.Current;
        if (session?.PlayerData is not { } data)
            return;
        var totals = session.AnalyticsSink?.GetCurrencyTotals() ?? default;
        var stats = PlayerStatistics.From(data, session.PlayerDataServices, session.Sections ?? session.PlayerDataServices.LevelSections, totals.Earned, totals.Spent);
        Shown = stats;
        foreach (var caption in _figureCaptionTxts)
            caption.MaxSize = StatisticsPopupBuilder.FIGURE_SIZE;
        _matchCaptionsFrame = Albedo.Engine.Timing.Time.FrameCount + 1;
        _levelsFinishedTxt.Text = OutOf(stats.LevelsFinished, stats.LevelCount);
        _starsTxt.Text = OutOf(stats.Stars, stats.MaxStars);
        long minutes = (long)(stats.PlayTimeSeconds / 60d);
        _playTimeTxt.Text = LocalizationManager.Instance?.GetLocalizedText(StatisticsTexts.PLAY_TIME_VALUE,
            new LocalizationManager.LocalizedTextGetterOptions(minutes / 60, minutes % 60)) ?? string.Empty;
        _attemptsTxt.Text = UITexts.Number(stats.Attempts);
        _lumiteEarnedTxt.Text = UITexts.Lumite((int)Math.Min(int.MaxValue, stats.LumiteEarned));
        _lumiteSpentTxt.Text = UITexts.Lumite((int)Math.Min(int.MaxValue, stats.LumiteSpent));
        for (int i = 0; i < _sectionNameTxts.Length; i++)
        {
            bool shown = i < stats.Sections.Count;
            _sectionNameTxts[i].Text = shown ? UITexts.Get(stats.Sections[i].NameKey) : string.Empty;
            _sectionMovesTxts[i].Text = !shown ? string.Empty
                : stats.Sections[i].LevelsFinished == 0 ? NONE
                : OutOf(stats.Sections[i].MovesMade, stats.Sections[i].FewestMoves);
        }
    }

    // Captions each fitted alone read unevenly (one short word large, a long one small under it): once they are
    // laid out in the new texts, all of them take the smallest size.
    protected override void Update()
    {
        if (_matchCaptionsFrame < 0 || Albedo.Engine.Timing.Time.FrameCount < _matchCaptionsFrame)
            return;
        float smallest = StatisticsPopupBuilder.FIGURE_SIZE;
        foreach (var caption in _figureCaptionTxts)
        {
            if (caption.Layout is null)
                return;
            smallest = MathF.Min(smallest, caption.ResolvedFontSize);
        }
        _matchCaptionsFrame = -1;
        foreach (var caption in _figureCaptionTxts)
            caption.MaxSize = smallest;
    }

    private static string OutOf(long value, long of) => UITexts.Number(value) + " / " + UITexts.Number(of);

    public void OnCloseBtnClicked()
    {
        if (State == AnimationState.Opened)
            RequestClose();
    }
}
