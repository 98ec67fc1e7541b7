/*
 * Boots the real game on a prepared save and checks the level selection list: which rows it makes,
 * what they show, how it scrolls and what a press does. Most tests first call WriteSave, which
 * builds up progress in one game and quits it, then Open, which boots a second game on the same
 * folder with the panel showing. Time moves only when a test steps the game, so a scroll, press or
 * save change is followed by a step before rows are read. Row lookups search just the visible
 * rows, so a level has to be scrolled into view first. The services are static, so one game is
 * disposed before the next is booted.
 */
using TarnwickEngine.UI;
using System.Numerics;
using Albedo.Engine.UI;
using GameResources;
using GameUI;

namespace Albedo.Game.Tests.UI;

public sealed class LevelSelectionTests
{
    /// <summary>
    /// Read through the static services, so it works only while a game is booted. The list is in
    /// level order and counts from 0: level n is at index n - 1.
    /// </summary>
    private static IReadOnlyList<Level> Levels => ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels;

    /// <summary>
    /// A save in a new folder: levels 1 to <paramref name="openLevels"/> open with the best stars and attempts
    /// given, the current level set, written by the game itself as it quits.
    /// </summary>
    internal static string WriteSave(int openLevels, Func<int, int> starsOf, Func<int, int> attemptsOf, int currentLevel)
    {
        // The folder outlives this game: its path is returned so that a second game can boot on
        // what this one saved.
        string dir = TestGame.NewDataDir();
        using var game = TestGame.Boot(dir);
        var levels = Levels;
        // Lets a caller ask for everything with int.MaxValue without knowing how many levels there
        // are.
        openLevels = Math.Min(openLevels, levels.Count);
        for (int n = 1; n <= openLevels; n++)
        {
            var level = levels[n - 1];
            if (!game.Save.IsLevelUnlocked(level.GuidHash))
                game.Save.UnlockLevel(level.GuidHash, firstLevel: n == 1, logAnalytics: false);
            // The save takes a number of moves, not stars, so the stars are reached by handing in
            // the most moves that still earn them. Zero stars records no score at all, which
            // leaves the level open but not won.
            int stars = starsOf(n);
            if (stars > 0)
                game.Save.TrySetHighScore(level.GuidHash, level.GetMaxMovesAllowedForStars((Stars)stars), out _, out _, logAnalytics: false);
            // Only the difference is added, because opening the level or setting its score may
            // already have counted attempts. A difference of zero or less adds none.
            int attempts = attemptsOf(n) - game.Save.GetLevelAttemptsCount(level.GuidHash);
            for (int a = 0; a < attempts; a++)
                game.Save.IncrementLevelAttemptsCount(level.GuidHash);
        }
        // currentLevel counts from 1 and, unlike openLevels, is not clamped: it must lie between 1
        // and the number of levels.
        game.Save.SetCurrentLevelGuidHash(levels[currentLevel - 1].GuidHash);
        game.World.NotifyQuitting();
        return dir;
    }

    /// <summary>Boots on the save and opens the level selection over the game, started.</summary>
    private static (TestGame Game, LevelSelectionPanel Panel) Open(string dir, int width = 720, int height = 1280, string? language = null)
    {
        // The caller owns the returned game and must dispose it. The panel belongs to that game
        // and is of no use after it.
        var game = TestGame.Boot(dir, width: width, height: height, language: language);
        var panel = LevelSelectionOverlay.Open();
        game.Step(2);
        // The list has its settings only once it has started, so a failure here means that two
        // frames were not enough and the row lookups would have nothing to read.
        Assert.NotNull(panel.List.Settings);
        return (game, panel);
    }

    /// <summary>
    /// Copies the visible rows into a new list, in the list's own order. The row objects themselves
    /// are reused: after a scroll, one held from here may show another level, so tests look rows up
    /// again.
    /// </summary>
    private static List<UILevelSelectorRow> AliveRows(LevelSelectionScrollList list)
    {
        var rows = new List<UILevelSelectorRow>();
        for (int k = 0; k < list.VisibleItemsCount; k++)
            rows.Add(list.GetVisibleRow(k));
        return rows;
    }

