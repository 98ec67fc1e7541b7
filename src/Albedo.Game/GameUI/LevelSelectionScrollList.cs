using System.Numerics;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameData;
using GameResources;
using TarnwickEngine.Core;
using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>A stretch of the list, in the viewport's space (0 at its top, negative below), where rows fade.</summary>
public struct ItemsPosRangeProperties
{
    /// <summary>[upper, lower]: the row's centre between these two heights.</summary>
    public int[] m_rangePositionsY;
    public bool m_lerpOpacity;
    public bool m_inverseLerpOpacity;
}

/// <summary>The list's settings besides the row template and the content.</summary>
public sealed class LevelSelectionScrollListParams
{
    /// <summary>Where rows are fully shown and where they fade; made from the viewport's height when empty.</summary>
    public ItemsPosRangeProperties[] m_itemsPosRangeProperties = [];
    public float m_currentLevelButtonImgFinalWidth = 120f;
    public float m_currentLevelButtonImgSnapTime = 0.2f;
}

/// <summary>A recycled row of the level list.</summary>
public sealed class LevelSelectorRowViewsHolder : ListViewsHolder
{
    public UILevelSelectorRow m_uiLevelSelectorRow = null!;
    public RectTransform m_rectTransform = null!;
}

/// <summary>
/// The level list of the main menu: a vertical list that grows upwards, section 1's levels at the bottom and
/// later sections above, each under its header. It shows every unlocked section, the first locked one in full
/// and the header of the one after. Only the rows on screen exist; they are reused as the list scrolls, and
/// the texts they show are made once when the list is built (and again for a new language), so scrolling
/// makes no garbage.
/// </summary>
public sealed class LevelSelectionScrollList : VirtualScrollList<LevelSelectorRowData, LevelSelectorRowViewsHolder>
{
    public enum RefreshMode
    {
        CurrentLevel = 0,
        Section = 1,
        SpecificLevel = 2,
    }

    public enum ScrollMode
    {
        Instant = 0,
        Smooth = 1,
    }

    public const float CurrentLevelButtonCheckTimeOffset = 0.2f;
    public const float ROW_HEIGHT = 132f;
    public const float SMOOTH_SCROLL_TIME = 0.5f;

    public static LevelSelectionScrollList? Instance => WorldInstance.Get<LevelSelectionScrollList>();

    // Authored by the builder.
    public LevelSelectionScrollListParams _params = new();
    public Func<GameObject>? _rowTemplate;
    public RectTransform? _content;

    private readonly Dictionary<int, int> _dataIndexPerLevelNumber = [];
    private readonly Dictionary<int, int> _dataIndexPerSectionNumber = [];
    private readonly List<LevelSelectorRowData> _dataSpareList = [];
    private int? _highestFullSectionIndexDisplayed;
    private int _currentLevelNumber;
    private float _lastCurrentLevelButtonCheckTime = -1f;
    private bool _requestResetAndScrollToCurrentLevelAtEndOfFrame;
    private bool _requestRefreshAtEndOfFrame;
    private bool _started;

    private readonly Action _onRestore;
    private readonly Action<int> _onProgress;
    private readonly LanguageListener _language;
    private PlayerLocalData? _progressSource;
    private float _fadedAtOffset = float.NaN;
    private float _fadedAtViewHeight = float.NaN;
    private float _rangesViewHeight = float.NaN;
    private bool _rangesFollowView;

    public LevelSelectionScrollList()
    {
        _onRestore = RequestResetAndScrollToCurrentLevelAtEndOfFrame;
        _onProgress = _ => _requestRefreshAtEndOfFrame = true;
        _language = new LanguageListener(OnLanguageChanged);
    }

    /// <summary>The rows of the list, top (list index 0) to bottom.</summary>
    public ListItemStore<LevelSelectorRowData> Data => Items;

    /// <summary>The texts the rows show, made when the list is built.</summary>
    internal LevelSelectionTexts Texts { get; } = new();

    /// <summary>The player's current level when the list was built.</summary>
    public int CurrentLevelNumber => _currentLevelNumber;

    /// <summary>The most cubes a level of the list has (the rows' previews are made ready for it).</summary>
    internal int LargestLevelCubeCount { get; private set; }

    /// <summary>The number of the section the player's current level belongs to, and of the last open one.</summary>
    internal int CurrentLevelSectionNumber { get; private set; }

    internal int LastlyUnlockedSectionNumber { get; private set; }

