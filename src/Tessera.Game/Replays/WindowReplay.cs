namespace Tessera.Game.Replays;

/// <summary>
/// Records the games played on the play screen. When a new endless game begins it seeds the game's
/// generator with a fresh seed, so that the seed and the player's actions decide everything that
/// follows: each drop, bomb, switch, continue and the clock's end is written at once, so the file
/// holds the game so far even if the window is closed mid-game. The replay so far is also kept with
/// the saved game, so a game resumed later goes on being recorded from its start: the resume is an
/// action of its own (the generator restarts there from a new seed, which the playback restarts it
/// from when it reopens the game). A timed game counts its frames in the clock's running time. A
/// game left unfinished gets, when the application quits, the board and score it had settled at
/// after its last move, so its playback can be checked too.
/// </summary>
public sealed class ReplayRecorder : Behaviour
{
    /// <summary>The remote settings that change how a game plays; a replay carries their values.</summary>
    public static readonly string[] PlayKeys =
        ["spawn_config", "balance_config", "max_move_combo", "random_game_board_endless", "default_game_time", "time_per_clock", "max_continue_count"];

    private string[] _paths = [];
    private Replay? _replay;
    private long _startFrame;
    // Clock frames: the count reached before this screen's clock began, and where its count began.
    private int _clockOffset, _clockBase;
    private int _lastFrame;
    private ReplayEnd? _settled;
    private int _settledMoves = -1;
    private int _ready;
    private bool _closed;

    /// <summary>The files each game is written to.</summary>
    public void Configure(params string[] paths) => _paths = paths;

    /// <summary>Raised when a recorded game is over for good (its replay is then complete), on the game's thread.</summary>
    public static event Action<Replay>? GameRecorded;

    /// <summary>The game being recorded, or the last one recorded.</summary>
    public Replay? Current => _replay;

    protected override void OnEnable()
    {
        GameController.NewGameStarting += OnNewGame;
        GameController.ResumedGameStarting += OnResumed;
        GameController.PieceDropped += OnDropped;
        GameController.BombDropped += OnBomb;
        GameController.GameClosing += OnClosing;
        var d = EventDispatcher.Instance;
        d.AddListener(EventID.LevelEnded, OnEnded);
        d.AddListener(EventID.Use_Booster_Switch, OnSwitch);
        d.AddListener(EventID.Revive, OnRevive);
        d.AddListener(EventID.TimeUp, OnClock);
    }

    protected override void OnDisable()
    {
        GameController.NewGameStarting -= OnNewGame;
        GameController.ResumedGameStarting -= OnResumed;
        GameController.PieceDropped -= OnDropped;
        GameController.BombDropped -= OnBomb;
        GameController.GameClosing -= OnClosing;
        var d = EventDispatcher.Instance;
        d.RemoveListener(EventID.LevelEnded, OnEnded);
        d.RemoveListener(EventID.Use_Booster_Switch, OnSwitch);
        d.RemoveListener(EventID.Revive, OnRevive);
        d.RemoveListener(EventID.TimeUp, OnClock);
    }

    /// <summary>Clock frames: sixtieths of a second the clock ran (rounded down, so a playback is never ahead of the recorded clock).</summary>
    public static int ClockTicks(double seconds) => (int)Math.Min(int.MaxValue, Math.Floor(seconds * 60 + 0.01));

    /// <summary>The frame of a move made now: never before the last one recorded.</summary>
    private int Frame()
    {
        var raw = _replay!.ClockFrames
            ? _clockOffset + ClockTicks(GameTimer.Current?.Used ?? 0) - _clockBase
            : (int)Math.Min(int.MaxValue, Time.FrameCount - _startFrame);
        return _lastFrame = Math.Max(_lastFrame, raw);
    }

    private bool Recording => _replay is { End: null } && !_closed;

