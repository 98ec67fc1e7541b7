using System.Numerics;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.UI;

/// <summary>A rectangle in parent space: left, bottom, width, height (Y up).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;

    public float YMin => Y;

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public Rect Intersect(Rect o) => MinMax(MathF.Max(X, o.X), MathF.Max(Y, o.Y), MathF.Max(MathF.Max(X, o.X), MathF.Min(XMax, o.XMax)), MathF.Max(MathF.Max(Y, o.Y), MathF.Min(YMax, o.YMax)));
}

/// <summary>
/// A transform laid out against its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of itself), an anchored position (pivot offset from the anchor point) and a size delta (size
/// beyond the anchors' span). The local position follows from these whenever the parent's rectangle is known.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _z;
    private bool _applying;

    internal RectTransform(GameObject gameObject)
        : base(gameObject)
    {
    }

    /// <summary>Use as the transform factory of a UI object: <c>new GameObject("x", RectTransform.Factory)</c>.</summary>
    public static readonly Func<GameObject, Transform> Factory = static g => new RectTransform(g);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Depth of the rectangle's plane in its parent (kept when the layout moves it).</summary>
    public float Z
    {
        get => _z;
        set
        {
            _z = value;
            ApplyLayout();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - OffsetMin;
            _sizeDelta -= delta;
            _anchoredPosition += delta * (Vector2.One - _pivot);
            ApplyLayout();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - OffsetMax;
            _sizeDelta += delta;
            _anchoredPosition += delta * _pivot;
            ApplyLayout();
        }
    }

    /// <summary>Fills the parent completely (anchors at the corners, no offsets).</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        ApplyLayout();
    }

    /// <summary>The rectangle in this transform's own space (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsCanvasRoot)
                return RootSize;
            var parent = ParentRect;
            var span = (_anchorMax - _anchorMin) * parent.Size;
            return span + _sizeDelta;
        }
    }

    /// <summary>Sets the size along one axis whatever the anchors are.</summary>
    public void SetSize(Vector2 size)
    {
        var span = (_anchorMax - _anchorMin) * ParentRect.Size;
        SizeDelta = size - span;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>The axis-aligned bounds of the rectangle in world (for screen canvases: screen pixel) space.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>Whether a world point (screen pixel for screen canvases) falls inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = InverseTransformPoint(new Vector3(world, 0f));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    private static readonly Rect DetachedParentRect = new(-50, -50, 100, 100);

    private Rect ParentRect => Parent is RectTransform p ? p.Rect : DetachedParentRect;

    /// <summary>A canvas's root: its size is set by the canvas and its position by the screen.</summary>
    internal bool IsCanvasRoot => CanvasRootFlag && Parent is null;

    internal bool CanvasRootFlag;

    /// <summary>The reference size of a canvas root; set by the canvas.</summary>
    internal Vector2 RootSize { get; set; } = new(100, 100);

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        ApplyLayout();
    }

    /// <summary>Recomputes the local position from the layout values and lays out the children again.</summary>
    public void ApplyLayout()
    {
        if (_applying)
            return;
        _applying = true;
        if (IsCanvasRoot)
        {
            _applying = false;
            LayoutChildren();
            return;
        }
        var parent = ParentRect;
        var anchorLo = new Vector2(parent.X, parent.Y) + _anchorMin * parent.Size;
        var anchorHi = new Vector2(parent.X, parent.Y) + _anchorMax * parent.Size;
        var pivotPoint = anchorLo + (anchorHi - anchorLo) * _pivot + _anchoredPosition;
        LocalPosition = new Vector3(pivotPoint, _z);
        _applying = false;
        LayoutChildren();
    }

    private void LayoutChildren()
    {
        for (int i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child)
                child.ApplyLayout();
        }
        LayoutChanged?.Invoke();
    }

    /// <summary>Raised after this rectangle's size or position was laid out again.</summary>
    public event Action? LayoutChanged;

    protected override void OnParentChanged(bool worldPositionStays)
    {
        if (!worldPositionStays)
        {
            ApplyLayout();
            return;
        }
        // Keep where we are: the anchored position absorbs the difference to the new anchor point.
        var parent = ParentRect;
        var anchorLo = new Vector2(parent.X, parent.Y) + _anchorMin * parent.Size;
        var anchorHi = new Vector2(parent.X, parent.Y) + _anchorMax * parent.Size;
        var reference = anchorLo + (anchorHi - anchorLo) * _pivot;
        var local = LocalPosition;
        _anchoredPosition = new Vector2(local.X, local.Y) - reference;
        _z = local.Z;
        ApplyLayout();
    }
}
