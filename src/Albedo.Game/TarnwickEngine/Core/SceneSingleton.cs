using Albedo.Engine.Hosting;
using Albedo.Engine.Scenes;

namespace TarnwickEngine.Core;

/// <summary>
/// A scene component of which one instance exists, reached through <see cref="Instance"/>. When nothing is
/// cached, the loaded scenes are searched once. A second instance created while one lives is destroyed at
/// once, unless the type keeps duplicates (<see cref="DestroyIfAlreadyExists"/>).
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    private static T? _instance;

    public static T? Instance
    {
        get
        {
            if (IsAlive(_instance))
                return _instance;
            _instance = null;
            if (!World.HasCurrent)
                return null;
            var scenes = World.Current.Scenes;
            foreach (var scene in scenes.LoadedScenes)
            {
                if (!scene.IsLoaded)
                    continue;
                var found = scene.FindComponent<T>();
                if (found is not null && !found.IsDestroyed)
                {
                    _instance = found;
                    break;
                }
            }
            return _instance;
        }
    }

    /// <summary>Whether a live instance is cached (no search).</summary>
    public static bool HasInstance => IsAlive(_instance);

    /// <summary>When true (the default) a newcomer is destroyed while another instance lives.</summary>
    protected virtual bool DestroyIfAlreadyExists => true;

    protected sealed override void Awake()
    {
        if (IsAlive(_instance) && !ReferenceEquals(_instance, this) && DestroyIfAlreadyExists)
        {
            GameObject.DestroyImmediate(GameObject);
            return;
        }
        _instance = (T)this;
        OnAwake();
    }

    /// <summary>Runs once the instance is registered.</summary>
    protected virtual void OnAwake()
    {
    }

    /// <summary>Forgets the cached instance (the application is quitting, or a test starts afresh).</summary>
    public static void ClearInstance() => _instance = null;

    private static bool IsAlive(T? t) =>
        t is not null && !t.IsDestroyed && World.HasCurrent && ReferenceEquals(t.GameObject.World, World.Current);
}
