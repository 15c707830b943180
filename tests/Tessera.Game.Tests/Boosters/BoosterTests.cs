/*
 * Plays the bomb and switch boosters on a hosted play screen through simulated touches, and checks
 * coins, prices, board, tray, stored data, events and sounds. A typical test sets remote prices,
 * calls Open to store coins and a saved game and start the screen, then acts through TapUi or
 * DragBombTo. The game's reaction may still be running when these return, so tests advance it with
 * RunFrames, RunSeconds or WaitForPlay before checking the settled result. The current host is
 * kept in _play, and the helpers read through it, so Open must come first. Cell ids are row × 100
 * + column.
 */
using System.Numerics;

namespace Tessera.Game.Tests.Boosters;

using Sound = Sound;

[Collection("World")]
public sealed class BoosterTests : IDisposable
{
    private PlayHost? _play;

    /// <summary>
    /// xUnit creates a new instance for each test, so each one starts from fresh shared state, and
    /// Dispose resets that state again for whatever runs next.
    /// </summary>
    public BoosterTests() => PlayHost.Fresh();

    public void Dispose()
    {
        _play?.Dispose();
        PlayHost.Fresh();
    }

    /// <summary>
    /// The cast needs the in-memory service to be the one installed, and throws otherwise. Tests
    /// set their prices before calling Open.
    /// </summary>
    private static void SetRemote(string key, string value) => ((InMemoryRemoteConfigService)PlatformServices.RemoteConfig).Set(key, value);

    /// <summary>
    /// The order matters: the old host goes first, then a new one is made, before adds extra stored
    /// data, and coins and the saved game are written before the screen opens and reads them.
    /// Calling it twice in one test acts as leaving and coming back, because stored booster counts
    /// are not reset in between. The default tray holds three pieces of template 0.
    /// </summary>
    private PlayHost Open(GameType type = GameType.Default, string board = "", string tray = "0/-1;0/-1;0/-1;", int coins = 1000, Action? before = null)
    {
        _play?.Dispose();
        _play = new PlayHost();
        before?.Invoke();
        PlayHost.Data.GameCoin = coins;
        PlayHost.SaveGameText(type, board, tray);
        return _play.Open(type);
    }

    /// <summary>
    /// Looked up through _play on each use, so after a second Open these give the new screen's
    /// objects and not the disposed ones.
    /// </summary>
    private BoostController Bar => _play!.Controller.boosterController!;
    private BoosterButton BombButton => Bar._bombButton!;
    private BoosterButton SwitchButton => Bar._switchButton!;

    /// <summary>Taps a UI element where it is drawn, as the mouse does.</summary>
    private void TapUi(Behaviour element)
    {
        var rect = element.GetComponent<RectTransform>()!.GetScreenRect();
        _play!.Host.Tap(rect.Center);
        _play.Host.FlushTouches();
        _play.Host.RunFrames(2);
    }

    /// <summary>Takes the bomb out and drags it from its resting place to a cell's centre and lets go there.</summary>
    private void DragBombTo(Vector3 point)
    {
        // The board needs a filled cell and the player enough coins, or the bomb does not come out
        // and the assertion below fails before any dragging starts.
        var p = _play!;
        TapUi(BombButton);
        Assert.Equal(BoostController.BarState.BombOut, Bar.BarMode);
        var from = p.Controller.bomb!.originalPos;
        p.Host.TouchDownWorld(from);
        // Five steps, at 0.2, 0.4 and so on up to 1 of the way, so the game sees a drag and not a
        // jump.
        for (var i = 1; i <= 5; i++) p.Host.TouchMoveWorld(Vector3.Lerp(from, point, i / 5f));
        p.Host.TouchUpWorld(point);
        // Touches are delivered but no further time is run, so a caller can check the moment of
        // release before the blast has ended.
        p.Host.FlushTouches();
    }

