using Albedo.Engine.Core;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.UI;

/// <summary>
/// The base of widgets the player presses: tracks the pressed state, tints its target graphic, and refuses
/// input while it or a canvas group above is not interactable.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;

    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>When set, the target graphic is tinted by state (its own colour times the state colour).</summary>
    public bool TintByState { get; set; } = true;

    private Color _baseColor = Color.White;
    private bool _baseColorTaken;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            RefreshTint();
        }
    }

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
            return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled)
                continue;
            if (!g.Interactable)
                return false;
            if (g.IgnoreParentGroups)
                break;
        }
        return true;
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => RefreshTint();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        RefreshTint();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable())
            return;
        IsPressed = true;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        IsPressed = false;
        RefreshTint();
    }

    protected void RefreshTint()
    {
        if (!TintByState || TargetGraphic is null)
            return;
        if (!_baseColorTaken)
        {
            _baseColor = TargetGraphic.Color;
            _baseColorTaken = true;
        }
        var state = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;
        TargetGraphic.Color = _baseColor * state;
    }

    /// <summary>Tells the widget its graphic's colour changed from outside, so tints start from the new colour.</summary>
    public void SetBaseColor(Color c)
    {
        _baseColor = c;
        _baseColorTaken = true;
        RefreshTint();
    }
}
