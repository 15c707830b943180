namespace Tessera.Game.Tests.Play;

[Collection("World")]
public sealed class KeyboardPlayTests : PlayTests
{
    /// <summary>Steps the held piece with the arrows until its first block is over <paramref name="cell"/> (square board).</summary>
    private static void ArrowTo(PlayHost p, int cell)
    {
        // Twenty rounds are enough for the longest way on an 8 by 8 board, 7 columns plus 7 rows,
        // and they stop the loop if the cursor is stuck at an edge.
        for (var i = 0; i < 20; i++)
        {
            var at = p.Controller.KeyboardCursor;
            Assert.True(at >= 0, "nothing held");
            // Splits both ids into row and column. From 404 to 303 both differences are -1, so the
            // cursor goes Left first and Up on the next round, because columns are settled before
            // rows.
            int dr = cell / 100 - at / 100, dc = cell % 100 - at % 100;
            if (dr == 0 && dc == 0) return;
            p.Host.PressKey(dc > 0 ? Key.Right : dc < 0 ? Key.Left : dr > 0 ? Key.Down : Key.Up);
        }
        Assert.Fail($"the cursor never reached {cell}");
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("keyboard")]
    public void A_keyboard_drop_lands_clears_and_scores_exactly_as_a_mouse_drop(string how)
    {
        // Row 3 and column 3 are filled except for their crossing at 303, 14 cells in all. One
        // block there completes both lines, which empties the board and scores 20.
        var row = Enumerable.Range(0, 8).Where(c => c != 3).Select(c => 300 + c);
        var col = Enumerable.Range(0, 8).Where(r => r != 3).Select(r => r * 100 + 3);
        var p = Open(GameType.Default, PlayHost.Board(row.Concat(col)), "0/-1;0/-1;0/-1;");
        if (how == "mouse") p.Drop(0, 303);
        else
        {
            p.Host.PressKey(Key.Digit1);
            ArrowTo(p, 303);
            // The preview is the mouse's: the landing cell and both completed lines light up.
            Assert.Equal(new[] { 303 }, p.Controller.KeyboardPreview);
            p.Host.PressKey(Key.Enter);
            // The keyboard path has to wait for the clear to finish, or the shared assertions
            // below would read a board that is still changing.
            p.WaitForPlay();
            p.AssertViewsMatchModel();
        }
        Assert.Equal(0, p.Controller.Engine.GetFilledCount());
        Assert.Equal(20, GameController.Score);
        // These checks run for both inputs, so any difference between a keyboard drop and a mouse
        // drop fails one of the two cases.
        Assert.False(p.Slot(0).HasPiece);
        // Saved with the first slot empty and the two others still holding their pieces.
        Assert.Matches(@"^-1/-?\d+;0/-?\d+;0/-?\d+;$", PlayHost.Data.GetStringIndex(DataKey.group_data, 0));
    }

    [Fact]
    public void Enter_over_cells_that_do_not_fit_keeps_the_piece_held_and_Esc_puts_it_back()
    {
        // Everything filled but the bottom row: a single block fits only there.
        var filled = Enumerable.Range(0, 7).SelectMany(r => Enumerable.Range(0, 8).Select(c => r * 100 + c)).Where(c => c != 0);
        var p = Open(GameType.Default, PlayHost.Board(filled), "0/-1;0/-1;0/-1;");
        p.Host.PressKey(Key.Digit2);
        // Picked at the fitting place nearest the centre: a free cell.
        Assert.True(p.Controller.Engine.IsEmpty(p.Controller.KeyboardCursor));
        ArrowTo(p, 0);
        ArrowTo(p, 100);
        Assert.Empty(p.Controller.KeyboardPreview);
        Assert.All(p.Slot(1).GetBlocks(), b => Assert.Equal(BlockState.TestFill, b.GetState()));
        p.Host.PressKey(Key.Enter);
        Assert.True(p.Controller.KeyboardHolding);
        Assert.Equal(55, p.Controller.Engine.GetFilledCount());

        Assert.True(p.Controller.KeyboardPutBack());
        p.WaitForPlay();
        Assert.False(p.Controller.KeyboardHolding);
        Assert.Equal(p.Slot(1).GetOriginPosition(), p.Slot(1).Transform.Position);
        Assert.All(p.Slot(1).GetBlocks(), b => Assert.Equal(BlockState.Filled, b.GetState()));
        Assert.All(p.Controller.BlockMap.Values, v => Assert.NotEqual(BlockState.TestFill, v.GetState()));
    }