    /// <summary>The number of the last section the list shows in full (0 before it is built).</summary>
    public int HighestFullSectionNumber => (_highestFullSectionIndexDisplayed ?? -1) + 1;

    /// <summary>Whether the current level's row is on screen (checked every 0.2 s).</summary>
    public bool IsCurrentLevelRowVisible { get; private set; }

    /// <summary>Raised when the current level's row comes into view (true) or leaves it (false).</summary>
    public event Action<bool>? CurrentLevelRowVisibilityChanged;

    /// <summary>How far the list is scrolled from its top, in canvas units.</summary>
    public float ScrolledOffset => Settings is null ? 0f : ScrollOffset;

    /// <summary>The largest offset the list scrolls to.</summary>
    public float MaxScrollOffset => Settings is null ? 0f : MathF.Max(0f, ContentLength - ViewportHeight);

    public float ViewportHeight => ((RectTransform)Transform).Rect.Height;

    protected override void Start()
    {
        WorldInstance.Register(this);
        MeasureLargestLevel();
        Init(new ListSettings
        {
            ItemTemplate = _rowTemplate ?? throw new InvalidOperationException("[LevelSelectionScrollList] The row template is missing."),
            Content = _content ?? throw new InvalidOperationException("[LevelSelectionScrollList] The content rectangle is missing."),
            ItemSize = ROW_HEIGHT,
            ExtraItems = 1,
        });
        ScrollRect.ScrollSensitivity = ROW_HEIGHT;
        _started = true;
        InitializeData();
        int n = GameScenes.GameSession.Current?.LastlyLoadedLevelNumber ?? 0;
        if (n > 0 && _dataIndexPerLevelNumber.ContainsKey(n))
            ScrollTo(RefreshMode.SpecificLevel, ScrollMode.Instant, n);
        else
            ScrollTo(RefreshMode.CurrentLevel, ScrollMode.Instant, 0);
    }

    protected override void OnDestroy() => WorldInstance.Unregister(this);

    protected override void OnEnable()
    {
        SubscribeProgress();
        _language.Listen();
    }

    protected override void OnDisable()
    {
        UnsubscribeProgress();
        _language.Stop();
    }

    private void SubscribeProgress()
    {
        var data = PlayerLocalData.Current;
        if (ReferenceEquals(data, _progressSource))
            return;
        UnsubscribeProgress();
        _progressSource = data;
        if (data is null)
            return;
        data.OnRestore += _onRestore;
        data.OnNewHighScore += _onProgress;
        data.OnLevelUnlocked += _onProgress;
    }

    private void UnsubscribeProgress()
    {
        if (_progressSource is { } old)
        {
            old.OnRestore -= _onRestore;
            old.OnNewHighScore -= _onProgress;
            old.OnLevelUnlocked -= _onProgress;
        }
        _progressSource = null;
    }

    private void OnLanguageChanged()
    {
        if (!_started)
            return;
        Texts.Build(this);
        Refresh();
    }

    /// <summary>Builds the rows from the player's progress: every open section, the first closed one and the next header.</summary>
    public void InitializeData()
    {
        var sections = LevelSectionsData.Active;
        var player = PlayerLocalData.Current;
        var selection = ServicesManager.ResourcesManager?.m_levelSelectionData;
        _dataSpareList.Clear();
        var filler = new LevelSelectorRowData { m_ignored = true };
        int shownSection = -1;
        if (sections is { SectionCount: > 0 } && player is not null && selection is not null
            && selection.m_levelSelectorRowDataPerSection.Length > 0)
        {
            var last = player.GetLastlyUnlockedSection();
            int lastIndex = Math.Min(sections.SectionCount, selection.m_levelSelectorRowDataPerSection.Length) - 1;
            int fullIndex = Math.Min(last.GetSectionIndex() + 1, lastIndex);
            _dataSpareList.Add(filler);
            _dataSpareList.AddRange(selection.GetLevelSelectorRowDataFromFirstSectionTo(fullIndex));
            if (fullIndex < lastIndex)
                _dataSpareList.Add(selection.GetFirstLevelSelectorRowDataForSection(fullIndex + 1));
            _dataSpareList.Add(filler);
            shownSection = fullIndex;
            LastlyUnlockedSectionNumber = last.GetSectionNumber();
            CurrentLevelSectionNumber = player.GetCurrentLevelSection().GetSectionNumber();
        }
        _currentLevelNumber = player?.GetCurrentLevelNumber() ?? 0;
        MeasureLargestLevel();
        // The list runs top to bottom: the last data row comes first.
        _dataSpareList.Reverse();
        Items.Reset(_dataSpareList);
        _dataIndexPerLevelNumber.Clear();
        _dataIndexPerSectionNumber.Clear();
        int count = Items.Count;
        for (int listIndex = 0; listIndex < count; listIndex++)
        {
            var row = Items[listIndex];
            if (row.m_ignored)
                continue;
            if (row.m_levelNumber > 0)
                _dataIndexPerLevelNumber[row.m_levelNumber] = listIndex;
            if (row.m_isFirstOfSection)
                _dataIndexPerSectionNumber[row.m_sectionNumber] = listIndex;
        }
        _highestFullSectionIndexDisplayed = shownSection >= 0 ? shownSection : null;
        Texts.Build(this);
        Refresh();
        _fadedAtOffset = float.NaN;
    }

