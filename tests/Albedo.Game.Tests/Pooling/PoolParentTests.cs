/*
 * Checks where pooled objects wait and when their parents are switched on or off. The first test
 * boots the whole game, parks a board object and a notification, then unloads the game scene and
 * follows what happens to them. The second builds a small world with a plain PoolParentManager to
 * pin down which pair reacts when two name the same scene. In both, scenes unload over several
 * steps, so the world must be stepped before the result is read.
 */
using Albedo.Engine.Hosting;
using Albedo.Engine.Scenes;
using GameMechanics;
using GameMechanics.Grid;
using GameResources;
using GameUI;
using TarnwickEngine.Pooling;

namespace Albedo.Game.Tests.Pooling;

public sealed class PoolParentTests
{
    /// <summary>
    /// Compares by reference, so only the very same parent counts and not another one with the same
    /// name.
    /// </summary>
    private static bool Under(Component c, Transform parent) => ReferenceEquals(c.Transform.Parent, parent);

    [Fact]
    public void Parked_objects_wait_under_their_scenes_parent_and_the_game_scenes_goes_off_with_its_unload()
    {
        using var game = TestGame.Boot();
        var parents = LudraPoolParentManager.Instance!;
        Assert.True(parents.m_sharedPool.GameObject.ActiveInHierarchy);
        Assert.True(parents.m_gameScenePool.GameObject.ActiveInHierarchy);
        // No menu scene is loaded at this point, so its parent must be off.
        Assert.False(parents.m_mainMenuPool.GameObject.ActiveSelf);

        // Board objects wait under the game scene's parent, notifications under the shared one.
        var cube = PoolManager.GetPool<Cube>()!.FetchFromPool()!;
        var notif = PoolManager.GetPool<LudraInGameSingleNotification>()!.FetchFromPool()!;
        cube.Pool();
        notif.Pool();
        Assert.True(Under(cube, parents.m_gameScenePool));
        Assert.True(Under(notif, parents.m_sharedPool));
        Assert.False(cube.GameObject.ActiveSelf);

        // A notification still showing when the scene goes is handed back rather than destroyed with it.
        LudraInGameNotificationsManager.Instance!.DisplayLevelUnlocked(2);
        // The notification needs some steps before it is listed as active, and it is read at index
        // 0 afterwards.
        game.Step(30);
        var shown = LudraInGameNotificationsManager.Instance!.ActiveNotifications[0];

        game.World.Scenes.UnloadSceneAsync(BootManager.GAME_SCENE_NAME);
        // The unload is asynchronous. Stepping goes on until the scene can no longer be found, for
        // at most 60 steps, so a stuck unload fails instead of hanging.
        Assert.True(game.StepUntil(() => game.World.Scenes.GetSceneByName(BootManager.GAME_SCENE_NAME) is null, 60));
        Assert.False(parents.m_gameScenePool.GameObject.ActiveSelf);
        Assert.True(parents.m_sharedPool.GameObject.ActiveInHierarchy);
        // The parked objects outlive the scene, out of sight with their parent.
        Assert.False(cube.GameObject.IsDestroyed);
        Assert.True(Under(cube, parents.m_gameScenePool));
        Assert.False(shown.GameObject.IsDestroyed);
        Assert.True(Under(shown, parents.m_sharedPool));
        Assert.Equal(2, PoolManager.GetPool<LudraInGameSingleNotification>()!.Count);
    }

    [Fact]
    public void A_scene_switches_on_and_off_only_the_parent_of_the_first_pair_naming_it()
    {
        var world = new World(1f / 60f);
        world.Scenes.Register("Menu", _ => new GameObject("menu"));
        world.Scenes.Register("Game", _ => new GameObject("game"));
        var manager = new GameObject("PoolParents").AddComponent<PoolParentManager>();
        // The manager and its parents must outlive the scenes whose loading and unloading they
        // answer to.
        world.Scenes.DontDestroyOnLoad(manager.GameObject);
        var menu = manager.GameObject.CreateChild("Menu").Transform;
        var game = manager.GameObject.CreateChild("Game").Transform;
        var spare = manager.GameObject.CreateChild("Spare").Transform;
        // Menu and Game start off so that switching on is visible. Spare stays on, so a wrong
        // switch-off at unload would show.
        menu.GameObject.SetActive(false);
        game.GameObject.SetActive(false);
        manager.m_poolParentsList.Add(new ScenePoolParentPair("Menu", menu));
        manager.m_poolParentsList.Add(new ScenePoolParentPair("Game", game));
        manager.m_poolParentsList.Add(new ScenePoolParentPair("Game", spare));

        // Additive loading leaves other scenes in place, so Game is still there when Menu is
        // loaded later.
        world.Scenes.LoadScene("Game", LoadSceneMode.Additive);
        Assert.True(game.GameObject.ActiveSelf);
        Assert.False(menu.GameObject.ActiveSelf);
        Assert.True(spare.GameObject.ActiveSelf);

        world.Scenes.LoadScene("Menu", LoadSceneMode.Additive);
        world.Scenes.UnloadSceneAsync("Game");
        world.Step();
        world.Step();
        Assert.False(game.GameObject.ActiveSelf);
        Assert.True(menu.GameObject.ActiveSelf);
        // This is the check that tells the pairs apart: had the second "Game" pair reacted to the
        // unload, Spare would now be off.
        Assert.True(spare.GameObject.ActiveSelf);
        world.Retire();
    }
}