    [Fact]
    public void Tab_walks_the_pieces_in_tray_order_then_the_screens_buttons_and_round_again_and_a_number_picks_directly()
    {
        // With the shell's top bar: its pause button is one of the ring's buttons.
        PlayScreenGlue.Register();
        var p = Open(GameType.Default, "", "0/-1;-1/-1;0/-1;");
        var events = EventSystem.Current!;
        p.Host.PressKey(Key.Tab);
        Assert.Equal(0, p.Controller.selectedIndex);
        // The empty middle slot is skipped.
        p.Host.PressKey(Key.Tab);
        Assert.Equal(2, p.Controller.selectedIndex);
        p.Host.RunSeconds(0.2f);
        Assert.Equal(p.Slot(0).GetOriginPosition(), p.Slot(0).Transform.Position);
        // Past the last piece: the piece goes back and the screen's buttons take the focus in turn.
        p.Host.PressKey(Key.Tab);
        Assert.Equal(-1, p.Controller.selectedIndex);
        var visited = new List<string>();
        for (var i = 0; i < 10 && events.Focused != null; i++)
        {
            visited.Add(events.Focused.GameObject.Name);
            Assert.Equal(-1, p.Controller.selectedIndex);
            p.Host.PressKey(Key.Tab);
        }
        Assert.Contains("Pause", visited);
        // Past the last button: the first piece again, the focus ring gone.
        Assert.Equal(0, p.Controller.selectedIndex);
        Assert.Null(events.Focused);
        // Backwards: from the first piece to the last button, through the buttons to the last piece.
        p.Host.PressKey(Key.Tab, shift: true);
        Assert.Equal(-1, p.Controller.selectedIndex);
        Assert.Contains(events.Focused?.GameObject.Name ?? "none", visited);
        for (var i = 0; i < 10 && events.Focused != null; i++) p.Host.PressKey(Key.Tab, shift: true);
        Assert.Equal(2, p.Controller.selectedIndex);
        p.Host.PressKey(Key.Digit1);
        Assert.Equal(0, p.Controller.selectedIndex);
        p.Host.PressKey(Key.Digit2);
        Assert.Equal(0, p.Controller.selectedIndex);
    }

    [Fact]
    public void A_press_on_the_board_while_the_keyboard_holds_a_piece_sends_it_home_first()
    {
        var p = Open(GameType.Default, "", "0/-1;0/-1;0/-1;");
        p.Host.PressKey(Key.Digit1);
        // The cursor starts at a place where the piece fits, so a tap there could be mistaken for
        // a drop. The board must stay empty and the piece must still be in its slot.
        var cell = p.Controller.KeyboardCursor;
        p.Host.TapWorld(p.Controller.CellToWorld(cell / 100, cell % 100));
        p.WaitForPlay();
        Assert.False(p.Controller.KeyboardHolding);
        Assert.Equal(0, p.Controller.Engine.GetFilledCount());
        Assert.True(p.Slot(0).HasPiece);
    }

