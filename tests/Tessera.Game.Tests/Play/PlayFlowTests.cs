/*
 * Plays whole games on a headless screen, from opening through drags and clears to the end of the
 * game. Each test opens a game, often from a prepared board and tray text, scripts touches through
 * the play host, then compares engine, cell views, score, sounds and recorded events. A full drop
 * waits until play can go on and checks views against the model, while a bare drag returns right
 * after the release, so tests of a half-finished state use the drag. Cell ids are row × 100 +
 * column, and a tray text lists template/colour for the three slots.
 */
using System.Numerics;

namespace Tessera.Game.Tests.Play;

using Sound = Sound;

[Collection("World")]
public sealed class PlayFlowTests : PlayTests
{
    /// <summary>
    /// No saved game is given, so board and tray come from the level itself. The missing end event
    /// shows that the new tray was not judged unplayable during start-up.
    /// </summary>
    [Fact]
    public void A_new_classic_game_builds_the_board_and_offers_three_pieces()
    {
        var p = Open(GameType.Default);
        Assert.Equal(64, p.Controller.BlockMap.Count);
        Assert.All(p.Controller.blockGroups, g => Assert.True(g.HasPiece));
        Assert.Equal(1, p.Count(EventID.GameSetupFinished));
        Assert.Contains(Sound.GameStart, p.Sounds);
        Assert.True(p.Controller.TouchEnabled);
        p.AssertViewsMatchModel();
        Assert.Equal(0, p.Count(EventID.LevelEnded));
    }

    [Fact]
    public void A_drop_fills_the_cells_under_the_piece_and_scores_its_cell_count()
    {
        // Three dominoes (template 4: two blocks side by side) on an empty board.
        var p = Open(GameType.Default, "", "4/-1;4/-1;4/-1;");
        // The finger point is worked out so that the first block lands on 305, which puts the
        // second on 306. The plain drag is used because waiting here would let the landing
        // animation run on before its start is checked.
        p.DragTo(0, p.FingerFor(0, 305));
        // The landed blocks settle from a little smaller back to their full size.
        Assert.True(p.Controller.GetBlock(305)!.Transform.LocalScale.X < 1f);
        p.WaitForPlay();
        p.Host.RunSeconds(BlockObject.PLACE_ANIM_TIME + 0.05f);
        Assert.Equal(1f, p.Controller.GetBlock(305)!.Transform.LocalScale.X, 3);
        Assert.Equal(1f, p.Controller.GetBlock(306)!.Transform.LocalScale.X, 3);
        p.AssertViewsMatchModel();
        Assert.True(p.Controller.Engine.IsFilled(305));
        Assert.True(p.Controller.Engine.IsFilled(306));
        Assert.Equal(2, p.Controller.Engine.GetFilledCount());
        // No line is completed, so the score is just the two cells placed.
        Assert.Equal(2, GameController.Score);
        Assert.Equal(2, p.Last<int>(EventID.ScoreUpdated));
        Assert.True(p.Slot(0).IsIdle());
        Assert.Contains(Sound.BlockPut, p.Sounds);
    }

    /// <summary>
    /// The three single blocks go to cells 0, 2 and 4, which complete no line. Each drop ends a
    /// step, but only the one that empties the tray ends the turn and brings new pieces.
    /// </summary>
    [Fact]
    public void The_tray_refills_after_the_third_drop()
    {
        var p = Open(GameType.Default, "", "0/-1;0/-1;0/-1;");
        p.Drop(0, 0);
        p.Drop(1, 2);
        Assert.Equal(0, p.Count(EventID.OnEndTurn));
        p.Drop(2, 4);
        Assert.Equal(1, p.Count(EventID.OnEndTurn));
        Assert.Equal(3, p.Count(EventID.OnEndStep));
        Assert.All(p.Controller.blockGroups, g => Assert.True(g.HasPiece));
        p.AssertViewsMatchModel();
    }

    [Fact]
    public void A_release_over_the_tray_sends_the_piece_home_with_BlockBack()
    {
        var p = Open(GameType.Default, "", "4/-1;4/-1;4/-1;");
        var home = p.Slot(1).GetOriginPosition();
        // The finger moves a little way from the slot and stays off the board, so the release
        // finds no cells to fill.
        p.DragTo(1, home + new Vector3(0.5f, 0.3f, 0));
        p.WaitForPlay();
        Assert.Contains(Sound.BlockBack, p.Sounds);
        Assert.True(p.Slot(1).IsInactive());
        Assert.Equal(home, p.Slot(1).Transform.Position);
        Assert.Equal(0, p.Controller.Engine.GetFilledCount());
        Assert.Equal(0, GameController.Score);
        // The release is stored: the tray text names all three pieces and their colours.
        var colours = p.Controller.blockGroups.Select(g => g.BlockIndex).ToArray();
        Assert.Equal($"4/{colours[0]};4/{colours[1]};4/{colours[2]};", PlayHost.Data.GetStringIndex(DataKey.group_data, 0));
    }

