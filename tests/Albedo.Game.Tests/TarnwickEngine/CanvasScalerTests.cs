/*
 * Checks how a canvas scaler turns screen size, match mode and dpi into a canvas's scale factor.
 * The Make helpers load a one-canvas scene in a headless host, author the scaler while the object
 * is still inactive, then activate it and step a frame, so a test reads a result already computed.
 * The table-driven tests compare that factor with one worked out by hand; the others cover a
 * resize, clamped setters, physical units and a nested canvas. Make hands its host to the caller,
 * who must dispose it.
 */
using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameUI;
using TarnwickEngine.UI;
using static TarnwickEngine.UI.AspectRatioCanvasScaler;

namespace Albedo.Game.Tests.TarnwickEngine;

/// <summary>
/// A factor is the screen size divided by the reference size on one axis or a mix of both. On
/// 1600x900 with the 800x600 reference the width gives 2 and the height 1.5.
/// </summary>
public sealed class CanvasScalerTests
{
    /// <summary>A root canvas with a scaler on a screen of the given size; <paramref name="setup"/> authors the scaler.</summary>
    private static (HeadlessHost Host, Canvas Canvas, AspectRatioCanvasScaler Scaler) Make(int width, int height, Action<AspectRatioCanvasScaler> setup) =>
        Make(width, height, root =>
        {
            // The callback runs right after the component is added, while the canvas object is
            // still inactive, so what it sets is there when the scaler first becomes active.
            var scaler = root.AddComponent<AspectRatioCanvasScaler>();
            setup(scaler);
            return scaler;
        });

    /// <summary>
    /// Takes a function that adds the scaler itself, so the game's own GameCanvasScaling.AddTo can
    /// be passed in and tested with its real settings. Canvas and scaler are assigned inside the
    /// scene callback and returned after the load.
    /// </summary>
    private static (HeadlessHost Host, Canvas Canvas, AspectRatioCanvasScaler Scaler) Make(int width, int height, Func<GameObject, AspectRatioCanvasScaler> add)
    {
        var host = new HeadlessHost(width, height);
        Canvas canvas = null!;
        AspectRatioCanvasScaler scaler = null!;
        host.LoadScene("scaler", _ =>
        {
            var root = new GameObject("canvas", RectTransform.Factory);
            // Kept inactive while components are added and authored; otherwise the scaler could
            // start on its default settings before the test's values are in.
            root.SetActive(false);
            canvas = root.AddComponent<Canvas>();
            scaler = add(root);
            root.SetActive(true);
        });
        // One frame runs before returning, so callers can read the canvas's factor without
        // stepping first.
        host.Step();
        return (host, canvas, scaler);
    }

    /// <summary>
    /// Only builds the callback; nothing is set until Make calls it on the new scaler. A weight of
    /// 0 follows the width and 1 the height, as the rows below show.
    /// </summary>
    private static Action<AspectRatioCanvasScaler> WithScreenSize(ScreenMatchMode match, AspectRatioSecondaryMode secondary, float aspect, float primary, float secondaryWeight) => s =>
    {
        s.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        s.screenMatchMode = match;
        s.m_aspectRatioSecondaryMode = secondary;
        s.m_aspectRatioForSecondaryMode = aspect;
        s.matchWidthOrHeight = primary;
        s.m_matchWidthOrHeightSecondary = secondaryWeight;
    };