    [Fact]
    public void R_turns_the_held_piece_in_a_rotate_game_and_keeps_it_held_at_its_cell()
    {
        var p = Open(GameType.Rotate);
        // Looks for a piece whose rotation is a different template, since a shape that turns into
        // itself would not show the effect of R. First throws if none of the three qualifies.
        var slot = Enumerable.Range(0, 3).First(i => p.Slot(i).GetTemplateData()!.NextIndex != p.Slot(i).GetTemplateData()!.Index);
        var before = p.Slot(slot).GetTemplateData()!;
        p.Host.PressKey(Key.Digit1 + slot);
        var cell = p.Controller.KeyboardCursor;
        p.Host.PressKey(Key.R);
        // The hold may lapse while the piece turns, so the host runs until it is back before the
        // template and the cursor are compared.
        p.Host.RunUntil(() => p.Controller.KeyboardHolding, 60);
        Assert.Equal(before.NextIndex, p.Slot(slot).GetTemplateData()!.Index);
        Assert.Equal(cell, p.Controller.KeyboardCursor);

        // Not a rotate game: R does nothing.
        Current!.Dispose();
        PlayHost.Fresh();
        var q = Open(GameType.Default);
        q.Host.PressKey(Key.Digit1);
        var template = q.Slot(0).GetTemplateData();
        q.Host.PressKey(Key.R);
        q.Host.RunFrames(10);
        Assert.Same(template, q.Slot(0).GetTemplateData());
        Assert.True(q.Controller.KeyboardHolding);
    }

    [Theory]
    [InlineData(GameType.Default)]
    [InlineData(GameType.Classic_Hexa)]
    public void The_arrows_stop_where_the_whole_held_piece_would_leave_the_board(GameType type)
    {
        var p = Open(type);
        var c = p.Controller;
        // The widest piece on offer: the one that can hang over an edge.
        var slot = Enumerable.Range(0, 3).MaxBy(i => p.Slot(i).GetBlocks().Count);
        // A piece of one block could never hang over an edge, so the test insists on a larger one
        // before it trusts the result.
        Assert.True(p.Slot(slot).GetBlocks().Count > 1);
        p.Host.PressKey(Key.Digit1 + slot);
        var cells = c.BlockMap.Values.Select(v => v.Transform.Position).ToList();
        // Less than half a block, so a block counts as on the board only if its centre nearly
        // meets a cell's centre. With a block size of 1 the limit is 0.45, and a block one whole
        // cell outside fails.
        var reach = 0.45f * Math.Min(c.BlockSize.X, c.BlockSize.Y);
        foreach (var key in new[] { Key.Right, Key.Down, Key.Left, Key.Up })
        {
            // Twelve presses are more than the 8 rows or columns of the square board, so the
            // cursor ends against the edge. Each direction starts where the previous one stopped,
            // which takes the piece into corners too.
            for (var i = 0; i < 12; i++) p.Host.PressKey(key);
            // Each block of the held piece, placed as its first block sits over the cursor cell.
            var blocks = p.Slot(slot).GetBlocks();
            var anchor = c.BlockMap[c.KeyboardCursor].Transform.Position;
            foreach (var b in blocks)
            {
                // Takes only the offset from the first block and adds it to the cursor cell, so
                // the result does not depend on where the held piece itself is drawn.
                var at = anchor + (b.Transform.Position - blocks[0].Transform.Position);
                Assert.True(cells.Any(cell => System.Numerics.Vector2.Distance(new(cell.X, cell.Y), new(at.X, at.Y)) <= reach),
                    $"{type} after {key}: a block at {at} hangs off the board");
            }
        }
    }

    [Fact]
    public void The_held_piece_hovers_glowing_over_its_lighter_landing_preview_and_lands_where_it_showed()
    {
        var p = Open(GameType.Default, "", "0/-1;0/-1;0/-1;");
        var c = p.Controller;
        p.Host.PressKey(Key.Digit1);
        var block = p.Slot(0).GetBlocks().Single();
        var landing = c.KeyboardPreview.Single();
        var cell = c.BlockMap[landing];
        // The preview: the cell in the piece's colour, lighter than a placed block.
        Assert.Equal(BlockState.TestFill, cell.GetState());
        Assert.True(cell.filledLook!.Color.A < 1f);
        // The piece in hand: glowing, hovering above its landing so the preview shows under it.
        Assert.True(block.highlightLook!.Enabled);
        Assert.True(block.Transform.Position.Y - cell.Transform.Position.Y > 0.2f * c.BlockSize.Y);

        Assert.True(c.KeyboardPutBack());
        p.Host.RunSeconds(0.5f);
        Assert.False(block.highlightLook.Enabled);
        p.Host.PressKey(Key.Digit1);
        p.Host.PressKey(Key.Right);
        landing = c.KeyboardPreview.Single();
        Assert.True(c.KeyboardDrop());
        p.WaitForPlay();
        Assert.True(c.Engine.IsFilled(landing));
        p.AssertViewsMatchModel(settled: true);
    }

