/*
 * Opens the play screen on levels built in code and checks how board data, saved games, props and
 * the UI hook turn into model and view state. OpenLevel serialises a level, serves it in place of
 * the classic endless one, optionally saves a board and tray, and then opens the game; the tests
 * compare Engine (the model) with the controller's block views. Cells are numbered row × 100 +
 * column, so 505 is row 5, column 5. The loader, the saved data and the DecorateUi event are
 * shared static state, which is why the class runs in the World collection and calls
 * PlayHost.Fresh before and after each test.
 */
using System.Numerics;
using System.Text.Json;

namespace Tessera.Game.Tests.Play;

/// <summary>Play flows on small custom boards and levels (the level text replaces the classic one).</summary>
[Collection("World")]
public sealed class BoardRulesTests : IDisposable
{
    private PlayHost? _play;

    public BoardRulesTests() => PlayHost.Fresh();

    public void Dispose()
    {
        _play?.Dispose();
        PlayHost.Fresh();
    }

    /// <summary>
    /// Builds the level text and opens the default game on it. In data, 0 is a hole, 1 an empty
    /// cell and 1000 a wall. Passing either board or tray writes a saved game with the other part
    /// empty; passing neither leaves the saved game alone.
    /// </summary>
    private PlayHost OpenLevel(int[][] data, string? board = null, string? tray = null, object? props = null, int limit = -1)
    {
        var level = new Dictionary<string, object?>
        {
            ["Name"] = "test", ["Type"] = 0, ["Data"] = data,
            ["Fragments"] = "Data/Fragments/square", ["Balance"] = "Data/Balance/square_endless",
            ["LimitPropPerGenerate"] = limit, ["Props"] = props,
        };
        var text = JsonSerializer.Serialize(level);
        var previous = ResourceText.Loader;
        // Only the classic level's path is answered with the custom text; fragments, balance and
        // other resources still go to the previous loader. The swap must come before Open, which
        // loads the level.
        ResourceText.Loader = p => p == "Data/Levels/endless_default" ? text : previous(p);
        _play = new PlayHost();
        if (board != null || tray != null) PlayHost.SaveGameText(GameType.Default, board ?? "", tray ?? "");
        return _play.Open(GameType.Default);
    }

    private static int[][] Grid(int size, Func<int, int, int> value) =>
        Enumerable.Range(0, size).Select(r => Enumerable.Range(0, size).Select(c => value(r, c)).ToArray()).ToArray();

    [Theory]
    [InlineData(1000, -1)]   // a wall above the hole is never the anchor
    [InlineData(1, 203)]     // an empty cell there is
    public void Point_to_cell_over_a_hole_answers_only_an_empty_neighbour(int above, int expected)
    {
        var p = OpenLevel(Grid(6, (r, c) => (r, c) == (3, 3) ? 0 : (r, c) == (2, 3) ? above : 1), tray: "0/-1;0/-1;0/-1;");
        var hole = p.Controller.CellToWorld(3, 3);
        // The point lies 0.45 above the centre of the hole, towards cell 203 in the row above.
        // With an empty cell there the answer is 203; with a wall it is -1, as neither the hole
        // nor the wall may be chosen.
        Assert.Equal(expected, p.Controller.GetEmptyBoardForPosition(hole + new Vector3(0, 0.45f, 0), GameController.FIND_NEAREST_RADIUS));
        // Column 9 is outside the six-column board, so no cell is near enough.
        Assert.Equal(-1, p.Controller.GetEmptyBoardForPosition(p.Controller.CellToWorld(0, 9), 1f));
    }

    [Fact]
    public void A_restored_board_skips_walls_and_bad_pieces_puts_items_only_on_filled_cells_and_keeps_no_start_block_twice()
    {
        // (0,0) starts as a block of colour 0; (0,1) is a wall.
        var data = Grid(6, (r, c) => (r, c) == (0, 0) ? 2 : (r, c) == (0, 1) ? 1000 : 1);
        // Entries start with cell/colour/filled, optionally followed by an item. Cell 0 replaces
        // its start block with colour 3, cell 1 is a wall, and 202 is not filled, so its item is
        // dropped. The next entries are too short, not numeric or off the board. 400 is valid and
        // keeps its diamond, which leaves two filled cells: 0 and 400.
        var board = "0/3/1/-1/-1/0;1/2/1/-1/-1/0;202/2/0/4/1/0;305/2;x/2/1;306/x/1;307/2/x;308/9/1;400/4/1/4/2/0;";
        var p = OpenLevel(data, board, "0/-1;0/-1;0/-1;");
        p.AssertViewsMatchModel();
        var engine = p.Controller.Engine;
        Assert.True(engine.IsFilled(0));
        Assert.Equal(3, p.Controller.GetBlock(0)!.GetIndex());
        Assert.True(engine.IsWall(1));
        Assert.Equal(BlockState.Empty, p.Controller.GetBlock(1)!.GetState());
        Assert.Null(p.Controller.GetBlock(202)!.AttachedItem);
        Assert.Equal(new Item(ItemType.Diamonds, 2), p.Controller.GetBlock(400)!.AttachedItem);
        Assert.Equal(2, engine.GetFilledCount());
    }

