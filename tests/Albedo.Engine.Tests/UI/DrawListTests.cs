/*
 * Checks what the UI system emits when it builds a draw list: how many commands an image becomes,
 * their geometry, fade and clip, and the order of canvases. Each test sets up a UIFixture, changes
 * components and calls BuildDrawList again after a change before it reads the commands. The spline
 * test is separate and only measures distances along a track.
 */
using System.Numerics;
using Albedo.Engine.UI;

namespace Albedo.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void SlicedImagesEmitNinePartsAndFillsCutTheQuad()
    {
        var ui = new UIFixture();
        // The border is 16 of the texture's 64 pixels, so the inner edge of a corner has a texture
        // coordinate of 16 / 64 = 0.25.
        SpriteLibrary.Register(new Sprite("panel", new Rect(0, 0, 64, 64), new SpriteBorder(16, 16, 16, 16)) { TextureSize = new(64, 64) });
        var sliced = ui.Image("sliced", size: new Vector2(300, 200));
        sliced.Sprite = SpriteLibrary.Get("panel");
        sliced.Type = ImageType.Sliced;
        var list = ui.World.UI.BuildDrawList();
        Assert.Equal(9, list.Count);
        var corner = list.Commands[0];
        Assert.Equal(16f, corner.P3.X - corner.P0.X, 3); // the corner keeps its pixel size
        Assert.Equal(0.25f, corner.Uv2.X, 3);

        sliced.Type = ImageType.Filled;
        sliced.FillMethod = FillMethod.Horizontal;
        // A quarter of the 300 wide image is 75, drawn as a single quad and no longer as nine
        // parts.
        sliced.FillAmount = 0.25f;
        list = ui.World.UI.BuildDrawList();
        Assert.Equal(1, list.Count);
        Assert.Equal(75f, list.Commands[0].P3.X - list.Commands[0].P0.X, 3);

        sliced.FillMethod = FillMethod.Radial360;
        sliced.FillAmount = 0.5f;
        list = ui.World.UI.BuildDrawList();
        Assert.Equal(16, list.Count); // half of the 32 fan triangles
    }

    [Fact]
    public void GroupsFadeAndMasksClipTheirChildren()
    {
        var ui = new UIFixture();
        var panel = ui.Image("panel", size: new Vector2(200, 200));
        var child = ui.Image("child", panel.Transform, new Vector2(50, 50));
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        panel.GameObject.AddComponent<RectMask>();
        // The parent comes first in the list, so command 0 is the panel and command 1 the child.
        // The mask clips the child to the panel's rectangle but leaves the panel itself unclipped.
        var list = ui.World.UI.BuildDrawList();
        Assert.Equal(2, list.Count);
        Assert.Equal(0.5f, list.Commands[1].Color.A, 3);
        Assert.False(list.Commands[0].Clipped);
        Assert.True(list.Commands[1].Clipped);
        LayoutTests.AssertRect(new Rect(260, 540, 200, 200), list.Commands[1].Clip);

        child.GameObject.SetActive(false);
        Assert.Equal(1, ui.World.UI.BuildDrawList().Count);
    }

    [Fact]
    public void CanvasesDrawInSortOrder()
    {
        var ui = new UIFixture();
        ui.Image("low");
        var top = new Albedo.Engine.Scenes.GameObject("top-canvas", RectTransform.Factory).AddComponent<Canvas>();
        top.SortingOrder = 10;
        // The fixture's canvas was made first but has the higher order, so sorting must move it to
        // the end, where it is drawn last.
        ui.Canvas.SortingOrder = 20;
        var list = ui.World.UI.BuildDrawList();
        Assert.Same(ui.Canvas, ui.World.UI.Canvases[^1]);
        Assert.Same(ui.Canvas, list.Batches[^1].Canvas);
    }

    [Fact]
    public void SplinesAreWalkedByDistance()
    {
        var ui = new UIFixture();
        var spline = ui.Rect("track").GameObject.AddComponent<Spline>();
        spline.SetPoints([new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(300, 0, 0)]);
        Assert.Equal(300f, spline.Length, 1);
        // Half of the length is 150. Going by point index would give the middle point, 100,
        // instead.
        Assert.Equal(150f, spline.GetLocalPointAtDistanceRatio(0.5f).X, 0);
        // A ratio above 1 stops at the last point.
        Assert.Equal(new Vector3(300, 0, 0), spline.GetLocalPointAtDistanceRatio(2f));
    }
}
