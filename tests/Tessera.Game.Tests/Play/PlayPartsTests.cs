/*
 * Drives single parts of the play screen, such as keyboard control, boosters, saving and listener
 * clean-up, mostly on a bare scene rather than the full one. A test first makes a play host for
 * the world, then a bare scene with a filled tray, and calls the part directly; the last test
 * opens the real screen in order to destroy it. Platform services and the preference store are
 * process-wide, so they are reset around each test.
 */
namespace Tessera.Game.Tests.Play;

using Sound = Sound;

/// <summary>The play screen's parts driven one at a time on a bare scene, and the listeners they hold.</summary>
[Collection("World")]
public sealed class PlayPartsTests : IDisposable
{
    /// <summary>
    /// The reset must come before a host is made, because the host already writes to the preference
    /// store when it starts.
    /// </summary>
    public PlayPartsTests() => PlayHost.Fresh();

    public void Dispose() => PlayHost.Fresh();

    /// <summary>The index of the first template whose cells, from its first, have these offsets.</summary>
    private static int TemplateOf(GameManager templates, params (int Row, int Col)[] shape) =>
        templates.TemplateList.First(t =>
        {
            // Offsets are taken from the first block and sorted, so block order doesn't matter but
            // the choice of first block does. Ids 0, 1, 100, 101 become (0,0), (0,1), (1,0),
            // (1,1). A shape that no template has makes the search throw.
            var ids = t.BlockIdArray;
            return ids.Length == shape.Length
                && ids.Select(id => (id / 100 - ids[0] / 100, id % 100 - ids[0] % 100)).OrderBy(x => x).SequenceEqual(shape.OrderBy(x => x));
        }).Index;

    private static readonly (int, int)[] Square2 = [(0, 0), (0, 1), (1, 0), (1, 1)];

    [Fact]
    public void The_keyboard_alone_holds_a_piece_where_it_fits_moves_it_to_the_edge_and_drops_it_there()
    {
        using var host = new PlayHost();
        var s = BareScene.Make(GameType.Default);
        var square = TemplateOf(s.Ctx.Templates!, Square2);
        s.Tray(host, square, square, square);
        var keys = s.Parts.Keys;

        Assert.True(keys.Pick(1));
        Assert.True(keys.Holding);
        Assert.Equal(1, s.Ctx.Selected);
        var ids = s.slots[1].GetBlockIdArray();
        Assert.Equal(s.Board.EmptyCellsAt(ids, keys.Cursor), keys.Preview);

        // The board has eight columns, so a piece can move right at most seven times; the bound
        // turns an endless loop into a failure.
        var steps = 0;
        while (keys.Move(1, 0)) Assert.True(++steps < 8, "the cursor never stopped");
        // At the right edge the whole piece is still over the board: its right column is the last one.
        Assert.Equal(7, keys.Preview.Max(c => c % 100));
        // The preview is copied before the drop, since the piece is no longer held afterwards and
        // the cells are needed for comparison.
        var landing = keys.Preview.ToArray();

        Assert.True(keys.Drop());
        Assert.False(keys.Holding);
        Assert.Equal(-1, s.Ctx.Selected);
        Assert.All(landing, c => Assert.True(s.Board.Engine.IsFilled(c), $"cell {c} not filled"));
        var (slot, cells) = Assert.Single(s.Drops);
        Assert.Equal(1, slot);
        Assert.Equal(landing, cells);
        Assert.False(s.slots[1].HasPiece);
    }

    /// <summary>
    /// Each row other than "ready" breaks a single condition on an otherwise usable scene, so a
    /// refusal can be traced to that condition.
    /// </summary>
    [Theory]
    [InlineData("ready", true)]
    [InlineData("start-up still running", false)]
    [InlineData("a piece is held", false)]
    [InlineData("touch off", false)]
    [InlineData("the game has ended", false)]
    public void A_booster_may_be_bought_only_while_nothing_else_is_under_way(string state, bool allowed)
    {
        using var host = new PlayHost();
        var s = BareScene.Make(GameType.Default);
        s.Tray(host, 0, 0, 0);
        switch (state)
        {
            case "start-up still running": s.Ctx.SetupDone = false; break;
            // The pick itself is asserted, so this case can't pass or fail because nothing was
            // held.
            case "a piece is held": Assert.True(s.Parts.Keys.Pick(0)); break;
            case "touch off": s.Ctx.SetTouch(false); break;
            case "the game has ended": s.Parts.End.OnDynamiteExploded(null); break;
        }
        Assert.Equal(allowed, s.Parts.Boosters.CanUseBooster);
    }

