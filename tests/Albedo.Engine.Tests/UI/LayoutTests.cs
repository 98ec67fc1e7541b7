/*
 * Checks how RectTransform turns anchors, pivot, position and size into a world rectangle, and how
 * that rectangle follows the canvas scale, the screen size and a change of parent. World
 * rectangles are in pixels with y growing upwards, while positions, sizes and offsets are in the
 * canvas's reference units. The tests set the properties on objects from a UIFixture and compare
 * WorldRect, mostly through AssertRect, which allows for float rounding.
 */
using System.Numerics;
using Albedo.Engine.UI;

namespace Albedo.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// SizeDelta is added to the span between the anchors. In the fourth case that span is 720 by
    /// 0, so (-40, 100) gives 680x100, and the pivot at the top centre (360, 1280) puts the corner
    /// at (20, 1180).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world rect on a 720x1280 screen
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(310, 615, 100, 50) },
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new Rect(10, 20, 100, 50) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(100, 50), new Rect(610, 1210, 100, 50) },
        { new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(-40, 100), new Rect(20, 1180, 680, 100) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(0, 0, 720, 1280) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsPivotAndSizeGiveTheRectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var ui = new UIFixture();
        var rt = ui.Rect("r");
        rt.AnchorMin = aMin;
        rt.AnchorMax = aMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        AssertRect(expected, rt.WorldRect);
    }

    [Fact]
    public void OffsetsMoveTheCornersAndScaleFactorShrinksTheReferenceSpace()
    {
        var ui = new UIFixture(scale: 2f);
        var rt = ui.Rect("r");
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        // Reference units are 2 pixels: the canvas is 360x640 units.
        Assert.Equal(new Vector2(360, 640), ui.Canvas.ReferenceSize);
        // The offsets double to pixels: left and bottom move in by 20 and 40, right and top by 60
        // and 80.
        AssertRect(new Rect(20, 40, 720 - 20 - 60, 1280 - 40 - 80), rt.WorldRect);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
    }

    [Fact]
    public void LayoutFollowsWindowResizes()
    {
        var ui = new UIFixture();
        var top = ui.Rect("top-bar");
        top.AnchorMin = new Vector2(0, 1);
        top.AnchorMax = new Vector2(1, 1);
        top.Pivot = new Vector2(0.5f, 1);
        top.SizeDelta = new Vector2(0, 100);
        var child = ui.Rect("child", top, new Vector2(50, 50));

        ui.World.Screen.SetSize(1280, 720);
        ui.Step();
        // The bar hangs from the new top at 720, so its centre is (640, 670) and the 50x50 child
        // starts 25 less on both axes.
        AssertRect(new Rect(0, 620, 1280, 100), top.WorldRect);
        AssertRect(new Rect(615, 645, 50, 50), child.WorldRect);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlaceWhenAsked()
    {
        var ui = new UIFixture();
        var a = ui.Rect("a", anchored: new Vector2(100, 0));
        var b = ui.Rect("b", anchored: new Vector2(-200, 300));
        var before = b.WorldRect;
        b.SetParent(a, worldPositionStays: true);
        AssertRect(before, b.WorldRect);
        // On x, b sat at -200 from the canvas centre and a at 100, so seen from a it is -200 - 100
        // = -300.
        Assert.Equal(new Vector2(-300, 300), b.AnchoredPosition);
        // The position stays (-300, 300), which from (360, 640) gives (60, 940).
        b.SetParent(ui.Canvas.Transform, worldPositionStays: false);
        // Without keeping the world place, the same anchored position now counts from the canvas centre.
        Assert.Equal(new Vector2(60, 940), b.WorldRect.Center);
    }

    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f &&
                    MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
