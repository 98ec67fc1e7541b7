/*
 * Checks the rules of the player's saved record: level and section unlocking, stars, currency,
 * skins, the game-over gift and the rating popup. Each test builds its own SaveTestEnvironment,
 * takes a fresh record from it and calls the record directly, without running a game. The
 * environment supplies the levels and services, counts the rewards paid and captures the log.
 * Writes to disk happen in two stages: a change requests one, and SaveNowIfRequested carries it
 * out.
 */
using GameData;
using GameResources;

namespace Albedo.Game.Tests.GameData;

public sealed class PlayerLocalDataOperationsTests
{
    // Scores against the fixture levels: 10-11 moves earn 3 stars, 12-14 earn 2, 15-20 earn 1, more earn 0.
    [Fact]
    public void Fresh_record_has_the_first_level_the_default_skin_and_nothing_else()
    {
        using var env = new SaveTestEnvironment();
        var data = env.Fresh();

        // Compares level by level, so the first must be open and the others locked.
        Assert.Equal(env.Levels.Select((_, i) => i == 0), env.Levels.Select(l => data.IsLevelUnlocked(l.GuidHash)));
        Assert.Equal(env.Hash(0), data.GetCurrentLevelGuidHash());
        Assert.Equal(1, data.GetCurrentLevelNumber());
        Assert.True(data.IsSkinDataUnlocked(SkinsData.Type.Premium, 2));
        Assert.False(data.IsSkinDataUnlocked(SkinsData.Type.Premium, 3));
        Assert.True(data.IsCurrentSkinData(SkinsData.Type.Premium, 2));
        Assert.Equal(0, data.GetCurrency());
        // Never asked for a rating: the stored stamp is the earliest there is.
        Assert.Contains("\"m_showRatingLastTime\":-9223372036854775808", data.ToJson());
        // Opening the first level of a new record pays no reward.
        Assert.Equal(0, env.LevelRewards);
        // A fresh record asks to be written.
        Assert.False(PlayerLocalData.SaveExists());
        Assert.True(data.SaveNowIfRequested());
        Assert.True(PlayerLocalData.SaveExists());
    }

    [Theory]
    [InlineData(0, 25, true, 25)]   // first finish is always stored, even without stars
    [InlineData(14, 14, false, 14)] // equal to the best changes nothing
    [InlineData(14, 15, false, 14)] // worse changes nothing
    [InlineData(14, 12, true, 12)]  // better is stored
    public void High_score_keeps_the_lowest_finish(int old, int score, bool stored, int best)
    {
        using var env = new SaveTestEnvironment();
        var data = env.Fresh();
        // Set directly, so no score rule or save request takes part in the setup. A stored 0 means
        // never finished, which is why a score of 25 can replace it in the first row.
        data.m_levelsData[env.Hash(0)].m_highScore = old;
        // The fresh record's own write, out of the way: only a write asked for by the score shows.
        Assert.True(data.SaveNowIfRequested());
        File.Delete(env.SavePath);

        Assert.Equal(stored, data.TrySetHighScore(env.Hash(0), score, out _, out _, logAnalytics: false));
        Assert.Equal(best, data.GetLevelHighScore(env.Hash(0)));
        // The result is true even when nothing was requested, as the rows that store nothing show,
        // so the file's existence is the real check.
        Assert.True(data.SaveNowIfRequested());
        Assert.Equal(stored, PlayerLocalData.SaveExists());
    }

