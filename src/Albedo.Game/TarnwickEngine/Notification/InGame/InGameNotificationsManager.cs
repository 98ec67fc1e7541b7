using System.Collections;
using System.Numerics;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;

namespace TarnwickEngine.Notification.InGame;

/// <summary>
/// Shows short notifications at the top of an area, one entering at a time: each slides in from the left,
/// the ones already shown move down to make room, and each slides out to the right after a while. Those
/// asked for while another enters wait in a queue, in order.
/// </summary>
public abstract class InGameNotificationsManager<T> : Component where T : InGameSingleNotification
{
    public RectTransform _contentRectTransform = null!;
    public Ease _notificationEntryEase = Ease.OutCubic;
    public Ease _notificationActiveYEase = Ease.OutCubic;
    public Ease _notificationExitEase = Ease.InCubic;

    /// <summary>How long the enter slide, the move down and the exit slide take.</summary>
    public float _notificationEntryDelay = 0.3f;

    /// <summary>How long a notification stays once it has entered.</summary>
    public float _notificationRemainDelay = 4f;

    /// <summary>The distance of the first notification from the top of the area.</summary>
    public float _margin;

    protected float _height;
    protected bool _notificationEntryAnimationActive;
    protected readonly Queue<T> _waitingNotifs = new();
    protected readonly List<T> _activeNotifsList = [];

    private readonly Stack<RemainTimer> _freeTimers = new();
    private Action? _onFirstNotificationBecomesActive;
    private Action? _onDisposeLastNotification;
    private bool _started;

    /// <summary>Notifications shown now, oldest first.</summary>
    public IReadOnlyList<T> ActiveNotifications => _activeNotifsList;

    /// <summary>Notifications waiting to enter.</summary>
    public int WaitingCount => _waitingNotifs.Count;

    /// <summary>Whether a notification is entering.</summary>
    public bool EntryAnimationActive => _notificationEntryAnimationActive;

    protected override void Awake()
    {
        _onFirstNotificationBecomesActive = OnFirstNotificationBecomesActive;
        _onDisposeLastNotification = OnDisposeLastNotification;
    }

    protected override void Start() => OnStart();

    /// <summary>Starts the mechanism when the component starts; a subclass may start it later instead.</summary>
    protected virtual void OnStart() => StartMechanism();

    /// <summary>Reads the area's height and starts the display task (once).</summary>
    protected void StartMechanism()
    {
        RefreshHeight();
        if (_started)
            return;
        _started = true;
        FrameTasks.Run(DisplayNotificationsTask(), GameObject);
    }

    public virtual void RefreshHeight() => _height = _contentRectTransform.Rect.Height;

    /// <summary>Takes a notification object, sets it up with the content and queues it.</summary>
    public virtual void DisplayNotification(object? notifContent)
    {
        var notif = GetNewNotificationInstance();
        if (notif is null)
            return;
        InitializeNotification(notif, notifContent);
        _waitingNotifs.Enqueue(notif);
    }

    /// <summary>Puts the notification at the top of the area, one width to the left of it, switched on.</summary>
    public virtual void InitializeNotification(T newNotif, object? notifContent)
    {
        newNotif.m_anchoredPositionTargetY = -_margin;
        var rt = newNotif.RectTransform;
        rt.SetParent(_contentRectTransform, worldPositionStays: false);
        rt.LocalScale = Vector3.One;
        rt.LocalPosition = Vector3.Zero;
        rt.AnchoredPosition = new Vector2(0f, -_margin);
        rt.AnchorMin = new Vector2(-1f, 1f);
        rt.AnchorMax = new Vector2(0f, 1f);
        rt.OffsetMin = new Vector2(0f, rt.OffsetMin.Y);
        rt.OffsetMax = new Vector2(0f, rt.OffsetMax.Y);
        newNotif.GameObject.SetActive(true);
    }

    /// <summary>Starts the exit of every shown notification.</summary>
    public void RequestStartDisposeAll()
    {
        for (int i = 0; i < _activeNotifsList.Count; i++)
            StartDisposeNotification(_activeNotifsList[i]);
    }

    /// <summary>Drops every notification still waiting to enter; their objects go back where they came from.</summary>
    public void EmptyQueue()
    {
        while (_waitingNotifs.Count > 0)
            DisposeNotificationInstance(_waitingNotifs.Dequeue());
    }

