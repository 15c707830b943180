/*
 * Holds the balance lab to its promises: configuration errors that say where they are, games that
 * depend on their seed alone, replays that reach the recorded end, and statistics that match
 * hand-worked values. Most tests start from Shipped, which applies the shipped settings and then
 * loads the content, and play seeded games on that content through LabGame or LabRun. The settings
 * are shared by the whole process, so Apply has to run before SimulationContent.Load, and a test
 * that applies its own settings puts the shipped ones back.
 */
namespace Tessera.Game.Tests.Simulation;

/// <summary>The balance lab's configuration, per-game records, replays, bots and statistics.</summary>
[Collection("World")]
public sealed class LabTests : WorldTest
{
    /// <summary>
    /// Apply comes first because Load builds the content from the settings in force at that moment;
    /// the other way round, a test would play with whatever was applied before it.
    /// </summary>
    private static SimulationContent Shipped(GameType type = GameType.Default)
    {
        LabConfig.Shipped.Apply();
        return SimulationContent.Load(type);
    }

    /// <summary>
    /// In the last two cases the value is itself JSON text inside a string, so the position counts
    /// within that inner text: "[1, 2" has five characters and breaks off at column 6.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"max_move_combo\": 4,\n  \"spawn_config\": [ {\"Types\": [0] ,, } ]\n}", "line 3, column")]
    [InlineData("[1, 2]", "expected a JSON object")]
    [InlineData("{ \"spawn_config\": {\"Types\": [0]} }", "key \"spawn_config\": expected a JSON array, found an object")]
    [InlineData("{ \"balance_config\": \"[1, 2\" }", "key \"balance_config\": line 1, column 6 of its JSON text")]
    [InlineData("{ \"spawn_config\": \"[{\\\"Types\\\": [0]}, }]\" }", "key \"spawn_config\": line 1, column")]
    public void A_malformed_configuration_names_the_file_and_the_place_of_the_error(string text, string place)
    {
        var e = Assert.Throws<LabConfigException>(() => LabConfig.FromText(text, "tuned.json", "tuned"));
        Assert.StartsWith("tuned.json: ", e.Message);
        Assert.Contains(place, e.Message);
    }

