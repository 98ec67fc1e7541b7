using Albedo.Engine.Hosting;
using Albedo.Engine.Scenes;
using TarnwickEngine.Core;

namespace TarnwickEngine.Pooling;

/// <summary>The parent under which the parked objects of one scene wait.</summary>
public struct ScenePoolParentPair
{
    /// <summary>The scene, by name: scenes are registered and loaded by name.</summary>
    public string m_sceneName;
    public Transform m_pool;

    public ScenePoolParentPair(string sceneName, Transform pool)
    {
        m_sceneName = sceneName;
        m_pool = pool;
    }
}

/// <summary>
/// Switches the parents of parked scene objects on and off with the scenes they belong to: a scene load
/// activates the parent of the first pair naming that scene, its unload deactivates it. Pairs for other scenes
/// are untouched, and so is any parent that no pair names.
/// </summary>
public class PoolParentManager : SceneSingleton<PoolParentManager>
{
    public readonly List<ScenePoolParentPair> m_poolParentsList = [];

    private World? _world;
    private Action<Scene, LoadSceneMode>? _onSceneLoaded;
    private Action<Scene>? _onSceneUnloaded;

    protected override void OnAwake()
    {
        _world = GameObject.World;
        _onSceneLoaded = OnSceneLoaded;
        _onSceneUnloaded = OnSceneUnloaded;
        _world.Scenes.SceneLoaded += _onSceneLoaded;
        _world.Scenes.SceneUnloaded += _onSceneUnloaded;
    }

    protected override void OnDestroy()
    {
        if (_world is null)
            return;
        _world.Scenes.SceneLoaded -= _onSceneLoaded;
        _world.Scenes.SceneUnloaded -= _onSceneUnloaded;
        _world = null;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => SetParentActive(scene.Name, true);

    private void OnSceneUnloaded(Scene scene) => SetParentActive(scene.Name, false);

    private void SetParentActive(string sceneName, bool active)
    {
        foreach (var pair in m_poolParentsList)
        {
            if (pair.m_sceneName != sceneName)
                continue;
            if (pair.m_pool is { GameObject.IsDestroyed: false } pool)
                pool.GameObject.SetActive(active);
            return;
        }
    }
}
