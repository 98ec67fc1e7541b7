/*
 * Keeps one page of a popup visible at a time and animates the change between pages. Pages are
 * registered first, each starting hidden. SetPanel then runs the target's start handlers, records
 * it as current, and either swaps at once or shrinks the old page and moves on to Grow when that
 * tween completes. Both routes finish in End, and an animated one keeps the event system off until
 * then.
 */
using System.Numerics;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameMechanics.Events;
using GameResources;
using TarnwickEngine.UI;

namespace GameUI;

/// <summary>
/// The pages of a popup's panel, keyed by <typeparamref name="T"/>: one shows at a time, and a switch shrinks
/// the page on show away and grows the new one in. Start and end handlers per page hear every switch.
/// </summary>
public sealed class PopupSubPanels<T> where T : struct, Enum
{
    private readonly Dictionary<T, RectTransform> _panelsDict = [];
    /// <summary>
    /// Holds the enum's zero value until the first switch, so an animated first call for that page
    /// counts as already current and returns; show it with instantly set.
    /// </summary>
    private T _currentPanelType;
    private Dictionary<T, Action<bool, float>>? _onStartSettingPanelEvents;
    private Dictionary<T, Action<bool, float>>? _onEndSettingPanelEvents;
    private readonly bool _playOpeningSound;

    public PopupSubPanels(bool playOpeningSound = false)
    {
        FadeDuration = 0.15f;
        _playOpeningSound = playOpeningSound;
    }

    /// <summary>Time of each half (shrink, grow) of a switch.</summary>
    public float FadeDuration { get; set; }

    public void AddPanel(T type, RectTransform rectTransform)
    {
        // Throws if the type is already registered.
        _panelsDict.Add(type, rectTransform);
        rectTransform.GameObject.SetActive(false);
    }

    public void AddStartSettingPanelEvent(T type, Action<bool, float> action) => Add(ref _onStartSettingPanelEvents, type, action);

    public void AddEndSettingPanelEvent(T type, Action<bool, float> action) => Add(ref _onEndSettingPanelEvents, type, action);

    private static void Add(ref Dictionary<T, Action<bool, float>>? events, T type, Action<bool, float> action)
    {
        events ??= [];
        events[type] = events.TryGetValue(type, out var existing) ? existing + action : action;
    }

    public T GetCurrentPanelType() => _currentPanelType;

    /// <summary>Shows the page <paramref name="panelType"/>, at once or with the shrink and grow.</summary>
    public void SetPanel(T panelType, bool instantly, float durationTimeScale = 1f)
    {
        _panelsDict.TryGetValue(_currentPanelType, out var toHide);
        if (!_panelsDict.TryGetValue(panelType, out var toShow))
            return;
        // The scale applies to each half: 0.15 with a scale of 2 gives 0.3 to shrink and 0.3 to
        // grow.
        float duration = FadeDuration * durationTimeScale;
        if (!instantly && ReferenceEquals(toHide, toShow))
            return;
        // Runs before the current type changes, so a handler that calls GetCurrentPanelType still
        // gets the page being left.
        if (_onStartSettingPanelEvents is { } start && start.TryGetValue(panelType, out var onStart))
            onStart(instantly, duration);
        _currentPanelType = panelType;
        if (instantly)
        {
            // Hiding comes before showing, so an instant call for the current page leaves it
            // active.
            toHide?.GameObject.SetActive(false);
            toShow.LocalScale = Vector3.One;
            toShow.GameObject.SetActive(true);
            End(panelType, true, duration);
            return;
        }

        if (_playOpeningSound)
            ServicesManager.GameEventsManager?.FireEvent(GameEventType.OnPopupSubPanelOpeningSoundEvent);
        EventSystemManager.SetActive(false, 0);
        toShow.GameObject.SetActive(false);
        if (toHide is null)
        {
            Grow(toShow, panelType, duration);
            return;
        }
        toHide.GameObject.SetActive(true);
        toHide.TweenLocalScale(Vector3.Zero, duration).OnComplete(() =>
        {
            toHide.GameObject.SetActive(false);
            Grow(toShow, panelType, duration);
        });
    }

    private void Grow(RectTransform toShow, T panelType, float duration)
    {
        toShow.LocalScale = Vector3.Zero;
        toShow.GameObject.SetActive(true);
        toShow.TweenLocalScale(Vector3.One, duration).OnComplete(() =>
        {
            // The end handlers run while input is still off.
            End(panelType, false, duration);
            EventSystemManager.SetActive(true, 0);
        });
    }

    private void End(T panelType, bool instantly, float duration)
    {
        if (_onEndSettingPanelEvents is { } end && end.TryGetValue(panelType, out var onEnd))
            onEnd(instantly, duration);
    }
}
