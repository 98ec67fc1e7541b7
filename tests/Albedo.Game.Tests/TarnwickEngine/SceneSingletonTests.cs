/*
 * Checks two pieces of shared static state: the scene singleton's instance and the priority gate
 * on UI input. Both are reached through static members, so each test first creates a world of its
 * own to work on.
 */
using Albedo.Engine.Hosting;
using Albedo.Engine.Scenes;
using TarnwickEngine.Core;
using TarnwickEngine.UI;

namespace Albedo.Game.Tests.TarnwickEngine;

public class SceneSingletonTests
{
    /// <summary>
    /// Counts its awakenings, to show that the first instance awoke exactly once.
    /// </summary>
    private sealed class Director : SceneSingleton<Director>
    {
        public int Awakened;

        protected override void OnAwake() => Awakened++;
    }

    [Fact]
    public void OneInstanceLivesAndIsFoundInLoadedScenes()
    {
        var world = new World(1f / 60f);
        world.Scenes.Register("Game", _ => new GameObject("director").AddComponent<Director>());
        Assert.Null(Director.Instance);
        world.Scenes.LoadScene("Game");
        var first = Director.Instance!;
        Assert.Equal(1, first.Awakened);

        // The duplicate is destroyed during AddComponent, together with its whole object, and the
        // first instance stays in place.
        var dup = new GameObject("second");
        dup.AddComponent<Director>();
        Assert.True(dup.IsDestroyed);
        Assert.Same(first, Director.Instance);

        // Unloading is not immediate; the instance is checked only after two frames have run.
        world.Scenes.UnloadSceneAsync("Game");
        world.Step();
        world.Step();
        Assert.Null(Director.Instance);

        // A new world never sees an instance of the old one.
        _ = new World(1f / 60f);
        Assert.Null(Director.Instance);
    }

    /// <summary>
    /// A request below the current priority is ignored: after priority 2 switches input on,
    /// priority 0 cannot switch it off, but an equal 2 can. Resetting lets priority 0 count again.
    /// </summary>
    [Fact]
    public void TheInputGateObeysPriorities()
    {
        var world = new World(1f / 60f);
        EventSystemManager.ResetCurrentPriority();
        EventSystemManager.SetActive(true, 2);
        EventSystemManager.SetActive(false, 0);
        Assert.True(EventSystemManager.IsActive());
        EventSystemManager.SetActive(false, 2);
        Assert.False(world.UI.EventSystem.Enabled);
        EventSystemManager.ResetCurrentPriority();
        EventSystemManager.SetActive(true, 0);
        Assert.True(EventSystemManager.IsActive());
        Assert.Equal(0, EventSystemManager.CurrentPriority);
    }
}