    /// <summary>
    /// Cell 303 splits into row 3 and column 3.
    /// </summary>
    private Vector3 Centre(int cid) => _play!.Controller.CellToWorld(cid / 100, cid % 100);

    /// <summary>
    /// One bad entry spoils the whole list: [50, "x"] gives 200, not 50. A negative number is still
    /// an integer, so it becomes 0 and the rest of the list stands.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { 200 })]
    [InlineData("", new[] { 200 })]
    [InlineData("not json", new[] { 200 })]
    [InlineData("{\"a\":1}", new[] { 200 })]
    [InlineData("[]", new[] { 200 })]
    [InlineData("[50, \"x\"]", new[] { 200 })]
    [InlineData("[1.5]", new[] { 200 })]
    [InlineData("[50,{\"\\udc00\":1}]", new[] { 200 })]
    [InlineData("[50,100,200]", new[] { 50, 100, 200 })]
    [InlineData("[100,-40,0]", new[] { 100, 0, 0 })]
    public void A_price_list_reads_as_its_integers_with_negatives_as_0_and_anything_else_as_200(string? text, int[] expected) =>
        Assert.Equal(expected, BoosterButton.ReadPriceList(text));

    [Fact]
    public void Prices_follow_the_list_and_repeat_its_last_entry_and_a_new_game_starts_again_at_the_first()
    {
        SetRemote("booster_switch_price", "[100,200,400]");
        var p = Open(coins: 5000);
        var paid = new List<int>();
        // The list has three prices, so the fourth purchase goes past its end and must cost 400
        // again.
        for (var i = 0; i < 4; i++)
        {
            var before = PlayHost.Data.GameCoin;
            TapUi(SwitchButton);
            // A switch pressed while the last one is still running is ignored, so each purchase
            // has to finish first.
            p.WaitForPlay();
            paid.Add(before - PlayHost.Data.GameCoin);
        }
        Assert.Equal(new[] { 100, 200, 400, 400 }, paid);
        Assert.Equal("400", SwitchButton.PriceText!.Value);
        // The stored count picks the price. Resetting the game log sets it to 0, which brings back
        // the first entry and refreshes the label without reopening the screen.
        GameController.GameLog.ResetData();
        Assert.Equal(100, SwitchButton.Price);
        Assert.Equal("100", SwitchButton.PriceText!.Value);
        Assert.Equal(0, PlayHost.Data.GetInt(DataKey.booster_count_switch_0));
    }

    [Fact]
    public void The_price_label_uses_thousands_separators()
    {
        SetRemote("booster_bomb_price", "[12500]");
        Open();
        Assert.Equal("12,500", BombButton.PriceText!.Value);
    }

    [Theory]
    [InlineData(GameType.Default)]
    [InlineData(GameType.Time)]
    [InlineData(GameType.Classic_Hexa)]
    [InlineData(GameType.Bomb_Hexa)]
    public void A_resumed_game_keeps_its_booster_prices_and_no_type_sees_another_types_count(GameType type)
    {
        SetRemote("booster_switch_price", "[10,20,30,40,50]");
        SetRemote("booster_bomb_price", "[50,100,150]");
        // Another type's count is stored: it must not leak into this type's play screen.
        var other = type == GameType.Default ? GameType.Time : GameType.Default;
        void StoreOther()
        {
            // The default type keeps its count under the plain key, other types under the key
            // indexed by their number.
            if (other == GameType.Default) PlayHost.Data.SetInt(DataKey.booster_count_switch_0, 3);
            else PlayHost.Data.SetIntIndex(DataKey.booster_count_switch_0, (int)other, 3);
        }
        // A resumed game (a board is stored): a new game would reset the count.
        // A few cells of row 3 (the hexagonal board uses every other column): something for the bomb.
        var p = Open(type, board: PlayHost.Board([300, 301, 302, 303]), before: StoreOther);
        // If the other type's count of 3 leaked in, the price would start at 40 instead of 10.
        Assert.Equal(0, SwitchButton.Count);
        TapUi(SwitchButton);
        p.WaitForPlay();
        TapUi(SwitchButton);
        p.WaitForPlay();
        // Takes a cell the board really holds, since the requested ids do not all exist on the
        // hexagonal layout.
        DragBombTo(Centre(p.Controller.BlockMap.Keys.First(p.Controller.Engine.IsFilled)));
        p.Host.RunSeconds(2f);
        p.WaitForPlay();
        // Two switches select the third price, 30, and one bomb selects the second, 100, so the
        // two counts are kept apart.
        Assert.Equal((30, 100), (SwitchButton.Price, BombButton.Price));

        // Leaving the play screen (or the app) and coming back to the same game.
        Open(type, board: PlayHost.Board([300, 301]), tray: "0/-1;0/-1;0/-1;");
        Assert.Equal((30, 100), (SwitchButton.Price, BombButton.Price));
        Assert.Equal("30", SwitchButton.PriceText!.Value);

        // The next new game starts at the first prices again.
        GameController.GameLog.ResetData();
        Assert.Equal((10, 50), (SwitchButton.Price, BombButton.Price));
    }