    /// <summary>
    /// Gives null when the level is not in view, even if the list holds it. ShownLevel is tested
    /// first to leave out headers and fillers before the level number is read.
    /// </summary>
    private static UILevelSelectorRow? RowOfLevel(LevelSelectionScrollList list, int level) =>
        AliveRows(list).FirstOrDefault(r => r.ShownLevel is not null && r.RuntimeData!.m_levelNumber == level);

    /// <summary>
    /// The "or" belongs to the pattern, so a header counts whether its section is locked or open.
    /// Null means that the header is not in view.
    /// </summary>
    private static UILevelSelectorRow? HeaderOf(LevelSelectionScrollList list, int section) =>
        AliveRows(list).FirstOrDefault(r => r.RuntimeData is { m_isFirstOfSection: true } d && d.m_sectionNumber == section
            && r.Shown is UILevelSelectorRow.CanvasType.LockedSection or UILevelSelectorRow.CanvasType.UnlockedSection);

    /// <summary>
    /// Three stars everywhere and attempts running 2, 3, 4, 5, 1 and round again: level 4 gets 4 %
    /// 5 + 1 = 5, level 5 gets 1. The current level is the last, so the list opens near its top.
    /// </summary>
    private static string AllOpenSave() => WriteSave(int.MaxValue, n => 3, n => n % 5 + 1, currentLevel: 120);

