using GameMechanics.Events;
using GameResources;
using TarnwickEngine.Core;
using TarnwickEngine.Notification.InGame;
using TarnwickEngine.Pooling;
using Content = GameUI.LudraInGameSingleNotification.ContentInfo;

namespace GameUI;

/// <summary>
/// The game's notifications: objects come from the pool of <see cref="LudraInGameSingleNotification"/> and go
/// back to it, and the bus hears when one starts to show and when one starts to hide.
/// </summary>
public sealed class LudraInGameNotificationsManager : InGameNotificationsManager<LudraInGameSingleNotification>
{
    public static LudraInGameNotificationsManager? Instance => WorldInstance.Get<LudraInGameNotificationsManager>();

    /// <summary>The card's distance from the area's sides when it spans a narrow area.</summary>
    public float _sideMargin;

    protected override void Awake()
    {
        base.Awake();
        WorldInstance.Register(this);
    }

    protected override void OnDestroy()
    {
        WorldInstance.Unregister(this);
        // What is still shown or waiting goes back to the pool before the scene takes it down.
        EmptyQueue();
        for (int i = _activeNotifsList.Count - 1; i >= 0; i--)
            DisposeNotificationInstance(_activeNotifsList[i]);
        _activeNotifsList.Clear();
    }

    /// <summary>Queues a notification; <paramref name="notifContent"/> is a boxed <see cref="Content"/>.</summary>
    public override void DisplayNotification(object? notifContent)
    {
        base.DisplayNotification(notifContent);
        ServicesManager.GameEventsManager?.FireEvent(GameEventType.InGameNotificationStartsDisplaying);
    }

    /// <summary>Queues a notification without boxing its content.</summary>
    public void DisplayNotification(in Content content)
    {
        if (GetNewNotificationInstance() is not { } notif)
            return;
        InitializeNotification(notif, null);
        notif.InitializeContent(content);
        _waitingNotifs.Enqueue(notif);
        ServicesManager.GameEventsManager?.FireEvent(GameEventType.InGameNotificationStartsDisplaying);
    }

    /// <summary>"Level N unlocked!": the level the player can play now.</summary>
    public void DisplayLevelUnlocked(int levelNumber) => DisplayNotification(new Content
    {
        m_type = Content.Type.LevelUnlocked,
        m_descriptionCenter = UITexts.LevelUnlockedNotification(levelNumber),
    });

    /// <summary>"Section N unlocked!": the section that has just opened.</summary>
    public void DisplaySectionUnlocked(int sectionNumber) => DisplayNotification(new Content
    {
        m_type = Content.Type.SectionUnlocked,
        m_descriptionCenter = UITexts.SectionUnlockedNotification(sectionNumber),
    });

    public override void InitializeNotification(LudraInGameSingleNotification newNotif, object? notifContent)
    {
        base.InitializeNotification(newNotif, notifContent);
        // On a narrow screen the card covers the top bar from side to side; on a wide one it sits between its panels.
        float span = _contentRectTransform.Rect.Width - 2f * _sideMargin;
        var card = newNotif._cardRectTransform;
        card.SizeDelta = new System.Numerics.Vector2(span <= InGameNotificationsBuilder.FULL_WIDTH_CARD_MAX ? span : InGameNotificationsBuilder.CARD_WIDTH,
            card.SizeDelta.Y);
        if (notifContent is Content content)
            newNotif.InitializeContent(content);
    }

    public override void StartDisposeNotification(LudraInGameSingleNotification notif)
    {
        base.StartDisposeNotification(notif);
        ServicesManager.GameEventsManager?.FireEvent(GameEventType.InGameNotificationStartsHiding);
    }

    /// <summary>The safe-area layout is in place: the area's height is read again now.</summary>
    public void OnSafeAreaAutoResizeInitialized() => StartMechanism();

    protected override LudraInGameSingleNotification? GetNewNotificationInstance() =>
        PoolManager.GetPool<LudraInGameSingleNotification>()?.FetchFromPool();

    protected override void DisposeNotificationInstance(LudraInGameSingleNotification notifToDispose)
    {
        if (notifToDispose.GameObject.IsDestroyed)
            return;
        if (PoolManager.GetPool<LudraInGameSingleNotification>() is { } pool)
            pool.ReturnToPool(notifToDispose);
        else
            notifToDispose.Reset();
    }
}