    /// <summary>
    /// A setting needs both a name and an equals sign. In the last case the position counts from
    /// the start of the value, so the stray bracket of [{] is at column 3.
    /// </summary>
    [Theory]
    [InlineData("max_move_combo", "--set max_move_combo: expected key=value")]
    [InlineData("=4", "expected key=value")]
    [InlineData("spawn_config=[{]", "--set spawn_config: line 1, column 3")]
    public void A_malformed_setting_is_refused_with_its_name(string assignment, string message)
    {
        var e = Assert.Throws<LabConfigException>(() => LabConfig.Shipped.With(assignment));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The text carries a comment line and a trailing comma on purpose: a hand-edited file with
    /// either must still load. With then lays one more setting over the loaded ones.
    /// </summary>
    [Fact]
    public void Replaced_settings_reach_the_game_as_fetched_values_would_and_the_rest_keep_their_defaults()
    {
        var config = LabConfig.FromText("""
            // a designer's note
            { "max_move_combo": 7, "spawn_config": [ { "Types": [0], "Modes": [ { "Name": "only", "Type": 0, "Rate": 100 } ] } ], }
            """, "t.json", "t").With("default_game_time=45");

        config.Apply();
        var content = SimulationContent.Load(GameType.Default);

        Assert.Equal(7, content.MaxMoveCombo);
        Assert.Equal(45f, PlayConfig.DefaultGameTime);
        Assert.Equal("only", Assert.Single(content.SpawnConfig.Modes!).Name);
        Assert.NotEqual("", ConfigManager.Values.GetString("ads_config"));   // untouched keys keep the shipped value

        // Applying the shipped settings again replaces the earlier ones instead of merging with
        // them: the combo limit goes from 7 back to 3.
        LabConfig.Shipped.Apply();
        Assert.Equal(3, PlayConfig.MaxMoveCombo);
    }

    [Fact]
    public void A_game_plays_the_same_alone_as_inside_its_run_so_the_split_of_a_run_does_not_matter()
    {
        var content = Shipped();
        var run = LabRun.Play(content, games: 3, runSeed: 11, maxRefills: 15, () => new GreedyTrayPlayer(), jobs: 2);
        // Game 2 is played by itself with the seed the run derives for index 2 from run seed 11,
        // so neither the games before it nor the two jobs may have influenced it.
        var alone = LabGame.Play(content, 2, Simulator.GameSeed(11, 2), new GreedyTrayPlayer(), 15);

        // Record equality compares arrays and lists by reference, so both collections are emptied
        // on each side here and compared element by element below.
        Assert.Equal(run[2] with { ModeSteps = [], NoFitAt = [] }, alone with { ModeSteps = [], NoFitAt = [] });
        Assert.Equal(run[2].ModeSteps, alone.ModeSteps);
        Assert.Equal(run[2].NoFitAt, alone.NoFitAt);
        Assert.Equal(3, run.Select(g => g.Seed).Distinct().Count());
        Assert.All(run, g => Assert.Equal(g.SpawnSteps, g.ModeSteps.Sum()));
        // A game can stop right after a refill, before that tray counts as a turn: 15 refills go
        // with 15 or 14 turns.
        Assert.All(run, g => Assert.True(g.Turns is var t && (t == g.Refills || t == g.Refills - 1)));
    }

    [Fact]
    public void A_stop_request_ends_the_run_between_games_with_the_games_finished()
    {
        var content = Shipped();
        using var stop = new CancellationTokenSource();
        // With one job the games run in order. The callback cancels when two are done, so the
        // third is not played, and the run returns the finished games instead of throwing.
        var games = LabRun.Play(content, 10, 1, 5, () => new GreedyTrayPlayer(), jobs: 1, done => { if (done == 2) stop.Cancel(); }, stop.Token);
        Assert.Equal([0, 1], games.Select(g => g.Index));
    }

    [Theory]
    [InlineData("greedy")]
    [InlineData("lookahead")]
    public void A_replay_recorded_from_a_headless_game_plays_back_to_the_same_end(string bot)
    {
        var content = Shipped();
        var game = LabGame.Play(content, 0, 123, TrayPlayers.Create(bot)!, 40);
        // Recording gets a new bot of the same kind and the same cap of 40 refills, so that it
        // makes the same decisions as the game it is checked against.
        var replay = LabReplay.Record(content, game, TrayPlayers.Create(bot)!, 40, new Dictionary<string, string>());

        Assert.Equal(game.Pieces, replay.Drops.Count);
        Assert.Equal(game.Score, replay.End!.Score);

        // Going through JSON and back puts the written form under test too, not just the object in
        // memory.
        var read = Replay.Parse(replay.ToJson(), "r.json");
        var outcome = LabReplay.Check(read, content);
        Assert.True(outcome.Matches, $"{outcome.Failure} recorded {outcome.Recorded} reached {outcome.Reached}");
    }

    [Fact]
    public void A_replay_whose_drops_were_changed_plays_back_to_a_mismatch_not_to_success()
    {
        var content = Shipped();
        var game = LabGame.Play(content, 0, 5, new GreedyTrayPlayer(), 20);
        var replay = LabReplay.Record(content, game, new GreedyTrayPlayer(), 20, new Dictionary<string, string>());
        // The drop goes before ToJson, which computes the digest from the changed content. Parse
        // therefore accepts the text, and the mismatch has to come from playing the drops.
        replay.Drops.RemoveAt(replay.Drops.Count - 1);

        var outcome = LabReplay.Check(Replay.Parse(replay.ToJson(), "r.json"), content);
        Assert.False(outcome.Matches);
    }

    public static TheoryData<string, string> Damaged()
    {
        var replay = new Replay { Source = Replay.LAB, Seed = 9, Type = GameType.Default, Drops = { new(0, 101, 0) }, End = new(1, 1, 0, "no_move", [101]) };
        var good = replay.ToJson();
        // Editing the seed in the text leaves the old digest behind, which gives the first fault.
        // The version edit breaks the digest as well, yet the message names the version, so that
        // check has to come before the digest's.
        return new TheoryData<string, string>
        {
            { good.Replace("\"seed\": 9", "\"seed\": 8"), "is damaged: its content does not match its digest" },
            { good[..(good.Length / 2)], "is damaged: it is not well-formed JSON" },
            { good.Replace("\"version\": 1", "\"version\": 2"), "is a replay of format version 2; this Tessera reads version 1" },
            { new Replay { Source = Replay.LAB, Seed = 9, Type = GameType.Default, GameVersion = "0.1.0" }.ToJson(), "was recorded with Tessera 0.1.0; this is Tessera" },
            { "{\"hello\": 1}", "is not a Tessera replay" },
            { "", "is damaged" },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_replay_or_one_of_another_version_is_refused_with_a_clear_message(string text, string message)
    {
        var e = Assert.Throws<ReplayException>(() => Replay.Parse(text, "game.json"));
        Assert.StartsWith("game.json ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_lookahead_bot_leaves_the_board_as_it_found_it_and_plans_only_legal_drops()
    {
        var content = Shipped();
        var game = new HeadlessGame(content);
        var bot = new LookaheadPlayer();
        for (var tray = 0; tray < 6; tray++)
        {
            game.Refill();
            // The bot plans on the live engine, so the board is copied before and compared after;
            // a trial drop not taken back would show here.
            var before = game.Engine.CreateSnapshot().ToArray();
            var plan = bot.Plan(game.Engine, game.Tray, content.Templates);
            Assert.Equal(before, game.Engine.CreateSnapshot().ToArray());
            Assert.Equal(game.Tray.Count, plan.Count);                          // an early board fits every piece
            foreach (var move in plan) game.Drop(move.Piece, move.Anchor);     // throws on an illegal drop
        }
    }

    [Fact]
    public void Comparing_a_configuration_with_itself_shows_no_difference()
    {
        var content = Shipped();
        var a = LabRun.Play(content, 4, 3, 10, () => new GreedyTrayPlayer());
        // The second run uses three jobs, so equal rows also show that the job count leaves the
        // results alone. With no difference in any pair, the interval is zero wide and lies on
        // zero.
        var b = LabRun.Play(content, 4, 3, 10, () => new GreedyTrayPlayer(), jobs: 3);
        var c = new LabComparison("a", "b", a, b, content.SpawnConfig.Modes!);
        Assert.All(c.Rows, r => Assert.Equal((r.MeanA, 0.0, 0.0), (r.MeanB, r.Difference.Mean, r.Difference.HalfWidth)));
        Assert.All(c.Rows, r => Assert.False(r.Difference.ExcludesZero));
    }

    [Fact]
    public void Intervals_follow_the_textbook_values()
    {
        // Mean of 1 … 5: 3, sample sd √2.5, half-width 1.96 × √2.5 / √5.
        var m = LabStats.Mean([1, 2, 3, 4, 5]);
        Assert.Equal(3, m.Mean, 9);
        Assert.Equal(LabStats.Z95 * Math.Sqrt(2.5) / Math.Sqrt(5), m.HalfWidth, 9);

        // The difference is second minus first: 2 in every pair, with no spread. The interval is
        // just the point 2, which excludes zero.
        var d = LabStats.PairedDifference([10, 20, 30], [12, 22, 32]);
        Assert.Equal((2.0, 0.0), (d.Mean, d.HalfWidth));
        Assert.True(d.ExcludesZero);

        // Wilson: 10 of 10 is not a certain win; 0 of 0 says nothing.
        var (rate, low, high) = LabStats.Proportion(10, 10);
        Assert.Equal(1.0, rate);
        Assert.Equal(1.0, high, 9);
        // With all n won, the lower bound comes to n / (n + z²): 10 / (10 + 3.84) ≈ 0.7225.
        Assert.Equal(0.7225, low, 3);
        Assert.Equal((0.0, 0.0, 1.0), LabStats.Proportion(0, 0));
        var half = LabStats.Proportion(50, 100);
        Assert.Equal(0.5 - half.Low, half.High - 0.5, 9);
    }

    [Fact]
    public void A_seasons_ladder_lists_its_levels_in_order_and_plays_them_alike_for_any_number_of_jobs()
    {
        // Called only for its effect of applying the shipped settings; the content it returns is
        // not needed.
        Shipped();
        var paths = SeasonLadder.LevelPaths(1);
        Assert.Equal(25, paths.Count);
        Assert.Equal("Data/Levels/season_1/level_1", paths[0]);
        // The order is by number: sorted as text, level_9 would come last instead of level_25.
        Assert.Equal("Data/Levels/season_1/level_25", paths[^1]);
        var e = Assert.Throws<InvalidOperationException>(() => SeasonLadder.LevelPaths(99));
        Assert.Contains("season 99", e.Message);

        var one = SeasonLadder.Play(paths.Take(2).ToList(), games: 3, seed: 4, jobs: 1, maxRefills: 200);
        var three = SeasonLadder.Play(paths.Take(2).ToList(), games: 3, seed: 4, jobs: 3, maxRefills: 200);
        Assert.Equal([1, 2], one.Select(s => s.Number));
        Assert.Equal(one.Select(s => (s.Summary.Wins, s.Summary.MeanMoves)), three.Select(s => (s.Summary.Wins, s.Summary.MeanMoves)));
        // The ladder adds nothing of its own to a level's result: a direct run with the same
        // games, seed and refill cap has as many wins.
        Assert.Equal(LevelSimulator.Run(LevelSimContent.Load(paths[0]), 3, 4, 200).Count(g => g.Won), one[0].Summary.Wins);
    }
}