    private void OnNewGame(GameController controller)
    {
        // The tutorial plays scripted boards, not the game's draws: nothing to replay there.
        if (controller.IsTutorialRunning) { _replay = null; return; }
        var type = controller.Level?.Type ?? DataManager.Instance.GameType;
        // A challenge's seed is the challenge's; otherwise drawn from the game's own generator, so a
        // window started with --seed still plays the same pieces.
        var challenge = ChallengeRules.Applies(type) ? ChallengeRules.Current : null;
        var seed = challenge?.Seed ?? GameRandom.Range(0, int.MaxValue);
        GameRandom.Seed(seed);
        var config = new Dictionary<string, string>();
        foreach (var key in PlayKeys) config[key] = ConfigManager.Values.GetString(key);
        _replay = new Replay
        {
            Source = Replay.WINDOW,
            Seed = seed,
            Type = type,
            GamesPlayed = challenge != null ? ChallengeRules.GAMES_PLAYED : DataManager.Instance.GetIntIndex(DataKey.total_game_play_by_mode, (int)type),
            Config = config,
            ClockFrames = type.IsTimeMode(),
            Challenge = challenge != null,
        };
        _startFrame = Time.FrameCount;
        _clockOffset = 0;
        _clockBase = ClockTicks(GameTimer.Current?.Used ?? 0);
        _lastFrame = 0;
        _closed = false;
        _settled = null;
        _settledMoves = -1;
        Write();
    }

    // A saved game reopened: its replay so far comes back from the saved game (an older save has none,
    // and that game stays unrecorded), and the generator restarts from a new seed the replay keeps.
    private void OnResumed(GameController controller)
    {
        _replay = null;
        var type = controller.Level?.Type ?? DataManager.Instance.GameType;
        var text = DataManager.Instance.GetStringIndex(DataKey.replay_so_far, (int)type, "");
        if (text.Length == 0) return;
        Replay saved;
        try { saved = Replay.Parse(text, "the saved game's replay"); }
        catch (ReplayException e)
        {
            LogUtils.LogWarning($"{e.Message} The resumed game is not recorded.");
            return;
        }
        if (saved.Type != type || saved.Source != Replay.WINDOW || saved.End != null) return;
        var seed = GameRandom.Range(0, int.MaxValue);
        GameRandom.Seed(seed);
        _replay = saved;
        _lastFrame = Math.Max(saved.Drops.Count > 0 ? saved.Drops[^1].Frame : 0, saved.Actions.Count > 0 ? saved.Actions.Max(a => a.Frame) : 0);
        _startFrame = Time.FrameCount - _lastFrame;
        _clockOffset = _lastFrame;
        _clockBase = ClockTicks(GameTimer.Current?.Used ?? 0);
        _closed = false;
        _settled = null;
        _settledMoves = -1;
        _replay.Actions.Add(new ReplayAction(ReplayAction.RESUME, _replay.Drops.Count, _lastFrame, seed));
        Write();
    }

    private void OnDropped(GameController controller, int slot, TemplateData? piece, int[] cells)
    {
        if (!Recording || cells.Length == 0) return;
        if (controller.IsPractice && !_replay!.Practice)
        {
            // Undoing restarts the generator: a practice game neither plays back nor ranks.
            _replay.Practice = true;
            _replay.Unplayable ??= "it is a practice game, whose drops may have been undone";
        }
        _replay!.Drops.Add(new ReplayDrop(slot, cells[0], Frame(), piece?.Index ?? -1));
        Write();
    }

    private void Act(string kind, int value = -1)
    {
        _replay!.Actions.Add(new ReplayAction(kind, _replay.Drops.Count, Frame(), value));
        Write();
    }

    private void OnBomb(GameController controller, int cell)
    {
        if (Recording) Act(ReplayAction.BOMB, cell);
    }

    private void OnSwitch(object? _)
    {
        if (Recording) Act(ReplayAction.SWITCH);
    }

    // The clock's end may reach the recorder before or after the end it causes.
    private void OnClock(object? _)
    {
        if (_replay == null || _closed || !_replay.Type.IsTimeMode() || _replay.End is { Reason: not nameof(LevelEndType.Timeout) }) return;
        if (_replay.Actions.Count > 0 && _replay.Actions[^1] is { Kind: ReplayAction.CLOCK } last && last.AfterDrops == _replay.Drops.Count) return;
        _replay.Actions.Add(new ReplayAction(ReplayAction.CLOCK, _replay.Drops.Count, Frame()));
        Write();
    }

