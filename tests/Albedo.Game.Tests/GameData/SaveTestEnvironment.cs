/*
 * Gives each save test its own world: a temporary folder, a log sink, a game session, a cipher key
 * and made-up levels, skins and sections. The constructor wires them together in order, and
 * PlayerDataServices reaches the session last, once its levels exist. A test then calls Fresh for
 * a current record, drives it, and looks at SavePath, SaveFiles, Logs or the reward counts.
 * Dispose takes it down again and deletes the folder.
 */
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Platform;
using GameData;
using GameResources;
using GameMechanics.Grid;

namespace Albedo.Game.Tests.GameData;

/// <summary>
/// A temporary data folder with the save file and preferences pointed at it, a list of main levels whose
/// solutions are <see cref="MinMoves"/> long (3 stars up to 11 moves, 2 up to 14, 1 up to 20), optional
/// sections, and hooks that count rewards. Restores the defaults on dispose.
/// </summary>
internal sealed class SaveTestEnvironment : IDisposable
{
    public const int MinMoves = 10;

    /// <summary>
    /// For ten-move solutions this allows 2 × 10 = 20 moves in all. The multipliers 1, 0.4 and 0.1
    /// put the star limits at 10 + 10 = 20, 10 + 4 = 14 and 10 + 1 = 11.
    /// </summary>
    public static readonly GSheetVars Tuning = new()
    {
        m_totalMovesPerMinMoves = 2,
        m_firstStarMaxMovesAllowedMultiplier = 1f,
        m_secondStarMaxMovesAllowedMultiplier = 0.4f,
        m_thirdStarMaxMovesAllowedMultiplier = 0.1f,
    };

    public SaveTestEnvironment(int levelCount = 10, int levelsPerSection = 0, float[]? unlockShares = null, ISaveFileWriter? writer = null)
    {
        Folder = Directory.CreateTempSubdirectory("albedo-save-").FullName;
        Log.SetConsoleEnabled(false);
        // Opened before the session and the save are set up, so their log lines are captured too.
        Logs = new CapturingLogSink();
        Scope = new TestSession(Folder);
        PlayerLocalData.Configure(Folder, writer);
        EncryptionManager.Initialize("test-password-for-the-save", "0123456789-salt");

        Levels = [];
        for (int i = 0; i < levelCount; i++)
            Levels.Add(MakeLevel("level-" + i));

        Services = new PlayerDataServices
        {
            MainLevels = Levels,
            GiveLevelUnlockRewards = () => LevelRewards++,
            GiveSectionUnlockRewards = () => SectionRewards++,
            PremiumSkins = [MakeSkin(2, 0), MakeSkin(3, 400)],
            Random = new Random(1234),
        };
        if (levelsPerSection > 0)
        {
            // Rounds up, so leftover levels get a section of their own: 10 levels at 4 each give
            // (10 + 3) / 4 = 3 sections.
            int count = (levelCount + levelsPerSection - 1) / levelsPerSection;
            var sections = new LevelSectionsData { m_sectionsData = new SectionData[count] };
            for (int s = 0; s < count; s++)
            {
                // Numbers start at 1 and both ends belong to the section. In the same example that
                // is 1 to 4, 5 to 8 and 9 to 10, the last cut short by the level count.
                sections.m_sectionsData[s] = new SectionData
                {
                    m_firstLevelNumber = s * levelsPerSection + 1,
                    m_lastLevelNumber = Math.Min(levelCount, (s + 1) * levelsPerSection),
                };
            }

            // Without given shares each section gets 0.
            var vars = new GSheetVars { m_previouslyNeededStarsSectionUnlockMultiplier = [.. unlockShares ?? new float[count]] };
            sections.Initialize(Levels, vars);
            Services.LevelSections = sections;
        }

        Session.PlayerDataServices = Services;
    }

    /// <summary>The world and game session the save record works in.</summary>
    public TestSession Scope { get; }

    public GameScenes.GameSession Session => Scope.Session;

    public string Folder { get; }

    public string SavePath => Path.Combine(Folder, PlayerLocalData.SAVE_FILE_NAME);

    public CapturingLogSink Logs { get; }

    public List<Level> Levels { get; }

    public PlayerDataServices Services { get; }

    public int LevelRewards { get; private set; }

    public int SectionRewards { get; private set; }

    /// <summary>
    /// The index starts at 0, unlike level numbers, which start at 1.
    /// </summary>
    public int Hash(int levelIndex) => Levels[levelIndex].GuidHash;

    /// <summary>A fresh record made current, as boot makes it.</summary>
    public PlayerLocalData Fresh()
    {
        var data = PlayerLocalData.CreateFresh("1.0.0");
        Session.PlayerData = data;
        return data;
    }

    /// <summary>Every file of the folder except the preferences, by name.</summary>
    public string[] SaveFiles() =>
        [.. Directory.GetFiles(Folder).Select(Path.GetFileName).Where(n => n != Preferences.FileName).Order()!];

    public static Level MakeLevel(string guid)
    {
        var moves = new List<Solution.Move>();
        for (int i = 0; i < MinMoves; i++)
            moves.Add(new Solution.Move(new GridPosition(1, 0, 0), [new GridPosition(i, 0, 0)]));
        var level = new Level { Guid = guid, Solution = new Solution { Moves = moves } };
        level.Initialize(Tuning);
        return level;
    }

    public static PremiumSkin MakeSkin(int number, int price)
    {
        var skin = new PremiumSkin { m_scPrice = price };
        skin.Initialize(number);
        return skin;
    }

    public void Dispose()
    {
        Scope.Dispose();
        Logs.Dispose();
        Log.SetConsoleEnabled(true);
        try
        {
            // Comes last, when the session no longer uses the folder. A file still held open must
            // not fail a test that has passed.
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
