using Albedo.Engine.Core;
using Albedo.Engine.Hosting;
using Albedo.Engine.UI;
using GameMechanics;
using GameScenes;
using TarnwickEngine.Core;
using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// The daily puzzle's calendar: a month of days, Monday first, each day played showing its stars and its
/// best moves, today ringed; the arrows turn the months (never past this month). A press on a day up to today,
/// or on Play today, makes that day's puzzle on a worker thread and plays it. Built by <see cref="DailyPopupBuilder"/>.
/// </summary>
public sealed class DailyPopup : PopupLudra
{
    public const string CONTEXT_NAME = "DailyPopup";
    public const int CELLS = 42;

    public Label _monthTxt = null!;
    public RectTransform _nextMonthBtnRt = null!;
    public Label _statusTxt = null!;
    public Label _previousMonthTxt = null!;
    public Label _nextMonthTxt = null!;
    public readonly DayCell[] _cells = new DayCell[CELLS];

    private readonly LanguageListener _language;
    private DateOnly _month;
    private ExtraLevelJob? _job;
    private bool _preparing;

    /// <summary>One day's square: its face, its number, its three stars and its moves.</summary>
    public sealed class DayCell
    {
        public RectTransform Root = null!;
        public Image Face = null!;
        public Image Ring = null!;
        public Label Number = null!;
        public Label Moves = null!;
        public Image[] Stars = new Image[3];
        public DateOnly Date;
    }

    public DailyPopup()
    {
        _language = new LanguageListener(Refresh);
    }

    public static DailyPopup? Instance => WorldInstance.Get<DailyPopup>();

    public override string ContextName => CONTEXT_NAME;

    public override bool DisplayAdBanner => false;

    /// <summary>The first day of the month shown.</summary>
    public DateOnly ShownMonth => _month;

    public bool Preparing => _preparing;

    private static DateOnly Today => GameSession.Current?.Today() ?? DateOnly.FromDateTime(DateTime.Now);

    /// <summary>Opens the calendar on this month.</summary>
    public static void RequestOpenDaily()
    {
        var popup = Instance ?? DailyPopupBuilder.Build();
        WhenStarted(popup, () => Open(popup));
    }

    private static void Open(DailyPopup popup)
    {
        if (!popup.CanOpen())
            return;
        var today = Today;
        popup._month = new DateOnly(today.Year, today.Month, 1);
        popup._preparing = false;
        popup.Refresh();
        if (ActivePopup is { State: AnimationState.Opened })
            popup.RequestOpenAdditive(AnimationDirection.Bottom, 0.3f);
        else if (ActivePopup is null)
            popup.RequestOpen();
    }

    protected override void Awake() => WorldInstance.Register(this);

    protected override void OnEnable()
    {
        _language.Listen();
        if (GameSession.Current is { } session)
            session.DailyResults.Changed += OnResultChanged;
    }

    protected override void OnDisable()
    {
        _language.Stop();
        if (GameSession.Current is { } session)
            session.DailyResults.Changed -= OnResultChanged;
    }

    protected override void OnDestroy()
    {
        _job?.Cancel();
        base.OnDestroy();
        WorldInstance.Unregister(this);
    }

    private void OnResultChanged(DateOnly date) => Refresh();

    protected override void Update()
    {
        if (_job is not { } job || !job.TryFinish())
            return;
        _job = null;
        _preparing = false;
        if (job.Level is { } level)
        {
            RequestClose();
            MainMenuFlow.PlayExtraLevel(level);
        }
        Refresh();
    }

    public void OnPreviousMonthClicked()
    {
        if (State != AnimationState.Opened)
            return;
        _month = _month.AddMonths(-1);
        Refresh();
    }

    public void OnNextMonthClicked()
    {
        var today = Today;
        if (State != AnimationState.Opened || _month >= new DateOnly(today.Year, today.Month, 1))
            return;
        _month = _month.AddMonths(1);
        Refresh();
    }

    public void OnPlayTodayClicked() => PlayDay(Today);

    public void OnDayClicked(int cell)
    {
        if ((uint)cell < CELLS && _cells[cell].Date != default)
            PlayDay(_cells[cell].Date);
    }

    /// <summary>Makes the day's puzzle on a worker thread and plays it; a day after today is not open yet.</summary>
    public void PlayDay(DateOnly date)
    {
        if (State != AnimationState.Opened || _job is not null || date > Today)
            return;
        _job = ExtraLevelJob.ForDaily(date);
        _preparing = true;
        Refresh();
    }

    public void OnCloseBtnClicked()
    {
        if (State == AnimationState.Opened)
            RequestClose();
    }

    protected override void OnClosing(OnClosingVars vars)
    {
        base.OnClosing(vars);
        _job?.Cancel();
        _job = null;
        _preparing = false;
    }

    /// <summary>The month's label, its days with their results, the arrows and the status line.</summary>
    public void Refresh()
    {
        if (_monthTxt is null || _month == default)
            return;
        var today = Today;
        var results = GameSession.Current?.DailyResults;
        _monthTxt.Text = UITexts.IsoDate(_month, withDay: false);
        // The arrows point the way the months run in the reading direction.
        bool rtl = LocalizationManager.Instance?.IsRightToLeft ?? false;
        _previousMonthTxt.Text = rtl ? ">" : "<";
        _nextMonthTxt.Text = rtl ? "<" : ">";
        _nextMonthBtnRt.GameObject.SetActive(_month < new DateOnly(today.Year, today.Month, 1));
        // Monday first: the cells before the 1st stay empty.
        int lead = ((int)_month.DayOfWeek + 6) % 7;
        int days = DateTime.DaysInMonth(_month.Year, _month.Month);
        for (int i = 0; i < CELLS; i++)
        {
            var cell = _cells[i];
            int day = i - lead + 1;
            bool inMonth = day >= 1 && day <= days;
            cell.Root.GameObject.SetActive(inMonth);
            if (!inMonth)
            {
                cell.Date = default;
                continue;
            }
            var date = new DateOnly(_month.Year, _month.Month, day);
            cell.Date = date;
            bool open = date <= today;
            var result = results?.Get(date);
            cell.Number.Text = UITexts.Number(day);
            cell.Number.Color = open ? GameBarsBuilder.Ink : GameBarsBuilder.Muted.WithAlpha(0.6f);
            cell.Face.Color = result is not null ? GameBarsBuilder.Accent.WithAlpha(0.16f) : GameBarsBuilder.Ink.WithAlpha(open ? 0.06f : 0.02f);
            cell.Ring.GameObject.SetActive(date == today);
            for (int s = 0; s < 3; s++)
            {
                cell.Stars[s].GameObject.SetActive(result is not null);
                cell.Stars[s].Color = result is { } r && r.Stars > s ? DailyPopupBuilder.StarColor : GameBarsBuilder.Muted.WithAlpha(0.35f);
            }
            cell.Moves.Text = result is { } moves ? UITexts.Number(moves.Moves) : "";
        }
        _statusTxt.Text = UITexts.Get(_preparing ? ExtrasTexts.DAILY_PREPARING : ExtrasTexts.DAILY_HINT);
    }
}
