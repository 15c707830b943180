/*
 * Covers how a game ends and what follows: revive, decline, best score, leaderboard entry, an
 * abandoned continue offer and the bomb countdown. Most tests open a game from a saved board and
 * tray, cause or simulate the end, and then check the stored data, emitted events, sounds and
 * model. The score in GameController.GameLog, the values in PlayHost.Data and the platform
 * services outlive a single controller, so several tests set them by hand before closing or
 * reopening a game. Revive is triggered by emitting its event, as opposed to closing, which goes
 * through ClearDataAndShowEnd.
 */
namespace Tessera.Game.Tests.Play;

using Sound = Sound;

[Collection("World")]
public sealed class GameEndTests : PlayTests
{
    /// <summary>
    /// Fills the diagonals where row + column divides by 3: cells 0, 3, 6, then 102, 105, then 201,
    /// 204, 207 and so on. Any three neighbouring cells in a row or column include a filled one,
    /// yet no line is complete, so larger pieces are blocked while single blocks still fit.
    /// </summary>
    private static IEnumerable<int> EveryThirdCell() =>
        Enumerable.Range(0, 8).SelectMany(r => Enumerable.Range(0, 8).Where(c => (r + c) % 3 == 0).Select(c => r * 100 + c));

    [Fact]
    public void A_revive_keeps_the_board_gives_template_0_a_supplied_piece_and_template_0_and_touch_back()
    {
        var p = Open(GameType.Default, PlayHost.Board(EveryThirdCell()), "24/-1;24/-1;24/-1;");
        // The restored tray has no fitting piece, so the game has already ended by the time Open
        // returns.
        Assert.Equal(LevelEndType.NoMoreMove, p.Last<LevelEndData>(EventID.LevelEnded)!.EndType);
        var filledBefore = p.Controller.Engine.GetFilledCount();
        // Marks the game as waiting on its continue offer, so that the later check for 0 proves
        // the revive cleared the mark.
        PlayHost.Data.SetIntIndex(DataKey.prepare_to_end, 0, 1);
        EventDispatcher.Instance.EmitEvent(EventID.Revive, LevelEndType.NoMoreMove);
        p.WaitForPlay();
        Assert.Equal(0, p.Slot(0).GetTemplateDataIndex());
        Assert.Equal(0, p.Slot(2).GetTemplateDataIndex());
        // The middle slot gets the supplied piece, whose template is not fixed here, so only its
        // presence is checked.
        Assert.True(p.Slot(1).HasPiece);
        Assert.Equal(filledBefore, p.Controller.Engine.GetFilledCount());
        Assert.True(p.Controller.TouchEnabled);
        Assert.Equal(0, PlayHost.Data.GetIntIndex(DataKey.prepare_to_end, 0));
        Assert.Contains(Sound.BoosterSwitch, p.Sounds);
        p.AssertViewsMatchModel(settled: true);
        // The revived game plays on: a single block still fits.
        Assert.True(p.Slot(0).Solvable);
        Assert.False(p.Controller.IsGameEnded);
    }

    [Fact]
    public void Declining_plays_the_dead_board_then_closing_keeps_the_best_score_and_empties_the_saved_game()
    {
        var p = Open(GameType.Default, PlayHost.Board(EveryThirdCell()), "24/-1;24/-1;24/-1;");
        GameController.GameLog.Score = 120;
        PlayHost.Data.SetIntIndex(DataKey.highscore, 0, 100);
        var done = false;
        p.Controller.ShowAllBlockDead(() => done = true);
        // The dead-board animation plays over several frames and reports through the callback, so
        // the host has to be run until it fires.
        p.Host.RunUntil(() => done, 200);
        Assert.Contains(Sound.GameCannotPlay, p.Sounds);
        Assert.All(p.Controller.BlockMap.Values.Where(v => p.Controller.Engine.IsFilled(v.cellId)), v => Assert.Equal(BlockState.Dead, v.GetState()));
        p.Controller.ClearDataAndShowEnd();
        Assert.Equal(120, PlayHost.Data.GetIntIndex(DataKey.highscore, 0));
        Assert.Equal("", PlayHost.Data.GetStringIndex(DataKey.board_data, 0));
        Assert.Equal("", PlayHost.Data.GetStringIndex(DataKey.group_data, 0));
        Assert.Equal(1, PlayHost.Data.GetInt(DataKey.total_game_play));
        // Closing resets the running score to 0, but the finished score of 120 stays available as
        // the last statistic.
        Assert.Equal(120, GameController.GameLog.GetLastStat().score);
        Assert.Equal(0, GameController.Score);
    }

