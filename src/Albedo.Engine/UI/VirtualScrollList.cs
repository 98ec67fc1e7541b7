using System.Numerics;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.UI;

public enum ListOrientation
{
    /// <summary>Item 0 at the top, later items below.</summary>
    Vertical,
    /// <summary>Item 0 at the left, later items to the right.</summary>
    Horizontal,
}

/// <summary>What a list is built from: the row template, the content rectangle that scrolls, and the spacing.</summary>
public sealed class ListSettings
{
    /// <summary>Builds one row object (a UI object made with RectTransform.Factory).</summary>
    public required Func<GameObject> ItemTemplate { get; init; }

    /// <summary>The rectangle that holds the rows and moves when the list scrolls (a child of the viewport).</summary>
    public required RectTransform Content { get; init; }

    public ListOrientation Orientation { get; init; } = ListOrientation.Vertical;

    /// <summary>Length of one row along the scrolling axis, in reference units.</summary>
    public float ItemSize { get; init; } = 100f;

    public float Spacing { get; init; }

    public float PaddingStart { get; init; }

    public float PaddingEnd { get; init; }

    /// <summary>Rows kept alive beyond each edge of the viewport.</summary>
    public int ExtraItems { get; init; } = 1;
}

/// <summary>A recycled row: its object and the item it shows now.</summary>
public class ListViewsHolder
{
    public GameObject Root { get; internal set; } = null!;

    public RectTransform RectTransform => (RectTransform)Root.Transform;

    /// <summary>The item index this row shows; -1 while it waits in the recycle bin.</summary>
    public int ItemIndex { get; internal set; } = -1;
}

/// <summary>The items of a list. Changing it tells the list to lay itself out again.</summary>
public sealed class ListItemStore<T>
{
    private readonly List<T> _items = [];
    private readonly Action _changed;

    internal ListItemStore(Action changed) => _changed = changed;

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public void Reset(IEnumerable<T> items)
    {
        _items.Clear();
        _items.AddRange(items);
        _changed();
    }

    public void Insert(int index, IEnumerable<T> items)
    {
        _items.InsertRange(Math.Clamp(index, 0, _items.Count), items);
        _changed();
    }

    public void Insert(int index, T item)
    {
        _items.Insert(Math.Clamp(index, 0, _items.Count), item);
        _changed();
    }

    public void Remove(int index, int count)
    {
        if (index < 0 || index >= _items.Count || count <= 0)
            return;
        _items.RemoveRange(index, Math.Min(count, _items.Count - index));
        _changed();
    }

    public void Clear()
    {
        _items.Clear();
        _changed();
    }
}

/// <summary>
/// A scroll list that creates only the rows that are visible (plus a small margin) and recycles them as the
/// list scrolls, whatever the item count. It drives a <see cref="ScrollRect"/> on the same object.
/// Subclasses create a holder for a row object and fill a holder for an item index.
/// </summary>
public abstract class VirtualScrollList<TItem, THolder> : Component where THolder : ListViewsHolder
{
    private readonly List<THolder> _visible = [];
    private readonly Stack<THolder> _bin = new();
    private ScrollRect? _scroll;
    private bool _layoutDirty = true;
    private int _firstVisible = -1;
    private int _lastVisible = -2;
    private Action<Vector2>? _onScroll;

    // Smooth scrolling state.
    private bool _smooth;
    private float _smoothFrom, _smoothTo, _smoothTime, _smoothDuration;
    private Action? _smoothDone;

    protected VirtualScrollList()
    {
        Items = new ListItemStore<TItem>(() => _layoutDirty = true);
    }

    public ListSettings Settings { get; private set; } = null!;

    public ListItemStore<TItem> Items { get; }

    public ScrollRect ScrollRect => _scroll!;

    /// <summary>Rows alive now (visible plus the margin).</summary>
    public int VisibleItemsCount => _visible.Count;

    /// <summary>How many row objects exist in all (alive and recycled).</summary>
    public int CreatedHoldersCount { get; private set; }

    /// <summary>The k-th alive row, in item order.</summary>
    public THolder GetItemViewsHolder(int k) => _visible[k];

    /// <summary>The alive row showing an item, or null when that item is not on screen.</summary>
    public THolder? GetItemViewsHolderIfVisible(int itemIndex)
    {
        foreach (var h in _visible)
        {
            if (h.ItemIndex == itemIndex)
                return h;
        }
        return null;
    }

