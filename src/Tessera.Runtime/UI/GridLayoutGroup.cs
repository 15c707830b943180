using System.Numerics;

namespace Tessera.Runtime.UI;

/// <summary>Where a grid's block of cells sits inside its rectangle when it does not fill it.</summary>
public enum GridAlignment { UpperLeft, UpperCenter, MiddleCenter }

/// <summary>
/// Lays its active children out in rows of <see cref="ColumnCount"/> cells, left to right and top to
/// bottom in sibling order. Each child gets a top-left anchor, a centred pivot and the cell's size.
/// Applied every LateUpdate and whenever a canvas updates its layout.
/// </summary>
public class GridLayoutGroup : Behaviour
{
    /// <summary>Cells per row (at least 1).</summary>
    public int ColumnCount { get; set; } = 3;
    /// <summary>Cell size in canvas pixels.</summary>
    public Vector2 CellSize { get; set; } = new(100, 100);
    /// <summary>Gap between cells in canvas pixels (x between columns, y between rows).</summary>
    public Vector2 Spacing { get; set; }
    /// <summary>Inner margin in canvas pixels: left, right, top, bottom.</summary>
    public Vector4 Padding { get; set; }
    public GridAlignment ChildAlignment { get; set; } = GridAlignment.UpperLeft;

    protected internal override void LateUpdate() => Apply();

    /// <summary>Positions the children now.</summary>
    public void Apply()
    {
        var own = GetComponent<RectTransform>();
        var size = own?.Size ?? new Vector2(UIScreen.Width, UIScreen.Height);
        var columns = Math.Max(1, ColumnCount);
        var children = new List<RectTransform>();
        foreach (var c in Transform.Children)
        {
            if (!c.GameObject.ActiveSelf) continue;
            var rt = c.GameObject.GetComponent<RectTransform>();
            if (rt != null) children.Add(rt);
        }
        if (children.Count == 0) return;

        var usedColumns = Math.Min(columns, children.Count);
        var rows = (children.Count + columns - 1) / columns;
        var blockW = usedColumns * CellSize.X + (usedColumns - 1) * Spacing.X;
        var blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        var innerW = size.X - Padding.X - Padding.Y;
        var innerH = size.Y - Padding.Z - Padding.W;
        var startX = Padding.X + ChildAlignment switch
        {
            GridAlignment.UpperLeft => 0f,
            _ => (innerW - blockW) / 2f,
        };
        var startY = Padding.Z + (ChildAlignment == GridAlignment.MiddleCenter ? (innerH - blockH) / 2f : 0f);

        for (var i = 0; i < children.Count; i++)
        {
            int col = i % columns, row = i / columns;
            var rt = children[i];
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = CellSize;
            rt.AnchoredPosition = new Vector2(
                startX + col * (CellSize.X + Spacing.X) + CellSize.X / 2f,
                -(startY + row * (CellSize.Y + Spacing.Y) + CellSize.Y / 2f));
        }
    }
}
