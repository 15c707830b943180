using BenchmarkDotNet.Attributes;

namespace Tessera.Benchmarks;

/// <summary>
/// What the leaderboard server spends on one submission: reading a classic replay of about 370 drops
/// (its digest checked) and replaying it on the headless game to the recorded board and score.
/// Target: at most 10 ms of CPU a replay, so one core verifies a hundred games a second.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ReplayVerifyBenchmarks
{
    private HeadlessHost? _host;
    private SimulationContent _content = null!;
    private string _json = "";

    /// <summary>Drops in the replay verified (reported so the figure can be read per drop).</summary>
    public int Drops { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Resources.Root = BenchBoards.ContentRoot();
        LabConfig.Shipped.Apply();
        _content = SimulationContent.Load(GameType.Default);
        // The first greedy game near the typical length.
        for (var seed = 1; ; seed++)
        {
            var game = LabGame.Play(_content, 0, seed, new GreedyTrayPlayer(), 2000);
            if (game.Pieces is < 350 or > 390) continue;
            var replay = LabReplay.Record(_content, game, new GreedyTrayPlayer(), 2000, new Dictionary<string, string>());
            _json = replay.ToJson();
            Drops = replay.Drops.Count;
            Console.WriteLine($"// replay of seed {seed}: {Drops} drops, {_json.Length} bytes, score {replay.End!.Score}");
            break;
        }
        if (!Verify()) throw new InvalidOperationException("the benchmark's replay does not verify");
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>Parse, digest, and replay to the recorded end.</summary>
    [Benchmark]
    public bool Verify() => LabReplay.Check(Replay.Parse(_json, "bench"), _content).Matches;

    /// <summary>Only reading the file (JSON, digest, bounds), to tell the replay's share from the reader's.</summary>
    [Benchmark]
    public int Parse() => Replay.Parse(_json, "bench").Drops.Count;
}

/// <summary>
/// A window game's verification: the real play screen replays it frame by frame (animations and
/// clears on game time), one game at a time per process. The game is played to its end in setup,
/// each piece on the first cell it fits.
/// </summary>
[MedianColumn]
public class WindowReplayVerifyBenchmarks
{
    private Replay _replay = null!;

    [GlobalSetup]
    public void Setup()
    {
        var file = Path.Combine(Path.GetTempPath(), $"tessera-bench-{Guid.NewGuid():N}.json");
        using (var host = new HeadlessHost(seed: 3))
        {
            Resources.Root = BenchBoards.ContentRoot();
            DataManager.Instance.SetTutorialOn(false);
            LabConfig.Shipped.Apply();
            var recorder = new GameObject("rec").AddComponent<ReplayRecorder>();
            recorder.Configure(file);
            DataManager.Instance.GameType = GameType.Default;
            GameSceneTemplate.Register();
            var scene = Templates.Instantiate(GameSceneTemplate.PATH)!;
            var c = scene.GetComponentInChildren<GameController>()!;
            for (var drops = 0; drops < 2000 && recorder.Current?.End == null; drops++)
            {
                host.TryRunUntil(() => c.IsGameEnded || WindowReplay.IsReady(c), 600);
                if (c.IsGameEnded) break;
                host.RunFrames(WindowReplay.SETTLE_FRAMES + 30 + drops % 7 * 40);   // a player's thinking time
                var dropped = false;
                for (var slot = 0; slot < c.blockGroups.Length && !dropped; slot++)
                    foreach (var cell in c.Engine.ValidCells.Order())
                        if (c.ReplayDrop(slot, cell)) { dropped = true; break; }
                if (!dropped) host.RunFrames(120);
            }
            host.TryRunUntil(() => recorder.Current?.End != null, 3000);
            _replay = recorder.Current!;
        }
        File.Delete(file);
        Console.WriteLine($"// window game: {_replay.Drops.Count} drops, end {_replay.End}");
        if (!Verify()) throw new InvalidOperationException("the benchmark's window replay does not verify");
    }

    /// <summary>The play screen replays the game to its end at the recorded frames, as <c>simulate --replay</c> does.</summary>
    [Benchmark]
    public bool AtRecordedFrames() => Check(true);

    /// <summary>Each drop as soon as the game is ready, as the server checks a game without a clock.</summary>
    [Benchmark]
    public bool AsSoonAsReady() => Check(false);

    private bool Verify() => Check(true) && Check(false);

    private bool Check(bool atRecordedFrames)
    {
        PlatformServices.ResetToDefaults();
        using var host = new HeadlessHost();
        LabConfig.Shipped.Apply();
        return WindowReplay.Check(_replay, host, atRecordedFrames).Matches;
    }
}
