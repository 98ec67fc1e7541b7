using GameResources;

namespace GameData;

/// <summary>
/// What the player has done, as the statistics popup shows it: from the save record the levels finished, the
/// stars, the play time and the attempts over the main levels, and per section the moves of the best scores
/// beside the fewest the finished levels can take; from the event log the Lumite earned and spent.
/// </summary>
public sealed record PlayerStatistics(int LevelsFinished, int LevelCount, int Stars, int MaxStars, double PlayTimeSeconds, long Attempts,
    IReadOnlyList<PlayerStatistics.Section> Sections, long LumiteEarned, long LumiteSpent)
{
    /// <summary>One section: its name key, how many of its levels are finished, their best moves and their fewest moves.</summary>
    public readonly record struct Section(int Number, string NameKey, int LevelsFinished, int LevelCount, long MovesMade, long FewestMoves);

    public static PlayerStatistics From(PlayerLocalData data, PlayerDataServices services, LevelSectionsData? sections, long lumiteEarned, long lumiteSpent)
    {
        int finished = 0, stars = 0;
        double playTime = 0;
        long attempts = 0;
        for (int i = 0; i < services.MainLevelCount; i++)
        {
            var level = services.GetMainLevelAt(i)!;
            if (!data.m_levelsData.TryGetValue(level.GuidHash, out var entry))
                continue;
            attempts += Math.Max(0, entry.m_attemptsCount);
            if (float.IsFinite(entry.m_totalPlayTime) && entry.m_totalPlayTime > 0f)
                playTime += entry.m_totalPlayTime;
            if (entry.m_highScore > 0)
            {
                finished++;
                stars += (int)level.GetStarsFromScore(entry.m_highScore);
            }
        }

        var rows = new List<Section>();
        if (sections is not null)
        {
            foreach (var section in sections.m_sectionsData)
            {
                if (section.m_ignored)
                    continue;
                int done = 0;
                long made = 0, fewest = 0;
                foreach (var level in section.Levels)
                {
                    if (!data.m_levelsData.TryGetValue(level.GuidHash, out var entry) || entry.m_highScore <= 0 || level.MinMovesToFinish <= 0)
                        continue;
                    done++;
                    made += entry.m_highScore;
                    fewest += level.MinMovesToFinish;
                }
                rows.Add(new Section(section.GetSectionNumber(), section.GetNameLocalizationKey(), done, section.Levels.Count, made, fewest));
            }
        }
        return new PlayerStatistics(finished, services.MainLevelCount, stars, services.MainLevelCount * GameConstants.STARS_PER_LEVEL, playTime, attempts,
            rows, lumiteEarned, lumiteSpent);
    }
}