    [Fact]
    public void Star_total_follows_star_changes_only()
    {
        using var env = new SaveTestEnvironment();
        var data = env.Fresh();
        int h = env.Hash(0);

        // Fewer moves are better: 20 gives one star, 16 still one, 13 two and 10 three. The total
        // moves by the difference, so a level's stars are never counted twice.
        data.TrySetHighScore(h, 20, out _, out _, false);
        Assert.Equal(1, data.GetTotalStars());
        data.TrySetHighScore(h, 16, out _, out _, false); // still one star
        Assert.Equal(1, data.GetTotalStars());
        data.TrySetHighScore(h, 13, out _, out _, false); // two stars
        Assert.Equal(2, data.GetTotalStars());
        data.TrySetHighScore(h, 10, out _, out _, false);
        Assert.Equal(3, data.GetTotalStars());

        // Rebuilding from the stored scores gives the same total.
        data.UnlockLevel(env.Hash(1), false, false);
        // Twelve moves earn two stars, which with the three of the first level make the 5 checked
        // below.
        data.TrySetHighScore(env.Hash(1), 12, out _, out _, false);
        int kept = data.GetTotalStars();
        data.InitRuntimeValues();
        Assert.Equal(kept, data.GetTotalStars());
        Assert.Equal(5, kept);
    }

    [Fact]
    public void A_section_opens_once_with_its_reward_and_the_next_level()
    {
        // Three sections of two levels with shares 0, 0.5, 0.75: thresholds 0, 3 and 9 stars.
        using var env = new SaveTestEnvironment(levelCount: 6, levelsPerSection: 2, unlockShares: [0f, 0.5f, 0.75f]);
        var data = env.Fresh();
        int sectionEvents = 0;
        data.OnLevelSectionUnlock += () => sectionEvents++;
        Assert.True(data.IsSectionLocked(2));

        // Thirteen moves earn two stars, one short of the second section's 3.
        Assert.True(data.TrySetHighScore(env.Hash(0), 13, out bool opened, out _, true));
        Assert.False(opened);
        data.UnlockLevel(env.Hash(1), firstLevel: false, logAnalytics: false);
        // An ordinary unlock pays one level reward.
        Assert.Equal(1, env.LevelRewards);

        // One more star brings the total to 3: the section opens, and its first level with it,
        // because the level just finished is the last of its section.
        Assert.True(data.TrySetHighScore(env.Hash(1), 20, out opened, out bool nextUnlocked, true));
        Assert.True(opened);
        Assert.True(nextUnlocked);
        Assert.Equal(1, env.SectionRewards);
        Assert.Equal(1, sectionEvents);
        Assert.False(data.IsSectionLocked(2));
        Assert.True(data.IsLevelUnlocked(env.Hash(2)));
        Assert.Equal(env.Hash(2), data.GetCurrentLevelGuidHash());
        Assert.Equal(1, env.LevelRewards); // unlocked as a section's first level with analytics: no level reward

        // Better stars inside the same section open nothing more.
        Assert.True(data.TrySetHighScore(env.Hash(1), 10, out opened, out _, true));
        Assert.False(opened);
        Assert.Equal(1, env.SectionRewards);
        Assert.Equal(5, data.GetTotalStars());
    }

    [Fact]
    public void The_next_level_waits_while_the_last_level_of_the_section_has_no_star()
    {
        using var env = new SaveTestEnvironment(levelCount: 6, levelsPerSection: 2, unlockShares: [0f, 0.5f, 0.75f]);
        var data = env.Fresh();
        data.TrySetHighScore(env.Hash(0), 20, out _, out _, false);
        data.UnlockLevel(env.Hash(1), false, false); // unlocked, never finished

        // Going from one star to three meets the threshold of 3 and opens the section. Its first
        // level stays locked because the second level, the last before it, has no finish yet.
        Assert.True(data.TrySetHighScore(env.Hash(0), 10, out bool opened, out bool nextUnlocked, false));
        Assert.True(opened);
        Assert.False(nextUnlocked);
        Assert.False(data.IsLevelUnlocked(env.Hash(2)));
    }

    [Fact]
    public void A_section_stays_locked_behind_a_locked_one_even_with_its_own_threshold_met()
    {
        // Thresholds 0, round(0.9 * 6) = 5 and round(0.1 * 12) = 1.
        using var env = new SaveTestEnvironment(levelCount: 6, levelsPerSection: 2, unlockShares: [0f, 0.9f, 0.1f]);
        var data = env.Fresh();
        // Three stars are below the second section's 5 but above the third's 1. The third must
        // still wait, since sections open in order.
        data.TrySetHighScore(env.Hash(0), 10, out bool opened, out _, false);

        Assert.False(opened);
        Assert.Equal(1, data.GetLastlyUnlockedSection().GetSectionNumber());
        Assert.True(data.IsSectionLocked(2));
        Assert.True(data.IsSectionLocked(3));
    }

