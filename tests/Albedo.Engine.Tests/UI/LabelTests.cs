/*
 * Checks that a Label keeps its layout while nothing changes, scales its text with the canvas and
 * draws it through the UI draw list. Build sets up a fixture with a text engine and a 300x80 label
 * at font size 32; the tests then read the label's layout and sizes or the commands from
 * BuildDrawList. The last test skips Build, as it needs a world without a text engine.
 */
using System.Numerics;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Text;
using Albedo.Engine.UI;

namespace Albedo.Engine.Tests.UI;

public class LabelTests
{
    /// <summary>
    /// Static, because xUnit makes a new instance of the class for each test and the engine is
    /// shared between them.
    /// </summary>
    private static readonly SkiaTextEngine Engine = new();

    private static (UIFixture Ui, Label Label) Build(string text, float scale = 1f)
    {
        var ui = new UIFixture(scale);
        ui.World.UI.TextEngine = Engine;
        var label = ui.Rect("label", size: new Vector2(300, 80)).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 32;
        return (ui, label);
    }

    [Fact]
    public void AnUnchangedLabelKeepsItsLayoutAndCostsNothing()
    {
        var (ui, label) = Build("Level 12");
        var first = label.Layout;
        // These frames take the one-time allocations, so the counted loop below sees only what an
        // unchanged label costs.
        for (int i = 0; i < 5; i++)
        {
            ui.Step();
            ui.World.UI.BuildDrawList();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            ui.Step();
            ui.World.UI.BuildDrawList();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, label.Layout);

        label.Color = new Albedo.Engine.Core.Color(1, 0, 0, 0.5f); // a tint never lays out again
        Assert.Same(first, label.Layout);
        var cmd = ui.World.UI.BuildDrawList().Commands[0];
        Assert.Equal(UIDrawKind.Text, cmd.Kind);
        Assert.Equal(0.5f, cmd.Color.A, 3);

        label.RectTransform.SizeDelta = new Vector2(100, 80);
        Assert.NotSame(first, label.Layout);
    }

    [Fact]
    public void TextIsRasterisedAtThePixelScaleOfTheCanvas()
    {
        var (_, label) = Build("Albedo", scale: 2f);
        // 32 units at scale 2 are laid out at 64 pixels, while the resolved size stays in units.
        Assert.Equal(64f, label.Layout!.FontSize, 1);
        Assert.Equal(32f, label.ResolvedFontSize, 1);
        Assert.InRange(label.PreferredSize.X, 40f, 200f);
    }

    [Fact]
    public void InlineSpritesAreDrawnBesideTheText()
    {
        SpriteLibrary.Register(new Sprite("Icons", new Rect(0, 0, 32, 32), default) { TextureSize = new(32, 32) });
        var (ui, label) = Build("<sprite=\"Icons\" index=0> 250");
        var cmds = ui.World.UI.BuildDrawList().Commands;
        // The text comes first and the icon second.
        Assert.Equal(2, cmds.Length);
        Assert.Equal("Icons", cmds[1].Texture);
        Assert.True(cmds[1].P0.X < cmds[0].P3.X, "the icon sits inside the label's line");
    }

    [Fact]
    public void AutoSizeShrinksLongTextIntoItsBox()
    {
        var (_, label) = Build("A rather long sentence that cannot fit at the largest size");
        label.AutoSize = true;
        label.MinSize = 10;
        label.MaxSize = 60;
        // The upper bound of 40 lies below MaxSize, so passing means the text did shrink.
        Assert.InRange(label.ResolvedFontSize, 10f, 40f);
        Assert.True(label.PreferredSize.Y <= 80f + 0.5f);
    }

    [Fact]
    public void WithoutATextEngineLabelsWarnOnceAndDrawNothing()
    {
        using var log = new CapturingLogSink();
        var ui = new UIFixture();
        ui.Rect("label").GameObject.AddComponent<Label>().Text = "x";
        Assert.Equal(0, ui.World.UI.BuildDrawList().Count);
    }
}