    [Fact]
    public void A_finished_game_enters_the_leaderboard_once_and_a_relaunch_adds_nothing()
    {
        var service = (InMemoryLeaderboardService)PlatformServices.Leaderboards;
        var p = Open(GameType.Bomb, "", "0/-1;0/-1;0/-1;");
        // The manager has to exist before the game closes, since it is what passes the finished
        // score to the leaderboard service.
        new GameObject("GameCenter").AddComponent<GameCenterManager>();
        GameController.GameLog.Score = 120;
        p.Controller.ClearDataAndShowEnd();
        Assert.Equal(new[] { (120L, "tessera.best.bomb") }, service.Reports);
        p.Dispose();
        // The first host is already disposed, so it must not stay registered as the current one.
        Current = null;

        // The next launch signs in again when the leaderboard opens: the score is not entered twice.
        service.IsAuthenticated = false; // a new process starts signed out
        var again = new PlayHost();
        Current = again;
        again.Open(GameType.Bomb);
        var gc = new GameObject("GameCenter").AddComponent<GameCenterManager>();
        gc.ShowLeaderboard();
        // One sign-in came from the first launch and one from opening the leaderboard here. The
        // same service object is used throughout, so its single report is still the one from the
        // first game.
        Assert.Equal(2, service.SignInAttempts);
        Assert.Single(service.Reports);
    }

    [Theory]
    [InlineData(100, 100)]
    [InlineData(99, 100)]
    [InlineData(150, 150)]
    public void Closing_an_endless_game_stores_the_score_only_when_it_beats_the_best(int score, int expectedBest)
    {
        var p = Open(GameType.Default, "", "0/-1;0/-1;0/-1;");
        PlayHost.Data.SetIntIndex(DataKey.highscore, 0, 100);
        // A best score under another index must stay at 7, which shows that closing writes only
        // the played type's entry.
        PlayHost.Data.SetIntIndex(DataKey.highscore, 5, 7);
        p.Controller.ClearDataAndShowEnd(score, false);
        Assert.Equal(expectedBest, PlayHost.Data.GetIntIndex(DataKey.highscore, 0));
        Assert.Equal(7, PlayHost.Data.GetIntIndex(DataKey.highscore, 5));
    }

    [Fact]
    public void A_game_left_during_the_continue_offer_is_closed_before_the_new_one_starts()
    {
        // The previous game (score 300) was abandoned while its continue offer was open.
        Current = new PlayHost();
        GameController.GameLog.SetLevel(GameType.Default);
        GameController.GameLog.Score = 300;
        GameController.GameLog.Save(true);
        // With this mark set, opening the game first closes the old one: its 300 beats the stored
        // best of 200 and counts as one game played.
        PlayHost.Data.SetIntIndex(DataKey.prepare_to_end, 0, 1);
        PlayHost.Data.SetIntIndex(DataKey.highscore, 0, 200);
        PlayHost.Data.SetString(DataKey.combo_data_endless, "{\"a\":true,\"c\":2,\"m\":3,\"s\":3}");
        PlayHost.SaveGameText(GameType.Default, PlayHost.Board([0, 1, 2]), "0/-1;0/-1;0/-1;");
        // Opened on the host directly because the abandoned game's data had to be written between
        // creating the host and opening the game.
        var p = Current.Open(GameType.Default);
        Assert.Equal(300, PlayHost.Data.GetIntIndex(DataKey.highscore, 0));
        Assert.Equal(1, PlayHost.Data.GetInt(DataKey.total_game_play));
        Assert.Equal("", PlayHost.Data.GetString(DataKey.combo_data_endless));
        Assert.Equal(0, PlayHost.Data.GetIntIndex(DataKey.prepare_to_end, 0));
        // A new game: the stored board was ignored and the score starts again.
        Assert.Equal(0, p.Controller.Engine.GetFilledCount());
        Assert.Equal(0, GameController.Score);
    }

