using System.Numerics;
using Component;
using Manager;

namespace Game;

// Keyboard play: a piece picked with a key is held over the board at a cursor cell that the arrows
// move; the preview and the drop are the mouse's own (the same landing search, the same drop).
public sealed partial class GameController
{
    private int _keyCursor = -1;
    private bool _keyHeld;

    /// <summary>True while a piece is held by the keyboard (not by a touch).</summary>
    public bool KeyboardHolding => _keyHeld && selectedIndex >= 0;

    /// <summary>The cells the keyboard-held piece would fill if dropped now (empty when it does not fit there).</summary>
    public IReadOnlyList<int> KeyboardPreview => KeyboardHolding ? _previewCells : [];

    /// <summary>The board cell under the keyboard-held piece's first block, or −1.</summary>
    public int KeyboardCursor => KeyboardHolding ? _keyCursor : -1;

    /// <summary>
    /// Picks up a tray piece with the keyboard: it is held over the board at the cell nearest the
    /// board's centre where it fits (or the centre when it fits nowhere) and the landing preview shows.
    /// A piece already held by the keyboard goes back first. False when the slot cannot be picked.
    /// </summary>
    public bool KeyboardPick(int slot)
    {
        if (slot < 0 || slot >= blockGroups.Length) return false;
        if (selectedIndex >= 0 && !KeyboardHolding) return false; // a touch holds a piece
        var g = blockGroups[slot];
        // A piece still gliding home from the last put-back can be taken again at once.
        if (!(KeyboardHolding && selectedIndex == slot)) g.SettleHome();
        if (!g.HasPiece || !g.IsEnabled() || (!g.IsInactive() && !(KeyboardHolding && selectedIndex == slot))) return false;
        if (KeyboardHolding && selectedIndex == slot) return true;
        if (KeyboardHolding) KeyboardPutBack();
        selectedIndex = slot;
        _keyHeld = true;
        GameSounds.Play(Sound.SelectBlockGroup);
        if (!_isGameStarted)
        {
            _isGameStarted = true;
            Emit(EventID.LevelStarted);
        }
        g.ShowHideRotate(false);
        _keyCursor = StartCell(slot);
        PlaceAtCursor();
        return true;
    }

    /// <summary>Moves the held piece one cell in a direction (x, y in world axes); false at the board's edge.</summary>
    public bool KeyboardMove(int dx, int dy)
    {
        if (!KeyboardHolding) return false;
        var from = GetBlock(_keyCursor);
        if (from == null) return false;
        var here = from.Transform.Position;
        var step = new Vector2(dx * coordinateSize.X, dy * coordinateSize.Y);
        var want = new Vector2(here.X, here.Y) + step;
        var dir = Vector2.Normalize(new Vector2(dx, dy));
        var shape = HeldShape();
        var best = -1;
        var bestDist = float.MaxValue;
        foreach (var (cid, view) in _blockMap)
        {
            if (cid == _keyCursor) continue;
            var p = new Vector2(view.Transform.Position.X, view.Transform.Position.Y);
            // The whole piece stays over the board, not only its first block.
            if (!CoversBoardAt(shape, p)) continue;
            // Only cells ahead in the pressed direction count; the nearest to one step ahead wins.
            if (Vector2.Dot(p - new Vector2(here.X, here.Y), dir) < 0.25f * step.Length()) continue;
            var d = Vector2.DistanceSquared(p, want);
            if (d < bestDist) { bestDist = d; best = cid; }
        }
        if (best < 0 || bestDist > step.LengthSquared() * 1.5f) return false;
        _keyCursor = best;
        PlaceAtCursor();
        return true;
    }

    /// <summary>Drops the held piece where the preview shows it; false (still held) when it fits nowhere there.</summary>
    public bool KeyboardDrop()
    {
        if (!KeyboardHolding) return false;
        if (GetEmptyBlocksNearSelectedIndex(selectedIndex, FIND_NEAREST_RADIUS).Length == 0)
        {
            GameSounds.Play(Sound.BlockBack);
            return false;
        }
        _keyHeld = false;
        UpdateBlockPosition();
        return true;
    }

    /// <summary>Sends the keyboard-held piece back to the tray; false when none is held.</summary>
    public bool KeyboardPutBack()
    {
        if (!KeyboardHolding) return false;
        var g = blockGroups[selectedIndex];
        highlight?.Clear();
        GameSounds.Play(Sound.BlockBack);
        g.SetEnabled(g.Solvable);
        g.DoInactive(true);
        selectedIndex = -1;
        _keyHeld = false;
        if (_isRotating) SetGroupRotateShowHide(true, -1);
        return true;
    }

