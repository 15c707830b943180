using Component;
using Manager;
using Tessera.Runtime.Core;
using Tessera.Runtime.Hosting;
using Tessera.Runtime.Input;
using Tessera.Runtime.Scene;
using Tessera.Runtime.Templates;
using Utils;

namespace Game.Simulation;

/// <summary>
/// Records the games played on the play screen. When a new endless game begins it seeds the game's
/// generator with a fresh seed, so that the seed and the drops decide everything that follows; each
/// drop is written at once, so the file holds the game so far even if the window is closed mid-game.
/// The recording ends at the game's first end (a continue after it is not part of the replay); a
/// game left unfinished gets, when the application quits, the board and score it had settled at
/// after its last drop, so its playback can be checked too.
/// </summary>
public sealed class ReplayRecorder : Behaviour
{
    /// <summary>The remote settings that change how a game plays; a replay carries their values.</summary>
    public static readonly string[] PlayKeys =
        ["spawn_config", "balance_config", "max_move_combo", "random_game_board_endless", "default_game_time", "time_per_clock", "max_continue_count"];

    private string[] _paths = [];
    private Replay? _replay;
    private long _startFrame;
    private ReplayEnd? _settled;
    private int _settledDrops = -1;
    private int _ready;

    /// <summary>The files each game is written to.</summary>
    public void Configure(params string[] paths) => _paths = paths;

    /// <summary>Raised when a recorded game reaches its end (its replay is then complete), on the game's thread.</summary>
    public static event Action<Replay>? GameRecorded;

    /// <summary>The game being recorded, or the last one recorded.</summary>
    public Replay? Current => _replay;

    protected override void OnEnable()
    {
        GameController.NewGameStarting += OnNewGame;
        GameController.PieceDropped += OnDropped;
        var d = EventDispatcher.Instance;
        d.AddListener(EventID.LevelEnded, OnEnded);
        d.AddListener(EventID.Use_Booster_Switch, OnSwitch);
        d.AddListener(EventID.BoosterBombExplode, OnBomb);
    }

    protected override void OnDisable()
    {
        GameController.NewGameStarting -= OnNewGame;
        GameController.PieceDropped -= OnDropped;
        var d = EventDispatcher.Instance;
        d.RemoveListener(EventID.LevelEnded, OnEnded);
        d.RemoveListener(EventID.Use_Booster_Switch, OnSwitch);
        d.RemoveListener(EventID.BoosterBombExplode, OnBomb);
    }

    private void OnSwitch(object? _) => MarkUnplayable("switch");
    private void OnBomb(object? _) => MarkUnplayable("bomb");

    // Boosters change the board and the tray outside the drops (the switch draws new pieces): a
    // replay says so rather than play back into another game.
    private void MarkUnplayable(string booster)
    {
        if (_replay is not { End: null, Unplayable: null }) return;
        _replay.Unplayable = $"the {booster} booster was used after drop {_replay.Drops.Count}, and boosters are not recorded";
        Write();
    }

    private void OnNewGame(GameController controller)
    {
        // The tutorial plays scripted boards, not the game's draws: nothing to replay there.
        if (controller.IsTutorialRunning) { _replay = null; return; }
        // Drawn from the game's own generator, so a window started with --seed still plays the same pieces.
        var seed = GameRandom.Range(0, int.MaxValue);
        GameRandom.Seed(seed);
        var type = controller.Level?.Type ?? DataManager.Instance.GameType;
        var config = new Dictionary<string, string>();
        foreach (var key in PlayKeys) config[key] = ConfigManager.Values.GetString(key);
        _replay = new Replay
        {
            Source = Replay.WINDOW,
            Seed = seed,
            Type = type,
            GamesPlayed = DataManager.Instance.GetIntIndex(DataKey.total_game_play_by_mode, (int)type),
            Config = config,
        };
        _startFrame = Time.FrameCount;
        _settled = null;
        _settledDrops = -1;
        Write();
    }

    private void OnDropped(GameController controller, int slot, TemplateData? piece, int[] cells)
    {
        if (_replay == null || _replay.End != null || cells.Length == 0) return;
        if (controller.IsPractice && !_replay.Practice)
        {
            // Undoing restarts the generator: a practice game neither plays back nor ranks.
            _replay.Practice = true;
            _replay.Unplayable ??= "it is a practice game, whose drops may have been undone";
        }
        _replay.Drops.Add(new ReplayDrop(slot, cells[0], (int)Math.Min(int.MaxValue, Time.FrameCount - _startFrame), piece?.Index ?? -1));
        Write();
    }

    private void OnEnded(object? data)
    {
        if (_replay == null || _replay.End != null || GameController.Current is not { } controller) return;
        _replay.End = WindowReplay.EndOf(controller, (data as LevelEndData)?.EndType, _replay.Drops.Count);
        Write();
        GameRecorded?.Invoke(_replay);
    }

