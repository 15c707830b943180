namespace Tessera.Game.Coach;

/// <summary>
/// A position of a finished game just before one of its drops, and the drop the player made.
/// </summary>
/// <param name="Number">The drop's number in the game (1 first).</param>
/// <param name="Board">The filled cells before the drop, ascending.</param>
/// <param name="Score">The score before the drop.</param>
/// <param name="Tray">The pieces in the tray before the drop (the dropped one among them), in slot order.</param>
/// <param name="Slots">The tray slot of each piece of <paramref name="Tray"/>.</param>
/// <param name="Slot">The slot the dropped piece came from.</param>
/// <param name="Piece">The piece dropped.</param>
/// <param name="Anchor">The cell its first block landed on.</param>
public sealed record ReviewDrop(int Number, int[] Board, long Score, TemplateData[] Tray, int[] Slots, int Slot, TemplateData Piece, int Anchor);

/// <summary>A placement: the piece, its tray slot, the cell of its first block and every cell it covers.</summary>
public sealed record Placement(int Slot, int Piece, int Anchor, int[] Cells);

/// <summary>
/// One drop as the review judges it: the evaluation after the player's drop, after the best drop the
/// lookahead bot finds from the same position, and the loss (how much worse the player's drop left
/// the game; never below 0, as a drop at least as good as the bot's loses nothing).
/// </summary>
public sealed record DropReview(ReviewDrop Position, double Evaluation, double Best, Placement Played, Placement Better)
{
    public int Drop => Position.Number;
    public double Loss => Math.Max(0, Best - Evaluation);
}

/// <summary>
/// The review of a finished game: every drop judged (<see cref="DropReview"/>), and its largest
/// losses as mistakes. Each drop is judged by itself, so the drops are spread over worker threads and
/// the result does not depend on how many there are.
/// </summary>
public sealed class GameReview
{
    /// <summary>
    /// The seed of every review's continuations: a game reviewed in the window and its replay reviewed
    /// headless meet the same draws, so they name the same mistakes.
    /// </summary>
    public const int SEED = 20_270_104;

    /// <summary>How many mistakes a review names.</summary>
    public const int MISTAKES = 3;

    /// <summary>A loss below this is noise of the continuations, not a mistake (one continuation in twenty).</summary>
    public const double MIN_MISTAKE = 1.0 / Evaluator.CONTINUATIONS;

    public required IReadOnlyList<DropReview> Drops { get; init; }

    /// <summary>The largest losses (at least <see cref="MIN_MISTAKE"/>), largest first; the earlier drop first among equal losses.</summary>
    public IReadOnlyList<DropReview> Mistakes =>
        Drops.Where(d => d.Loss >= MIN_MISTAKE - 1e-9).OrderByDescending(d => d.Loss).ThenBy(d => d.Drop).Take(MISTAKES).ToList();

    /// <summary>
    /// Judges every drop. <paramref name="seed"/> decides the continuations (the same seed gives the
    /// same review); <paramref name="progress"/> is told the drops done so far, from any thread.
    /// </summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was set.</exception>
    public static GameReview Review(SimulationContent content, IReadOnlyList<ReviewDrop> drops, int seed, int jobs = 0,
        Action<int>? progress = null, CancellationToken cancel = default)
    {
        var results = new DropReview[drops.Count];
        var done = 0;
        var options = new ParallelOptions
        {
            MaxDegreeOfParallelism = jobs > 0 ? jobs : Environment.ProcessorCount,
            CancellationToken = cancel,
        };
        Parallel.For(0, drops.Count, options, () => new Evaluator(content), (i, _, evaluator) =>
        {
            results[i] = Judge(evaluator, drops[i], Simulator.GameSeed(seed, drops[i].Number));
            progress?.Invoke(Interlocked.Increment(ref done));
            return evaluator;
        }, _ => { });
        return new GameReview { Drops = results };
    }

    /// <summary>One drop judged: the player's drop and the bot's best first drop, each evaluated from the same draws.</summary>
    public static DropReview Judge(Evaluator evaluator, ReviewDrop position, int seed)
    {
        var content = evaluator.Content;
        var game = evaluator.Scratch;
        game.SetPosition(position.Board, position.Score, position.Tray);
        var plan = evaluator.Bot.Plan(game.Engine, position.Tray, content.Templates);
        var (played, playedEval) = After(evaluator, position, position.Slot, position.Piece, position.Anchor, seed);
        if (plan.Count == 0 || (plan[0].Piece.Index == position.Piece.Index && plan[0].Anchor == position.Anchor))
            return new DropReview(position, playedEval, playedEval, played, played);
        var slot = position.Slots[Array.IndexOf(position.Tray, plan[0].Piece)];
        var (better, bestEval) = After(evaluator, position, slot, plan[0].Piece, plan[0].Anchor, seed);
        // The bot's drop is the better one only when it evaluates better; else the player's stands.
        return bestEval > playedEval
            ? new DropReview(position, playedEval, bestEval, played, better)
            : new DropReview(position, playedEval, playedEval, played, played);
    }

    private static (Placement Placement, double Evaluation) After(Evaluator evaluator, ReviewDrop position, int slot, TemplateData piece, int anchor, int seed)
    {
        var game = evaluator.Scratch;
        game.SetPosition(position.Board, position.Score, position.Tray);
        var result = game.Drop(piece, anchor);
        var placement = new Placement(slot, piece.Index, anchor, result.Cells);
        var filled = ReplayEnd.BoardOf(game.Engine);
        return (placement, evaluator.Evaluate(filled, game.Score, game.Tray.ToArray(), seed));
    }
}
