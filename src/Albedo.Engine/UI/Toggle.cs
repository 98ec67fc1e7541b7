/*
 * Clicks and writes to IsOn both end in Set, which ignores an unchanged value, stores a new one,
 * shows or hides the check mark's object and then raises OnValueChanged.
 */
namespace Albedo.Engine.UI;

/// <summary>An on/off switch. The check mark graphic shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    private Graphic? _checkmark;

    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            RefreshCheckmark();
        }
    }

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        IsOn = !_isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshCheckmark();
    }

    private void Set(bool value, bool notify)
    {
        // A listener that writes the same value back stops here instead of raising the event
        // again.
        if (_isOn == value)
            return;
        _isOn = value;
        // Runs before the event, so listeners find the check mark already matching the new state.
        RefreshCheckmark();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    private void RefreshCheckmark()
    {
        if (_checkmark is not null)
            _checkmark.GameObject.SetActive(_isOn);
    }
}
