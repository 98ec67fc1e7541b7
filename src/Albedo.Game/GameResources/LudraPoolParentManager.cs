using Albedo.Engine.Scenes;
using GameMechanics;
using TarnwickEngine.Core;
using TarnwickEngine.Pooling;

namespace GameResources;

/// <summary>
/// The game's three pool parents, made with the manager's object in the boot scene and kept for the whole run:
/// the shared one (objects every scene uses: notifications, menu cubes, counters) is always on; the main menu's
/// and the game scene's are on only while their scene is loaded.
/// </summary>
public sealed class LudraPoolParentManager : PoolParentManager
{
    public static new LudraPoolParentManager? Instance => WorldInstance.Get<LudraPoolParentManager>();

    public Transform m_sharedPool = null!;
    public Transform m_mainMenuPool = null!;
    public Transform m_gameScenePool = null!;

    protected override void OnAwake()
    {
        WorldInstance.Register(this);
        GameObject.World.Scenes.DontDestroyOnLoad(GameObject);
        m_sharedPool = GameObject.CreateChild("SharedPool").Transform;
        m_mainMenuPool = GameObject.CreateChild("MainMenuPool").Transform;
        m_gameScenePool = GameObject.CreateChild("GameScenePool").Transform;
        // Until its scene loads, a scene's parent is off.
        m_mainMenuPool.GameObject.SetActive(IsLoaded(BootManager.MAIN_MENU_SCENE_NAME));
        m_gameScenePool.GameObject.SetActive(IsLoaded(BootManager.GAME_SCENE_NAME));
        m_poolParentsList.Add(new ScenePoolParentPair(BootManager.MAIN_MENU_SCENE_NAME, m_mainMenuPool));
        m_poolParentsList.Add(new ScenePoolParentPair(BootManager.GAME_SCENE_NAME, m_gameScenePool));
        base.OnAwake();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        WorldInstance.Unregister(this);
    }

    private bool IsLoaded(string sceneName) => GameObject.World.Scenes.GetSceneByName(sceneName) is { IsLoaded: true };

    /// <summary>Makes the manager on an object of its own.</summary>
    public static LudraPoolParentManager Create() => new GameObject("PoolParentManager").AddComponent<LudraPoolParentManager>();
}
