/*
 * Runs the UI gallery scene in a real world and checks it as a user would see it: panels on screen
 * in both orientations, widgets that answer the pointer, and no allocations while idle. Boot
 * builds the world and loads the scene, Find looks up objects by name, and the tests then step the
 * world and read component state. Pointer actions are queued on a ScriptedInput and play out only
 * as the world steps.
 */
using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Input;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;
using Albedo.Engine.UI;
using Albedo.Engine.UI.Gallery;

namespace Albedo.Engine.Tests.UI;

public class GalleryTests
{
    /// <summary>
    /// One text engine serves the worlds of all tests in the class.
    /// </summary>
    private static readonly SkiaTextEngine Engine = new();

    /// <summary>
    /// Screen size, text engine and input source are set before the scene loads, and three steps
    /// run before a caller reads any rectangle.
    /// </summary>
    private static (World World, ScriptedInput Pointer) Boot(int w, int h)
    {
        var world = new World(1f / 60f);
        world.Screen.SetSize(w, h);
        world.UI.TextEngine = Engine;
        var pointer = new ScriptedInput();
        world.InputSource = pointer;
        UIGalleryScene.Register(world.Scenes);
        world.Scenes.LoadScene(UIGalleryScene.SceneName);
        for (int i = 0; i < 3; i++)
            world.Step();
        return (world, pointer);
    }

    /// <summary>
    /// Searches the root objects in order and returns the first match. A missing name throws with
    /// that name as the message, and so would a match without a RectTransform, through the cast.
    /// </summary>
    private static RectTransform Find(World world, string name)
    {
        foreach (var root in world.Scenes.ActiveScene.RootObjects)
        {
            var found = FindIn(root.Transform, name);
            if (found is not null)
                return (RectTransform)found;
        }
        throw new InvalidOperationException(name);
    }

    /// <summary>
    /// Depth-first search that tests a parent before its children and returns null when the subtree
    /// has no match.
    /// </summary>
    private static Transform? FindIn(Transform t, string name)
    {
        if (t.GameObject.Name == name)
            return t;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FindIn(t.GetChild(i), name);
            if (f is not null)
                return f;
        }
        return null;
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void PanelsFitOnScreenWithoutOverlapping(int w, int h)
    {
        var (world, _) = Boot(w, h);
        string[] panels = ["title", "widgets", "texts", "level-list", "card-list"];
        var rects = panels.Select(p => Find(world, p).WorldRect).ToArray();
        foreach (var r in rects)
        {
            Assert.InRange(r.XMin, -0.5f, w + 0.5f);
            Assert.InRange(r.XMax, -0.5f, w + 0.5f);
            Assert.InRange(r.YMin, -0.5f, h + 0.5f);
            Assert.InRange(r.YMax, -0.5f, h + 0.5f);
        }
        // Starting j at i + 1 compares each pair once and no panel with itself.
        for (int i = 0; i < rects.Length; i++)
        {
            for (int j = i + 1; j < rects.Length; j++)
            {
                var a = rects[i];
                var b = rects[j];
                // Rectangles overlap only if they do so on both axes, and by more than half a
                // pixel. With a.XMax = 100 and b.XMin = 99.6 the test 99.6 < 99.5 fails, so panels
                // that just touch pass.
                bool overlap = a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;
                Assert.False(overlap, $"{panels[i]} {a} overlaps {panels[j]} {b}");
            }
        }
        // Every sample label fits its box (auto-size shrinks rather than cutting text).
        foreach (var label in world.Scenes.ActiveScene.FindComponent<Canvas>()!.GameObject.Transform.Root.GameObject.GetComponentInChildren<Canvas>()!.GetComponentsInChildrenList<Label>())
        {
            var layout = label.Layout!;
            Assert.False(layout.Truncated, $"'{label.Text}' was cut");
        }
    }

    [Fact]
    public void TheWidgetsWorkWithThePointer()
    {
        var (world, pointer) = Boot(720, 1280);
        var button = Find(world, "button");
        var counter = Find(world, "counter").GameObject.GetComponent<Label>()!;
        // This only queues the taps. The positions come from the layout as it is now, before any
        // of the script has run.
        pointer.Tap(button.WorldRect.Center).Tap(button.WorldRect.Center).Wait(2);
        var slider = Find(world, "slider");
        var track = slider.WorldRect;
        // Dragging from the middle to a quarter of the track's width should leave the slider at
        // 25, and its label must follow.
        pointer.Press(track.Center).DragTo(new Vector2(track.XMin + track.Width * 0.25f, track.Center.Y)).Release().Wait(2);
        var music = Find(world, "toggle-Music");
        pointer.Tap(music.WorldRect.Center).Wait(2);
        var list = Find(world, "level-list");
        var lc = list.WorldRect.Center;
        pointer.Press(lc).DragTo(lc + new Vector2(0, 400), steps: 10).Release().Wait(30);
        // Plays the whole script. The checks must wait for this loop, because the widgets have not
        // received any input before it.
        while (pointer.Pending > 0)
            world.Step();

        Assert.Equal("Pressed 2 times", counter.Text);
        Assert.Equal(25f, slider.GameObject.GetComponent<Slider>()!.Value, 0);
        Assert.Equal("Volume 25", Find(world, "value").GameObject.GetComponent<Label>()!.Text);
        // A single tap leaves the toggle off, so it must have started on.
        Assert.False(music.GameObject.GetComponent<Toggle>()!.IsOn);
        var levels = list.GameObject.GetComponentInChildren<VirtualScrollList<int, LevelRowHolder>>()!;
        Assert.True(levels.ScrollOffset > 300f);
        // Scrolling must reuse row holders, so the number created stays small however far the list
        // moves.
        Assert.True(levels.CreatedHoldersCount < 20);
    }

    [Fact]
    public void AnIdleGalleryAllocatesNothingPerFrame()
    {
        var (world, _) = Boot(720, 1280);
        // The fill spinner keeps images moving (a full turn takes about 290 frames, and the draw list grows to
        // its largest once in it); the labels stay as they are.
        for (int i = 0; i < 320; i++)
        {
            world.Step();
            world.UI.BuildDrawList();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 300 frames cover another full turn of the spinner, so the largest draw list comes up
        // again inside the measured part.
        for (int i = 0; i < 300; i++)
        {
            world.Step();
            world.UI.BuildDrawList();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

internal static class ComponentListExtensions
{
    /// <summary>
    /// Wraps the call that fills a given list so that the result can be used directly in a foreach.
    /// It makes a new list each time, so keep it out of loops that measure allocations.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this Component c) where T : class
    {
        var list = new List<T>();
        c.GameObject.GetComponentsInChildren(list);
        return list;
    }
}
