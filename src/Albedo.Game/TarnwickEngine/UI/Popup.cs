using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;

namespace TarnwickEngine.UI;

/// <summary>
/// A panel that slides into the middle of the screen over a dimmed overlay, stays until it is asked to close and
/// slides out again. Owns the open and close animation, the state machine, the one active popup of the world,
/// the additive opening (the active popup steps aside while this one opens over it, and comes back when this one
/// closes) and actions timed at a fraction of an animation. UI input is off while a popup animates.
/// </summary>
public class Popup : Component
{
    public enum AnimationDirection
    {
        Top = 0,
        Bottom = 1,
        Right = 2,
        Left = 3,
    }

    public enum AnimationState
    {
        Opening = 0,
        Opened = 1,
        Closing = 2,
        Closed = 3,
    }

    /// <summary>A callback run when an animation has reached <see cref="m_progress"/> (0..1) of its time.</summary>
    public readonly struct AnimationAction(float progress, Action action)
    {
        public readonly float m_progress = progress;
        public readonly Action m_action = action;
    }

    public struct OnOpeningVars
    {
        /// <summary>The popup opens again because the popup opened over it has closed.</summary>
        public bool m_backFromAdditive;
    }

    public struct OnClosingVars
    {
        /// <summary>The popup closes because another popup opens over it.</summary>
        public bool m_openingNewAdditive;
    }

    public struct RequestCloseOptions
    {
        public bool m_openingNewAdditive;
        public AnimationAction[]? m_animationActions;

        /// <summary>The closing leaves the overlay as it is; the popup fades it itself later.</summary>
        public bool m_handleOverlayFadeOutManually;
    }

    /// <summary>The world's active popup: the one that opened last and has not finished closing.</summary>
    private sealed class Active
    {
        public Popup? Popup;
    }

    public const float DEFAULT_OVERLAY_OPENED_ALPHA = 100f / 255f;

    public static Popup? ActivePopup => World.HasCurrent ? World.Current.GetFeature<Active>()?.Popup : null;

    private static void SetActivePopup(Popup? popup)
    {
        if (!World.HasCurrent)
            return;
        var world = World.Current;
        var active = world.GetFeature<Active>();
        if (active is null)
        {
            if (popup is null)
                return;
            active = new Active();
            world.SetFeature(active);
        }
        active.Popup = popup;
    }

    public readonly List<AnimationAction> m_nextCloseAnimationAction = [];
    public readonly List<AnimationAction> m_nextOpenAnimationAction = [];
    public AnimationDirection m_openingAnimationDirection = AnimationDirection.Top;
    public AnimationDirection m_closingAnimationDirection = AnimationDirection.Top;

    // ----- Authored references (set by the builders) -----
    public Canvas _rootCanvas = null!;
    public RectTransform _panel = null!;
    public Image? _raycastableBackground;
    public Image? _overlay;
    public bool _overlayInteractable = true;
    public float _overlayOpenedAlpha = DEFAULT_OVERLAY_OPENED_ALPHA;

    private AnimationState _state = AnimationState.Closed;
    private RectTransform? _canvasRectTransform;
    private Vector2 _canvasSizeAtAnchoredPositionsRefresh = new(float.NegativeInfinity, float.NegativeInfinity);
    private readonly Dictionary<AnimationDirection, Vector2> _panelExternalAnchoredPositionDict = new(4);

    public Action? ActionOnOpeningOnce;
    public Action? ActionOnOpenedOnce;
    protected Action<OnClosingVars>? ActionOnClosing;
    public Action? ActionOnClosingOnce;
    public Action? ActionOnClosedOnce;

    private readonly AnimationRoutine _openRoutine;
    private readonly AnimationRoutine _closeRoutine;
    private readonly Action _requestClose;
    private readonly Action _hideOverlay;
    private readonly Action<OnClosingVars> _onClosingAdditiveBackToSourcePopup;
    private TweenHandle _overlayTween;
    private TweenHandle _panelTween;

    // What the additive opening remembers between its steps.
    private Popup? _additiveSource;
    private AnimationDirection _additiveSavedDirection;
    private float _additivePercentage;

    public Popup()
    {
        _openRoutine = new AnimationRoutine(this, opening: true);
        _closeRoutine = new AnimationRoutine(this, opening: false);
        _requestClose = RequestClose;
        _hideOverlay = HideOverlay;
        _onClosingAdditiveBackToSourcePopup = OnClosingAdditiveBackToSourcePopup;
    }

