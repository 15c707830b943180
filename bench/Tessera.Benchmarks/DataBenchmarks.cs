using BenchmarkDotNet.Attributes;

namespace Tessera.Benchmarks;

/// <summary>
/// The preference store's costs on the real SQLite file: a checksummed set with its flush, a cached
/// unindexed read, and the game log's write of a changed record.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DataBenchmarks
{
    private string _dir = "";
    private World _world = null!;
    private SqlitePreferenceStore _store = null!;
    private DataManager _data = null!;
    private GameLogger _logger = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("tessera-bench-").FullName;
        _store = SqlitePreferenceStore.Open(Path.Combine(_dir, "prefs.db"));
        PlatformServices.Preferences = _store;
        _world = new World();
        _data = DataManager.Instance;
        _data.GameCoin = 200;
        _ = _data.GetInt(DataKey.total_game_play, 0);
        _logger = new GameObject("GameLogger").AddComponent<GameLogger>();
        _logger.SetLevel(GameType.Default);
        for (var i = 0; i < 40; i++) _logger.AddItem(ItemType.Block, i % 6, 1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _store.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A coin balance set on the main thread: value, checksum and key index handed to the background writer.</summary>
    [Benchmark]
    public void SetIntAndSave() => _data.SetInt(DataKey.game_coin, _n++);

    /// <summary>The same set waited for until the writer has committed it in one transaction (the file's own cost).</summary>
    [Benchmark]
    public void SetIntAndCommit()
    {
        _data.SetInt(DataKey.game_coin, _n++);
        _store.WaitForWrites(TimeSpan.FromSeconds(10));
    }

    /// <summary>An unindexed read served from the cache.</summary>
    [Benchmark]
    public int CachedRead() => _data.GetInt(DataKey.total_game_play, 0);

    /// <summary>The game log's after-frame write of a changed current record (JSON, checksum, commit).</summary>
    [Benchmark]
    public void GameLogWriteWhenDirty()
    {
        _logger.Score = _n++;
        _logger.Save(force: true);
    }
}
