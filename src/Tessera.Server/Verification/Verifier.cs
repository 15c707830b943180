namespace Tessera.Server.Verification;

/// <summary>What replaying a submission showed: the score it reached, or why it is refused.</summary>
/// <param name="UnderChallengeRules">Played without boosters or continues (a lab game, or a window game played as a challenge): it may rank on a daily board.</param>
public sealed record Verdict(string? Reason, GameType Type, long Score, int Seed = 0, bool UnderChallengeRules = true)
{
    public bool Verified => Reason == null;
    public static Verdict Reject(string reason, GameType type = GameType.Default) => new(reason, type, 0);
}

/// <summary>
/// Replays a submitted game with the game's own headless code and accepts it only if the playback
/// reaches the end, board and score it claims, under this server's settings. Games of the lab (a
/// headless game: drops and refills only) replay on any thread at once; games of the window replay
/// on the real play screen, whose managers are shared by the process, so one at a time.
/// </summary>
public sealed class Verifier : IDisposable
{
    private readonly Dictionary<GameType, SimulationContent> _content = new();
    private readonly Dictionary<string, string> _shipped;
    private readonly System.Collections.Concurrent.BlockingCollection<(Replay Replay, TaskCompletionSource<Verdict> Done)> _lab = new(), _window = new();
    private readonly List<Thread> _threads = new();

    /// <param name="labThreads">Headless games replayed at once (each thread keeps a world of its own, as the lab's threads do).</param>
    public Verifier(int labThreads = 2)
    {
        // Loaded on a thread of its own: a headless world takes over the synchronisation context of the thread it is made on.
        Dictionary<string, string>? shipped = null;
        Exception? failed = null;
        var loader = new Thread(() =>
        {
            try
            {
                using (new HeadlessHost())
                {
                    LabConfig.Shipped.Apply();
                    shipped = ReplayRecorder.PlayKeys.ToDictionary(k => k, k => ConfigManager.Values.GetString(k), StringComparer.Ordinal);
                }
                // Each type in a world of its own, as simulate loads it: the game manager keeps one type's templates at a time.
                foreach (var type in Enum.GetValues<GameType>().Where(t => t != GameType.Level))
                {
                    using var host = new HeadlessHost();
                    LabConfig.Shipped.Apply();
                    _content[type] = SimulationContent.Load(type);
                }
            }
            catch (Exception e) { failed = e; }
        });
        loader.Start();
        loader.Join();
        if (failed != null) throw new InvalidOperationException($"the game's content cannot be loaded: {failed.Message}", failed);
        _shipped = shipped!;
        // A world resets the frame clock it shares with the others: the lab threads make theirs before the play screen's lane starts.
        using var ready = new CountdownEvent(Math.Max(1, labThreads));
        for (var i = 0; i < Math.Max(1, labThreads); i++)
            Start($"verify {i + 1}", () =>
            {
                using var world = new World();
                SynchronizationContext.SetSynchronizationContext(null);
                ready.Signal();
                foreach (var (replay, done) in _lab.GetConsumingEnumerable()) done.TrySetResult(Guarded(() => Replay(replay, () => LabReplay.Check(replay, _content[replay.Type]))));
            });
        ready.Wait();
        Start("verify play screen", () =>
        {
            foreach (var (replay, done) in _window.GetConsumingEnumerable()) done.TrySetResult(Guarded(() => Replay(replay, () => CheckOnPlayScreen(replay))));
        });
    }

    private void Start(string name, Action body)
    {
        var t = new Thread(() => body()) { IsBackground = true, Name = name };
        _threads.Add(t);
        t.Start();
    }

    public void Dispose()
    {
        _lab.CompleteAdding();
        _window.CompleteAdding();
    }

    /// <summary>The content version this server verifies: replays of another version are refused.</summary>
    public static string GameVersion => Game.Replays.Replay.CurrentGameVersion;

    /// <summary>Reads and replays a submitted replay.</summary>
    public Task<Verdict> VerifyAsync(string replayJson)
    {
        Replay replay;
        try { replay = Game.Replays.Replay.Parse(replayJson, "the replay"); }
        catch (ReplayException e) { return Task.FromResult(Verdict.Reject(e.Message)); }
        return VerifyAsync(replay);
    }

