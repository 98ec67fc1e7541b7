/*
 * Measures the colours that the running game resolves for its cubes in each premium skin, and
 * holds them to minimum contrast ratios and hue distances. The helpers turn a colour into
 * luminance and hue; the skin test applies them to body, mark, board and selection tint, and
 * gathers all faults before it fails. One test checks the contrast formula against known values,
 * and another checks that skins leave the inside marks alone.
 */
using Albedo.Engine.Core;
using GameMechanics.Animations;
using GameMechanics.Grid;
using GameResources;
using Xunit.Abstractions;

namespace Albedo.Game.Tests.Animations;

/// <summary>
/// The cube colours of the running game against the board's background and the selection's tint, measured as
/// WCAG luminance contrast ratios (1 to 21) and hue distances.
/// </summary>
public sealed class ColourContrastTests(ITestOutputHelper output)
{
    /// <summary>
    /// Undoes the sRGB curve, since luminance is a weighted sum of linear light: a channel of
    /// 0.4667 becomes about 0.185.
    /// </summary>
    private static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    /// <summary>
    /// The lighter colour goes on top, so the order of the arguments does not matter and the result
    /// is at least 1. White on black gives 1.05 / 0.05 = 21.
    /// </summary>
    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Hue in degrees from 0 up to 360, or NaN for a grey, which has none.
    /// </summary>
    private static double Hue(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B)), d = max - min;
        if (d <= 0f)
            return double.NaN;
        // The remainder keeps its sign in C#, so reds leaning to blue come out negative here and
        // are turned round below: (1, 0, 0.25) gives -0.25, then -15, then 345 degrees.
        double h = max == c.R ? (c.G - c.B) / d % 6 : max == c.G ? (c.B - c.R) / d + 2 : (c.R - c.G) / d + 4;
        return (h * 60 + 360) % 360;
    }

    /// <summary>
    /// Takes the shorter way round the circle: 350 and 10 differ by 340, so the distance is 20. If
    /// either colour is grey the result is NaN, and every "less than" test on it is false, so a
    /// grey never counts as close in hue.
    /// </summary>
    private static double HueDistance(Color a, Color b)
    {
        double d = Math.Abs(Hue(a) - Hue(b)) % 360;
        return Math.Min(d, 360 - d);
    }

    [Fact]
    public void Contrast_ratios_follow_the_wcag_formula()
    {
        Assert.Equal(21.0, Contrast(Color.White, Color.Black), 2);
        Assert.Equal(1.0, Contrast(new Color(0.3f, 0.6f, 0.2f), new Color(0.3f, 0.6f, 0.2f)), 6);
        // The grey #777777, which lies just under the 4.5:1 limit and so shows an error in the
        // curve or the weights.
        Assert.Equal(4.48, Contrast(Color.White, new Color(0.4667f, 0.4667f, 0.4667f)), 2);
    }

    [Fact]
    public void In_every_skin_every_cube_stands_apart_from_the_board_and_the_colours_from_the_selection()
    {
        using var game = TestGame.Boot();
        var looks = Assert.IsType<CubeLooks>(CubeLooks.Source);
        var skins = ServicesManager.ResourcesManager!.m_premiumSkins;
        Assert.True(skins.Count >= 6, $"only {skins.Count} skins are shipped");
        // Collected rather than asserted one by one, so a single run names each failing pair of
        // every skin.
        var faults = new List<string>();
        foreach (var skin in skins)
        {
            var visual = skin.m_visualProperties;
            // A skin without a backdrop colour of its own is judged against the main camera's
            // background.
            var background = visual.m_boardBackdropColor ?? game.World.Renderers.Main!.BackgroundColor;
            output.WriteLine($"skin {skin.Number} on {background}");
            Color Body(Cube.Type type, Cube.SubType sub = Cube.SubType.None) => looks.GetCubeMatProps(type, sub, visual).m_mainProperties.m_color;
            Color Mark(Cube.Type type) => looks.GetCubeMatProps(type, Cube.SubType.None, visual).m_insideTextureProperties.m_worldReflectionProperties.m_color;
            // Both selection tints are read from the plain cube, the type they are shown on here.
            Color[] tints = [Body(Cube.Type.Base, Cube.SubType.SelectedMovable), Body(Cube.Type.Base, Cube.SubType.SelectedUnmovable)];
            Cube.Type[] colours = [Cube.Type.Color1, Cube.Type.Color2, Cube.Type.Color3];

            foreach (var type in (Cube.Type[])[Cube.Type.Base, .. colours, Cube.Type.Locked])
            {
                // This limit applies to all five types whatever their hue, as a cube must be
                // visible against the board by lightness alone.
                double ratio = Contrast(Body(type), background);
                output.WriteLine($"  {type} {Body(type)} against the board: {ratio:0.00}:1");
                if (ratio < 3.0)
                    faults.Add($"skin {skin.Number}: {type} against the board: {ratio:0.00}:1");
            }
            foreach (var type in colours)
            {
                var body = Body(type);
                foreach (var tint in tints)
                {
                    // Lightness alone cannot part five colours by 3:1 each; what lightness leaves close, hue must part.
                    if (HueDistance(body, tint) < 60 && Contrast(body, tint) < 3.0)
                        faults.Add($"skin {skin.Number}: {type} is close to the selection tint");
                }
                // Stricter than the 3:1 above: where hue does not help, lightness has to do more.
                // A cube at 3.5:1 passes if its hue is 90 degrees from the board's, but fails at
                // 30.
                if (HueDistance(body, background) < 60 && Contrast(body, background) < 4.5)
                    faults.Add($"skin {skin.Number}: {type} has the board's hue");
                double mark = Contrast(Mark(type), body);
                output.WriteLine($"  {type} mark against its body: {mark:0.00}:1");
                if (mark < 3.0)
                    faults.Add($"skin {skin.Number}: {type}'s mark is faint on its body: {mark:0.00}:1");
            }
            // The three colours part by hue (each also keeps its own mark, which no skin changes).
            for (int i = 0; i < colours.Length; i++)
                for (int j = i + 1; j < colours.Length; j++)
                {
                    // Lightness is only written to the output for these pairs; the verdict rests
                    // on hue, with 20 degrees as the least distance.
                    double hues = HueDistance(Body(colours[i]), Body(colours[j]));
                    output.WriteLine($"  {colours[i]} against {colours[j]}: {Contrast(Body(colours[i]), Body(colours[j])):0.00}:1, hues {hues:0} degrees apart");
                    if (hues < 20)
                        faults.Add($"skin {skin.Number}: {colours[i]} and {colours[j]} share a hue");
                }
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    [Fact]
    public void Every_skin_keeps_the_inside_marks()
    {
        // Passing null for the visual properties gives the look without a skin, which serves as
        // the reference for each skin's texture.
        using var game = TestGame.Boot();
        var looks = Assert.IsType<CubeLooks>(CubeLooks.Source);
        foreach (var skin in ServicesManager.ResourcesManager!.m_premiumSkins)
            foreach (var type in (Cube.Type[])[Cube.Type.Color1, Cube.Type.Color2, Cube.Type.Color3, Cube.Type.Locked])
                Assert.Equal(looks.GetCubeMatProps(type, Cube.SubType.None, null).m_insideTextureProperties.m_texture,
                    looks.GetCubeMatProps(type, Cube.SubType.None, skin.m_visualProperties).m_insideTextureProperties.m_texture);
    }
}
