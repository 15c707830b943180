/*
 * Carries out one simulate run: a replay check, a season ladder, a comparison of two
 * configurations or a plain batch of games, tried in that order. Run probes the requested output
 * files before play starts, and the chosen path then opens a headless host, applies its
 * configuration before it loads content or plays, and writes the results. One LabOutputs is shared
 * by the probing, the writing and the final exit code. Results go to the output writer, while
 * progress, notes and errors go to the error writer. A cancelled run ends through Stopped, which
 * reports how far it got.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tessera.Desktop.Simulation;

/// <summary>One <c>simulate</c> invocation: reads the configuration, plays, and writes every output asked for.</summary>
public sealed class LabSession(SimulationSettings settings, LabOptions lab, TextWriter output, TextWriter error, CancellationToken stop)
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private readonly LabOutputs _outputs = new(error);

    /// <summary>Runs the invocation; returns the exit code.</summary>
    /// <exception cref="LabConfigException">A configuration is malformed (nothing was played).</exception>
    /// <exception cref="ReplayException">The replay cannot be played back.</exception>
    public int Run()
    {
        // Every configuration is read and checked before any game is played.
        if (lab.Replay != null) return CheckReplay(lab.Replay);
        // CheckOutputs gives null when the outputs are usable, so the right side of ?? plays only
        // then; a 2 is returned at once. Only the report is probed, since a season writes neither
        // CSV nor replays.
        if (lab.Season is { } season) return CheckOutputs(report: true) ?? Finish(RunSeason(season, lab.ReadConfig()));
        if (lab.Compare is { } pair)
        {
            // Both files are read here, so an error in the second one surfaces before the first
            // one's games are played. WithSets goes over both, which keeps the command line's
            // settings from becoming a difference between A and B.
            var (a, b) = (lab.WithSets(LabConfig.FromFile(pair.A)), lab.WithSets(LabConfig.FromFile(pair.B)));
            return CheckOutputs(report: true) ?? Finish(RunCompare(a, b));
        }
        var config = lab.ReadConfig();
        return CheckOutputs(report: true, csv: true, worst: true) ?? Finish(RunOne(config));
    }

    /// <summary>Checks every output the run will write before it plays; the exit code 2 when one cannot be written.</summary>
    private int? CheckOutputs(bool report, bool csv = false, bool worst = false)
    {
        // An entry is null when that output was not asked for or its check found nothing wrong.
        // The list is filled before it is judged, so one attempt reports the problems of all the
        // outputs together.
        var problems = new List<string?>
        {
            csv && lab.Csv != null ? _outputs.CheckFile("--csv", lab.Csv) : null,
            report && lab.Report != null ? _outputs.CheckFile("--report", lab.Report) : null,
            worst && lab.RecordWorst is { } w ? _outputs.CheckFolder("--record-worst", w.Dir) : null,
        };
        if (problems.All(p => p == null)) return null;
        foreach (var p in problems.Where(p => p != null)) error.WriteLine($"simulate: {p}");
        error.WriteLine("simulate: no game was played.");
        _outputs.Discard();
        return 2;
    }

    /// <summary>The run's exit code, 2 when an output failed; a run that played nothing leaves no empty output file behind.</summary>
    private int Finish(int code)
    {
        if (code == SimulateCommand.EXIT_STOPPED) _outputs.Discard();
        // Only a 0 is replaced, so the code of a stopped run survives a failed output.
        return _outputs.AnyFailed && code == 0 ? 2 : code;
    }

    /// <summary>
    /// Falls back to the greedy player when Create returns null for the configured name.
    /// </summary>
    private ITrayPlayer NewPlayer() => TrayPlayers.Create(lab.Player) ?? new GreedyTrayPlayer();

    private int RunOne(LabConfig config)
    {
        // Started before the host and content are set up and read when the report is built, so the
        // reported time includes loading but not the writing of CSV, picture or replays.
        var clock = Stopwatch.StartNew();
        using var host = new HeadlessHost();
        var content = Load(config);
        var player = NewPlayer();
        var games = Play(content, $"{content.Type} · {player.Name}");
        // With no finished game there is nothing to summarise, so the run ends before a report or
        // file is made.
        if (games.Count == 0) return Stopped(0);
        var modes = content.SpawnConfig.Modes ?? [];
        var extras = new LabExtras(player.Name, Describe(config), modes, games);
        var report = new SimulationReport(content.Type, settings.Seed, settings.MaxTurns, Summary(games), clock.Elapsed, extras);
        // Only the report goes to this writer; the notes below use the error writer, so JSON
        // output can be piped into a parser.
        output.Write(settings.Json ? report.ToJson() : report.ToText());

        // The confirmation is the last statement of the delegate, so it is printed only when
        // writing the file threw nothing. The other outputs follow the same pattern.
        if (lab.Csv is { } csv)
            _outputs.Write("CSV", csv, () =>
            {
                LabCsv.ToFile(csv, games, modes, player.Name);
                error.WriteLine($"simulate: {games.Count} rows written to {csv}");
            });
        if (lab.Report is { } picture)
            _outputs.Write("report picture", picture, () =>
            {
                LabCharts.Report(picture, games, modes, new LabCharts.RunLabel(content.Type, settings.Seed, player.Name, config.Label));
                error.WriteLine($"simulate: report picture written to {picture}");
            });
        if (lab.RecordWorst is { } worst) _outputs.Write("replays", worst.Dir, () => RecordWorst(content, config, games, worst.Count, worst.Dir));
        // A run cut short still reports what it has: with 1000 games asked for and 400 finished,
        // the outputs above cover the 400 and the exit code says stopped.
        return games.Count < settings.Games ? Stopped(games.Count) : 0;
    }

    private int RunCompare(LabConfig a, LabConfig b)
    {
        using var host = new HeadlessHost();
        var contentA = Load(a);
        var gamesA = Play(contentA, $"{a.Label} · {lab.Player}");
        if (gamesA.Count == 0) return Stopped(0);
        // B is loaded only after A has been played, because Load applies a configuration to
        // settings that live outside the content it returns. Loading both first would leave B's
        // settings in force during A's games.
        var contentB = Load(b);
        // B plays as many games as A finished, so both sides start from the same seeds. If A
        // stopped at 300 of 500, B is asked for 300. After a cancellation B is not started, and
        // the empty list leads to the stopped exit below.
        var gamesB = stop.IsCancellationRequested ? [] : Play(contentB, $"{b.Label} · {lab.Player}", gamesA.Count);
        if (gamesB.Count == 0) return Stopped(gamesA.Count);
        var modesA = contentA.SpawnConfig.Modes ?? [];
        var modesB = contentB.SpawnConfig.Modes ?? [];
        var labelA = a.Label;
        // Two files can carry the same label; the suffix keeps the columns and the picture's
        // legend apart.
        var labelB = b.Label == a.Label ? b.Label + " (2)" : b.Label;
        // The longer mode list is passed on, so modes that only the longer side has still get a
        // name; at equal length A's list is used.
        var comparison = new LabComparison(labelA, labelB, gamesA, gamesB, modesB.Length > modesA.Length ? modesB : modesA);
        output.Write(CompareText(comparison, contentA.Type));
        if (lab.Report is { } picture)
            _outputs.Write("comparison picture", picture, () =>
            {
                LabCharts.Compare(picture, comparison, new LabCharts.RunLabel(contentA.Type, settings.Seed, lab.Player, $"{labelA} / {labelB}"));
                error.WriteLine($"simulate: comparison picture written to {picture}");
            });
        return gamesB.Count < settings.Games ? Stopped(gamesB.Count) : 0;
    }

    private int RunSeason(int season, LabConfig config)
    {
        using var host = new HeadlessHost();
        config.Apply();
        var paths = SeasonLadder.LevelPaths(season);
        // The season's refill limit can be lowered by the turn limit but never raised above the
        // level simulator's default.
        var maxRefills = Math.Min(settings.MaxTurns, LevelSimulator.DEFAULT_MAX_REFILLS);
        // The progress total counts games, not levels: 10 levels at 200 games give 2000.
        var steps = LabProgress.Run(error, $"season {season}", paths.Count * settings.Games, progress =>
            SeasonLadder.Play(paths, settings.Games, settings.Seed, settings.Jobs, maxRefills, progress, stop, lab.Player));
        if (steps.Count == 0) return Stopped(0);

        var sb = new StringBuilder();
        sb.Append(Inv, $"season {season}: {steps.Count} levels, {settings.Games} games each (seed {settings.Seed}, config {Describe(config)}, {lab.Player} bot)\n");
        sb.Append(Inv, $"{"level",-7}{"name",-24}{"win rate",9}  {"95 % interval",-15}{"moves",7}  {"moves on a win",14}\n");
        foreach (var s in steps)
        {
            var (rate, low, high) = s.WinRate;
            // A name over 22 characters becomes its first 21 plus an ellipsis. That is 22
            // characters in a 24-wide column, so two blanks always separate it from the win rate.
            var name = s.Summary.Name.Length > 22 ? s.Summary.Name[..21] + "…" : s.Summary.Name;
            sb.Append(Inv, $"{s.Number,-7}{name,-24}{rate * 100,8:0.0}%  {$"{low * 100:0.0} … {high * 100:0.0}",-15}{s.Summary.MeanMoves,7:0.0}  {s.Summary.MeanMovesOnWin,14:0.0}\n");
        }
        output.Write(sb.ToString());
        if (lab.Report is { } picture)
            _outputs.Write("ladder picture", picture, () =>
            {
                LabCharts.Ladder(picture, steps.Select(s => ($"{s.Number} {s.Summary.Name}", s.Summary.Wins, s.Summary.Games)).ToList(),
                    string.Create(Inv, $"Season {season}: win rate per level, {lab.Player} bot, {settings.Games} games a level (seed {settings.Seed}, config {config.Label})"));
                error.WriteLine($"simulate: ladder picture written to {picture}");
            });
        // Fewer steps than level paths means the ladder was cut short. The count is derived from
        // the levels returned: 3 levels at 200 games report 600.
        return steps.Count < paths.Count ? Stopped(steps.Count * settings.Games) : 0;
    }

    private int CheckReplay(string path)
    {
        var replay = Replay.Load(path);
        replay.EnsurePlayable(path);
        using var host = new HeadlessHost();
        // The replay's own settings are laid over the shipped ones, and the run's configuration
        // options are not consulted, so the playback runs under what was recorded.
        var config = LabConfig.Shipped.With(replay.Config, $"{path}: setting ");
        config.Apply();
        // A game recorded in the window is played back through the host; any other source is
        // checked against content of the replay's game type, not the type in the run's settings.
        var outcome = replay.Source == Replay.WINDOW
            ? WindowReplay.Check(replay, host)
            : LabReplay.Check(replay, SimulationContent.Load(replay.Type));
        output.WriteLine(string.Create(Inv, $"replay         {path}: {replay.Source} game, {replay.Type}, seed {replay.Seed}, {replay.Drops.Count} drops"));
        output.WriteLine($"recorded end   {replay.End?.ToString() ?? "(none: the game was still going)"}");
        output.WriteLine($"reached end    {outcome.Reached}");
        if (outcome.Failure != null) output.WriteLine($"failed         {outcome.Failure}");
        output.WriteLine(outcome.Matches ? "result         the playback reaches the recorded board, score and end" : "result         MISMATCH: the playback does not reach the recorded end");
        // A mismatch gives 1, which scripts can tell from the 2 used for outputs that cannot be
        // written.
        return outcome.Matches ? 0 : 1;
    }

    private SimulationContent Load(LabConfig config)
    {
        config.Apply();
        var content = SimulationContent.Load(settings.Type);
        // A missing and an empty mode list are treated alike. This is a note only, and the run
        // goes on.
        if ((content.SpawnConfig.Modes?.Length ?? 0) == 0)
            error.WriteLine($"simulate: note: \"spawn_config\" has no entry for {content.Type} with modes; the spawn engine's own pick by weight offers every piece.");
        return content;
    }

    private List<GameRecord> Play(SimulationContent content, string label, int? games = null)
    {
        var n = games ?? settings.Games;
        // The method NewPlayer is handed over rather than one player, so the jobs need not share a
        // player's state.
        return LabProgress.Run(error, label, n, progress =>
            LabRun.Play(content, n, settings.Seed, settings.MaxTurns, NewPlayer, settings.Jobs, progress, stop));
    }

    private void RecordWorst(SimulationContent content, LabConfig config, List<GameRecord> games, int count, string dir)
    {
        Directory.CreateDirectory(dir);
        // Fewest pieces first, then the lower index, so ties resolve the same way each time. With
        // games 2, 4 and 7 at 12, 9 and 12 pieces and a count of 2, games 4 and 2 are kept.
        var worst = games.OrderBy(g => g.Pieces).ThenBy(g => g.Index).Take(count).ToList();
        foreach (var g in worst)
        {
            // Each recording gets a fresh player, the run's turn limit and the configuration's
            // overrides, the same conditions the game was first played under.
            var replay = LabReplay.Record(content, g, NewPlayer(), settings.MaxTurns, config.Overrides);
            // The index is padded to five digits, so game 42 becomes game-00042 and a listing
            // sorted by name follows the game index.
            var file = Path.Combine(dir, string.Create(Inv, $"game-{g.Index:D5}-seed-{g.Seed}-{g.Pieces}-pieces.json"));
            replay.Save(file);
        }
        error.WriteLine(string.Create(Inv, $"simulate: replays of the {worst.Count} shortest games written to {dir}"));
    }

    private int Stopped(int done)
    {
        error.WriteLine(string.Create(Inv, $"simulate: stopped after {done} games; what was done is written above."));
        return SimulateCommand.EXIT_STOPPED;
    }

    /// <summary>
    /// Names the replaced settings but not their values: a label "base" with settings x and y
    /// overridden reads "base (x, y replaced)".
    /// </summary>
    private static string Describe(LabConfig config) =>
        config.Overrides.Count == 0 ? config.Label : $"{config.Label} ({string.Join(", ", config.Overrides.Keys)} replaced)";

    private string CompareText(LabComparison c, GameType type)
    {
        var sb = new StringBuilder();
        sb.Append(Inv, $"compare         {c.LabelA} against {c.LabelB}: the same {c.A.Count} seeds (run seed {settings.Seed}), {type}, {lab.Player} bot\n");
        sb.Append(Inv, $"{"figure",-16}{c.LabelA,12}{c.LabelB,12}   {"difference (95 % interval)",-34}{"change",9}\n");
        foreach (var r in c.Rows)
        {
            var d = r.Difference;
            // The all-zero case is tested first, since identical results are a stronger statement
            // than an unclear one. After that the interval decides: +1.50 ± 0.50 excludes zero and
            // reads "higher", while +0.30 ± 0.50 spans it and reads "no clear change".
            var verdict = d.HalfWidth == 0 && d.Mean == 0 ? "no difference"
                : d.ExcludesZero ? (d.Mean > 0 ? "higher" : "lower")
                : "no clear change";
            // Built as one string first, so that the width of 34 pads the whole interval. The
            // three format sections give +1.50, -0.25 and an unsigned 0.00.
            var interval = string.Create(Inv, $"{d.Mean:+0.00;-0.00;0.00} ({d.Low:+0.00;-0.00;0.00} … {d.High:+0.00;-0.00;0.00})");
            sb.Append(Inv, $"{r.Name,-16}{r.MeanA,12:0.00}{r.MeanB,12:0.00}   {interval,-34}{r.PercentOfA.Mean,8:+0.0;-0.0;0.0} %  {verdict}\n");
        }
        return sb.ToString();
    }

    /// <summary>The classic summary of a run's games.</summary>
    public static SimulationSummary Summary(IReadOnlyList<GameRecord> games) =>
        SimulationSummary.Of(games.Select(g => new SimulatedGame(g.Score, g.Pieces, g.Lines, g.Refills, g.SpawnSteps, g.ModeSteps[0], g.End)).ToList());
}
