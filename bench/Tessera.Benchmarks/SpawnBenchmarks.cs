using BenchmarkDotNet.Attributes;
using Game;
using Tessera.Runtime.Core;

namespace Tessera.Benchmarks;

/// <summary>The scoring search and a complete spawn on mid-game boards with the shipped templates.</summary>
[MemoryDiagnoser]
public class SpawnBenchmarks
{
    private BaseGameEngine _engine = null!;
    private TemplateData[] _templates = [];
    private SpawnEngine _search = null!;
    private SpawnEngine _spawn = null!;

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
    }

    /// <summary>One scoring search: the best placement of every template (rectangle measure on).</summary>
    [Benchmark]
    public int ScoringSearch() => _search.GetListMaxScore(_templates, -10000).Count;

    /// <summary>One complete spawn with the shipped configuration at score 600: three steps and the restore.</summary>
    [Benchmark]
    public int CompleteSpawn()
    {
        var task = _spawn.Spawn(_templates, 600);
        var frames = 0;
        while (!task.IsCompleted && frames < 100)
        {
            _spawn.Update();
            frames++;
        }
        return frames;
    }
}