    public Task<Verdict> VerifyAsync(Replay replay)
    {
        if (Admit(replay) is { } refused) return Task.FromResult(refused);
        var done = new TaskCompletionSource<Verdict>(TaskCreationOptions.RunContinuationsAsynchronously);
        (replay.Source == Game.Replays.Replay.WINDOW ? _window : _lab).Add((replay, done));
        return done.Task;
    }

    /// <summary>What can be told without playing: a booster, a game still going, other settings, an unknown source.</summary>
    private Verdict? Admit(Replay replay)
    {
        var type = replay.Type;
        if (replay.Source is not (Game.Replays.Replay.LAB or Game.Replays.Replay.WINDOW))
            return Verdict.Reject($"the replay names an unknown source \"{replay.Source}\".", type);
        // A timed window game recorded before its frames counted the clock cannot be paced by it.
        if (replay.Source == Game.Replays.Replay.WINDOW && type.IsTimeMode() && !replay.ClockFrames)
            return Verdict.Reject("the timed game was recorded without its clock's time, so its clock cannot be checked.", type);
        if (replay.Unplayable != null) return Verdict.Reject($"the replay cannot be checked: {replay.Unplayable}.", type);
        if (replay.End is not { } end || end.Reason == "unfinished")
            return Verdict.Reject("the replay is of a game still going: only finished games are ranked.", type);
        foreach (var (key, value) in replay.Config)
        {
            if (!_shipped.TryGetValue(key, out var ours))
                return Verdict.Reject($"the replay was played with the setting \"{key}\", which this server does not rank.", type);
            if (value != ours)
                return Verdict.Reject($"the replay was played with \"{key}\" set otherwise than this server's settings.", type);
        }
        return null;
    }

    private static Verdict Guarded(Func<Verdict> play)
    {
        try { return play(); }
        catch (ReplayException e) { return Verdict.Reject(e.Message); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or KeyNotFoundException)
        {
            // The playback went somewhere the recorded game could not have gone.
            return Verdict.Reject($"the playback failed: {e.Message}");
        }
    }

    private static Verdict Replay(Replay replay, Func<ReplayOutcome> check)
    {
        var outcome = check();
        if (outcome.Matches) return new Verdict(null, replay.Type, replay.End!.Score, replay.Seed, replay.Source == Game.Replays.Replay.LAB || replay.Challenge);
        return Verdict.Reject(outcome.Failure != null
            ? $"the playback does not follow the replay: {outcome.Failure}"
            : $"the playback reached {outcome.Reached}, not the recorded {outcome.Recorded}.", replay.Type);
    }

    private static ReplayOutcome CheckOnPlayScreen(Replay replay)
    {
        // A fresh world and fresh registries per game: nothing of the last game (a saved board above all) may carry over.
        PlatformServices.ResetToDefaults();
        ServiceLocatorLazy.Instance.Clear();
        using var host = new HeadlessHost();
        SynchronizationContext.SetSynchronizationContext(null);
        LabConfig.Shipped.Apply();
        // Without a clock only the moves decide the game: the frames a player spent thinking are skipped.
        // A timed game is paced by its clock's recorded time, so every move must come before the clock runs out.
        return WindowReplay.Check(replay, host, atRecordedFrames: replay.Type.IsTimeMode());
    }

    /// <summary>The boards a verified game is placed on: its game type's, and the daily board when it is that day's game.</summary>
    /// <param name="challenge">Played under the challenge's rules (no boosters, no continues): only such a game ranks on a daily board.</param>
    public static IReadOnlyList<Storage.Placement> Placements(GameType type, int seed, DateTimeOffset received, bool challenge = true)
    {
        var day = DateOnly.FromDateTime(received.UtcDateTime);
        var list = new List<Storage.Placement> { new(type.ToString(), Day(day)) };
        if (challenge && DailyChallenge.Boards.Contains(type))
        {
            // A game begun shortly before midnight still counts for the day it began on.
            var days = received.UtcDateTime.TimeOfDay < TimeSpan.FromHours(1) ? new[] { day, day.AddDays(-1) } : [day];
            foreach (var d in days)
                if (DailyChallenge.Seed(d, type) == seed) { list.Add(new(DailyChallenge.BoardName(type), Day(d))); break; }
        }
        return list;
    }

    public static string Day(DateOnly d) => d.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
}
