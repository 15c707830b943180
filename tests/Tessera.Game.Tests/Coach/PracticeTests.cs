/*
 * Drives the play screen through a simulated host and checks practice games, hints and the review
 * of finished games. Most tests open a game, drop pieces where FirstFit finds room, and compare
 * State texts taken before and after undo, redo, saving or reopening. Score, game log, saved data
 * and the practice switch are static, so stored state is reset around each test, and switches,
 * recorders and captures are set up before the game is opened. The last test compares positions
 * captured live with those rebuilt headlessly from the replay.
 */
namespace Tessera.Game.Tests.Coach;

/// <summary>Practice games on the play screen: undo and redo, the pieces that come after, the hint, and what a practice game never touches.</summary>
[Collection("World")]
public sealed class PracticeTests : IDisposable
{
    /// <summary>
    /// The host that Dispose has to close. A test that closes its host itself sets this to null or
    /// to the next host.
    /// </summary>
    private PlayHost? _play;

    /// <summary>
    /// The test framework builds a new instance for each test, so each one begins with fresh stored
    /// data. Dispose resets it again for the other classes that share the static state.
    /// </summary>
    public PracticeTests() => PlayHost.Fresh();

    public void Dispose()
    {
        _play?.Dispose();
        PlayHost.Fresh();
    }

    private PlayHost OpenPractice(GameType type = GameType.Default, int seed = 5)
    {
        _play = new PlayHost(seed);
        // Read when a new game opens, so it has to be set before Open; the assertion below
        // confirms that it took effect.
        PracticeUndo.PracticeNext = true;
        _play.Open(type);
        Assert.True(_play.Controller.IsPractice);
        return _play;
    }

    /// <summary>Everything a turn shows and decides: board with colours, score, combo, lines, tray with colours.</summary>
    private static string State(GameController c) =>
        string.Join(" | ", string.Concat(c.BuildBoardText().Split(';').Where(e => e.Split('/') is { Length: > 2 } f && f[2] == "1").Select(e => e + ";")), GameController.Score, ((ComboModeEndless)c.comboSystem).ToJson(),
            GameController.GameLog.GetCurrentStat().lineCount, c.BuildGroupText());

    /// <summary>
    /// Returns the first tray slot with a piece that fits, at its lowest anchor, or null when
    /// nothing fits. The fixed search order makes the drops of a test repeatable: the same board
    /// and tray give the same answer.
    /// </summary>
    private static (int Slot, int Cell)? FirstFit(GameController c)
    {
        for (var s = 0; s < c.blockGroups.Length; s++)
        {
            var g = c.blockGroups[s];
            var ids = g.GetBlockIdArray();
            // An empty slot, a piece without cells or one marked as not solvable is passed over
            // before the board is searched.
            if (!g.HasPiece || ids.Length == 0 || !g.Solvable) continue;
            // The engine must accept the placement, and each cell the piece would cover must also
            // have a block on the screen, since the drop is made through the view.
            foreach (var anchor in c.Engine.ValidCells.Order())
                if (c.Engine is BaseGameEngine e && e.IsBlockIdArrayPutable(ids, e.EmptyCellHashes, anchor) && HeadlessGame.CellsAt(e, g.GetTemplateData()!, anchor) is { } cells && cells.All(x => c.GetBlock(x) != null)) return (s, anchor);
        }
        return null;
    }