    /// <summary>Builds the list. Call once, from the owner's Awake or Start.</summary>
    public void Init(ListSettings settings)
    {
        Settings = settings;
        _scroll = GetComponent<ScrollRect>() ?? GameObject.AddComponent<ScrollRect>();
        _scroll.Content = settings.Content;
        _scroll.Vertical = settings.Orientation == ListOrientation.Vertical;
        _scroll.Horizontal = !_scroll.Vertical;
        var c = settings.Content;
        if (_scroll.Vertical)
        {
            c.AnchorMin = new Vector2(0, 1);
            c.AnchorMax = new Vector2(1, 1);
            c.Pivot = new Vector2(0.5f, 1);
        }
        else
        {
            c.AnchorMin = new Vector2(0, 0);
            c.AnchorMax = new Vector2(0, 1);
            c.Pivot = new Vector2(0, 0.5f);
        }
        c.AnchoredPosition = Vector2.Zero;
        _onScroll = _ => OnScrollMoved();
        _scroll.OnValueChanged.AddListener(_onScroll);
        _layoutDirty = true;
        Refresh();
    }

    /// <summary>Creates the holder of a new row object for an item index.</summary>
    protected abstract THolder CreateViewsHolder(int itemIndex);

    /// <summary>Fills a row (new or recycled) with the item it now shows (<see cref="ListViewsHolder.ItemIndex"/>).</summary>
    protected abstract void UpdateViewsHolder(THolder holder);

    /// <summary>Called after the rows moved, once per change of scroll position.</summary>
    protected virtual void OnScrollPositionChanged(float normalizedPosition)
    {
    }

    /// <summary>Total length of the content along the scrolling axis.</summary>
    public float ContentLength => Settings.PaddingStart + Settings.PaddingEnd + Math.Max(0, Items.Count) * Stride - (Items.Count > 0 ? Settings.Spacing : 0f);

    private float Stride => Settings.ItemSize + Settings.Spacing;

    private bool IsVertical => Settings.Orientation == ListOrientation.Vertical;

    private float ViewLength
    {
        get
        {
            var r = ((RectTransform)_scroll!.Viewport! ?? (RectTransform)Transform).Rect;
            return IsVertical ? r.Height : r.Width;
        }
    }

    /// <summary>How far the content has scrolled from its start, in reference units.</summary>
    public float ScrollOffset
    {
        get => IsVertical ? Settings.Content.AnchoredPosition.Y : -Settings.Content.AnchoredPosition.X;
        private set => Settings.Content.AnchoredPosition = IsVertical ? new Vector2(0, value) : new Vector2(-value, 0);
    }

    private float MaxOffset => MathF.Max(0f, ContentLength - ViewLength);

    /// <summary>Lays out again after the items changed, and fills every alive row anew.</summary>
    public void Refresh()
    {
        _layoutDirty = true;
        UpdateLayout(forceFill: true);
    }

    /// <summary>Puts the item's pivot point (0 start edge .. 1 end edge) at a fraction of the viewport from its start.</summary>
    public void ScrollTo(int itemIndex, float normalizedOffsetFromViewportStart = 0f, float normalizedPositionOfItemPivot = 0f)
    {
        _smooth = false;
        _scroll?.StopMovement();
        UpdateLayout(forceFill: false);
        ScrollOffset = TargetOffset(itemIndex, normalizedOffsetFromViewportStart, normalizedPositionOfItemPivot);
        UpdateLayout(forceFill: false);
        OnScrollMoved();
    }

    /// <summary>Eases to the same place as <see cref="ScrollTo"/> over <paramref name="duration"/> seconds.</summary>
    public void SmoothScrollTo(int itemIndex, float duration, float normalizedOffsetFromViewportStart = 0f, float normalizedPositionOfItemPivot = 0f, Action? onDone = null)
    {
        UpdateLayout(forceFill: false);
        _scroll?.StopMovement();
        _smoothFrom = ScrollOffset;
        _smoothTo = TargetOffset(itemIndex, normalizedOffsetFromViewportStart, normalizedPositionOfItemPivot);
        _smoothDuration = MathF.Max(0.0001f, duration);
        _smoothTime = 0f;
        _smoothDone = onDone;
        _smooth = true;
    }

    public bool IsSmoothScrolling => _smooth;

    private float TargetOffset(int itemIndex, float offset, float pivot)
    {
        itemIndex = Math.Clamp(itemIndex, 0, Math.Max(0, Items.Count - 1));
        float itemStart = Settings.PaddingStart + itemIndex * Stride;
        float point = itemStart + pivot * Settings.ItemSize;
        return Math.Clamp(point - offset * ViewLength, 0f, MaxOffset);
    }

