using Albedo.Engine.Timing;
using GameData;
using GameResources;
using TarnwickEngine.Core;
using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// The sections popup: one badge per section, the first at the bottom, each telling how far the player is
/// (see <see cref="UILevelSectionRow"/>). A tap on an unlocked one shows it in the level list and closes the
/// popup. It follows a new best score, a restored save and a change of language while it is enabled. Built by
/// <see cref="LevelSectionsPopupBuilder"/>.
/// </summary>
public sealed class LevelSectionsPopup : PopupLudra
{
    public const string CONTEXT_NAME = "LevelSectionsPopup";

    /// <summary>The list shows at least this many rows; fillers pad a shorter list.</summary>
    public const int MIN_ROWS = 6;

    public UILevelSectionRow[] _rows = [];
    public bool _scrollListStartScrollPositionSet;

    private readonly List<SectionData> _data = [];
    private readonly LanguageListener _language;
    private readonly Action _reset;
    private PlayerLocalData? _listenedSave;

    public LevelSectionsPopup()
    {
        _language = new LanguageListener(RefreshLanguage);
        _reset = Reset;
    }

    public static LevelSectionsPopup? Instance => WorldInstance.Get<LevelSectionsPopup>();

    public override string ContextName => CONTEXT_NAME;

    // The desktop shows no advertising.
    public override bool DisplayAdBanner => false;

    /// <summary>The rows in data order: the first section first (shown at the bottom), fillers last.</summary>
    public IReadOnlyList<UILevelSectionRow> Rows => _rows;

    /// <summary>
    /// Opens the sections popup in the running world, building it first when this world has none (it can then
    /// open on the next frame, once it has started).
    /// </summary>
    public static void RequestOpenSections()
    {
        var popup = Instance ?? LevelSectionsPopupBuilder.Build();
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
        InitializeData();
    }

    protected override void OnEnable()
    {
        _language.Listen();
        var save = PlayerLocalData.Current;
        if (!ReferenceEquals(save, _listenedSave))
        {
            if (_listenedSave is not null)
                _listenedSave.OnRestore -= _reset;
            _listenedSave = save;
            if (save is not null)
                save.OnRestore += _reset;
        }
    }

    protected override void OnDisable()
    {
        _language.Stop();
        if (_listenedSave is not null)
            _listenedSave.OnRestore -= _reset;
        _listenedSave = null;
    }

    /// <summary>Every section in order, padded with fillers up to <see cref="MIN_ROWS"/>, each given to its row.</summary>
    public void InitializeData()
    {
        _data.Clear();
        if (LevelSectionsData.Active is { } sections)
            _data.AddRange(sections.m_sectionsData);
        while (_data.Count > 0 && _data.Count < MIN_ROWS)
        {
            var filler = _data[^1];
            filler.m_ignored = true;
            _data.Add(filler);
        }
        for (int i = 0; i < _rows.Length; i++)
        {
            if (i < _data.Count)
                _rows[i].InitializeContent(_data[i]);
            else
                _rows[i]._mainCanvas.GameObject.SetActive(false);
        }
    }

    /// <summary>The save was replaced: the rows are made again from it.</summary>
    public void Reset()
    {
        InitializeData();
        _scrollListStartScrollPositionSet = false;
    }

    public void RefreshLanguage()
    {
        for (int i = 0; i < _rows.Length; i++)
            _rows[i].Refresh();
    }

    protected override void OnOpening(OnOpeningVars vars)
    {
        base.OnOpening(vars);
        // Stars may have come in since it was last open.
        RefreshLanguage();
        _scrollListStartScrollPositionSet = true;
    }
}