    [Fact]
    public void No_section_test_once_the_last_section_is_open()
    {
        // With both shares at 0 no stars are needed, so a fresh record already has its last
        // section open.
        using var env = new SaveTestEnvironment(levelCount: 4, levelsPerSection: 2, unlockShares: [0f, 0f]);
        var data = env.Fresh();
        Assert.Equal(2, data.GetLastlyUnlockedSection().GetSectionNumber());

        data.TrySetHighScore(env.Hash(0), 10, out bool opened, out _, false);
        Assert.False(opened);
        Assert.Equal(0, env.SectionRewards);
    }

    [Fact]
    public void Currency_never_goes_negative_and_refusals_are_logged()
    {
        using var env = new SaveTestEnvironment();
        var data = env.Fresh();
        var changes = new List<bool>();
        // The event passes on the refresh flag: false from the quiet add and true from the spend.
        // Refused and unchanged amounts raise nothing, so two entries are expected.
        data.OnCurrencyChanged += changes.Add;

        data.AddCurrency(120, refreshUI: false);
        data.SpendCurrency(50);
        // One more than the 70 left from 120 - 50, so the spend is refused whole and the balance
        // stays.
        data.SpendCurrency(71);
        data.AddCurrency(-5, true);
        data.SetCurrency(-1, true);
        data.SetCurrency(70, true); // unchanged: no notification
        Assert.False(data.HasCurrency(-3));

        Assert.Equal(70, data.GetCurrency());
        Assert.Equal([false, true], changes);
        Assert.True(env.Logs.Contains("[PlayerData.SpendCurrency] Can't spend 71 of lumite because player only has 70"));
        Assert.True(env.Logs.Contains("[PlayerData.AddCurrency] Can't add a negative currency amount: -5"));
        Assert.True(env.Logs.Contains("[PlayerData.SetCurrency] Invalid currency amount: -1"));
        Assert.True(env.Logs.Contains("[PlayerData.HasCurrency] Invalid currency amount: -3"));

        // 70 plus the largest int would wrap to a negative number; the balance stops at the
        // maximum instead.
        data.AddCurrency(int.MaxValue, false);
        Assert.Equal(int.MaxValue, data.GetCurrency());
    }

    [Fact]
    public void Skins_are_bought_once_and_switched()
    {
        using var env = new SaveTestEnvironment();
        var data = env.Fresh();
        data.SetCurrency(500, false);
        var bought = new List<(SkinsData.Type, int)>();
        int switched = 0;
        data.OnSkinDataPurchaseMade += (t, n) => bought.Add((t, n));
        data.OnCurrentSkinDataChanged += () => switched++;

        // The skin costs 400 of the 500, which leaves the 100 checked below.
        data.PurchaseSkinData(SkinsData.Type.Premium, 3);
        // Already owned, so the list does not grow and no purchase is reported; only a log line
        // tells of it.
        data.AddSkinData(SkinsData.Type.Premium, 3);
        data.SetCurrentSkinData(SkinsData.Type.Premium, 3);

        Assert.Equal(100, data.GetCurrency());
        Assert.Equal([PlayerLocalData.DefaultSkin, new SkinsData.SerializableData(SkinsData.Type.Premium, 3)], data.m_skinsData);
        Assert.Equal([(SkinsData.Type.Premium, 3)], bought);
        Assert.Equal(1, switched);
        Assert.True(data.IsSkinDataUnlocked(SkinsData.Type.Premium, 3));
        // The second entry of the fixture's premium skins is the one numbered 3.
        Assert.Same(env.Services.PremiumSkins[1].m_visualProperties, data.GetCurrentVisualProperties());
        Assert.True(env.Logs.Contains("[GameSave.AddCurrentSkinData] Skin data already contained in m_skinData"));
        Assert.True(data.IsCurrentSkinData(SkinsData.Type.Premium, 3));
    }