    /// <summary>Slides the notification out to the right (nothing when it is leaving already).</summary>
    public virtual void StartDisposeNotification(T notif)
    {
        if (notif.IsLeaving)
            return;
        if (notif.m_displayTweener.IsActive)
            notif.m_displayTweener.Complete();
        notif.m_disposeTweener = SlideAnchors(notif, 1f, _notificationExitEase).OnComplete(_onDisposeLastNotification);
    }

    protected abstract T? GetNewNotificationInstance();

    protected abstract void DisposeNotificationInstance(T notifToDispose);

    private IEnumerator<float> DisplayNotificationsTask()
    {
        while (true)
        {
            if (_waitingNotifs.Count > 0 && !_notificationEntryAnimationActive)
                EnterNext();
            yield return FrameTasks.NextFrame;
        }
    }

    private void EnterNext()
    {
        _notificationEntryAnimationActive = true;
        var notif = _waitingNotifs.Dequeue();
        notif.m_displayTweener = SlideAnchors(notif, 0f, _notificationEntryEase).OnComplete(_onFirstNotificationBecomesActive);
        for (int i = 0; i < _activeNotifsList.Count; i++)
        {
            var shown = _activeNotifsList[i];
            float height = shown.RectTransform.Rect.Height;
            if (shown.IsLeaving)
                continue;
            if (shown.m_anchoredPositionTargetY - 2f * height < -_height)
            {
                // Moving down by its height would take its bottom edge out of the area: it leaves instead.
                StartDisposeNotification(shown);
                continue;
            }
            shown.m_anchoredPositionTargetY -= height;
            var rt = shown.RectTransform;
            Tweens.Kill(rt);
            Tweens.To(rt, static r => r.AnchoredPosition.Y, static (r, y) => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, y),
                shown.m_anchoredPositionTargetY, _notificationEntryDelay).SetEase(_notificationActiveYEase);
        }
        _activeNotifsList.Add(notif);
    }

    /// <summary>Slides the notification's horizontal anchors to <paramref name="left"/> (its width kept at the area's).</summary>
    private TweenHandle SlideAnchors(T notif, float left, Ease ease) =>
        Tweens.To(notif, static n => n.RectTransform.AnchorMin.X, static (n, x) =>
        {
            var rt = n.RectTransform;
            rt.AnchorMin = new Vector2(x, rt.AnchorMin.Y);
            rt.AnchorMax = new Vector2(x + 1f, rt.AnchorMax.Y);
        }, left, _notificationEntryDelay).SetEase(ease);

    private void OnFirstNotificationBecomesActive()
    {
        if (_activeNotifsList.Count == 0)
            return;
        var newest = _activeNotifsList[^1];
        _notificationEntryAnimationActive = false;
        var timer = _freeTimers.Count > 0 ? _freeTimers.Pop() : new RemainTimer(this);
        timer.Begin(newest, _notificationRemainDelay);
        FrameTasks.Run(timer, GameObject);
        newest.OnDisplayed();
    }

    /// <summary>Notifications leave in the order they entered, so the one that finished is the oldest.</summary>
    private void OnDisposeLastNotification()
    {
        if (_activeNotifsList.Count == 0)
            return;
        var oldest = _activeNotifsList[0];
        _activeNotifsList.RemoveAt(0);
        DisposeNotificationInstance(oldest);
    }

    private void OnRemainDelayOver(T notif, int activationCount)
    {
        if (GameObject.ActiveInHierarchy && !notif.IsLeaving && notif.ActivationCount == activationCount)
            StartDisposeNotification(notif);
    }

    /// <summary>
    /// Waits while a notification stays, then lets it go unless it was recycled in between. Kept and reused,
    /// so showing a notification makes no garbage.
    /// </summary>
    private sealed class RemainTimer(InGameNotificationsManager<T> owner) : IEnumerator<float>
    {
        private T? _notif;
        private int _activationCount;
        private float _delay;
        private int _step;

        public void Begin(T notif, float delay)
        {
            _notif = notif;
            _activationCount = notif.ActivationCount;
            _delay = delay;
            _step = 0;
        }

        public float Current { get; private set; }

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = FrameTasks.WaitSeconds(_delay);
                    return true;
                case 1:
                    var notif = _notif;
                    _notif = null;
                    if (notif is not null)
                        owner.OnRemainDelayOver(notif, _activationCount);
                    owner._freeTimers.Push(this);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => _step = 0;

        public void Dispose()
        {
        }
    }
}