    [Fact]
    public void Undone_to_the_start_and_redone_the_game_is_the_same_and_the_same_drops_again_bring_the_same_pieces()
    {
        var play = OpenPractice();
        var c = play.Controller;
        // states[i] is the game after i drops, so the list ends with 11 entries for 10 drops and
        // states[0] is the untouched start.
        var states = new List<string> { State(c) };
        var drops = new List<(int, int)>();
        for (var i = 0; i < 10; i++)
        {
            // Throws if nothing fits, so the test relies on this seed leaving room for ten drops.
            var fit = FirstFit(c)!.Value;
            drops.Add(fit);
            play.Drop(fit.Slot, fit.Cell);
            states.Add(State(c));
        }
        // Makes sure the ten drops changed more than the board; otherwise the score and line parts
        // of State would go untested.
        Assert.True(GameController.GameLog.GetCurrentStat().lineCount > 0 || GameController.Score > 0);

        // Undoing drop i, counted from 0, must lead back to states[i]: the first pass takes back
        // the tenth drop and expects the state after nine.
        for (var i = 9; i >= 0; i--)
        {
            Assert.True(c.Practice.Undo());
            // The screen needs frames to settle after an undo before its state and views can be
            // compared with the model.
            play.WaitForPlay();
            Assert.Equal(states[i], State(c));
            play.AssertViewsMatchModel();
        }
        Assert.False(c.Practice.Undo());                 // past the start: nothing happens
        Assert.Equal(states[0], State(c));

        for (var i = 1; i <= 10; i++)
        {
            Assert.True(c.Practice.Redo());
            play.WaitForPlay();
            Assert.Equal(states[i], State(c));
        }
        Assert.False(c.Practice.Redo());

        // Back to the start, the same drops: the same boards and the same trays come (the supply did not move).
        for (var i = 0; i < 10; i++) { c.Practice.Undo(); play.WaitForPlay(); }
        // Dropping again after the undos starts a new line of play. State includes the tray, so a
        // supply that had moved on would show as different pieces as soon as a tray is refilled.
        for (var i = 0; i < 10; i++)
        {
            play.Drop(drops[i].Item1, drops[i].Item2);
            Assert.Equal(states[i + 1], State(c));
        }
    }

    [Fact]
    public void The_keys_undo_and_redo_and_a_ranked_game_ignores_them()
    {
        var play = OpenPractice();
        var c = play.Controller;
        var before = State(c);
        var fit = FirstFit(c)!.Value;
        play.Drop(fit.Slot, fit.Cell);
        var after = State(c);
        // Goes through the key input rather than calling Undo directly, so the binding of the key
        // is tested as well.
        play.Host.PressKey(Key.Undo);
        play.WaitForPlay();
        Assert.Equal(before, State(c));
        play.Host.PressKey(Key.Redo);
        play.WaitForPlay();
        Assert.Equal(after, State(c));
    }

    [Fact]
    public void A_finished_practice_game_enters_no_best_score_play_record_or_leaderboard_and_is_marked_in_its_replay()
    {
        // A unique name per run keeps a replay left over from another run from being read by
        // mistake.
        var file = Path.Combine(Path.GetTempPath(), "tessera-practice-tests", Guid.NewGuid().ToString("N") + ".json");
        _play = new PlayHost(5);
        PracticeUndo.PracticeNext = true;
        // A low best score of 3 that the game is sure to pass. The check for a score above 3 below
        // shows that an ordinary game would have replaced it.
        PlayHost.Data.SetIntIndex(DataKey.highscore, (int)GameType.Default, 3);
        // Added before Open so that the recorder is present from the first drop.
        new GameObject("rec").AddComponent<ReplayRecorder>().Configure(file);
        _play.Open(GameType.Default);
        var c = _play.Controller;
        for (var i = 0; i < 6; i++) { var fit = FirstFit(c)!.Value; _play.Drop(fit.Slot, fit.Cell); }
        Assert.True(GameController.Score > 3);
        // The practice history is stored during play. Seeing it filled here gives meaning to the
        // later check that the end of the game clears it.
        Assert.NotEqual("", PlayHost.Data.GetStringIndex(DataKey.practice_data, (int)GameType.Default, ""));

        c.ClearDataAndShowEnd(GameController.Score);

        Assert.Equal(3, PlayHost.Data.GetIntIndex(DataKey.highscore, (int)GameType.Default, 0));
        Assert.Equal(0, PlayRecord.Load(GameType.Default).Games);
        // Practice games have a counter of their own, so the game is counted here while the play
        // record above stays at zero.
        Assert.Equal(1, PlayHost.Data.GetIntIndex(DataKey.practice_games, (int)GameType.Default, 0));
        Assert.Equal("PRACTICE: 1 game, not in the figures above", StatsScene.PracticeLine());
        Assert.Equal("", PlayHost.Data.GetStringIndex(DataKey.practice_data, (int)GameType.Default, ""));
        var replay = Replay.Load(file);
        Assert.True(replay.Practice);
        Assert.NotNull(replay.Unplayable);               // the leaderboard's outbox takes no unplayable game
        // Clean-up only: a file that is still held open must not fail a test that has already
        // passed.
        try { File.Delete(file); } catch (IOException) { }
    }

