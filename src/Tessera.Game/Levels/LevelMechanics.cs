namespace Tessera.Game.Levels;

/// <summary>What a level file asks of the player: its board shape and the mechanics it uses, by name.</summary>
public static class LevelMechanics
{
    public const string HEX = "hex", WALLS = "walls", HOLES = "holes", PREFILLED = "prefilled", SCORE = "score",
        DIAMONDS = "diamonds", COLOURS = "colours", DYNAMITE = "dynamite", CLOCK = "clock", ROTATE = "rotate",
        MOVES = "moves", TIMER = "timer";

    /// <summary>Every mechanic name, in the order a season teaches them.</summary>
    public static readonly string[] All = [SCORE, PREFILLED, DIAMONDS, COLOURS, WALLS, HOLES, DYNAMITE, ROTATE, HEX, MOVES, TIMER, CLOCK];

    /// <summary>Cells of the full hexagonal board (a hexagon of side 5).</summary>
    public const int FULL_HEX_CELLS = 61;

    /// <summary>A board value the board model reads as a wall (a cell that never takes a block).</summary>
    public static bool IsWall(int value) => value > 998;

    /// <summary>"hex" or "square".</summary>
    public static string BoardName(Level level) => level.IsHexaBoard ? Level.BOARD_HEX : Level.BOARD_SQUARE;

    /// <summary>
    /// The mechanics the level uses: its board ("hex"), walls, holes (positions off a square board,
    /// or a hexagonal board with fewer than its 61 cells), pre-filled blocks, each kind of target,
    /// dynamite and clocks (on the board or among the props), rotating pieces, a move limit and a clock.
    /// </summary>
    public static List<string> Of(Level level)
    {
        var found = new HashSet<string>();
        var cells = 0;
        for (var r = 0; r < level.RowCount; r++)
        {
            for (var c = 0; c < level.ColumnCount; c++)
            {
                var v = level.GetValue(r, c);
                if (v <= 0)
                {
                    if (!level.IsHexaBoard) found.Add(HOLES);
                    continue;
                }
                cells++;
                if (IsWall(v)) found.Add(WALLS);
                else if (LevelUtils.TryReadPrefilled(v, out _, out var item))
                {
                    found.Add(PREFILLED);
                    if (item?.Type == ItemType.Bomb) found.Add(DYNAMITE);
                    if (item?.Type == ItemType.Clock) found.Add(CLOCK);
                }
            }
        }
        if (level.IsHexaBoard)
        {
            found.Add(HEX);
            if (cells < FULL_HEX_CELLS) found.Add(HOLES);
        }
        foreach (var t in level.Targets ?? [])
        {
            if (t == null) continue;
            if (t.Type == ItemType.Score) found.Add(SCORE);
            if (t.Type == ItemType.Diamonds) found.Add(DIAMONDS);
            if (t.Type == ItemType.Block) found.Add(COLOURS);
        }
        foreach (var p in level.Props ?? [])
        {
            if (p?.Type == ItemType.Bomb) found.Add(DYNAMITE);
            if (p?.Type == ItemType.Clock) found.Add(CLOCK);
        }
        if (level.CanRotate) found.Add(ROTATE);
        if (level.Moves > 0) found.Add(MOVES);
        if (level.Type == GameType.Level && level.HasClock) found.Add(TIMER);
        return All.Where(found.Contains).ToList();
    }
}
