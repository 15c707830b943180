/*
 * Builds board matrices and loaded engines for the board tests, and turns an engine's state into
 * one comparable string. A test makes a matrix, passes it to Square or Hexa, which load it through
 * SetData, and may compare Fingerprint strings taken before and after a query.
 */
namespace Tessera.Game.Tests.Board;

/// <summary>Small board fixtures.</summary>
internal static class Boards
{
    public static int[,] Filled(int rows, int cols, int value = 1)
    {
        var b = new int[rows, cols];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++) b[r, c] = value;
        return b;
    }

    /// <summary>The 61-cell hexagon of side 5 in doubled columns (9 rows × 17 columns).</summary>
    public static int[,] Hex61()
    {
        var b = new int[9, 17];
        for (var r = 0; r < 9; r++)
        {
            // Distance from the middle row sets the indent: row 4 uses columns 0 to 16 in steps of
            // 2 (9 cells), row 0 uses 4 to 12 (5 cells).
            var d = Math.Abs(r - 4);
            for (var c = d; c <= 16 - d; c += 2) b[r, c] = 1;
        }
        return b;
    }

    public static SquareGameEngine Square(int[,] data)
    {
        var e = new SquareGameEngine();
        e.SetData(data, true);
        return e;
    }

    public static HexaGameEngine Hexa(int[,] data)
    {
        var e = new HexaGameEngine();
        e.SetData(data, true);
        return e;
    }

    /// <summary>Everything observable about a board: states, empty cells, lines and their sets.</summary>
    public static string Fingerprint(BaseGameEngine e)
    {
        var parts = new List<string>();
        foreach (var (cid, s) in e.CreateSnapshot()) parts.Add($"{cid}:{(int)s}");
        // Sorted, because a set's enumeration order can change after a remove and re-add even when
        // its contents are the same.
        parts.Add("E:" + string.Join(",", e.EmptyCellHashes.OrderBy(x => x)));
        foreach (var l in e.AllLines)
            parts.Add($"{l.Type}{l.Index}:{l.CurrentBlockCount}/{l.MaxBlockCount}:{l.IsFullLine()}:" +
                      string.Join(",", l.FilledBlocks.OrderBy(x => x)) + "|" + string.Join(",", l.EmptyBlocks.OrderBy(x => x)));
        return string.Join(";", parts);
    }

    public static TemplateData Template(params int[] blockIds) => new() { BlockIdArray = blockIds, Weight = 1 };
}
