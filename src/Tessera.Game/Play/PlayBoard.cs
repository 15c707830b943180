using System.Numerics;
using Transform = Tessera.Runtime.Scene.Transform;

namespace Tessera.Game.Play;

/// <summary>
/// The board of one play screen: the board model, the cell views by cell id, and the geometry that
/// maps rows and columns to world points. Knows nothing of pieces, turns or scores.
/// </summary>
public sealed class PlayBoard
{
    private readonly Dictionary<int, BlockObject> _views = new();
    private readonly List<int> _cellOrder = new();

    public IGameEngine Engine { get; private set; } = new SquareGameEngine();
    public IReadOnlyDictionary<int, BlockObject> Views => _views;
    /// <summary>The cells that have a view, in the order their views were made (row-major).</summary>
    public IReadOnlyList<int> CellOrder => _cellOrder;
    public Vector3 Origin { get; private set; }
    public Vector2 MidIndex { get; private set; }
    /// <summary>Smallest rectangle holding every cell view's box: x, y = bottom-left corner, world units.</summary>
    public (float Left, float Bottom, float Width, float Height) Rect { get; private set; }
    public Vector2 CoordinateSize { get; private set; }
    public Vector2 BlockSize { get; private set; } = new(1.1f, 1.1f);
    public float GameScale { get; private set; } = 1f;

    /// <summary>A fresh model for the level's board shape (square or hexagonal).</summary>
    public void Reset(Level level) => Engine = level.IsHexaBoard ? new HexaGameEngine() : new SquareGameEngine();

    /// <summary>The block size for the level's board shape; a hexagonal board narrower than the design screen shrinks.</summary>
    public void SizeBlocks(Level level)
    {
        BlockSize = new Vector2(1.1f, 1.1f);
        GameScale = 1f;
        if (!level.IsHexaBoard) return;
        BlockSize = new Vector2(0.6f, 1.05f);
        // The world is scaled by the screen's 9:16 area: a taller window only adds room above and below.
        var area = ScreenOrientation.BaseArea(UIScreen.Width, UIScreen.Height);
        var ratio = UIScreen.IsEmpty || area.Y <= 0 ? 0.5625f : area.X / area.Y;
        if (ratio < 0.5625f)
        {
            GameScale = ratio / 0.5625f;
            BlockSize *= GameScale;
        }
    }

    /// <summary>Loads the level's cells into the model and centres the board on <paramref name="origin"/>.</summary>
    public void Load(Level level, Vector3 origin)
    {
        Engine.SetData(level.GetBoardData(), true);
        Origin = origin;
        MidIndex = new Vector2((Engine.ColumnSize - 1) * 0.5f, (Engine.RowSize - 1) * 0.5f + 0.5f);
    }

    /// <summary>The cell view of a cell, or null.</summary>
    public BlockObject? GetBlock(int cid) => _views.TryGetValue(cid, out var b) ? b : null;

    /// <summary>The world point of a (fractional) row and column on the board.</summary>
    public Vector3 CellToWorld(float row, float col) => new(
        Origin.X - (MidIndex.X - col) * BlockSize.X,
        Origin.Y - (row - MidIndex.Y) * BlockSize.Y, 0);

    /// <summary>Fills one cell with a colour and an item (may be none); false when the cell has no view.</summary>
    public bool AddBlock(int blockIndex, int cid, Item? item)
    {
        var view = GetBlock(cid);
        if (view == null) return false;
        view.SetIndex(blockIndex);
        view.SetState(BlockState.Filled);
        view.AddAttachItem(item);
        Engine.AddBlock(cid);
        return true;
    }

    /// <summary>Empties a filled cell without animation, in the view and the board model.</summary>
    public void RemoveBlockSilent(int cid)
    {
        var view = GetBlock(cid);
        if (view != null)
        {
            view.AttachObject?.DisableItem();
            view.SetState(BlockState.Empty);
        }
        Engine.RemoveBlock(cid);
    }

    /// <summary>A view for every cell of the level (values above 0), placed on its world point; the board's rectangle follows.</summary>
    public void BuildCellViews(Level level, ObjectTemplate? template, Transform parent)
    {
        _views.Clear();
        _cellOrder.Clear();
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        for (var r = 0; r < level.RowCount; r++)
        {
            for (var c = 0; c < level.ColumnCount; c++)
            {
                var value = level.GetValue(r, c);
                if (value <= 0) continue;
                var view = template?.Instantiate<BlockObject>(parent);
                if (view == null) continue;
                var cid = BoardCell.GetCellId(r, c);
                view.SetCellId(cid);
                view.SetState(BlockState.Empty);
                view.AttachObject?.SetOnBoard(true);
                var pos = CellToWorld(r, c);
                view.Transform.Position = pos;
                if (GameScale < 1) view.Transform.LocalScale = new Vector3(GameScale, GameScale, 1);
                if (value == 101) view.SetEmptyBlockIndex(1);
                _views[cid] = view;
                _cellOrder.Add(cid);
                left = Math.Min(left, pos.X - BlockSize.X / 2);
                right = Math.Max(right, pos.X + BlockSize.X / 2);
                bottom = Math.Min(bottom, pos.Y - BlockSize.Y / 2);
                top = Math.Max(top, pos.Y + BlockSize.Y / 2);
            }
        }
        if (_views.Count == 0) return;
        Rect = (left, bottom, right - left, top - bottom);
        CoordinateSize = new Vector2(Rect.Width / Math.Max(1, Engine.ColumnSize), Rect.Height / Math.Max(1, Engine.RowSize));
    }