    public Image? Overlay => _overlay;

    public AnimationState State => _state;

    public bool CanOpen() => _state == AnimationState.Closed;

    // ----- Overridable slots -----

    public virtual float LoadTime => 0.5f;

    public virtual Ease OpenEase => Ease.OutCubic;

    public virtual Ease CloseEase => Ease.OutCubic;

    protected virtual void OnOpening(OnOpeningVars vars)
    {
    }

    protected virtual void OnOpened()
    {
    }

    protected virtual void OnClosing(OnClosingVars vars)
    {
    }

    protected virtual void OnClosed()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected override void Start()
    {
        _canvasRectTransform = _rootCanvas?.RectTransform;
        if (_overlay is not null && _overlayInteractable)
        {
            var button = _overlay.GameObject.GetComponent<Button>() ?? _overlay.GameObject.AddComponent<Button>();
            button.TintByState = false;
            button.OnClick.AddListener(_requestClose);
        }
        RefreshAnchoredPositions(true);
        _panel.GameObject.SetActive(false);
        if (_overlay is not null)
            _overlay.GameObject.SetActive(false);
        OnStart();
        Started = true;
    }

    /// <summary>Whether the popup has started (its positions computed): before that it cannot open.</summary>
    public bool Started { get; private set; }

    /// <summary>
    /// Runs <paramref name="open"/> for a popup at once when it has started, else on the first frame after it
    /// has (a popup built this frame starts on the next).
    /// </summary>
    public static void WhenStarted(Popup popup, Action open)
    {
        if (popup.Started)
            open();
        else
            Albedo.Engine.Timing.FrameTasks.Run(WaitForStart(popup, open), null, popup.GetType().Name);
    }

    private static IEnumerator<float> WaitForStart(Popup popup, Action open)
    {
        while (!popup.Started)
            yield return Albedo.Engine.Timing.FrameTasks.NextFrame;
        open();
    }

    /// <summary>A popup that goes with its scene while open no longer counts as the active one.</summary>
    protected override void OnDestroy()
    {
        _panelTween.Kill();
        _overlayTween.Kill();
        if (ReferenceEquals(ActivePopup, this))
            SetActivePopup(null);
    }

    /// <summary>Off-screen positions of the panel on each side, computed again when the canvas has changed size.</summary>
    protected void RefreshAnchoredPositions(bool initialization)
    {
        var size = (_canvasRectTransform ?? _rootCanvas?.RectTransform)?.Size ?? Vector2.Zero;
        if (!initialization && size == _canvasSizeAtAnchoredPositionsRefresh)
            return;
        _canvasSizeAtAnchoredPositionsRefresh = size;
        var panel = _panel.Size;
        _panelExternalAnchoredPositionDict[AnimationDirection.Top] = new Vector2(0f, size.Y * 0.5f + panel.Y * 0.5f);
        _panelExternalAnchoredPositionDict[AnimationDirection.Bottom] = new Vector2(0f, -size.Y * 0.5f - panel.Y * 0.5f);
        _panelExternalAnchoredPositionDict[AnimationDirection.Right] = new Vector2(size.X * 0.5f + panel.X * 0.5f, 0f);
        _panelExternalAnchoredPositionDict[AnimationDirection.Left] = new Vector2(-size.X * 0.5f - panel.X * 0.5f, 0f);
    }

    protected Vector2 OpeningStartPosition => _panelExternalAnchoredPositionDict[m_openingAnimationDirection];

    protected static Vector2 OpeningEndPosition => Vector2.Zero;

    protected static Vector2 ClosingStartPosition => Vector2.Zero;

    protected Vector2 ClosingEndPosition => _panelExternalAnchoredPositionDict[m_closingAnimationDirection];

    public static AnimationDirection GetAnimationDirectionOpposite(AnimationDirection direction) => direction switch
    {
        AnimationDirection.Top => AnimationDirection.Bottom,
        AnimationDirection.Bottom => AnimationDirection.Top,
        AnimationDirection.Right => AnimationDirection.Left,
        AnimationDirection.Left => AnimationDirection.Right,
        _ => AnimationDirection.Top,
    };

    // ----- Requests -----

    public void RequestOpen() => RequestOpen(false, true, null);

