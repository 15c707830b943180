namespace Tessera.Game.Board;

/// <summary>
/// Builds templates from a fragments text: groups → rotations → rows → integers. A value of 1 or more
/// is a block whose last digit is its place in the block order.
/// </summary>
public static class FragmentsReader
{
    /// <summary>
    /// The templates in index order, or null when the text parses to nothing. A rotation with no
    /// block could never be placed or drawn: it is left out with one log line naming the file, the
    /// group and the rotation, and the group's other rotations turn into each other without it.
    /// </summary>
    public static TemplateData[]? Parse(string? text, string name = "fragments")
    {
        var groups = GameJson.TryRead<int[][][][]>(text, name);
        if (groups == null || groups.Length == 0) return null;
        var list = new List<TemplateData>();
        var baseIndex = 0;
        for (var g = 0; g < groups.Length; g++)
        {
            var rotations = new List<int[][]>();
            var all = groups[g] ?? [];
            for (var r = 0; r < all.Length; r++)
            {
                var grid = all[r] ?? [];
                if (grid.Any(row => row != null && row.Any(v => v >= 1))) rotations.Add(grid);
                else LogUtils.LogWarning($"{name}: group {g} rotation {r} has no block and is left out");
            }
            var c = rotations.Count;
            for (var r = 0; r < c; r++)
                list.Add(Build(rotations[r], baseIndex + r, baseIndex + (r + 1) % c, g, name));
            baseIndex += c;
        }
        return list.Count == 0 ? null : list.ToArray();
    }

    private static TemplateData Build(int[][] grid, int index, int next, int group, string name)
    {
        var t = new TemplateData { Index = index, NextIndex = next, TypeIndex = group, Weight = 1, RowCount = grid.Length };
        var byDigit = new SortedDictionary<int, int>();
        var inGridOrder = new List<int>();
        var broken = false;
        var empty = 0;
        for (var row = 0; row < grid.Length; row++)
        {
            var cells = grid[row] ?? [];
            t.ColumnCount = cells.Length;
            for (var col = 0; col < cells.Length; col++)
            {
                if (cells[col] < 1)
                {
                    empty++;
                    continue;
                }
                var id = row * 100 + col;
                inGridOrder.Add(id);
                broken |= !byDigit.TryAdd(cells[col] % 10, id);
            }
        }
        t.EmptyCount = empty;
        // A shape whose digits are not exactly 0 … n − 1 keeps its blocks in grid order, so it can
        // still be placed where it is drawn; the data must be mended.
        broken |= byDigit.Count > 0 && byDigit.Keys.Last() != byDigit.Count - 1;
        if (broken) LogUtils.LogWarning($"{name}: group {group} template {index} breaks the block-digit rule");
        t.BlockIdArray = broken ? inGridOrder.ToArray() : byDigit.Values.ToArray();
        return t;
    }
}