    [Theory]
    // One filled cell with nothing around it: just that cell.
    [InlineData(new[] { 303 }, 303, new[] { 303 })]
    // An empty cell with filled neighbours: the neighbours only (diagonals included).
    [InlineData(new[] { 202, 204, 402, 404, 303 + 1 }, 303, new[] { 202, 204, 402, 404, 304 })]
    // Filled cells two steps away are out of reach.
    [InlineData(new[] { 101, 505 }, 303, new int[0])]
    public void The_bomb_takes_the_filled_cells_under_it_and_around_it(int[] filled, int target, int[] expected)
    {
        var p = Open(board: PlayHost.Board(filled));
        // Both sides are sorted because the order of the cells found is not part of the rule.
        Assert.Equal(expected.OrderBy(c => c), p.Controller.GetCidsIn3x3Radius(Centre(target)).OrderBy(c => c));
    }

    [Theory]
    // On the cell's centre, and a little to either side, where the rectangle under the point is a
    // doubled-column position no cell uses.
    [InlineData(0f)]
    [InlineData(0.4f)]
    [InlineData(-0.4f)]
    public void On_the_hexagonal_board_the_bomb_takes_the_cell_under_it_and_its_six_neighbours(float dx)
    {
        // In doubled columns the neighbours in the same row are 2 columns away, and those in the
        // rows above and below are 1 column away. For 408 that gives 406, 410, 307, 309, 507 and
        // 509.
        int[] around = [408, 406, 410, 307, 309, 507, 509];
        // 404 and 208 are filled but two steps away, so a reach that is too wide would show up.
        var p = Open(GameType.Classic_Hexa, board: PlayHost.Board([.. around, 404, 208]));
        // Makes sure the seven ids are real cells with blocks, so the comparison below cannot fail
        // because of the setup.
        Assert.All(around, cid => Assert.NotNull(p.Controller.GetBlock(cid)));
        var found = p.Controller.GetCidsIn3x3Radius(Centre(408) + new Vector3(dx, 0, 0));
        Assert.Equal(around.OrderBy(c => c), found.OrderBy(c => c));
    }

    [Fact]
    public void The_bomb_finds_nothing_below_or_left_of_the_board()
    {
        // These are the two ends of the left column. The points tested lie 0.2 outside the board,
        // where a small negative offset cut towards zero would become 0 and wrongly pick an edge
        // row or column.
        var p = Open(board: PlayHost.Board([700, 0]));
        var r = p.Controller.boardRect;
        Assert.Empty(p.Controller.GetCidsIn3x3Radius(new Vector3(0, r.Bottom - 0.2f, 0)));
        Assert.Empty(p.Controller.GetCidsIn3x3Radius(new Vector3(r.Left - 0.2f, r.Bottom + r.Height - 0.2f, 0)));
    }

