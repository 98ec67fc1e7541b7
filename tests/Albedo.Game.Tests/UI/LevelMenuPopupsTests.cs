using Albedo.Engine.UI;
using GameMechanics.Grid;
using GameResources;
using GameUI;
using TarnwickEngine.UI;

namespace Albedo.Game.Tests.UI;

/// <summary>The sections popup and the level information popup over the running game, on the real content.</summary>
public sealed class LevelMenuPopupsTests
{
    private static Level MainLevel(TestGame game, int number) => game.Session.PlayerDataServices.GetMainLevelAt(number - 1)!;

    /// <summary>Opens the level's best score at its three-star target (unlocking it first).</summary>
    private static void WinWithThreeStars(TestGame game, int number)
    {
        var level = MainLevel(game, number);
        game.Save.UnlockLevel(level.GuidHash, firstLevel: false, logAnalytics: false);
        Assert.True(game.Save.TrySetHighScore(level.GuidHash, level.GetMaxMovesAllowedForStars(Stars.ThreeStars), out _, out _, false));
    }

    private static LevelSectionsPopup OpenSections(TestGame game)
    {
        LevelSectionsPopup.RequestOpenSections();
        var popup = LevelSectionsPopup.Instance!;
        Assert.True(game.StepUntil(() => popup.State == Popup.AnimationState.Opened, 120), "the sections popup never opened");
        return popup;
    }

    private static LevelInfoPopup OpenLevelInfo(TestGame game, int number)
    {
        if (LevelInfoPopup.Instance is { State: Popup.AnimationState.Opened } open)
        {
            open.RequestClose();
            Assert.True(game.StepUntil(() => open.State == Popup.AnimationState.Closed, 120));
        }
        LevelInfoPopup.RequestOpenLevel(number);
        var popup = LevelInfoPopup.Instance!;
        Assert.True(game.StepUntil(() => popup.State == Popup.AnimationState.Opened, 120), "the level information never opened");
        return popup;
    }

    private static void Tap(TestGame game, RectTransform button)
    {
        game.Host.Pointer.TapAt(button.WorldRect.Center);
        game.Host.StepInput();
    }

    [Fact]
    public void The_sections_show_the_stars_each_needs_and_misses_and_a_section_opens_once_the_save_reaches_its_stars()
    {
        using var game = TestGame.Boot();
        // A save written for the test: ten levels of the first section at three stars, 27 stars in all but the
        // first level's own (the first level counts too: 10 levels x 3 = 30 with it).
        for (int n = 1; n <= 9; n++)
            WinWithThreeStars(game, n);
        Assert.Equal(27, game.Save.GetTotalStars());
        var popup = OpenSections(game);
        var rows = popup.Rows;
        Assert.Equal(6, rows.Count);

        // Section number -> stars it needs to open, on a 27-star save.
        (int section, int needed)[] locked = [(2, 30), (3, 66), (4, 108), (5, 144), (6, 195)];
        foreach (var (section, needed) in locked)
        {
            var row = rows[section - 1];
            Assert.Equal(section, row.Section.GetSectionNumber());
            Assert.True(row.Locked, $"section {section} should be locked");
            Assert.Equal("?", row._nameTxt.Text);
            Assert.Equal($"27/{needed}", row._lockedSectionStarsTxt.Text);
            Assert.Equal($"{needed - 27} more stars to open", row._lockedSectionMissingTxt.Text);
            Assert.True(row._lockImg.GameObject.ActiveInHierarchy);
            Assert.False(row._levelsTxt.GameObject.ActiveInHierarchy);
        }
        var first = rows[0];
        Assert.Equal(UILevelSectionRow.CanvasType.UnlockedSectionUncomplete, first.Shown);
        Assert.Equal("Dawn", first._nameTxt.Text);
        Assert.Equal("1-20", first._levelsTxt.Text);
        Assert.Equal("27/60", first._unlockedSectionUncompleteStarsTxt.Text);
        Assert.InRange(first._unlockedLoadMarkFill.FillAmount, 0.449f, 0.451f);
        // The first section at the bottom, by the close button; the last at the top.
        float FromClose(int i) => MathF.Abs(rows[i]._mainCanvas.WorldRect.Center.Y - popup._backBtnRt!.WorldRect.Center.Y);
        for (int i = 1; i < rows.Count; i++)
            Assert.True(FromClose(i) > FromClose(i - 1), $"section {i + 1} should show above section {i}");

        // Three more stars while the popup is open: the second section opens and the badges follow.
        WinWithThreeStars(game, 10);
        game.Step();
        var second = rows[1];
        Assert.False(second.Locked);
        Assert.Equal("Frost", second._nameTxt.Text);
        Assert.Equal("21-40", second._levelsTxt.Text);
        Assert.Equal("0/60", second._unlockedSectionUncompleteStarsTxt.Text);
        Assert.NotEqual(first.BadgeColor, rows[2].BadgeColor);
        Assert.Equal("30/60", first._unlockedSectionUncompleteStarsTxt.Text);
        Assert.Equal("30/66", rows[2]._lockedSectionStarsTxt.Text);
        Assert.Equal("36 more stars to open", rows[2]._lockedSectionMissingTxt.Text);

        // A tap on an unlocked section tells the level list which one and closes the popup; a locked one does nothing.
        int picked = 0;
        game.Session.LevelInfo.SectionSelected += n => picked = n;
        Tap(game, rows[2]._mainCanvas);
        Assert.Equal(Popup.AnimationState.Opened, popup.State);
        Assert.Equal(0, picked);
        Tap(game, second._mainCanvas);
        Assert.Equal(2, picked);
        Assert.True(game.StepUntil(() => popup.State == Popup.AnimationState.Closed, 120));
    }