    public virtual void RequestOpen(bool backFromAdditive, bool closePreviousPopupBeforeOpening, AnimationAction[]? animationActions)
    {
        if (_state != AnimationState.Closed)
        {
            Log.Error("Popup.RequestOpen", GetType().Name + " | Requesting open but state is " + _state);
            return;
        }
        if (closePreviousPopupBeforeOpening && ActivePopup is { } previous)
        {
            OpenOnceClosed(previous, backFromAdditive, animationActions);
            return;
        }
        StartOpening(backFromAdditive, animationActions);
    }

    // Apart from the request, so that a plain open makes no closure.
    private void OpenOnceClosed(Popup previous, bool backFromAdditive, AnimationAction[]? animationActions)
    {
        previous.ActionOnClosedOnce += () => StartOpening(backFromAdditive, animationActions);
        previous.RequestClose();
    }

    public void RequestClose() => RequestClose(default);

    public void RequestClose(RequestCloseOptions options)
    {
        if (_state != AnimationState.Opened)
        {
            Log.Error("Popup.RequestClose", GetType().Name + " | Requesting close but state is " + _state);
            return;
        }
        StartClosing(options);
    }

    /// <summary>
    /// Opens this popup over the active one, which slides out towards <paramref name="oldPopupClosingAnimationDirection"/>;
    /// this one starts opening when that slide is <paramref name="newPopupOpenAtClosePercentage01"/> done. When this
    /// one closes, the other comes back the same way.
    /// </summary>
    public void RequestOpenAdditive(AnimationDirection oldPopupClosingAnimationDirection, float newPopupOpenAtClosePercentage01)
    {
        var source = ActivePopup;
        if (source is null)
        {
            Log.Error("Popup.RequestOpenAdditive", GetType().Name + " | Requesting open additive but there is no active popup");
            return;
        }
        if (_state != AnimationState.Closed)
        {
            Log.Error("Popup.RequestOpenAdditive", GetType().Name + " | Requesting open additive but state is " + _state);
            return;
        }
        var saved = source.m_closingAnimationDirection;
        source.ActionOnClosedOnce += () => source.m_closingAnimationDirection = saved;
        source.m_closingAnimationDirection = oldPopupClosingAnimationDirection;
        _additiveSource = source;
        _additiveSavedDirection = saved;
        _additivePercentage = newPopupOpenAtClosePercentage01;
        source.RequestClose(new RequestCloseOptions
        {
            m_openingNewAdditive = true,
            m_handleOverlayFadeOutManually = false,
            m_animationActions = [new AnimationAction(newPopupOpenAtClosePercentage01, OpenOverSteppingAside)],
        });
    }

    /// <summary>The popup stepping aside is far enough out: this one opens while it is still leaving.</summary>
    private void OpenOverSteppingAside()
    {
        RequestOpen(false, false, null);
        ActionOnClosing -= _onClosingAdditiveBackToSourcePopup;
        ActionOnClosing += _onClosingAdditiveBackToSourcePopup;
    }

    private void OnClosingAdditiveBackToSourcePopup(OnClosingVars vars)
    {
        // Stepping aside for a further popup is not the way back.
        if (vars.m_openingNewAdditive)
            return;
        ActionOnClosing -= _onClosingAdditiveBackToSourcePopup;
        m_nextCloseAnimationAction.Add(new AnimationAction(_additivePercentage, BringSourceBack));
    }

    private void BringSourceBack()
    {
        if (_additiveSource is not { } source)
            return;
        var saved = _additiveSavedDirection;
        _additiveSource = null;
        source.m_openingAnimationDirection = GetAnimationDirectionOpposite(saved);
        source.RequestOpen(true, false, null);
        source.ActionOnOpenedOnce += () => source.m_openingAnimationDirection = saved;
    }

    // ----- The animations -----

    private void StartOpening(bool backFromAdditive, AnimationAction[]? animationActions)
    {
        if (animationActions is not null)
            m_nextOpenAnimationAction.AddRange(animationActions);
        _state = AnimationState.Opening;
        SetActivePopup(this);
        OnOpening(new OnOpeningVars { m_backFromAdditive = backFromAdditive });
        RunOnce(ref ActionOnOpeningOnce);

        if (_overlay is not null)
        {
            _overlay.GameObject.SetActive(true);
            _overlayTween.Kill();
            _overlay.Color = _overlay.Color.WithAlpha(0f);
            _overlayTween = _overlay.TweenAlpha(_overlayOpenedAlpha, LoadTime).SetEase(Ease.Linear);
        }

        RefreshAnchoredPositions(false);
        _panelTween.Kill();
        _panel.AnchoredPosition = OpeningStartPosition;
        _panelTween = _panel.TweenAnchoredPosition(OpeningEndPosition, LoadTime).SetEase(OpenEase);
        _panel.GameObject.SetActive(true);

        EventSystemManager.SetActive(false, 0);
        FrameTasks.Run(_openRoutine.Restart(m_nextOpenAnimationAction, LoadTime), GameObject);
    }