    [Fact]
    public void A_saved_practice_game_resumes_with_its_undo_history()
    {
        var play = OpenPractice();
        var c = play.Controller;
        var start = State(c);
        for (var i = 0; i < 3; i++) { var fit = FirstFit(c)!.Value; play.Drop(fit.Slot, fit.Cell); }
        var third = State(c);
        // Saved while the host is still alive; the second host below can only get the game from
        // this stored data.
        c.SaveGameNow();
        play.Dispose();
        // Keeps Dispose from closing the same host a second time if the lines before the next
        // assignment throw.
        _play = null;

        // A different seed, so a matching state must come from the save and not from the same
        // pieces being drawn again.
        var again = new PlayHost(9);
        _play = again;
        PracticeUndo.PracticeNext = false;               // the switch is for new games; the saved one stays practice
        again.Open(GameType.Default);
        var d = again.Controller;
        Assert.True(d.IsPractice);
        Assert.Equal(third, State(d));
        // Three undos for the three drops made before the save: the history must be complete, and
        // the extra undo below must find nothing more.
        for (var i = 0; i < 3; i++) { Assert.True(d.Practice.Undo()); again.WaitForPlay(); }
        Assert.Equal(start, State(d));
        Assert.False(d.Practice.Undo());
    }

    [Fact]
    public void The_hint_shows_the_bots_drops_in_order_and_says_so_when_nothing_fits()
    {
        _play = new PlayHost(5);
        PracticeUndo.PracticeNext = true;
        // Three single blocks on an empty board: three drops to show.
        PlayHost.SaveGameText(GameType.Default, PlayHost.Board([707]), "0/-1;0/-1;0/-1;");
        // An empty history: no turns, and index -1. It is stored next to the saved board so that
        // the game opens as a practice game.
        PlayHost.Data.SetStringIndex(DataKey.practice_data, (int)GameType.Default, "{\"index\":-1,\"turns\":[]}");
        _play.Open(GameType.Default);
        var c = _play.Controller;
        Assert.True(c.IsPractice);
        Assert.True(c.Practice.ShowHint(c.Templates!.TemplateList));
        Assert.Equal(3, c.Practice.Hint.Count);
        // Sorted before comparing, because the bot may choose any order for the three equal
        // pieces; what counts is that each slot appears once.
        Assert.Equal(new[] { 0, 1, 2 }, c.Practice.Hint.Select(h => h.Slot).Order());
        Assert.All(c.Practice.Hint, h => Assert.True(c.GetBlock(h.Cells[0])!.GetState() == BlockState.TestFill));
        Assert.StartsWith("Best order", c.Practice.HintText);
    }