    protected override void Update()
    {
        // The board once the last drop's lines are cleared and its pieces are in: what a playback reaches.
        if (_replay is not { End: null } || GameController.Current is not { } c) return;
        _ready = WindowReplay.IsReady(c) ? _ready + 1 : 0;
        if (_settledDrops == _replay.Drops.Count || _ready < WindowReplay.SETTLE_FRAMES) return;
        _settled = WindowReplay.EndOf(c, null, _replay.Drops.Count);
        _settledDrops = _replay.Drops.Count;
    }

    protected override void OnApplicationQuit()
    {
        if (_replay is not { End: null } || _settled == null || _settledDrops != _replay.Drops.Count) return;
        _replay.End = _settled;
        Write();
    }

    private readonly HashSet<string> _failing = [];

    /// <summary>Writes the replay to each file; a failure is logged once until that file can be written again (a full disk fails every drop).</summary>
    private void Write()
    {
        foreach (var path in _paths)
        {
            try
            {
                _replay!.Save(path);
                if (_failing.Remove(path)) LogUtils.Log($"replay \"{path}\" is written again.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_failing.Add(path)) LogUtils.LogWarning($"replay \"{path}\" could not be written (the previous one is kept): {e.Message}");
            }
        }
    }
}

/// <summary>
/// Plays a window replay's drops on the play screen: seeds the generator as the recorder did when
/// the new game begins, then drops each recorded piece once the game is ready for it, at its
/// recorded frame or, step by step, on each <see cref="Step"/> (Space or Right). Until it is done it
/// takes every play key before the keyboard play sees it, so the watched game cannot be changed;
/// Esc still pauses or goes back.
/// </summary>
[ExecutionOrder(80)]
public sealed class ReplayDriver : Behaviour
{
    private Replay _replay = null!;
    private int _next;
    private long _startFrame = -1;
    private int _steps;
    private int _turns;
    private int _ready;
    private LevelEndType? _endType;

    // Taken every frame until the playback is done: listed once, not per frame.
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    /// <summary>Drop at the recorded frames (false: one drop per <see cref="Step"/>).</summary>
    public bool AtSpeed { get; set; } = true;

    /// <summary>Drop as soon as the game is ready, ignoring the recorded frames (headless checks).</summary>
    public bool Instant { get; set; }

    /// <summary>Why the playback stopped early, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>The end reached, once the game has ended (or every drop is played and the game waits).</summary>
    public ReplayEnd? Reached { get; private set; }

    public int DropsPlayed => _next;
    public bool Done => Reached != null || Failure != null;

    /// <summary>Called once when the playback is done, with its outcome.</summary>
    public event Action<ReplayOutcome>? Finished;

    public void Play(Replay replay)
    {
        _replay = replay;
        GameController.NewGameStarting += OnNewGame;
    }

    /// <summary>Allows one more drop in step-by-step playback.</summary>
    public void Step() => _steps++;

    protected override void OnDestroy() => GameController.NewGameStarting -= OnNewGame;

    private void OnNewGame(GameController controller)
    {
        if (_startFrame >= 0) return;
        GameRandom.Seed(_replay.Seed);
        _startFrame = Time.FrameCount;
    }

    protected override void Update()
    {
        if (!Done) TakeKeys();
        if (Done || _startFrame < 0 || GameController.Current is not { } c) return;
        if (c.IsGameEnded)
        {
            Finish(c, _next < _replay.Drops.Count ? $"the game ended after {_next} of {_replay.Drops.Count} drops." : null);
            return;
        }
        _ready = WindowReplay.IsReady(c) ? _ready + 1 : 0;
        if (_ready < WindowReplay.SETTLE_FRAMES) return;
        if (_next >= _replay.Drops.Count)
        {
            // Every drop is played and the game waits for the player: a recording of a game left
            // unfinished (given time first to reach an end it may still be on its way to).
            if (_ready >= WindowReplay.END_WAIT_FRAMES) Finish(c, null);
            return;
        }
        var d = _replay.Drops[_next];
        if (!Instant && AtSpeed && Time.FrameCount - _startFrame < d.Frame) return;
        if (!Instant && !AtSpeed && _steps <= 0) return;
        var group = c.blockGroups[d.Slot];
        if (d.Piece >= 0 && group.GetTemplateData()?.Index != d.Piece)
        {
            // A piece the player turned: turn it until it is the recorded rotation.
            if (!c.CanRotate || _turns++ >= 6) { Finish(c, $"drop {_next + 1}: slot {d.Slot} holds another piece than the recorded one; the game went another way."); return; }
            group.Rotate();
            return;
        }
        if (!c.ReplayDrop(d.Slot, d.Cell))
        {
            Finish(c, $"drop {_next + 1}: the piece of slot {d.Slot} does not fit on cell {d.Cell}; the game went another way.");
            return;
        }
        _turns = 0;
        _next++;
        if (_steps > 0) _steps--;
    }

