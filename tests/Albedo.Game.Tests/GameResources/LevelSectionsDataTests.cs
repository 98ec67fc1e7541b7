/*
 * Checks how levels are grouped into numbered sections and how many stars each section asks for
 * before it unlocks. Build lays sections of the given sizes end to end over new levels and returns
 * an initialised LevelSectionsData, which the tests then query. Tests that touch the running
 * game's state first open a session or save environment and dispose it at their end. A level
 * counts for 3 stars, so the expected sums follow from the section sizes.
 */
using Albedo.Game.Tests.GameData;
using GameResources;

namespace Albedo.Game.Tests.GameResources;

public sealed class LevelSectionsDataTests
{
    private static (LevelSectionsData Sections, List<Level> Levels) Build(int[] sizes, float[] shares)
    {
        var levels = new List<Level>();
        var sections = new LevelSectionsData { m_sectionsData = new SectionData[sizes.Length] };
        for (int s = 0; s < sizes.Length; s++)
        {
            // Level numbers start at 1 and both ends are inclusive. levels.Count is read before
            // the inner loop grows the list, so sizes [3, 2, 4] give the ranges 1-3, 4-5 and 6-9.
            sections.m_sectionsData[s] = new SectionData { m_firstLevelNumber = levels.Count + 1, m_lastLevelNumber = levels.Count + sizes[s] };
            for (int i = 0; i < sizes[s]; i++)
                levels.Add(SaveTestEnvironment.MakeLevel($"s{s}-l{i}"));
        }

        // Comes last, when the level list is full and the ranges are set. shares[s] is the part of
        // the earlier sections' stars that section s asks for.
        sections.Initialize(levels, new GSheetVars { m_previouslyNeededStarsSectionUnlockMultiplier = [.. shares] });
        return (sections, levels);
    }

    /// <summary>
    /// Rows hold section sizes, unlock shares and the expected thresholds. In the first row 10
    /// levels precede the second section, 0.5 * 30 = 15, and 20 precede the third, 0.75 * 60 = 45.
    /// </summary>
    public static TheoryData<int[], float[], int[]> Thresholds => new()
    {
        { [10, 10, 10], [0f, 0.5f, 0.75f], [0, 15, 45] },
        // 0.5 * 3 = 1.5 goes to 2, 0.25 * 6 = 1.5 goes to 2, 0.5 * 9 = 4.5 goes to 4, 0.1 * 12 = 1.2 goes to 1.
        { [1, 1, 1, 1, 1], [0f, 0.5f, 0.25f, 0.5f, 0.1f], [0, 2, 2, 4, 1] },
        // In 32-bit float 0.45f * 30 is exactly 13.5 and goes to 14; the same product in double is 13.4999996.
        { [10, 10], [0f, 0.45f], [0, 14] },
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void Thresholds_are_a_rounded_half_to_even_share_of_earlier_stars(int[] sizes, float[] shares, int[] expected)
    {
        var (sections, _) = Build(sizes, shares);
        // The static helper answers from the running game's sections.
        using var scope = new TestSession(Path.GetTempPath());
        scope.Session.Sections = sections;
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], sections.GetStarsToUnlock(i));
            Assert.Equal(expected[i], SectionData.GetTotalSectionsStarsBeforeSectionUnlock(i));
        }
    }

    [Fact]
    public void Sections_know_their_levels_names_and_star_sums()
    {
        var (sections, levels) = Build([3, 2, 4], [0f, 0.5f, 0.5f]);

        // Section numbers start at 1. Number 4 is one past the last section and gives the sum of
        // them all, (3 + 2 + 4) * 3 = 27.
        Assert.Equal(0, sections.GetTotalStarsBeforeSection(1));
        Assert.Equal(9, sections.GetTotalStarsBeforeSection(2));
        Assert.Equal(15, sections.GetTotalStarsBeforeSection(3));
        Assert.Equal(27, sections.GetTotalStarsBeforeSection(4));

        // The first section ends with levels[2], so levels[4] is the second and last level of
        // section 2.
        var second = sections.GetSection(levels[4].GuidHash);
        Assert.Equal(2, second.GetSectionNumber());
        Assert.Equal("Game/Sections/Section2", second.GetNameLocalizationKey());
        Assert.Equal([levels[3], levels[4]], second.Levels);
        Assert.Equal(6, second.GetTotalStars());
        Assert.Equal(sections.GetSectionFromNumber(3), sections.GetNextSection(second));
        Assert.True(sections.IsFirstSection(sections.GetSectionFromNumber(1)));
        Assert.True(sections.GetSectionFromNumber(3).IsLastSection());
        Assert.False(second.IsLastSection());
    }

    [Fact]
    public void A_level_in_no_section_is_logged_and_gives_an_empty_section()
    {
        using var env = new SaveTestEnvironment();
        var (sections, _) = Build([2], [0f]);

        var none = sections.GetSection(12345);

        // A miss gives a section that can still be queried, with index 0 and no levels, rather
        // than null or an exception.
        Assert.Equal(0, none.GetSectionIndex());
        Assert.Empty(none.Levels);
        Assert.True(env.Logs.Contains("[LevelSectionsData.GetSection] Level of GUID hash 12345 has not been found in LevelSectionsData"));
    }

    [Theory]
    [InlineData(0, 15)]
    [InlineData(14, 1)]
    [InlineData(15, 0)]
    [InlineData(60, 0)]
    public void Remaining_stars_never_go_below_zero(int playerStars, int remaining)
    {
        // Section 2 needs 0.5 * 30 = 15 stars. With 60 stars the plain difference would be -45,
        // which must come out as 0.
        var (sections, _) = Build([10, 10], [0f, 0.5f]);
        Assert.Equal(remaining, sections.GetSectionFromNumber(2).GetRemainingStarsToUnlock(playerStars));
    }

    [Fact]
    public void Player_stars_of_a_section_count_its_unlocked_levels()
    {
        using var env = new SaveTestEnvironment(levelCount: 4, levelsPerSection: 2, unlockShares: [0f, 0.5f]);
        var data = env.Fresh();
        data.TrySetHighScore(env.Hash(0), 13, out _, out _, false);
        data.UnlockLevel(env.Hash(1), false, false);
        data.TrySetHighScore(env.Hash(1), 10, out _, out _, false);

        var sections = env.Services.LevelSections!;
        Assert.Equal(5, sections.GetSectionFromNumber(1).GetPlayerStars());
        Assert.Equal(0, sections.GetSectionFromNumber(2).GetPlayerStars());
        // Section 2 asks for 0.5 * 6 = 3 stars. The 5 earned in section 1 cover that, so it is
        // open although it has no stars of its own.
        Assert.False(sections.GetSectionFromNumber(2).IsLocked());
        // Taken as a star count, -1 would leave 3 + 1 = 4 stars to go, so the 0 shows that it is
        // not used as one.
        Assert.Equal(0, sections.GetSectionFromNumber(2).GetRemainingStarsToUnlock(-1));
    }
}