    [Fact]
    public void A_bomb_game_warns_once_and_ends_when_the_count_reaches_zero_on_the_drop_that_empties_the_tray()
    {
        // A restored dynamite with 3 left, on a board the single blocks never clear.
        var p = Open(GameType.Bomb, "0/2/1/3/0/3;", "0/-1;0/-1;0/-1;");
        var dyn = p.Controller.GetBlock(0)!.AttachObject!;
        Assert.Equal(3, dyn.DynamiteValue);
        p.Drop(0, 707);
        Assert.Equal(2, dyn.DynamiteValue);
        Assert.Equal(1, p.Count(EventID.BombAlert));
        Assert.Contains(Sound.BombWarning, p.Sounds);
        p.Drop(1, 705);
        Assert.Equal(0, p.Count(EventID.LevelEnded));
        // The third drop empties the tray (the refill switches touch off) and the count reaches 0.
        p.DragTo(2, p.FingerFor(2, 703));
        p.Host.RunSeconds(0.5f);
        Assert.Equal(1, p.Count(EventID.BombAlert));
        Assert.Equal(1, p.Count(EventID.BombExplode));
        var end = p.Last<LevelEndData>(EventID.LevelEnded);
        Assert.Equal(LevelEndType.BombExplode, end!.EndType);
        Assert.Equal(1, p.Count(EventID.LevelEnded));
        Assert.False(p.Controller.TouchEnabled);
        Assert.Contains(Sound.BoosterBombExplode, p.Sounds);

        // Continuing: touch comes back and the exploded dynamite never ends the revived game.
        EventDispatcher.Instance.EmitEvent(EventID.Revive, LevelEndType.BombExplode);
        p.WaitForPlay();
        Assert.True(p.Controller.TouchEnabled);
        // Slots 0 and 2 are used because a revive gives them template 0, a single block that fits
        // on any empty cell; slot 1 holds a supplied piece of unknown shape.
        p.Drop(0, 500);
        p.Drop(2, 502);
        Assert.Equal(1, p.Count(EventID.BombExplode));
        Assert.Equal(1, p.Count(EventID.LevelEnded));
    }

    [Fact]
    public void A_cleared_dynamite_stops_counting_and_two_dynamites_count_on_their_own()
    {
        var row = Enumerable.Range(1, 7).Select(c => $"{c}/2/1/-1/-1/0;");
        // Replace acts on the joined row text alone and removes the entry for column 1. Row 0 is
        // then filled at column 0, with a dynamite of 5, and at columns 2 to 7; cell 700 holds a
        // second dynamite of 5.
        var p = Open(GameType.Bomb, "0/2/1/3/0/5;700/1/1/3/0/5;" + string.Concat(row).Replace("1/2/1/-1/-1/0;", ""), "0/-1;0/-1;0/-1;");
        // Row 0 lacks column 1: filling it clears the row and its dynamite.
        p.Drop(0, 1);
        var cleared = p.Controller.GetBlock(0)!;
        var other = p.Controller.GetBlock(700)!.AttachObject!;
        Assert.False(p.Controller.Engine.IsFilled(0));
        Assert.Null(cleared.AttachedItem);
        // The drop that clears the first dynamite still counts for the other one: 5 becomes 4, and
        // the next drop makes it 3.
        Assert.Equal(4, other.DynamiteValue);
        p.Drop(1, 705);
        Assert.Equal(3, other.DynamiteValue);
        Assert.Equal(1, p.Count(EventID.BombAlert));
    }
}
