/*
 * Plays saved, timed, rotating and hexagonal games through simulated touches and checks the board,
 * tray, timer, sounds and events that result. Open starts a game, optionally from a board text and
 * a tray text; Drop or the Host's touch calls then act on it, and frames must run before the
 * outcome is read. A board text has one entry per cell, beginning with cell id and colour; a tray
 * text has one per slot, beginning with the template index. A cell id is row times 100 plus
 * column, so 205 is row 2, column 5.
 */
using System.Numerics;
using TouchInput = Tessera.Runtime.Input.Input;

namespace Tessera.Game.Tests.Play;

using Sound = Sound;

[Collection("World")]
public sealed class ModeTests : PlayTests
{
    [Fact]
    public void A_saved_game_comes_back_in_a_new_world_on_the_same_store()
    {
        // Cells 0 to 6 are filled, so a single block on cell 7 completes row 0. The dynamite on
        // 505 lies outside that row and must only count down, from 7 to 6.
        var row = Enumerable.Range(0, 7).Select(c => c);
        var first = Open(GameType.Default, PlayHost.Board(row) + "505/4/1/3/0/7;", "0/-1;4/-1;8/-1;");
        first.Drop(0, 7); // clears row 0: the combo chain starts
        var boardText = PlayHost.Data.GetStringIndex(DataKey.board_data, 0);
        Assert.Equal("505/4/1/3/0/6", boardText.Split(';').First(x => x.StartsWith("505/")));
        // ToList and ToArray read the first game now; a lazy query would run only at the
        // comparison, after that host is disposed.
        var filled = first.Controller.Engine.ValidCells.Where(first.Controller.Engine.IsFilled).ToList();
        var colours = first.Controller.blockGroups.Select(g => g.BlockIndex).ToArray();
        first.Dispose();
        Current = null;

        var store = PlatformServices.Preferences;
        // The second host is opened with a type alone, so its board, tray and combo have to come
        // from the store the first game wrote to.
        var second = new PlayHost();
        Current = second;
        Assert.Same(store, PlatformServices.Preferences);
        second.Open(GameType.Default);
        Assert.Equal(filled, second.Controller.Engine.ValidCells.Where(second.Controller.Engine.IsFilled).ToList());
        // The drop used up slot 0, which comes back empty as -1 and is not refilled; 4 and 8 wait
        // in their old slots.
        Assert.Equal(-1, second.Slot(0).GetTemplateDataIndex());
        Assert.Equal(4, second.Slot(1).GetTemplateDataIndex());
        Assert.Equal(8, second.Slot(2).GetTemplateDataIndex());
        // The tray keeps its colours, in the slots' state and on the blocks drawn.
        foreach (var i in new[] { 1, 2 })
        {
            Assert.Equal(colours[i], second.Slot(i).BlockIndex);
            Assert.All(second.Slot(i).GetBlocks(), b => Assert.Equal(colours[i], b.GetIndex()));
        }
        Assert.Equal(6, second.Controller.GetBlock(505)!.AttachObject!.DynamiteValue);
        var combo = Assert.IsType<ComboModeEndless>(second.Controller.comboSystem);
        Assert.Equal(1, combo.GetCurrentCombo());
        Assert.Equal(1, second.Count(EventID.ComboStateLoaded));
        Assert.DoesNotContain(Sound.GameStart, second.Sounds);
        Assert.Equal(10, GameController.Score);
        second.AssertViewsMatchModel(settled: true);
    }

