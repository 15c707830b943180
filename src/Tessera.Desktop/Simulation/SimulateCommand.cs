using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics;
using Game;
using Game.Simulation;
using Tessera.Runtime.Hosting;

namespace Tessera.Desktop.Simulation;

/// <summary>What one <c>simulate</c> run plays.</summary>
public sealed record SimulationSettings(int Games, GameType Type, int Seed, int MaxTurns, bool Json, int Jobs = 1);

/// <summary>
/// <c>simulate</c>: plays endless games without a window, with the game's board engine, templates,
/// spawn engine and scoring and a greedy player, and prints a balance report.
/// </summary>
public sealed class SimulateCommand
{
    /// <summary>Upper bound of --games and --max-turns: far above any useful run, low enough to catch a typo.</summary>
    public const int MAX_COUNT = 1_000_000;

    /// <summary>Upper bound of --jobs.</summary>
    public const int MAX_JOBS = 1024;

    public Option<int> Games { get; } = new("--games") { HelpName = "N", Description = "Games to play.", DefaultValueFactory = _ => 100 };

    public Option<string> GameType { get; } = new("--game-type")
    {
        HelpName = "NAME",
        Description = "Game type, as the window's --game-type takes it. Time, Bomb and Rotate types play their board, pieces and spawn settings without the timer, dynamite or rotation.",
        DefaultValueFactory = _ => "Default",
    };

    public Option<int?> Seed { get; } = new("--seed") { HelpName = "S", Description = "Seed of the game's random generator (default: a random seed, printed in the report)." };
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

    public Command Command { get; }

    public SimulateCommand()
    {
        Command = new Command("simulate",
            "Plays endless games headless with a greedy player (each piece where it clears the most lines) and prints score figures, for balance work.");
        foreach (var o in new Option[] { Games, GameType, Seed, MaxTurns, Json, Jobs, Level }) Command.Options.Add(o);
        Games.Validators.Add(r => CheckCount(r, "--games", "a game count"));
        MaxTurns.Validators.Add(r => CheckCount(r, "--max-turns", "a refill count"));
        Jobs.Validators.Add(r => CheckCount(r, "--jobs", "a thread count", MAX_JOBS));
        GameType.Validators.Add(r =>
        {
            var t = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            if (t != null && Hosting.GameStart.ParseGameType(t) == null)
                r.AddError($"--game-type expects one of {Hosting.GameStart.Names} (or Classic), got '{t}'.");
            else if (t != null && Hosting.GameStart.ParseGameType(t) == global::Game.GameType.Level)
                r.AddError("--game-type Level has no endless game to play: name a level with --level SEASON/LEVEL instead.");
        });
        Level.Validators.Add(r =>
        {
            var t = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            if (t != null && LevelPath(t) == null) r.AddError($"--level expects SEASON/level_N, e.g. season_1/level_7, got '{t}'.");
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
        Hosting.GameStart.ParseGameType(r.GetValue(GameType)) ?? global::Game.GameType.Default,
        r.GetValue(Seed) ?? Random.Shared.Next(),
        r.GetValue(MaxTurns),
        r.GetValue(Json),
        r.GetValue(Jobs));

    /// <summary>The resource path of a --level name ("season_1/level_7" → "Data/Levels/season_1/level_7"), or null when it is not one.</summary>
    public static string? LevelPath(string name) =>
        System.Text.RegularExpressions.Regex.IsMatch(name.Trim(), "^[A-Za-z0-9_]{1,40}/level_[0-9]{1,4}$") ? "Data/Levels/" + name.Trim() : null;

    /// <summary>Plays games of one level in a headless world of its own, with the shipped configuration defaults.</summary>
    /// <exception cref="InvalidOperationException">The level cannot be read.</exception>
    public static LevelSimSummary RunLevel(string path, int games, int seed, int maxRefills = LevelSimulator.DEFAULT_MAX_REFILLS)
    {
        using var host = new HeadlessHost();
        SimulationContent.UseShippedDefaults();
        var content = LevelSimContent.Load(path);
        return LevelSimSummary.Of(content, LevelSimulator.Run(content, games, seed, maxRefills));
    }

    private int Invoke(ParseResult parse, TextWriter output, TextWriter error)
    {
        var settings = ToSettings(parse);
        if (parse.GetValue(Level) is { } levelName)
        {
            LevelSimSummary summary;
            try { summary = RunLevel(LevelPath(levelName)!, settings.Games, settings.Seed, Math.Min(settings.MaxTurns, LevelSimulator.DEFAULT_MAX_REFILLS)); }
            catch (InvalidOperationException e)
            {
                error.WriteLine($"simulate: {e.Message}");
                return 2;
            }
            output.Write(settings.Json ? System.Text.Json.JsonSerializer.Serialize(new
            {
                level = summary.Level, name = summary.Name, games = summary.Games, seed = settings.Seed, winRate = summary.WinRate,
                meanMoves = summary.MeanMoves, meanMovesOnWin = summary.MeanMovesOnWin,
                ends = summary.Ends.ToDictionary(e => e.Key.ToString(), e => e.Value),
                targetsLeftOnLoss = summary.TargetsLeft.Select(t => new { target = t.Target, amount = t.Amount, meanLeft = t.MeanLeftOnLoss }),
            }) + Environment.NewLine : summary.ToText() + $"  seed          {settings.Seed}{Environment.NewLine}");
            return 0;
        }
        SimulationReport report;
        try { report = Run(settings); }
        catch (InvalidOperationException e)
        {
            error.WriteLine($"simulate: {e.Message}");
            return 2;
        }
        output.Write(settings.Json ? report.ToJson() : report.ToText());
        return 0;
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
        SimulationContent.UseShippedDefaults();
        var content = SimulationContent.Load(settings.Type);
        var games = Simulator.Run(content, settings.Games, settings.MaxTurns, settings.Seed, settings.Jobs);
        return new SimulationReport(content.Type, settings.Seed, settings.MaxTurns, SimulationSummary.Of(games), clock.Elapsed);
    }
}
