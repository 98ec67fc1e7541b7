using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;

namespace Albedo.Engine.Scenes;

public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>
/// Named scenes built by code. A load runs the scene's builder on the next frame; an unload destroys its
/// objects on the next frame and reports completion the frame after. Objects handed to
/// <see cref="DontDestroyOnLoad"/> live in a scene of their own that is never unloaded.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _scenes = [];
    private readonly List<(SceneOperation Op, LoadSceneMode Mode, int Frame)> _pending = [];
    private int _nextHandle = 1;

    internal SceneManager(World world)
    {
        _world = world;
        // Objects created before any scene is loaded (by boot code or tests) land in an untitled scene.
        ActiveScene = CreateScene("Untitled");
        ActiveScene.IsLoaded = true;
        PersistentScene = CreateScene(PersistentSceneName);
        PersistentScene.IsLoaded = true;
    }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    /// <summary>Raised once a scene is built and loaded.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    public int SceneCount => _scenes.Count;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _scenes)
        {
            if (s.Name == name && s.IsLoaded)
                return s;
        }
        return null;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || ReferenceEquals(scene, PersistentScene))
            return false;
        ActiveScene = scene;
        return true;
    }

    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        if (!ReferenceEquals(root.Scene, PersistentScene))
            root.MoveToScene(PersistentScene);
    }

    public void MoveGameObjectToScene(GameObject obj, Scene scene) => obj.MoveToScene(scene);

    /// <summary>Starts loading a registered scene; it is built on the next frame. Unknown names are logged and return null.</summary>
    public SceneOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error("SceneManager.LoadSceneAsync", $"No scene is registered under the name '{name}'.");
            return null;
        }
        var scene = CreateScene(name);
        var op = new SceneOperation(scene, isLoad: true);
        _pending.Add((op, mode, _world.Clock.FrameCount));
        return op;
    }

    /// <summary>Builds a registered scene at once (boot and tests).</summary>
    public Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = LoadSceneAsync(name, mode);
        if (op is null)
            return null;
        _pending.RemoveAt(_pending.Count - 1);
        Build(op, mode);
        return op.Scene;
    }

    public SceneOperation? UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null)
        {
            Log.Warning("SceneManager.UnloadSceneAsync", $"Scene '{name}' is not loaded.");
            return null;
        }
        return UnloadSceneAsync(scene);
    }

    public SceneOperation? UnloadSceneAsync(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsUnloading || ReferenceEquals(scene, PersistentScene))
            return null;
        scene.IsUnloading = true;
        var op = new SceneOperation(scene, isLoad: false);
        _pending.Add((op, LoadSceneMode.Additive, _world.Clock.FrameCount));
        return op;
    }

    /// <summary>Advances pending loads and unloads; the host calls it once per frame after LateUpdate.</summary>
    internal void Tick()
    {
        if (_pending.Count == 0)
            return;
        int frame = _world.Clock.FrameCount;
        for (int i = 0; i < _pending.Count; i++)
        {
            var (op, mode, startFrame) = _pending[i];
            if (startFrame >= frame)
                continue;
            _pending.RemoveAt(i--);
            if (op.IsLoad)
                Build(op, mode);
            else
                FinishUnload(op);
        }
    }

    private void Build(SceneOperation op, LoadSceneMode mode)
    {
        var scene = op.Scene;
        var previousActive = ActiveScene;
        scene.IsLoaded = true;
        // Objects built by the scene's code belong to it.
        ActiveScene = scene;
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in _scenes.ToArray())
            {
                if (!ReferenceEquals(s, PersistentScene) && !ReferenceEquals(s, scene) && s.IsLoaded)
                    DestroySceneObjects(s, markUnloaded: true);
            }
        }
        try
        {
            _builders[scene.Name](scene);
        }
        catch (Exception e)
        {
            Log.Error("SceneManager.Build", $"Building scene '{scene.Name}' failed: {e}");
        }
        // An additive load leaves the active scene as it was (callers switch explicitly), unless there was
        // only the untitled placeholder.
        if (mode == LoadSceneMode.Additive && previousActive.IsLoaded && !ReferenceEquals(previousActive, PersistentScene) && previousActive.Name != "Untitled")
            ActiveScene = previousActive;
        op.Complete();
        SceneLoaded?.Invoke(scene, mode);
    }

    private void FinishUnload(SceneOperation op)
    {
        DestroySceneObjects(op.Scene, markUnloaded: true);
        op.Complete();
    }

    private void DestroySceneObjects(Scene scene, bool markUnloaded)
    {
        foreach (var root in scene.RootList.ToArray())
            _world.Lifecycle.DestroyNow(root);
        scene.RootList.Clear();
        if (!markUnloaded)
            return;
        scene.IsLoaded = false;
        scene.IsUnloading = false;
        _scenes.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene))
            ActiveScene = FirstLoadedOrUntitled();
        SceneUnloaded?.Invoke(scene);
    }

    private Scene FirstLoadedOrUntitled()
    {
        foreach (var s in _scenes)
        {
            if (s.IsLoaded && !ReferenceEquals(s, PersistentScene))
                return s;
        }
        var untitled = CreateScene("Untitled");
        untitled.IsLoaded = true;
        return untitled;
    }

    private Scene CreateScene(string name)
    {
        var scene = new Scene(name, _nextHandle++);
        _scenes.Add(scene);
        return scene;
    }
}