    private void TakeKeys()
    {
        foreach (var key in AllKeys)
        {
            if (key == Key.Escape) continue;
            if (Keyboard.Consume(key) && !AtSpeed && key is Key.Space or Key.Right) _steps++;
        }
    }

    private void Finish(GameController c, string? failure)
    {
        Failure = failure;
        var ended = c.IsGameEnded;
        Reached = WindowReplay.EndOf(c, ended ? _endType : null, _next);
        if (!ended) Reached = Reached with { Reason = "unfinished" };
        Finished?.Invoke(new ReplayOutcome(Reached, _replay.End, Failure));
    }

    protected override void OnEnable() => EventDispatcher.Instance.AddListener(EventID.LevelEnded, OnEnded);
    protected override void OnDisable() => EventDispatcher.Instance.RemoveListener(EventID.LevelEnded, OnEnded);
    private void OnEnded(object? data) => _endType = (data as LevelEndData)?.EndType;
}

/// <summary>Plays window replays headless on the real play screen.</summary>
public static class WindowReplay
{
    /// <summary>Frames a headless check may run past the last recorded drop before it counts as hung (two minutes of game time).</summary>
    public const int GRACE_FRAMES = 60 * 120;

    /// <summary>
    /// Frames the play screen must wait for the player in a row before it counts as settled: a
    /// drop's clearing routine switches touch off only from the next frame on.
    /// </summary>
    public const int SETTLE_FRAMES = 2;

    /// <summary>Frames a drop may take, clears and refill included, when drops are played as soon as the game is ready (ten seconds).</summary>
    public const int INSTANT_FRAMES_PER_DROP = 600;

    /// <summary>Frames a playback waits after its last drop for an end the game may still be reaching.</summary>
    public const int END_WAIT_FRAMES = 90;

    /// <summary>Whether the play screen waits for the player: touch on, no refill awaited, no piece moving.</summary>
    public static bool IsReady(GameController c) =>
        c.TouchEnabled && !c.IsWaitingForSpawn && c.blockGroups.All(g => g.state is GroupState.Inactive or GroupState.Idle);

    /// <summary>The end of the play screen's game as a replay records it.</summary>
    public static ReplayEnd EndOf(GameController c, LevelEndType? end, int pieces) => new(
        GameController.Score,
        pieces,
        GameLogger.Instance?.GetCurrentStat().lineCount ?? 0,
        end?.ToString() ?? "unfinished",
        ReplayEnd.BoardOf(c.Engine));

    /// <summary>
    /// Opens the play screen of the replay's game type in a headless world (on a fresh preference
    /// store, with the recorded count of games played), plays every drop at its recorded frame (or
    /// as soon as the game is ready for it, if later), and returns what it reached. A frame of the
    /// headless world is 1/60 s, as the window's frames are at their usual rate, so a timed game's
    /// clock runs as it did. The caller applies the replay's settings first.
    /// </summary>
    /// <param name="atRecordedFrames">False: each drop as soon as the game is ready for it. Only a game without a clock may be checked so, as nothing but the drops then decides it; it skips the frames a player spent thinking.</param>
    public static ReplayOutcome Check(Replay replay, HeadlessHost host, bool atRecordedFrames = true)
    {
        if (!atRecordedFrames && replay.Type.IsTimeMode()) throw new ArgumentException("a timed game plays back only at its recorded frames.", nameof(atRecordedFrames));
        if (replay.Source != Replay.WINDOW) throw new ReplayException("this replay was recorded by the lab; it plays back headless with simulate --replay.");
        replay.EnsurePlayable("the replay");
        var data = DataManager.Instance;
        data.GameType = replay.Type;
        data.SetIntIndex(DataKey.total_game_play_by_mode, (int)replay.Type, replay.GamesPlayed);
        data.SetTutorialOn(false);
        GameSceneTemplate.Register();
        var driverObject = new GameObject("ReplayDriver");
        var driver = driverObject.AddComponent<ReplayDriver>();
        driver.Instant = !atRecordedFrames;
        driver.Play(replay);
        var scene = Templates.Instantiate(GameSceneTemplate.PATH)
            ?? throw new InvalidOperationException("The play screen template is not registered.");
        // Line clears and their animations run on game time: frames, not wall time, bound the check.
        var budget = atRecordedFrames
            ? (replay.Drops.Count == 0 ? 0 : replay.Drops[^1].Frame) + GRACE_FRAMES
            : replay.Drops.Count * INSTANT_FRAMES_PER_DROP + GRACE_FRAMES;
        if (!host.TryRunUntil(() => driver.Done, budget))
            return new ReplayOutcome(new ReplayEnd(GameController.Score, driver.DropsPlayed, 0, "unfinished", []), replay.End, "the playback did not finish within its frame budget.");
        GameObject.Destroy(scene);
        GameObject.Destroy(driverObject);
        return new ReplayOutcome(driver.Reached!, replay.End, driver.Failure);
    }
}
