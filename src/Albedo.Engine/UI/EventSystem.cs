/*
 * Turns one frame's pointer state into calls on UI components. Process refreshes the shared event
 * data and the hovered object, then runs press or hold, release and wheel in that order. Press
 * picks the objects that own the gesture and stores them in the event data; Hold and Release act
 * on those stored objects, not on whatever is hovered later. Handlers are found by walking up the
 * transform tree and are called through a wrapper that logs exceptions.
 */
using System.Numerics;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.UI;

/// <summary>
/// The UI input dispatcher: finds the top-most raycast target under the pointer, routes press, drag, release,
/// click and wheel to the nearest handler on it or above it, and tells the game whether the pointer is over UI.
/// While switched off it routes nothing and reports the pointer as not over UI.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pixels the pointer must travel while held before a press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly World _world;
    private readonly UISystem _ui;
    /// <summary>
    /// One instance is reused for every event and overwritten as frames pass, so a handler that
    /// needs a value later must copy it.
    /// </summary>
    private readonly PointerEventData _data = new();
    private bool _enabled = true;
    private Vector2 _lastPosition;

    internal EventSystem(World world, UISystem ui)
    {
        _world = world;
        _ui = ui;
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            // Set before the press is cancelled, so handlers told of the cancellation already read
            // Enabled as false.
            _enabled = value;
            if (!value)
                CancelPress();
        }
    }

    public PointerEventData Pointer => _data;

    /// <summary>Whether the pointer is over a raycast target of an active canvas (false while switched off).</summary>
    public bool IsPointerOverUI => _enabled && _data.Hovered is not null;

    /// <summary>Whether a screen point is over UI, whatever the pointer does (for gestures that start elsewhere).</summary>
    public bool IsOverUI(Vector2 screen) => _enabled && _ui.Raycast(screen) is not null;

    internal void Process()
    {
        var input = _world.Input;
        var pos = input.PointerPosition;
        // Position and delta are tracked even while switched off; otherwise the first delta after
        // switching on would span all the movement made meanwhile.
        _data.Delta = pos - _lastPosition;
        _lastPosition = pos;
        _data.Position = pos;
        _data.ScrollDelta = input.Scroll;
        if (!_enabled)
        {
            _data.Hovered = null;
            return;
        }
        _data.Hovered = input.PointerPresent ? _ui.Raycast(pos)?.GameObject : null;

        if (input.PointerPressedThisFrame)
            Press();
        else if (input.PointerHeld && (_data.PointerPress is not null || _data.PointerDrag is not null))
            Hold();

        // Not an else branch: a press and release within one frame run both steps, so a quick tap
        // still clicks.
        if (input.PointerReleasedThisFrame)
            Release();

        if (_data.ScrollDelta != 0f && _data.Hovered is { } h && Find<IScrollHandler>(h) is { } scroll)
            Call(scroll, static (x, e) => x.OnScroll(e));
    }

    private void Press()
    {
        _data.PressPosition = _data.Position;
        _data.PressTime = _world.Clock.UnscaledTime;
        _data.EligibleForClick = true;
        _data.Dragging = false;
        var target = _data.Hovered;
        _data.PointerPress = null;
        _data.PointerDrag = null;
        if (target is null)
            return;
        var down = Find<IPointerDownHandler>(target);
        var click = Find<IPointerClickHandler>(target);
        // The press belongs to the nearest object that handles either the press or the click.
        var pressObj = Nearest((down as Component)?.GameObject, (click as Component)?.GameObject, target);
        // A nearer object that handles only clicks takes the press, and a press handler further up
        // is then not called.
        _data.PointerPress = pressObj;
        if (pressObj is not null && pressObj.GetComponent<IPointerDownHandler>() is { } d)
            Call(d, static (x, e) => x.OnPointerDown(e));
        // Searched separately from the press, so a button inside a draggable parent can take the
        // press while the parent takes the drag.
        _data.PointerDrag = (Find<IDragHandler>(target) as Component)?.GameObject;
    }

    private void Hold()
    {
        if (_data.PointerDrag is { } dragObj)
        {
            // Pressed at (100, 100) and now at (106, 108), the distance is exactly 10 and the drag
            // starts. That gives up the click; without a drag target, travel alone does not.
            if (!_data.Dragging && Vector2.Distance(_data.Position, _data.PressPosition) >= DragThreshold)
            {
                _data.Dragging = true;
                _data.EligibleForClick = false;
                if (dragObj.GetComponent<IBeginDragHandler>() is { } b)
                    Call(b, static (x, e) => x.OnBeginDrag(e));
            }
            if (_data.Dragging && _data.Delta != Vector2.Zero && dragObj.GetComponent<IDragHandler>() is { } d)
                Call(d, static (x, e) => x.OnDrag(e));
        }
    }

    /// <summary>
    /// Calls run in the order up, click, end drag, and the gesture is cleared only afterwards, so
    /// handlers can still read it. Click and end drag exclude each other, since starting a drag
    /// clears click eligibility.
    /// </summary>
    private void Release()
    {
        var press = _data.PointerPress;
        if (press is not null && press.GetComponent<IPointerUpHandler>() is { } up)
            Call(up, static (x, e) => x.OnPointerUp(e));
        if (press is not null && _data.EligibleForClick && _data.Hovered is { } h && IsSelfOrChild(h, press) &&
            press.GetComponent<IPointerClickHandler>() is { } click)
        {
            Call(click, static (x, e) => x.OnPointerClick(e));
        }
        if (_data.Dragging && _data.PointerDrag?.GetComponent<IEndDragHandler>() is { } end)
            Call(end, static (x, e) => x.OnEndDrag(e));
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _data.Dragging = false;
    }

    /// <summary>
    /// Ends the gesture without a click, but still sends up and end drag so widgets can leave their
    /// pressed or dragged state.
    /// </summary>
    private void CancelPress()
    {
        if (_data.PointerPress?.GetComponent<IPointerUpHandler>() is { } up)
            Call(up, static (x, e) => x.OnPointerUp(e));
        if (_data.Dragging && _data.PointerDrag?.GetComponent<IEndDragHandler>() is { } end)
            Call(end, static (x, e) => x.OnEndDrag(e));
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _data.Dragging = false;
        _data.Hovered = null;
    }

    private static bool IsSelfOrChild(GameObject obj, GameObject ancestor) => obj.Transform.IsChildOf(ancestor.Transform);

    private static GameObject? Nearest(GameObject? a, GameObject? b, GameObject from)
    {
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, a) || ReferenceEquals(t.GameObject, b))
                return t.GameObject;
        }
        return null;
    }

    /// <summary>
    /// The nearest object wins, then component order within it; disabled components are passed over
    /// and the search continues upwards.
    /// </summary>
    private static T? Find<T>(GameObject from) where T : class
    {
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T handler && comps[i].IsActiveAndEnabled)
                    return handler;
            }
        }
        return null;
    }

    private void Call<T>(T handler, Action<T, PointerEventData> call)
    {
        // A throwing handler must not stop the caller, which still has gesture state to clear.
        try
        {
            call(handler, _data);
        }
        catch (Exception e)
        {
            Log.Error($"{handler!.GetType().Name}.PointerEvent", e.ToString());
        }
    }
}
