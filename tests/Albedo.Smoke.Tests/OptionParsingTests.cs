/*
 * Checks how DesktopOptions.Parse turns command-line arguments into options or into one error
 * message. Each test hands Parse a literal argument array, so no process starts and the tests
 * share no state. Accepted input must give a null error and the typed values; refused input must
 * give null options and a message whose opening words name the mistake. The last test ties the
 * usage text to the parser, so that neither can list what the other does not know.
 */
using Albedo.Desktop;
using Albedo.Engine.Rendering;

namespace Albedo.Smoke.Tests;

public sealed class OptionParsingTests
{
    [Fact]
    public void ValuesArriveWhereTheyBelong()
    {
        // Mixes both spellings, a value as the next argument and a value after an equals sign, to
        // show they can stand side by side in one call.
        var o = DesktopOptions.Parse(["--size", "1280x720", "--data-dir=/tmp/a", "--screenshot", "x.png", "--frames", "12", "--bench-frames", "300", "--no-vsync",
            "--open", "Popup-Demo"], out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Equal("/tmp/a", o.DataDir);
        Assert.Equal("x.png", o.ScreenshotPath);
        Assert.Equal(12, o.Frames);
        Assert.Equal(300, o.BenchFrames);
        Assert.False(o.VSync);
        // Popup names come back in lower case, whatever case was typed.
        Assert.Equal("popup-demo", o.Open);
        // The defaults are portrait, the reverse of the size parsed above, so the size assertion
        // cannot pass on untouched defaults or on swapped numbers.
        Assert.Equal((720, 1280), (new DesktopOptions().Width, new DesktopOptions().Height));
        Assert.Equal(SafeAreaInsets.None, o.SafeArea);
    }

    [Fact]
    public void SafeAreaInsetsAreReadLeftTopRightBottom()
    {
        // The blank before 12 is deliberate: spaces after a comma have to be accepted.
        var o = DesktopOptions.Parse(["--safe-area", "0,90, 12,60"], out var error);

        Assert.Null(error);
        Assert.Equal(new SafeAreaInsets(0, 90, 12, 60), o!.SafeArea);
        Assert.Contains("--safe-area L,T,R,B", DesktopOptions.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public void AValueThatLooksLikeAnOptionNeedsTheEqualsSign()
    {
        // With a space instead of the equals sign, --odd would count as the next option and the
        // value as missing, as the --data-dir case in MistakesAreNamed shows.
        var o = DesktopOptions.Parse(["--data-dir=--odd", "--level", "3", "--headless"], out var error);

        Assert.Null(error);
        Assert.Equal(("--odd", 3, true), (o!.DataDir, o.Level, o.Headless));
    }

    [Fact]
    public void A_day_to_play_and_the_date_taken_for_today_are_read()
    {
        var o = DesktopOptions.Parse(["--daily", "2027-01-10", "--today=2027-01-14"], out var error);
        Assert.Null(error);
        Assert.Equal(new DateOnly(2027, 1, 10), o!.Daily);
        Assert.Equal(new DateOnly(2027, 1, 14), o.Today);
        Assert.Equal("game", o.Scene);
    }

    [Fact]
    public void A_turn_and_a_cell_to_tap_are_read_for_pictures_of_a_selection()
    {
        // A single leading dash still counts as a value, so -200 needs no equals sign. Turn
        // distances may be negative, while cell coordinates may not.
        var o = DesktopOptions.Parse(["--turn", "-200, 150", "--select=2,4,2"], out var error);

        Assert.Null(error);
        Assert.Equal(new System.Numerics.Vector2(-200, 150), o!.Turn);
        Assert.Equal(new GameMechanics.Grid.GridPosition(2, 4, 2), o.Select);
    }

    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--size needs", "--size", "720")]
    [InlineData("--size needs", "--size", "10x10")]
    [InlineData("--size needs", "--size")]
    [InlineData("--frames needs", "--frames", "-3")]
    [InlineData("--bench-frames needs", "--bench-frames", "many")]
    [InlineData("--scene knows these scenes", "--scene", "castle")]
    [InlineData("--safe-area needs four pixel counts", "--safe-area", "0,90,0")]
    [InlineData("--safe-area needs four pixel counts", "--safe-area=0,-90,0,60")]
    [InlineData("--safe-area needs four pixel counts", "--safe-area", "0,90,0,6000")]
    [InlineData("--safe-area needs four pixel counts", "--safe-area")]
    [InlineData("--open knows these popups: game-over, popup-demo", "--open", "shop-window")]
    [InlineData("--turn needs two pixel distances", "--turn", "200")]
    [InlineData("--select needs a grid cell", "--select", "2,-4,2")]
    [InlineData("--select needs a grid cell", "--select", "2,4")]
    [InlineData("--daily needs a date as YYYY-MM-DD", "--daily", "2027-02-30")]
    [InlineData("--today needs a date as YYYY-MM-DD", "--today", "tomorrow")]
    [InlineData("--headless takes no value", "--headless=1")]
    [InlineData("--rotate takes no value", "--rotate=yes")]
    [InlineData("--help takes no value", "--help=please")]
    [InlineData("--data-dir needs a folder, not the option '--headless'", "--data-dir", "--headless")]
    [InlineData("--frames needs a whole number of frames, 1 or more, not the option '--rotate'", "--frames", "--rotate")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png")]
    public void MistakesAreNamed(string message, params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        // Only the start is compared, so a message may go on to quote the bad value or give an
        // example.
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void The_help_names_every_screen_open_knows_and_only_options_the_program_reads()
    {
        foreach (string name in GameUI.PopupNames.All)
            Assert.Contains(name, DesktopOptions.Usage, StringComparison.Ordinal);

        var listed = System.Text.RegularExpressions.Regex.Matches(DesktopOptions.Usage, @"^\s+(--[a-z-]+)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).ToList();
        // Guards the loop below: if the pattern matched nothing, the loop would pass without
        // checking a single option.
        Assert.Contains("--bench-skin", listed);
        foreach (string option in listed)
        {
            // Each option is passed without a value, so many may fail for that reason. Only the
            // unknown option message counts as a failure here.
            DesktopOptions.Parse([option], out var error);
            Assert.False(error?.StartsWith("unknown option", StringComparison.Ordinal) ?? false, $"{option}: {error}");
        }
    }
}
