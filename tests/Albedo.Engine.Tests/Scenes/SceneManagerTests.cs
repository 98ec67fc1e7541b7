/*
 * Checks loading and unloading of scenes through `World.Scenes`, with `World.Step` as the only
 * clock. xUnit builds a new instance for each test, so each one starts with its own world and the
 * two scene builders registered in the constructor. Async operations are started first, checked as
 * pending, then checked again after stepping, so the order of calls around `Step` is what the
 * assertions measure.
 */
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;

namespace Albedo.Engine.Tests.Scenes;

public class SceneManagerTests
{
    private readonly World _world = new(1f / 60f);

    public SceneManagerTests()
    {
        // The logo is a child, so a loaded Menu has the single root `menu-root`; a second
        // parentless object here would break `Assert.Single`.
        _world.Scenes.Register("Menu", s => new GameObject("menu-root").CreateChild("logo"));
        _world.Scenes.Register("Game", s => new GameObject("game-root"));
    }

    [Fact]
    public void AdditiveLoadBuildsNextFrameAndUnloadDestroysOverFrames()
    {
        var loaded = new List<string>();
        _world.Scenes.SceneLoaded += (s, _) => loaded.Add(s.Name);

        var menu = _world.Scenes.LoadScene("Menu")!;
        Assert.True(menu.IsLoaded);
        Assert.Equal("menu-root", Assert.Single(menu.RootObjects).Name);

        var op = _world.Scenes.LoadSceneAsync("Game", LoadSceneMode.Additive)!;
        Assert.False(op.IsDone);
        _world.Step();
        Assert.True(op.IsDone);
        var game = _world.Scenes.GetSceneByName("Game")!;
        Assert.Equal("game-root", Assert.Single(game.RootObjects).Name);
        Assert.Equal(["Menu", "Game"], loaded);
        Assert.Same(menu, _world.Scenes.ActiveScene); // additive loads keep the active scene

        var menuRoot = menu.RootObjects[0];
        var unload = _world.Scenes.UnloadSceneAsync("Menu")!;
        // The request alone destroys nothing; the root goes during the next step.
        Assert.False(menuRoot.IsDestroyed);
        _world.Step();
        Assert.True(unload.IsDone);
        Assert.True(menuRoot.IsDestroyed);
        Assert.Null(_world.Scenes.GetSceneByName("Menu"));
        // With Menu gone, the active scene falls to the one still loaded.
        Assert.Same(game, _world.Scenes.ActiveScene);
    }

    [Fact]
    public void PersistentObjectsSurviveSceneChanges()
    {
        var menu = _world.Scenes.LoadScene("Menu")!;
        var keeper = new GameObject("keeper");
        var child = keeper.CreateChild("child");
        // Passing the child moves its whole tree: the parent `keeper` changes scene too.
        _world.Scenes.DontDestroyOnLoad(child);
        Assert.Same(_world.Scenes.PersistentScene, keeper.Scene);
        Assert.Same(_world.Scenes.PersistentScene, child.Scene);

        _world.Scenes.LoadScene("Game", LoadSceneMode.Single);
        // The synchronous Single load has already unloaded Menu, with no step in between.
        Assert.False(menu.IsLoaded);
        Assert.False(keeper.IsDestroyed);
    }

    [Fact]
    public void FrameTasksCanWaitForALoad()
    {
        var order = new List<string>();
        IEnumerator<float> Routine()
        {
            order.Add("start");
            yield return FrameTasks.WaitFor(_world.Scenes.LoadSceneAsync("Game"));
            order.Add("loaded:" + (_world.Scenes.GetSceneByName("Game") is not null));
        }
        FrameTasks.Run(Routine());
        // The task resumes only when the load is done, so the second entry must read True.
        for (int i = 0; i < 3; i++)
            _world.Step();
        Assert.Equal(["start", "loaded:True"], order);
    }

    [Fact]
    public void UnknownSceneIsLoggedNotThrown()
    {
        using var log = new CapturingLogSink();
        Assert.Null(_world.Scenes.LoadSceneAsync("Nowhere"));
        Assert.True(log.Contains("Nowhere", LogLevel.Error));
    }
}