    private void OnRevive(object? _)
    {
        if (_replay is not { End: not null } || _closed) return;
        // The game goes on: the end reached so far was not its last.
        _replay.End = null;
        Act(ReplayAction.CONTINUE);
    }

    private void OnEnded(object? data)
    {
        if (!Recording || GameController.Current is not { } controller) return;
        _replay!.End = WindowReplay.EndOf(controller, (data as LevelEndData)?.EndType, _replay.Drops.Count);
        Write();
    }

    private void OnClosing(GameController controller)
    {
        if (_replay == null || _closed) return;
        _closed = true;
        DataManager.Instance.SetStringIndex(DataKey.replay_so_far, (int)_replay.Type, "");
        if (_replay.End != null) GameRecorded?.Invoke(_replay);
    }

    protected override void Update()
    {
        // The board once the last move's lines are cleared and its pieces are in: what a playback reaches.
        if (!Recording || GameController.Current is not { } c) return;
        _ready = WindowReplay.IsReady(c) ? _ready + 1 : 0;
        var moves = _replay!.Drops.Count + _replay.Actions.Count;
        if (_settledMoves == moves || _ready < WindowReplay.SETTLE_FRAMES) return;
        _settled = WindowReplay.EndOf(c, null, _replay.Drops.Count);
        _settledMoves = moves;
    }

    protected override void OnApplicationQuit()
    {
        if (!Recording || _settled == null || _settledMoves != _replay!.Drops.Count + _replay.Actions.Count) return;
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
        // Kept with the saved game while it goes on, so a resumed game is recorded from its start.
        if (_replay is { End: null } && !_closed)
            DataManager.Instance.SetStringIndex(DataKey.replay_so_far, (int)_replay.Type, _replay.ToJson());
    }
}

/// <summary>
/// Plays a window replay on the play screen: seeds the generator as the recorder did when the new
/// game begins, then plays each recorded drop and action once the game is ready for it, at its
/// recorded frame or, step by step, on each <see cref="Step"/> (Space or Right): bombs and switches
/// as the booster bar would, a continue as the accepted offer, a
/// resume by reopening the play screen on the saved game and restarting the generator from the
/// recorded seed, and a timed game paced by its clock until the clock runs out. Until it is done it
/// takes every play key and pad button before the keyboard and pad play see them, so the watched game cannot be changed;
/// Esc still pauses or goes back.
/// </summary>
[ExecutionOrder(80)]
public sealed class ReplayDriver : Behaviour
{
    private Replay _replay = null!;
    private int _next;
    private int _nextAction;
    private long _startFrame = -1;
    private int _steps;
    private int _turns;
    private int _ready;
    private LevelEndType? _endType;
    // Clock frames: the count reached before the current screen, and whether a reopened screen is awaited.
    private int _clockOffset;
    private GameController? _closing;
    private int? _resumeSeed;

    // Taken every frame until the playback is done: listed once, not per frame.
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();

    /// <summary>Drop at the recorded frames (false: one drop per <see cref="Step"/>).</summary>
    public bool AtSpeed { get; set; } = true;

    /// <summary>Drop as soon as the game is ready, ignoring the recorded frames (headless checks).</summary>
    public bool Instant { get; set; }

