using BenchmarkDotNet.Attributes;

namespace Tessera.Benchmarks;

/// <summary>
/// The scoring search and complete spawns with the shipped templates, on 64 different mid-game
/// boards taken in turn (one board repeated would let the branch predictor learn its answers).
/// Targets: the scoring search (rectangle measure on) within 50 µs and 0 B allocated on each board
/// shape; one full spawn in the score mode (steps and restore) within 150 µs.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SpawnBenchmarks
{
    private BaseGameEngine[] _boards = [];
    private SpawnEngine[] _searches = [];
    private TemplateData[] _templates = [];
    private SpawnConfig _shipped = null!;
    private SpawnConfig _scoreOnly = null!;
    private readonly List<SpawnEngine.SpawnScoreData> _results = new();
    private int _next;

    [Params(false, true)]
    public bool Hexa { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameRandom.Seed(99);
        _boards = BenchBoards.Varied(Hexa);
        _templates = BenchBoards.Templates(Hexa);
        var searchConfig = new SpawnConfig { ScoreConfig = new ScoreSpawnConfig { ScoreMultiplier = 2, LineMultiplier = 8, RectMultiplier = 1 } };
        _searches = _boards.Select(b => Make(searchConfig, b)).ToArray();
        foreach (var s in _searches)
            if (!s.TryMaskSearch(_templates, -10000, _results)) throw new InvalidOperationException("the mask search does not apply to the bench boards");
        _shipped = BenchBoards.Config(Hexa ? GameType.Classic_Hexa : GameType.Default);
        // The shipped "snug" scoring mode alone, always current: its step is a full scoring search plus
        // a what-if placement and line clear, the most a step of the shipped configuration does.
        _scoreOnly = new SpawnConfig
        {
            Modes = [new SpawnModeConfig { Type = SpawnModeType.Score, Rate = 100, RandomStep = [1000, 1000], ClearLineRate = 100 }],
            ScoreConfig = _shipped.ScoreConfig,
        };
    }

    private SpawnEngine Make(SpawnConfig config, BaseGameEngine board) => Hexa ? new HexSpawnEngine(config, board) : new SpawnEngine(config, board);

    private int Next() => _next = (_next + 1) & 63;

    /// <summary>One scoring search on masks: the best placement of every template (rectangle measure on).</summary>
    [Benchmark]
    public int ScoringSearch()
    {
        _searches[Next()].TryMaskSearch(_templates, -10000, _results);
        return _results.Count;
    }

    /// <summary>The same search over cell ids, trial blocks placed on the board: the reference the masks replace.</summary>
    [Benchmark]
    public int ReferenceScoringSearch() => _searches[Next()].ReferenceListMaxScore(_templates, -10000).Count;

    /// <summary>One complete spawn with the shipped configuration at score 600: three steps and the restore.</summary>
    [Benchmark]
    public int CompleteSpawn() => RunSpawn(Make(_shipped, _boards[Next()]));

    /// <summary>The heaviest complete spawn the shipped modes make: three scoring steps and the restore.</summary>
    [Benchmark]
    public int ScoreModeSpawn() => RunSpawn(Make(_scoreOnly, _boards[Next()]));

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
