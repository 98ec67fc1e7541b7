using System.Numerics;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.UI;

/// <summary>The pointer as the UI sees it. One instance is reused for the whole run.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that took the press (has a press or click handler).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that takes drags for this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The top-most graphic's object under the pointer this frame.</summary>
    public GameObject? Hovered { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once a drag started: the release is then not a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Wheel steps this frame.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>Time of the press in unscaled seconds.</summary>
    public float PressTime { get; internal set; }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}
