/*
 * Checks the text and number formats that play depends on, mostly by calling static parsers
 * directly: tray texts, prefilled board values, level paths and level JSON. The shipped endless
 * levels are also loaded from their resources and handed to a square or hexagonal engine, so file,
 * parser and board model must agree on the cell count. The combo tests instead feed a sequence of
 * clears and misses to a combo object and compare the state changes it announces through the
 * shared event dispatcher. Those tests, and the log check, use process-wide state, so set-up and
 * restore order matters there.
 */
using System.Globalization;

namespace Tessera.Game.Tests.Play;

public sealed class PlayDataTests
{
    /// <summary>
    /// Only the first member of each parsed pair is compared, so the colour after the slash is not
    /// checked here. An unreadable entry keeps its position as -1, which keeps later pieces in
    /// their own slots, while an empty entry takes up no position.
    /// </summary>
    [Theory]
    [InlineData("", new int[0])]
    [InlineData("12/-1;-1/-1;40/-1;", new[] { 12, -1, 40 })]
    [InlineData("12/3;-1/-1;40/0;", new[] { 12, -1, 40 })]      // with the colours a tray keeps
    [InlineData("x/-1;3/-1;", new[] { -1, 3 })]          // not a number: the slot stays empty, never template 0
    [InlineData("5;7/-1/2;8/-1;", new[] { -1, -1, 8 })]   // wrong field counts
    [InlineData(";;4/-1;;", new[] { 4 })]                 // empty pieces are dropped
    public void Tray_texts_read_as_template_indices_with_minus_one_for_unreadable_entries(string text, int[] expected) =>
        Assert.Equal(expected, GameController.ParseGroupData(text).Select(p => p.Item1).ToArray());

    /// <summary>
    /// The plain values 2 and 7 give colours 0 and 5 with no item. A null item is compared as type
    /// None and sub type 0, so rows without an item need no separate test.
    /// </summary>
    [Theory]
    [InlineData(2, 0, ItemType.None, 0)]
    [InlineData(24, 0, ItemType.Diamonds, 0)]
    [InlineData(341, 1, ItemType.Diamonds, 1)]
    [InlineData(530, 3, ItemType.Bomb, 0)]
    [InlineData(7, 5, ItemType.None, 0)]
    public void Prefilled_board_values_give_colour_and_item(int value, int colour, ItemType type, int sub)
    {
        Assert.True(LevelUtils.TryReadPrefilled(value, out var c, out var item));
        Assert.Equal(colour, c);
        Assert.Equal(type, item?.Type ?? ItemType.None);
        Assert.Equal(sub, item?.SubType ?? 0);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(101)]
    [InlineData(999)]   // a wall for the board model: never also a block
    [InlineData(1000)]
    [InlineData(899)]   // colour 6 does not exist
    public void Other_board_values_are_never_prefilled(int value) =>
        Assert.False(LevelUtils.TryReadPrefilled(value, out _, out _));