    [Fact]
    public void A_bomb_dragged_over_a_diamond_empties_its_cells_counts_the_diamond_charges_once_and_is_stored_at_once()
    {
        SetRemote("booster_bomb_price", "[50,100]");
        // 303 carries diamond 0; 304 is plain. Field 4/5: item type 4 (Diamonds), sub type 0.
        var board = "303/2/1/4/0/0;304/3/1/-1/-1/0;000/1/1/-1/-1/0;";
        // 120 coins less the first price of 50 leaves the 70 checked after the release.
        var p = Open(board: board, coins: 120);
        Assert.Equal(ItemType.Diamonds, p.Controller.GetBlock(303)!.AttachedItem?.Type);
        // Cells 303 and 304 lie inside the 3 × 3 area, while cell 0 is far outside it and must
        // survive.
        DragBombTo(Centre(303));
        // Charged on release, the bar back at rest, the blast still to come: nothing may touch the board now.
        Assert.Equal(70, PlayHost.Data.GameCoin);
        Assert.Equal(BoostController.BarState.Rest, Bar.BarMode);
        Assert.True(p.Last<bool>(EventID.BoosterBombExplode));
        Assert.False(p.Controller.TouchEnabled);
        Assert.False(p.Controller.CanUseBooster);
        // The blocks are removed during the blast, so the board is checked after play resumes.
        p.WaitForPlay();
        Assert.False(p.Controller.Engine.IsFilled(303));
        Assert.False(p.Controller.Engine.IsFilled(304));
        Assert.True(p.Controller.Engine.IsFilled(0));
        p.AssertViewsMatchModel(settled: true);
        Assert.Equal(1, GameController.GameLog.GetItem(ItemType.Diamonds, 0)?.Amount);
        // Each bombed block counts in its own colour (303 is colour 2, 304 colour 3).
        Assert.Equal(1, GameController.GameLog.GetItem(ItemType.Block, 2)?.Amount);
        Assert.Equal(1, GameController.GameLog.GetItem(ItemType.Block, 3)?.Amount);
        Assert.Null(GameController.GameLog.GetItem(ItemType.Block, 1));
        // Blocks taken by the bomb are counted as collected but earn no score.
        Assert.Equal(0, GameController.Score);
        Assert.Contains(Sound.BoosterBomb, p.Sounds);
        Assert.Contains(Sound.BoosterBombExplode, p.Sounds);
        Assert.Equal(1, BombButton.Count);
        Assert.Equal(100, BombButton.Price);

        // The app closes before the next drop: the bombed cells stay empty.
        var stored = PlayHost.Data.GetStringIndex(DataKey.board_data, 0, "");
        Open(board: stored);
        Assert.False(_play!.Controller.Engine.IsFilled(303));
        Assert.False(_play.Controller.Engine.IsFilled(304));
        Assert.True(_play.Controller.Engine.IsFilled(0));
    }

    [Fact]
    public void A_bomb_released_over_empty_cells_charges_nothing_and_stays_out()
    {
        // The block at 0 lets the bomb come out. The area around 505 spans rows and columns 4 to 6
        // and holds nothing.
        var p = Open(board: PlayHost.Board([0]), coins: 500);
        DragBombTo(Centre(505));
        p.Host.RunSeconds(1f);
        Assert.Equal(500, PlayHost.Data.GameCoin);
        // The event is sent on a failed drop too, carrying false, so its value and not its
        // presence tells whether the bomb went off.
        Assert.False(p.Last<bool>(EventID.BoosterBombExplode));
        Assert.Equal(BoostController.BarState.BombOut, Bar.BarMode);
        // The second run above gives the bomb time to travel back to where it can be picked up
        // again.
        Assert.Equal(p.Controller.bomb!.originalPos, p.Controller.bomb.Transform.Position);
        Assert.True(p.Controller.Engine.IsFilled(0));
        // The cancel button puts it away unused.
        TapUi(Bar.CancelButton!);
        Assert.Equal(BoostController.BarState.Rest, Bar.BarMode);
        Assert.False(p.Controller.IsBombShown);
        Assert.Contains(Sound.BoosterBombCancel, p.Sounds);
        Assert.Equal(500, PlayHost.Data.GameCoin);
    }

