using Albedo.Engine.Core;
using System.Numerics;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.UI;

public enum ScrollMovement
{
    Unrestricted,
    Elastic,
    Clamped,
}

/// <summary>
/// Lets the player drag a content rectangle inside a viewport, with inertia after release and an elastic
/// pull back when dragged past the ends. The content is a direct child of the viewport.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler
{
    private Vector2 _velocity;
    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;
    private Vector2 _prevContentPosition;
    private bool _dragging;

    public RectTransform? Content { get; set; }

    /// <summary>Defaults to the scroll rect's own rectangle.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds-ish time constant of the pull back past the ends.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Reference units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Reference units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>Raised when the content moved, with the normalised position.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    /// <summary>0 at the left/bottom end, 1 at the right/top end of the scrollable range.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is null)
                return Vector2.Zero;
            var (cMin, cMax) = ContentBounds();
            var v = ViewRect.Rect;
            float rx = (cMax.X - cMin.X) - v.Width, ry = (cMax.Y - cMin.Y) - v.Height;
            float nx = rx <= 0 ? 0f : (v.XMin - cMin.X) / rx;
            float ny = ry <= 0 ? 0f : (v.YMin - cMin.Y) / ry;
            return new Vector2(nx, ny);
        }
        set
        {
            if (Content is null)
                return;
            var (cMin, cMax) = ContentBounds();
            var v = ViewRect.Rect;
            float rx = (cMax.X - cMin.X) - v.Width, ry = (cMax.Y - cMin.Y) - v.Height;
            var delta = Vector2.Zero;
            if (Horizontal && rx > 0)
                delta.X = (v.XMin - value.X * rx) - cMin.X;
            if (Vertical && ry > 0)
                delta.Y = (v.YMin - value.Y * ry) - cMin.Y;
            SetContentPosition(Content.AnchoredPosition + delta);
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnPointerDown(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null)
            return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _dragStartContent = Content.AnchoredPosition;
        _dragStartPointer = ToViewLocal(e.PressPosition);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content is null)
            return;
        var delta = ToViewLocal(e.Position) - _dragStartPointer;
        var target = _dragStartContent + Mask(delta);
        // Past the ends the content follows the finger less and less (rubber band).
        var offset = OffsetFor(target - Content.AnchoredPosition);
        if (MovementType == ScrollMovement.Elastic)
        {
            var v = ViewRect.Rect;
            if (offset.X != 0)
                target.X -= offset.X - RubberDelta(offset.X, v.Width);
            if (offset.Y != 0)
                target.Y -= offset.Y - RubberDelta(offset.Y, v.Height);
        }
        else if (MovementType == ScrollMovement.Clamped)
        {
            target -= offset;
        }
        SetContentPosition(target);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e) => ScrollBy(e.ScrollDelta);

    /// <summary>Scrolls as the wheel does by <paramref name="steps"/> (positive: toward the start of a vertical list).</summary>
    public void ScrollBy(float steps)
    {
        if (Content is null)
            return;
        var d = Vertical ? new Vector2(0, -steps * ScrollSensitivity) : new Vector2(steps * ScrollSensitivity, 0);
        var target = Content.AnchoredPosition + Mask(d);
        if (MovementType != ScrollMovement.Unrestricted)
            target -= OffsetFor(target - Content.AnchoredPosition);
        _velocity = Vector2.Zero;
        SetContentPosition(target);
    }

    protected internal override void LateUpdate()
    {
        if (Content is null)
            return;
        float dt = GameObject.World.Clock.UnscaledDeltaTime;
        if (dt <= 0f)
            return;
        var pos = Content.AnchoredPosition;
        if (!_dragging)
        {
            var offset = OffsetFor(Vector2.Zero);
            var next = pos;
            for (int axis = 0; axis < 2; axis++)
            {
                if (MovementType == ScrollMovement.Elastic && offset[axis] != 0)
                {
                    // A critically damped pull back to the end.
                    float speed = _velocity[axis];
                    float target = pos[axis] - offset[axis];
                    float value = MathUtil.SmoothDamp(pos[axis], target, ref speed, Elasticity, dt);
                    if (MathF.Abs(value - target) < 0.01f)
                    {
                        value = target;
                        speed = 0f;
                    }
                    next[axis] = value;
                    _velocity[axis] = speed;
                }
                else if (Inertia)
                {
                    _velocity[axis] *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(_velocity[axis]) < 1f)
                        _velocity[axis] = 0f;
                    next[axis] += _velocity[axis] * dt;
                }
                else
                {
                    _velocity[axis] = 0f;
                }
            }
            next = pos + Mask(next - pos);
            if (MovementType == ScrollMovement.Clamped)
            {
                var o = OffsetFor(next - pos);
                next -= o;
            }
            if (next != pos)
                SetContentPosition(next);
        }
        else if (Inertia)
        {
            // Track the drag speed so the content coasts after release.
            var newVelocity = (pos - _prevContentPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        _prevContentPosition = Content.AnchoredPosition;
    }

    private void SetContentPosition(Vector2 p)
    {
        if (Content is null || p == Content.AnchoredPosition)
            return;
        Content.AnchoredPosition = p;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private Vector2 Mask(Vector2 d) => new(Horizontal ? d.X : 0f, Vertical ? d.Y : 0f);

    private Vector2 ToViewLocal(Vector2 screen)
    {
        var p = ViewRect.InverseTransformPoint(new Vector3(screen, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Content bounds in the viewport's space.</summary>
    private (Vector2 Min, Vector2 Max) ContentBounds()
    {
        var c = Content!;
        var r = c.Rect;
        var lp = c.LocalPosition;
        var s = c.LocalScale;
        var min = new Vector2(lp.X + r.XMin * s.X, lp.Y + r.YMin * s.Y);
        var max = new Vector2(lp.X + r.XMax * s.X, lp.Y + r.YMax * s.Y);
        if (!ReferenceEquals(c.Parent, ViewRect) && c.Parent is not null)
        {
            var a = ViewRect.InverseTransformPoint(c.Parent.TransformPoint(new Vector3(min, 0)));
            var b = ViewRect.InverseTransformPoint(c.Parent.TransformPoint(new Vector3(max, 0)));
            min = new Vector2(a.X, a.Y);
            max = new Vector2(b.X, b.Y);
        }
        return (min, max);
    }

    /// <summary>How far the content would be past its ends after moving by <paramref name="delta"/>.</summary>
    private Vector2 OffsetFor(Vector2 delta)
    {
        if (Content is null || MovementType == ScrollMovement.Unrestricted)
            return Vector2.Zero;
        var (cMin, cMax) = ContentBounds();
        cMin += delta;
        cMax += delta;
        var v = ViewRect.Rect;
        var offset = Vector2.Zero;
        if (Horizontal)
            offset.X = AxisOffset(cMin.X, cMax.X, v.XMin, v.XMax, alignEnd: false);
        if (Vertical)
            offset.Y = AxisOffset(cMin.Y, cMax.Y, v.YMin, v.YMax, alignEnd: true);
        return offset;
    }

    private static float AxisOffset(float cMin, float cMax, float vMin, float vMax, bool alignEnd)
    {
        float cSize = cMax - cMin, vSize = vMax - vMin;
        if (cSize <= vSize)
        {
            // Content shorter than the view stays at the view's start: the top for vertical lists, the left otherwise.
            return alignEnd ? cMax - vMax : cMin - vMin;
        }
        if (cMin > vMin)
            return cMin - vMin;
        if (cMax < vMax)
            return cMax - vMax;
        return 0f;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
}
