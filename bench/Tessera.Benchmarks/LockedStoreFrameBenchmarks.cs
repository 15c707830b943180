using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;

namespace Tessera.Benchmarks;

/// <summary>
/// One frame of the timed game on the real SQLite store, with a checksummed set and its save in the
/// frame (as at a game event), while another connection holds the database's write lock or not.
/// The writer waits for the lock in the background; a frame must cost the same either way, far
/// below the store's 2 s wait for a lock.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LockedStoreFrameBenchmarks
{
    private string _dir = "";
    private SqlitePreferenceStore _store = null!;
    private SqliteConnection? _holder;
    private HeadlessHost _host = null!;
    private int _n;

    [Params(false, true)]
    public bool LockHeld { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        PlatformServices.ResetToDefaults();
        _dir = Directory.CreateTempSubdirectory("tessera-bench-lock-").FullName;
        var path = Path.Combine(_dir, "prefs.db");
        _host = new HeadlessHost(seed: 5);
        _store = SqlitePreferenceStore.Open(path);
        PlatformServices.Preferences = _store;
        var config = ConfigManager.Values;
        config.LoadDefaultConfig();
        PlatformServices.RemoteConfig.SetDefaults(config.PendingDefaults);
        DataManager.Instance.GameType = GameType.Time;
        DataManager.Instance.SetTutorialOn(false);
        GameSceneTemplate.Register();
        Templates.Instantiate(GameSceneTemplate.PATH);
        var controller = GameController.Current!;
        _host.RunUntil(() => controller.TouchEnabled, 600);
        if (!_store.WaitForWrites(TimeSpan.FromSeconds(10))) throw new InvalidOperationException("The store did not settle before the benchmark.");
        if (!LockHeld) return;
        _holder = new SqliteConnection($"Data Source={path};Pooling=False");
        _holder.Open();
        using var begin = _holder.CreateCommand();
        begin.CommandText = "BEGIN IMMEDIATE";
        begin.ExecuteNonQuery();
    }

    [Benchmark]
    public void FrameWithASave()
    {
        DataManager.Instance.SetIntIndex(DataKey.total_game_play_by_mode, (int)GameType.Time, _n++);
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _holder?.Dispose();
        _host.Dispose();
        _store.Dispose();
        PlatformServices.ResetToDefaults();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