    [Fact]
    public void The_whole_game_makes_only_the_visible_rows_and_reuses_them_down_to_level_1_and_back()
    {
        string dir = AllOpenSave();
        var (game, panel) = Open(dir);
        using var g = game;
        var list = panel.List;
        // Every section open: 120 levels, 6 headers and a filler at each end.
        Assert.Equal(Levels.Count + LevelSectionsData.Active!.SectionCount + 2, list.Data.Count);

        var content = list.Settings.Content;
        // At most the rows that fit the view, one cut at each edge and one more kept beyond each edge.
        int mostAlive = (int)MathF.Ceiling(list.ViewportHeight / LevelSelectionScrollList.ROW_HEIGHT) + 1 + 2;
        // A view 5.4 rows high, for example, allows 6 + 1 + 2 = 9 rows, against 120 + 6 + 2 = 128
        // entries in the data.
        Assert.InRange(list.CreatedHoldersCount, 1, mostAlive);
        // Holders and children must agree, or a row would have been made outside the content or
        // left behind in it.
        Assert.Equal(list.CreatedHoldersCount, content.ChildCount);

        var levelsSeen = new HashSet<int>();
        var sectionsSeen = new HashSet<int>();
        // From the top (the last levels) down to the bottom (level 1) a row at a time, twice.
        int rowsMade = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            // Offset 0 is the top of the list and grows downwards, so taking away the largest
            // offset leads back to the top from wherever the list stands.
            list.ScrollBy(-list.MaxScrollOffset);
            game.Step();
            // The cap of 200 ends the loop if the list gets stuck. It is enough: 128 entries of
            // one row's height at 0.7 of a row a step need about 183 steps.
            for (int i = 0; i < 200 && list.ScrolledOffset < list.MaxScrollOffset; i++)
            {
                // Less than a row a step, so no row can cross the view between two readings, and
                // the rows are cut at changing places along the edges.
                list.ScrollBy(LevelSelectionScrollList.ROW_HEIGHT * 0.7f);
                game.Step();
                foreach (var row in AliveRows(list))
                {
                    if (row.ShownLevel is not null)
                        levelsSeen.Add(row.RuntimeData!.m_levelNumber);
                    if (row.Shown == UILevelSelectorRow.CanvasType.UnlockedSection)
                        sectionsSeen.Add(row.RuntimeData!.m_sectionNumber);
                }
            }
            // Tells a finished trip from one stopped by the cap. The exact match also shows that
            // the last step, which may overshoot, is held at the end of the list.
            Assert.Equal(list.MaxScrollOffset, list.ScrolledOffset);
            Assert.InRange(list.CreatedHoldersCount, 1, mostAlive);
            if (pass == 0)
                rowsMade = list.CreatedHoldersCount;
        }
        // Sets sorted and compared with the full range: a level never shown and a number that does
        // not exist would both fail.
        Assert.Equal(Enumerable.Range(1, Levels.Count), levelsSeen.Order());
        Assert.Equal(Enumerable.Range(1, 6), sectionsSeen.Order());
        // The second trip made no row: every one was reused.
        Assert.Equal(rowsMade, list.CreatedHoldersCount);
        Assert.Equal(rowsMade, content.ChildCount);
        // The list grows upwards: level 1 at the bottom, above section 1's header.
        // World rectangles have y upwards.
        float Y(UILevelSelectorRow r) => ((RectTransform)r.Transform).WorldRect.Center.Y;
        // The second pass ended at the bottom, so levels 1 and 2 and the header of section 1 are
        // all in view and their lookups cannot give null.
        Assert.True(Y(RowOfLevel(list, 1)!) < Y(RowOfLevel(list, 2)!));
        Assert.True(Y(HeaderOf(list, 1)!) < Y(RowOfLevel(list, 1)!));
    }

    /// <summary>
    /// One tall and one wide window, since the number of rows in view differs. Both levels have
    /// plenty of entries above and below them, so the ends of the list do not keep them from the
    /// middle.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 15)]
    [InlineData(1280, 720, 33)]
    public void The_current_level_is_in_the_middle_of_the_list_when_it_opens(int width, int height, int current)
    {
        string dir = WriteSave(40, n => 2, n => 1, currentLevel: current);
        var (game, panel) = Open(dir, width, height);
        using var g = game;
        var row = RowOfLevel(panel.List, current);
        Assert.NotNull(row);
        Assert.True(row.IsCurrentLevel);
        float rowCentre = ((RectTransform)row.Transform).WorldRect.Center.Y;
        float viewCentre = ((RectTransform)panel.List.Transform).WorldRect.Center.Y;
        // Both centres are world heights, so their difference is how far the row is from the
        // middle, with 2 units allowed either way.
        Assert.InRange(rowCentre - viewCentre, -2f, 2f);
        game.Step(20);
        Assert.True(panel.List.IsCurrentLevelRowVisible);

        // Scrolled away and asked back.
        panel.List.ScrollBy(-LevelSelectionScrollList.ROW_HEIGHT * 12);
        game.Step(20);
        // Negative scrolling leads to higher levels. Twelve rows are enough to take the current
        // one out of view, so the next call has real work to do.
        Assert.False(panel.List.IsCurrentLevelRowVisible);
        panel.CenterOnCurrentLevel();
        game.Step();
        Assert.InRange(((RectTransform)RowOfLevel(panel.List, current)!.Transform).WorldRect.Center.Y - viewCentre, -2f, 2f);
    }

    [Fact]
    public void Rows_show_the_saved_best_stars_and_attempts_in_the_players_words()
    {
        // Indexed by level number - 1. Level 4 has attempts but no stars (played, never won), and
        // level 2 has a single attempt, for the singular wording.
        int[] stars = [3, 2, 1, 0, 3, 0];
        int[] attempts = [4, 1, 12, 2, 7, 1];
        string dir = WriteSave(6, n => stars[n - 1], n => attempts[n - 1], currentLevel: 6);
        var (game, panel) = Open(dir);
        using var g = game;
        for (int n = 1; n <= 5; n++)
        {
            var row = RowOfLevel(panel.List, n)!;
            Assert.Equal(UILevelSelectorRow.CanvasType.UnlockedLevel, row.Shown);
            Assert.Equal(stars[n - 1], row.ShownStars);
            // Level 2 must read "1 attempt" and level 3 "12 attempts".
            Assert.Equal(attempts[n - 1] == 1 ? "1 attempt" : attempts[n - 1] + " attempts", row.AttemptsText);
            Assert.False(row.IsCurrentLevel);
        }
        Assert.True(RowOfLevel(panel.List, 6)!.IsCurrentLevel);
        // Level 7 is the first one not opened: it is still listed, as a locked row.
        Assert.Equal(UILevelSelectorRow.CanvasType.LockedLevel, RowOfLevel(panel.List, 7)!.Shown);
        // Section 1's header counts the stars of the save: 3 + 2 + 1 + 3 of 60.
        panel.ScrollToSection(1, instantly: true);
        game.Step();
        // Levels 4 and 6 add nothing to the 9. The 60 is 20 levels at three stars each, including
        // those not open yet.
        Assert.Equal("9/60", HeaderOf(panel.List, 1)!.SectionStarsText);
        Assert.Equal("Dawn", HeaderOf(panel.List, 1)!.SectionNameText);
    }

    /// <summary>Stars on the first levels, three a level, adding up to <paramref name="total"/>.</summary>
    private static int StarsAddingUpTo(int total, int n) => Math.Clamp(total - 3 * (n - 1), 0, 3);

    /// <summary>
    /// The argument counts sections from 0, while section numbers in these tests start at 1: 1 asks
    /// about section 2.
    /// </summary>
    private static int StarsToOpenSection2 => SectionData.GetTotalSectionsStarsBeforeSectionUnlock(1);

    [Fact]
    public void A_section_header_shows_the_stars_still_needed_until_the_save_has_enough()
    {
        // One star short of opening section 2. StarsAddingUpTo fills level by level: for a total
        // of 7, levels 1 and 2 get 3, level 3 gets 7 - 6 = 1, and the later ones are clamped to 0.
        string shortDir = WriteSave(20, n => StarsAddingUpTo(StarsToOpenSection2 - 1, n), n => 1, currentLevel: 20);
        var (game, panel) = Open(shortDir);
        int needed = StarsToOpenSection2;
        // With a need of 1 the save would hold no star at all, and the header's count would say
        // little about adding them up.
        Assert.True(needed > 1);
        // The first game has to end here, because the second half boots two more games on the same
        // static services.
        using (game)
        {
            panel.ScrollToSection(2, instantly: true);
            game.Step();
            var header = HeaderOf(panel.List, 2)!;
            Assert.Equal(UILevelSelectorRow.CanvasType.LockedSection, header.Shown);
            Assert.Equal((needed - 1) + "/" + needed, header.SectionStarsText);
            Assert.Equal("1 more star to open", header.SectionStarsMissingText);
            // The new player's list: section 1, section 2 in full (locked) and the header of section 3.
            Assert.Equal(1 + 21 + 21 + 1 + 1, panel.List.Data.Count);
            // The 45 entries just counted are a filler, two sections of one header and 20 levels
            // each, the header of section 3 and another filler. Section 3 has no level rows, so
            // section 2 is the highest in full.
            Assert.Equal(2, panel.List.HighestFullSectionNumber);
        }

        // The same progress with exactly the stars needed, to check that the limit itself already
        // opens the section.
        string enoughDir = WriteSave(20, n => StarsAddingUpTo(StarsToOpenSection2, n), n => 1, currentLevel: 20);
        var (game2, panel2) = Open(enoughDir);
        using (game2)
        {
            panel2.ScrollToSection(2, instantly: true);
            game2.Step();
            var header = HeaderOf(panel2.List, 2)!;
            Assert.Equal(UILevelSelectorRow.CanvasType.UnlockedSection, header.Shown);
            Assert.Equal("Frost", header.SectionNameText);
            Assert.Equal("0/60", header.SectionStarsText);
            // Section 3 is now the first locked one: shown in full, with section 4's header above it.
            Assert.Equal(3, panel2.List.HighestFullSectionNumber);
            Assert.NotEqual(-1, panel2.List.GetListIndexOfSection(4));
            // An index of -1 means that the list has no entry for the section.
            Assert.Equal(-1, panel2.List.GetListIndexOfSection(5));
        }
    }

    [Fact]
    public void A_press_on_a_level_opens_its_information_and_a_locked_one_shakes_too()
    {
        string dir = WriteSave(3, n => 1, n => 1, currentLevel: 3);
        var (game, panel) = Open(dir);
        using var g = game;
        var played = new List<int>();
        var refused = new List<int>();
        game.Session.LevelInfo.PlayRequested += played.Add;
        game.Session.LevelSelection.LockedLevelPressed += refused.Add;
        game.Step(60);

        // Level 4 comes right after the three open levels, in the player's own section: locked,
        // yet it takes presses. Level 3 is current, so its neighbour is in view.
        var locked = RowOfLevel(panel.List, 4)!;
        Assert.Equal(UILevelSelectorRow.CanvasType.LockedLevel, locked.Shown);
        game.Host.Pointer.TapAt(locked._lockedLevelCard!.WorldRect.Center);
        game.Host.StepInput();
        // The event and the shake are checked straight after the input, before the information has
        // had time to open. By then the shake must be over.
        Assert.Equal([4], refused);
        Assert.True(locked.IsShaking);
        // There may be no popup instance before the first opening, so the pattern also has to pass
        // over null.
        Assert.True(game.StepUntil(() => LevelInfoPopup.Instance is { State: Popup.AnimationState.Opened }), "the level information never opened");
        Assert.Equal(4, LevelInfoPopup.LevelNumberToLoad);
        Assert.True(LevelInfoPopup.Instance!.Locked);
        Assert.False(locked.IsShaking);
        LevelInfoPopup.Instance.RequestClose();
        // Waits for the full close. Otherwise the next wait for Opened could be met by this
        // showing, and the popup could still cover the row to be tapped.
        Assert.True(game.StepUntil(() => LevelInfoPopup.Instance!.State == Popup.AnimationState.Closed));

        var open = RowOfLevel(panel.List, 2)!;
        game.Host.Pointer.TapAt(open._unlockedLevelCard!.WorldRect.Center);
        game.Host.StepInput();
        Assert.True(game.StepUntil(() => LevelInfoPopup.Instance!.State == Popup.AnimationState.Opened));
        Assert.Equal(2, LevelInfoPopup.LevelNumberToLoad);
        Assert.False(LevelInfoPopup.Instance!.Locked);
        // Opening the information must not start the level: the request comes only with the play
        // button, pressed on the next line.
        Assert.Empty(played);
        LevelInfoPopup.Instance.OnPlayBtnClicked();
        Assert.Equal([2], played);
        LevelInfoPopup.Instance.RequestClose();
        Assert.True(game.StepUntil(() => LevelInfoPopup.Instance!.State == Popup.AnimationState.Closed));

        // A drag across a row scrolls the list and opens nothing.
        float before = panel.List.ScrolledOffset;
        // World y points upwards, so -200 drags down the screen. The press starts on the same card
        // that opened the information a moment ago, so only the movement makes the difference.
        var from = open._unlockedLevelCard!.WorldRect.Center;
        game.Host.Pointer.PressAt(from).DragTo(from + new Vector2(0f, -200f)).Release();
        game.Host.StepInput();
        // Gives a popup wrongly asked for by the release time to leave the closed state, which
        // would then show below.
        game.Step(30);
        Assert.Equal(Popup.AnimationState.Closed, LevelInfoPopup.Instance.State);
        Assert.NotEqual(before, panel.List.ScrolledOffset);
    }

    [Fact]
    public void Levels_of_a_closed_section_show_a_lock_and_take_no_press()
    {
        // A new player: section 2 is listed in full, closed.
        var (game, panel) = Open(TestGame.NewDataDir());
        using var g = game;
        var refused = new List<int>();
        game.Session.LevelSelection.LockedLevelPressed += refused.Add;
        // Level 30 is in the middle of section 2 (levels 21 to 40). Instant mode skips the
        // scrolling animation.
        panel.List.ScrollTo(LevelSelectionScrollList.RefreshMode.SpecificLevel, LevelSelectionScrollList.ScrollMode.Instant, 30);
        game.Step(60);
        var far = RowOfLevel(panel.List, 30)!;
        Assert.Equal(UILevelSelectorRow.CanvasType.LockedLevel, far.Shown);
        // Unlike the locked level next in line in an open section, this row refuses presses
        // altogether, so the tap below must raise no event and start no shake.
        Assert.False(far.TakesPresses);
        Assert.True(far._questionMarkImg!.GameObject.ActiveInHierarchy);
        Assert.False(far._lockedLevelNumberTxt!.GameObject.ActiveInHierarchy);
        // Far ahead, no picture of the level either.
        Assert.Null(far.ShownPreview);
        Assert.False(far._lockedLevelPreviewPanel!.GameObject.ActiveInHierarchy);
        game.Host.Pointer.TapAt(far._lockedLevelCard!.WorldRect.Center);
        game.Host.StepInput();
        Assert.Empty(refused);
        Assert.False(far.IsShaking);
        // Level 41 is the first of section 3, which is listed by its header alone.
        Assert.Equal(-1, panel.List.GetListIndexOfLevel(41));
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_list()
    {
        string dir = WriteSave(20, n => 1, n => 1, currentLevel: 10);
        var (game, panel) = Open(dir);
        using var g = game;
        game.Step(60);
        float before = panel.List.ScrolledOffset;
        var centre = ((RectTransform)panel.List.Transform).WorldRect.Center;
        // The pointer has to be over the list for the wheel to reach it. The wheel's sign is
        // opposite to the offset's: -2 on the wheel adds two row heights to the offset.
        game.Host.Input.MoveTo(centre).Wait().ScrollBy(-2f);
        game.Host.StepInput();
        Assert.Equal(before + 2f * LevelSelectionScrollList.ROW_HEIGHT, panel.List.ScrolledOffset, 0.5f);
        game.Host.Input.MoveTo(centre).ScrollBy(2f);
        game.Host.StepInput();
        // The same turn the other way must lead back to the starting offset. Level 10 has room on
        // both sides, so neither end of the list cuts the movement short.
        Assert.Equal(before, panel.List.ScrolledOffset, 0.5f);
    }

    /// <summary>
    /// Each level row shows its own level's cubes, and keeps doing so as the list reuses its rows: open levels in
    /// their colours, locked ones of the player's section in the locked grey; all turn with the menu's one angle.
    /// </summary>
    [Fact]
    public void Every_level_row_previews_its_own_level_as_the_rows_are_reused()
    {
        // Levels 1-7 open, the rest of section 1 locked but near, section 2 locked and far.
        string dir = WriteSave(7, n => 1, n => 1, currentLevel: 7);
        var (game, panel) = Open(dir);
        using var g = game;
        var list = panel.List;
        var levels = global::GameResources.ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels;
        var seen = new HashSet<int>();
        // From the bottom of the list (level 1) to its top, a little under a row at a time.
        list.ScrollBy(list.MaxScrollOffset);
        game.Step(2);
        // Stops at the top of the list, or after 80 steps if it never gets there. The 45 entries
        // of this save at 0.75 of a row a step need about 60.
        for (int step = 0; step < 80 && (step == 0 || list.ScrolledOffset > 0f); step++)
        {
            game.Step(2);
            foreach (var row in AliveRows(list).Where(r => r.ShownLevel is not null && r.IsActiveInList()))
            {
                int n = row.RuntimeData!.m_levelNumber;
                var preview = row.ShownPreview;
                // Levels above 20 belong to the closed section 2 and must have no picture. They
                // are skipped so that they do not count as previews seen.
                if (n > 20)
                {
                    Assert.Null(preview);
                    continue;
                }
                Assert.NotNull(preview);
                Assert.True(preview.GameObject.ActiveInHierarchy, $"level {n}: the preview is off");
                // Compared by reference: a reused row that kept the preview of its previous level
                // would fail here.
                Assert.Same(levels[n - 1], preview.ShownLevel);
                // Levels 1 to 7 are open, so 8 to 20 are the locked ones shown in grey.
                Assert.Equal(n > 7, preview.ShownLocked);
                Assert.Equal(levels[n - 1].CubesDef.Length, preview.CubeCount);
                // Each drawn cube is matched with the level's definition by its position and must
                // have that cube's type; a position the level does not have makes First throw. In
                // a locked level they must all be of the locked type. The count checked before
                // rules out missing cubes.
                Assert.All(preview.ShownCubes, c => Assert.Equal(n > 7 ? global::GameMechanics.Grid.Cube.Type.Locked : levels[n - 1].CubesDef.First(d => d.LocalPosition == c.position).Type, c.type));
                Assert.True(preview.ShownFaces >= 3, $"level {n}: {preview.ShownFaces} faces drawn");
                seen.Add(n);
            }
            list.ScrollBy(-LevelSelectionScrollList.ROW_HEIGHT * 0.75f);
        }
        // The rows were reused for many more levels than there are rows.
        int holders = list.CreatedHoldersCount;
        // With more levels seen than rows made, some row must have shown more than one level, so
        // the checks above did cover reuse.
        Assert.True(seen.Count > holders, $"{seen.Count} levels seen on {holders} rows");
        Assert.Contains(1, seen);
        Assert.Contains(20, seen);

        // They turn.
        list.ScrollTo(LevelSelectionScrollList.RefreshMode.CurrentLevel, LevelSelectionScrollList.ScrollMode.Instant, 0);
        game.Step(2);
        // Any row with a preview will do. The list is not scrolled between the two readings, so a
        // face that has moved did so by turning.
        var row1 = AliveRows(list).First(r => r.ShownPreview is not null);
        var before = row1.ShownPreview!.ShownFaceImages.First().RectTransform.WorldRect;
        game.Step(10);
        Assert.NotEqual(before, row1.ShownPreview!.ShownFaceImages.First().RectTransform.WorldRect);
    }

    [Fact]
    public void Scrolling_the_whole_game_at_full_speed_allocates_nothing_per_frame()
    {
        string dir = AllOpenSave();
        var (game, panel) = Open(dir);
        using var g = game;
        var scroll = panel.List.GameObject.AddComponent<LevelSelectionAutoScroll>();
        // The component is added in code, so the list it drives has to be set by hand.
        scroll._list = panel.List;
        // One trip up and down first: every row has shown every kind of row once.
        int trip = (int)(2f * panel.List.MaxScrollOffset / LevelSelectionAutoScroll.FULL_SPEED * 60f) + 30;
        // The trip is the way there and back in seconds, times 60 frames, plus half a second to
        // spare. With a largest offset of 9000 and a speed of 3000 it would be 6 s, so 360 + 30 =
        // 390 frames.
        game.Step(trip);
        int made = panel.List.CreatedHoldersCount;
        float at = panel.List.ScrolledOffset;
        // Measured over as many frames as the warm-up, so that the list goes through the same kind
        // of trip with its rows already made.
        long bytes = Flow.AllocationTests.AllocatedWhileStepping(game, trip);
        Console.WriteLine($"allocated over {trip} frames of scrolling at full speed: {bytes} bytes");
        Assert.Equal(0, bytes);
        Assert.Equal(made, panel.List.CreatedHoldersCount);
        // Guards the zero: a list that stood still would allocate nothing either.
        Assert.NotEqual(at, panel.List.ScrolledOffset);
    }

    /// <summary>
    /// Every language on the list at its current level (open and locked levels, a closed section's header with
    /// the stars it asks for) and at section 1's header: each label fits its box, and right to left the rows
    /// read from the right.
    /// </summary>
    [Theory]
    [MemberData(nameof(LabelFitTests.LanguageScreens), MemberType = typeof(LabelFitTests))]
    public void Every_language_fits_the_rows_and_reads_in_its_direction(int width, int height)
    {
        // One star short again, so the closed header asks for a star right beside the current
        // level 20. The attempts equal the level number, which brings different plural forms into
        // view.
        string dir = WriteSave(20, n => StarsAddingUpTo(StarsToOpenSection2 - 1, n), n => n, currentLevel: 20);
        var (game, panel) = Open(dir, width, height);
        using var g = game;
        // A five-digit balance makes the top bar's label long, which is the harder case for
        // fitting.
        game.Save.SetCurrency(99999, refreshUI: true);
        // The top bar slides in.
        game.Step(60);
        var texts = global::TarnwickEngine.Localization.LocalizationManager.Instance!;
        var faults = new List<string>();
        foreach (int language in texts._localizationData.m_availableLanguages)
        {
            texts.SetLanguage(language);
            // 0 is no section here: it stands for the current level, and 1 for the header of
            // section 1.
            foreach (int section in new[] { 0, 1 })
            {
                if (section == 0)
                    panel.CenterOnCurrentLevel();
                else
                    panel.ScrollToSection(section, instantly: true);
                game.Step(2);
                string when = $"the level list at section {section} in {texts.CurrentTag}";
                // Faults are gathered and not asserted one by one, so a single run reports every
                // language that fails.
                faults.AddRange(LabelFitTests.LabelFaults(game, when, out int shown));
                // The game's bars under the list show seven; the rows and the list's bar many more.
                if (shown < 15)
                    faults.Add($"{when}: only {shown} labels show");
            }
            // The inner loop ended at section 1's header, so the row of level 3 is in view.
            var row = RowOfLevel(panel.List, 3)!;
            float disc = row._unlockedLevelNumberTxt!.RectTransform.WorldRect.Center.X;
            float card = row._unlockedLevelCard!.WorldRect.Center.X;
            // The comparison ">" binds before "!=": it is a fault when being right to left
            // disagrees with the number standing right of the card's centre. Left to right, the
            // number has to be on the left.
            if (texts.IsRightToLeft != disc > card)
                faults.Add($"in {texts.CurrentTag} the level number is on the {(disc > card ? "right" : "left")}");
        }
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults.Distinct()));
    }

    [Fact]
    public void A_restored_progress_rebuilds_the_list_at_its_current_level()
    {
        string dir = WriteSave(20, n => 1, n => 1, currentLevel: 20);
        var (game, panel) = Open(dir);
        using var g = game;
        int before = panel.List.Data.Count;
        // The cloud copy brings three sections' worth of three-star levels.
        var levels = Levels;
        // Changes the save under the open list. Levels already open are unlocked again along with
        // the new ones, and 45 reaches into section 3 (levels 41 to 60).
        for (int n = 1; n <= 45; n++)
        {
            game.Save.UnlockLevel(levels[n - 1].GuidHash, firstLevel: false, logAnalytics: false);
            game.Save.TrySetHighScore(levels[n - 1].GuidHash, levels[n - 1].GetMaxMovesAllowedForStars(Stars.ThreeStars), out _, out _, logAnalytics: false);
        }
        game.Save.SetCurrentLevelGuidHash(levels[44].GuidHash);
        // Sent after all the changes, so that the list is rebuilt from the finished progress and
        // not from a part of it.
        game.Save.NotifyRestored();
        game.Step();
        Assert.True(panel.List.Data.Count > before);
        Assert.Equal(45, panel.List.CurrentLevelNumber);
        // Nothing here scrolls the list: the row can only be in view, and in the middle as checked
        // below, if the rebuild moved there by itself.
        var row = RowOfLevel(panel.List, 45)!;
        Assert.True(row.IsCurrentLevel);
        Assert.Equal(3, row.ShownStars);
        float viewCentre = ((RectTransform)panel.List.Transform).WorldRect.Center.Y;
        Assert.InRange(((RectTransform)row.Transform).WorldRect.Center.Y - viewCentre, -2f, 2f);
    }
}