    [Fact]
    public void A_time_game_starts_on_the_first_pick_up_gains_time_from_a_clock_and_ends_on_time_out()
    {
        PlatformServices.Preferences.Save();
        // Row 0 lacks one cell; the cell next to the gap carries a clock.
        var row = Enumerable.Range(1, 7).Select(c => c == 1 ? "1/2/1/5/0/0;" : $"{c}/2/1/-1/-1/0;");
        // The row text covers cells 1 to 7, so the single block dropped on cell 0 completes the
        // row and collects the clock from cell 1.
        var p = Open(GameType.Time, string.Concat(row), "0/-1;0/-1;0/-1;");
        var timer = p.Scene.GetComponentInChildren<GameTimer>()!;
        Assert.Equal(90f, timer.RemainTime, 2);
        // A second without a touch must cost nothing, because the timer waits for the first
        // pick-up.
        p.Host.RunSeconds(1f);
        Assert.False(timer.Running);
        Assert.Equal(90f, timer.RemainTime, 2);
        p.Drop(0, 0);
        Assert.Equal(1, p.Count(EventID.LevelStarted));
        Assert.True(timer.Running);
        // The clock flies to the timer and adds "time_per_clock" (10 s) when it arrives.
        p.Host.RunSeconds(1f);
        Assert.Contains(p.Events, e => e.Id == EventID.ItemCollectChanged && e.Param is Item { Type: ItemType.Clock });
        // 90 s plus the clock's 10 s makes 100 s, less the time run since the pick-up; the range
        // allows 0.5 to 3 s for the drop and the clock's flight.
        Assert.InRange(timer.RemainTime, 97f, 99.5f);
        p.Host.RunSeconds(timer.RemainTime + 0.5f);
        Assert.Equal(1, p.Count(EventID.TimeUp));
        Assert.Equal(LevelEndType.Timeout, p.Last<LevelEndData>(EventID.LevelEnded)!.EndType);
        Assert.Equal(0f, timer.RemainTime);
        Assert.False(timer.Running);
        // A revive after a time-out refills the clock and it runs again.
        EventDispatcher.Instance.EmitEvent(EventID.Revive, LevelEndType.Timeout);
        p.WaitForPlay();
        // Precision 0 compares whole seconds, since the timer may already have run during
        // WaitForPlay: 89.6 still counts as 90.
        Assert.Equal(90f, timer.RemainTime, 0);
        Assert.True(timer.Running);
    }

    [Fact]
    public void In_a_rotate_game_a_tap_turns_the_piece_and_a_drag_lifts_it()
    {
        // Template 8 is the horizontal bar of three; its next rotation (9) is the vertical one.
        var p = Open(GameType.Rotate, "", "8/-1;8/-1;8/-1;");
        var slot = p.Slot(1);
        var mark = slot.rotateMark!.Transform;
        void AssertMarkBesideThePiece()
        {
            // Upright, beyond the piece's top-right corner: on none of its blocks.
            Assert.True(slot.rotateMark.ActiveSelf);
            // This must hold after the tap too, when the slot stands at -90 degrees: the mark does
            // not turn with the piece.
            Assert.Equal(0f, mark.RotationZ, 1);
            // A block reaches this far from its centre on each axis, so a point is off the block
            // once it is farther away on either one.
            var half = slot.blockSize.X * slot.Transform.LocalScale.X / 2;
            foreach (var b in slot.GetBlocks().Select(b => b.Transform.Position))
                Assert.True(Math.Abs(mark.Position.X - b.X) > half || Math.Abs(mark.Position.Y - b.Y) > half, $"mark at {mark.Position} on the block at {b}");
        }
        AssertMarkBesideThePiece();
        p.Host.TapWorld(slot.GetOriginPosition());
        p.Host.RunSeconds(0.3f);
        Assert.Equal(9, slot.GetTemplateDataIndex());
        Assert.Equal(-90f, slot.GetRotation(), 1);
        AssertMarkBesideThePiece();
        Assert.True(slot.IsInactive());
        Assert.Equal(0, p.Controller.Engine.GetFilledCount());
        // The turned piece drops as the vertical bar: rows 2, 3, 4 of column 5.
        p.Drop(1, 205);
        Assert.True(new[] { 205, 305, 405 }.All(p.Controller.Engine.IsFilled));
        Assert.Equal(3, p.Controller.Engine.GetFilledCount());
    }

    [Fact]
    public void The_rotate_mark_of_every_piece_shape_sits_off_its_blocks()
    {
        var p = Open(GameType.Rotate, "", "8/-1;8/-1;8/-1;");
        var templates = GameManager.Instance!;
        var slot = p.Slot(0);
        var half = slot.blockSize.X * slot.inactiveScale / 2;
        for (var t = 0; templates.GetTemplate(t) is { } template; t++)
        {
            // Each template in turn is loaded into slot 0 of the same open game, with the other
            // slots empty; the loop ends at the first index that has no template.
            p.Controller.LoadSavedBlockGroup([(t, -1), (-1, -1), (-1, -1)]).Wait();
            p.Host.RunSeconds(0.3f);
            var mark = slot.rotateMark!;
            // A piece of one block shows no rotate mark, so there is no position to check.
            if (template.BlockIdArray.Length < 2) { Assert.False(mark.ActiveSelf); continue; }
            Assert.True(mark.ActiveSelf, $"template {t}");
            foreach (var b in slot.GetBlocks().Select(b => b.Transform.Position))
                Assert.True(Math.Abs(mark.Transform.Position.X - b.X) > half || Math.Abs(mark.Transform.Position.Y - b.Y) > half,
                    $"template {t}: mark at {mark.Transform.Position} on the block at {b}");
        }
    }