    private void EndOpening()
    {
        EventSystemManager.SetActive(true, 0);
        _state = AnimationState.Opened;
        OnOpened();
        RunOnce(ref ActionOnOpenedOnce);
    }

    private void StartClosing(RequestCloseOptions options)
    {
        if (options.m_animationActions is { } actions)
            m_nextCloseAnimationAction.AddRange(actions);
        _state = AnimationState.Closing;
        var vars = new OnClosingVars { m_openingNewAdditive = options.m_openingNewAdditive };
        OnClosing(vars);
        ActionOnClosing?.Invoke(vars);
        RunOnce(ref ActionOnClosingOnce);

        if (!options.m_handleOverlayFadeOutManually)
            FadeOutOverlay();
        EventSystemManager.SetActive(false, 0);

        RefreshAnchoredPositions(false);
        _panelTween.Kill();
        _panel.AnchoredPosition = ClosingStartPosition;
        _panelTween = _panel.TweenAnchoredPosition(ClosingEndPosition, LoadTime).SetEase(CloseEase);

        FrameTasks.Run(_closeRoutine.Restart(m_nextCloseAnimationAction, LoadTime), GameObject);
    }

    private void EndClosing()
    {
        // A popup that opens over this one gives the input back when it is done.
        var active = ActivePopup;
        if (active is null || active._state != AnimationState.Opening)
            EventSystemManager.SetActive(true, 0);
        _panel.GameObject.SetActive(false);
        _state = AnimationState.Closed;
        OnClosed();
        if (ReferenceEquals(ActivePopup, this))
            SetActivePopup(null);
        RunOnce(ref ActionOnClosedOnce);
    }

    /// <summary>Fades the overlay out over the animation time and hides it at the end.</summary>
    protected void FadeOutOverlay()
    {
        if (_overlay is null)
            return;
        _overlayTween.Kill();
        _overlayTween = _overlay.TweenAlpha(0f, LoadTime).SetEase(Ease.Linear).OnComplete(_hideOverlay);
    }

    private void HideOverlay() => _overlay?.GameObject.SetActive(false);

    /// <summary>Runs a one-shot callback and clears it first, so that it may add handlers for the next time.</summary>
    private static void RunOnce(ref Action? callback)
    {
        var run = callback;
        callback = null;
        run?.Invoke();
    }

    /// <summary>
    /// The wait of one open or close animation: the plain animation time, or frame by frame while timed actions
    /// are queued, running each once its fraction has been reached. One per direction, reused by every opening
    /// and closing so that an animation allocates nothing.
    /// </summary>
    private sealed class AnimationRoutine(Popup popup, bool opening) : IEnumerator<float>
    {
        private List<AnimationAction> _actions = null!;
        private float _duration;
        private float _start;
        private float _end;
        private int _step;

        public float Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public AnimationRoutine Restart(List<AnimationAction> actions, float duration)
        {
            _actions = actions;
            _duration = duration;
            _step = 0;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    if (_actions.Count == 0)
                    {
                        _step = 2;
                        Current = FrameTasks.WaitSeconds(_duration);
                        return true;
                    }
                    _start = Time.GameTime;
                    _end = _start + _duration;
                    _step = 1;
                    Current = FrameTasks.NextFrame;
                    return true;
                case 1:
                {
                    float now = Time.GameTime;
                    float progress = _duration > 0f ? (now - _start) / _duration : 1f;
                    if (now >= _end)
                        progress = Math.Max(progress, 1f);
                    for (int i = _actions.Count - 1; i >= 0; i--)
                    {
                        if (i >= _actions.Count)
                            continue;
                        var action = _actions[i];
                        if (action.m_progress <= progress)
                        {
                            _actions.RemoveAt(i);
                            action.m_action();
                        }
                    }
                    if (now < _end)
                    {
                        Current = FrameTasks.NextFrame;
                        return true;
                    }
                    goto default;
                }
                default:
                    _step = 3;
                    if (opening)
                        popup.EndOpening();
                    else
                        popup.EndClosing();
                    return false;
            }
        }

        public void Reset() => _step = 0;

        public void Dispose()
        {
        }
    }
}
