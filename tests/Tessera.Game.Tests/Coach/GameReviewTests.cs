/*
 * Plays small seeded games headlessly, turns them into replays and checks what the review makes of
 * them. In the first test a player makes one deliberately bad drop and keeps the evaluations it
 * saw; the recorded game then goes through JSON, positions and review, and the review must single
 * out that drop with matching numbers. The second test spoils a reviewable replay in one way per
 * case and expects a refusal that names the file and the reason.
 */
namespace Tessera.Game.Tests.Coach;

/// <summary>The review of recorded games: the drops it blames, and the replays it refuses.</summary>
[Collection("World")]
public sealed class GameReviewTests : WorldTest
{
    // A 6 × 6 board, small pieces and a 3 × 3 square: a drop that leaves no room for the square shows.
    private static SimulationContent Small() => HeadlessGameTests.TestContent(new int[6, 6].Fill(1),
        HeadlessGameTests.Piece(0, [0, 1]), HeadlessGameTests.Piece(1, [0, 1, 2]), HeadlessGameTests.Piece(2, [0, 100, 200]),
        HeadlessGameTests.Piece(3, [0, 1, 100, 101]), HeadlessGameTests.Piece(4, [0, 1, 2, 100, 101, 102, 200, 201, 202]));

    /// <summary>
    /// Plays like the lookahead bot, one drop at a time, except drop <see cref="Planted"/>: there it
    /// takes, among every placement of every tray piece, the one the evaluation rates worst.
    /// </summary>
    private sealed class PlantingPlayer(SimulationContent content, int planted, int reviewSeed) : ITrayPlayer
    {
        /// <summary>
        /// Shared by all the trial placements of the planted drop, together with its one scratch
        /// game, so each trial has to set the position anew.
        /// </summary>
        private readonly Evaluator _evaluator = new(content);
        private readonly LookaheadPlayer _bot = new();
        public int Planted => planted;
        /// <summary>
        /// Stays null until the planted drop is reached, so a game that ends earlier leaves it
        /// null. Best is the highest evaluation among the same candidates, which makes Best - Worst
        /// the cost of the blunder.
        /// </summary>
        public (TemplateData Piece, int Anchor, double Worst, double Best)? Plant { get; private set; }
        public string Name => "planting";

        public void PlayTray(HeadlessGame game)
        {
            while (game.Tray.Count > 0 && game.AnyTrayPieceFits())
            {
                // Drops are counted from 1: with planted = 13 this is true once 12 pieces lie on
                // the board. The blunder places a piece itself, so the loop goes on with the next
                // count.
                if (game.PiecesPlaced + 1 == planted) { PlantBlunder(game); continue; }
                // Planned afresh before each drop, and only the first step is played. A plan kept
                // for the whole tray would no longer fit the board after the planted drop.
                var plan = _bot.Plan(game.Engine, game.Tray, content.Templates);
                if (plan.Count == 0) return;
                game.Drop(plan[0].Piece, plan[0].Anchor);
            }
        }

        private void PlantBlunder(HeadlessGame game)
        {
            // The evaluation depends on this seed. It is built from the review's seed and the drop
            // number so that the worst value found here can equal the one the review reports for
            // the same drop.
            var seed = Simulator.GameSeed(reviewSeed, planted);
            var board = ReplayEnd.BoardOf(game.Engine);
            var tray = game.Tray.ToArray();
            var rated = new List<(TemplateData Piece, int Anchor, double Evaluation)>();
            // Distinct keeps a piece that lies in the tray twice from being rated twice; the
            // ordered anchors give the candidates a fixed sequence, so a tie for the worst falls
            // the same way in each run.
            foreach (var piece in tray.Distinct())
                foreach (var anchor in game.Engine.ValidCells.Order())
                {
                    if (!game.Engine.IsEmpty(anchor) || !game.Engine.IsBlockIdArrayPutable(piece.BlockIdArray, game.Engine.EmptyCellHashes, anchor)) continue;
                    var trial = _evaluator.Scratch;
                    // The previous trial left its drop on the scratch game, so board, score and
                    // the full tray are put back first. The real game is not touched until the
                    // worst placement is known.
                    trial.SetPosition(board, game.Score, tray);
                    trial.Drop(piece, anchor);
                    rated.Add((piece, anchor, _evaluator.Evaluate(ReplayEnd.BoardOf(trial.Engine), trial.Score, trial.Tray.ToArray(), seed)));
                }
            var worst = rated.MinBy(r => r.Evaluation);
            Plant = (worst.Piece, worst.Anchor, worst.Evaluation, rated.Max(r => r.Evaluation));
            game.Drop(worst.Piece, worst.Anchor);
        }
    }

