using Albedo.Engine.Hosting;
using Albedo.Engine.Scenes;

namespace TarnwickEngine.Core;

/// <summary>
/// The one live component of a type in the running world, for components that register themselves when they
/// wake and leave when they are destroyed (no scene search, unlike <see cref="SceneSingleton{T}"/>).
/// </summary>
public static class WorldInstance
{
    public static T? Get<T>() where T : Component =>
        World.HasCurrent && World.Current.GetFeature<T>() is { IsDestroyed: false } live ? live : null;

    public static void Register<T>(T component) where T : Component => component.GameObject.World.SetFeature(component);

    /// <summary>Forgets <paramref name="component"/> if it is the registered one.</summary>
    public static void Unregister<T>(T component) where T : Component
    {
        var world = component.GameObject.World;
        if (ReferenceEquals(world.GetFeature<T>(), component))
            world.SetFeature<T>(null);
    }
}
