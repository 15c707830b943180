using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics;

namespace Tessera.Desktop.Simulation;

/// <summary>What one <c>simulate</c> run plays.</summary>
public sealed record SimulationSettings(int Games, GameType Type, int Seed, int MaxTurns, bool Json, int Jobs = 1);

/// <summary>One bot game of a day's daily challenge.</summary>
public sealed record DailyResult(string Date, string Board, int Seed, string Code, string Player, long Score, int Pieces, int Lines, string End);

/// <summary>The lab's outputs and inputs beside the games to play.</summary>
/// <param name="Sets">The <c>--set key=value</c> assignments, in command-line order.</param>
/// <param name="Compare">The two configuration files of <c>--compare</c>, or null.</param>
/// <param name="RecordWorst">How many of the shortest games to write as replays, and where; null for none.</param>
public sealed record LabOptions(
    string Player, string? Config, IReadOnlyList<string> Sets, string? Csv, string? Report,
    (string A, string B)? Compare, string? Replay, (int Count, string Dir)? RecordWorst, int? Season = null)
{
    /// <summary>The configuration of <c>--config</c> (else the shipped one) with the <c>--set</c> assignments over it.</summary>
    /// <exception cref="LabConfigException">The file or an assignment is malformed.</exception>
    public LabConfig ReadConfig() => WithSets(Config != null ? LabConfig.FromFile(Config) : LabConfig.Shipped);

    /// <summary><paramref name="config"/> with the <c>--set</c> assignments over it, in command-line order.</summary>
    public LabConfig WithSets(LabConfig config)
    {
        foreach (var s in Sets) config = config.With(s);
        return config;
    }
}

/// <summary>
/// <c>simulate</c>: the balance lab. Plays endless games without a window, with the game's board
/// engine, templates, spawn engine and scoring and a bot, under the shipped configuration or another
/// one, and prints a balance report; writes one CSV row per game, a report picture, a comparison of
/// two configurations from the same seeds, replays of the shortest games, and checks a replay.
/// </summary>
public sealed partial class SimulateCommand
{
    /// <summary>Upper bound of --games and --max-turns: far above any useful run, low enough to catch a typo.</summary>
    public const int MAX_COUNT = 1_000_000;

    /// <summary>Upper bound of --jobs.</summary>
    public const int MAX_JOBS = 1024;

    /// <summary>Exit code of a run stopped with Ctrl+C (what was done is still written).</summary>
    public const int EXIT_STOPPED = 130;

    public Option<int> Games { get; } = new("--games") { HelpName = "N", Description = "Games to play.", DefaultValueFactory = _ => 100 };

    public Option<string> GameType { get; } = new("--game-type")
    {
        HelpName = "NAME",
        Description = "Game type, as the window's --game-type takes it. Time, Bomb and Rotate types play their board, pieces and spawn settings without the timer, dynamite or rotation.",
        DefaultValueFactory = _ => "Default",
    };

    public Option<int?> Seed { get; } = new("--seed") { HelpName = "S", Description = "Seed of the run; game i plays from a seed mixed from S and i (default: a random seed, printed in the report)." };
    public Option<int> MaxTurns { get; } = new("--max-turns") { HelpName = "T", Description = "Tray refills after which a game is stopped.", DefaultValueFactory = _ => 2000 };
    public Option<bool> Json { get; } = new("--json") { Description = "Print the report as one JSON object." };
    public Option<string?> Level { get; } = new("--level")
    {
        HelpName = "SEASON/LEVEL",
        Description = "Play a level of the level mode instead, e.g. season_1/level_7: win rate, moves used and the targets left on a loss.",
    };
    public Option<int> Jobs { get; } = new("--jobs")
    {
        HelpName = "N",
        Description = "Games played at once, each on its own thread (default: one per core). The figures do not depend on it.",
        DefaultValueFactory = _ => Environment.ProcessorCount,
    };

    public Option<string> Player { get; } = new("--player")
    {
        HelpName = "NAME",
        Description = "The bot: greedy (each piece where it clears the most lines) or lookahead (plans the whole tray for room left; slower, stronger).",
        DefaultValueFactory = _ => "greedy",
    };