    [Fact]
    public void A_drop_completing_a_row_and_a_column_clears_both_and_scores_combo_times_lines_times_ten()
    {
        // Row 3 and column 3 are each filled except at their crossing, 303, so one block completes
        // both: 7 + 7 + 1 = 15 cells. The score is combo 1 × 2 lines × 10 = 20, with nothing added
        // for the placed cell.
        var row = Enumerable.Range(0, 8).Where(c => c != 3).Select(c => 300 + c);
        var col = Enumerable.Range(0, 8).Where(r => r != 3).Select(r => r * 100 + 3);
        var p = Open(GameType.Default, PlayHost.Board(row.Concat(col)), "0/-1;0/-1;0/-1;");
        // The tally may already hold blocks of this colour, so it is read before the drop and only
        // the growth is checked; a missing entry counts as 0.
        var tallyBefore = GameController.GameLog.GetItem(ItemType.Block, p.Slot(0).BlockIndex)?.Amount ?? 0;
        // The colour must be read while the slot still holds its piece.
        var colour = p.Slot(0).BlockIndex;
        p.Drop(0, 303);
        Assert.Equal(0, p.Controller.Engine.GetFilledCount());
        Assert.Equal(1 * 2 * 10, GameController.Score);
        // The shared cell is counted once: 15 cleared blocks in the dropped piece's colour.
        Assert.Equal(tallyBefore + 15, GameController.GameLog.GetItem(ItemType.Block, colour)!.Amount);
        Assert.Contains(Sound.Break, p.Sounds);
        p.Host.RunSeconds(1f);
        p.AssertViewsMatchModel(settled: true);
        Assert.All(p.Controller.BlockMap.Values, v => Assert.Equal(BlockState.Empty, v.GetState()));
    }

    [Fact]
    public void A_second_clear_in_a_row_doubles_the_multiplier_and_shows_the_combo_text()
    {
        // Rows 0 and 7 each lack only their last column, so drops on 7 and 707 clear one line
        // each. The first gives 1 × 1 × 10 = 10 and the second 2 × 1 × 10 = 20.
        var rows = Enumerable.Range(0, 7).Select(c => c).Concat(Enumerable.Range(0, 7).Select(c => 700 + c));
        var p = Open(GameType.Default, PlayHost.Board(rows), "0/-1;0/-1;0/-1;");
        p.Drop(0, 7);
        Assert.Equal(10, GameController.Score);
        p.Drop(1, 707);
        Assert.Equal(10 + 2 * 1 * 10, GameController.Score);
        var effects = p.Scene.GetComponentInChildren<EffectController>()!;
        // The text names the multiplier the score used, as the badge does.
        Assert.Contains("Combo x2", effects.ShownTexts);
        // The score announcement of a running combo waits for its text (about 1.1 s).
        p.Host.RunSeconds(1.3f);
        Assert.Contains("+20", effects.ShownTexts);
        // The event carries the new total of 30, while the text on screen shows the gain of 20.
        Assert.Equal(30, p.Last<int>(EventID.ScoreUpdated));
    }

    [Fact]
    public void The_game_ends_with_NoMoreMove_when_no_piece_fits()
    {
        // Every third cell filled: no line is full and no 3x3 square is free.
        var cells = Enumerable.Range(0, 8).SelectMany(r => Enumerable.Range(0, 8).Where(c => (r + c) % 3 == 0).Select(c => r * 100 + c));
        // Nothing is dropped: opening the saved game is enough, because the restored tray is
        // tested as soon as it arrives. The end must be announced exactly once.
        var p = Open(GameType.Default, PlayHost.Board(cells), "24/-1;24/-1;24/-1;");
        var end = p.Last<LevelEndData>(EventID.LevelEnded);
        Assert.NotNull(end);
        Assert.Equal(LevelEndType.NoMoreMove, end!.EndType);
        Assert.Equal(1, p.Count(EventID.LevelEnded));
        Assert.All(p.Controller.blockGroups, g => Assert.False(g.Solvable));
    }

    [Fact]
    public void At_start_up_slots_not_yet_set_up_count_as_playable_and_the_restored_tray_is_tested_when_it_comes()
    {
        // Nothing fits on this board, but the saved tray comes back only 0.1 s after start-up.
        var cells = Enumerable.Range(0, 8).SelectMany(r => Enumerable.Range(0, 8).Where(c => (r + c) % 3 == 0).Select(c => r * 100 + c));
        // The saved texts must be stored before the screen opens, and the opening must not wait
        // for the tray, or the moment with slots still unset would be missed.
        Current = new PlayHost();
        PlayHost.SaveGameText(GameType.Default, PlayHost.Board(cells), "24/-1;24/-1;24/-1;");
        var p = Current.Open(GameType.Default, waitForTray: false);
        Assert.True(p.Controller.SetupDone);
        // A state of None means that a slot has no verdict yet. Treating it as unplayable would
        // end each restored game before its pieces appear.
        Assert.All(p.Controller.blockGroups, g => Assert.Equal(GroupState.None, g.state));
        Assert.Equal(0, p.Count(EventID.LevelEnded));
        p.Host.RunUntil(() => p.Count(EventID.LevelEnded) > 0, 60);
        Assert.Equal(LevelEndType.NoMoreMove, p.Last<LevelEndData>(EventID.LevelEnded)!.EndType);
        Assert.All(p.Controller.blockGroups, g => Assert.True(g.HasPiece));
    }

