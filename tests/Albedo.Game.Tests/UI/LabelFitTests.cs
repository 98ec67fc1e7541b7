/*
 * Lays out the game's real labels on several screen sizes and reports text that doesn't fit. The
 * tests boot a game, drive it to a state with long texts, and pass the screen to LabelFaults,
 * either through AssertLabelsFit or once per language in a loop. LabelFaults walks the labels
 * under the canvases, skips hidden ones with the help of PartlyScrolledAway, and checks line
 * breaks with MayBreakBetween and IsCjk. After a change of language or text the game must be
 * stepped before the labels are read. The language tests gather faults in one list and assert at
 * the end, so one run shows them together.
 */
using Albedo.Engine.UI;
using GameResources;
using GameUI;

namespace Albedo.Game.Tests.UI;

/// <summary>
/// The labels of the bars and of the result, laid out by the real text engine while a level is played and
/// won twice: none may be cut, run past its rectangle, break inside a word or leave the screen.
/// </summary>
public sealed class LabelFitTests
{
    // Layout rounding, in canvas units.
    private const float Slack = 0.5f;

    /// <summary>
    /// PlayToTheLastMove loads the level by this index. The checks after it depend on the choice:
    /// the result must name the stars for a next section that is still locked, so another index can
    /// break the assertion on that line as well as shorten the numbers.
    /// </summary>
    private const int LastOfFifthSection = 99;

    /// <summary>
    /// Width then height, in pixels. The shapes matter as much as the sizes: 720x1280 and 360x640
    /// are both 9:16 at different scales, 360x800 is a narrower 9:20, and 2560x1080 is very wide at
    /// about 2.37:1.
    /// </summary>
    public static TheoryData<int, int> ScreenSizes => new() { { 720, 1280 }, { 1280, 720 }, { 360, 640 }, { 360, 800 }, { 2560, 1080 }, { 3840, 2160 } };

    [Theory]
    [MemberData(nameof(ScreenSizes))]
    public void Bar_and_result_labels_fit_with_the_longest_texts_of_play(int width, int height)
    {
        using var game = TestGame.Boot(width: width, height: height);
        var moves = PlayToTheLastMove(game);
        AssertLabelsFit(game, "in play");

        // PlayToTheLastMove stops one move short, so this last move of the solution wins the level
        // and brings the result up.
        game.PlayMove(moves[^1]);
        var popup = GameOverPopup.Instance!;
        Assert.True(game.StepUntil(() => popup.ButtonsShown), "the result never offered its buttons");
        // A fresh save has no score to beat, so the first win must count as a record. This and the
        // next assertion prove that the long texts are really on show before the labels are
        // measured.
        Assert.True(popup.NewHighScore);
        Assert.StartsWith("Stars for the next section: ", popup._bottomPanelTxt.Text, StringComparison.Ordinal);
        AssertLabelsFit(game, "the result");

        // Retried and won past the move budget: the longest comment, and the best score so far.
        GameOverPopupDriver.PressWhenShown(game, p => p._reloadBtnRt);
        // The reload starts the level over, and the win below has to wait until the board takes
        // moves again.
        game.StepUntilPlayable();
        // One move over the budget is the smallest count that earns no stars, which is what the
        // comment asserted below stands for.
        GameOverPopupTests.WinWith(game, game.Level.TotalMoves + 1);
        Assert.True(game.StepUntil(() => popup.ButtonsShown), "the second result never offered its buttons");
        Assert.Equal(UITexts.GameOverComment(Stars.None), popup._gameCommentWinTxt.Text);
        AssertLabelsFit(game, "a result past the move budget");
    }