    [Fact]
    public void The_review_of_a_recorded_game_names_the_planted_blunder_as_its_largest_mistake_with_a_better_placement()
    {
        var content = Small();
        const int seed = 41, planted = 13;
        // The player gets the game's own seed as its review seed, because the review below is run
        // with replay.Seed.
        var player = new PlantingPlayer(content, planted, seed);
        var record = LabGame.Play(content, 0, seed, player, maxRefills: 12);
        // A fresh player with the same arguments goes to the recorder, so the Plant read below
        // remains the one from the game played above. The refill limit is 12 in both calls.
        var written = LabReplay.Record(content, record, new PlantingPlayer(content, planted, seed), 12, new Dictionary<string, string>());
        var replay = Replay.Parse(written.ToJson(), "fixture.json");
        // Guards the fixture, not the review: the game must have reached drop 13, and the worst
        // placement must lie at least 0.5 below the best, or the checks below would prove nothing.
        Assert.True(player.Plant is { } p && p.Best - p.Worst >= 0.5, $"the fixture's blunder costs too little to show: {player.Plant}");

        var positions = ReviewPositions.FromLab(replay, content);
        var review = GameReview.Review(content, positions, replay.Seed, jobs: 2);

        Assert.Equal(replay.Drops.Count, review.Drops.Count);
        var top = review.Mistakes[0];
        Assert.Equal(planted, top.Drop);
        Assert.Equal((player.Plant!.Value.Piece.Index, player.Plant.Value.Anchor), (top.Played.Piece, top.Played.Anchor));
        // Equal to six decimals, which holds only if the review rates the played drop from the
        // same board, score, tray and seed as the planting player did.
        Assert.Equal(player.Plant.Value.Worst, top.Evaluation, 6);
        Assert.NotEqual((top.Played.Piece, top.Played.Anchor), (top.Better.Piece, top.Better.Anchor));
        Assert.True(top.Best >= top.Evaluation + 0.5);
        // The same seed gives the same review, whatever the number of threads.
        var again = GameReview.Review(content, positions, replay.Seed, jobs: 1);
        Assert.Equal(review.Drops.Select(d => (d.Evaluation, d.Best)), again.Drops.Select(d => (d.Evaluation, d.Best)));
    }

    /// <summary>
    /// Each row holds a label that the test ignores, a change that spoils a good replay, and a part
    /// of the message the refusal must contain.
    /// </summary>
    public static TheoryData<string, Action<Replay>, string> Refused => new()
    {
        { "still going", r => r.End = null, "still going" },
        { "left unfinished", r => r.End = r.End! with { Reason = "unfinished" }, "still going" },
        { "booster used", r => r.Unplayable = "the bomb booster was used after drop 3, and boosters are not recorded", "cannot be played back exactly" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_replay_of_a_game_that_did_not_end_or_cannot_be_played_back_is_refused_with_a_reason(string _, Action<Replay> spoil, string message)
    {
        var content = Small();
        var replay = LabReplay.Record(content, LabGame.Play(content, 0, 3, new LookaheadPlayer(), 3), new LookaheadPlayer(), 3, new Dictionary<string, string>());
        // The untouched replay must pass first; that way the exception below can only come from
        // the change made by spoil.
        ReviewPositions.EnsureReviewable(replay, "game.json");
        spoil(replay);
        var e = Assert.Throws<ReplayException>(() => ReviewPositions.EnsureReviewable(replay, "game.json"));
        Assert.Contains("game.json", e.Message);
        Assert.Contains(message, e.Message);
    }
}

internal static class GridFill
{
    /// <summary>
    /// Writes into the given array and returns that same array, so a board can be created and
    /// filled within one expression.
    /// </summary>
    public static int[,] Fill(this int[,] grid, int value)
    {
        for (var r = 0; r < grid.GetLength(0); r++)
            for (var c = 0; c < grid.GetLength(1); c++) grid[r, c] = value;
        return grid;
    }
}
