using System.Text.Json.Nodes;

namespace Tessera.Desktop.Replays;

/// <summary>
/// Replays in the window: every game is recorded (the last one always in the data folder, as
/// "replays/last_game.json", and in the <c>--record</c> file when given); <c>--replay</c> plays a
/// recorded game back, at its own pace or one drop per key press.
/// </summary>
public static class ReplayWindow
{
    /// <summary>The last game's replay, inside the data folder.</summary>
    public static readonly string LastGameFile = Path.Combine("replays", "last_game.json");

    private static Replay? _replay;

    /// <summary>
    /// Reads the <c>--replay</c> file and sets the run apart from the player's own data: a fresh
    /// data folder of its own (so no saved game is restored nor overwritten) and no remote fetch
    /// (the replay carries the settings it was played with).
    /// </summary>
    /// <exception cref="ReplayException">The file cannot be played back.</exception>
    public static DesktopOptions Prepare(DesktopOptions options)
    {
        if (options.Replay == null) return options;
        _replay = Replay.Load(options.Replay);
        _replay.EnsurePlayable(options.Replay);
        if (_replay.Source != Replay.WINDOW)
            throw new ReplayException($"{options.Replay} was recorded by the lab (a bot's game); check it with: simulate --replay {options.Replay}");
        // The settings it carries are checked as simulate checks them, so a malformed one is refused here, not mid-game.
        try { LabConfig.Shipped.With(_replay.Config, $"{options.Replay}: setting "); }
        catch (LabConfigException e) { throw new ReplayException(e.Message); }
        var data = Path.Combine(Path.GetTempPath(), "tessera-replay-" + Guid.NewGuid().ToString("N"));
        return options with { DataDir = data, ConfigUrl = null, GameType = _replay.Type.ToString() };
    }

    /// <summary>Hands the replay's settings to the game over the shipped defaults, as a fetch would.</summary>
    public static void InstallSettings(DesktopOptions options)
    {
        if (options.Replay == null || _replay == null) return;
        var original = ConfigManager.LoadText;
        var values = _replay.Config;
        ConfigManager.LoadText = path => path == ConfigManager.DefaultFiles[^1] ? Merge(original(path), values) : original(path);
    }

    /// <summary>The defaults file's JSON with the replay's values put in (as text, which every reader parses).</summary>
    public static string Merge(string? json, IReadOnlyDictionary<string, string> values)
    {
        JsonObject obj;
        try { obj = (string.IsNullOrWhiteSpace(json) ? null : JsonNode.Parse(json) as JsonObject) ?? new JsonObject(); }
        catch (System.Text.Json.JsonException) { obj = new JsonObject(); }
        foreach (var (k, v) in values) obj[k] = v;
        return obj.ToJsonString();
    }

    /// <summary>In the window's first frame, after the game's managers are up: starts the recorder, or the playback.</summary>
    public static void Attach(DesktopOptions options)
    {
        if (options.Replay != null && _replay != null)
        {
            // The data folder only serves this playback. Registered after the store's own exit
            // handler, so it runs once the store is closed.
            var data = options.DataDir;
            if (data != null)
                AppDomain.CurrentDomain.ProcessExit += (_, _) =>
                {
                    try { if (Directory.Exists(data)) Directory.Delete(data, true); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                };
            DataManager.Instance.SetIntIndex(DataKey.total_game_play_by_mode, (int)_replay.Type, _replay.GamesPlayed);
            // Recorded games are never tutorial games; the replay's fresh data folder would start one.
            DataManager.Instance.SetTutorialOn(false);
            // Nor would anyone close a first-time tip: the drops play on an open board.
            TipMemory.MarkAllSeen();
            var driver = new GameObject("ReplayDriver").AddComponent<ReplayDriver>();
            driver.AtSpeed = !options.ReplayStep;
            driver.Play(_replay);
            var name = Path.GetFileName(options.Replay!);
            driver.Finished += outcome => Log.Info(Verdict(name, outcome));
            // The band at the foot of the window: the drop under way, then the verdict.
            ReplayBand.Create(driver, _replay.Drops.Count);
            return;
        }
        new GameObject("ReplayRecorder").AddComponent<ReplayRecorder>().Configure(RecordPaths(options));
        // The outbox lives in the data folder: a run that may not write it sends nothing.
        if (!PersistenceInstaller.DataFolderWritable) return;
        var dataFolder = DataFolder.Resolve(options);
        // --leaderboard-url, else the address set on the leaderboard screen.
        var url = options.LeaderboardUrl ?? OnlineBoards.Clean(DataManager.Instance.GetString(DataKey.leaderboard_url, ""));
        if (url != null) StartSending(url, dataFolder);
        OnlineBoards.Configure = typed =>
        {
            if (_sending == null && typed.Length > 0)
            {
                StartSending(typed, dataFolder);
                return $"Finished games now go to {typed}.";
            }
            if (_sending == null) return "No server: the boards on this computer are shown.";
            return "The new address is used from the next start.";
        };
    }

    private static CancellationTokenSource? _sending;

    /// <summary>
    /// Each finished game goes to the outbox in the data folder and is sent from there by a worker,
    /// so the frame never waits for the network and a game made offline is sent when the server answers.
    /// </summary>
    private static void StartSending(string url, string dataFolder)
    {
        var outbox = new ScoreOutbox(dataFolder);
        var http = new HttpClient { BaseAddress = new Uri(url.EndsWith('/') ? url : url + "/"), Timeout = TimeSpan.FromSeconds(30) };
        var sender = new ScoreSender(outbox, http);
        // The game's status line tells the player what became of each game sent.
        sender.Status += text => PlatformServices.Notices.Post(new ScoreSendStatus(text));
        // The leaderboard screen shows this server's boards, and what became of the last game sent.
        var boards = new HttpOnlineBoards(http);
        sender.Status += boards.OnStatus;
        OnlineBoards.Service = boards;
        var wake = new SemaphoreSlim(0);
        ReplayRecorder.GameRecorded += replay =>
        {
            try
            {
                if (outbox.Add(replay)) wake.Release();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"leaderboard: the game could not be kept for sending: {e.Message}");
            }
        };
        _sending = new CancellationTokenSource();
        var stop = _sending.Token;
        Task.Run(() => sender.RunAsync(TimeSpan.FromSeconds(30), stop, wake));
        AppDomain.CurrentDomain.ProcessExit += (_, _) => _sending.Cancel();
    }

    /// <summary>
    /// The files the window records each game into: the data folder's last game, and the --record
    /// file when given. A run that may not write its data folder (another window has it) records only
    /// into --record, which the player named outside it.
    /// </summary>
    public static string[] RecordPaths(DesktopOptions options)
    {
        var paths = new List<string>();
        if (PersistenceInstaller.DataFolderWritable) paths.Add(Path.Combine(DataFolder.Resolve(options), LastGameFile));
        if (options.Record != null) paths.Add(Path.GetFullPath(options.Record));
        return paths.ToArray();
    }

    /// <summary>The log line of a playback's outcome: whether it reached the recorded end, and if not, where it went another way.</summary>
    public static string Verdict(string name, ReplayOutcome outcome) => outcome.Matches
        ? $"replay {name}: reached the recorded end ({outcome.Reached})"
        : $"replay {name}: MISMATCH: {outcome.Failure ?? "another end"}; recorded {outcome.Recorded?.ToString() ?? "(none)"}, reached {outcome.Reached}";
}
