using Albedo.Engine.Scenes;
using GameMechanics;
using GameScenes;

namespace Albedo.Game.Tests.Flow;

/// <summary>
/// Going from the menu to a level and back, again and again, leaves nothing behind: the managed heap after a full
/// collection and the number of live scene objects stay where the first trip left them.
/// </summary>
/// <remarks>
/// The heap is the whole process's: the test runs alone, after the tests that run side by side, so that their
/// objects do not count.
/// </remarks>
[Collection(ProcessMemoryCollection.NAME)]
public sealed class MenuRoundTripMemoryTests
{
    private const int Trips = 50;

    /// <summary>
    /// The trips after which the heap is the baseline: a cold process (this collection runs first) fills its caches
    /// (compiled code, shaped texts) over the first trips; what grows after them is what the trips keep.
    /// </summary>
    private const int WarmUpTrips = 10;

    /// <summary>What the trips after the warm-up may add to the heap: a 64 KiB allowance for the runtime's own caches and
    /// tiering, far under what a kept scene (several MiB) or a few kept listeners per trip would add up to.</summary>
    private const long HeapMarginBytes = 64 * 1024;

    /// <summary>Scene objects may not grow at all: a trip that leaves even one behind is a leak.</summary>
    private const int ObjectMargin = 0;

    /// <summary>
    /// The heap after a full collection, the least of three readings a tenth of a second apart: work still
    /// finishing on a worker (a read-ahead, a log write) holds memory for a moment on a busy machine, a leak holds
    /// it in every reading.
    /// </summary>
    private static long HeapAfterFullCollection()
    {
        long least = long.MaxValue;
        for (int reading = 0; reading < 3; reading++)
        {
            if (reading > 0)
                Thread.Sleep(100);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            least = Math.Min(least, GC.GetTotalMemory(true));
        }
        return least;
    }

    private static int LiveSceneObjects(TestGame game)
    {
        int count = 0;
        foreach (var scene in game.World.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                count += Count(root.Transform);
        return count;
    }

    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++)
            n += Count(t.GetChild(i));
        return n;
    }

    private static void RoundTrip(TestGame game)
    {
        Assert.True(MainMenuFlow.PlayLevel(1));
        game.StepUntilPlayable();
        Assert.Null(MainMenuManager.Instance);
        game.Step(10);
        game.Host.Input.Key(Albedo.Engine.Input.KeyCode.Escape);
        Assert.True(game.StepUntil(() => GameController.Instance is null && MainMenuManager.Instance is { IsIdle: true, IsViewOnLevelSelectionPanel: true }),
            "the menu's level list never came back");
        // The list's first refresh and the bottom bar's slide are over.
        game.Step(30);
    }

    [Fact]
    public void Fifty_trips_from_the_menu_to_a_level_and_back_leave_the_heap_and_the_scene_objects_where_the_first_left_them()
    {
        using var game = MainMenuLogoTests.BootToHome();
        MainMenuManager.Instance!.OnPlayBtnClicked();
        Assert.True(game.StepUntil(() => MainMenuManager.Instance is { IsIdle: true, IsViewOnLevelSelectionPanel: true }));

        RoundTrip(game);
        long firstHeap = HeapAfterFullCollection();
        int firstObjects = LiveSceneObjects(game);
        long heap = firstHeap, warmHeap = firstHeap;
        int objects = firstObjects;
        for (int trip = 2; trip <= Trips; trip++)
        {
            RoundTrip(game);
            if (trip % 10 != 0 && trip != Trips)
                continue;
            heap = HeapAfterFullCollection();
            objects = LiveSceneObjects(game);
            if (trip == WarmUpTrips)
                warmHeap = heap;
            Console.WriteLine($"after trip {trip}: heap {heap / 1024.0:F1} KiB ({(heap - firstHeap) / 1024.0:+0.0;-0.0} KiB), {objects} scene objects ({objects - firstObjects:+0;-0})");
        }
        Console.WriteLine($"after trip 1: heap {firstHeap / 1024.0:F1} KiB, {firstObjects} scene objects; margins {HeapMarginBytes / 1024} KiB over trip {WarmUpTrips}'s heap, {ObjectMargin} objects");
        Assert.InRange(objects, 0, firstObjects + ObjectMargin);
        Assert.InRange(heap, 0, warmHeap + HeapMarginBytes);
        // The way-back history of the screens keeps its bound over a long session.
        Assert.InRange(game.Session.UIContexts.HistoryCount, 1, global::TarnwickEngine.UI.UIContextManager.MAX_HISTORY);
        // The menu is whole after all of it: its logo and burst, and the pool of display cubes full otherwise.
        Assert.Equal(7, MainMenuManager.Instance!.DisplayCubeCount);
        Assert.Equal(SimpleCube.POOL_SIZE - 7, global::TarnwickEngine.Pooling.PoolManager.GetPool<SimpleCube>()!.Count);
    }
}

/// <summary>Tests that measure the whole process's memory run in this collection, one at a time and alone.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ProcessMemoryCollection
{
    public const string NAME = "Process memory";
}
