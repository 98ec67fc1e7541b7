using Albedo.Engine.Hosting;
using Albedo.Engine.Input;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameMechanics;
using GameResources;
using GameScenes;
using LevelSolver;
using TarnwickEngine.Core;
using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// A level as a code and a code as a level: shows the code of the level being played with a Copy button, and
/// takes a pasted code (the Paste button or Ctrl+V) to play its level. A bad code says what is wrong and
/// changes nothing; a new level is solved on a worker thread while the popup says so, and closing the popup
/// cancels it. Built by <see cref="LevelCodePopupBuilder"/>.
/// </summary>
public sealed class LevelCodePopup : PopupLudra
{
    public const string CONTEXT_NAME = "LevelCodePopup";

    public Label _codeTxt = null!;
    public RectTransform _copyBtnRt = null!;
    public Label _statusTxt = null!;
    public RectTransform _progressRt = null!;
    public Image _progressFill = null!;

    private readonly LanguageListener _language;
    private string _statusKey = "";
    private bool _statusIsError;
    private ExtraLevelJob? _job;
    private float _jobTime;

    public LevelCodePopup()
    {
        _language = new LanguageListener(RefreshStatus);
    }

    public static LevelCodePopup? Instance => WorldInstance.Get<LevelCodePopup>();

    public override string ContextName => CONTEXT_NAME;

    public override bool DisplayAdBanner => false;

    /// <summary>The code shown, empty when there is no level to share (opened from the menu).</summary>
    public string ShownCode { get; private set; } = "";

    /// <summary>The key of the status line, empty when it says nothing.</summary>
    public string StatusKey => _statusKey;

    /// <summary>Opens the popup; with the level on screen, its code is shown to copy.</summary>
    public static void RequestOpenCode()
    {
        var popup = Instance ?? LevelCodePopupBuilder.Build();
        WhenStarted(popup, () => Open(popup));
    }

    private static void Open(LevelCodePopup popup)
    {
        if (!popup.CanOpen())
            return;
        popup.ShowCodeOf(GameController.Instance is { IsDestroyed: false } controller ? controller.CurrentLevel : null);
        popup.SetStatus("", error: false);
        if (ActivePopup is { State: AnimationState.Opened })
            popup.RequestOpenAdditive(AnimationDirection.Bottom, 0.3f);
        else if (ActivePopup is null)
            popup.RequestOpen();
    }

    private void ShowCodeOf(GameResources.Level? level)
    {
        ShownCode = "";
        if (level is not null)
        {
            try
            {
                var cubes = new PuzzleCube[level.CubesDef.Length];
                for (int i = 0; i < cubes.Length; i++)
                {
                    var local = level.CubesDef[i].LocalPosition;
                    cubes[i] = new PuzzleCube(BoardExtent.Default.ToGrid(new Cell3(local.X, local.Y, local.Z)), (int)level.CubesDef[i].Type);
                }
                ShownCode = LevelCode.Encode(new Puzzle(cubes));
            }
            catch (ArgumentException e)
            {
                Albedo.Engine.Diagnostics.Log.Warning("LevelCodePopup", $"The level {level.Guid} has no code: {e.Message}");
            }
        }
        _codeTxt.Text = ShownCode;
        _codeTxt.GameObject.SetActive(ShownCode.Length > 0);
        _copyBtnRt.GameObject.SetActive(ShownCode.Length > 0);
    }

    protected override void Awake() => WorldInstance.Register(this);

    protected override void OnEnable() => _language.Listen();

    protected override void OnDisable() => _language.Stop();

    protected override void OnDestroy()
    {
        _job?.Cancel();
        base.OnDestroy();
        WorldInstance.Unregister(this);
    }

    protected override void Update()
    {
        if (State == AnimationState.Opened)
        {
            var input = World.Current.Input;
            if (input.Control && input.GetKeyDown(KeyCode.V))
                OnPasteBtnClicked();
            else if (input.Control && input.GetKeyDown(KeyCode.C) && ShownCode.Length > 0)
                OnCopyBtnClicked();
        }
        PollJob();
    }

    // The job's progress on the bar, and once it has ended, its level played or its failure said.
    private void PollJob()
    {
        if (_job is not { } job)
            return;
        _jobTime += World.Current.Clock.UnscaledDeltaTime;
        // The search's size is not known ahead: the bar fills toward its end and never claims to be done.
        _progressFill.FillAmount = 1f - 1f / (1f + _jobTime * 0.6f);
        if (!job.TryFinish())
            return;
        _job = null;
        _progressRt.GameObject.SetActive(false);
        if (job.Level is { } level)
        {
            SetStatus("", error: false);
            RequestClose();
            MainMenuFlow.PlayExtraLevel(level);
            return;
        }
        SetStatus(job.Problem switch
        {
            ExtraLevelJob.Failure.Checksum => ExtrasTexts.CODE_BAD_CHECKSUM,
            ExtraLevelJob.Failure.Version => ExtrasTexts.CODE_BAD_VERSION,
            ExtraLevelJob.Failure.Impossible => ExtrasTexts.CODE_BAD_LEVEL,
            ExtraLevelJob.Failure.Cancelled => "",
            _ => ExtrasTexts.CODE_BAD_GARBAGE,
        }, error: true);
    }

    public void OnCopyBtnClicked()
    {
        if (State != AnimationState.Opened || ShownCode.Length == 0)
            return;
        (ServicesManager.AppServices?.Clipboard)?.SetText(ShownCode);
        SetStatus(ExtrasTexts.CODE_COPIED, error: false);
    }

    public void OnPasteBtnClicked()
    {
        if (State != AnimationState.Opened)
            return;
        string text = ServicesManager.AppServices?.Clipboard.GetText() ?? "";
        OpenCode(text);
    }

    /// <summary>Reads a code and, when it is good, readies its level (solving it on a worker thread when new).</summary>
    public void OpenCode(string code)
    {
        _job?.Cancel();
        var grid = ServicesManager.ResourcesManager?.GridInfo ?? GameResources.GameSettings.GameGridInfo.Default;
        _job = ExtraLevelJob.ForCode(code, ServicesManager.ResourcesManager?.MainGameMode?.m_levelsInfo.Levels,
            new BoardExtent(grid.m_length, grid.m_height, grid.m_width));
        _jobTime = 0f;
        _progressFill.FillAmount = 0f;
        bool failedAtOnce = _job.IsDone || (_job.TryFinish() && _job.Level is null);
        _progressRt.GameObject.SetActive(!failedAtOnce);
        SetStatus(failedAtOnce ? "" : ExtrasTexts.CODE_SOLVING, error: false);
        PollJob();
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
        _progressRt.GameObject.SetActive(false);
    }

    private void SetStatus(string key, bool error)
    {
        _statusKey = key;
        _statusIsError = error;
        RefreshStatus();
    }

    private void RefreshStatus()
    {
        if (_statusTxt is null)
            return;
        _statusTxt.Text = _statusKey.Length > 0 ? UITexts.Get(_statusKey) : "";
        _statusTxt.Color = _statusIsError ? LevelCodePopupBuilder.ErrorColor : GameBarsBuilder.Muted;
    }
}