    [Theory]
    [InlineData(GameType.Default)]
    [InlineData(GameType.Classic_Hexa)]
    public void The_start_wave_of_a_new_game_begins_at_the_first_cell_in_row_major_order(GameType type)
    {
        Current = new PlayHost();
        var p = Current.Open(type, waitForTray: false);
        // Cell ids are row × 100 + column, so the smallest id is the first cell row by row.
        var first = p.Controller.BlockMap.Keys.Min();
        Assert.All(p.Controller.BlockMap.Values, v => Assert.Equal(0f, v.Transform.LocalScale.X));
        // The run stops at the first frame in which a cell has grown, so exactly one cell may be
        // visible; a wave starting elsewhere, or on several cells at once, fails the next check.
        p.Host.RunUntil(() => p.Controller.BlockMap.Values.Any(v => v.Transform.LocalScale.X > 0), 30);
        Assert.Equal([first], p.Controller.BlockMap.Where(kv => kv.Value.Transform.LocalScale.X > 0).Select(kv => kv.Key));
    }

    [Fact]
    public void The_game_end_test_ends_nothing_while_the_refill_waits_for_its_pieces()
    {
        // Two slots are saved as empty (-1), so a single drop empties the tray and starts the
        // refill.
        var p = Open(GameType.Default, "", "0/-1;-1/-1;-1/-1;");
        p.DragTo(0, p.FingerFor(0, 404));
        // The tray is empty and the refill is waiting: a loot arrival now must not end the game.
        p.Host.RunUntil(() => p.Controller.IsWaitingForSpawn, 60);
        // With no pieces in the tray nothing can fit, so this direct call would end the game if it
        // ignored the waiting refill.
        p.Controller.CheckGameEndedAndFinish();
        Assert.Equal(0, p.Count(EventID.LevelEnded));
        p.WaitForPlay();
        Assert.All(p.Controller.blockGroups, g => Assert.True(g.HasPiece));
    }

    [Fact]
    public void A_press_made_during_the_pause_of_a_clear_and_still_held_picks_up_the_piece_when_play_resumes()
    {
        // Columns 0 to 6 of the top row are filled, so the drop on cell 7 triggers a clear and its
        // pause.
        var row = Enumerable.Range(0, 7);
        var p = Open(GameType.Default, PlayHost.Board(row), "0/-1;0/-1;0/-1;");
        p.DragTo(0, p.FingerFor(0, 7));
        Assert.False(p.Controller.TouchEnabled); // the clear holds the touch off for its two short waits
        // The player grabs the next piece at once and keeps the button down.
        var from = p.Slot(1).GetOriginPosition();
        p.Host.TouchDownWorld(from);
        p.Host.RunFrame();
        // The press is not acted on while touch is off, yet it must be remembered: once touch
        // returns, one more frame selects slot 1 without a new press.
        Assert.Equal(-1, p.Controller.selectedIndex);
        p.Host.RunUntil(() => p.Controller.TouchEnabled, 60);
        p.Host.RunFrame();
        Assert.Equal(1, p.Controller.selectedIndex);
        var finger = p.FingerFor(1, 505);
        p.Host.TouchMoveWorld(finger);
        // A few frames let the held piece follow the finger before the release decides where it
        // lands.
        p.Host.RunFrames(3);
        p.Host.TouchUpWorld(finger);
        p.Host.FlushTouches();
        p.WaitForPlay();
        Assert.True(p.Controller.Engine.IsFilled(505));
        Assert.True(p.Slot(1).IsIdle());
        p.AssertViewsMatchModel();
    }

    [Fact]
    public void A_tap_that_ends_during_the_pause_picks_nothing_up_afterwards()
    {
        var row = Enumerable.Range(0, 7);
        var p = Open(GameType.Default, PlayHost.Board(row), "0/-1;0/-1;0/-1;");
        p.DragTo(0, p.FingerFor(0, 7));
        // Press and release both fall inside the pause, so unlike a held press this one must be
        // forgotten when touch comes back.
        p.Host.TapWorld(p.Slot(1).GetOriginPosition());
        p.WaitForPlay();
        // The extra frames give a late pick-up time to show itself.
        p.Host.RunFrames(5);
        Assert.Equal(-1, p.Controller.selectedIndex);
        Assert.True(p.Slot(1).IsInactive());
    }
}