    public Option<string?> Config { get; } = new("--config") { HelpName = "FILE", Description = "Play with these remote settings (a JSON object, as the remote configuration holds) over the shipped defaults." };
    public Option<string[]> Set { get; } = new("--set") { HelpName = "KEY=VALUE", Description = "Replace one remote setting, e.g. --set max_move_combo=4 (repeatable; after --config).", Arity = ArgumentArity.ZeroOrMore, AllowMultipleArgumentsPerToken = false };
    public Option<string?> Csv { get; } = new("--csv") { HelpName = "FILE", Description = "Write one CSV row per game." };
    public Option<string?> Report { get; } = new("--report") { HelpName = "FILE.png", Description = "Draw the report picture (with --compare: the comparison picture)." };
    public Option<string[]> Compare { get; } = new("--compare") { HelpName = "A.json B.json", Description = "Play the same seeds under two configurations and print the differences of the means with 95 % intervals.", Arity = new ArgumentArity(2, 2), AllowMultipleArgumentsPerToken = true };
    public Option<string?> Replay { get; } = new("--replay") { HelpName = "FILE", Description = "Check a replay: play its drops headless and compare the board, score and end it recorded." };
    public Option<string?> Daily { get; } = new("--daily") { HelpName = "YYYY-MM-DD", Description = "Play that day's daily challenge (the board of --game-type: Default or Classic_Hexa) once with the bot." };
    public Option<string?> Season { get; } = new("--season") { HelpName = "N|all", Description = "Play every level of season N (--games each, the --player bot): the win rate per level with its 95 % interval; --report draws the ladder. 'all': every season with both bots (--report DIR: one ladder picture a season)." };
    public Option<string[]> RecordWorst { get; } = new("--record-worst") { HelpName = "N DIR", Description = "Write the replays of the N shortest games to DIR.", Arity = new ArgumentArity(2, 2), AllowMultipleArgumentsPerToken = true };

    public Command Command { get; }

