/*
 * Fills a player record with made-up progress and times the save path on it, driven by a clock the
 * benchmark advances itself. Setup needs its order: the session and the cipher come first, then
 * the levels, then the record that unlocks them. Each measured call requests a save and ticks at a
 * later time, and Cleanup reports the size of the resulting file before deleting the folder.
 */
using BenchmarkDotNet.Attributes;
using GameData;
using GameMechanics.Grid;
using GameResources;

namespace Albedo.Bench;

/// <summary>
/// One save tick that writes the save file (JSON, cipher, temporary file, rename) for a player with 200
/// unlocked levels.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private const int LevelCount = 200;

    private string _folder = "";
    private PlayerLocalData _data = null!;
    private float _time;
    private GameScenes.GameSession _session = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("albedo-save-bench-").FullName;
        _session = GameScenes.GameSession.Attach(new Albedo.Engine.Hosting.World(1f / 60f), _folder);
        EncryptionManager.Initialize("0123456789abcdef0123456789abcdef", SaveCipherSalt.FromDeviceIdentifier("0123456789abcdef0123456789abcdef"));

        var tuning = new GSheetVars { m_totalMovesPerMinMoves = 2, m_firstStarMaxMovesAllowedMultiplier = 1f, m_secondStarMaxMovesAllowedMultiplier = 0.4f, m_thirdStarMaxMovesAllowedMultiplier = 0.1f };
        var levels = new List<Level>();
        for (int i = 0; i < LevelCount; i++)
        {
            // Every level gets a new GUID and a solution of one move, so the level hashes differ
            // from run to run.
            var level = new Level
            {
                Guid = Guid.NewGuid().ToString(),
                Solution = new Solution { Moves = [new Solution.Move(new GridPosition(1, 0, 0), [new GridPosition(0, 0, 0)])] },
            };
            level.Initialize(tuning);
            levels.Add(level);
        }

        _session.PlayerDataServices = new PlayerDataServices { MainLevels = levels };
        _data = PlayerLocalData.CreateFresh("1.0.0");
        // The fixed seed repeats the same scores, attempts and play times in every run, which
        // keeps the amount of JSON comparable.
        var random = new Random(7);
        // Starts at 1 and so unlocks 199 levels; the total of 200 counts on the fresh record
        // holding the first one.
        for (int i = 1; i < LevelCount; i++)
            _data.UnlockLevel(levels[i].GuidHash, firstLevel: false, logAnalytics: false);
        foreach (var (_, entry) in _data.m_levelsData)
        {
            // The upper bound of Next is exclusive: scores run from 1 to 39 and attempts from 1 to
            // 29. The entries are objects, so these writes reach the record itself.
            entry.m_highScore = random.Next(1, 40);
            entry.m_attemptsCount = random.Next(1, 30);
            entry.m_totalPlayTime = (float)(random.NextDouble() * 900);
        }

        _data.m_currencyAmount = 12345;
        _session.PlayerData = _data;
        _data.InitRuntimeValues();
    }

    [Benchmark]
    public bool SaveTickWritingTheFile()
    {
        _data.RequestSave();
        // Moves the save clock on by two seconds without waiting, so each tick sees a later time
        // than the one before.
        _time += 2f;
        _data.SaveTick(_time);
        return _data.m_localSaveRequested;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Must come before the folder is deleted; reading Length throws if no save was ever
        // written.
        long size = new FileInfo(PlayerLocalData.SavePath).Length;
        Console.WriteLine($"// Save file with {LevelCount} unlocked levels: {size} bytes ({_data.ToJson().Length} characters of JSON)");
        Directory.Delete(_folder, recursive: true);
    }
}