    [Fact]
    public void Game_over_gift_starts_at_level_ten_and_counts_down()
    {
        using var env = new SaveTestEnvironment(levelCount: 12);
        var data = env.Fresh();
        // Opens levels 2 to 9, one short of the level where the gift begins.
        for (int i = 1; i < 9; i++)
            data.UnlockLevel(env.Hash(i), false, false);
        Assert.Equal(9, data.GetCurrentLevelNumber());
        Assert.False(data.ShouldDisplayGameOverGift());
        // Asking below level ten does not start a countdown.
        Assert.Equal(0, data.GetNewGameoversRemainingBeforeShowGift());

        data.UnlockLevel(env.Hash(9), false, false);
        // The first question at level ten is answered yes and also draws the next countdown, from
        // 3 to 15.
        Assert.True(data.ShouldDisplayGameOverGift());
        int countdown = data.GetNewGameoversRemainingBeforeShowGift();
        Assert.InRange(countdown, 3, 15);
        // Asking is what counts down. With a countdown of 3 the answers are no at 2, 1 and 0, and
        // the question after that is a yes.
        for (int i = countdown - 1; i >= 0; i--)
        {
            Assert.False(data.ShouldDisplayGameOverGift());
            Assert.Equal(i, data.GetNewGameoversRemainingBeforeShowGift());
        }

        Assert.True(data.ShouldDisplayGameOverGift());
    }

    [Fact]
    public void Rating_popup_needs_time_level_and_two_good_finishes()
    {
        using var env = new SaveTestEnvironment(levelCount: 12);
        var clock = new FixedClock { Now = new DateTimeOffset(2025, 1, 2, 3, 4, 5, TimeSpan.Zero) };
        // The clock and the limits are put in place before the record is created.
        env.Services.Time = clock;
        env.Services.GameVariables = new GameVariables { m_S_minTimeBeforeShowingRatingPopupAgain = 3600, m_minLevelNumberToDisplayRatingPopup = 3 };
        var stars = new List<int> { 2, 3 };
        // The record gets this same list, so changing an entry below changes the finishes it sees.
        env.Services.FinishedLevelsStarsThisRun = () => stars;
        var data = env.Fresh();
        data.UnlockLevel(env.Hash(1), false, false);
        Assert.False(data.ShouldDisplayRatingPopup()); // level 2

        data.UnlockLevel(env.Hash(2), false, false);
        Assert.True(data.ShouldDisplayRatingPopup());

        // A single one-star finish is enough to hold the popup back.
        stars[0] = 1;
        Assert.False(data.ShouldDisplayRatingPopup());
        stars[0] = 2;

        data.UpdateLastShowRatingTime();
        Assert.False(data.ShouldDisplayRatingPopup()); // shown a moment ago
        // Stored as .NET's binary form of the UTC instant (DateTime.ToBinary: the ticks with the UTC kind bit),
        // so any reader of the save gets 2025-01-02 03:04:05 UTC back.
        Assert.Contains("\"m_showRatingLastTime\":5250399856877387904", data.ToJson());

        // Shown again only once more than the hour has passed.
        clock.Now += TimeSpan.FromSeconds(3600);
        // Exactly 3600 seconds is not enough; the second added below is what passes the limit.
        Assert.False(data.ShouldDisplayRatingPopup());
        clock.Now += TimeSpan.FromSeconds(1);
        Assert.True(data.ShouldDisplayRatingPopup());
        // Time, level and stars all allow the popup here, so only the ignore flag can hold it
        // back.
        data.SetIgnoreRatingPopup();
        Assert.False(data.ShouldDisplayRatingPopup());
    }

    /// <summary>
    /// Time stands still until a test moves it, so the one-second limit can be checked exactly.
    /// </summary>
    private sealed class FixedClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; }

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
