using TarnwickEngine.Core;

namespace TarnwickEngine.Localization;

/// <summary>
/// A screen's subscription to language changes: listen when enabled, stop when disabled. The manager is the
/// running world's; listening again after it changed moves the subscription over.
/// </summary>
public sealed class LanguageListener(Action onChanged)
{
    private LocalizationManager? _manager;

    public void Listen()
    {
        var manager = LocalizationManager.Instance;
        if (ReferenceEquals(manager, _manager))
            return;
        Stop();
        _manager = manager;
        if (manager is not null)
            manager.OnLanguageChanged.Add(onChanged);
    }

    public void Stop()
    {
        if (_manager is not null)
            _manager.OnLanguageChanged.Remove(onChanged);
        _manager = null;
    }
}