    public SimulateCommand()
    {
        Command = new Command("simulate",
            "The balance lab: plays endless games headless with a bot and prints score figures; writes CSV rows, report and comparison pictures and replays.");
        foreach (var o in new Option[] { Games, GameType, Seed, MaxTurns, Json, Jobs, Level, Player, Config, Set, Csv, Report, Compare, Replay, RecordWorst, Season, Daily })
            Command.Options.Add(o);
        AddSeasonOptions();
        AddReviewOptions();
        Games.Validators.Add(r => CheckCount(r, "--games", "a game count"));
        MaxTurns.Validators.Add(r => CheckCount(r, "--max-turns", "a refill count"));
        Jobs.Validators.Add(r => CheckCount(r, "--jobs", "a thread count", MAX_JOBS));
        GameType.Validators.Add(r =>
        {
            var t = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            if (t != null && GameStart.ParseGameType(t) == null)
                r.AddError($"--game-type expects one of {GameStart.Names} (or Classic), got '{t}'.");
            else if (t != null && GameStart.ParseGameType(t) == Game.Play.GameType.Level)
                r.AddError("--game-type Level has no endless game to play: name a level with --level SEASON/LEVEL instead.");
        });
        Level.Validators.Add(r =>
        {
            var t = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            if (t != null && LevelPath(t) == null) r.AddError($"--level expects SEASON/level_N, e.g. season_1/level_7, got '{t}'.");
        });
        Daily.Validators.Add(r =>
        {
            var t = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            if (t != null && DailyChallenge.ParseDay(t) == null) r.AddError($"--daily expects a date as YYYY-MM-DD, got '{t}'.");
        });
        Player.Validators.Add(r =>
        {
            var t = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            if (t != null && TrayPlayers.Create(t) == null)
                r.AddError($"--player expects one of {string.Join(", ", TrayPlayers.Names)}, got '{t}'.");
        });
        Season.Validators.Add(r =>
        {
            var t = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            if (t != null && t != "all" && !(int.TryParse(t, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 99))
                r.AddError($"--season expects a season number from 1 to 99 or all, got '{t}'.");
        });
        RecordWorst.Validators.Add(r =>
        {
            if (r.Tokens.Count == 2 && !(int.TryParse(r.Tokens[0].Value, out var n) && n is >= 1 and <= MAX_COUNT))
                r.AddError($"--record-worst expects a count from 1 to {MAX_COUNT} and a folder, got '{r.Tokens[0].Value}'.");
        });
        Command.SetAction(parse => Invoke(parse, parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
    }

    // A value that is not a number at all is reported by the parser itself; reading it here would throw.
    private static void CheckCount(OptionResult r, string name, string what, int max = MAX_COUNT)
    {
        if (r.Tokens.Count == 0) return;
        if (int.TryParse(r.Tokens[0].Value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n)
            && (n < 1 || n > max))
            r.AddError($"{name} expects {what} from 1 to {max}, got {n}.");
    }

    /// <summary>The settings of a parse without errors; a missing seed is drawn at random.</summary>
    public SimulationSettings ToSettings(ParseResult r) => new(
        r.GetValue(Games),
        GameStart.ParseGameType(r.GetValue(GameType)) ?? Game.Play.GameType.Default,
        r.GetValue(Seed) ?? Random.Shared.Next(),
        r.GetValue(MaxTurns),
        r.GetValue(Json),
        r.GetValue(Jobs));

    /// <summary>The resource path of a --level name ("season_1/level_7" → "Data/Levels/season_1/level_7"), or null when it is not one.</summary>
    public static string? LevelPath(string name) =>
        System.Text.RegularExpressions.Regex.IsMatch(name.Trim(), "^[A-Za-z0-9_]{1,40}/level_[0-9]{1,4}$") ? "Data/Levels/" + name.Trim() : null;

    /// <summary>Plays games of one level in a headless world of its own, with the shipped configuration defaults.</summary>
    /// <exception cref="InvalidOperationException">The level cannot be read.</exception>
    public static LevelSimSummary RunLevel(string path, int games, int seed, int maxRefills = LevelSimulator.DEFAULT_MAX_REFILLS, LabConfig? config = null)
    {
        using var host = new HeadlessHost();
        (config ?? LabConfig.Shipped).Apply();
        var content = LevelSimContent.Load(path);
        return LevelSimSummary.Of(content, LevelSimulator.Run(content, games, seed, maxRefills));
    }

    private static int InvokeLevel(string levelName, SimulationSettings settings, LabOptions lab, TextWriter output, TextWriter error)
    {
        LevelSimSummary summary;
        try
        {
            var config = lab.ReadConfig();
            summary = RunLevel(LevelPath(levelName)!, settings.Games, settings.Seed, Math.Min(settings.MaxTurns, LevelSimulator.DEFAULT_MAX_REFILLS), config);
        }
        catch (Exception e) when (e is InvalidOperationException or LabConfigException)
        {
            error.WriteLine($"simulate: {e.Message}");
            return 2;
        }
        output.Write(settings.Json ? LevelJson(summary, settings.Seed) + Environment.NewLine : summary.ToText() + $"  seed          {settings.Seed}{Environment.NewLine}");
        return 0;
    }

    /// <summary>The level run's figures as one JSON object (built as a tree: the native build has no reflection to serialise with).</summary>
    private static string LevelJson(LevelSimSummary summary, int seed)
    {
        var ends = new System.Text.Json.Nodes.JsonObject();
        foreach (var (end, n) in summary.Ends) ends[end.ToString()] = n;
        var targets = new System.Text.Json.Nodes.JsonArray();
        foreach (var t in summary.TargetsLeft)
            targets.Add((System.Text.Json.Nodes.JsonNode)new System.Text.Json.Nodes.JsonObject { ["target"] = t.Target, ["amount"] = t.Amount, ["meanLeft"] = t.MeanLeftOnLoss });
        return new System.Text.Json.Nodes.JsonObject
        {
            ["level"] = summary.Level, ["name"] = summary.Name, ["games"] = summary.Games, ["seed"] = seed, ["winRate"] = summary.WinRate,
            ["meanMoves"] = summary.MeanMoves, ["meanMovesOnWin"] = summary.MeanMovesOnWin,
            ["ends"] = ends,
            ["targetsLeftOnLoss"] = targets,
        }.ToJsonString();
    }

    /// <summary>Plays a day's daily game once with the bot, on the day's seed, with the shipped settings.</summary>
    public static DailyResult RunDaily(DateOnly day, GameType board, ITrayPlayer player, int maxRefills)
    {
        using var host = new HeadlessHost();
        LabConfig.Shipped.Apply();
        var content = SimulationContent.Load(board);
        var seed = DailyChallenge.Seed(day, board);
        var game = LabGame.Play(content, 0, seed, player, maxRefills);
        var code = ShareCode.For(board, seed, Game.Replays.Replay.CurrentGameVersion).ToString();
        return new DailyResult(day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), DailyChallenge.BoardName(board),
            seed, code, player.Name, game.Score, game.Pieces, game.Lines, game.End == SimulatedEnd.NoMoreMove ? "no_move" : "refill_limit");
    }

    private static int InvokeDaily(DateOnly day, SimulationSettings settings, LabOptions lab, TextWriter output, TextWriter error)
    {
        if (!DailyChallenge.Boards.Contains(settings.Type))
        {
            error.WriteLine($"simulate: --daily is played on Default or Classic_Hexa, not {settings.Type}.");
            return 2;
        }
        DailyResult r;
        try { r = RunDaily(day, settings.Type, TrayPlayers.Create(lab.Player)!, settings.MaxTurns); }
        catch (InvalidOperationException e)
        {
            error.WriteLine($"simulate: {e.Message}");
            return 2;
        }
        output.WriteLine(settings.Json
            ? new System.Text.Json.Nodes.JsonObject
            {
                ["date"] = r.Date, ["board"] = r.Board, ["seed"] = r.Seed, ["code"] = r.Code, ["player"] = r.Player,
                ["score"] = r.Score, ["pieces"] = r.Pieces, ["lines"] = r.Lines, ["end"] = r.End,
            }.ToJsonString()
            : $"daily {r.Date} {r.Board}: seed {r.Seed}, code {r.Code}, {r.Player} bot scored {r.Score} ({r.Pieces} pieces, {r.Lines} lines, end {r.End})");
        return 0;
    }

    /// <summary>The lab options of a parse without errors.</summary>
    public LabOptions ToLab(ParseResult r)
    {
        var compare = r.GetValue(Compare);
        var worst = r.GetValue(RecordWorst);
        return new LabOptions(
            r.GetValue(Player) ?? "greedy",
            r.GetValue(Config),
            r.GetValue(Set) ?? [],
            r.GetValue(Csv),
            r.GetValue(Report),
            compare is { Length: 2 } ? (compare[0], compare[1]) : null,
            r.GetValue(Replay),
            worst is { Length: 2 } ? (int.Parse(worst[0], System.Globalization.CultureInfo.InvariantCulture), worst[1]) : null,
            int.TryParse(r.GetValue(Season), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var season) ? season : null);
    }

    private int Invoke(ParseResult parse, TextWriter output, TextWriter error)
    {
        var settings = ToSettings(parse);
        var lab = ToLab(parse);
        if (InvokeSeasonTools(parse, settings, lab, output, error) is { } done) return done;
        if (InvokeReviewTools(parse, settings, lab, output, error) is { } reviewed) return reviewed;
        if (parse.GetValue(Level) is { } levelName) return InvokeLevel(levelName, settings, lab, output, error);
        if (parse.GetValue(Daily) is { } day) return InvokeDaily(DailyChallenge.ParseDay(day)!.Value, settings, lab, output, error);
        using var stop = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // The first Ctrl+C stops after the game under way and writes what was done; a second one ends the process.
            if (stop.IsCancellationRequested) return;
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            return new LabSession(settings, lab, output, error, stop.Token).Run();
        }
        catch (Exception e) when (e is LabConfigException or InvalidOperationException or ReplayException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"simulate: {e.Message}");
            return 2;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }

    /// <summary>
    /// Plays the games in a headless world of their own: the shipped configuration defaults (no
    /// remote fetch), the type's level, templates and spawn settings.
    /// </summary>
    /// <exception cref="InvalidOperationException">The type's content cannot be read.</exception>
    public static SimulationReport Run(SimulationSettings settings)
    {
        var clock = Stopwatch.StartNew();
        using var host = new HeadlessHost();
        LabConfig.Shipped.Apply();
        var content = SimulationContent.Load(settings.Type);
        var games = LabRun.Play(content, settings.Games, settings.Seed, settings.MaxTurns, () => new GreedyTrayPlayer(), settings.Jobs);
        return new SimulationReport(content.Type, settings.Seed, settings.MaxTurns, LabSession.Summary(games), clock.Elapsed);
    }
}