    [Fact]
    public void In_a_rotate_game_a_drag_that_comes_back_to_its_start_sends_the_piece_home_unturned()
    {
        var p = Open(GameType.Rotate, "", "8/-1;8/-1;8/-1;");
        var slot = p.Slot(1);
        var from = slot.GetOriginPosition();
        p.Host.TouchDownWorld(from);
        // The finger ends only 0.02 from where it began, which by distance alone would pass for a
        // tap. The travel of up to 3 units on the way has to make it a drag.
        p.Host.TouchMoveWorld(from + new Vector3(0, 3, 0));
        p.Host.TouchMoveWorld(from + new Vector3(0, 1, 0));
        p.Host.TouchMoveWorld(from + new Vector3(0.02f, 0, 0));
        p.Host.TouchUpWorld(from + new Vector3(0.02f, 0, 0));
        p.Host.FlushTouches();
        p.WaitForPlay();
        Assert.Equal(8, slot.GetTemplateDataIndex());
        Assert.Equal(0f, slot.GetRotation(), 1);
        Assert.True(slot.IsInactive());
        Assert.Equal(from, slot.Transform.Position);
    }

    [Fact]
    public void The_preview_recolours_the_completed_line_and_restores_its_exact_colours()
    {
        // Cells 300 to 306 get colours 0 to 5 and then 0 again, so a restore that gave the whole
        // row one colour would fail; 307 stays open for the piece.
        var row = Enumerable.Range(0, 7).Select(c => $"{300 + c}/{c % 6}/1/-1/-1/0;");
        var p = Open(GameType.Default, string.Concat(row), "0/-1;0/-1;0/-1;");
        var colour = p.Slot(0).BlockIndex;
        Assert.Equal("0,1,2,3,4,5,0", string.Join(",", Enumerable.Range(0, 7).Select(c => p.Controller.GetBlock(300 + c)!.GetIndex())));
        var finger = p.FingerFor(0, 307);
        var from = p.Slot(0).GetOriginPosition();
        p.Host.TouchDownWorld(from);
        p.Host.TouchMoveWorld(Vector3.Lerp(from, finger, 0.5f));
        p.Host.TouchMoveWorld(finger);
        p.Host.TouchMoveWorld(finger + new Vector3(0.01f, 0, 0));
        p.Host.FlushTouches();
        // The finger is still down here: the landing cell is only marked TestFill, while the seven
        // filled cells already show the piece's colour.
        Assert.Equal(BlockState.TestFill, p.Controller.GetBlock(307)!.GetState());
        Assert.All(Enumerable.Range(0, 7), c => Assert.Equal(colour, p.Controller.GetBlock(300 + c)!.GetIndex()));
        // Moving away over the tray restores every colour and empties the landing cell.
        var away = from + new Vector3(1.5f, 0.3f, 0);
        p.Host.TouchMoveWorld(away);
        p.Host.TouchMoveWorld(away + new Vector3(0.02f, 0, 0));
        p.Host.FlushTouches();
        Assert.All(Enumerable.Range(0, 7), c =>
        {
            Assert.Equal(c % 6, p.Controller.GetBlock(300 + c)!.GetIndex());
            Assert.Equal(BlockState.Filled, p.Controller.GetBlock(300 + c)!.GetState());
        });
        Assert.Equal(BlockState.Empty, p.Controller.GetBlock(307)!.GetState());
        p.Host.TouchUpWorld(from);
        p.Host.FlushTouches();
        p.AssertViewsMatchModel();
    }

    [Fact]
    public void A_cancelled_touch_is_handled_as_a_release_so_the_next_touch_can_pick_a_piece()
    {
        var p = Open(GameType.Default, "", "4/-1;4/-1;4/-1;");
        var from = p.Slot(0).GetOriginPosition();
        p.Host.TouchDownWorld(from);
        p.Host.TouchMoveWorld(from + new Vector3(0, 2, 0));
        p.Host.FlushTouches();
        Assert.Equal(0, p.Controller.selectedIndex);
        // The touch ends here without a TouchUp, and within one frame selectedIndex must fall back
        // to -1, meaning no piece is held.
        TouchInput.Cancel();
        p.Host.RunFrame();
        Assert.Equal(-1, p.Controller.selectedIndex);
        // A TouchUp that arrives after the cancel must not upset anything: slot 0 rests in the
        // tray and the next drop, from slot 2, still works.
        p.Host.TouchUpWorld(from);
        p.Host.FlushTouches();
        p.WaitForPlay();
        Assert.True(p.Slot(0).IsInactive());
        p.Drop(2, 0);
        Assert.True(p.Controller.Engine.IsFilled(0));
    }

