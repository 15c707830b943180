using System.Text;

namespace Tessera.Game.Board;

/// <summary>One piece shape: one rotation of a shape group.</summary>
public sealed class TemplateData : IWeightable
{
    private int[] _blockIdArray = [];

    /// <summary>Position in the flat template list (rotations of group 0 first, then group 1, …).</summary>
    public int Index { get; set; }

    /// <summary><see cref="Index"/> of the next rotation of the same group (the last points back to the first).</summary>
    public int NextIndex { get; set; }

    /// <summary>The blocks' ids inside the shape grid (row × 100 + column); element k is block k.</summary>
    public int[] BlockIdArray
    {
        get => _blockIdArray;
        set
        {
            _blockIdArray = value ?? [];
            BlockRows = new int[_blockIdArray.Length];
            BlockCols = new int[_blockIdArray.Length];
            for (var i = 0; i < _blockIdArray.Length; i++)
            {
                BlockRows[i] = _blockIdArray[i] / 100;
                BlockCols[i] = _blockIdArray[i] % 100;
            }
        }
    }

    /// <summary>Rows of the shape grid.</summary>
    public int RowCount { get; set; }

    /// <summary>Length of the last row of the shape grid.</summary>
    public int ColumnCount { get; set; }

    /// <summary>Index of the shape group (its appearance weight is looked up by it).</summary>
    public int TypeIndex { get; set; }

    /// <summary>Appearance weight; 0 or less is never offered.</summary>
    public int Weight { get; set; } = 1;

    /// <summary>Empty positions of the shape grid.</summary>
    public int EmptyCount { get; set; }

    // Block coordinates, parsed once so placement loops never divide.
    internal int[] BlockRows { get; private set; } = [];
    internal int[] BlockCols { get; private set; } = [];

    /// <summary>A debug picture: header, then one mark per grid position ("[o]" first block, "[x]" others).</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append($"index: {Index} type: {TypeIndex} weight: {Weight} empty: {EmptyCount}\n");
        sb.Append("-------\n");
        for (var r = 0; r < RowCount; r++)
        {
            for (var c = 0; c < ColumnCount; c++)
            {
                var k = Array.IndexOf(_blockIdArray, r * 100 + c);
                sb.Append(k == 0 ? "[o]" : k > 0 ? "[x]" : "[  ]");
            }
            sb.Append('\n');
        }
        sb.Append("-------");
        return sb.ToString();
    }
}

/// <summary>A template paired with a score and the cells of its placement.</summary>
public sealed class TemplateWithScore : IWeightable
{
    public TemplateData? Template;
    public int Score;
    public List<int> PutCids = new();

    /// <summary>The template's weight, or 0 without a template.</summary>
    public int Weight => Template?.Weight ?? 0;
}
