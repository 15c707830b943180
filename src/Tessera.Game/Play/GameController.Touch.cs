using System.Numerics;
using Component;
using Manager;

namespace Game;

// Touch: pick-up, drag with the snapping search and the preview, drop or return, turning pieces.
public sealed partial class GameController
{
    private int[] _previewCells = [];

    public void OnTouchBegan(Vector3 point)
    {
        _touchStartPos = point;
        if (BombTouchBegan(point)) return;
        if (selectedIndex >= 0) return;
        for (var i = 0; i < blockGroups.Length; i++)
        {
            var g = blockGroups[i];
            if (g.IsInactive() && g.IsEnabled() && g.HasPiece && g.ContainsPosition(point))
            {
                selectedIndex = i;
                break;
            }
        }
        if (selectedIndex < 0) return;
        GameSounds.Play(Sound.SelectBlockGroup);
        if (!_isGameStarted)
        {
            _isGameStarted = true;
            Emit(EventID.LevelStarted);
        }
        if (_isRotating) return;
        var held = blockGroups[selectedIndex];
        held.SetPivotPosition(point);
        held.DoActive(true);
    }

    public void OnTouchMoved(Vector3 point)
    {
        if (BombTouchMoved(point)) return;
        if (selectedIndex < 0) return;
        var held = blockGroups[selectedIndex];
        // Once the finger has moved, the touch stays a drag: coming back to the start point and
        // letting go sends the piece home instead of turning it.
        if (!_touchWasMoved) _touchWasMoved = Vector3.Distance(_touchStartPos, point) >= _touchMoveThreshold;
        if (_touchWasMoved)
        {
            // The drawn piece follows one move report behind the finger.
            held.DoActive(false);
            held.SetPivotPosition(point);
            held.ShowHideRotate(false);
        }
        highlight?.Clear();
        var cells = GetEmptyBlocksNearSelectedIndex(selectedIndex, FIND_NEAREST_RADIUS);
        _previewCells = cells;
        if (cells.Length == 0 || highlight == null) return;
        foreach (var line in _engine.CheckFullLine(cells)) highlight.HighlightLine(line, held.BlockIndex);
        highlight.HighlightEmpty(cells, held.BlockIndex);
    }

    public void OnTouchEnded(Vector3 point)
    {
        if (BombTouchEnded(point)) return;
        if (selectedIndex < 0) return;
        if (_isRotating && !_touchWasMoved)
        {
            blockGroups[selectedIndex].Rotate();
            SetGroupRotateShowHide(true, -1);
            if (_isTutorial) OnTutorialTurn();
        }
        else
        {
            UpdateBlockPosition();
        }
        _touchWasMoved = false;
        selectedIndex = -1;
    }

    /// <summary>Drops the held piece on its landing cells, or sends it home.</summary>
    public void UpdateBlockPosition()
    {
        if (selectedIndex < 0) return;
        var slot = selectedIndex;
        var held = blockGroups[slot];
        var cells = GetEmptyBlocksNearSelectedIndex(slot, FIND_NEAREST_RADIUS);
        highlight?.Clear();
        if (cells.Length > 0)
        {
            PlaceHeld(slot, cells);
        }
        else
        {
            if (!held.IsInactive()) GameSounds.Play(Sound.BlockBack);
            held.DoInactive(true);
            selectedIndex = -1;
            if (_isRotating) SetGroupRotateShowHide(true, -1);
        }
        SaveGame();
    }

    /// <summary>Called after every drop from the tray with the slot, the template and the cells its blocks landed on (first block first).</summary>
    public static event Action<GameController, int, TemplateData?, int[]>? PieceDropped;

    /// <summary>
    /// Drops a slot's piece with its first block on <paramref name="anchor"/>, as a release of a
    /// dragged piece over that cell would (replays); false, changing nothing, when it does not fit.
    /// </summary>
    public bool ReplayDrop(int slot, int anchor)
    {
        if (slot < 0 || slot >= blockGroups.Length || selectedIndex >= 0) return false;
        var g = blockGroups[slot];
        var ids = g.GetBlockIdArray();
        if (!g.HasPiece || ids.Length == 0 || ids.Length != g.GetBlocks().Count) return false;
        if (EmptyCellsAt(ids, anchor) is not { } cells || cells.Any(cid => GetBlock(cid) == null)) return false;
        if (!_isGameStarted)
        {
            _isGameStarted = true;
            Emit(EventID.LevelStarted);
        }
        selectedIndex = slot;
        PlaceHeld(slot, cells);
        SaveGame();
        return true;
    }