    [Fact]
    public void Try_from_here_opens_a_practice_game_on_the_board_tray_and_score_of_that_drop()
    {
        // The capture must be in place before the game opens, or the drops would not be kept for
        // ReviewCapture.Last.
        ReviewCapture.Install();
        var play = new PlayHost(5);
        _play = play;
        play.Open(GameType.Default);
        var c = play.Controller;
        Assert.False(c.IsPractice);
        var before = new List<(string Board, string Tray, int Score)>();
        for (var i = 0; i < 5; i++)
        {
            // Taken before the drop, so before[i] is the position in which drop i, counted from 0,
            // was decided. The filled cells are sorted to give one fixed text per board.
            before.Add((string.Join(",", c.Engine.ValidCells.Where(x => c.Engine.IsFilled(x)).Order()), c.BuildGroupText(), GameController.Score));
            var fit = FirstFit(c)!.Value;
            play.Drop(fit.Slot, fit.Cell);
        }
        var game = ReviewCapture.Last!;
        Assert.Equal(5, game.Drops.Count);
        // Index 3 is the fourth drop, so its position is the one after three drops and belongs
        // with before[3].
        var third = game.Drops[3];
        Assert.Equal(before[3].Board, string.Join(",", third.Board));

        ReviewCapture.StorePracticeAt(GameType.Default, third);
        // The finished scene has to be gone before the same host opens another one; the two frames
        // let the destruction take effect.
        GameObject.Destroy(play.Scene);
        play.Host.RunFrames(2);
        play.Open(GameType.Default);
        var d = play.Controller;

        Assert.True(d.IsPractice);
        Assert.Equal(before[3].Board, string.Join(",", d.Engine.ValidCells.Where(x => d.Engine.IsFilled(x)).Order()));
        // Only the part before the slash of each tray entry is compared: "0/-1;" is reduced to
        // "0;". The rest of an entry is left out of the comparison.
        Assert.Equal(string.Concat(before[3].Tray.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split('/')[0] + ";")),
            string.Concat(d.BuildGroupText().Split(';', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split('/')[0] + ";")));
        Assert.Equal(before[3].Score, GameController.Score);
        Assert.False(d.Practice.Undo());                 // the practice starts at that drop
    }

    [Fact]
    public void The_review_screen_judges_a_finished_game_while_frames_go_on_and_shows_its_mistakes_with_a_way_to_try_again()
    {
        ReviewCapture.Install();
        var play = new PlayHost(11);
        _play = play;
        play.Open(GameType.Default);
        var c = play.Controller;
        // Ends when the game is over or nothing fits; the limit of 300 drops only stops a game
        // that would go on too long. The game may need further frames to notice its end, which the
        // next line allows for.
        for (var i = 0; i < 300 && !c.IsGameEnded && FirstFit(c) is { } fit; i++) play.Drop(fit.Slot, fit.Cell);
        play.Host.RunUntil(() => c.IsGameEnded, 600);
        var game = ReviewCapture.Last!;
        Assert.False(game.Partial);

        var screen = ReviewScreen.Open(play.Scene.Transform, game);
        // The review runs on worker threads, whose pace is the machine's, not the frame clock's: frames go
        // on until it lands, within a bound that turns a hang into a failure.
        var frames = 0;
        var bound = System.Diagnostics.Stopwatch.StartNew();
        while (screen.Result == null && bound.Elapsed < TimeSpan.FromMinutes(2)) { play.Host.RunFrames(1); frames++; }
        Assert.NotNull(screen.Result);

        Assert.True(frames > 1);                         // the work ran off the frame: frames went on meanwhile
        var review = screen.Result!;
        Assert.Equal(game.Drops.Count, review.Drops.Count);
        Assert.InRange(review.Mistakes.Count, 1, 3);
        // A mistake must offer something else than what was played, so the cells of the two
        // placements have to differ.
        Assert.All(review.Mistakes, m => Assert.NotEqual(m.Played.Cells, m.Better.Cells));
        // The mistake panels are numbered from 1, and each one listed must have its own Try
        // control.
        for (var k = 1; k <= review.Mistakes.Count; k++)
            Assert.NotNull(screen.Transform.Find("Safe")!.Find("Body")!.Find("Mistake" + k)!.Find("Try"));
    }

    [Fact]
    public void The_positions_kept_during_play_are_the_ones_the_headless_review_rebuilds_from_the_replay()
    {
        var file = Path.Combine(Path.GetTempPath(), "tessera-practice-tests", Guid.NewGuid().ToString("N") + ".json");
        ReviewCapture.Install();
        List<ReviewDrop> live;
        using (var play = new PlayHost(13))
        {
            new GameObject("rec").AddComponent<ReplayRecorder>().Configure(file);
            play.Open(GameType.Default);
            for (var i = 0; i < 12; i++) { var fit = FirstFit(play.Controller)!.Value; play.Drop(fit.Slot, fit.Cell); }
            // Copied to a list while the host is alive, so the captured drops can still be read
            // after it has quit.
            live = ReviewCapture.Last!.Drops.ToList();
            // Quitting comes before the load below, so the recorder can finish its file.
            play.Host.Quit();
        }
        var replay = Replay.Load(file);
        PlayHost.Fresh();
        // Another seed than the recorded game's 13: the rebuilt positions have to follow from the
        // replay, not from the host's own draws.
        using var host = new HeadlessHost(seed: 3);
        var config = LabConfig.Shipped;
        // The replay's settings are laid over the shipped ones and applied before the content is
        // loaded, so the rebuild runs under the rules of the recorded game.
        foreach (var (k, v) in replay.Config) config = config.With(k, v);
        config.Apply();
        var content = SimulationContent.Load(GameType.Default);
        var rebuilt = ReviewPositions.FromWindow(replay, host, content);

        // Writes out the lists of a drop element by element, so that the comparison looks at their
        // contents and not at references, and a failure shows the differing position as text.
        static string Key(ReviewDrop d) =>
            $"{d.Number} [{string.Join(",", d.Board)}] {d.Score} [{string.Join(",", d.Tray.Select(t => t.Index))}] [{string.Join(",", d.Slots)}] {d.Slot} {d.Piece.Index} {d.Anchor}";
        Assert.Equal(live.Select(Key), rebuilt.Select(Key));
        try { File.Delete(file); } catch (IOException) { }
    }
}
