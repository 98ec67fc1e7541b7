/*
 * Turns pointer positions into a number within two limits and shows that number by moving the
 * anchors of a fill and a handle. Press, drag and the per-frame poll all go through TrackPointer,
 * which sets NormalizedValue, then Value, and ends in Set. Set is the one place that stores the
 * value: it clamps, rounds, redraws and, if asked, raises OnValueChanged. Changing a limit or
 * WholeNumbers runs the current value through Set again, silently.
 */
using System.Numerics;

namespace Albedo.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rectangle and a handle,
/// set by pressing or dragging anywhere on the slider's rectangle.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    /// <summary>
    /// Assigning this does not redraw; the anchors follow at the next RefreshVisuals.
    /// </summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, notify: false);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: false);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: false);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>
    /// Equal limits read as 0, which avoids dividing by zero. With limits 10 and 20, a value of 15
    /// reads as 0.5, and writing 0.25 sets 12.5 before any rounding.
    /// </summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// The base call comes first because it sets IsPressed, which Update needs to keep following
    /// the pointer.
    /// </summary>
    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable())
            TrackPointer(e.Position);
    }

    public void OnBeginDrag(PointerEventData e)
    {
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable())
            TrackPointer(e.Position);
    }

    protected internal override void Update()
    {
        // Follow the pointer from the press on, without waiting for the drag threshold.
        if (IsPressed && GameObject.World.Input.PointerHeld)
            TrackPointer(GameObject.World.Input.PointerPosition);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshVisuals();
    }

    private void TrackPointer(Vector2 screen)
    {
        // Measured against the fill's parent, since the fill's own rectangle changes with the
        // value.
        var rt = (FillRect?.Parent as RectTransform) ?? (RectTransform)Transform;
        var local = rt.InverseTransformPoint(new Vector3(screen, 0f));
        var r = rt.Rect;
        float t = Horizontal ? (local.X - r.X) / r.Width : (local.Y - r.Y) / r.Height;
        // A zero-sized track gives 0/0 when the pointer is exactly on its edge; the value is then
        // left alone.
        if (float.IsNaN(t))
            return;
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void Set(float v, bool notify)
    {
        // Sorted because Math.Clamp throws when the minimum exceeds the maximum.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers)
            v = MathF.Round(v);
        if (v == _value)
        {
            // The value may be the same while a limit moved, so its fraction still has to be
            // redrawn.
            RefreshVisuals();
            return;
        }
        // Stored and drawn before the event, so handlers read the new value.
        _value = v;
        RefreshVisuals();
        if (notify)
            OnValueChanged.Invoke(v);
    }

    private void RefreshVisuals()
    {
        float t = NormalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (FillRect is { } fill)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Reversed fills grow from the far end: at t = 0.25 the fill spans 0.75 to 1.
            if (Reversed)
                min = axis == 0 ? new Vector2(1f - t, 0f) : new Vector2(0f, 1f - t);
            else
                max = axis == 0 ? new Vector2(t, 1f) : new Vector2(1f, t);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (HandleRect is { } handle)
        {
            float p = Reversed ? 1f - t : t;
            var a = axis == 0 ? new Vector2(p, 0f) : new Vector2(0f, p);
            var b = axis == 0 ? new Vector2(p, 1f) : new Vector2(1f, p);
            handle.AnchorMin = a;
            handle.AnchorMax = b;
        }
    }
}
