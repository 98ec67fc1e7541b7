using GameMechanics.Events;
using GameResources;

namespace GameUI;

/// <summary>
/// The game's context keeper: every change is reported as the current screen (name = the path, class = the
/// component that made the change, previous = the path before) and raised as <see cref="GameEventType.OnContextChanged"/>.
/// One per game session, made with it.
/// </summary>
public sealed class UIContextManager : TarnwickEngine.UI.UIContextManager
{
    public enum Depth
    {
        Main = 1,
        Sub = 2,
        Popup = 3,
    }

    /// <summary>Hears every screen change (name, class, previous name): the analytics' door. None by default.</summary>
    public Action<string, string, string>? ScreenReported { get; set; }

    public void SetContext(string context, string screenClass)
    {
        SetContext(context);
        OnContextChanged(screenClass);
    }

    public void SetContextAtDepth(string context, int depth, string screenClass)
    {
        SetContextAtDepth(context, depth);
        OnContextChanged(screenClass);
    }

    public void SetContextAtDepth(string context, Depth depth, string screenClass) => SetContextAtDepth(context, (int)depth, screenClass);

    public void SetContextBack(string screenClass)
    {
        SetContextBack();
        OnContextChanged(screenClass);
    }

    private void OnContextChanged(string screenClass)
    {
        ScreenReported?.Invoke(GetCurrentContext(), screenClass, GetPreviousContext());
        ServicesManager.GameEventsManager?.FireEvent(GameEventType.OnContextChanged);
    }
}