    private void MeasureLargestLevel()
    {
        int largest = 0;
        if (ServicesManager.ResourcesManager?.MainGameMode?.m_levelsInfo.Levels is { } levels)
            foreach (var level in levels)
                largest = Math.Max(largest, level.CubesDef.Length);
        LargestLevelCubeCount = largest;
    }

    /// <summary>List index of a data row (data row 0 is at the bottom); with an upper offset, that many rows higher up.</summary>
    public int GetListIndexFromDataIndex(int dataIndex, int upperOffset)
    {
        int index = Items.Count - 1 - dataIndex;
        if (upperOffset > 0)
            index = Math.Clamp(index - upperOffset, 0, Math.Max(0, Items.Count - 1));
        return index;
    }

    /// <summary>The list index of a level's row, or -1 when the list does not show it.</summary>
    public int GetListIndexOfLevel(int levelNumber) => _dataIndexPerLevelNumber.TryGetValue(levelNumber, out int i) ? i : -1;

    /// <summary>The list index of a section's header row, or -1 when the list does not show it.</summary>
    public int GetListIndexOfSection(int sectionNumber) => _dataIndexPerSectionNumber.TryGetValue(sectionNumber, out int i) ? i : -1;

    /// <summary>
    /// Scrolls to the current level, a section or a level. Instantly, the row is centred; smoothly, a section's
    /// header comes to the bottom of the view with its levels above it, and the current level is centred.
    /// </summary>
    public void ScrollTo(RefreshMode refreshMode, ScrollMode scrollMode, int number)
    {
        int index = refreshMode switch
        {
            RefreshMode.SpecificLevel => GetListIndexOfLevel(number),
            RefreshMode.Section => GetListIndexOfSection(number <= 0 ? CurrentLevelSectionNumber : number),
            RefreshMode.CurrentLevel => GetListIndexOfLevel(_currentLevelNumber),
            _ => 0,
        };
        if (index < 0)
            index = 0;
        if (scrollMode == ScrollMode.Instant)
        {
            if (refreshMode == RefreshMode.Section)
                ScrollTo(index, 1f, 1f);
            else
                ScrollTo(index, 0.5f, 0.5f);
            return;
        }
        switch (refreshMode)
        {
            case RefreshMode.Section:
                SmoothScrollTo(index, SMOOTH_SCROLL_TIME, 1f, 1f);
                break;
            case RefreshMode.CurrentLevel:
                SmoothScrollTo(index, SMOOTH_SCROLL_TIME, 0.5f, 0.5f);
                break;
        }
    }

    /// <summary>Builds the list again (after a cloud copy replaced the progress) and goes to the current level.</summary>
    public void ResetAndScrollToCurrentLevel()
    {
        if (_highestFullSectionIndexDisplayed is null)
            return;
        InitializeData();
        ScrollTo(RefreshMode.CurrentLevel, ScrollMode.Instant, 0);
    }

    public void RequestResetAndScrollToCurrentLevelAtEndOfFrame() => _requestResetAndScrollToCurrentLevelAtEndOfFrame = true;

    public void AddItemsAt(int index, IEnumerable<LevelSelectorRowData> items) => Items.Insert(index, items);

    public void RemoveItemsFrom(int index, int count) => Items.Remove(index, count);

    public void SetItems(IEnumerable<LevelSelectorRowData> items) => Items.Reset(items);

    /// <summary>Moves the list by a distance (positive: down the list, towards section 1), kept within its ends.</summary>
    public void ScrollBy(float delta)
    {
        if (Settings is null)
            return;
        float next = Math.Clamp(ScrollOffset + delta, 0f, MaxScrollOffset);
        Settings.Content.AnchoredPosition = new Vector2(0f, next);
    }