    [Theory]
    // (row, column) steps from the start cell after each key; neighbours below and above are one
    // row and one column away, horizontal ones two columns.
    [InlineData("Down Down Down Down", "1,1 2,0 3,1 4,0")]
    [InlineData("Up Up Up", "-1,1 -2,0 -3,1")]
    [InlineData("Down Up", "1,1 0,0")]
    [InlineData("Down Down Up Up", "1,1 2,0 1,1 0,0")]
    [InlineData("Up Down Down", "-1,1 0,0 1,1")]
    [InlineData("Down Right Down Down", "1,1 1,3 2,4 3,3")]
    [InlineData("Down Left Up", "1,1 1,-1 0,0")]
    public void On_the_hexagonal_board_up_and_down_zigzag_between_the_two_neighbours_and_keep_their_column(string keys, string steps)
    {
        var p = Open(GameType.Classic_Hexa, "", "0/-1;0/-1;0/-1;");
        p.Host.PressKey(Key.Digit1);
        var c = p.Controller;
        var start = c.KeyboardCursor;
        var seen = new List<string>();
        foreach (var key in keys.Split(' '))
        {
            p.Host.PressKey(Enum.Parse<Key>(key));
            var at = c.KeyboardCursor;
            seen.Add($"{at / 100 - start / 100},{at % 100 - start % 100}");
        }
        Assert.Equal(steps, string.Join(' ', seen));
    }

    [Fact]
    public void On_the_hexagonal_board_every_arrow_steps_to_a_neighbouring_cell_and_stops_at_the_edge()
    {
        var p = Open(GameType.Classic_Hexa, "", "0/-1;0/-1;0/-1;");
        p.Host.PressKey(Key.Digit1);
        var c = p.Controller;
        foreach (var key in new[] { Key.Left, Key.Right, Key.Up, Key.Down })
        {
            // The set is new for each arrow and begins with the current cell. A repeated cell
            // means the arrow wandered back instead of keeping its direction.
            var seen = new HashSet<int> { c.KeyboardCursor };
            for (var i = 0; i < 12; i++)
            {
                var from = c.BlockMap[c.KeyboardCursor].Transform.Position;
                p.Host.PressKey(key);
                var to = c.BlockMap[c.KeyboardCursor].Transform.Position;
                // An arrow at the edge leaves the cursor on the same cell, so both positions come
                // from the same block and can be compared exactly.
                if (to == from) break;
                Assert.True(System.Numerics.Vector3.Distance(from, to) < 1.5f * c.BlockSize.Y, $"{key}: jumped {from} -> {to}");
                Assert.True(seen.Add(c.KeyboardCursor), $"{key}: came back to a cell");
            }
            // The starting cell is in the set as well, so more than 2 entries means at least two
            // real steps.
            Assert.True(seen.Count > 2, $"{key} moved {seen.Count - 1} cells");
        }
    }
}

[Collection("World")]
public sealed class ApplicationQuitTests : PlayTests
{
    /// <summary>
    /// The stored board is overwritten after the drop, so the final check can pass only if Quit
    /// itself writes the running game again.
    /// </summary>
    [Fact]
    public void Quitting_saves_the_game_in_progress_first_and_then_asks_the_world_to_quit()
    {
        Current = new PlayHost();
        var p = Current.Open(GameType.Default, waitForTray: true);
        p.Drop(0, 0);
        // A stale saved game: the quit writes the real one.
        PlayHost.Data.SetStringIndex(DataKey.board_data, 0, "");
        Assert.True(ApplicationQuit.Quit());
        Assert.True(p.Host.World.QuitRequested);
        Assert.NotEqual("", PlayHost.Data.GetStringIndex(DataKey.board_data, 0));
    }
}
