using System.Globalization;
using Albedo.Engine.Rendering;

namespace Albedo.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 720;
    public const int DefaultHeight = 1280;
    public const int DefaultScreenshotFrame = 30;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>The size was given with <c>--size</c>: it wins over the size kept from the last run.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>
    /// A run a player plays in (no picture, benchmark or headless run): the window comes back where and as big as
    /// it was, in fullscreen when it was, and its place is kept at the end.
    /// </summary>
    public bool KeepsWindowPlacement => Scene == "game" && !Headless && ScreenshotPath is null && ShowcaseFolder is null
        && BenchFrames is null && BenchSwitch is null && BenchSceneChange is null;

    public string? DataDir { get; init; }

    /// <summary>Borders kept clear of the interface, as a phone's notch and rounded corners would (none by default).</summary>
    public SafeAreaInsets SafeArea { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>The level (1-based, of the main levels) to show once the game is playable.</summary>
    public int? Level { get; init; }

    /// <summary>Plays the lesson of a first launch by script up to this step (1 to 32) and holds it there.</summary>
    public int? TutorialStep { get; init; }

    /// <summary>
    /// Whether the game starts as a player who has finished the lesson: anything that shows another screen
    /// (a level, a popup, a turn, a tap, the showcase, the benches without the lesson) needs the menu or a level.
    /// </summary>
    public bool StartsAsReturningPlayer => TutorialStep is null
        && (Level is not null || Open is not null || Turn is not null || Select is not null || Rotate || ShowcaseFolder is not null
            || BenchSwitch is not null || BenchSceneChange is not null);

    /// <summary>Keeps the board turning by a scripted drag (frame figures while rotating).</summary>
    public bool Rotate { get; init; }

    /// <summary>Once the level is playable: a drag of this many pixels on empty space, which turns the board.</summary>
    public System.Numerics.Vector2? Turn { get; init; }

    /// <summary>Once the level is playable (and turned): a tap on the cube of this grid cell.</summary>
    public GameMechanics.Grid.GridPosition? Select { get; init; }

    /// <summary>Plays the opening of the game by script and writes its pictures into this folder.</summary>
    public string? ShowcaseFolder { get; init; }

    /// <summary>Frames to run before exiting (with a screenshot: the frame that is written).</summary>
    public int? Frames { get; init; }

    public bool ExitAfterBoot { get; init; }

    public int? BenchFrames { get; init; }

    public string Scene { get; init; } = "game";

    /// <summary>The scenes <c>--scene</c> can show.</summary>
    public static readonly string[] SceneNames = ["game", "demo", "ui-gallery"];

    public bool PrintCubePositions { get; init; }

    public bool Headless { get; init; }

    public bool VSync { get; init; } = true;

    public bool Help { get; init; }

    /// <summary>The day whose daily puzzle to play once a level is playable.</summary>
    public DateOnly? Daily { get; init; }

    /// <summary>The date the game takes for today (the daily calendar), for pictures and tries; the computer's own when null.</summary>
    public DateOnly? Today { get; init; }

    /// <summary>The popup to open once the level is playable (see <see cref="GameUI.PopupNames"/>).</summary>
    public string? Open { get; init; }

    /// <summary>The language to start in: a tag ("ar", "zh-Hans"), a language name or its code number.</summary>
    public string? Language { get; init; }

    /// <summary>The storage account's server address (or folder) and user name; the password comes from the environment.</summary>
    public string? CloudUrl { get; init; }

    public string? CloudUser { get; init; }

    /// <summary>Cloud sync switched on or off at start, as in the settings.</summary>
    public bool? CloudSync { get; init; }

    /// <summary>After the warm-up, switch to this language and back, and print what each switch cost.</summary>
    public string? BenchSwitch { get; init; }

    /// <summary>The skin number to switch to and back for <c>--bench-skin</c>.</summary>
    public int? BenchSkin { get; init; }

    /// <summary>Once the level is playable, go to the menu's level list and back this many times, timing each change.</summary>
    public int? BenchSceneChange { get; init; }

    public const string Usage = """
        usage: albedo [options]

          --size WxH              window size in pixels (default 720x1280, portrait)
          --data-dir DIR          keep everything the game writes in DIR: the save, preferences, logs,
                                  analytics, daily results, your levels, screenshots, the cloud account
          --safe-area L,T,R,B     keep the interface clear of borders this many pixels wide at the
                                  left, top, right and bottom, like a phone's notch (default 0,0,0,0)
          --scene NAME            what to show: game (default), demo, ui-gallery
          --screenshot FILE       write frame N (see --frames, default 30) as a PNG and exit
          --showcase DIR          play the opening by script and write its pictures into DIR
          --level N               play main level N
          --daily YYYY-MM-DD      play the daily puzzle of that day
          --today YYYY-MM-DD      take that date for today (the daily calendar)
          --open NAME             open a screen once the level is playable: game-over, popup-demo, sections,
                                  level-info, level-info-locked, main-menu, level-selection (the menu's list),
                                  level-selection-last-section (the list alone, at the last section),
                                  level-selection-scroll (the list scrolling at full speed, for --bench-frames),
                                  loading (the way back to the menu behind the loading panel),
                                  dialog (the quit question), settings (the menu's), game-settings, credits,
                                  rating, display-settings, statistics (the player's statistics over the
                                  menu's settings), keys (the list of the keys), keyboard (a move set up by
                                  keys), keyboard-buttons and keyboard-sliders (the keys' focus on a popup),
                                  skins, skins-preview (the preview of the first skin not owned), counters (the
                                  level played up to its last move), skin-N (the level in the skin numbered N),
                                  level-code, level-code-bad, daily, editor, editor-checked (a copy of the level,
                                  checked), editor-check-later, my-levels, store, hints, gift, gift-box, ad-card,
                                  cloud-sync, cloud-account
          --tutorial-step N       play the lesson of a first launch by script up to step N (1 to 32) and hold
                                  it there (with --screenshot: the picture 60 frames, or --frames, after)
                                  (--level, --open, --turn, --select, --rotate and --showcase start as a
                                  player who has finished the lesson)
          --language CODE         start in a language: a tag like ar, ja, pt, zh-Hans, or its number
          --cloud-url URL         sign in to the storage account at URL (a WebDAV server, https unless on
                                  this computer, or a folder); the app password is read from the
                                  environment variable ALBEDO_CLOUD_PASSWORD, else from the data folder
          --cloud-user NAME       the storage account's user name
          --cloud-sync on|off     switch the cloud copy on or off, as in the settings
          --turn DX,DY            once the level is playable, turn the board by a drag of DX,DY pixels
                                  (with --open main-menu: spin the menu's logo by that drag)
          --select X,Y,Z          then tap the cube on grid cell X,Y,Z (for pictures of a selection)
          --rotate                keep the board turning with a scripted drag (for --bench-frames)
          --frames N              run N frames and exit
          --exit-after-boot       print the time from start to the first drawn frame and exit
          --bench-frames N        after a warm-up, run N frames and print CPU time and allocations per frame
          --bench-switch CODE     after a warm-up, switch to a language and back and print what each switch cost
          --bench-skin N          after a warm-up, pick the skin numbered N and the first again, printing each change's cost
          --bench-scene-change N  go from the level to the level list and back N times, timing each change
          --print-cube-positions  with --screenshot: print where the camera shows the demo's top cubes
          --headless              run without a window (nothing is drawn)
          --no-vsync              do not wait for the display between frames
          --help                  show this text
        """;

    /// <summary>Reads the arguments. On a mistake returns null and says what was wrong in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? value = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                value = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            bool valueTaken = false;
            string? optionInstead = null;
            // The option's value: after '=', else the next argument unless that is an option itself
            // ("--data-dir --headless" is a missing folder, not a folder named "--headless").
            string? Next()
            {
                valueTaken = true;
                if (value is not null)
                    return value;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                if (i + 1 < args.Count)
                    optionInstead = args[i + 1];
                return null;
            }

            DesktopOptions? Need(string message, out string? error) =>
                Fail(optionInstead is null ? message : $"{message}, not the option '{optionInstead}' (write {arg}={optionInstead} if that is the value)", out error);

            switch (arg)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--size":
                    if (!TryParseSize(Next(), out int w, out int h))
                        return Need($"--size needs WIDTHxHEIGHT between 64 and 8192, like 720x1280", out error);
                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                case "--safe-area":
                    if (!TryParseInsets(Next(), out var insets))
                        return Need("--safe-area needs four pixel counts from 0 to 4096, LEFT,TOP,RIGHT,BOTTOM, like 0,90,0,60", out error);
                    o = o with { SafeArea = insets };
                    break;
                case "--data-dir":
                    if (Next() is not { Length: > 0 } dir)
                        return Need("--data-dir needs a folder", out error);
                    o = o with { DataDir = dir };
                    break;
                case "--scene":
                    if (Next() is not { Length: > 0 } scene || Array.IndexOf(SceneNames, scene.ToLowerInvariant()) < 0)
                        return Need("--scene knows these scenes: " + string.Join(", ", SceneNames), out error);
                    o = o with { Scene = scene.ToLowerInvariant() };
                    break;
                case "--level":
                    if (!TryParseCount(Next(), out int level))
                        return Need("--level needs a level number from 1", out error);
                    o = o with { Level = level };
                    break;
                case "--daily":
                case "--today":
                    string flag = arg;
                    if (!DateOnly.TryParseExact(Next(), "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture,
                            System.Globalization.DateTimeStyles.None, out var date))
                        return Need(flag + " needs a date as YYYY-MM-DD", out error);
                    o = flag == "--daily" ? o with { Daily = date, Scene = "game" } : o with { Today = date };
                    break;
                case "--tutorial-step":
                    if (!TryParseCount(Next(), out int tutorialStep) || tutorialStep > 32)
                        return Need("--tutorial-step needs a step of the lesson from 1 to 32", out error);
                    o = o with { TutorialStep = tutorialStep, Scene = "game" };
                    break;
                case "--open":
                    if (Next() is not { Length: > 0 } popup || !GameUI.PopupNames.IsKnown(popup.ToLowerInvariant()))
                        return Need("--open knows these popups: " + string.Join(", ", GameUI.PopupNames.All), out error);
                    o = o with { Open = popup.ToLowerInvariant(), Scene = "game" };
                    break;
                case "--language":
                    if (Next() is not { Length: > 0 } language)
                        return Need("--language needs a language tag like de, ar, ja or zh-Hans, or a language number", out error);
                    o = o with { Language = language };
                    break;
                case "--cloud-url":
                    if (Next() is not { Length: > 0 } url)
                        return Need("--cloud-url needs a server address like https://cloud.example.org/remote.php/dav/files/me or a folder", out error);
                    o = o with { CloudUrl = url };
                    break;
                case "--cloud-user":
                    if (Next() is not { Length: > 0 } user)
                        return Need("--cloud-user needs the storage account's user name", out error);
                    o = o with { CloudUser = user };
                    break;
                case "--cloud-sync":
                    string? sync = Next();
                    if (sync is not ("on" or "off"))
                        return Need("--cloud-sync takes on or off", out error);
                    o = o with { CloudSync = sync == "on" };
                    break;
                case "--cloud-password" or "--cloud-pass":
                    return Fail($"{arg}: the password is never given on the command line (other users can read it there); set {GameNetworking.CloudAccountStore.PASSWORD_VARIABLE}", out error);
                case "--rotate":
                    o = o with { Rotate = true };
                    break;
                case "--turn":
                    if (!TryParseInts(Next(), 2, out var turn) || Math.Abs(turn[0]) > 8192 || Math.Abs(turn[1]) > 8192)
                        return Need("--turn needs two pixel distances, DX,DY, like 200,-150", out error);
                    o = o with { Turn = new System.Numerics.Vector2(turn[0], turn[1]) };
                    break;
                case "--select":
                    if (!TryParseInts(Next(), 3, out var cell) || cell.Any(c => c is < 0 or > 64))
                        return Need("--select needs a grid cell X,Y,Z of whole numbers from 0, like 2,4,2", out error);
                    o = o with { Select = new GameMechanics.Grid.GridPosition(cell[0], cell[1], cell[2]) };
                    break;
                case "--showcase":
                    if (Next() is not { Length: > 0 } folder)
                        return Need("--showcase needs a folder", out error);
                    o = o with { ShowcaseFolder = folder, Scene = "game" };
                    break;
                case "--screenshot":
                    if (Next() is not { Length: > 0 } file)
                        return Need("--screenshot needs a file name", out error);
                    o = o with { ScreenshotPath = file };
                    break;
                case "--frames":
                    if (!TryParseCount(Next(), out int frames))
                        return Need("--frames needs a whole number of frames, 1 or more", out error);
                    o = o with { Frames = frames };
                    break;
                case "--bench-frames":
                    if (!TryParseCount(Next(), out int bench))
                        return Need("--bench-frames needs a whole number of frames, 1 or more", out error);
                    o = o with { BenchFrames = bench };
                    break;
                case "--bench-switch":
                    if (Next() is not { Length: > 0 } switchTo)
                        return Need("--bench-switch needs a language tag like ar or ja", out error);
                    o = o with { BenchSwitch = switchTo };
                    break;
                case "--bench-skin":
                    if (!TryParseCount(Next(), out int skinNumber))
                        return Need("--bench-skin needs a skin's number, like 5", out error);
                    o = o with { BenchSkin = skinNumber };
                    break;
                case "--bench-scene-change":
                    if (!TryParseCount(Next(), out int rounds))
                        return Need("--bench-scene-change needs a whole number of rounds, 1 or more", out error);
                    o = o with { BenchSceneChange = rounds, Scene = "game" };
                    break;
                case "--exit-after-boot":
                    o = o with { ExitAfterBoot = true };
                    break;
                case "--print-cube-positions":
                    o = o with { PrintCubePositions = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--no-vsync":
                    o = o with { VSync = false };
                    break;
                default:
                    return Fail($"unknown option '{args[i]}'", out error);
            }

            // A switch given a value ("--rotate=yes") is a mistake, not a switch turned on.
            if (value is not null && !valueTaken)
                return Fail($"{arg} takes no value", out error);
        }

        if (o.CloudUser is not null && o.CloudUrl is null)
            return Fail("--cloud-user needs --cloud-url", out error);
        if (o.ScreenshotPath is not null && o.Headless)
            return Fail("--screenshot needs a window; drop --headless", out error);
        return o;
    }

    private static DesktopOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (text is null)
            return false;
        int x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }

    private static bool TryParseInsets(string? text, out SafeAreaInsets insets)
    {
        insets = SafeAreaInsets.None;
        if (text is null)
            return false;
        var parts = text.Split(',');
        if (parts.Length != 4)
            return false;
        Span<int> v = stackalloc int[4];
        for (int i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out v[i]) || v[i] > 4096)
                return false;
        }
        insets = new SafeAreaInsets(v[0], v[1], v[2], v[3]);
        return true;
    }

    private static bool TryParseInts(string? text, int count, out int[] values)
    {
        values = [];
        var parts = text?.Split(',');
        if (parts is null || parts.Length != count)
            return false;
        values = new int[count];
        for (int i = 0; i < count; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i]))
                return false;
        }
        return true;
    }

    private static bool TryParseCount(string? text, out int count)
    {
        count = 0;
        return text is not null && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count >= 1;
    }
}