    protected override LevelSelectorRowViewsHolder CreateViewsHolder(int itemIndex)
    {
        var row = CreateRow();
        var holder = Bind(new LevelSelectorRowViewsHolder(), row);
        holder.m_uiLevelSelectorRow = row.GetComponent<UILevelSelectorRow>()
            ?? throw new InvalidOperationException("[LevelSelectionScrollList] The row template has no UILevelSelectorRow.");
        holder.m_uiLevelSelectorRow._list = this;
        // A new row is made whole at once: its previews can draw the largest level.
        holder.m_uiLevelSelectorRow.ReservePreviews(LargestLevelCubeCount);
        holder.m_rectTransform = (RectTransform)row.Transform;
        return holder;
    }

    protected override void UpdateViewsHolder(LevelSelectorRowViewsHolder holder)
    {
        holder.m_uiLevelSelectorRow.Refresh(Items[holder.ItemIndex]);
        holder.m_uiLevelSelectorRow.OnScrollPositionChanged(_params, ScrollOffset);
    }

    protected override void Update()
    {
        base.Update();
        if (Settings is null)
            return;
        float view = ViewportHeight;
        if (view != _rangesViewHeight)
            MakeRanges(view);
        float offset = ScrollOffset;
        if (offset != _fadedAtOffset || view != _fadedAtViewHeight)
        {
            _fadedAtOffset = offset;
            _fadedAtViewHeight = view;
            for (int k = 0; k < VisibleItemsCount; k++)
                GetItemViewsHolder(k).m_uiLevelSelectorRow.OnScrollPositionChanged(_params, offset);
        }
        CheckCurrentLevelRow();
    }

    protected override void LateUpdate()
    {
        if (_requestResetAndScrollToCurrentLevelAtEndOfFrame)
        {
            _requestResetAndScrollToCurrentLevelAtEndOfFrame = false;
            _requestRefreshAtEndOfFrame = false;
            ResetAndScrollToCurrentLevel();
        }
        else if (_requestRefreshAtEndOfFrame)
        {
            _requestRefreshAtEndOfFrame = false;
            if (_started)
            {
                float keep = ScrollOffset;
                InitializeData();
                ScrollBy(keep - ScrollOffset);
            }
        }
    }

    /// <summary>Rows fade out as they pass the view's edges: a row cut in half is gone, a row wholly inside is fully shown.</summary>
    private void MakeRanges(float view)
    {
        _rangesViewHeight = view;
        // Ranges given with the list's settings are kept; without any they follow the view's height.
        if (_params.m_itemsPosRangeProperties.Length > 0 && !_rangesFollowView)
            return;
        _rangesFollowView = true;
        int fade = (int)(ROW_HEIGHT * 0.5f);
        int h = (int)view;
        _params.m_itemsPosRangeProperties =
        [
            new ItemsPosRangeProperties { m_rangePositionsY = [0, -fade], m_lerpOpacity = true, m_inverseLerpOpacity = true },
            new ItemsPosRangeProperties { m_rangePositionsY = [-fade, -h + fade] },
            new ItemsPosRangeProperties { m_rangePositionsY = [-h + fade, -h], m_lerpOpacity = true },
        ];
        _fadedAtOffset = float.NaN;
    }

    private void CheckCurrentLevelRow()
    {
        float now = GameObject.World.Clock.Time;
        if (_lastCurrentLevelButtonCheckTime >= 0f && now - _lastCurrentLevelButtonCheckTime < CurrentLevelButtonCheckTimeOffset)
            return;
        _lastCurrentLevelButtonCheckTime = now;
        bool visible = false;
        for (int k = 0; k < VisibleItemsCount; k++)
        {
            var row = GetItemViewsHolder(k).m_uiLevelSelectorRow;
            if (row.IsActiveInList() && row.RuntimeData is { } data && data.m_levelNumber == _currentLevelNumber)
            {
                visible = true;
                break;
            }
        }
        if (visible == IsCurrentLevelRowVisible)
            return;
        IsCurrentLevelRowVisible = visible;
        CurrentLevelRowVisibilityChanged?.Invoke(visible);
    }

    /// <summary>The rows alive now (for the screens and tests that look at what the list shows).</summary>
    public UILevelSelectorRow GetVisibleRow(int k) => GetItemViewsHolder(k).m_uiLevelSelectorRow;
}