    /// <summary>
    /// The numbers 42 and -3 lie above and below the defined types, and both must fall back to the
    /// default path rather than put a number into a file name.
    /// </summary>
    [Theory]
    [InlineData(GameType.Default, "Data/Levels/endless_default")]
    [InlineData(GameType.Classic_Hexa, "Data/Levels/endless_classic_hexa")]
    [InlineData(GameType.Level, "Data/Levels/endless_level")]
    [InlineData((GameType)42, "Data/Levels/endless_default")]
    [InlineData((GameType)(-3), "Data/Levels/endless_default")]
    public void Level_paths_come_from_the_lower_case_type_name(GameType type, string path)
    {
        // The culture is put back in the finally block, so a failing assertion can't leave Turkish
        // casing rules switched on for whatever runs next.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
        try { Assert.Equal(path, GameController.GetLevelPath(type)); }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>A level whose game type is a number no type has is refused when it loads, naming the file.</summary>
    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    public void A_level_with_an_undefined_game_type_is_not_loaded(int type)
    {
        // Captured lines are shared, so older ones are cleared first; otherwise the single-warning
        // check below could count a line from another test.
        Log.Capture = true;
        Log.ClearCaptured();
        try
        {
            // With two dollar signs only the doubled braces are filled in, so the single braces
            // remain literal JSON.
            Assert.Null(Level.Parse($$"""{"Name":"odd","Type":{{type}},"Data":[[1,1],[1,1]]}""", "Data/Levels/odd"));
            Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Data/Levels/odd") && l.Text.Contains($"Type {type}"));
            // The same board with type 2 loads, which shows that the number caused the refusal and
            // not the shape of the data.
            Assert.NotNull(Level.Parse("""{"Name":"fine","Type":2,"Data":[[1,1],[1,1]]}""", "Data/Levels/fine"));
        }
        finally { Log.Capture = false; }
    }

    [Theory]
    [InlineData("default", GameType.Default, false, 64, false)]
    [InlineData("time", GameType.Time, false, 64, true)]
    [InlineData("bomb", GameType.Bomb, false, 64, true)]
    [InlineData("rotate", GameType.Rotate, false, 64, false)]
    [InlineData("classic_hexa", GameType.Classic_Hexa, true, 61, false)]
    [InlineData("time_hexa", GameType.Time_Hexa, true, 61, true)]
    [InlineData("bomb_hexa", GameType.Bomb_Hexa, true, 61, true)]
    [InlineData("rotate_hexa", GameType.Rotate_Hexa, true, 61, false)]
    [InlineData("level", GameType.Level, false, 64, false)]
    public void Every_endless_level_file_loads_with_its_board(string name, GameType type, bool hexa, int cells, bool hasProps)
    {
        var path = "Data/Levels/endless_" + name;
        var level = Level.Parse(ResourceText.Load(path), path);
        Assert.NotNull(level);
        Assert.Equal(type, level!.Type);
        Assert.Equal("endless_" + name, level.Name);
        // Values above zero are cells and zeros are gaps, so this counts the playable cells: 64 on
        // the square boards and 61 on the hexagonal ones.
        Assert.Equal(cells, level.Data!.Sum(r => r.Count(v => v > 0)));
        Assert.Equal(type is GameType.Rotate or GameType.Rotate_Hexa, level.CanRotate);
        Assert.Equal(hasProps, level.Props is { Count: > 0 });
        Assert.Equal(hasProps ? 1 : -1, level.LimitPropPerGenerate);
        Assert.NotNull(ResourceText.Load(level.Fragments!));
        Assert.NotNull(ResourceText.Load(level.Balance!));
        // An endless board must start with neither walls nor ready-placed blocks, so apart from 0
        // and 1 no value may be 999 or readable as prefilled.
        Assert.DoesNotContain(level.Data!.SelectMany(r => r), v => v == 999 || (v > 1 && LevelUtils.TryReadPrefilled(v, out _, out _)));
        Assert.Equal(type == GameType.Level, !LevelUtils.IsLevelEndless(level));
        IGameEngine engine = hexa ? new HexaGameEngine() : new SquareGameEngine();
        engine.SetData(level.GetBoardData(), true);
        Assert.Equal(cells, engine.EmptyCellHashes.Count);
        // Hexagonal rows use every second column: a cell is allowed only where row plus column is
        // even, so row 3 may use columns 1, 3, 5 but must hold 0 in column 2.
        if (hexa) Assert.All(level.Data!.SelectMany((r, ri) => r.Select((v, ci) => (v, ri, ci))), x => Assert.True(x.v == 0 || (x.ri + x.ci) % 2 == 0));
    }

    /// <summary>
    /// A board is the one required member: the last text has neither name nor type and still loads.
    /// </summary>
    [Fact]
    public void Level_texts_without_a_board_or_not_json_read_as_no_level()
    {
        Assert.Null(Level.Parse("", "x"));
        Assert.Null(Level.Parse("{ not json", "x"));
        Assert.Null(Level.Parse("{\"Name\":\"a\"}", "x"));
        Assert.NotNull(Level.Parse("{\"Data\":[[1]]}", "x"));
    }

    /// <summary>
    /// The third constructor argument takes no part in equality (5 and 9 compare equal), whereas a
    /// different sub type makes the items unequal.
    /// </summary>
    [Fact]
    public void Items_hash_compare_and_name_by_type_and_sub_type()
    {
        var a = new Item(ItemType.Diamonds, 2, 5);
        Assert.Equal(4002, a.ToHash());
        Assert.Equal("item_4002", a.ToString());
        Assert.Equal("Diamonds_2", a.GetItemTypeAndSubType());
        Assert.True(a.Equals(new Item(ItemType.Diamonds, 2, 9)));
        Assert.False(a.Equals(new Item(ItemType.Diamonds, 1, 5)));
        Assert.False(a.Equals(null));
    }
}

[Collection("World")]
public sealed class ComboTests : WorldTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this list starts empty and holds only the
    /// changes of one test, in order.
    /// </summary>
    private readonly List<ComboUiData> _changes = new();

