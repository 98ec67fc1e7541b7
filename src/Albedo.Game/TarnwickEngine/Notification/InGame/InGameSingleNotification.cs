using Albedo.Engine.Scenes;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;

namespace TarnwickEngine.Notification.InGame;

/// <summary>
/// One notification of an <see cref="InGameNotificationsManager{T}"/>: its rectangle, the position it moves to,
/// and its enter and exit slides while they run.
/// </summary>
public class InGameSingleNotification : Component
{
    public RectTransform _rectTransform = null!;

    /// <summary>The vertical position the notification is moving to.</summary>
    public float m_anchoredPositionTargetY;

    /// <summary>The enter slide while it runs.</summary>
    public TweenHandle m_displayTweener;

    /// <summary>The exit slide while it runs.</summary>
    public TweenHandle m_disposeTweener;

    public RectTransform RectTransform => _rectTransform;

    /// <summary>Counts the times the notification was switched off, so a timer can tell it was recycled meanwhile.</summary>
    public int ActivationCount { get; private set; }

    /// <summary>Whether the notification has started sliding out.</summary>
    public bool IsLeaving => m_disposeTweener.IsActive;

    protected override void OnDisable() => ActivationCount++;

    /// <summary>Stops every animation of the notification and forgets both slides.</summary>
    public virtual void Reset()
    {
        if (_rectTransform is not null)
            Tweens.Kill(_rectTransform);
        m_displayTweener.Kill();
        m_disposeTweener.Kill();
        m_displayTweener = default;
        m_disposeTweener = default;
    }

    /// <summary>Runs once the notification has finished entering.</summary>
    public virtual void OnDisplayed()
    {
    }
}