    // Reference 800x600 (the default). Primary and secondary weights differ in every row, so a row shows which one applied.
    public static TheoryData<string, int, int, ScreenMatchMode, AspectRatioSecondaryMode, float, float, float, float> Screens => new()
    {
        { "aspect exactly at the threshold, above mode: primary", 1600, 900, ScreenMatchMode.MatchWidthOrHeight, AspectRatioSecondaryMode.AboveAspectRatio, 16f / 9f, 0f, 1f, 2f },
        { "aspect exactly at the threshold, below mode: primary", 1600, 900, ScreenMatchMode.MatchWidthOrHeight, AspectRatioSecondaryMode.BelowAspectRatio, 16f / 9f, 0f, 1f, 2f },
        { "wider than the threshold, above mode: secondary", 2560, 1080, ScreenMatchMode.MatchWidthOrHeight, AspectRatioSecondaryMode.AboveAspectRatio, 1.5f, 0f, 1f, 1.8f },
        { "wider than the threshold, below mode: primary", 2560, 1080, ScreenMatchMode.MatchWidthOrHeight, AspectRatioSecondaryMode.BelowAspectRatio, 1.5f, 0f, 1f, 3.2f },
        { "narrower than the threshold, below mode: secondary", 600, 1200, ScreenMatchMode.MatchWidthOrHeight, AspectRatioSecondaryMode.BelowAspectRatio, 1f, 0f, 1f, 2f },
        { "no secondary mode never uses the secondary weight", 600, 1200, ScreenMatchMode.MatchWidthOrHeight, AspectRatioSecondaryMode.None, 1f, 0f, 1f, 0.75f },
        { "half way blends in log space", 1600, 600, ScreenMatchMode.MatchWidthOrHeight, AspectRatioSecondaryMode.None, 0f, 0.5f, 0f, MathF.Sqrt(2f) },
        { "a weight past 1 counts as 1", 1600, 600, ScreenMatchMode.MatchWidthOrHeight, AspectRatioSecondaryMode.None, 0f, 3f, 0f, 1f },
        { "expand takes the smaller ratio", 1600, 600, ScreenMatchMode.Expand, AspectRatioSecondaryMode.None, 0f, 0f, 0f, 1f },
        { "shrink takes the larger ratio", 1600, 600, ScreenMatchMode.Shrink, AspectRatioSecondaryMode.None, 0f, 0f, 0f, 2f },
    };

