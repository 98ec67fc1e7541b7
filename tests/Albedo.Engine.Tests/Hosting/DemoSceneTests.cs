/*
 * Loads the demo scene into a headless host and checks it from the outside: what is on screen,
 * that the board moves, and that frames allocate nothing. Screen points come from the pointer
 * helper or from DemoScene, and are turned back into rays through the main camera to see what they
 * hit. Each test steps some frames before it measures.
 */
using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Physics;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.Tests.Hosting;

public sealed class DemoSceneTests
{
    /// <summary>
    /// Looks only at direct children of the active scene's root objects; the roots themselves and
    /// deeper descendants are not returned.
    /// </summary>
    private static List<GameObject> Cubes(World world, string prefix)
    {
        var list = new List<GameObject>();
        foreach (var root in world.Scenes.ActiveScene.RootObjects)
        {
            for (int i = 0; i < root.Transform.ChildCount; i++)
            {
                var child = root.Transform.GetChild(i).GameObject;
                if (child.Name.StartsWith(prefix, StringComparison.Ordinal))
                    list.Add(child);
            }
        }
        return list;
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void CubesShowOnScreenWhereTheCameraSays(int width, int height)
    {
        using var host = new HeadlessHost(width, height);
        DemoScene.Load(host.World);
        host.Step(30);

        Assert.Equal(DemoScene.CubeCount, host.World.Renderers.Renderers.Count);
        Assert.Equal(DemoScene.Labels.Length, ScreenText.GetActive(host.World).Count);
        var camera = host.World.Renderers.Main!;
        // Every top cube is on screen and a press at its centre lands on the board.
        foreach (var cube in Cubes(host.World, DemoScene.TopCubePrefix))
        {
            Assert.True(host.Pointer.TryGetScreenPoint(cube, out var p));
            Assert.InRange(p.X, 0, width);
            Assert.InRange(p.Y, 0, height);
            Assert.True(host.World.Physics.Raycast(camera.ScreenPointToRay(p), out _));
        }

        // A stricter check than the one above: here the ray must hit the very cube the point was
        // given for, so a cube hidden behind another must not be listed.
        var visible = new List<(GameObject Cube, Vector2 Screen)>();
        DemoScene.GetVisibleCubePoints(host.World, visible);
        Assert.InRange(visible.Count, 12, DemoScene.CubeCount);
        foreach (var (cube, screen) in visible)
        {
            Assert.True(host.World.Physics.Raycast(camera.ScreenPointToRay(screen), out var hit));
            Assert.Same(cube, hit.Collider.GameObject);
        }
    }

    [Fact]
    public void TheBoardTurns()
    {
        using var host = new HeadlessHost();
        DemoScene.Load(host.World);
        var cube = Cubes(host.World, DemoScene.TopCubePrefix)[0];
        // One frame runs before the position is read, so the distance measures turning over the
        // next 60 frames and not the scene's first frame.
        host.Step();
        var before = cube.Transform.Position;
        host.Step(60);
        Assert.True(Vector3.Distance(before, cube.Transform.Position) > 0.2f);
    }

    [Fact]
    public void RunningTheDemoAllocatesNothingPerFrame()
    {
        using var host = new HeadlessHost();
        DemoScene.Load(host.World);
        // Warm-up: first frames start components and fill caches.
        host.Step(120);

        // The count is per thread, so it sees what Step allocates on the calling thread. Even one
        // small allocation in 300 frames fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