    [Fact]
    public void The_held_bomb_marks_the_area_it_would_clear_and_lights_the_blocks_in_it()
    {
        // Around 303 the area spans rows and columns 2 to 4, so 404 is inside it and 606 outside.
        var p = Open(board: PlayHost.Board([303, 404, 606]));
        TapUi(BombButton);
        var from = p.Controller.bomb!.originalPos;
        p.Host.TouchDownWorld(from);
        // Held a little off centre on purpose: the mark must snap to the centre of the cell, not
        // follow the finger.
        p.Host.TouchMoveWorld(Centre(303) + new Vector3(0.2f, -0.2f, 0));
        p.Host.FlushTouches();
        var area = p.Controller.bombArea!;
        Assert.True(area.GameObject.ActiveSelf);
        Assert.Equal(Centre(303).X, area.Transform.Position.X, 3);
        Assert.Equal(Centre(303).Y, area.Transform.Position.Y, 3);
        Assert.True(p.Controller.GetBlock(303)!.highlightLook!.Enabled);
        Assert.True(p.Controller.GetBlock(404)!.highlightLook!.Enabled);
        Assert.False(p.Controller.GetBlock(606)!.highlightLook!.Enabled);
        // Off the board the mark goes; back at rest nothing stays lit.
        p.Host.TouchMoveWorld(new Vector3(0, p.Controller.boardRect.Bottom - 1f, 0));
        p.Host.FlushTouches();
        Assert.False(area.GameObject.ActiveSelf);
        Assert.False(p.Controller.GetBlock(303)!.highlightLook!.Enabled);
        // Letting go off the board counts as a missed drop, so the bomb stays out for another try.
        p.Host.TouchUpWorld(new Vector3(0, p.Controller.boardRect.Bottom - 1f, 0));
        p.Host.FlushTouches();
        Assert.False(area.GameObject.ActiveSelf);
        Assert.Equal(BoostController.BarState.BombOut, Bar.BarMode);
    }

    [Fact]
    public void The_back_key_puts_an_unused_bomb_away_before_it_pauses()
    {
        var p = Open(board: PlayHost.Board([0]), coins: 500);
        // Adds the scene component if the host has none, because the back key is handled there.
        var scene = p.Scene.GetComponent<GameScene>() ?? p.Scene.AddComponent<GameScene>();
        TapUi(BombButton);
        scene.OnBackKey();
        Assert.Equal(BoostController.BarState.Rest, Bar.BarMode);
        Assert.False(p.Controller.IsBombShown);
        Assert.Equal(500, PlayHost.Data.GameCoin);
        // With the bomb already away there is nothing to cancel, and the result says so.
        Assert.False(Bar.TryCancelBomb());
    }

    [Fact]
    public void The_bomb_button_does_nothing_on_an_empty_board()
    {
        // With 500 coins, the empty board is what stops the bomb, not the price.
        var p = Open(board: "", coins: 500);
        TapUi(BombButton);
        Assert.Equal(BoostController.BarState.Rest, Bar.BarMode);
        Assert.False(p.Controller.IsBombShown);
    }

    [Fact]
    public void While_the_bomb_is_out_no_tray_piece_can_be_picked_up()
    {
        var p = Open(board: PlayHost.Board([0]));
        TapUi(BombButton);
        // Cell 505 is free and would take the piece, so the bomb being out is what blocks the
        // drag.
        p.DragTo(0, p.FingerFor(0, 505));
        p.Host.RunSeconds(0.5f);
        Assert.False(p.Controller.Engine.IsFilled(505));
        Assert.True(p.Slot(0).HasPiece);
    }

