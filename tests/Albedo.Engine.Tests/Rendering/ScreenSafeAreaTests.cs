/*
 * Checks that the safe area is kept as border widths, so a resize moves its edges with the window.
 */
using Albedo.Engine.Rendering;

namespace Albedo.Engine.Tests.Rendering;

public sealed class ScreenSafeAreaTests
{
    [Fact]
    public void The_borders_stay_through_a_resize_and_a_window_smaller_than_them_has_an_empty_safe_area()
    {
        var screen = new Screen();
        screen.SetSize(1000, 2000);
        int version = screen.Version;
        // The borders follow from the rectangle: 60 below it and 2000 - 60 - 1840 = 100 beyond it.
        screen.SafeArea = new PixelRect(0, 60, 1000, 1840);
        Assert.Equal(new SafeAreaInsets(0, 100, 0, 60), screen.SafeAreaInsets);
        Assert.True(screen.Version > version, "a new safe area must tell the layouts");

        screen.SetSize(2000, 1000);
        Assert.Equal(new PixelRect(0, 60, 2000, 840), screen.SafeArea);

        // The borders need 160 but the height is 120, so the area's height stops at 0 instead of
        // becoming -40.
        screen.SetSize(300, 120);
        Assert.Equal(new PixelRect(0, 60, 300, 0), screen.SafeArea);

        // Negative borders mean none.
        screen.SafeAreaInsets = new SafeAreaInsets(-5, 10, 0, 0);
        Assert.Equal(new SafeAreaInsets(0, 10, 0, 0), screen.SafeAreaInsets);
    }
}
