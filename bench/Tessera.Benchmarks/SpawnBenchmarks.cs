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
    private SpawnEngine _scoreSpawn = null!;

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
        // The shipped "snug" scoring mode alone, current for ever: every step is a full scoring search
        // plus a what-if placement, the most a step of the shipped configuration does.
        var scoreOnly = new SpawnConfig
        {
            Modes = [new SpawnModeConfig { Type = SpawnModeType.Score, Rate = 100, RandomStep = [int.MaxValue - 1, int.MaxValue - 1], ClearLineRate = 100 }],
            ScoreConfig = shipped.ScoreConfig,
        };
        _scoreSpawn = Hexa ? new HexSpawnEngine(scoreOnly, _engine) : new SpawnEngine(scoreOnly, _engine);
    }

    /// <summary>One scoring search: the best placement of every template (rectangle measure on).</summary>
    [Benchmark]
    public int ScoringSearch() => _search.GetListMaxScore(_templates, -10000).Count;

    /// <summary>One complete spawn with the shipped configuration at score 600: three steps and the restore.</summary>
    [Benchmark]
    public int CompleteSpawn() => RunSpawn(_spawn);

    /// <summary>One complete spawn of three scoring steps and the restore (a step is about a third of it).</summary>
    [Benchmark]
    public int ScoreModeSpawn() => RunSpawn(_scoreSpawn);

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