    /// <summary>The level's pre-filled blocks: colour from the first digit, item from the next two.</summary>
    public void PutPrefilledCells(Level level)
    {
        for (var r = 0; r < level.RowCount; r++)
        {
            for (var c = 0; c < level.ColumnCount; c++)
            {
                var cid = BoardCell.GetCellId(r, c);
                if (!LevelUtils.TryReadPrefilled(level.GetValue(r, c), out var colour, out var item)) continue;
                if (GetBlock(cid) == null || !Engine.IsEmpty(cid)) continue;
                AddBlock(colour, cid, item);
            }
        }
    }

    /// <summary>Cells grow in a wave from the first cell in row-major order, 0.05 s per step.</summary>
    public void PlayStartEffect()
    {
        if (_cellOrder.Count == 0) return;
        var first = _cellOrder[0];
        var delays = new Dictionary<int, float> { [first] = 0.05f };
        var queue = new Queue<int>();
        queue.Enqueue(first);
        while (queue.Count > 0)
        {
            var cid = queue.Dequeue();
            int r = cid / 100, c = cid % 100;
            foreach (var d in Engine.Directions)
            {
                int nr = r + d.row, nc = c + d.col;
                if (nr < 0 || nc < 0 || nc >= 100) continue;
                var n = BoardCell.GetCellId(nr, nc);
                if (delays.ContainsKey(n) || GetBlock(n) == null) continue;
                delays[n] = delays[cid] + 0.05f;
                queue.Enqueue(n);
            }
        }
        foreach (var (cid, delay) in delays) GetBlock(cid)!.DoAppearAnim(GameScale, 0.1f, delay);
    }

    /// <summary>
    /// The row and column of the board's rectangle under a point (either may be off the board), or
    /// null below or left of it.
    /// </summary>
    public (int Row, int Col)? PositionAt(Vector3 point)
    {
        var dy = point.Y - Rect.Bottom;
        var dx = point.X - Rect.Left;
        if (dy <= 0 || dx < 0 || CoordinateSize.X <= 0 || CoordinateSize.Y <= 0) return null;
        return (Engine.RowSize - 1 - (int)MathF.Floor(dy / CoordinateSize.Y), (int)MathF.Floor(dx / CoordinateSize.X));
    }

    /// <summary>
    /// The board cell under a point, or −1. Over a hole of the board's shape the nearest empty
    /// neighbour within <paramref name="radius"/> answers; a wall or filled cell never does.
    /// </summary>
    public int GetEmptyBoardForPosition(Vector3 point, float radius)
    {
        if (PositionAt(point) is not var (row, col)) return -1;
        if (row >= 0 && col >= 0 && col < 100)
        {
            var cid = BoardCell.GetCellId(row, col);
            if (Engine.IsEmpty(cid)) return cid;
            if (!Engine.IsInvalid(cid)) return -1;
        }
        var best = -1;
        var bestDist = float.MaxValue;
        foreach (var (nr, nc) in new[] { (row - 1, col), (row, col + 1), (row, col - 1), (row + 1, col) })
        {
            if (nr < 0 || nc < 0 || nc >= 100) continue;
            var n = BoardCell.GetCellId(nr, nc);
            if (!Engine.IsEmpty(n)) continue;
            var view = GetBlock(n);
            if (view == null) continue;
            var p = view.Transform.Position;
            var d = (p.X - point.X) * (p.X - point.X) + (p.Y - point.Y) * (p.Y - point.Y);
            // Strictly inside the radius; between equally near ones the later in the order wins.
            if (d < radius * radius && (best < 0 || d <= bestDist)) { best = n; bestDist = d; }
        }
        return best;
    }

    /// <summary>
    /// The cells a piece of these block ids covers with its first block on the anchor, or null when
    /// one of them is off the board or filled.
    /// </summary>
    public int[]? EmptyCellsAt(int[] ids, int anchor)
    {
        var dr = anchor / 100 - ids[0] / 100;
        var dc = anchor % 100 - ids[0] % 100;
        var cells = new int[ids.Length];
        for (var i = 0; i < ids.Length; i++)
        {
            int r = ids[i] / 100 + dr, c = ids[i] % 100 + dc;
            if (r < 0 || c < 0 || c >= 100) return null;
            cells[i] = BoardCell.GetCellId(r, c);
            if (!Engine.IsEmpty(cells[i])) return null;
        }
        return cells;
    }
}