    /// <summary>
    /// The last level of the fifth section played to its last move: three-digit numbers, and won on a fresh save
    /// it leaves the last section locked, so the result shows its longest line (the stars that section asks for
    /// run to three digits). A balance far beyond any price shows on the banner, and the hints button its price.
    /// </summary>
    private static IReadOnlyList<Solution.Move> PlayToTheLastMove(TestGame game)
    {
        game.LoadLevelIndex(LastOfFifthSection);
        // The level was loaded by index and not reached by play, so the save is told that it is
        // unlocked.
        game.Save.UnlockLevel(game.Level.GuidHash, firstLevel: false, logAnalytics: false);
        game.Save.SetCurrency(99999, refreshUI: true);
        // Waits for both bars, since labels still sliding in from outside the screen would be
        // skipped by LabelFaults and go unchecked.
        Assert.True(game.StepUntil(() => GameTopBar.Instance!.BannerShown && GameBottomBar.IsReloadBtnInteractable()), "the bars never came in");
        var moves = game.Level.Solution!.Moves!;
        // Ends at Count - 2: with 12 moves it plays indexes 0 to 10 and leaves index 11 to the
        // caller, who checks the bars first and then wins with it.
        for (int m = 0; m < moves.Count - 1; m++)
            game.PlayMove(moves[m]);
        // Undo becomes available only once there is a move to take back, so waiting for it puts
        // the bottom bar in its fullest state before the labels are read.
        Assert.True(game.StepUntil(GameBottomBar.IsUndoMoveBtnInteractable), "the undo button never showed");
        return moves;
    }

    /// <summary>
    /// One upright and one wide screen only, because each size is multiplied by the number of
    /// languages and by the states a test visits.
    /// </summary>
    public static TheoryData<int, int> LanguageScreens => new() { { 720, 1280 }, { 1280, 720 } };