    [Fact]
    public void A_complete_section_shows_its_check_mark_and_no_fill()
    {
        using var game = TestGame.Boot();
        for (int n = 1; n <= 20; n++)
            WinWithThreeStars(game, n);
        var row = OpenSections(game).Rows[0];
        Assert.Equal(UILevelSectionRow.CanvasType.UnlockedSectionComplete, row.Shown);
        Assert.Equal("60/60", row._unlockedSectionCompleteStarsTxt.Text);
        Assert.False(row._unlockedSectionUncompleteCanvas.GameObject.ActiveInHierarchy);
        Assert.True(row._unlockedSectionCompleteCanvas.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_level_information_shows_what_a_locked_level_needs_and_a_played_level_its_target_best_and_stars()
    {
        using var game = TestGame.Boot();
        var popup = OpenLevelInfo(game, 2);
        // Level 2 on a fresh save: locked until level 1 earns a star.
        Assert.True(popup.Locked);
        Assert.Equal("Level 2", popup._levelTxt.Text);
        Assert.True(popup._lockedPanelCanvas.GameObject.ActiveInHierarchy);
        Assert.False(popup._unlockedPanelCanvas.GameObject.ActiveInHierarchy);
        Assert.Equal("Earn 1 more star to open this level", popup._lockedTxt.Text);
        // A press on play is refused: nobody is asked to play, the popup stays.
        int played = 0;
        game.Session.LevelInfo.PlayRequested += n => played = n;
        var play = (RectTransform)popup._playBtnImg.Transform.Parent!;
        Tap(game, play);
        game.Step(40);
        Assert.Equal(Popup.AnimationState.Opened, popup.State);
        Assert.Equal(0, played);

        // The first level of a locked section: the stars its section still asks for.
        popup = OpenLevelInfo(game, 21);
        Assert.True(popup.Locked);
        Assert.Equal("Earn 30 more stars to open this level", popup._lockedTxt.Text);

        // Level 1 open and never won: its target, no best score and no stars.
        popup = OpenLevelInfo(game, 1);
        var level1 = MainLevel(game, 1);
        int target = level1.GetMaxMovesAllowedForStars(Stars.ThreeStars);
        Assert.False(popup.Locked);
        Assert.Equal(target == 1 ? "Target: 1 move" : $"Target: {target} moves", popup._objectiveTxt.Text);
        Assert.Equal("Best: --", popup._highscoreTxt.Text);
        Assert.False(popup._highscoreStarsContainerCanvas.GameObject.ActiveInHierarchy);

        // Level 3 won with two stars: its best score and two lit stars of three.
        WinWithThreeStars(game, 1);
        WinWithThreeStars(game, 2);
        var level3 = MainLevel(game, 3);
        game.Save.UnlockLevel(level3.GuidHash, firstLevel: false, logAnalytics: false);
        int twoStars = level3.GetMaxMovesAllowedForStars(Stars.TwoStars);
        Assert.True(game.Save.TrySetHighScore(level3.GuidHash, twoStars, out _, out _, false));
        popup = OpenLevelInfo(game, 3);
        Assert.False(popup.Locked);
        Assert.Equal($"Best: {twoStars}", popup._highscoreTxt.Text);
        Assert.True(popup._highscoreStarsContainerCanvas.GameObject.ActiveInHierarchy);
        Assert.Equal(popup._unlockedStarsColor, popup._highscoreStar1Img.Color);
        Assert.Equal(popup._unlockedStarsColor, popup._highscoreStar2Img.Color);
        Assert.Equal(popup._lockedStarsColor, popup._highscoreStar3Img.Color);

        // Play: the popup closes and asks for level 3, which the session keeps as the level to load.
        Tap(game, play);
        Assert.True(game.StepUntil(() => popup.State == Popup.AnimationState.Closed, 120));
        Assert.Equal(3, played);
        Assert.Equal(3, game.Session.LevelNumberToLoad);
    }

    [Fact]
    public void Play_with_no_screen_listening_puts_the_level_on_the_board()
    {
        using var game = TestGame.Boot();
        WinWithThreeStars(game, 1);
        game.Save.UnlockLevel(MainLevel(game, 2).GuidHash, firstLevel: false, logAnalytics: false);
        var popup = OpenLevelInfo(game, 2);
        Assert.False(popup.Locked);
        Tap(game, (RectTransform)popup._playBtnImg.Transform.Parent!);
        Assert.True(game.StepUntil(() => popup.State == Popup.AnimationState.Closed, 120));
        Assert.True(game.StepUntil(() => game.Controller.IsPlayable && game.Controller.CurrentLevel == MainLevel(game, 2)), "level 2 never came on the board");
        // The board takes presses again.
        Assert.True(EventSystemManager.IsActive());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_preview_and_the_counters_show_the_level_s_cubes_in_their_colours(bool locked)
    {
        using var game = TestGame.Boot();
        // A level with two colours or more, opened or not.
        int number = Enumerable.Range(1, 120).First(n => MainLevel(game, n).m_cubeTypesAmountDict.Keys.Count(t => t != Cube.Type.Base) >= 2);
        var level = MainLevel(game, number);
        if (!locked)
            game.Save.UnlockLevel(level.GuidHash, firstLevel: false, logAnalytics: false);
        var popup = OpenLevelInfo(game, number);
        Assert.Equal(locked, popup.Locked);

        var preview = popup._levelPreviewPanel;
        Assert.Equal(level.CubesDef.Length, preview.CubeCount);
        var expected = level.CubesDef.Select(d => (d.LocalPosition, locked ? Cube.Type.Locked : d.Type)).OrderBy(c => c.ToString());
        Assert.Equal(expected, preview.ShownCubes.OrderBy(c => c.ToString()));
        // Every cube type's colour is on some face, shaded; nothing else is.
        var faces = preview.ShownFaceImages.ToList();
        Assert.InRange(faces.Count, 3, 3 * level.CubesDef.Length);
        var colours = preview.ShownCubes.Select(c => c.type).Distinct().ToDictionary(t => t, t => CubesInfoPanel.LookOf(t).m_mainProperties.m_color);
        bool IsShadeOf(Albedo.Engine.Core.Color face, Albedo.Engine.Core.Color of)
        {
            float s = face.R / of.R;
            return s is >= 0.55f and <= 1.01f && MathF.Abs(face.G - of.G * s) < 0.01f && MathF.Abs(face.B - of.B * s) < 0.01f;
        }
        foreach (var (type, colour) in colours)
            Assert.True(faces.Any(f => IsShadeOf(f.Color, colour)), $"no face is painted as {type}");
        Assert.All(faces, f => Assert.Contains(colours.Values, c => IsShadeOf(f.Color, c)));
        // Turning: the faces move from frame to frame.
        var before = faces[0].RectTransform.WorldRect;
        game.Step(30);
        Assert.NotEqual(before, preview.ShownFaceImages.First().RectTransform.WorldRect);

        // The counters: one per colour in order of first appearance, with its count (or "?" when locked).
        var counters = popup._cubesInfoPanel.ShownCounters.ToList();
        var types = level.m_cubeTypesAmountDict.Where(kv => kv.Key != Cube.Type.Base).ToList();
        Assert.Equal(types.Count, counters.Count);
        for (int i = 0; i < types.Count; i++)
        {
            var paintedAs = locked ? Cube.Type.Locked : types[i].Key;
            Assert.Equal(locked ? "?" : types[i].Value.ToString(), counters[i].ShownText);
            Assert.Equal(CubesInfoPanel.LookOf(paintedAs).m_mainProperties.m_color.WithAlpha(1f), counters[i].SwatchColor);
        }
        Assert.True(((RectTransform)counters[0].Transform).WorldRect.Center.X < ((RectTransform)counters[^1].Transform).WorldRect.Center.X);
    }

    [Fact]
    public void The_turning_preview_allocates_nothing_per_frame()
    {
        using var game = TestGame.Boot();
        OpenLevelInfo(game, 12);
        game.Step(60);
        long bytes = Flow.AllocationTests.AllocatedWhileStepping(game, 300);
        Console.WriteLine($"level information open, preview turning: {bytes} bytes in 300 frames");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void With_reduced_motion_the_previews_hold_still_and_a_drag_still_turns_them()
    {
        using var game = TestGame.Boot();
        global::GameData.PlayerLocalPrefs.ReduceMotion.Enabled = true;
        // The level information's preview, in the level's scene (its own turn).
        OpenLevelInfo(game, 12);
        game.Step(30);
        var preview = LevelInfoPopup.Instance!._levelPreviewPanel;
        float shown = preview.ShownAngle;
        game.Step(60);
        Assert.Equal(shown, preview.ShownAngle);
        preview.DragYaw += 30f;
        game.Step();
        Assert.Equal((shown + 30f) % 360f, preview.ShownAngle % 360f, 2);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(21, 0f)]
    [InlineData(20, 360f)]
    [InlineData(11, 180f * 10f / 9.5f)]
    public void Neighbouring_levels_start_their_previews_apart(int number, float degrees) =>
        Assert.Equal(degrees, LevelPreviewPanel.StartAngle(number), 3);

    [Theory]
    [MemberData(nameof(LabelFitTests.LanguageScreens), MemberType = typeof(LabelFitTests))]
    public void Every_language_fits_the_sections_and_the_level_information(int width, int height)
    {
        using var game = TestGame.Boot(width: width, height: height);
        var texts = global::TarnwickEngine.Localization.LocalizationManager.Instance!;
        var languages = texts._localizationData.m_availableLanguages;
        for (int n = 1; n <= 9; n++)
            WinWithThreeStars(game, n);
        var faults = new List<string>();
        // The bars alone show seven labels: the popup's own must come on top of them.
        void EveryLanguage(string when, int popupLabels)
        {
            foreach (int language in languages)
            {
                texts.SetLanguage(language);
                game.Step();
                faults.AddRange(LabelFitTests.LabelFaults(game, when + " in " + texts.CurrentTag, out int shown));
                Assert.True(shown >= 7 + popupLabels, $"{when} in {texts.CurrentTag}: only {shown} labels show");
            }
            texts.SetLanguage(texts._localizationData.m_defaultLanguage);
        }

        var sections = OpenSections(game);
        EveryLanguage("the sections", 6 * 4 + 1);
        sections.RequestClose();
        Assert.True(game.StepUntil(() => sections.State == Popup.AnimationState.Closed, 120));
        // A played level with three-digit numbers, and a locked one of a locked section.
        OpenLevelInfo(game, 9);
        EveryLanguage("a played level", 6);
        OpenLevelInfo(game, 101);
        EveryLanguage("a locked level", 5);
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults.Distinct()));
    }
}