    [Fact]
    public void A_bombed_cell_emptied_by_something_else_before_the_blast_ends_is_not_emptied_or_counted_twice()
    {
        var p = Open(board: PlayHost.Board([303, 304]));
        DragBombTo(Centre(303));
        Assert.True(p.Controller.IsBombExploding);
        // Something else empties one of the chosen cells during the blast.
        p.Controller.RemoveBlockFromBoardSilent(304);
        p.WaitForPlay();
        Assert.False(p.Controller.IsBombExploding);
        // Two cells were chosen at release, but 304 is already empty when the blast ends, so one
        // block is counted.
        Assert.Equal(1, GameController.GameLog.GetItem(ItemType.Block, 2)?.Amount);
        p.AssertViewsMatchModel(settled: true);
    }

    [Fact]
    public void The_switch_replaces_the_tray_and_keeps_board_score_and_combo()
    {
        // The tray starts with template 24, so finding template 0 in the slots afterwards proves
        // that the pieces were replaced.
        var p = Open(board: PlayHost.Board([0, 1, 2]), tray: "24/-1;24/-1;24/-1;", coins: 500);
        GameController.GameLog.Score = 120;
        var combo = p.Controller.comboSystem.GetCurrentCombo();
        TapUi(SwitchButton);
        p.WaitForPlay();
        Assert.Equal(0, p.Slot(0).GetTemplateDataIndex());
        Assert.Equal(0, p.Slot(2).GetTemplateDataIndex());
        Assert.True(p.Slot(1).HasPiece);
        Assert.Equal(3, p.Controller.Engine.GetFilledCount());
        Assert.Equal(120, GameController.Score);
        Assert.Equal(combo, p.Controller.comboSystem.GetCurrentCombo());
        Assert.Equal(1, p.Count(EventID.Use_Booster_Switch));
        Assert.Contains(Sound.BoosterSwitch, p.Sounds);
        // No remote price is set here, and the first switch costs 30: 500 − 30 = 470.
        Assert.Equal(470, PlayHost.Data.GameCoin);
        // The replaced tray is stored.
        Assert.StartsWith("0/", PlayHost.Data.GetStringIndex(DataKey.group_data, 0, ""));
    }

    [Fact]
    public void A_switch_whose_payment_fails_replaces_nothing()
    {
        var p = Open(coins: 500);
        // The coins drop after the screen has opened, and the handler is then called directly, so
        // the refusal has to come from the payment and not from the button's own press check.
        PlayHost.Data.GameCoin = 10;
        Bar.OnBoosterSwitchActivated(SwitchButton);
        p.Host.RunSeconds(0.5f);
        Assert.Equal(0, p.Count(EventID.Use_Booster_Switch));
        Assert.Equal(10, PlayHost.Data.GameCoin);
        Assert.Equal(0, SwitchButton.Count);
    }

    [Fact]
    public void Fast_clicks_on_the_switch_buy_one_switch_while_the_tray_is_being_replaced()
    {
        var p = Open(coins: 500);
        TapUi(SwitchButton);
        // Clicks that land while the new tray is on its way.
        var busyPresses = 0;
        // Presses go on for up to 30 frames and stop as soon as boosters are allowed again,
        // because a press after that would be a proper second purchase.
        for (var i = 0; i < 30 && !p.Controller.CanUseBooster; i++)
        {
            SwitchButton.OnPressed();
            busyPresses++;
            p.Host.RunFrames(1);
        }
        // Without a press during the busy time, the single purchase below would prove nothing.
        Assert.True(busyPresses > 0, "the switch finished before a second click could land");
        p.WaitForPlay();
        Assert.Equal(1, p.Count(EventID.Use_Booster_Switch));
        Assert.Equal(470, PlayHost.Data.GameCoin);
        p.AssertViewsMatchModel();
    }