    /// <summary>
    /// Every language on the bars in play, on the result with its longest lines, and on the popups over each
    /// other: each label fits its box after auto-size, uncut, within the screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(LanguageScreens))]
    public void Every_language_fits_the_bars_the_result_and_the_popups(int width, int height)
    {
        using var game = TestGame.Boot(width: width, height: height);
        var texts = global::TarnwickEngine.Localization.LocalizationManager.Instance!;
        var languages = texts._localizationData.m_availableLanguages;
        var faults = new List<string>();
        int checkedLabels = 0;
        // Leaves the last language of the list set when it returns, so callers put the default
        // language back before they play on. The step after SetLanguage gives the labels a frame
        // to take the new text and lay it out again.
        void EveryLanguage(string when)
        {
            foreach (int language in languages)
            {
                texts.SetLanguage(language);
                game.Step();
                // The language tag goes into the fault's text, because the list is printed only at
                // the end and nothing else would tell which language failed.
                faults.AddRange(LabelFaults(game, when + " in " + texts.CurrentTag, out int shown));
                checkedLabels += shown;
            }
        }

        var moves = PlayToTheLastMove(game);
        EveryLanguage("in play");

        texts.SetLanguage(texts._localizationData.m_defaultLanguage);
        game.PlayMove(moves[^1]);
        var popup = GameOverPopup.Instance!;
        Assert.True(game.StepUntil(() => popup.ButtonsShown), "the result never offered its buttons");
        EveryLanguage("the result");

        // Past the move budget: the longest comment.
        texts.SetLanguage(texts._localizationData.m_defaultLanguage);
        GameOverPopupDriver.PressWhenShown(game, p => p._reloadBtnRt);
        game.StepUntilPlayable();
        GameOverPopupTests.WinWith(game, game.Level.TotalMoves + 1);
        Assert.True(game.StepUntil(() => popup.ButtonsShown), "the second result never offered its buttons");
        EveryLanguage("a result past the move budget");

        var (first, second) = DemoPopupBuilder.BuildPair();
        // The second popup opens over the first by way of the first one's button, so the order is
        // fixed. The 60 steps let each opening animation run before its labels are measured.
        first.RequestOpen();
        game.Step(60);
        EveryLanguage("the first popup");
        first.OnOpenOverBtnClicked();
        game.Step(60);
        EveryLanguage("the second popup");

        Console.WriteLine($"{languages.Count} languages at {width}x{height}: {checkedLabels} labels checked");
        // Guards the loops themselves: if languages dropped out of the data, fewer labels would be
        // checked and the test would still pass. Adding a language means raising this number.
        Assert.Equal(41, languages.Count);
        // Distinct folds messages that are the same word for word, such as a label that breaks
        // inside a word on two of its lines.
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults.Distinct()));
    }

    /// <summary>
    /// The statistics of a player who has finished every level many times over (five-digit attempts, hours in the
    /// thousands), over the settings: every label fits in every language.
    /// </summary>
    [Theory]
    [MemberData(nameof(LanguageScreens))]
    public void Every_language_fits_the_statistics(int width, int height)
    {
        using var game = TestGame.Boot(width: width, height: height);
        var levels = game.Session.PlayerDataServices;
        for (int i = 0; i < levels.MainLevelCount; i++)
        {
            var level = levels.GetMainLevelAt(i)!;
            // TryAdd leaves an entry that the save already has, and the lookup below then returns
            // whichever is there, so its three fields are overwritten in both cases.
            game.Save.m_levelsData.TryAdd(level.GuidHash, new global::GameData.PlayerLocalData.LevelData());
            var entry = game.Save.m_levelsData[level.GuidHash];
            entry.m_highScore = level.TotalMoves;
            entry.m_attemptsCount = 123;
            entry.m_totalPlayTime = 99_000f;
        }
        var popup = StatisticsPopupTests.OpenFromTheSettings(game);
        // The total is summed over the levels: 123 attempts on each of 120 levels make 14,760. A
        // play time of 99,000 seconds each makes 3,300 hours in the same way. The check runs
        // before the language loop because the comma is the default language's grouping.
        Assert.Equal("14,760", popup._attemptsTxt.Text);
        var texts = global::TarnwickEngine.Localization.LocalizationManager.Instance!;
        var faults = new List<string>();
        foreach (int language in texts._localizationData.m_availableLanguages)
        {
            texts.SetLanguage(language);
            game.Step();
            faults.AddRange(LabelFaults(game, "the statistics in " + texts.CurrentTag, out int shown));
            // An empty popup would have no faults, so a minimum count is required. It counts
            // labels anywhere on the screen, not only those of the popup.
            Assert.True(shown >= 20, $"{texts.CurrentTag}: only {shown} labels show");
        }
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults.Distinct()));
    }

    /// <summary>The list of the keys, opened with F1 over a level, in every language: each row fits its box.</summary>
    [Theory]
    [MemberData(nameof(LanguageScreens))]
    public void Every_language_fits_the_list_of_the_keys(int width, int height)
    {
        using var game = TestGame.Boot(width: width, height: height);
        var texts = global::TarnwickEngine.Localization.LocalizationManager.Instance!;
        // The key is only queued here; StepInput makes the game read it, and the popup then opens
        // over the following steps.
        game.Host.Input.Key(Albedo.Engine.Input.KeyCode.F1);
        game.Host.StepInput();
        Assert.True(game.StepUntil(() => KeysHelpPopup.Instance is { State: global::TarnwickEngine.UI.Popup.AnimationState.Opened }, 180), "the list of the keys never opened");
        game.Step(20);
        var faults = new List<string>();
        int rows = 0;
        foreach (int language in texts._localizationData.m_availableLanguages)
        {
            texts.SetLanguage(language);
            game.Step();
            faults.AddRange(LabelFaults(game, "the keys in " + texts.CurrentTag, out _));
            var labels = new List<Label>();
            KeysHelpPopup.Instance!.GameObject.GetComponentsInChildren(labels);
            // Counts rows inside this popup only, unlike LabelFaults, which reads the whole
            // screen. A row whose text is missing in some language has length zero, drops out of
            // the count and fails the comparison with the builder's rows.
            rows = labels.Count(l => l.GameObject.Name == "Action" && l.Text.Length > 0);
            Assert.Equal(KeysHelpPopupBuilder.Rows.Length, rows);
        }
        // Over a level the board's rows are at full colour and the line under them names the editor's keys;
        // the lesson's line (the board's keys off) goes in the same place and must fit as well.
        texts.SetLanguage(texts._localizationData.m_availableLanguages[0]);
        game.Step();
        Flow.LessonKeysAndRecordsTests.AssertTheListSaysTheBoardKeysAreOff(KeysHelpPopup.Instance!, lesson: false);
        // Swaps the line under the rows for the lesson's, without starting a lesson. The languages
        // are then gone through a second time, and the line is switched back before the popup is
        // closed.
        KeysHelpPopup.Instance!.ShowLesson(true);
        foreach (int language in texts._localizationData.m_availableLanguages)
        {
            texts.SetLanguage(language);
            game.Step();
            faults.AddRange(LabelFaults(game, "the keys in the lesson in " + texts.CurrentTag, out _));
        }
        KeysHelpPopup.Instance!.ShowLesson(false);
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults.Distinct()));

        // F1 again closes it.
        game.Host.Input.Key(Albedo.Engine.Input.KeyCode.F1);
        game.Host.StepInput();
        Assert.True(game.StepUntil(() => global::TarnwickEngine.UI.Popup.ActivePopup is null, 180));
    }

    /// <summary>
    /// Every language on the store, the hints popup (short of Lumite, so its note shows too), the result with its
    /// gift, the question before a pack and the reward card: each label fits its box, uncut, within the screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(LanguageScreens))]
    public void Every_language_fits_the_store_the_hints_the_gift_and_the_card(int width, int height)
    {
        using var game = TestGame.Boot(width: width, height: height);
        var texts = global::TarnwickEngine.Localization.LocalizationManager.Instance!;
        var languages = texts._localizationData.m_availableLanguages;
        var faults = new List<string>();
        // Puts the default language back and steps once more, so the actions between two passes
        // start from the same language whatever the list ends with.
        void EveryLanguage(string when)
        {
            foreach (int language in languages)
            {
                texts.SetLanguage(language);
                game.Step();
                faults.AddRange(LabelFaults(game, when + " in " + texts.CurrentTag, out _));
            }
            texts.SetLanguage(texts._localizationData.m_defaultLanguage);
            game.Step();
        }
        // Keeps the popup in a local, because ActivePopup may change to the one underneath, or to
        // null, while this one is closing.
        void CloseTop()
        {
            var top = global::TarnwickEngine.UI.Popup.ActivePopup!;
            top.RequestClose();
            Assert.True(game.StepUntil(() => top.State == global::TarnwickEngine.UI.Popup.AnimationState.Closed, 120));
        }

        var store = Economy.ShopFixture.OpenStore(game);
        EveryLanguage("the store");
        Economy.ShopFixture.Press(game, Economy.ShopFixture.ProductButton(store, global::GameResources.StoreProduct.Type.SCPack4));
        Economy.ShopFixture.WaitOpened(game, () => GenericDialogPopup.Instance, "the pack's question");
        EveryLanguage("the pack's question");
        CloseTop();
        // Closing the question brings the store back, so the store must be open again before it
        // can be closed in its turn.
        Economy.ShopFixture.WaitOpened(game, () => StorePopup.Instance, "the store again");
        CloseTop();

        // With a balance of zero any price is out of reach, which brings out the note about being
        // short. It has to be set before the popup is opened.
        game.Save.SetCurrency(0, refreshUI: true);
        Economy.ShopFixture.OpenHints(game);
        EveryLanguage("the hints popup");
        CloseTop();

        game.LoadLevelIndex(9);
        game.Save.UnlockLevel(game.Level.GuidHash, firstLevel: false, logAnalytics: false);
        game.Save.SetCurrentLevelGuidHash(game.Level.GuidHash);
        var result = GameOverPopup.Instance!;
        // Shows the result directly instead of playing the level, with the fewest moves that
        // finish it. The level is unlocked and made the current one first, so the save agrees with
        // the result on show.
        result.ShowResultAsWon(game.Controller, game.Level.MinMovesToFinish);
        Assert.True(game.StepUntil(() => result.ButtonsShown, 900), "the result never offered its buttons");
        Assert.True(result._gameOverGiftContainer!.IsShown);
        // The unlock's notification slides through; it is checked elsewhere.
        var notifications = LudraInGameNotificationsManager.Instance!;
        game.StepUntil(() => notifications.ActiveNotifications.Count > 0, 120);
        // The waiting notifications are dropped before the showing ones are dismissed, so that
        // none is left to slide in over the result while its labels are measured.
        notifications.EmptyQueue();
        notifications.RequestStartDisposeAll();
        game.Step(60);
        EveryLanguage("the result with its gift");
        // The purchase changes what the gift offers, and ShowGift is called again so that the open
        // result takes up the new state.
        game.Save.SetPurchaseMade();
        result.ShowGift();
        game.Step(60);
        EveryLanguage("the gift with the ads off");

        GameMonetization.AdManager.Instance!.TryShowAd(GameMonetization.LudraAd.PlacementId.SCPackVideoAD, false);
        game.Step(10);
        EveryLanguage("the reward card");

        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults.Distinct()));
    }

    /// <summary>Every language on the cloud copy's settings block and on each page of its popup.</summary>
    [Theory]
    [MemberData(nameof(LanguageScreens))]
    public void Every_language_fits_the_cloud_settings_and_the_save_selection(int width, int height)
    {
        using var game = TestGame.Boot(width: width, height: height);
        var texts = global::TarnwickEngine.Localization.LocalizationManager.Instance!;
        var languages = texts._localizationData.m_availableLanguages;
        var faults = new List<string>();
        void EveryLanguage(string when)
        {
            foreach (int language in languages)
            {
                texts.SetLanguage(language);
                game.Step();
                faults.AddRange(LabelFaults(game, when + " in " + texts.CurrentTag, out _));
            }
            texts.SetLanguage(texts._localizationData.m_defaultLanguage);
            game.Step();
        }

        MainMenuSettingsPopup.RequestOpenSettings();
        Assert.True(game.StepUntil(() => MainMenuSettingsPopup.Instance is { State: global::TarnwickEngine.UI.Popup.AnimationState.Opened }));
        EveryLanguage("the settings signed out");
        // The failure is set by hand and the block refreshed, so its message shows without a
        // sign-in being tried.
        global::GameNetworking.AuthenticationManager.Instance!.LastFailure = global::GameNetworking.StorageOutcome.Unauthorized;
        MainMenuSettingsPopup.Instance!._cloudSettings!.RefreshCloudFeatures(true);
        EveryLanguage("the settings after a refused password");

        CloudSyncPopup.RequestOpenCloudSync();
        Assert.True(game.StepUntil(() => CloudSyncPopup.Instance is { State: global::TarnwickEngine.UI.Popup.AnimationState.Opened }));
        var popup = CloudSyncPopup.Instance!;
        EveryLanguage("the cloud copy's wait");
        // Supplies the save that a download would have brought, and must be in place before
        // OnFoundNew moves the popup on to the choice. The large number and the 120 entries make
        // the figures long.
        CloudSyncPopup.OnlineSave = new global::GameData.PlayerCloudData
        {
            a = 1234567, b = [.. Enumerable.Repeat(new global::GameData.PlayerCloudData.LevelData(9), 120)], d = [global::GameData.PlayerLocalData.DefaultSkin],
        };
        popup.OnFoundNew();
        game.Step(30);
        EveryLanguage("the choice");
        popup.OnOnlineSaveSelected();
        game.Step(30);
        EveryLanguage("keeping the cloud copy");
        // Refusing the confirmation returns to the choice, so the other save can be picked and its
        // confirmation measured too. Neither choice is confirmed.
        popup.OnConfirmationDenyBtnClick();
        game.Step(30);
        popup.OnLocalSaveSelected();
        game.Step(30);
        EveryLanguage("keeping this computer's progress");
        // These messages share one page, so ShowInfo can put them up one after another without the
        // failures having to happen.
        foreach (string key in (string[])[CloudTexts.ERROR_SERVER, CloudTexts.UNREADABLE, CloudTexts.RESTORE_FAILED])
        {
            popup.ShowInfo(key);
            game.Step(30);
            EveryLanguage("the message " + key);
        }
        popup.OnCloseBtnClicked();
        // Waits for the settings as well as for the close, because the account form is opened next
        // from there.
        game.StepUntil(() => popup.State == global::TarnwickEngine.UI.Popup.AnimationState.Closed
            && MainMenuSettingsPopup.Instance is { State: global::TarnwickEngine.UI.Popup.AnimationState.Opened });

        CloudAccountPopup.RequestOpenAccount();
        Assert.True(game.StepUntil(() => CloudAccountPopup.Instance is { State: global::TarnwickEngine.UI.Popup.AnimationState.Opened }));
        var form = CloudAccountPopup.Instance!;
        form._addressField.Text = "https://cloud.example.org/remote.php/dav/files/ludmila";
        form._userField.Text = "ludmila";
        form._passwordField.Text = "app-password";
        EveryLanguage("the account's form");
        // An address without encryption is refused by the form itself, so a single step is enough
        // for the message to appear.
        form._addressField.Text = "http://cloud.example.org/dav";
        form.OnSignInBtnClicked();
        game.Step();
        EveryLanguage("the account's form refusing an address");
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults.Distinct()));
    }

    /// <summary>Every language on the skins list (each skin's name and price in turn) and on a skin's preview.</summary>
    [Theory]
    [MemberData(nameof(LanguageScreens))]
    public void Every_language_fits_the_skins_and_their_preview(int width, int height)
    {
        using var game = TestGame.Boot(width: width, height: height);
        game.StepUntilPlayable();
        var texts = global::TarnwickEngine.Localization.LocalizationManager.Instance!;
        var languages = texts._localizationData.m_availableLanguages;
        var faults = new List<string>();
        var popup = SkinsPopupTests.Open(game);
        var list = popup._skinsScrollLists[0];
        foreach (int language in languages)
        {
            texts.SetLanguage(language);
            game.Step();
            // Rows have views only while they are visible, and labels cut by the viewport are
            // skipped. Each skin is therefore scrolled to the middle (0.5 of the view, 0.5 of the
            // row) and the game stepped, so that its whole text is measured.
            for (int i = 0; i < list.Data.Count; i++)
            {
                list.ScrollTo(i, 0.5f, 0.5f);
                game.Step();
                faults.AddRange(LabelFaults(game, $"the skins at skin {i + 1} in {texts.CurrentTag}", out _));
            }
        }
        texts.SetLanguage(texts._localizationData.m_defaultLanguage);
        // The row must be in view before it is pressed, since GetItemViewsHolderIfVisible gives
        // null for one that is not.
        list.ScrollTo(1, 0.5f, 0.5f);
        game.Step();
        list.GetItemViewsHolderIfVisible(1)!.m_uiSingleSkin.OnClick();
        Assert.True(game.StepUntil(() => popup.CurrentSubPanel == SkinsPopup.SubPanelType.PreviewPanel, 60));
        game.Step(30);
        foreach (int language in languages)
        {
            texts.SetLanguage(language);
            game.Step();
            faults.AddRange(LabelFaults(game, "a skin's preview in " + texts.CurrentTag, out _));
        }
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults.Distinct()));
    }

    /// <summary>
    /// Every language in the lesson's four text slots, each text in the slot the lesson says it in, with the next
    /// button shown; then the dialog Esc opens to leave the lesson.
    /// </summary>
    [Theory]
    [MemberData(nameof(LanguageScreens))]
    public void Every_language_fits_the_lesson_and_its_leave_dialog(int width, int height)
    {
        using var game = TestGame.Boot(width: width, height: height, tutorial: true);
        // Advance is both the driver and the condition: StepUntil calls it again and again until
        // it reports that the lesson stands at step 3.
        var player = new Albedo.Game.Driver.LessonPlayer(game.World, game.Driver.Input) { StopAtStep = 3 };
        Assert.True(game.StepUntil(player.Advance, 900), "the lesson never reached its welcome");
        var manager = Ludra.Tutorial.TutorialManager.Instance!;
        var texts = global::TarnwickEngine.Localization.LocalizationManager.Instance!;
        var languages = texts._localizationData.m_availableLanguages;
        string[] middle = [TutorialTexts.WELCOME, TutorialTexts.ALL_CUBES_CAPTURED, TutorialTexts.ALL_SET_FIRST_PUZZLE, TutorialTexts.CAPTURE_ALL_COLORED_CUBES];
        string[] upper =
        [
            TutorialTexts.COLORED_CUBES_NEED_CAPTURE, TutorialTexts.SEE_DOTS, TutorialTexts.LETS_CAPTURE_IT, TutorialTexts.SELECT_THIS_WHITE_CUBE,
            TutorialTexts.ORB_APPEARED, TutorialTexts.PRESS_IT_MAKE_CUBE_SLIDE, TutorialTexts.JUST_CAPTURED_FIRST_CUBE, TutorialTexts.BEWARE,
            TutorialTexts.SWIPE_TO_SELECT_MULTIPLE,
        ];
        string[] bottom =
        [
            TutorialTexts.PLACING_WHITE_CUBES, TutorialTexts.THEY_TELL_HOW_MANY_WHITE, TutorialTexts.TWO_WHITE_CUBES_NEEDED,
            TutorialTexts.ORB_APPEARED_EXPLANATION, TutorialTexts.ONCE_CAPTURED_EXPLANATION, TutorialTexts.BEWARE_EXPLANATION,
        ];
        string[] header = [TutorialTexts.AMAZING, TutorialTexts.CONGRATULATIONS, TutorialTexts.LETS_PLAY];
        var faults = new List<string>();
        int checkedLabels = 0;
        // Makes a slot measurable at once. Running tweens are killed first, since they would go on
        // changing the scale or the fade set here, and LabelFaults skips a label that is shrunk or
        // transparent. A slot that has run out of keys gets an empty text and is skipped. The text
        // is fetched at the call, so the language must be set before.
        void Put(Label slot, string[] keys, int round)
        {
            Albedo.Engine.Tweening.Tweens.Kill(slot);
            slot.Transform.LocalScale = System.Numerics.Vector3.One;
            slot.Text = round < keys.Length ? UITexts.Get(keys[round]) : "";
            slot.Color = slot.Color.WithAlpha(1f);
        }
        foreach (int language in languages)
        {
            texts.SetLanguage(language);
            // Runs to the length of the longest list, upper with nine keys; a list that grows past
            // it would have its tail left out. In round 5 upper and bottom show their sixth text
            // while middle (four keys) and header (three) are empty.
            for (int round = 0; round < upper.Length; round++)
            {
                Put(manager._middleTxt, middle, round);
                Put(manager._upperTxt, upper, round);
                Put(manager._bottomTxt, bottom, round);
                Put(manager._headerTxt, header, round);
                game.Step();
                faults.AddRange(LabelFaults(game, $"the lesson's texts (round {round}) in {texts.CurrentTag}", out int shown));
                checkedLabels += shown;
            }
        }

        // Opens the same dialog as Esc, which lies over the lesson's texts; the last round's texts
        // stay in their slots beneath it.
        manager.RequestLeave();
        Assert.True(game.StepUntil(() => GenericDialogPopup.Instance is { State: global::TarnwickEngine.UI.Popup.AnimationState.Opened }, 120));
        foreach (int language in languages)
        {
            texts.SetLanguage(language);
            game.Step();
            faults.AddRange(LabelFaults(game, "the leave dialog in " + texts.CurrentTag, out int shown));
            checkedLabels += shown;
        }
        Console.WriteLine($"{languages.Count} languages at {width}x{height}: {checkedLabels} lesson labels checked");
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults.Distinct()));
    }

    /// <summary>Every label on screen now, with what is wrong with each listed together.</summary>
    internal static void AssertLabelsFit(TestGame game, string when)
    {
        var faults = LabelFaults(game, when, out int shown);
        var screen = game.World.Screen;
        // The bars alone show seven.
        Assert.True(shown >= 7, $"{when}: only {shown} labels show");
        Assert.True(faults.Count == 0, $"{when} at {screen.Width}x{screen.Height}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Returns one message per fault, so a single label can add several, and gives in shown the
    /// number of labels really examined. Callers compare that number with a minimum, because a
    /// blank screen has no faults either.
    /// </summary>
    internal static List<string> LabelFaults(TestGame game, string when, out int shown)
    {
        var labels = new List<Label>();
        foreach (var canvas in game.World.UI.Canvases)
            canvas.GameObject.GetComponentsInChildren(labels);
        var screen = new Rect(0f, 0f, game.World.Screen.Width, game.World.Screen.Height);
        var faults = new List<string>();
        shown = 0;
        foreach (var label in labels)
        {
            // Hidden ones: nothing to read, shrunk or faded away, or slid off the screen.
            var rect = label.RectTransform.WorldRect;
            // True only for a label wholly outside. On a 720-wide screen one from 720 to 780
            // counts as hidden, while one from 700 to 760 is still examined and reported below as
            // running off the screen.
            bool offScreen = rect.XMax <= screen.XMin || rect.XMin >= screen.XMax || rect.YMax <= screen.YMin || rect.YMin >= screen.YMax;
            if (label.Text.Length == 0 || label.Transform.LossyScale.X < 0.01f || label.Color.A <= 0f || offScreen || PartlyScrolledAway(label, rect))
                continue;
            shown++;
            var layout = label.Layout;
            // A visible label with text must have been laid out by now. Without a layout nothing
            // below could be measured, so the test stops here instead of noting a fault.
            Assert.NotNull(layout);
            string what = $"{when}: {label.Transform.Parent?.GameObject.Name}/{label.GameObject.Name} \"{label.Text}\"";
            var box = label.RectTransform.Size;
            var used = label.PreferredSize;
            if (layout!.Truncated)
                faults.Add($"{what} is cut short");
            // Compares the space the text wants with its box, after auto-size has picked the font.
            // In a box 200 wide a text of 200.4 passes and one of 200.6 is a fault. The message
            // gives the chosen and the set font size, which shows how far the text had already
            // shrunk.
            if (used.X > box.X + Slack || used.Y > box.Y + Slack)
                faults.Add($"{what} takes {used.X:F1}x{used.Y:F1} of a {box.X:F1}x{box.Y:F1} box (at {label.ResolvedFontSize:F1} of {label.FontSize:F1})");
            var lines = layout.Lines;
            // Starts at the second line, as the first has no break before it. The characters on
            // both sides of the break are looked up in the plain text: "Stars |for" has a space
            // before the break and passes, "Sta|rs" has letters on both sides and fails.
            for (int i = 1; i < lines.Length; i++)
            {
                if (!MayBreakBetween(layout.PlainText[lines[i].Start - 1], layout.PlainText[lines[i].Start]))
                    faults.Add($"{what} breaks inside a word");
            }
            if (rect.XMin < screen.XMin - Slack || rect.YMin < screen.YMin - Slack || rect.XMax > screen.XMax + Slack || rect.YMax > screen.YMax + Slack)
                faults.Add($"{what} at {rect.XMin:F0},{rect.YMin:F0} to {rect.XMax:F0},{rect.YMax:F0} runs off the screen");
        }
        return faults;
    }

    /// <summary>A label of a scroll list's row that its viewport cuts: half scrolled out of view, as it should be.</summary>
    private static bool PartlyScrolledAway(Label label, Rect rect)
    {
        // Climbs from the label's parent, and the nearest mask decides; masks further out are not
        // looked at. A label wholly outside that mask's view counts as scrolled away too, and one
        // with no mask above it never does.
        for (var t = label.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectMask>() is not null && t is RectTransform mask)
            {
                var view = mask.WorldRect;
                return rect.XMin < view.XMin - Slack || rect.YMin < view.YMin - Slack || rect.XMax > view.XMax + Slack || rect.YMax > view.YMax + Slack;
            }
        }
        return false;
    }

    // After a space, a zero-width space or a hyphen; between ideographs, kana and Hangul syllables, which
    // break anywhere (but not before closing punctuation).
    private static bool MayBreakBetween(char before, char after) =>
        char.IsWhiteSpace(before) || before is '\u200B' or '-' || (IsCjk(before) || IsCjk(after)) && after is not ('。' or '、' or '！' or '？' or '，' or '：' or '」' or '）');

    /// <summary>
    /// Covers ideographs, kana and their punctuation (3000 to 9FFF), Hangul syllables (AC00 to
    /// D7AF) and the full-width and half-width forms (FF00 to FFEF). Closing marks fall inside
    /// these ranges, which is why MayBreakBetween has to exclude them by name. One such character
    /// on either side is enough, so a break between a Latin letter and an ideograph is allowed.
    /// </summary>
    private static bool IsCjk(char c) => c is >= '\u3000' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uFF00' and <= '\uFFEF';
}
