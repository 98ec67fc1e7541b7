using Albedo.Engine.Hosting;
using Albedo.Engine.Scenes;

namespace TarnwickEngine.Core;

/// <summary>
/// A scene component of which one instance exists in a world, reached through <see cref="Instance"/>. The
/// instance is kept on the running world; when none is kept, the loaded scenes are searched once. A second
/// instance created while one lives is destroyed at once, unless the type keeps duplicates
/// (<see cref="DestroyIfAlreadyExists"/>).
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    public static T? Instance
    {
        get
        {
            if (!World.HasCurrent)
                return null;
            var world = World.Current;
            var kept = world.GetFeature<T>();
            if (kept is { IsDestroyed: false })
                return kept;
            T? found = null;
            foreach (var scene in world.Scenes.LoadedScenes)
            {
                if (!scene.IsLoaded)
                    continue;
                var candidate = scene.FindComponent<T>();
                if (candidate is not null && !candidate.IsDestroyed)
                {
                    found = candidate;
                    break;
                }
            }
            world.SetFeature(found);
            return found;
        }
    }

    /// <summary>Whether a live instance is kept (no search).</summary>
    public static bool HasInstance => World.HasCurrent && World.Current.GetFeature<T>() is { IsDestroyed: false };

    /// <summary>When true (the default) a newcomer is destroyed while another instance lives.</summary>
    protected virtual bool DestroyIfAlreadyExists => true;

    protected sealed override void Awake()
    {
        var world = GameObject.World;
        var kept = world.GetFeature<T>();
        if (kept is { IsDestroyed: false } && !ReferenceEquals(kept, this) && DestroyIfAlreadyExists)
        {
            GameObject.DestroyImmediate(GameObject);
            return;
        }
        world.SetFeature((T)this);
        OnAwake();
    }

    /// <summary>Runs once the instance is registered.</summary>
    protected virtual void OnAwake()
    {
    }

    /// <summary>Forgets the kept instance of the running world (the application is quitting).</summary>
    public static void ClearInstance()
    {
        if (World.HasCurrent)
            World.Current.SetFeature<T>(null);
    }
}
