using Albedo.Engine.Hosting;
using Albedo.Engine.UI;
using TarnwickEngine.Core;

namespace TarnwickEngine.UI;

/// <summary>
/// The gate on all user-interface input. A request carries a priority: one below the current priority is
/// ignored, a higher one becomes the current priority. Every scene load puts the priority back to 0.
/// </summary>
public sealed class EventSystemManager : SceneSingleton<EventSystemManager>
{
    /// <summary>The priority a request must reach to be obeyed.</summary>
    public static int CurrentPriority { get; private set; }

    protected override bool DestroyIfAlreadyExists => false;

    private static EventSystem? Dispatcher => World.HasCurrent ? World.Current.UI.EventSystem : null;

    /// <summary>Switches the UI input on or off, unless a request of higher priority holds it.</summary>
    public static void SetActive(bool state, int priority)
    {
        if (priority < CurrentPriority)
            return;
        CurrentPriority = priority;
        var d = Dispatcher;
        if (d is not null && d.Enabled != state)
            d.Enabled = state;
    }

    public static void ResetCurrentPriority() => CurrentPriority = 0;

    public static bool IsActive() => Dispatcher?.Enabled ?? false;

    /// <summary>Whether the pointer is down (or hovering, for a mouse) over a UI element; false while the input is off.</summary>
    public static bool IsPointerOverUIElement()
    {
        var d = Dispatcher;
        return d is not null && World.Current.Input.PointerPresent && d.IsPointerOverUI;
    }
}
