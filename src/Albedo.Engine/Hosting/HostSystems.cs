using Albedo.Engine.Timing;
using Albedo.Engine.Tweening;

namespace Albedo.Engine.Hosting;

/// <summary>The engine services a host steps every frame besides the world's own work.</summary>
internal static class HostSystems
{
    private static readonly Action<World> RunDispatcher = static _ => MainThreadDispatcher.Instance.RunPending();

    /// <summary>
    /// Work finished on other threads reaches the game at the start of a frame, before any Update; tweens step
    /// after Updates and frame tasks, so what a component starts this frame moves from the next one.
    /// </summary>
    public static TweenRunner Install(World world)
    {
        world.AddSystem(FramePhase.EarlyUpdate, RunDispatcher);
        var tweens = new TweenRunner();
        // The newest host is the one the façade serves, as the newest world is the current one.
        Tweens.Runner = tweens;
        world.AddSystem(FramePhase.Update, w => tweens.Update(w.Clock.DeltaTime, w.Clock.UnscaledDeltaTime));
        // Tweens aimed at a destroyed object (its transform or one of its components) end with it.
        world.Lifecycle.ObjectDestroyed += obj =>
        {
            if (tweens.ActiveCount == 0)
                return;
            tweens.Kill(obj.Transform);
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
                tweens.Kill(components[i]);
        };
        return tweens;
    }
}