    [Fact]
    public void A_touch_that_begins_between_the_slots_picks_nothing()
    {
        var p = Open(GameType.Default, "", "4/-1;4/-1;4/-1;");
        p.Host.DragWorld(new Vector3(-1.85f, -9.5f, 0), p.Controller.CellToWorld(3, 3));
        p.Host.RunFrames(10);
        Assert.Equal(0, p.Controller.Engine.GetFilledCount());
        // An empty board alone could also mean a piece was lifted and sent home; the missing
        // select sound shows that none was picked up.
        Assert.DoesNotContain(Sound.SelectBlockGroup, p.Sounds);
    }

    [Theory]
    [InlineData(GameType.Classic_Hexa, 61)]
    [InlineData(GameType.Bomb_Hexa, 61)]
    [InlineData(GameType.Rotate, 64)]
    [InlineData(GameType.Level, 64)]
    public void Every_endless_type_opens_with_its_board_a_full_tray_and_the_spawn_settings_of_its_type(GameType type, int cells)
    {
        var p = Open(type);
        Assert.Equal(cells, p.Controller.BlockMap.Count);
        Assert.Equal(type, p.Controller.Level!.Type);
        Assert.Contains(type, p.Controller.GetSpawnConfig().Types!);
        Assert.All(p.Controller.blockGroups, g => Assert.True(g.HasPiece));
        // RotationValue is the turn in degrees that maps a cell's shape onto itself: 60 for
        // hexagons, 90 for squares.
        Assert.Equal(type.IsHexaMode() ? 60f : 90f, p.Slot(0).RotationValue);
        p.AssertViewsMatchModel();
    }

    [Fact]
    public void A_hexagonal_drop_lands_on_the_cells_under_the_piece()
    {
        var p = Open(GameType.Classic_Hexa, "", "0/-1;6/-1;0/-1;");
        p.Drop(0, 408);
        Assert.True(p.Controller.Engine.IsFilled(408));
        // Read before the drop uses the piece up. The total below then shows that both pieces
        // landed whole, without overlap and without clearing a line.
        var pair = p.Slot(1).GetBlockIdArray();
        p.Drop(1, 204);
        Assert.True(p.Controller.Engine.IsFilled(204));
        Assert.Equal(1 + pair.Length, p.Controller.Engine.GetFilledCount());
    }

    [Theory]
    [InlineData(GameType.Default)]
    [InlineData(GameType.Classic_Hexa)]
    public void The_widest_pieces_rest_in_the_tray_without_touching_each_other(GameType type)
    {
        var probe = Open(type);
        // The tray text must be ready before the game opens, so a first game is opened just to
        // look up the template with the most columns, then disposed and reset.
        var widest = probe.Controller.Templates!.TemplateList.MaxBy(t => t.ColumnCount)!.Index;
        probe.Dispose();
        PlayHost.Fresh();
        var p = Open(type, "", $"{widest}/-1;{widest}/-1;{widest}/-1;");
        var half = (type.IsHexaMode() ? BlockViewTemplate.HexSize.X : BlockViewTemplate.SquareSize.X) / 2;
        // Finds each piece's outer edges by widening its outermost block centres by half a block
        // at the slot's scale: centres at -1 and 1 with half 0.5 and scale 0.6 give -1.3 to 1.3.
        var extents = p.Controller.blockGroups.Select(g =>
        {
            var scale = g.Transform.LocalScale.X;
            var xs = g.GetBlocks().Select(b => b.Transform.Position.X).ToList();
            return (Left: xs.Min() - half * scale, Right: xs.Max() + half * scale);
        }).ToList();
        // Starts at 1 because each piece is compared with its left neighbour; the gap is in world
        // units.
        for (var i = 1; i < extents.Count; i++)
            Assert.True(extents[i].Left - extents[i - 1].Right > 0.5f, $"slots {i - 1} and {i} are {extents[i].Left - extents[i - 1].Right:F2} apart");
    }
}