    [Fact]
    public void A_save_asked_several_times_is_written_once_at_the_frames_end_with_the_board_as_it_is_then()
    {
        using var host = new PlayHost();
        var s = BareScene.Make(GameType.Default);
        s.Tray(host, 0, 0, 0);
        var type = (int)GameType.Default;
        // Blank texts are stored first, so any early write would show up in the check before the
        // frame runs.
        PlayHost.SaveGameText(GameType.Default, "", "");

        s.Parts.Saver.SaveGame();
        // Cell 304 is filled between the two requests. Finding it in the stored text proves that
        // the board is read when the frame ends and not when the first save was asked for.
        s.Fill([304]);
        s.Parts.Saver.SaveGame();
        Assert.Equal("", PlayHost.Data.GetStringIndex(DataKey.board_data, type, ""));

        host.Host.RunFrames(1);
        var board = PlayHost.Data.GetStringIndex(DataKey.board_data, type, "");
        Assert.Equal(s.Parts.Saver.BuildBoardText(), board);
        // The leading semicolon on both sides makes the match begin at an entry, so an id that
        // merely ends in 304 doesn't count, while an entry at the very start still does.
        Assert.Contains(";304/2/1/-1/-1/0;", ";" + board);
        Assert.Equal("0/0;0/0;0/0;", PlayHost.Data.GetStringIndex(DataKey.group_data, type, ""));
    }

    [Fact]
    public void A_bag_of_listeners_removes_every_one_it_holds_on_signals_and_on_the_dispatcher()
    {
        using var host = new PlayHost();
        var bag = new Subscriptions();
        var heard = new List<string>();
        var none = new Signal();
        var one = new Signal<int>();
        var two = new Signal<int, string>();
        bag.On(none, () => heard.Add("none"));
        bag.On(one, v => heard.Add($"one {v}"));
        bag.On(two, (a, b) => heard.Add($"two {a} {b}"));
        bag.On(EventID.Revive, p => heard.Add($"event {p}"));
        // The same four sends run before and after the bag is disposed, so the later silence can
        // only come from the removed listeners.
        void Fire()
        {
            none.Dispatch();
            one.Dispatch(1);
            two.Dispatch(2, "b");
            EventDispatcher.Instance.EmitEvent(EventID.Revive, 3);
        }

        Fire();
        Assert.Equal(["none", "one 1", "two 2 b", "event 3"], heard);
        bag.Dispose();
        // What was heard in the first round is dropped, so the list shows only calls made after
        // disposal.
        heard.Clear();
        Fire();
        Assert.Empty(heard);
        Assert.Equal(0, bag.Count);
    }

    [Fact]
    public void A_play_screen_that_was_destroyed_answers_no_more_events()
    {
        using var p = new PlayHost().Open(GameType.Default);
        GameObject.Destroy(p.Scene);
        p.Host.RunFrames(2);
        // Opening the screen already played sounds; they are cleared so that only reactions to the
        // events below are judged.
        p.Sounds.Clear();

        var events = EventDispatcher.Instance;
        events.EmitEvent(EventID.Revive);
        events.EmitEvent(EventID.Use_Booster_Switch);
        events.EmitEvent(EventID.BombExplode);
        // Some frames are run in case a reaction is delayed rather than immediate.
        p.Host.RunFrames(5);

        // A screen still listening would replace its tray (the switch sound) or blow up (the bomb sound).
        Assert.DoesNotContain(Sound.BoosterSwitch, p.Sounds);
        Assert.DoesNotContain(Sound.BoosterBombExplode, p.Sounds);
    }
}
