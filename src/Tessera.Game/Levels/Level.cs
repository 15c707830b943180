namespace Tessera.Game.Levels;

/// <summary>One level or one endless mode, read from a resource text; field names are the JSON keys.</summary>
public sealed class Level
{
    public string? Name;
    /// <summary>The board, rows first; see <see cref="GetBoardData"/>.</summary>
    public int[][]? Data;
    public GameType Type = GameType.Default;
    public string? Balance;
    /// <summary>Kept in the record; not read by this game.</summary>
    public float[]? BlockSize;
    public string? Fragments;
    public List<Item>? Targets;
    public List<PropItem>? Props;
    /// <summary>Kept in the record; not read by this game.</summary>
    public int BlockTotalWeight;
    public bool CanRotate;
    /// <summary>Kept in the record; not read by this game.</summary>
    public int GapRate = 50;
    /// <summary>Most pieces per refill that may receive a prop; negative = no limit.</summary>
    public int LimitPropPerGenerate = -1;
    /// <summary>
    /// The board's shape: "hex" for the hexagonal board, "square" for the square one; missing (or
    /// any other text), the game type decides (the hexagonal types play on the hexagonal board).
    /// Lets a level-mode level, whose type is always <see cref="GameType.Level"/>, play on either.
    /// </summary>
    public string? Board;
    /// <summary>A hard level: the level map draws it in its own frame and the start panel says "Hard level". Default false.</summary>
    public bool Hard;
    /// <summary>
    /// A level-mode level's move limit: the targets must be reached within this many pieces placed,
    /// else the level ends out of moves. 0 or missing: no limit.
    /// </summary>
    public int MoveLimit;
    /// <summary>
    /// A level-mode level's clock, in seconds: it starts with the first move, clocks cleared from the
    /// board add to it, and at 0 the level ends out of time. 0 or missing: no clock. A level with a
    /// move limit has no clock (the move limit wins).
    /// </summary>
    public float TimeLimit;

    /// <summary>True when the game has a clock: the time modes, and a level with a <see cref="TimeLimit"/> (and no move limit).</summary>
    public bool HasClock => Type.IsTimeMode() || (Type == GameType.Level && MoveLimit <= 0 && TimeLimit > 0);

    /// <summary>The level's move limit, or 0 for none (endless games have none).</summary>
    public int Moves => Type == GameType.Level ? Math.Max(0, MoveLimit) : 0;

    /// <summary>The board's shape name for a level file: "hex" or "square".</summary>
    public const string BOARD_HEX = "hex", BOARD_SQUARE = "square";

    /// <summary>True when the level plays on the hexagonal board (see <see cref="Board"/>).</summary>
    public bool IsHexaBoard => Board?.Trim().ToLowerInvariant() switch
    {
        BOARD_HEX => true,
        BOARD_SQUARE => false,
        _ => Type.IsHexaMode(),
    };

    /// <summary>True for every type except <see cref="GameType.Level"/>.</summary>
    public bool IsEndlessMode() => Type != GameType.Level;

    public int RowCount => Data?.Length ?? 0;

    public int ColumnCount => Data == null || Data.Length == 0 ? 0 : Data.Max(r => r?.Length ?? 0);

    /// <summary>The board as a rectangle; short or missing rows read as no cell (0).</summary>
    public int[,] GetBoardData()
    {
        var rows = RowCount;
        var cols = ColumnCount;
        var data = new int[rows, cols];
        for (var r = 0; r < rows; r++)
        {
            var row = Data![r];
            if (row == null) continue;
            for (var c = 0; c < row.Length; c++) data[r, c] = row[c];
        }
        return data;
    }

    /// <summary>The value at a cell, 0 outside the data.</summary>
    public int GetValue(int row, int col) =>
        Data != null && row >= 0 && row < Data.Length && Data[row] != null && col >= 0 && col < Data[row].Length ? Data[row][col] : 0;

    /// <summary>Reads a level text; null (with one log line) when it is empty or is not a level with a board and a known game type.</summary>
    public static Level? Parse(string? text, string what)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var level = GameJson.TryRead<Level>(text, what);
        if (level == null) return null;
        if (level.RowCount == 0 || level.ColumnCount == 0)
        {
            LogUtils.LogWarning($"{what} has no board data");
            return null;
        }
        // A number that names no game type would pick no board, rules or records.
        if (!Enum.IsDefined(level.Type))
        {
            LogUtils.LogWarning($"{what}: Type {(int)level.Type} is not a game type; the level is not loaded");
            return null;
        }
        return level;
    }
}
