namespace Tessera.Game.Coach;

/// <summary>
/// How good a position is, in words a player can check: the share of continuations in which the game
/// is still going after the rest of the current tray and the next <see cref="TRAYS"/> trays. Each of
/// the <see cref="CONTINUATIONS"/> continuations draws its trays from the game's own spawn engine
/// (from a seed of its own) and is played by the lookahead bot. A position rated 0.7 survived those
/// trays in 14 of 20 continuations.
/// </summary>
/// <remarks>
/// Two positions evaluated with the same seed meet the same draws of the generator (common random
/// numbers), so the difference between a drop and a better one is not drowned in the noise of the
/// draws. Continuations announce nothing and need no world: they run on worker threads.
/// </remarks>
public sealed class Evaluator
{
    /// <summary>Continuations played from each position.</summary>
    public const int CONTINUATIONS = 20;

    /// <summary>Trays after the current one a continuation must get through.</summary>
    public const int TRAYS = 3;

    private readonly SimulationContent _content;
    private readonly LookaheadPlayer _bot = new();
    private HeadlessGame? _game;

    public Evaluator(SimulationContent content) => _content = content;

    public SimulationContent Content => _content;

    /// <summary>A game of this evaluator's thread to set positions on (<see cref="HeadlessGame.SetPosition"/>) between evaluations.</summary>
    public HeadlessGame Scratch => _scratch ??= new HeadlessGame(_content, quiet: true);
    private HeadlessGame? _scratch;

    /// <summary>The bot this evaluator plays with (one per thread: it keeps search buffers).</summary>
    public LookaheadPlayer Bot => _bot;

    /// <summary>
    /// The evaluation (0 … 1) of the board <paramref name="filled"/> at <paramref name="score"/>
    /// with <paramref name="tray"/> still to place; <paramref name="seed"/> decides the draws.
    /// </summary>
    public double Evaluate(IReadOnlyCollection<int> filled, long score, IReadOnlyList<TemplateData> tray, int seed) =>
        (double)Survivors(filled, score, tray, seed) / CONTINUATIONS;

    /// <summary>How many of the continuations get through the rest of the tray and <see cref="TRAYS"/> more.</summary>
    public int Survivors(IReadOnlyCollection<int> filled, long score, IReadOnlyList<TemplateData> tray, int seed)
    {
        var alive = 0;
        var game = _game ??= new HeadlessGame(_content, quiet: true);
        for (var k = 0; k < CONTINUATIONS; k++)
        {
            using var random = GameRandom.UseOnThisThread(Simulator.GameSeed(seed, k));
            game.SetPosition(filled, score, tray);
            if (Survives(game)) alive++;
            // The rest of the tray is the same in every continuation: when it cannot be placed, none survives.
            else if (k == 0 && tray.Count > 0 && game.Refills == 0) return 0;
        }
        return alive;
    }

    private bool Survives(HeadlessGame game)
    {
        if (game.Tray.Count > 0)
        {
            _bot.PlayTray(game);
            if (game.Tray.Count > 0) return false;
        }
        for (var t = 0; t < TRAYS; t++)
        {
            game.Refill();
            _bot.PlayTray(game);
            if (game.Tray.Count > 0) return false;
        }
        return true;
    }
}