    private void PlaceHeld(int slot, int[] cells)
    {
        var held = blockGroups[slot];
        var template = held.GetTemplateData();
        var colour = held.BlockIndex;
        var items = held.GetBlocks().Select(b => b.AttachedItem).ToList();
        ResetBlockGroupToPool(slot);
        var hasBomb = false;
        for (var i = 0; i < cells.Length; i++)
        {
            var item = i < items.Count ? items[i] : null;
            if (item?.Type == ItemType.Bomb) hasBomb = true;
            if (AddBlockToBoard(colour, cells[i], item)) GetBlock(cells[i])!.DoPlaceAnim(Math.Min(1f, _gameScale));
        }
        GameSounds.Play(Sound.BlockPut);
        if (hasBomb) GameSounds.Play(Sound.BombAppear);
        selectedIndex = -1;
        OnTutorialDrop();
        // Before the clearing starts: a drop that ends the game ends it inside that call.
        PieceDropped?.Invoke(this, slot, template, cells);
        StartCoroutine(ClearFullLineCoroutine(cells.Length, colour, OnAfterDrop));
    }

    /// <summary>Landing cells of the held piece (anchor first, block order), or an empty array when it does not fit.</summary>
    public int[] GetEmptyBlocksNearSelectedIndex(int slot, float radius)
    {
        if (slot < 0 || slot >= blockGroups.Length) return [];
        var g = blockGroups[slot];
        var blocks = g.GetBlocks();
        var ids = g.GetBlockIdArray();
        if (blocks.Count == 0 || ids.Length == 0) return [];
        var anchor = GetEmptyBoardForPosition(blocks[0].Transform.Position, radius);
        if (anchor < 0) return [];
        var dr = anchor / 100 - ids[0] / 100;
        var dc = anchor % 100 - ids[0] % 100;
        var result = new int[Math.Min(ids.Length, blocks.Count)];
        result[0] = anchor;
        for (var i = 1; i < result.Length; i++)
        {
            int r = ids[i] / 100 + dr, c = ids[i] % 100 + dc;
            if (r < 0 || c < 0 || c >= 100) return [];
            var cid = BoardCell.GetCellId(r, c);
            if (!_engine.IsEmpty(cid)) return [];
            result[i] = cid;
        }
        return result;
    }

    /// <summary>
    /// The board cell under a point, or −1. Over a hole of the board's shape the nearest empty
    /// neighbour within <paramref name="radius"/> answers; a wall or filled cell never does.
    /// </summary>
    public int GetEmptyBoardForPosition(Vector3 point, float radius)
    {
        var dy = point.Y - boardRect.Bottom;
        var dx = point.X - boardRect.Left;
        if (dy <= 0 || dx < 0 || coordinateSize.X <= 0 || coordinateSize.Y <= 0) return -1;
        var row = _engine.RowSize - 1 - (int)MathF.Floor(dy / coordinateSize.Y);
        var col = (int)MathF.Floor(dx / coordinateSize.X);
        if (row >= 0 && col >= 0 && col < 100)
        {
            var cid = BoardCell.GetCellId(row, col);
            if (_engine.IsEmpty(cid)) return cid;
            if (!_engine.IsInvalid(cid)) return -1;
        }
        var best = -1;
        var bestDist = float.MaxValue;
        foreach (var (nr, nc) in new[] { (row - 1, col), (row, col + 1), (row, col - 1), (row + 1, col) })
        {
            if (nr < 0 || nc < 0 || nc >= 100) continue;
            var n = BoardCell.GetCellId(nr, nc);
            if (!_engine.IsEmpty(n)) continue;
            var view = GetBlock(n);
            if (view == null) continue;
            var p = view.Transform.Position;
            var d = (p.X - point.X) * (p.X - point.X) + (p.Y - point.Y) * (p.Y - point.Y);
            // Strictly inside the radius; between equally near ones the later in the order wins.
            if (d < radius * radius && (best < 0 || d <= bestDist)) { best = n; bestDist = d; }
        }
        return best;
    }
}
