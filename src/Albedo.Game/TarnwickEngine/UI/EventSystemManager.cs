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
    /// <summary>The priority a request must reach to be obeyed (one per world).</summary>
    public static int CurrentPriority => World.HasCurrent ? World.Current.GetFeature<Gate>()?.Priority ?? 0 : 0;

    private sealed class Gate
    {
        public int Priority;
    }

    private static void SetPriority(int priority)
    {
        if (!World.HasCurrent)
            return;
        var world = World.Current;
        var gate = world.GetFeature<Gate>();
        if (gate is null)
        {
            if (priority == 0)
                return;
            gate = new Gate();
            world.SetFeature(gate);
        }
        gate.Priority = priority;
    }

    protected override bool DestroyIfAlreadyExists => false;

    private static EventSystem? Dispatcher => World.HasCurrent ? World.Current.UI.EventSystem : null;

    /// <summary>Switches the UI input on or off, unless a request of higher priority holds it.</summary>
    public static void SetActive(bool state, int priority)
    {
        if (priority < CurrentPriority)
            return;
        SetPriority(priority);
        var d = Dispatcher;
        if (d is not null && d.Enabled != state)
            d.Enabled = state;
    }

    public static void ResetCurrentPriority() => SetPriority(0);

    public static bool IsActive() => Dispatcher?.Enabled ?? false;

    /// <summary>Whether the pointer is down (or hovering, for a mouse) over a UI element; false while the input is off.</summary>
    public static bool IsPointerOverUIElement()
    {
        var d = Dispatcher;
        return d is not null && World.Current.Input.PointerPresent && d.IsPointerOverUI;
    }
}
