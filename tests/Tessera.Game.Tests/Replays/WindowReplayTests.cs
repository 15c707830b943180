/*
 * Records games on the play screen to a file, then plays the file back in a fresh host and
 * compares the two. Recording needs the ReplayRecorder configured before the game is opened;
 * playback goes through WindowReplay.Check, or through a ReplayDriver where a test wants to watch
 * the steps. Between the two the store is emptied and the host gets a different seed, so a
 * matching result can come only from the replay. Other tests cover files that must be refused or
 * reported as different.
 */
namespace Tessera.Game.Tests.Replays;

/// <summary>Games recorded on the play screen, dragged as a player drags, play back to the same board and score.</summary>
[Collection("World")]
public sealed class WindowReplayTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test instance, so that no test reads a replay left by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tessera-replay-tests", Guid.NewGuid().ToString("N"));

    public WindowReplayTests() => PlayHost.Fresh();

    public void Dispose()
    {
        PlayHost.Fresh();
        // A test that saved no replay has no folder. The DirectoryNotFoundException this raises is
        // an IOException and is passed over here.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Plays the given number of drops in each game type, quits, and replays the file. The end is
    /// taken twice, from the live controller and from the file, before the playback is compared
    /// with it.
    /// </summary>
    [Theory]
    [InlineData(GameType.Default, 8)]
    [InlineData(GameType.Classic_Hexa, 6)]
    [InlineData(GameType.Time, 6)]
    [InlineData(GameType.Bomb, 6)]
    [InlineData(GameType.Rotate_Hexa, 5)]
    public void A_game_dragged_on_the_play_screen_replays_to_the_same_board_and_score(GameType type, int drops)
    {
        var file = Path.Combine(_dir, "game.json");
        ReplayEnd left;
        using (var play = new PlayHost(seed: 3))
        {
            // The recorder exists before Open, so it catches the start of the game along with the
            // drops.
            new GameObject("rec").AddComponent<ReplayRecorder>().Configure(file);
            play.Open(type);
            if (play.Controller.CanRotate)
            {
                // A turned piece: the playback must turn it the same way before dropping it.
                var before = play.Slot(0).GetTemplateData()!.Index;
                // A tap on the piece turns it. The touches are flushed and the turn is waited for,
                // and the changed template index then proves that there is a turn to record.
                play.Host.TapWorld(play.Slot(0).GetOriginPosition());
                play.Host.FlushTouches();
                play.WaitForPlay();
                Assert.NotEqual(before, play.Slot(0).GetTemplateData()!.Index);
            }
            // The loop would stop early if no piece fitted; the count checked below then fails, so
            // a short game cannot pass unnoticed.
            for (var i = 0; i < drops && PlayHost.FirstFit(play.Controller) is { } fit; i++) play.Drop(fit.Slot, fit.Cell);
            play.Host.RunFrames(2);
            // Read while the controller is alive, because Quit closes the game. The file has no
            // end yet at this point; it is written on quitting.
            left = WindowReplay.EndOf(play.Controller, null, drops);
            Assert.Equal(drops, Replay.Load(file).Drops.Count);     // written drop by drop
            Assert.Null(Replay.Load(file).End);
            play.Host.Quit();                                        // closing the window keeps the settled board
        }
        var replay = Replay.Load(file);
        Assert.Equal(drops, replay.Drops.Count);
        Assert.True(left.SameAs(replay.End!), $"{left} / {replay.End}");

        PlayHost.Fresh();
        using var host = new HeadlessHost(seed: 99);   // another start seed: the replay's own seed must decide
        var config = LabConfig.Shipped;
        // The recorded settings are laid over the shipped ones. With returns the changed config,
        // so its result has to be assigned, and Apply must come before the check starts the game.
        foreach (var (k, v) in replay.Config) config = config.With(k, v);
        config.Apply();
        var outcome = WindowReplay.Check(replay, host);

        Assert.True(outcome.Matches, $"{outcome.Failure}; recorded {outcome.Recorded}; reached {outcome.Reached}");
        // Guards against an empty success, where two games without a block or a point would match
        // trivially.
        Assert.True(outcome.Reached.Board.Length > 0 || outcome.Reached.Score > 0);
    }

    [Fact]
    public void A_window_replay_with_a_drop_that_no_longer_fits_is_reported_not_passed()
    {
        // Made by hand rather than recorded: both drops aim at cell 0, from slots 0 and 1, so the
        // second cannot fit. The check must come back with a reason instead of throwing or
        // passing.
        var replay = new Replay
        {
            Source = Replay.WINDOW, Seed = 1, Type = GameType.Default,
            Drops = { new ReplayDrop(0, 0, 1), new ReplayDrop(1, 0, 2) },   // the second lands on the first's cell
            End = new ReplayEnd(0, 2, 0, "unfinished", []),
        };
        using var host = new HeadlessHost(seed: 1);
        LabConfig.Shipped.Apply();
        var outcome = WindowReplay.Check(replay, host);
        Assert.False(outcome.Matches);
        Assert.Contains("does not fit", outcome.Failure);
    }

    [Fact]
    public void An_older_file_of_a_game_in_which_a_booster_was_used_is_still_refused_at_playback_with_the_reason()
    {
        // Files written before boosters were recorded say so; they keep being refused.
        var file = Path.Combine(_dir, "boosted.json");
        new Replay
        {
            Source = Replay.WINDOW, Seed = 1, Type = GameType.Default, Drops = { new ReplayDrop(0, 0, 1) },
            Unplayable = "the switch booster was used after drop 1, and boosters are not recorded",
        }.Save(file);
        // The reason stored in the file is carried into the message, with the given name in front
        // and a full stop behind it.
        var e = Assert.Throws<ReplayException>(() => Replay.Load(file).EnsurePlayable("boosted.json"));
        Assert.Equal("boosted.json cannot be played back exactly: the switch booster was used after drop 1, and boosters are not recorded.", e.Message);
    }

    /// <summary>
    /// Attaching a recorder must not disturb the seed of the host. The same start is made twice
    /// with seed 21, and both the recorded seed and the offered pieces must agree.
    /// </summary>
    [Fact]
    public void Recording_keeps_a_seeded_start_seeded_so_the_same_seed_still_offers_the_same_pieces()
    {
        (int Seed, int[] Tray) Start()
        {
            PlayHost.Fresh();
            using var play = new PlayHost(seed: 21);
            var recorder = new GameObject("rec").AddComponent<ReplayRecorder>();
            recorder.Configure(Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".json"));
            play.Open(GameType.Default);
            // The seed and the tray are copied out before the host is disposed on return. A slot
            // without a piece is given as -1, so empty slots are compared as well.
            return (recorder.Current!.Seed, play.Controller.blockGroups.Select(g => g.GetTemplateData()?.Index ?? -1).ToArray());
        }
        var first = Start();
        var second = Start();
        Assert.Equal(first.Seed, second.Seed);
        Assert.Equal(first.Tray, second.Tray);
    }

    /// <summary>
    /// Records three drops, then watches them with AtSpeed off. The driver must wait for a key, and
    /// the keys that pick and drop a piece in play must do nothing.
    /// </summary>
    [Fact]
    public void Step_by_step_each_press_of_space_or_right_plays_one_drop_and_the_play_keys_cannot_change_the_game()
    {
        var file = Path.Combine(_dir, "steps.json");
        using (var play = new PlayHost(seed: 5))
        {
            new GameObject("rec").AddComponent<ReplayRecorder>().Configure(file);
            play.Open(GameType.Default);
            // There is no Quit here: the drops are in the file as soon as they are made, and the
            // steps need nothing more.
            for (var i = 0; i < 3 && PlayHost.FirstFit(play.Controller) is { } fit; i++) play.Drop(fit.Slot, fit.Cell);
        }
        var replay = Replay.Load(file);

        PlayHost.Fresh();
        using var watch = new PlayHost(seed: 8);
        var driver = new GameObject("driver").AddComponent<ReplayDriver>();
        driver.AtSpeed = false;
        // The replay is given to the driver before the game is opened, so that the game starts
        // from the replay's seed and not from seed 8.
        driver.Play(replay);
        watch.Open(GameType.Default);
        watch.Host.RunFrames(30);
        // Thirty frames without a key press must not play a drop.
        Assert.Equal(0, driver.DropsPlayed);

        var board = watch.Controller.Engine.ValidCells.Count(c => watch.Controller.Engine.IsFilled(c));
        watch.Host.PressKey(Key.Digit1);           // would pick a piece in play
        watch.Host.PressKey(Key.Enter);            // and drop it
        watch.WaitForPlay();
        Assert.False(watch.Controller.KeyboardHolding);
        // The number of filled cells shows that no piece reached the board, and the driver's count
        // shows that the keys were not taken as steps either.
        Assert.Equal(board, watch.Controller.Engine.ValidCells.Count(c => watch.Controller.Engine.IsFilled(c)));
        Assert.Equal(0, driver.DropsPlayed);

        watch.Host.PressKey(Key.Space);
        watch.WaitForPlay();
        Assert.Equal(1, driver.DropsPlayed);
        watch.Host.PressKey(Key.Right);
        watch.WaitForPlay();
        Assert.Equal(2, driver.DropsPlayed);
    }

    /// <summary>
    /// Drops pieces until the game ends or nothing fits, with 300 as a bound against an endless
    /// run. The end may come a little after the last drop, so it is waited for before the host
    /// closes; the recorded reason must then be there without a Quit.
    /// </summary>
    [Fact]
    public void A_game_played_to_its_end_replays_to_the_same_end()
    {
        var file = Path.Combine(_dir, "ended.json");
        using (var play = new PlayHost(seed: 11))
        {
            new GameObject("rec").AddComponent<ReplayRecorder>().Configure(file);
            play.Open(GameType.Default);
            for (var i = 0; i < 300 && !play.Controller.IsGameEnded && PlayHost.FirstFit(play.Controller) is { } fit; i++) play.Drop(fit.Slot, fit.Cell);
            play.Host.RunUntil(() => play.Controller.IsGameEnded, 600);
        }
        var replay = Replay.Load(file);
        Assert.Equal("NoMoreMove", replay.End!.Reason);

        PlayHost.Fresh();
        using var host = new HeadlessHost(seed: 2);
        var config = LabConfig.Shipped;
        foreach (var (k, v) in replay.Config) config = config.With(k, v);
        config.Apply();
        var outcome = WindowReplay.Check(replay, host);
        Assert.True(outcome.Matches, $"{outcome.Failure}; recorded {outcome.Recorded}; reached {outcome.Reached}");
    }

    /// <summary>The board's colours by cell and the tray's colours by slot.</summary>
    private static (int[] Board, int[] Tray) Colours(GameController c) =>
        (c.Engine.ValidCells.Order().Select(cell => c.Engine.IsFilled(cell) ? c.GetBlock(cell)!.GetIndex() : -1).ToArray(),
         c.blockGroups.Select(g => g.HasPiece ? g.BlockIndex : -1).ToArray());

    /// <summary>
    /// Compares colours, which an equal score would not reveal. Cells are taken in ascending order
    /// and empty ones read as -1, so the two arrays can be compared position by position.
    /// </summary>
    [Fact]
    public void The_pieces_come_back_in_their_own_colours()
    {
        var file = Path.Combine(_dir, "colours.json");
        (int[] Board, int[] Tray) recorded;
        using (var play = new PlayHost(seed: 13))
        {
            new GameObject("rec").AddComponent<ReplayRecorder>().Configure(file);
            play.Open(GameType.Default);
            // Seven drops go through two trays of three and into a third, so the colours of
            // refilled pieces are tested too.
            for (var i = 0; i < 7 && PlayHost.FirstFit(play.Controller) is { } fit; i++) play.Drop(fit.Slot, fit.Cell);
            play.WaitForPlay();
            recorded = Colours(play.Controller);
        }
        var replay = Replay.Load(file);

        PlayHost.Fresh();
        // Another start seed and another generator state before the game: the replay alone decides.
        using var watch = new PlayHost(seed: 77);
        GameRandom.Range(0, 1000);
        var driver = new GameObject("driver").AddComponent<ReplayDriver>();
        driver.Instant = true;
        driver.Play(replay);
        watch.Open(GameType.Default);
        // Waits for the last drop, then for the board and tray to settle, since colours read
        // during a refill could differ from the recorded ones.
        watch.Host.RunUntil(() => driver.DropsPlayed == replay.Drops.Count, 3000);
        watch.WaitForPlay();
        var played = Colours(watch.Controller);
        Assert.Equal(recorded.Board, played.Board);
        Assert.Equal(recorded.Tray, played.Tray);
    }
}