    /// <summary>Reopens the play screen on its saved game (null: through the screen manager).</summary>
    public Action? Reopen { get; set; }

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
        _active = this;
        GameController.ResumedGameStarting += OnResumed;
        if (replay.Challenge)
        {
            // A daily game names no day: the day whose seed it has, for the result card.
            var day = DailyChallenge.DayOf(replay.Seed, replay.Type, DailyChallenge.Today(Clock.Current.UtcNow));
            _challenge = new ChallengeGame(replay.Type, replay.Seed, day);
            ChallengeRules.Begin(_challenge);
        }
    }

    private ChallengeGame? _challenge;

    /// <summary>Allows one more drop in step-by-step playback.</summary>
    public void Step() => _steps++;

    private static ReplayDriver? _active;

    /// <summary>
    /// True while a recorded game is played back in the running world: its end is the recording's,
    /// so the game offers no continue and opens no end screen (the board stays, under the verdict).
    /// </summary>
    public static bool IsPlayingBack => _active is { } d && d.Alive() && d.GameObject.World == World.Current;

    protected override void OnDestroy()
    {
        GameController.NewGameStarting -= OnNewGame;
        if (_active == this) _active = null;
        GameController.ResumedGameStarting -= OnResumed;
        if (_challenge != null && ChallengeRules.Current == _challenge) ChallengeRules.End();
    }

    private void OnNewGame(GameController controller)
    {
        if (_startFrame >= 0) return;
        GameRandom.Seed(_replay.Seed);
        _startFrame = Time.FrameCount;
    }

    private void OnResumed(GameController controller)
    {
        if (_resumeSeed is not { } seed) return;
        GameRandom.Seed(seed);
        _resumeSeed = null;
    }

    private ReplayAction? Pending => _nextAction < _replay.Actions.Count && _replay.Actions[_nextAction].AfterDrops <= _next ? _replay.Actions[_nextAction] : null;

    private int Frame(GameController c) => _replay.ClockFrames
        ? _clockOffset + ReplayRecorder.ClockTicks(GameTimer.Current?.Used ?? 0)
        : (int)(Time.FrameCount - _startFrame);

    private bool Due(GameController c, int frame)
    {
        if (Instant) return true;
        if (AtSpeed) return Frame(c) >= frame;
        return _steps > 0;
    }

    protected override void Update()
    {
        if (!Done) TakeKeys();
        if (Done || _startFrame < 0 || GameController.Current is not { } c) return;
        // A reopened screen is awaited: the old one is going.
        if (_closing != null)
        {
            if (c == _closing || !c.SetupDone) return;
            _closing = null;
        }
        if (c.IsGameEnded)
        {
            // An end the recorded game went on from: the offer is being answered (a blast shows first).
            if (Pending is { Kind: ReplayAction.CLOCK } clock && _endType == LevelEndType.Timeout) { _nextAction++; return; }
            if (Pending is { Kind: ReplayAction.CONTINUE })
            {
                // A playback opens no offer: it takes the continue as the recorded player took the
                // offer, within the revives the game allows.
                if (!c.IsEndlessMode || !LevelUIController.RevivesLeft(_replay.Type))
                {
                    Finish(c, $"after drop {_next} the recorded game continued, which this game does not allow.");
                    return;
                }
                _nextAction++;
                LevelUIController.Shown?.ForgetEnd();
                LevelUIController.Revive(_endType ?? LevelEndType.NoMoreMove);
                return;
            }
            var left = _replay.Actions.Count - _nextAction;
            Finish(c, _next < _replay.Drops.Count ? $"the game ended after {_next} of {_replay.Drops.Count} drops."
                : left > 0 ? $"the game ended before the recorded {_replay.Actions[_nextAction].Kind} after drop {_next}." : null);
            return;
        }
        _ready = WindowReplay.IsReady(c) ? _ready + 1 : 0;
        if (_ready < WindowReplay.SETTLE_FRAMES) return;
        // The clock of a timed game runs from the first pick, as in the recorded game.
        if (_replay.ClockFrames && !c.IsGameStarted) c.MarkStarted();
        if (Pending is { } action)
        {
            PlayAction(c, action);
            return;
        }
        if (_next >= _replay.Drops.Count)
        {
            // Every drop is played and the game waits for the player: a recording of a game left
            // unfinished (given time first to reach an end it may still be on its way to). A timed
            // game recorded to an end waits for its clock, which runs out by itself.
            var clockEnd = c.Level?.Type.IsTimeMode() == true && _replay.End is { Reason: not "unfinished" };
            if (_ready >= WindowReplay.END_WAIT_FRAMES && !clockEnd) Finish(c, null);
            return;
        }
        var d = _replay.Drops[_next];
        if (!Due(c, d.Frame)) return;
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

    private void PlayAction(GameController c, ReplayAction a)
    {
        switch (a.Kind)
        {
            case ReplayAction.CLOCK:
                // The clock runs out on its own; meanwhile the game waits (bounded by the playback's frame budget).
                return;
            case ReplayAction.CONTINUE:
                // The recorded game ended here: the playback's must too, within the time an end takes.
                if (_ready >= WindowReplay.END_WAIT_FRAMES) Finish(c, $"after drop {_next} the recorded game ended and was continued; the playback did not end there.");
                return;
        }
        if (!Due(c, a.Frame)) return;
        switch (a.Kind)
        {
            case ReplayAction.BOMB:
                if (!c.ReplayBomb(a.Value)) { Finish(c, $"after drop {_next}: the recorded bomb on cell {a.Value} cannot go off there; the game went another way."); return; }
                break;
            case ReplayAction.SWITCH:
                if (!c.CanUseBooster) { Finish(c, $"after drop {_next}: the recorded switch cannot be used there."); return; }
                c.OnBoosterSwitchUsed(null);
                break;
            case ReplayAction.RESUME:
                // The recorded game was saved here and reopened later: the playback saves and reopens it too.
                c.SaveGameNow();
                GameController.GameLog.Save(true);
                _resumeSeed = a.Value;
                _clockOffset = a.Frame;
                _closing = c;
                if (Reopen != null) Reopen();
                else if (UIManager.Instance is { } ui) ui.DoShowScene(Scene.GameScene);
                else { Finish(c, "the play screen cannot be reopened for the recorded resume."); return; }
                break;
        }
        _nextAction++;
        _ready = 0;
        if (_steps > 0) _steps--;
    }

    private void TakeKeys()
    {
        foreach (var key in AllKeys)
        {
            if (key == Key.Escape) continue;
            if (Keyboard.Consume(key) && !AtSpeed && key is Key.Space or Key.Right) _steps++;
        }
        foreach (var button in AllPadButtons) Gamepad.Consume(button);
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
        // Nobody is there to close a tip: the recorded drops play on an open board.
        TipMemory.MarkAllSeen();
        GameSceneTemplate.Register();
        var driverObject = new GameObject("ReplayDriver");
        var driver = driverObject.AddComponent<ReplayDriver>();
        driver.Instant = !atRecordedFrames;
        driver.Play(replay);
        var scene = Templates.Instantiate(GameSceneTemplate.PATH)
            ?? throw new InvalidOperationException("The play screen template is not registered.");
        driver.Reopen = () =>
        {
            GameObject.Destroy(scene);
            scene = Templates.Instantiate(GameSceneTemplate.PATH)!;
        };
        // Line clears and their animations run on game time: frames, not wall time, bound the check.
        var last = Math.Max(replay.Drops.Count == 0 ? 0 : replay.Drops[^1].Frame, replay.Actions.Count == 0 ? 0 : replay.Actions.Max(a => a.Frame));
        var moves = replay.Drops.Count + replay.Actions.Count;
        var budget = atRecordedFrames
            ? last + moves * INSTANT_FRAMES_PER_DROP / 10 + GRACE_FRAMES
            : moves * INSTANT_FRAMES_PER_DROP + GRACE_FRAMES;
        try
        {
            if (!host.TryRunUntil(() => driver.Done, budget))
                return new ReplayOutcome(new ReplayEnd(GameController.Score, driver.DropsPlayed, 0, "unfinished", []), replay.End, "the playback did not finish within its frame budget.");
            GameObject.Destroy(scene);
            GameObject.Destroy(driverObject);
            return new ReplayOutcome(driver.Reached!, replay.End, driver.Failure);
        }
        finally
        {
            // The next game checked starts under its own rules, whether or not this world ran its last frame.
            ChallengeRules.End();
        }
    }
}