    public ComboTests() => EventDispatcher.Instance.AddListener(EventID.ComboStateChanged, p => _changes.Add((ComboUiData)p!));

    [Fact]
    public void A_chain_survives_misses_within_its_allowance_and_ends_when_it_is_used_up()
    {
        // With an allowance of 3, the first clear opens a challenge and the two misses after it
        // announce nothing. The second clear activates the chain with 3 misses left again, and the
        // last three misses count down 2, 1, 0.
        var combo = new ComboModeEndless(3, GameType.Default);
        // clear, miss, miss, clear, miss, miss, miss
        foreach (var clear in new[] { true, false, false, true, false, false, false }) combo.CheckIfHaveCombo(clear);
        Assert.Equal(
            [new(ComboState.Challenge, 1, 3), new(ComboState.Activated, 2, 3), new(ComboState.Missed, 2, 2), new(ComboState.Missed, 2, 1), new ComboUiData(ComboState.Deactivated, 2, 0)],
            _changes);
        // Ending the chain resets the running count but not the totals: one combo made from two
        // clears.
        Assert.Equal(0, combo.GetCurrentCombo());
        Assert.Equal(1, combo.TotalComboCount);
        Assert.Equal(2, combo.TotalLineClear);
    }

    /// <summary>
    /// The last state depends on how far the chain had got: one clear fails the challenge, two
    /// clears deactivate a running combo, and a miss with no chain still announces None.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, false }, ComboState.Challenge_Failed)]
    [InlineData(new[] { true, true, false }, ComboState.Deactivated)]
    [InlineData(new[] { false }, ComboState.None)]
    public void With_an_allowance_of_one_any_miss_ends_the_chain(bool[] drops, ComboState last)
    {
        var combo = new ComboModeEndless(1, GameType.Time);
        foreach (var d in drops) combo.CheckIfHaveCombo(d);
        Assert.Equal(last, _changes[^1].State);
        Assert.Equal(0, combo.GetCurrentCombo());
    }

    [Fact]
    public void Only_the_classic_game_stores_its_chain_and_a_damaged_text_reads_as_idle()
    {
        var classic = new ComboModeEndless(3, GameType.Default);
        classic.CheckIfHaveCombo(true);
        classic.CheckIfHaveCombo(true);
        classic.Save();
        // A second object has to read the stored text, so the count of 2 can't come from memory.
        // The chain and its state return, but the combo total starts again at 0.
        var loaded = new ComboModeEndless(3, GameType.Default);
        loaded.Load();
        Assert.Equal(2, loaded.GetCurrentCombo());
        Assert.Equal(0, loaded.TotalComboCount);
        Assert.Equal(ComboState.Activated, loaded.State);

        // The Bomb game shares the key but must neither read the classic chain nor erase it when
        // cleared.
        var other = new ComboModeEndless(3, GameType.Bomb);
        other.Load();
        Assert.Equal(0, other.GetCurrentCombo());
        other.Clear();
        Assert.NotEqual("", DataManager.Instance.GetString(DataKey.combo_data_endless));

        // Text that is not JSON, and JSON that names a member twice, both read as idle.
        foreach (var text in new[] { "{broken", "{\"a\":1,\"a\":2}" })
        {
            DataManager.Instance.SetString(DataKey.combo_data_endless, text);
            var damaged = new ComboModeEndless(3, GameType.Default);
            damaged.Load();
            Assert.Equal(0, damaged.GetCurrentCombo());
            Assert.False(damaged.IsActive);
        }
    }

    /// <summary>
    /// Two clears in a row still give a multiplier of 1, so a level's score never grows with a
    /// chain.
    /// </summary>
    [Fact]
    public void The_level_combo_always_counts_one_and_announces_nothing()
    {
        ICombo combo = new ComboModeLevel();
        combo.CheckIfHaveCombo(true);
        combo.CheckIfHaveCombo(true);
        Assert.Equal(1, combo.GetCurrentCombo());
        Assert.Empty(_changes);
    }
}