    [Fact]
    public void The_start_blocks_of_a_new_game_are_put_once_with_their_items()
    {
        // The value 530 yields a block of colour index 3 carrying a bomb item, while 2 yields a
        // plain block.
        var data = Grid(6, (r, c) => (r, c) == (0, 0) ? 2 : (r, c) == (5, 5) ? 530 : 1);
        var p = OpenLevel(data);
        p.AssertViewsMatchModel();
        Assert.Equal(2, p.Controller.Engine.GetFilledCount());
        Assert.Equal(ItemType.Bomb, p.Controller.GetBlock(505)!.AttachedItem!.Type);
        Assert.Equal(3, p.Controller.GetBlock(505)!.GetIndex());
    }

    [Theory]
    [InlineData(-1, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void A_prop_of_weight_150_goes_on_every_piece_up_to_the_refill_limit(int limit, int carrying)
    {
        var props = new[] { new { Type = 4, SubType = 0, Amount = 1, Weight = 150 } };
        var p = OpenLevel(Grid(8, (_, _) => 1), props: props, limit: limit);
        var withItem = p.Controller.blockGroups.Count(g => g.GetBlocks().Any(b => b.AttachedItem != null));
        // A limit of -1 means no cap, so all three pieces carry an item; 1 lets one through and 0
        // none.
        Assert.Equal(carrying, withItem);
        Assert.All(p.Controller.blockGroups, g => Assert.True(g.GetBlocks().Count(b => b.AttachedItem != null) <= 1));
        // A revive builds its pieces without items.
        EventDispatcher.Instance.EmitEvent(EventID.Revive, LevelEndType.NoMoreMove);
        p.WaitForPlay();
        Assert.All(p.Controller.blockGroups, g => Assert.All(g.GetBlocks(), b => Assert.Null(b.AttachedItem)));
        // The pool is checked too, because an item left on a pooled block could reappear on a
        // later piece.
        Assert.All(p.Controller.blockObjectPool, b => Assert.Null(b.AttachedItem));
    }

    [Fact]
    public void A_diamond_carried_by_a_placed_piece_goes_onto_the_board_cell()
    {
        var props = new[] { new { Type = 4, SubType = 1, Amount = 1, Weight = 150 } };
        var p = OpenLevel(Grid(8, (_, _) => 1), "", "0/-1;0/-1;0/-1;", props);
        // A restored tray carries no items; the refill after three drops does.
        p.Drop(0, 0);
        p.Drop(1, 2);
        p.Drop(2, 4);
        var slot = Enumerable.Range(0, 3).First(i => p.Slot(i).GetBlocks().Any(b => b.AttachedItem != null));
        var g = p.Slot(slot);
        // Index of the carrying block within the piece; the same index into the id array gives its
        // offset from the first block.
        var k = g.GetBlocks().FindIndex(b => b.AttachedItem != null);
        // The first cell where the whole piece fits (block ids are row × 100 + column offsets).
        var cell = p.Controller.Engine.EmptyCellHashes.Order().First(c =>
        {
            var ids = g.GetBlockIdArray();
            // The column is checked separately because adding ids can run past a row's end: a
            // piece with ids 0 and 1 anchored at 7 would reach 8, which is column 8 on an
            // eight-column board.
            return ids.All(id => p.Controller.Engine.IsEmpty(c + id - ids[0]) && (c % 100) + (id % 100) - (ids[0] % 100) is >= 0 and < 8);
        });
        var ids = g.GetBlockIdArray();
        var expectedCell = cell + ids[k] - ids[0];
        p.Drop(slot, cell);
        Assert.Equal(new Item(ItemType.Diamonds, 1), p.Controller.GetBlock(expectedCell)!.AttachedItem);
        // Exactly one cell holds an item, so the diamond was neither lost nor copied to the
        // piece's other cells.
        Assert.Single(p.Controller.BlockMap.Values, v => v.AttachedItem != null);
    }

    [Fact]
    public void The_shell_decorates_the_ui_root_instead_of_the_built_in_bar()
    {
        GameObject? root = null;
        GameController? seen = null;
        void Decorate(GameObject ui, GameController c) { root = ui; seen = c; }
        GameSceneTemplate.DecorateUi += Decorate;
        try
        {
            _play = new PlayHost();
            _play.Open(GameType.Default);
            Assert.Equal(GameSceneTemplate.UI_ROOT, root!.Name);
            Assert.NotNull(root.GetComponent<Canvas>());
            Assert.Same(_play.Controller, seen);
            Assert.Null(_play.Scene.GetComponentInChildren<PlayHud>(true));
        }
        finally
        {
            // The event is static, so a handler left subscribed would also run for later tests and
            // suppress their built-in bar.
            GameSceneTemplate.DecorateUi -= Decorate;
        }
    }
}
