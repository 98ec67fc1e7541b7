/*
 * Checks how screen insets become paddings, and how a sizer fits a rectangle's anchors inside the
 * safe area. Sized builds a stretched rectangle with a sizer under a canvas, steps one frame and
 * returns it with a listener that counts notifications. The tests compare manager values and
 * anchors with hand-worked numbers, on first fit, after a resize, and when the game's sizer must
 * wait for its service. The caller creates the host first and passes it in, since its size and
 * insets decide the result.
 */
using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameScenes;
using GameUI;
using TarnwickEngine.UI.SafeArea;

namespace Albedo.Game.Tests.TarnwickEngine;

public sealed class SafeAreaTests
{
    /// <summary>
    /// Counts the calls, so a test can tell a missing notification from a repeated one.
    /// </summary>
    private sealed class Listener : Component, ISafeAreaAutoSizer
    {
        public int Calls;

        public void OnSafeAreaAutoResizeInitialized() => Calls++;
    }

    /// <summary>A stretched rectangle with a sizer under a root canvas, and a listener told of the first fit.</summary>
    private static (RectTransform Rect, T Sizer, Listener Listener) Sized<T>(HeadlessHost host, bool conformX = true, bool conformY = true)
        where T : SafeAreaAutoSizer, new()
    {
        RectTransform rect = null!;
        T sizer = null!;
        Listener listener = null!;
        // The three references are filled in while the scene loads and are ready once this call
        // returns.
        host.LoadScene("sized", _ =>
        {
            var root = new GameObject("canvas", RectTransform.Factory);
            root.AddComponent<Canvas>();
            listener = root.AddComponent<Listener>();
            var obj = new GameObject("safe", RectTransform.Factory);
            obj.Transform.SetParent(root.Transform, false);
            rect = (RectTransform)obj.Transform;
            rect.Stretch();
            // Inactive until the axis flags and the listener list are set, so the first fit, which
            // notifies the listeners, already uses them.
            obj.SetActive(false);
            sizer = obj.AddComponent<T>();
            sizer._conformX = conformX;
            sizer._conformY = conformY;
            sizer._safeAreaAutoSizersToNotify = [listener];
            obj.SetActive(true);
        });
        host.Step();
        return (rect, sizer, listener);
    }

    // On a 1000x2000 screen: insets (left, top, right, bottom) in pixels, and whether the sizer follows each axis.
    public static TheoryData<string, SafeAreaInsets, bool, bool, Vector2, Vector2> Insets => new()
    {
        { "no cut-outs", SafeAreaInsets.None, true, true, Vector2.Zero, Vector2.One },
        { "a top notch and a home bar", new SafeAreaInsets(0, 100, 0, 60), true, true, new(0f, 0.03f), new(1f, 0.95f) },
        { "landscape: notch at the left, rounded corners at the right", new SafeAreaInsets(80, 0, 40, 20), true, true, new(0.08f, 0.01f), new(0.96f, 1f) },
        { "all four sides", new SafeAreaInsets(50, 200, 100, 40), true, true, new(0.05f, 0.02f), new(0.9f, 0.9f) },
        { "height not followed: full height under a notch", new SafeAreaInsets(50, 200, 100, 40), true, false, new(0.05f, 0f), new(0.9f, 1f) },
        { "width not followed: full width", new SafeAreaInsets(50, 200, 100, 40), false, true, new(0f, 0.02f), new(1f, 0.9f) },
    };

