using Albedo.Engine.Scenes;
using GameData;
using GameScenes;
using Content = GameUI.LudraInGameSingleNotification.ContentInfo;

namespace GameUI;

/// <summary>
/// Tells the player, once, with a notification, what the save file went through: an unreadable save moved aside
/// at boot (named by the file it was kept as), and writes that fail (progress is not being kept, and where it
/// should go). What happened before this screen was up is told as soon as it is.
/// </summary>
public sealed class SaveProblemNotifier : Component
{
    public LudraInGameNotificationsManager? _manager;

    private SaveFileNotices? _notices;
    private Action<SaveFileNotices.WriteFailure>? _onWriteFailed;
    private Action<string>? _onSaveKept;

    protected override void OnEnable()
    {
        _onWriteFailed ??= _ => Tell();
        _onSaveKept ??= _ => Tell();
        _notices = GameSession.Current?.SaveFile.Notices;
        if (_notices is null)
            return;
        _notices.WriteFailed += _onWriteFailed;
        _notices.UnreadableSaveKept += _onSaveKept;
        Tell();
    }

    protected override void OnDisable()
    {
        if (_notices is null)
            return;
        _notices.WriteFailed -= _onWriteFailed;
        _notices.UnreadableSaveKept -= _onSaveKept;
        _notices = null;
    }

    private void Tell()
    {
        var manager = _manager ?? LudraInGameNotificationsManager.Instance;
        if (manager is null || _notices is null)
            return;
        if (_notices.TakeUntoldKeptSave(out string keptPath))
        {
            manager.DisplayNotification(new Content
            {
                m_descriptionTop = UITexts.Get(UITexts.SAVE_UNREADABLE_NOTIFICATION),
                m_descriptionBottom = UITexts.SaveKeptAsNotification(Path.GetFileName(keptPath)),
            });
        }

        if (_notices.TakeUntoldWriteFailure(out var failure))
        {
            manager.DisplayNotification(new Content
            {
                m_descriptionTop = UITexts.Get(UITexts.SAVE_FAILING_NOTIFICATION),
                m_descriptionBottom = UITexts.SaveFolderNotification(failure.Folder),
            });
        }
    }
}