    /// <summary>
    /// In a rotate game, turns the keyboard-held piece: it turns in the tray as a tap turns it and is
    /// then held again at the same cell. False when nothing is held or the game does not turn pieces.
    /// </summary>
    public bool KeyboardRotate()
    {
        if (!KeyboardHolding || !_isRotating) return false;
        var slot = selectedIndex;
        var cursor = _keyCursor;
        var g = blockGroups[slot];
        highlight?.Clear();
        g.SetEnabled(g.Solvable);
        g.DoInactive(false);
        selectedIndex = -1;
        _keyHeld = false;
        g.Rotate();
        // A turn is a tutorial step as a tap's turn is.
        if (_isTutorial) OnTutorialTurn();
        StartCoroutine(RepickAfterTurn(slot, cursor));
        return true;
    }

    private System.Collections.IEnumerator RepickAfterTurn(int slot, int cursor)
    {
        var g = blockGroups[slot];
        while (g.state == GroupState.Animating) yield return null;
        if (selectedIndex >= 0 || !g.HasPiece || !TouchEnabled) yield break;
        selectedIndex = slot;
        _keyHeld = true;
        g.ShowHideRotate(false);
        _keyCursor = _blockMap.ContainsKey(cursor) ? cursor : StartCell(slot);
        PlaceAtCursor();
    }

    // The held piece's blocks as offsets from its first block, in world units.
    private List<Vector2> HeldShape()
    {
        var blocks = blockGroups[selectedIndex].GetBlocks();
        var shape = new List<Vector2>(blocks.Count);
        if (blocks.Count == 0) return shape;
        var first = blocks[0].Transform.Position;
        foreach (var b in blocks) shape.Add(new Vector2(b.Transform.Position.X - first.X, b.Transform.Position.Y - first.Y));
        return shape;
    }

    // True when every block of a piece whose first block sits at <paramref name="anchor"/> lies over a board cell.
    private bool CoversBoardAt(List<Vector2> shape, Vector2 anchor)
    {
        var reach = 0.45f * MathF.Min(coordinateSize.X, coordinateSize.Y);
        foreach (var offset in shape)
        {
            var at = anchor + offset;
            var over = false;
            foreach (var view in _blockMap.Values)
            {
                var c = view.Transform.Position;
                if (Vector2.DistanceSquared(new Vector2(c.X, c.Y), at) <= reach * reach) { over = true; break; }
            }
            if (!over) return false;
        }
        return true;
    }

    // Draws the held piece with its first block exactly over the cursor cell and shows the preview.
    private void PlaceAtCursor()
    {
        var g = blockGroups[selectedIndex];
        var cell = GetBlock(_keyCursor);
        if (cell == null) return;
        g.DoActive(false);
        var blocks = g.GetBlocks();
        if (blocks.Count == 0) return;
        var offset = blocks[0].Transform.Position - g.Transform.Position;
        g.SetPivotPosition(cell.Transform.Position - offset - g.LiftOffset);
        g.DoActive(false);
        ShowPreview(selectedIndex);
        // The piece covers its own landing cells: where it cannot land it shows faded.
        var fits = _previewCells.Length > 0;
        foreach (var b in blocks) b.SetState(fits ? BlockState.Filled : BlockState.TestFill);
    }

    // The landing preview for the held piece as it is drawn: the empty cells it would fill and the lines it would complete.
    private void ShowPreview(int slot)
    {
        highlight?.Clear();
        var cells = GetEmptyBlocksNearSelectedIndex(slot, FIND_NEAREST_RADIUS);
        _previewCells = cells;
        if (cells.Length == 0 || highlight == null) return;
        var held = blockGroups[slot];
        foreach (var line in _engine.CheckFullLine(cells)) highlight.HighlightLine(line, held.BlockIndex);
        highlight.HighlightEmpty(cells, held.BlockIndex);
    }

    // Where a freshly picked piece is first held: the fitting anchor nearest the board's centre.
    private int StartCell(int slot)
    {
        var ids = blockGroups[slot].GetBlockIdArray();
        var centre = new Vector2(boardRect.Left + boardRect.Width / 2, boardRect.Bottom + boardRect.Height / 2);
        var best = -1;
        var bestFit = false;
        var bestDist = float.MaxValue;
        foreach (var (cid, view) in _blockMap)
        {
            var fits = ids.Length > 0 && EmptyCellsAt(ids, cid) != null;
            var p = view.Transform.Position;
            var d = Vector2.DistanceSquared(new Vector2(p.X, p.Y), centre);
            if ((fits && !bestFit) || (fits == bestFit && d < bestDist)) { best = cid; bestFit = fits; bestDist = d; }
        }
        return best;
    }

    // The cells a piece of these block ids covers with its first block on the anchor, or null when
    // one of them is off the board or filled.
    private int[]? EmptyCellsAt(int[] ids, int anchor)
    {
        var dr = anchor / 100 - ids[0] / 100;
        var dc = anchor % 100 - ids[0] % 100;
        var cells = new int[ids.Length];
        for (var i = 0; i < ids.Length; i++)
        {
            int r = ids[i] / 100 + dr, c = ids[i] % 100 + dc;
            if (r < 0 || c < 0 || c >= 100) return null;
            cells[i] = BoardCell.GetCellId(r, c);
            if (!_engine.IsEmpty(cells[i])) return null;
        }
        return cells;
    }
}
