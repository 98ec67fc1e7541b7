/*
 * Boots the whole game at various window sizes and measures the world rectangles of its bars,
 * banner and result panel. The tests share a boot helper that waits for the bars to arrive, and a
 * layout check that gathers the visible rectangles and tests them against the safe area and each
 * other. Half a pixel of slack applies throughout. One test repeats the check through live resizes
 * and then plays the level to its result; another samples the banner while it is moving.
 */
using Albedo.Engine.Tweening;
using Albedo.Engine.Rendering;
using Albedo.Engine.UI;
using GameUI;

namespace Albedo.Game.Tests.UI;

/// <summary>
/// The bars and the result on every window shape the desktop allows, with and without phone-shaped borders,
/// and through live resizes: everything shown stays inside the safe area, and no two panels or buttons touch.
/// </summary>
public sealed class ScreenLayoutTests
{
    // Layout rounding, in pixels.
    private const float Slack = 0.5f;

    public static TheoryData<int, int, SafeAreaInsets> Shapes => new()
    {
        { 360, 640, SafeAreaInsets.None },
        { 360, 800, SafeAreaInsets.None },
        { 360, 800, new SafeAreaInsets(0, 45, 0, 30) },
        // Rounded corners at the sides of a tall phone leave the top bar too narrow for a centred banner.
        { 360, 800, new SafeAreaInsets(20, 45, 20, 30) },
        { 720, 1280, new SafeAreaInsets(0, 90, 0, 60) },
        { 1280, 720, new SafeAreaInsets(80, 0, 80, 40) },
        { 2560, 1080, SafeAreaInsets.None },
        { 3840, 2160, SafeAreaInsets.None },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Bars_stand_inside_the_safe_area_clear_of_each_other(int width, int height, SafeAreaInsets insets)
    {
        using var game = BootWithBarsIn(width, height, insets);
        AssertBarsLaidOut(game, "at boot");
    }

    /// <summary>
    /// The order matters: the bars are checked while the level is still being played, then
    /// allocation is measured, and only then are the moves played, because the result sends the
    /// bars away.
    /// </summary>
    [Fact]
    public void A_live_resize_relayouts_the_bars_and_the_open_result_and_a_settled_resize_allocates_nothing()
    {
        using var game = BootWithBarsIn(720, 1280, new SafeAreaInsets(0, 90, 0, 60));
        (int W, int H)[] sizes = [(360, 800), (2560, 1080), (1280, 720), (3840, 2160), (360, 640), (720, 1280)];
        foreach (var (w, h) in sizes)
        {
            game.Host.Resize(w, h);
            game.Step();
            AssertBarsLaidOut(game, $"after a resize to {w}x{h}");
            LabelFitTests.AssertLabelsFit(game, $"the bars after a resize to {w}x{h}");
        }

        // Sixty frames let the work caused by the resize finish before the counter is read;
        // otherwise its allocations would be counted too.
        game.Host.Resize(1280, 720);
        game.Step(60);
        // The counter covers the current thread only, so the zero below says nothing about work
        // done on other threads.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Playing the level's own solution ends it, which opens the result popup.
        foreach (var move in game.Level.Solution!.Moves!)
            game.PlayMove(move);
        var popup = GameOverPopup.Instance!;
        Assert.True(game.StepUntil(() => popup.ButtonsShown), "the result never offered its buttons");
        foreach (var (w, h) in sizes)
        {
            game.Host.Resize(w, h);
            game.Step();
            var screen = game.World.Screen;
            var panel = popup._panel.WorldRect;
            Assert.True(Inside(panel, screen.SafeArea), $"{w}x{h}: the result's panel {Show(panel)} leaves the safe area {screen.SafeArea}");
            // The bars went away for the result; a wider window must not bring the banner back into view.
            var banner = GameTopBar.Instance!._gameTargetBannerRectTransform!.WorldRect;
            // The hidden banner is parked beyond the right edge, a position that depends on the
            // width. If it kept the place worked out for 360 pixels, it would be in plain view at
            // 2560.
            Assert.True(banner.XMin >= screen.Width - Slack, $"{w}x{h}: the hidden banner shows at {Show(banner)}");
            LabelFitTests.AssertLabelsFit(game, $"the result after a resize to {w}x{h}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(2560, 1080)]
    public void The_target_banner_is_never_seen_over_or_under_the_moves_panel_as_it_comes_and_goes(int width, int height)
    {
        // Booting stops before the level is playable so that the banner's arrival can be watched
        // from its start.
        using var game = TestGame.Boot(width: width, height: height, untilPlayable: false);
        game.Driver.StartCurrentLevelFromMenu();
        Assert.True(game.StepUntil(() => GameTopBar.Instance is not null));
        var top = GameTopBar.Instance!;
        var banner = top._gameTargetBannerRectTransform!;
        var moves = FaceOf(top._movesPanelMainRectTransform)!;
        int seen = 0;
        // Runs inside the wait conditions below, so the banner is sampled during its movement and
        // not just at its end positions.
        void Check(string when)
        {
            // A fully transparent banner may cross the panel, since the player cannot see it.
            if (top.BannerAlpha <= 0f)
                return;
            seen++;
            Rect b = banner.WorldRect, m = moves.WorldRect;
            // Overlap on an axis is the smaller far edge minus the larger near edge. Spans 100 to
            // 300 and 280 to 400 give 20, while a gap gives a negative number. The rectangles
            // cross only when both axes are positive.
            float ox = MathF.Min(b.XMax, m.XMax) - MathF.Max(b.XMin, m.XMin), oy = MathF.Min(b.YMax, m.YMax) - MathF.Max(b.YMin, m.YMin);
            Assert.False(ox > Slack && oy > Slack, $"{when}: the banner {Show(b)} shows at alpha {top.BannerAlpha:F2} across the moves panel {Show(m)}");
        }
        Assert.True(game.StepUntil(() => { Check("coming in"); return top.BannerShown; }), "the banner never came in");
        // At least six visible samples are required; otherwise a banner that popped into place
        // would pass without its movement being tested.
        Assert.True(seen > 5, "the banner came in at once");

        foreach (var move in game.Level.Solution!.Moves!)
            game.PlayMove(move);
        // Waiting for the tween as well as the alpha keeps the sampling going until the movement
        // has ended.
        Assert.True(game.StepUntil(() => { Check("going"); return top.BannerAlpha <= 0f && !Tweens.IsTweening(banner); }), "the banner never went");
    }

    /// <summary>
    /// Returns a running game that the caller must dispose, with the banner in place and the reload
    /// button usable, so no bar is measured halfway through its entrance.
    /// </summary>
    private static TestGame BootWithBarsIn(int width, int height, SafeAreaInsets insets)
    {
        var game = TestGame.Boot(width: width, height: height, safeArea: insets);
        // A balance of five digits makes the banner's widest line.
        game.Save.SetCurrency(99999, refreshUI: true);
        Assert.True(game.StepUntil(() => GameTopBar.Instance!.BannerShown && GameBottomBar.IsReloadBtnInteractable()), "the bars never came in");
        return game;
    }

    /// <summary>The top bar's panels and banner and the bottom bar's shown buttons, as the player sees them.</summary>
    private static void AssertBarsLaidOut(TestGame game, string when)
    {
        var top = GameTopBar.Instance!;
        var bottom = GameBottomBar.Instance!;
        var shown = new List<(string Name, Rect Rect)>();
        void Add(string name, RectTransform? rt)
        {
            // A missing or inactive element is skipped, because which buttons show depends on the
            // state of the game.
            if (rt is { GameObject.ActiveInHierarchy: true })
                shown.Add((name, rt.WorldRect));
        }
        Add("level panel", FaceOf(top._levelPanelMainRectTransform));
        Add("target banner", top._gameTargetBannerRectTransform);
        Add("moves panel", FaceOf(top._movesPanelMainRectTransform));
        Add("settings", FaceOf(bottom._settingsBtnMainRectTransform));
        Add("hints", FaceOf(bottom._hintsBtnMainRectTransform));
        Add("undo", FaceOf(bottom._undoBtnMainRectTransform));
        Add("reload", FaceOf(bottom._reloadBtnMainRectTransform));
        Add("buy hints", FaceOf(bottom._hintsPlusBtnRectTransform));
        Add("stop hints", FaceOf(bottom._hintsCloseBtnRectTransform));

        var screen = game.World.Screen;
        var safe = screen.SafeArea;
        var faults = new List<string>();
        // Starting the inner loop at i + 1 compares each pair once and never an element with
        // itself; six elements make 15 pairs.
        for (int i = 0; i < shown.Count; i++)
        {
            var (name, r) = shown[i];
            if (!Inside(r, safe))
                faults.Add($"{name} {Show(r)} leaves the safe area {safe}");
            for (int j = i + 1; j < shown.Count; j++)
            {
                var o = shown[j].Rect;
                float ox = MathF.Min(r.XMax, o.XMax) - MathF.Max(r.XMin, o.XMin), oy = MathF.Min(r.YMax, o.YMax) - MathF.Max(r.YMin, o.YMin);
                // Both axes must exceed the slack. Two buttons side by side share their whole
                // height but have no overlap in X, so they pass.
                if (ox > Slack && oy > Slack)
                    faults.Add($"{name} {Show(r)} overlaps {shown[j].Name} {Show(o)}");
            }
        }
        // Without this minimum, bars that failed to appear would leave nothing to compare and the
        // check would pass.
        Assert.True(shown.Count >= 6, $"{when}: only {shown.Count} panels and buttons show");
        // Faults are collected and reported together, so one failure lists all the misplaced
        // elements for that window.
        Assert.True(faults.Count == 0, $"{when} at {screen.Width}x{screen.Height}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Measures the child named Face when there is one, and otherwise the slot itself. A null slot
    /// gives null, which the callers' Add skips.
    /// </summary>
    private static RectTransform? FaceOf(RectTransform? slot) =>
        slot?.Find("Face") as RectTransform ?? slot;

    /// <summary>
    /// The slack widens the area on all four sides, so an edge 0.4 pixels outside still counts as
    /// inside.
    /// </summary>
    private static bool Inside(Rect r, PixelRect area) =>
        r.XMin >= area.X - Slack && r.YMin >= area.Y - Slack && r.XMax <= area.XMax + Slack && r.YMax <= area.YMax + Slack;

    /// <summary>
    /// Edges are rounded to whole pixels for messages, so a reported overlap of under a pixel may
    /// print as edges that merely touch.
    /// </summary>
    private static string Show(Rect r) => $"({r.XMin:F0},{r.YMin:F0})-({r.XMax:F0},{r.YMax:F0})";
}
