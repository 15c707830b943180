/*
 * Parses small level files and hand-built Level objects to see what the optional fields change in
 * the result. The parsing tests start from one JSON text without those fields and splice extra
 * ones in by string replacement, so they depend on its exact spelling. The other tests set the
 * fields on a Level directly, which leaves the parser out. The mechanics of the sample boards are
 * compared after sorting, so their order is free.
 */
namespace Tessera.Game.Tests.Levels;

/// <summary>The level file's optional fields: an old file reads as before; the board shape and the hard mark; the mechanics a file uses.</summary>
public sealed class LevelFormatTests
{
    /// <summary>
    /// Two tests insert fields by replacing the text "Type":1, in here, so keep it without spaces:
    /// Replace hands back the text unchanged when nothing matches, and the new fields would then
    /// silently be absent. The text also occurs inside the target, which therefore receives the
    /// same insertion.
    /// </summary>
    private const string Old = """
        {"Name":"Old","Type":1,"Fragments":"Data/Fragments/square","Balance":"Data/Balance/square_level",
         "Data":[[1,101],[101,1]],"Targets":[{"Type":1,"SubType":0,"Amount":150}],"LimitPropPerGenerate":-1,"CanRotate":false}
        """;

    [Fact]
    public void A_file_without_the_new_fields_loads_as_before()
    {
        var level = Level.Parse(Old, "old")!;
        Assert.Equal(("Old", GameType.Level, 2, 2), (level.Name, level.Type, level.RowCount, level.ColumnCount));
        Assert.Null(level.Board);
        Assert.False(level.Hard);
        Assert.False(level.IsHexaBoard);
        Assert.Equal(150, level.Targets!.Single().Amount);
        // The board holds only plain cells, so the score target alone gives the one mechanic.
        Assert.Equal([LevelMechanics.SCORE], LevelMechanics.Of(level));
        Assert.Equal((0, 0f, false, 0), (level.MoveLimit, level.TimeLimit, level.HasClock, level.Moves));
    }

    [Theory]
    [InlineData(GameType.Level, 0, 0f, false, 0)]
    [InlineData(GameType.Level, 20, 0f, false, 20)]
    [InlineData(GameType.Level, 0, 60f, true, 0)]
    // A level has one limit: the move limit wins.
    [InlineData(GameType.Level, 20, 60f, false, 20)]
    [InlineData(GameType.Level, -5, 0f, false, 0)]
    [InlineData(GameType.Level, 0, -1f, false, 0)]
    // The endless games keep their own rules: the time modes' clock, no limit from a file.
    [InlineData(GameType.Time, 0, 0f, true, 0)]
    [InlineData(GameType.Default, 20, 60f, false, 0)]
    public void A_level_has_a_move_limit_or_a_clock_and_the_time_modes_their_clock(GameType type, int moves, float seconds, bool clock, int limit)
    {
        // The type goes in as its number, as in the file, and the invariant culture writes the
        // seconds with a decimal point, which JSON needs whatever the machine's culture is.
        var level = Level.Parse(Old.Replace("\"Type\":1,", $"\"Type\":{(int)type},\"MoveLimit\":{moves},\"TimeLimit\":{seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)},"), "limits")!;
        Assert.Equal((clock, limit), (level.HasClock, level.Moves));
    }

    [Theory]
    [InlineData(1, null, false)]
    [InlineData(5, null, true)]
    [InlineData(1, "hex", true)]
    [InlineData(1, " HEX ", true)]
    [InlineData(5, "square", false)]
    [InlineData(1, "round", false)]
    [InlineData(8, "round", true)]
    public void The_board_shape_is_the_files_or_else_the_types(int type, string? board, bool hex)
    {
        // A known name decides over the type, whatever its case and surrounding blanks; null or an
        // unknown name such as "round" leaves it to the type, where 1 is square and 5 and 8 are
        // hexagonal.
        var level = new Level { Type = (GameType)type, Board = board, Data = [[1]] };
        Assert.Equal(hex, level.IsHexaBoard);
    }

    [Fact]
    public void The_new_fields_read_from_a_file()
    {
        var level = Level.Parse(Old.Replace("\"Type\":1,", "\"Type\":1,\"Board\":\"hex\",\"Hard\":true,"), "new")!;
        Assert.True(level.IsHexaBoard);
        Assert.True(level.Hard);
    }

    public static TheoryData<string, int[][], bool, string[]> Boards => new()
    {
        { "square, a hole, a wall, a block with a dynamite, a diamond", [[0, 1000, 530], [1, 241, 101]], false, [LevelMechanics.PREFILLED, LevelMechanics.DIAMONDS, LevelMechanics.WALLS, LevelMechanics.HOLES, LevelMechanics.DYNAMITE] },
        { "hexagon without holes", Simulation.HexBoard(), false, [LevelMechanics.HEX] },
        { "hexagon with a hole", Simulation.HexBoard(hole: true), false, [LevelMechanics.HEX, LevelMechanics.HOLES] },
        { "rotating pieces", [[1, 101]], true, [LevelMechanics.ROTATE] },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_levels_mechanics_come_from_its_board_targets_props_and_rotation(string what, int[][] data, bool rotate, string[] expected)
    {
        // The sample hexagon has nine rows and the square boards one or two, so the row count
        // tells them apart.
        var hex = data.Length == 9;
        var level = new Level
        {
            Type = GameType.Level, Board = hex ? "hex" : null, Data = data, CanRotate = rotate,
            Targets = expected.Contains(LevelMechanics.DIAMONDS) ? [new Item(ItemType.Diamonds, 1, 3)] : [],
        };
        // Sorting both sides frees the order but still catches a missing, extra or doubled
        // mechanic.
        Assert.True(expected.OrderBy(x => x).SequenceEqual(LevelMechanics.Of(level).OrderBy(x => x)), what + ": " + string.Join(", ", LevelMechanics.Of(level)));
    }

    private static class Simulation
    {
        /// <summary>
        /// The hole is written straight into the designer's array, so the samples with and without
        /// a hole differ only as long as each call gets a new board.
        /// </summary>
        public static int[][] HexBoard(bool hole = false)
        {
            var board = LevelDesigner.HexBoard();
            if (hole) board[4][8] = 0;
            return board;
        }
    }
}