    protected internal override void Update()
    {
        if (Settings is null)
            return;
        if (_smooth)
        {
            _smoothTime += GameObject.World.Clock.UnscaledDeltaTime;
            float t = Math.Clamp(_smoothTime / _smoothDuration, 0f, 1f);
            float eased = t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) * 0.5f;
            ScrollOffset = _smoothFrom + (_smoothTo - _smoothFrom) * eased;
            if (t >= 1f)
            {
                _smooth = false;
                var done = _smoothDone;
                _smoothDone = null;
                done?.Invoke();
            }
        }
        if (_scroll is { IsDragging: true })
            _smooth = false;
        UpdateLayout(forceFill: false);
    }

    private void OnScrollMoved()
    {
        UpdateLayout(forceFill: false);
        float max = MaxOffset;
        OnScrollPositionChanged(max <= 0 ? 0f : Math.Clamp(ScrollOffset / max, 0f, 1f));
    }

    private void UpdateLayout(bool forceFill)
    {
        if (Settings is null)
            return;
        var content = Settings.Content;
        if (_layoutDirty)
        {
            float len = ContentLength;
            content.SizeDelta = IsVertical ? new Vector2(0, len) : new Vector2(len, 0);
        }
        int count = Items.Count;
        float offset = ScrollOffset;
        float view = ViewLength;
        int first = 0, last = -1;
        if (count > 0 && Stride > 0)
        {
            first = (int)MathF.Floor((offset - Settings.PaddingStart) / Stride) - Settings.ExtraItems;
            // A row starting exactly at the far edge is not visible yet.
            last = (int)MathF.Ceiling((offset + view - Settings.PaddingStart) / Stride) - 1 + Settings.ExtraItems;
            first = Math.Clamp(first, 0, count - 1);
            last = Math.Clamp(last, 0, count - 1);
        }
        if (!_layoutDirty && !forceFill && first == _firstVisible && last == _lastVisible)
            return;
        bool refill = forceFill || _layoutDirty;
        _layoutDirty = false;
        _firstVisible = first;
        _lastVisible = last;

        // Recycle rows that left the range.
        for (int i = _visible.Count - 1; i >= 0; i--)
        {
            var h = _visible[i];
            if (h.ItemIndex < first || h.ItemIndex > last || h.ItemIndex >= count)
            {
                _visible.RemoveAt(i);
                h.ItemIndex = -1;
                h.Root.SetActive(false);
                _bin.Push(h);
            }
        }
        // Bring in the missing ones, keeping the alive list in item order.
        for (int index = first; index <= last; index++)
        {
            int at = FindSlot(index, out bool present);
            if (present)
            {
                var existing = _visible[at];
                Place(existing);
                if (refill)
                    UpdateViewsHolder(existing);
                continue;
            }
            var h = _bin.Count > 0 ? _bin.Pop() : NewHolder(index);
            h.ItemIndex = index;
            h.Root.SetActive(true);
            _visible.Insert(at, h);
            Place(h);
            UpdateViewsHolder(h);
        }
    }

    private int FindSlot(int index, out bool present)
    {
        int lo = 0, hi = _visible.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_visible[mid].ItemIndex < index)
                lo = mid + 1;
            else
                hi = mid;
        }
        present = lo < _visible.Count && _visible[lo].ItemIndex == index;
        return lo;
    }

    private THolder NewHolder(int index)
    {
        var h = CreateViewsHolder(index);
        if (h.Root is null)
            throw new InvalidOperationException("CreateViewsHolder must set the holder's Root (use CreateRow).");
        CreatedHoldersCount++;
        return h;
    }

    /// <summary>Builds a row object from the template under the content rectangle; for CreateViewsHolder.</summary>
    protected GameObject CreateRow()
    {
        var row = Settings.ItemTemplate();
        row.Transform.SetParent(Settings.Content, worldPositionStays: false);
        row.SetActive(true);
        return row;
    }

    /// <summary>Sets the holder's object; for CreateViewsHolder.</summary>
    protected static THolder Bind(THolder holder, GameObject row)
    {
        holder.Root = row;
        return holder;
    }

    private void Place(THolder h)
    {
        var rt = h.RectTransform;
        float start = Settings.PaddingStart + h.ItemIndex * Stride;
        if (IsVertical)
        {
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeDelta = new Vector2(0, Settings.ItemSize);
            rt.AnchoredPosition = new Vector2(0, -start);
        }
        else
        {
            rt.AnchorMin = new Vector2(0, 0);
            rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 0.5f);
            rt.SizeDelta = new Vector2(Settings.ItemSize, 0);
            rt.AnchoredPosition = new Vector2(start, 0);
        }
    }
}
