using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameResources;

namespace GameUI;

/// <summary>The skins list's settings besides the entry template and the content.</summary>
public sealed class SkinsScrollListParams
{
    /// <summary>A stretch of the list, in the viewport's space (0 at its left edge), and how entries scale in it.</summary>
    public struct ItemsPosRangeProperties
    {
        /// <summary>[from, to]: the entry's left edge between these two x positions.</summary>
        public float[] m_rangePositionsX;
        public bool m_lerpScale;
        public bool m_inverseLerpScale;
    }

    public SkinsData.Type m_skinsType = SkinsData.Type.Premium;
    public ItemsPosRangeProperties[] m_itemsPosRangeProperties = [];

    /// <summary>The scale an entry keeps outside every stretch (and the least it shrinks to in one).</summary>
    public float m_minScale = 0.8f;
}

/// <summary>A recycled entry of the skins list.</summary>
public sealed class SingleSkinViewsHolder : ListViewsHolder
{
    public SingleSkin m_uiSingleSkin = null!;
}

/// <summary>
/// The skins in a horizontal list: only the entries on screen exist and are reused as it scrolls; an entry
/// shrinks away as it nears either edge. The names and prices are made when the list is built and again for
/// a new language, so scrolling makes no garbage.
/// </summary>
public sealed class SkinsScrollList : VirtualScrollList<SingleSkin.Data, SingleSkinViewsHolder>, IArrowScrollStep
{
    /// <summary>An arrow key moves the list by one entry, the next skin to the middle.</summary>
    public float ArrowScrollSteps => (ITEM_WIDTH + ITEM_SPACING) / MathF.Max(1f, ScrollRect.ScrollSensitivity);

    public const float ITEM_WIDTH = 300f;
    public const float ITEM_SPACING = 24f;

    // Authored by the popup's builder.
    public SkinsScrollListParams _params = new();
    public Func<GameObject>? _itemTemplate;
    public RectTransform? _content;

    private readonly List<SingleSkin.Data> _spareList = [];
    private string[] _names = [];
    private string[] _prices = [];
    private float _rangesWidth = float.NaN;
    private bool _initialized;

    private readonly Action _onCurrentSkinChanged;
    private GameData.PlayerLocalData? _skinSource;

    public SkinsScrollList() => _onCurrentSkinChanged = RefreshBadges;

    public ListItemStore<SingleSkin.Data> Data => Items;

    // The entries on screen follow a change of the skin in use while the list is on.
    protected override void OnEnable()
    {
        var data = GameData.PlayerLocalData.Current;
        if (!ReferenceEquals(data, _skinSource))
        {
            StopFollowingSkin();
            _skinSource = data;
            if (data is not null)
                data.OnCurrentSkinDataChanged += _onCurrentSkinChanged;
        }
        if (Settings is not null)
            RefreshBadges();
    }

    protected override void OnDisable() => StopFollowingSkin();

    protected override void OnDestroy() => StopFollowingSkin();

    private void StopFollowingSkin()
    {
        if (_skinSource is { } old)
            old.OnCurrentSkinDataChanged -= _onCurrentSkinChanged;
        _skinSource = null;
    }

    private void RefreshBadges()
    {
        for (int i = 0; i < VisibleItemsCount; i++)
            GetItemViewsHolder(i).m_uiSingleSkin.RefreshBadge();
    }

    public bool Initialized => _initialized;

    internal string NameText(int index) => (uint)index < (uint)_names.Length ? _names[index] : "";

    internal string PriceText(int index) => (uint)index < (uint)_prices.Length ? _prices[index] : "";

    /// <summary>Builds the list once: its settings, then its items.</summary>
    public void Initialize()
    {
        if (_initialized)
            return;
        var viewport = (RectTransform)Transform;
        float pad = MathF.Max(0f, (viewport.Rect.Width - ITEM_WIDTH) * 0.5f);
        Init(new ListSettings
        {
            ItemTemplate = _itemTemplate ?? throw new InvalidOperationException("[SkinsScrollList] The entry template is missing."),
            Content = _content ?? throw new InvalidOperationException("[SkinsScrollList] The content rectangle is missing."),
            Orientation = ListOrientation.Horizontal,
            ItemSize = ITEM_WIDTH,
            Spacing = ITEM_SPACING,
            PaddingStart = pad,
            PaddingEnd = pad,
            ExtraItems = 1,
        });
        ScrollRect.ScrollSensitivity = ITEM_WIDTH;
        _initialized = true;
        InitializeData();
    }