    /// <summary>
    /// Anchors are fractions of the screen measured from the bottom left. On 1000x2000 with a top
    /// inset of 100 and a bottom one of 60, the lower anchor is 60 / 2000 = 0.03 and the upper one
    /// 1 - 100 / 2000 = 0.95. An axis that is not followed keeps 0 to 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Insets))]
    public void Paddings_and_the_fit_match_the_insets(string why, SafeAreaInsets insets, bool conformX, bool conformY, Vector2 anchorMin, Vector2 anchorMax)
    {
        using var host = new HeadlessHost(1000, 2000, insets);
        var manager = new SafeAreaManager(host.World.Screen);
        // The rectangle starts at the left and bottom insets, not the top one, because y runs
        // upwards. The same example gives (0, 60, 1000, 1840).
        Assert.Equal(new PixelRect(insets.Left, insets.Bottom, 1000 - insets.Left - insets.Right, 2000 - insets.Top - insets.Bottom), manager.SafeArea);
        var px = manager.PixelsPadding;
        Assert.Equal((insets.Left, insets.Top, insets.Right, insets.Bottom), (px.m_left, px.m_top, px.m_right, px.m_bottom));
        // Left and right are fractions of the width, top and bottom of the height; mixing the axes
        // would double or halve a value on this screen.
        var pct = manager.Percentage01Padding;
        Assert.Equal((insets.Left / 1000f, insets.Top / 2000f, insets.Right / 1000f, insets.Bottom / 2000f), (pct.m_left, pct.m_top, pct.m_right, pct.m_bottom));
        Assert.Equal(new Vector2(insets.Left + insets.Right, insets.Bottom + insets.Top), manager.TotalPaddingPixels);

        var (rect, _, listener) = Sized<SafeAreaAutoSizer>(host, conformX, conformY);
        Assert.True(Close(anchorMin, rect.AnchorMin) && Close(anchorMax, rect.AnchorMax), $"{why}: {rect.AnchorMin} to {rect.AnchorMax}");
        Assert.Equal(1, listener.Calls);
    }

    /// <summary>
    /// Insets are fixed in pixels, so on the new height of 1000 they weigh twice as much: the safe
    /// height is 1000 - 160 = 840, the top padding 100 / 1000 = 0.1, and the anchors run from 0.06
    /// to 0.9. The manager was made before the resize and still gives the new values, so it must
    /// read the screen's current size.
    /// </summary>
    [Fact]
    public void A_resized_window_keeps_its_borders_refits_and_tells_the_listeners_only_once()
    {
        using var host = new HeadlessHost(1000, 2000, new SafeAreaInsets(0, 100, 0, 60));
        var manager = new SafeAreaManager(host.World.Screen);
        var (rect, _, listener) = Sized<SafeAreaAutoSizer>(host);

        host.Resize(2000, 1000);
        host.Step();

        Assert.Equal(new PixelRect(0, 60, 2000, 840), manager.SafeArea);
        Assert.Equal(0.1f, manager.Percentage01Padding.m_top, 5);
        Assert.True(Close(new Vector2(0f, 0.06f), rect.AnchorMin) && Close(new Vector2(1f, 0.9f), rect.AnchorMax), $"{rect.AnchorMin} to {rect.AnchorMax}");
        // The refit does not count as another initialisation, so the listener stays at its single
        // call from the first fit.
        Assert.Equal(1, listener.Calls);
    }

    /// <summary>
    /// The session starts without a safe area manager, and the game's sizer stays uninitialised and
    /// silent for as long as that lasts.
    /// </summary>
    [Fact]
    public void The_games_sizer_waits_for_the_safe_area_service_then_fits_to_it()
    {
        using var host = new HeadlessHost(1000, 2000, new SafeAreaInsets(0, 100, 0, 60));
        // Attached before the scene loads, so the session is already in the world when the sizer
        // first runs.
        var session = GameSession.Attach(host.World, TestGame.NewDataDir());
        var (rect, sizer, listener) = Sized<LudraSafeAreaAutoSizer>(host);
        host.Step(3);
        Assert.False(sizer.Initialized);
        Assert.Equal(0, listener.Calls);

        // Handing over the manager is the only trigger: the next frame fits the rectangle and
        // tells the listener.
        session.SafeAreaManager = new SafeAreaManager(host.World.Screen);
        host.Step();

        Assert.Equal(1, listener.Calls);
        Assert.True(Close(new Vector2(0f, 0.03f), rect.AnchorMin) && Close(new Vector2(1f, 0.95f), rect.AnchorMax), $"{rect.AnchorMin} to {rect.AnchorMax}");
    }

    /// <summary>
    /// Compares by distance, since the anchors come from float divisions and may differ from the
    /// written decimals in the last digits.
    /// </summary>
    private static bool Close(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-5f;
}
