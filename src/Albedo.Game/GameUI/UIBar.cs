/*
 * Slides up to three buttons between a hidden and a shown height, keeping for each one its current
 * state and the state a later show should restore. Derived bars set the two heights in
 * CalculateAnchoredPositions, which Start calls before it parks the buttons at the hidden one.
 * RequestShow and RequestHide run coroutines that switch presses off, pass each button to
 * TryChangeComponentState and wait for the slide time. Hide writes the restore states that Show
 * reads back, and the end of Show switches presses on again.
 */
using System.Numerics;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;

namespace GameUI;

/// <summary>
/// A strip at a screen edge with up to three buttons (left, middle, right) that slide in and out vertically
/// as a group. While a slide runs the bar takes no presses.
/// </summary>
public class UIBar : Component
{
    public enum ComponentType
    {
        Left = 0,
        Middle = 1,
        Right = 2,
    }

    /// <summary>The groups whose presses the bar switches off while it slides.</summary>
    public readonly List<CanvasGroup> _graphicRaycasters = [];
    public RectTransform? _leftBtn;
    public RectTransform? _middleBtn;
    public RectTransform? _rightBtn;

    /// <summary>
    /// The state each button is heading for, written as its slide starts, so a button still sliding
    /// out already counts as hidden.
    /// </summary>
    protected readonly Dictionary<RectTransform, bool> _componentsStateDict = [];
    /// <summary>
    /// The state each button takes at the next show: Hide fills it in and Show can add to it.
    /// </summary>
    protected readonly Dictionary<RectTransform, bool> _componentsSaveStateDict = [];
    protected float _startAnchoredPositionY;
    protected float _endAnchoredPositionY;

    /// <summary>Raised when a hide starts, with which of left, middle and right move.</summary>
    public Action<bool, bool, bool>? ActionOnHiding;

    /// <summary>Raised when a show ends.</summary>
    public Action? ActionOnShown;

    private bool m_animating;

    public bool Animating => m_animating;

    protected virtual float LoadTime => 0.6f;

    /// <summary>When true, a plain show brings back only the buttons shown before the last hide.</summary>
    protected virtual bool SaveAndRestoreState => false;

    /// <summary>
    /// Must set both heights; if left empty they stay 0 and a slide has no distance to cover.
    /// </summary>
    protected virtual void CalculateAnchoredPositions()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected override void Start()
    {
        CalculateAnchoredPositions();
        // State and position are set together, so the hide below finds no change to make. It still
        // fills the restore states: true for each button when SaveAndRestoreState is false, false
        // for each when it is true.
        for (int i = 0; i < 3; i++)
        {
            if (GetComponent((ComponentType)i) is not { } rt)
                continue;
            _componentsStateDict[rt] = false;
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, _startAnchoredPositionY);
        }
        // Nothing moves: this only switches the presses off.
        RequestHide();
        OnStart();
    }

    public void RequestShow(float? customLoadTime = null, ComponentType[]? uIBarComponents = null) =>
        FrameTasks.Run(Show(customLoadTime, uIBarComponents), GameObject, null);

    public void RequestHide(Action? onHidden = null, float? customLoadTime = null) =>
        FrameTasks.Run(Hide(onHidden, customLoadTime), GameObject, null);

    public RectTransform? GetComponent(ComponentType uIBarComponent) => uIBarComponent switch
    {
        ComponentType.Left => _leftBtn,
        ComponentType.Middle => _middleBtn,
        ComponentType.Right => _rightBtn,
        _ => null,
    };

    /// <summary>
    /// Returns true only if the button exists and its recorded state differs. Asking for the state
    /// it already has leaves a running slide alone.
    /// </summary>
    public bool TryChangeComponentState(ComponentType componentType, bool state, float loadTime)
    {
        if (GetComponent(componentType) is not { } rt)
            return false;
        if (_componentsStateDict.TryGetValue(rt, out bool current) && current == state)
            return false;
        _componentsStateDict[rt] = state;
        float target = state ? _endAnchoredPositionY : _startAnchoredPositionY;
        // Ends the slide in progress first, so two tweens don't pull the same button; the new one
        // starts from the current position.
        Tweens.Kill(rt);
        if (loadTime != 0f)
            rt.TweenAnchoredPosition(new Vector2(rt.AnchoredPosition.X, target), loadTime).SetEase(Ease.OutCubic);
        else
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, target);
        return true;
    }

    public void SetRaycastState(bool state)
    {
        for (int i = 0; i < _graphicRaycasters.Count; i++)
        {
            _graphicRaycasters[i].BlocksRaycasts = state;
            _graphicRaycasters[i].Interactable = state;
        }
    }

    /// <summary>Whether the button of that type is shown (or sliding in).</summary>
    public bool IsShown(ComponentType type) =>
        GetComponent(type) is { } rt && _componentsStateDict.TryGetValue(rt, out bool s) && s;

    private IEnumerator<float> Hide(Action? onHidden, float? customLoadTime)
    {
        float t = customLoadTime ?? LoadTime;
        SetRaycastState(false);
        // Saved before the calls below overwrite the states. With SaveAndRestoreState on, left
        // shown and right hidden saves left true and right false; with it off, both are saved
        // true.
        for (int i = 0; i < 3; i++)
        {
            if (GetComponent((ComponentType)i) is { } rt)
                _componentsSaveStateDict[rt] = !SaveAndRestoreState || (_componentsStateDict.TryGetValue(rt, out bool s) && s);
        }
        bool left = TryChangeComponentState(ComponentType.Left, false, t);
        bool middle = TryChangeComponentState(ComponentType.Middle, false, t);
        bool right = TryChangeComponentState(ComponentType.Right, false, t);
        // With nothing to move there is no wait, no ActionOnHiding and no onHidden, but presses
        // are already off.
        if (!left && !middle && !right)
            yield break;
        m_animating = true;
        ActionOnHiding?.Invoke(left, middle, right);
        yield return FrameTasks.WaitSeconds(t);
        // Deactivated after the wait, since an inactive button would vanish before its slide was
        // seen. Buttons this call did not move are left as they are.
        if (left)
            _leftBtn?.GameObject.SetActive(false);
        if (middle)
            _middleBtn?.GameObject.SetActive(false);
        if (right)
            _rightBtn?.GameObject.SetActive(false);
        // Runs before the flag is cleared, so the callback still reads Animating as true.
        onHidden?.Invoke();
        m_animating = false;
    }

    private IEnumerator<float> Show(float? customLoadTime, ComponentType[]? uIBarComponents)
    {
        float t = customLoadTime ?? LoadTime;
        SetRaycastState(false);
        if (uIBarComponents is not null)
        {
            // Requested buttons are added to the saved ones, not swapped for them: left saved and
            // right requested shows both.
            for (int i = 0; i < uIBarComponents.Length; i++)
            {
                if (GetComponent(uIBarComponents[i]) is { } rt)
                    _componentsSaveStateDict[rt] = true;
            }
        }
        for (int i = 0; i < 3; i++)
        {
            var type = (ComponentType)i;
            if (GetComponent(type) is not { } rt)
                continue;
            // A button with no saved state counts as hidden. One that does change is activated
            // here because a finished hide leaves its object inactive.
            bool saved = _componentsSaveStateDict.TryGetValue(rt, out bool s) && s;
            if (TryChangeComponentState(type, saved, t))
                rt.GameObject.SetActive(true);
        }
        m_animating = true;
        // Waits even if no button changed, so ActionOnShown still comes after the full time.
        yield return FrameTasks.WaitSeconds(t);
        SetRaycastState(true);
        ActionOnShown?.Invoke();
        m_animating = false;
    }
}