    /// <summary>Rebuilds the items from the shipped skins, in their order, and their texts.</summary>
    public void InitializeData()
    {
        _spareList.Clear();
        if (_params.m_skinsType == SkinsData.Type.Premium && ServicesManager.ResourcesManager is { } resources)
        {
            var skins = resources.m_premiumSkins;
            for (int i = 0; i < skins.Count; i++)
            {
                _spareList.Add(new SingleSkin.Data
                {
                    m_locKeyName = SkinsTexts.NAME_PREFIX + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                    m_visualProperties = skins[i].m_visualProperties,
                    m_type = SkinsData.Type.Premium,
                    m_premiumSkin = skins[i],
                });
            }
        }
        // Right to left the list reads from the right: the first skin is the rightmost, and the list starts there.
        bool rtl = TarnwickEngine.Localization.LocalizationManager.Instance?.IsRightToLeft ?? false;
        if (rtl)
            _spareList.Reverse();
        MakeTexts();
        SetItems(_spareList);
        if (rtl != _rightToLeft || !_directionSet)
        {
            _rightToLeft = rtl;
            _directionSet = true;
            ScrollToFirst();
        }
    }

    /// <summary>Whether the list runs right to left now (its first skin the rightmost entry).</summary>
    public bool RightToLeft => _rightToLeft;

    private bool _rightToLeft;
    private bool _directionSet;

    /// <summary>Puts the first skin, in the reading direction, in the middle of the list.</summary>
    public void ScrollToFirst()
    {
        if (Items.Count > 0)
            ScrollTo(_rightToLeft ? Items.Count - 1 : 0, 0.5f, 0.5f);
    }

    public void SetItems(List<SingleSkin.Data> items)
    {
        Items.Reset(items);
        Refresh();
        FitRanges(force: true);
    }

    public void AddItemsAt(int index, List<SingleSkin.Data> items)
    {
        Items.Insert(index, items);
        Refresh();
    }

    public void RemoveItemsFrom(int index, int count)
    {
        Items.Remove(index, count);
        Refresh();
    }

    /// <summary>The names and prices again (a new language), and every entry on screen drawn anew.</summary>
    public void RefreshTexts()
    {
        // A language of the other reading direction lays the entries out the other way round.
        if ((TarnwickEngine.Localization.LocalizationManager.Instance?.IsRightToLeft ?? false) != _rightToLeft)
        {
            InitializeData();
            return;
        }
        MakeTexts();
        Refresh();
    }

    private void MakeTexts()
    {
        int n = _spareList.Count > 0 ? _spareList.Count : Items.Count;
        if (_names.Length != n)
        {
            _names = new string[n];
            _prices = new string[n];
        }
        for (int i = 0; i < n; i++)
        {
            var data = i < _spareList.Count ? _spareList[i] : Items[i];
            _names[i] = UITexts.Get(data.m_locKeyName);
            _prices[i] = StoreData.GetRichTextFormattedPrice(data.m_premiumSkin.m_scPrice, false, false, StoreData.LumiteColor.White);
        }
    }

    protected override SingleSkinViewsHolder CreateViewsHolder(int itemIndex)
    {
        var entry = CreateRow();
        var holder = Bind(new SingleSkinViewsHolder(), entry);
        holder.m_uiSingleSkin = entry.GetComponent<SingleSkin>()
            ?? throw new InvalidOperationException("[SkinsScrollList] The entry template has no SingleSkin.");
        holder.m_uiSingleSkin._list = this;
        return holder;
    }

    protected override void UpdateViewsHolder(SingleSkinViewsHolder holder)
    {
        holder.m_uiSingleSkin.Refresh(Items[holder.ItemIndex], holder.ItemIndex);
        holder.m_uiSingleSkin.OnScrollPositionChanged(_params, LeftEdge(holder));
    }

    protected override void OnScrollPositionChanged(float normalizedPosition) => ApplyCarousel();

    protected override void Update()
    {
        base.Update();
        FitRanges(force: false);
    }

    private float LeftEdge(SingleSkinViewsHolder holder) => holder.RectTransform.AnchoredPosition.X - ScrollOffset;

    private void ApplyCarousel()
    {
        for (int i = 0; i < VisibleItemsCount; i++)
        {
            var holder = GetItemViewsHolder(i);
            holder.m_uiSingleSkin.OnScrollPositionChanged(_params, LeftEdge(holder));
        }
    }

    // Full size in the middle, shrinking as the entry moves one place away to either side; the stretches follow
    // the viewport's width (a window resize).
    private void FitRanges(bool force)
    {
        if (Settings is null)
            return;
        float width = ((RectTransform)Transform).Rect.Width;
        if (!force && width == _rangesWidth)
            return;
        _rangesWidth = width;
        float middle = (width - ITEM_WIDTH) * 0.5f, stride = ITEM_WIDTH + ITEM_SPACING;
        _params.m_itemsPosRangeProperties =
        [
            new() { m_rangePositionsX = [middle - stride, middle], m_lerpScale = true },
            new() { m_rangePositionsX = [middle, middle + stride], m_lerpScale = true, m_inverseLerpScale = true },
        ];
        ApplyCarousel();
    }
}
