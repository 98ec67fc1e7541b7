/*
 * Times blocking calls to the storage client against a server that lives as long as the benchmark
 * run. Setup starts the server, opens an account on it, serialises one record and uploads it, so
 * both benchmarks work on the same stored object. Upload keeps replacing that object with the same
 * bytes, and DownloadAndRead fetches and parses it.
 */
using BenchmarkDotNet.Attributes;
using GameData;
using GameNetworking;

namespace Albedo.Bench;

/// <summary>
/// The cloud copy of a player with 200 unlocked levels going up to and coming down from a real WebDAV server
/// (rclone on the loopback address, started here), through the game's own storage client.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class CloudBenchmarks
{
    private const int LevelCount = 200;

    private Albedo.Game.Tests.Cloud.WebDavServer _server = null!;
    private WebDavStorage _storage = null!;
    private byte[] _bytes = [];
    private string _userId = "";

    [GlobalSetup]
    public void Setup()
    {
        _server = new Albedo.Game.Tests.Cloud.WebDavServer();
        var account = _server.Account();
        _userId = account.UserId;
        _storage = new WebDavStorage(account);
        // The level values run from 10 to 49 and then repeat: index 0 gives 10, index 39 gives 49,
        // index 40 gives 10 again.
        var record = new PlayerCloudData
        {
            a = 123456,
            b = [.. Enumerable.Range(0, LevelCount).Select(i => new PlayerCloudData.LevelData(10 + i % 40))],
            c = true,
            d = [.. Enumerable.Range(0, 8).Select(i => new GameResources.SkinsData.SerializableData(GameResources.SkinsData.Type.Premium, i))],
            e = 7,
        };
        _bytes = record.ToBytes();
        Console.WriteLine($"// the stored object of {LevelCount} levels and 8 skins: {_bytes.Length} bytes");
        // This upload is also what DownloadAndRead reads, so that benchmark does not depend on
        // Upload having run before it.
        if (!_storage.PutAsync(_userId, FirebaseStorageManager.SAVE_CHILD_NAME, _bytes, CancellationToken.None).GetAwaiter().GetResult().Ok)
            throw new InvalidOperationException("The first upload failed.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The client goes first, while its server is still up.
        _storage.Dispose();
        _server.Dispose();
    }

    [Benchmark]
    public bool Upload() => _storage.PutAsync(_userId, FirebaseStorageManager.SAVE_CHILD_NAME, _bytes, CancellationToken.None).GetAwaiter().GetResult().Ok;

    [Benchmark]
    public int DownloadAndRead()
    {
        var result = _storage.GetAsync(_userId, FirebaseStorageManager.SAVE_CHILD_NAME, FirebaseStorageManager.MAX_DOWNLOAD_BYTES, CancellationToken.None).GetAwaiter().GetResult();
        // Gives 200 when the whole record comes back, and -1 when the bytes do not parse into a
        // record.
        return PlayerCloudData.FromBytes(result.Bytes, out _)?.b.Count ?? -1;
    }
}
