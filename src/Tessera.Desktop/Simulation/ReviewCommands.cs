/*
 * Adds two evaluation tools to the simulate command: a drop-by-drop review of a recorded game, and
 * a check of how the evaluation relates to the length of bot games. InvokeReviewTools is the entry
 * point; it picks the tool from the parsed options, turns expected failures into exit code 2 and
 * returns null when neither was requested. A review passes through ReviewFile, which rebuilds the
 * positions under the replay's own settings and judges them, and is then rendered as text or JSON.
 * The evaluation check plays fresh games under the run's configuration and prints correlations.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Tessera.Desktop.Simulation;

/// <summary>
/// The coach's tools of <c>simulate</c>: the review of a recorded game (<c>--review</c>) and the lab
/// check that the evaluation means something (<c>--check-evaluation</c>).
/// </summary>
public sealed partial class SimulateCommand
{
    public Option<string?> Review { get; } = new("--review")
    {
        HelpName = "REPLAY.json",
        Description = "Review a finished game: each drop's evaluation (the share of continuations that survive the next trays), the best drop the lookahead bot finds, the loss, and the three largest losses as mistakes.",
    };

    public Option<bool> CheckEvaluation { get; } = new("--check-evaluation")
    {
        Description = "Play --games bot games (--player), evaluate every tenth position, and print how the evaluation goes with how soon the game ends.",
    };

    private void AddReviewOptions()
    {
        foreach (var o in new Option[] { Review, CheckEvaluation }) Command.Options.Add(o);
    }

    // Null when none of the coach's tools was asked for.
    private int? InvokeReviewTools(ParseResult parse, SimulationSettings settings, LabOptions lab, TextWriter output, TextWriter error)
    {
        try
        {
            // The review is looked at first, so it wins when both options are given.
            if (parse.GetValue(Review) is { } path) return InvokeReview(path, settings, output, error);
            if (parse.GetValue(CheckEvaluation)) return InvokeCheckEvaluation(settings, lab, output, error);
        }
        catch (Exception e) when (e is ReplayException or InvalidOperationException or LabConfigException or IOException or UnauthorizedAccessException)
        {
            // The exception types in the filter are reported as a single line with exit code 2;
            // any other type passes through to the caller with its stack trace.
            error.WriteLine($"simulate: {e.Message}");
            return 2;
        }
        return null;
    }

    /// <summary>Reviews a replay file: reads it, refuses what cannot be reviewed, rebuilds its positions and judges every drop.</summary>
    /// <exception cref="ReplayException">The file is missing, damaged, of another version, of an unfinished game, or does not play back.</exception>
    public static (Replay Replay, GameReview Review, TimeSpan Positions, TimeSpan Judging) ReviewFile(string path, int jobs)
    {
        var replay = Game.Replays.Replay.Load(path);
        // Runs before the host is created, so a replay that cannot be reviewed is refused before
        // any costly work.
        ReviewPositions.EnsureReviewable(replay, path);
        using var host = new HeadlessHost();
        // The recorded settings go over the shipped ones and must be applied before the content is
        // loaded and the positions are rebuilt; under other settings the rebuilt game could differ
        // from the recorded one.
        LabConfig.Shipped.With(replay.Config, $"{path}: setting ").Apply();
        var content = SimulationContent.Load(replay.Type);
        var clock = Stopwatch.StartNew();
        // Window games are rebuilt through the host as well as the content; lab games need the
        // content alone.
        var positions = replay.Source == Game.Replays.Replay.WINDOW ? ReviewPositions.FromWindow(replay, host, content) : ReviewPositions.FromLab(replay, content);
        var rebuilt = clock.Elapsed;
        // Restarted once the rebuild time has been read, so the second reading covers the judging
        // alone.
        clock.Restart();
        // Judging uses the fixed GameReview.SEED instead of the run's seed, so the --seed option
        // does not influence a review.
        var review = GameReview.Review(content, positions, GameReview.SEED, jobs);
        return (replay, review, rebuilt, clock.Elapsed);
    }

    private static int InvokeReview(string path, SimulationSettings settings, TextWriter output, TextWriter error)
    {
        var (replay, review, rebuilt, judging) = ReviewFile(path, settings.Jobs);
        // The review itself carries no timings; they go to the error writer below, which keeps the
        // output comparable between runs and the JSON parseable.
        output.Write(settings.Json ? ReviewJson(review).ToJsonString() + Environment.NewLine : ReviewText(path, replay, review));
        error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"simulate: {review.Drops.Count} drops reviewed in {judging.TotalSeconds:0.000} s on {settings.Jobs} threads (positions rebuilt in {rebuilt.TotalSeconds:0.000} s)"));
        return 0;
    }

    /// <summary>The review as one JSON object: every drop, then the mistakes with the better placement.</summary>
    public static JsonObject ReviewJson(GameReview review)
    {
        // Shared by the played and the better placement, so both have the same shape. The cast to
        // JsonNode is needed because the JsonArray constructor takes nodes, not numbers.
        static JsonObject Place(Placement p) => new()
        {
            ["slot"] = p.Slot, ["piece"] = p.Piece, ["cell"] = p.Anchor,
            ["cells"] = new JsonArray(p.Cells.Select(c => (JsonNode?)c).ToArray()),
        };
        var drops = new JsonArray();
        // The cast selects the Add overload that takes a node; without it the generic Add would be
        // chosen, which wraps arbitrary values and is not suited to a build without reflection.
        foreach (var d in review.Drops)
            drops.Add((JsonNode)new JsonObject
            {
                // Rounding happens only on the way out, so 0.123456 is written as 0.1235 while the
                // review keeps full precision.
                ["drop"] = d.Drop, ["evaluation"] = Math.Round(d.Evaluation, 4), ["best"] = Math.Round(d.Best, 4), ["loss"] = Math.Round(d.Loss, 4),
            });
        var mistakes = new JsonArray();
        // Only mistakes carry the board and both placements, which lets a reader draw the position
        // without the replay; ordinary drops stay at four numbers.
        foreach (var m in review.Mistakes)
            mistakes.Add((JsonNode)new JsonObject
            {
                ["drop"] = m.Drop, ["loss"] = Math.Round(m.Loss, 4), ["evaluation"] = Math.Round(m.Evaluation, 4), ["best"] = Math.Round(m.Best, 4),
                ["board"] = new JsonArray(m.Position.Board.Select(c => (JsonNode?)c).ToArray()),
                ["played"] = Place(m.Played), ["better"] = Place(m.Better),
            });
        return new JsonObject { ["drops"] = drops, ["mistakes"] = mistakes };
    }

    private static string ReviewText(string path, Replay replay, GameReview review)
    {
        var inv = CultureInfo.InvariantCulture;
        // Evaluations are shares from 0 to 1; multiplying by this count turns them back into
        // numbers of continuations for the text.
        var n = Evaluator.CONTINUATIONS;
        var sb = new StringBuilder();
        sb.Append(inv, $"review         {path}: {replay.Source} game, {replay.Type}, {review.Drops.Count} drops, end {replay.End}\n");
        sb.Append(inv, $"evaluation     the share of {n} continuations (lookahead bot) still going after the rest of the tray and {Evaluator.TRAYS} more trays\n");
        // The mean is scaled from a share to continuations: if there were 40 of them, a mean loss
        // of 0.05 would print as 2.00. The second figure counts every drop with a loss above zero,
        // including those too small to be listed as mistakes.
        sb.Append(inv, $"mean loss      {review.Drops.Average(d => d.Loss) * n:0.00} continuations a drop; {review.Drops.Count(d => d.Loss > 0)} drops lost some\n");
        if (review.Mistakes.Count == 0) sb.Append("mistakes       none: no drop did clearly worse than the bot's\n");
        // Rounding restores the whole number behind the share and removes floating-point residue:
        // with 40 continuations, 0.85 reads "34 of 40".
        foreach (var m in review.Mistakes)
            sb.Append(inv, $"mistake        drop {m.Drop}: slot {m.Played.Slot} on cell {m.Played.Anchor} survives {Math.Round(m.Evaluation * n)} of {n}; slot {m.Better.Slot} on cell {m.Better.Anchor} survives {Math.Round(m.Best * n)} of {n}\n");
        return sb.ToString();
    }

    private static int InvokeCheckEvaluation(SimulationSettings settings, LabOptions lab, TextWriter output, TextWriter error)
    {
        using var host = new HeadlessHost();
        // Applied before the content is loaded and before any game starts, since both depend on
        // the settings in force.
        lab.ReadConfig().Apply();
        var content = SimulationContent.Load(settings.Type);
        var clock = Stopwatch.StartNew();
        // The player is passed as a factory, so games running on several threads need not share
        // one instance.
        var games = LabProgress.Run(error, "games evaluated", settings.Games, progress =>
            EvaluationCheck.Run(content, settings.Games, settings.Seed, settings.MaxTurns, () => TrayPlayers.Create(lab.Player)!, settings.Jobs, progress));
        var check = EvaluationCheck.Summarise(games);
        var inv = CultureInfo.InvariantCulture;
        // Pearson measures a straight-line relation and Spearman one of rank order, so a large gap
        // between them points to a relation that is monotonic but curved. The blank line before
        // the closing quotes gives the text its final line break.
        output.Write(string.Create(inv, $"""
            evaluation check  {settings.Games} {lab.Player} games of {content.Type} (seed {settings.Seed}), every {EvaluationCheck.EVERY}th position evaluated: {check.Positions} positions
            correlation       evaluation against drops left in the game: Pearson {check.PearsonDropsLeft:0.000}, Spearman {check.SpearmanDropsLeft:0.000}
            correlation       evaluation against "the game ends within the next {Evaluator.TRAYS} trays": {check.PearsonEndsSoon:0.000} (negative: worse positions end sooner)
            by evaluation     {string.Join("; ", check.Bands.Select(b => $"{b.Low:0.0}-{b.High:0.0}: {b.Count} positions, {b.MeanDropsLeft:0} drops left, {b.EndSoonShare:P0} ended within {Evaluator.TRAYS} trays"))}
            time              {clock.Elapsed.TotalSeconds:0.0} s on {settings.Jobs} threads

            """));
        return 0;
    }
}