    [Fact]
    public void The_bar_takes_no_press_while_a_clear_runs_and_hides_from_the_game_end_until_a_revive()
    {
        // Row 0 lacks one cell: dropping a single block there clears it.
        var p = Open(board: PlayHost.Board([0, 1, 2, 3, 4, 5, 6]), coins: 500);
        p.DragTo(0, p.FingerFor(0, 7));
        // Blocked right after the drop, before another frame runs. The button's Interactable flag
        // is read one frame later, once the bar has had a chance to update.
        Assert.False(p.Controller.CanUseBooster);
        p.Host.RunFrames(1);
        Assert.False(SwitchButton._button!.Interactable);
        TapUi(SwitchButton);
        p.WaitForPlay();
        // The bar gets a frame after play resumes so that the button can become active again.
        p.Host.RunFrames(1);
        Assert.Equal(0, p.Count(EventID.Use_Booster_Switch));
        Assert.True(SwitchButton._button!.Interactable);

        // The events are sent by hand, so the bar's reaction is tested without playing to a real
        // game end. Hiding must also switch off the button objects, and a revive must bring them
        // back.
        EventDispatcher.Instance.EmitEvent(EventID.LevelEnded, new LevelEndData(LevelEndType.NoMoreMove, 0, 0, 0, null));
        Assert.Equal(BoostController.BarState.Hidden, Bar.BarMode);
        Assert.False(SwitchButton.GameObject.ActiveSelf);
        Assert.False(BombButton.GameObject.ActiveSelf);
        EventDispatcher.Instance.EmitEvent(EventID.Revive);
        p.WaitForPlay();
        Assert.Equal(BoostController.BarState.Rest, Bar.BarMode);
        Assert.True(SwitchButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_booster_pressed_with_too_few_coins_charges_nothing()
    {
        // The block at 0 rules out the empty board as the reason for the bomb staying away, which
        // leaves the 10 coins.
        var p = Open(board: PlayHost.Board([0]), coins: 10);
        TapUi(BombButton);
        TapUi(SwitchButton);
        p.Host.RunSeconds(0.5f);
        Assert.Equal(10, PlayHost.Data.GameCoin);
        Assert.Equal(BoostController.BarState.Rest, Bar.BarMode);
        Assert.Equal(0, p.Count(EventID.Use_Booster_Switch));
    }

    [Theory]
    [InlineData(GameType.Default)]
    [InlineData(GameType.Time)]
    [InlineData(GameType.Classic_Hexa)]
    [InlineData(GameType.Rotate)]
    public void Each_bomb_of_a_game_costs_the_next_price_whatever_the_game_type(GameType type)
    {
        // The bar swaps its buttons for the bomb while it is out: the count must survive that.
        SetRemote("booster_bomb_price", "[50,100,200]");
        // A crowded board with no full line, where the tray's single blocks still fit.
        var crowded = Enumerable.Range(0, 8).SelectMany(r => Enumerable.Range(0, 16).Where(c => (r + c) % 4 != 0).Select(c => r * 100 + c));
        var p = Open(type, board: PlayHost.Board(crowded), coins: 1000);
        // Reads back what the board really holds, since not all of the ids above exist on each
        // layout.
        var filled = p.Controller.BlockMap.Keys.Where(p.Controller.Engine.IsFilled).OrderBy(c => c).ToList();
        var paid = new List<int>();
        // Three blasts far apart: the first cell, the last, and one between.
        foreach (var cid in new[] { filled[0], filled[^1], filled[filled.Count / 2] })
        {
            var before = PlayHost.Data.GameCoin;
            DragBombTo(Centre(cid));
            p.WaitForPlay();
            paid.Add(before - PlayHost.Data.GameCoin);
        }
        // The third bomb pays the last price, and the label then stays at 200 because that entry
        // repeats.
        Assert.Equal(new[] { 50, 100, 200 }, paid);
        Assert.Equal("200", BombButton.PriceText!.Value);
    }
}
