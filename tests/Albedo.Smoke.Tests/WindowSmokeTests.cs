/*
 * Runs the real program end to end and judges it by exit code, printed text and the pixels of the
 * pictures it writes. The tests that draw go through xvfb-run and are skipped without it; the
 * others run the program directly, with the display variable removed so that a developer's desktop
 * cannot influence the result. Every test works through ProgramRunner.Run, and files go to a
 * temporary folder owned by the test instance. Pictures are checked with colour counts and
 * distances instead of exact images, which leaves room for rendering differences.
 */
using System.Globalization;
using Albedo.Engine.Hosting;
using SkiaSharp;

namespace Albedo.Smoke.Tests;

public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each run starts with an empty data folder
    /// and no save from another test.
    /// </summary>
    private readonly string _tmp = Directory.CreateTempSubdirectory("albedo-smoke-").FullName;

    public void Dispose() => Directory.Delete(_tmp, recursive: true);

    [XvfbTheory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void ScreenshotShowsTheCubesWhereTheCameraSays(int width, int height)
    {
        // The shots folder does not exist yet, so the program has to create it.
        string shot = Path.Combine(_tmp, "shots", "demo.png");
        var result = ProgramRunner.Run(
            ["--scene", "demo", "--size", $"{width}x{height}", "--screenshot", shot, "--frames", "30", "--data-dir", _tmp, "--print-cube-positions"],
            underXvfb: true);

        // Uses True with the whole result instead of Equal, so a failure prints the program's
        // output and not just two numbers.
        Assert.True(result.ExitCode == 0, result.ToString());
        using var image = SKBitmap.Decode(shot);
        Assert.NotNull(image);
        Assert.Equal(width, image.Width);
        Assert.Equal(height, image.Height);

        // Shaded cubes and anti-aliased text give thousands of colours; a blank or flat frame gives a handful.
        var colours = new HashSet<uint>();
        // Every second pixel in both directions is enough: 720x1280 still gives 360 * 640 = 230400
        // samples.
        for (int y = 0; y < height; y += 2)
        {
            for (int x = 0; x < width; x += 2)
                colours.Add((uint)image.GetPixel(x, y));
        }
        Assert.True(colours.Count > 500, $"only {colours.Count} distinct colours");

        var background = DemoScene.Background;
        // The scene's colour channels run from 0 to 1 and are scaled to bytes for comparison with
        // the image.
        var expected = new SKColor((byte)Math.Round(background.R * 255), (byte)Math.Round(background.G * 255), (byte)Math.Round(background.B * 255));
        // The tolerance of 12 is summed over three channels and absorbs small rounding
        // differences.
        Assert.True(Distance(image.GetPixel(3, height / 2), expected) < 12, "the screen edge should show the background");

        var cubes = ParseCubes(result.Stdout);
        Assert.True(cubes.Count >= 12, result.ToString());
        // A cube at y 0 belongs to the last image row. With height 1280, y 100.4 is cut to 100 and
        // read from row 1280 - 1 - 100 = 1179.
        foreach (var (name, x, y) in cubes)
        {
            // Printed positions count pixels up from the bottom; image rows count down from the top.
            var pixel = image.GetPixel((int)x, height - 1 - (int)y);
            Assert.True(Distance(pixel, expected) > 60, $"{name} at ({x}, {y}) shows the background colour {pixel}");
        }
    }

    [XvfbFact]
    public void TheGameBootsToABoardInTheMiddleOfTheScreen()
    {
        // A fresh data folder starts the lesson; held where the player first clicks a cube, its board is on screen.
        string shot = Path.Combine(_tmp, "shots", "game.png");
        var result = ProgramRunner.Run(["--tutorial-step", "15", "--screenshot", shot, "--data-dir", _tmp], underXvfb: true);
        Assert.True(result.ExitCode == 0, result.ToString());
        using var image = SKBitmap.Decode(shot);
        Assert.NotNull(image);

        // The first level is a handful of cubes around the centre; the corners show the plain background.
        var background = image.GetPixel(4, 4);
        int boardPixels = 0;
        // Covers the middle third of the height and the middle half of the width. At 720x1280 that
        // is 214 rows by 180 columns, 38520 samples, so the limit of 2000 asks for about five
        // percent.
        for (int y = image.Height / 3; y < image.Height * 2 / 3; y += 2)
        {
            for (int x = image.Width / 4; x < image.Width * 3 / 4; x += 2)
            {
                if (Distance(image.GetPixel(x, y), background) > 60)
                    boardPixels++;
            }
        }
        Assert.True(boardPixels > 2000, $"only {boardPixels} samples differ from the background: no board drawn");
    }

    [XvfbTheory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void TheUiGalleryDrawsItsPanelsAndText(int width, int height)
    {
        string shot = Path.Combine(_tmp, "shots", "gallery.png");
        var result = ProgramRunner.Run(
            ["--scene", "ui-gallery", "--size", $"{width}x{height}", "--screenshot", shot, "--frames", "20", "--data-dir", _tmp],
            underXvfb: true);
        Assert.True(result.ExitCode == 0, result.ToString());
        using var image = SKBitmap.Decode(shot);
        Assert.NotNull(image);

        // The backdrop is light grey-blue; the accent-blue button sits near the top-left of the widgets panel.
        var colours = new HashSet<uint>();
        int accent = 0;
        for (int y = 0; y < height; y += 2)
        {
            for (int x = 0; x < width; x += 2)
            {
                var p = image.GetPixel(x, y);
                colours.Add((uint)p);
                // The green band between 90 and 150 and the low red keep the light backdrop, where
                // all three channels are high, out of the count.
                if (p.Blue > 200 && p.Red < 110 && p.Green > 90 && p.Green < 150)
                    accent++;
            }
        }
        Assert.True(colours.Count > 300, $"only {colours.Count} distinct colours: text and panels are missing");
        // One sample stands for four pixels, so 500 samples mean roughly 2000 accent pixels.
        Assert.True(accent > 500, $"only {accent} accent-blue samples: the button, slider and stars are missing");
    }

    [XvfbFact]
    public void TheShowcasePlaysTheOpeningAndWritesItsPictures()
    {
        string folder = Path.Combine(_tmp, "showcase");
        // No size is passed, so the pictures take the default 720x1280, which is also part of
        // their file names.
        var result = ProgramRunner.Run(["--showcase", folder, "--data-dir", _tmp], underXvfb: true);
        Assert.True(result.ExitCode == 0, result.ToString());
        foreach (var name in new[] { "level-loaded", "selection", "capture", "game-over", "rotated", "notification" })
        {
            using var image = SKBitmap.Decode(Path.Combine(folder, $"{name}-720x1280.png"));
            // The pattern is false for null too, so a picture that is missing or cannot be decoded
            // fails with its name.
            Assert.True(image is { Width: 720, Height: 1280 }, $"{name}: {result}");
        }
        // Left of the board the level shows the dark background; on the result the popup's light panel covers it.
        using var loaded = SKBitmap.Decode(Path.Combine(folder, "level-loaded-720x1280.png"));
        using var over = SKBitmap.Decode(Path.Combine(folder, "game-over-720x1280.png"));
        // The same point is read in both pictures: dark in one and light in the other proves that
        // the popup was drawn, which neither value would show alone.
        Assert.True(loaded.GetPixel(100, 640).Red < 120, $"level-loaded: {loaded.GetPixel(100, 640)}");
        Assert.True(over.GetPixel(100, 640).Red > 200, $"game-over: {over.GetPixel(100, 640)}");
        // Under the level panel's stars the light panel shows; the notification's dark card slides over it.
        using var rotated = SKBitmap.Decode(Path.Combine(folder, "rotated-720x1280.png"));
        using var notified = SKBitmap.Decode(Path.Combine(folder, "notification-720x1280.png"));
        // Works like the pair above with the brightness reversed: light before the notification,
        // dark once its card covers the point.
        Assert.True(rotated.GetPixel(200, 115).Red > 200, $"rotated: {rotated.GetPixel(200, 115)}");
        Assert.True(notified.GetPixel(200, 115).Red < 80, $"notification: {notified.GetPixel(200, 115)}");
    }

    [XvfbFact]
    public void BootPrintsTheTimeToTheFirstFrame()
    {
        var result = ProgramRunner.Run(["--exit-after-boot", "--data-dir", _tmp], underXvfb: true);

        Assert.True(result.ExitCode == 0, result.ToString());
        // Single throws on no match and on several, so the boot line must be printed exactly once.
        var line = result.Stdout.Split('\n').Single(l => l.StartsWith("boot: ", StringComparison.Ordinal));
        // The pattern is anchored only at the start, so more text may follow the milliseconds.
        Assert.Matches(@"^boot: \d+ ms", line);
    }

    [Fact]
    public void WithoutADisplayTheProgramSaysSoAndExits()
    {
        // Both variables go, because the child inherits the environment of the test run and could
        // otherwise open a window on a developer's desktop. Without --headless the program needs
        // that window.
        var result = ProgramRunner.Run(["--data-dir", _tmp], underXvfb: false, env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("albedo: no X display found (DISPLAY is not set); run under a desktop session or xvfb-run", result.Stderr);
    }

    [Theory]
    [InlineData(2, "--fullscreen")]
    [InlineData(2, "--size", "big")]
    [InlineData(2, "--frames", "0")]
    [InlineData(0, "--help")]
    public void OptionsAreCheckedBeforeAnythingOpens(int exitCode, params string[] args)
    {
        // A missing display exits with 1, so the 2 expected for a bad option shows that the
        // options were refused first. Help that was asked for goes to standard output, usage after
        // a mistake to standard error.
        var result = ProgramRunner.Run(args, underXvfb: false, env => env.Remove("DISPLAY"));

        Assert.Equal(exitCode, result.ExitCode);
        Assert.Contains("usage: albedo", exitCode == 0 ? result.Stdout : result.Stderr);
    }

    [Theory]
    [InlineData("121", 2)]
    [InlineData("100000", 2)]
    [InlineData("120", 0)]
    public void LevelNumbersAreCheckedAgainstTheShippedLevels(string level, int exitCode)
    {
        // 120 is the last valid number and 121 the first refused one, so the cases pin the
        // boundary from both sides.
        var result = ProgramRunner.Run(["--level", level, "--headless", "--frames", "5", "--data-dir", _tmp], underXvfb: false, env => env.Remove("DISPLAY"));

        Assert.True(result.ExitCode == exitCode, result.ToString());
        if (exitCode == 2)
        {
            Assert.Contains($"albedo: --level {level}: there is no such level; the main levels are 1 to 120", result.Stderr);
            // Refusal has to come before the save is created, or a mistyped number would leave
            // files in the player's data folder.
            Assert.False(File.Exists(Path.Combine(_tmp, "data.dat")), "a refused run wrote a save");
        }
    }

    [Theory]
    [InlineData("game")]
    [InlineData("demo")]
    public void ADataFolderThatIsAFileStopsTheProgram(string scene)
    {
        string file = Path.Combine(_tmp, "not-a-folder");
        // The content serves as a marker: the last assertion reads it back to prove that the
        // program neither replaced nor emptied the file.
        File.WriteAllText(file, "kept");

        var result = ProgramRunner.Run(["--scene", scene, "--headless", "--frames", "5", "--data-dir", file], underXvfb: false, env => env.Remove("DISPLAY"));

        Assert.True(result.ExitCode == 2, result.ToString());
        // The cause may appear on one line only, so the same failure must not be reported twice.
        Assert.Single(result.Stderr.Split('\n'), line => line.Contains("already exists", StringComparison.Ordinal));
        Assert.Contains($"albedo: --data-dir: Could not create the data folder {file}", result.Stderr);
        Assert.Equal("kept", File.ReadAllText(file));
    }

    [Fact]
    public void HeadlessRunNeedsNoDisplay()
    {
        // The frame limit makes the run end by itself; otherwise only the runner's timeout would
        // stop it.
        var result = ProgramRunner.Run(["--scene", "demo", "--headless", "--frames", "20", "--data-dir", _tmp], underXvfb: false, env => env.Remove("DISPLAY"));

        Assert.True(result.ExitCode == 0, result.ToString());
    }

    private static List<(string Name, float X, float Y)> ParseCubes(string stdout)
    {
        var list = new List<(string, float, float)>();
        foreach (var line in stdout.Split('\n'))
        {
            // A line such as "cube a 360.5 640" yields name a at (360.5, 640); lines with another
            // first word or part count are passed over. Trim also removes a carriage return left
            // by the split.
            var parts = line.Trim().Split(' ');
            if (parts.Length == 4 && parts[0] == "cube")
                list.Add((parts[1], float.Parse(parts[2], CultureInfo.InvariantCulture), float.Parse(parts[3], CultureInfo.InvariantCulture)));
        }
        return list;
    }

    /// <summary>
    /// Sums the channel differences, from 0 for equal colours to 765 for black against white, and
    /// ignores alpha. (10, 20, 30) against (40, 20, 0) gives 30 + 0 + 30 = 60.
    /// </summary>
    private static int Distance(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
}
