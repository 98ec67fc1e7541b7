/*
 * Loads the game's resources twice, once directly and once after BeginLoadFromContent, and
 * compares the levels, section thresholds and product counts of the two.
 */
using GameResources;

namespace Albedo.Game.Tests.GameResources;

public class ResourcesReadAheadTests
{
    [Fact]
    public void ReadingAheadOnAWorkerGivesTheSameResourcesAsReadingInPlace()
    {
        // Loaded before the read-ahead begins, so this copy cannot be the one that the worker
        // prepared.
        var inPlace = ResourcesManager.LoadFromContent();
        inPlace.Initialize();

        ResourcesManager.BeginLoadFromContent();
        var ahead = ResourcesManager.LoadFromContent();
        ahead.Initialize();

        Assert.NotSame(inPlace, ahead);
        var a = inPlace.MainGameMode!.m_levelsInfo.Levels;
        var b = ahead.MainGameMode!.m_levelsInfo.Levels;
        Assert.Equal(a.Count, b.Count);
        // Two equally empty lists would pass the comparison below, so a minimum count is required
        // as well.
        Assert.True(a.Count >= 120);
        for (int i = 0; i < a.Count; i++)
        {
            // Levels are compared by position, so a read-ahead that returned them in another order
            // would fail too.
            Assert.Equal(a[i].GuidHash, b[i].GuidHash);
            Assert.Equal(a[i].MinMovesToFinish, b[i].MinMovesToFinish);
        }
        Assert.Equal(inPlace.m_levelSectionsData.SectionCount, ahead.m_levelSectionsData.SectionCount);
        for (int s = 0; s < inPlace.m_levelSectionsData.SectionCount; s++)
            Assert.Equal(inPlace.m_levelSectionsData.GetStarsToUnlock(s), ahead.m_levelSectionsData.GetStarsToUnlock(s));
        Assert.Equal(inPlace.m_storeData.m_products.Count, ahead.m_storeData.m_products.Count);

        // A read-ahead is used once; the next load reads again.
        Assert.NotSame(ahead, ResourcesManager.LoadFromContent());
    }
}
