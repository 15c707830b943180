using BenchmarkDotNet.Attributes;
using Game;
using Tessera.Runtime.Core;

namespace Tessera.Benchmarks;

/// <summary>
/// The scoring search and complete spawns on mid-game boards with the shipped templates. Targets: a
/// scoring search and a whole spawn step within 1 ms at the median (a frame is 16.7 ms).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SpawnBenchmarks
{
    private BaseGameEngine _engine = null!;
    private TemplateData[] _templates = [];
    private SpawnEngine _search = null!;
    private SpawnEngine _spawn = null!;
    private SpawnConfig _scoreOnly = null!;

    [Params(false, true)]
    public bool Hexa { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameRandom.Seed(99);
        _engine = BenchBoards.MidGame(Hexa);
        _templates = BenchBoards.Templates(Hexa);
        var searchConfig = new SpawnConfig { ScoreConfig = new ScoreSpawnConfig { ScoreMultiplier = 2, LineMultiplier = 8, RectMultiplier = 1 } };
        _search = Hexa ? new HexSpawnEngine(searchConfig, _engine) : new SpawnEngine(searchConfig, _engine);
        var shipped = BenchBoards.Config(Hexa ? GameType.Classic_Hexa : GameType.Default);
        _spawn = Hexa ? new HexSpawnEngine(shipped, _engine) : new SpawnEngine(shipped, _engine);
        // The shipped "snug" scoring mode alone, always current: its step is a full scoring search plus
        // a what-if placement and line clear, the most a step of the shipped configuration does.
        _scoreOnly = new SpawnConfig
        {
            Modes = [new SpawnModeConfig { Type = SpawnModeType.Score, Rate = 100, RandomStep = [1000, 1000], ClearLineRate = 100 }],
            ScoreConfig = shipped.ScoreConfig,
        };
    }

    /// <summary>One scoring search: the best placement of every template (rectangle measure on).</summary>
    [Benchmark]
    public int ScoringSearch() => _search.GetListMaxScore(_templates, -10000).Count;

    /// <summary>
    /// One complete spawn with the shipped configuration at score 600: three steps and the restore, with
    /// the mode rotation carried from spawn to spawn as in play. The board is the same every time, so
    /// a set that repeats the previous one's what-if cells is now and then discarded and chosen again.
    /// </summary>
    [Benchmark]
    public int CompleteSpawn() => RunSpawn(_spawn);

    /// <summary>The heaviest complete spawn the shipped modes make: three scoring steps and the restore, on a fresh engine.</summary>
    [Benchmark]
    public int ScoreModeSpawn() => RunSpawn(Hexa ? new HexSpawnEngine(_scoreOnly, _engine) : new SpawnEngine(_scoreOnly, _engine));

    /// <summary>
    /// One scoring step of a spawn: a fresh engine (its neighbour tables built), the snapshot, the step
    /// and a restore. A fresh engine each time keeps repeated spawns on one board from being discarded
    /// as repeats, so the figure is one step, measured on the generous side.
    /// </summary>
    [Benchmark]
    public int ScoreModeStep()
    {
        var spawn = Hexa ? new HexSpawnEngine(_scoreOnly, _engine) : new SpawnEngine(_scoreOnly, _engine);
        var snapshot = _engine.CreateSnapshot();
        spawn.Spawn(_templates, 600);
        spawn.Update();
        var n = spawn.SpawnedTemplateList.Count;
        _engine.Restore(snapshot);
        return n;
    }

    private int RunSpawn(SpawnEngine spawn)
    {
        var task = spawn.Spawn(_templates, 600);
        var frames = 0;
        while (!task.IsCompleted && frames < 100)
        {
            spawn.Update();
            frames++;
        }
        return frames;
    }
}