    /// <summary>
    /// On 2560x1080 the width ratio is 2560/800 = 3.2 and the height ratio 1080/600 = 1.8. With a
    /// primary weight of 0 and a secondary of 1, a result of 1.8 proves the secondary applied and
    /// 3.2 the primary. The log blend on 1600x600 mixes ratios 2 and 1 at half weight: the square
    /// root of 2, not 1.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Scale_factor_follows_the_weight_the_screen_shape_picks(string why, int width, int height, ScreenMatchMode match,
        AspectRatioSecondaryMode secondary, float aspect, float primary, float secondaryWeight, float expected)
    {
        // The scaler is not needed here, as its effect is read from the canvas. The row's text
        // goes into the failure message, since the numbers alone would not tell which rule broke.
        var (host, canvas, _) = Make(width, height, WithScreenSize(match, secondary, aspect, primary, secondaryWeight));
        using (host)
            Assert.True(MathF.Abs(canvas.ScaleFactor - expected) < 1e-4f, $"{why}: {canvas.ScaleFactor}, expected {expected}");
    }

    // The game's own scaling: portrait screens follow the 720-unit width, wider ones the height over 960 units;
    // the canvas never has less than 720x960 units, and follows a resize.
    public static TheoryData<int, int, float> GameScreens => new()
    {
        { 360, 640, 0.5f },
        { 360, 800, 0.5f },
        { 720, 1280, 1f },
        { 900, 1000, 1000f / 960f },
        { 1280, 720, 0.75f },
        { 2560, 1080, 1.125f },
        { 3840, 2160, 2.25f },
    };

    /// <summary>
    /// The expected factor is the smaller of width/720 and height/960. For 900x1000 these are 1.25
    /// and about 1.042, so the height wins and the canvas measures 864x960 units. For 360x640 they
    /// are 0.5 and 0.667, so the width wins and the canvas is 720x1280.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameScreens))]
    public void The_games_canvas_holds_the_whole_layout_on_every_shape_and_follows_a_resize(int width, int height, float expected)
    {
        // Starts at 720x1280, where the factor is 1, so a row expecting another factor passes only
        // if the scaler reacts to the resize.
        var (host, canvas, _) = Make(720, 1280, GameCanvasScaling.AddTo);
        using (host)
        {
            host.Resize(width, height);
            // The new size is picked up during a frame, so the factor is read only after this
            // step.
            host.Step();
            Assert.True(MathF.Abs(canvas.ScaleFactor - expected) < 1e-4f, $"{width}x{height}: {canvas.ScaleFactor}");
            // This is the canvas size in its own units. The check allows 0.01 units of rounding,
            // because a screen bound by one axis lands right on 720 or 960.
            var size = canvas.ReferenceSize;
            Assert.True(size.X >= 720f - 0.01f && size.Y >= 960f - 0.01f, $"{width}x{height}: the canvas is {size}");
        }
    }

    /// <summary>
    /// A zero scale or reference would lead to a division by zero or an empty canvas, so the
    /// setters move such values to a small minimum. The values are read straight back, with no
    /// frame in between.
    /// </summary>
    [Fact]
    public void Setters_keep_the_scale_and_the_reference_away_from_zero()
    {
        var (host, _, scaler) = Make(720, 1280, _ => { });
        using (host)
        {
            scaler.scaleFactor = 0f;
            Assert.Equal(0.01f, scaler.scaleFactor);
            scaler.referenceResolution = Vector2.Zero;
            Assert.Equal(new Vector2(0.00001f, 0.00001f), scaler.referenceResolution);
            // The clamp works on each component by magnitude and keeps the sign: -0.000001 grows
            // to -0.00001, while 5 passes through unchanged. Plain zero, tested above, goes to the
            // positive minimum.
            scaler.referenceResolution = new Vector2(-0.000001f, 5f);
            Assert.Equal(new Vector2(-0.00001f, 5f), scaler.referenceResolution);
        }
    }

    /// <summary>
    /// There are 72 points to an inch, so the fallback of 144 dpi gives 144 / 72 = 2 pixels per
    /// point. The expected pixels per unit come to 72 * 100 / 96 = 75, which differs from the 100
    /// that disabling restores.
    /// </summary>
    [Fact]
    public void Physical_size_uses_the_fallback_dpi_on_a_screen_reporting_none_and_disabling_resets_the_canvas()
    {
        var (host, canvas, scaler) = Make(720, 1280, s =>
        {
            // The world's screen is reached through the scaler's own object, as the host is not
            // yet returned at this point. A dpi of 0 is what makes the scaler turn to its
            // fallback.
            s.GameObject.World.Screen.Dpi = 0f;
            s.uiScaleMode = ScaleMode.ConstantPhysicalSize;
            s.physicalUnit = Unit.Points;
            s.fallbackScreenDPI = 144f;
        });
        using (host)
        {
            Assert.Equal(2f, canvas.ScaleFactor, 4);
            Assert.Equal(72f * 100f / 96f, canvas.ReferencePixelsPerUnit, 4);
            // Disabling resets both canvas values at once, with no step needed.
            scaler.Enabled = false;
            Assert.Equal((1f, 100f), (canvas.ScaleFactor, canvas.ReferencePixelsPerUnit));
        }
    }

    /// <summary>
    /// Only the outer canvas sets the scale for its tree. The inner scaler asks for a factor of 3,
    /// so a factor still at 1 after two frames shows it had no effect.
    /// </summary>
    [Fact]
    public void A_canvas_nested_in_another_is_left_alone()
    {
        using var host = new HeadlessHost(1440, 2560);
        Canvas inner = null!;
        host.LoadScene("nested", _ =>
        {
            var root = new GameObject("root", RectTransform.Factory);
            root.AddComponent<Canvas>();
            var child = new GameObject("inner", RectTransform.Factory);
            // The parent is set before the canvas and scaler are added, so both are nested from
            // their first moment.
            child.Transform.SetParent(root.Transform, false);
            inner = child.AddComponent<Canvas>();
            var scaler = child.AddComponent<AspectRatioCanvasScaler>();
            scaler.uiScaleMode = ScaleMode.ConstantPixelSize;
            scaler.scaleFactor = 3f;
        });
        host.Step(2);
        Assert.Equal(1f, inner.ScaleFactor);
    }
}
