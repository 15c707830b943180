using System.Collections;
using System.Numerics;

namespace Tessera.Game.Play;

/// <summary>
/// Keyboard play: a piece picked with a key is held over the board at a cursor cell that the arrows
/// move; the preview and the drop are the mouse's own (the same landing search, the same drop).
/// </summary>
public sealed class KeyboardHold
{
    /// <summary>
    /// How far the keyboard-held piece hovers above its landing cells, in cells: the landing preview
    /// stays in sight under it, and the piece never reads as blocks already placed.
    /// </summary>
    public const float HOVER_CELLS = 0.3f;

    private readonly PlayContext _ctx;
    private readonly PieceDrop _drop;
    private readonly TurnFlow _turn;
    private int _cursor = -1;
    private bool _held;
    // The column Up and Down keep to: the cursor's x where the last run of vertical moves began. On
    // the hexagonal board no cell lies straight below another, so each vertical step takes the
    // neighbour nearest this column and the piece zigzags down it instead of drifting sideways.
    private float? _columnX;

    public KeyboardHold(PlayContext ctx, PieceDrop drop, TurnFlow turn)
    {
        _ctx = ctx;
        _drop = drop;
        _turn = turn;
    }

    /// <summary>True while a piece is held by the keyboard (not by a touch).</summary>
    public bool Holding => _held && _ctx.Selected >= 0;

    /// <summary>The cells the keyboard-held piece would fill if dropped now (empty when it does not fit there).</summary>
    public IReadOnlyList<int> Preview => Holding ? _drop.PreviewCells : [];

    /// <summary>The board cell under the keyboard-held piece's first block, or −1.</summary>
    public int Cursor => Holding ? _cursor : -1;

    private PlayBoard Board => _ctx.Board;

    /// <summary>
    /// Picks up a tray piece with the keyboard: it is held over the board at the cell nearest the
    /// board's centre where it fits (or the centre when it fits nowhere) and the landing preview shows.
    /// A piece already held by the keyboard goes back first. False when the slot cannot be picked.
    /// </summary>
    public bool Pick(int slot)
    {
        var slots = _ctx.Slots;
        if (slot < 0 || slot >= slots.Length) return false;
        if (_ctx.Selected >= 0 && !Holding) return false; // a touch holds a piece
        var g = slots[slot];
        var again = Holding && _ctx.Selected == slot;
        // A piece still gliding home from the last put-back can be taken again at once.
        if (!again) g.SettleHome();
        if (!g.HasPiece || !g.IsEnabled() || (!g.IsInactive() && !again)) return false;
        if (again) return true;
        if (Holding) PutBack();
        _ctx.Selected = slot;
        _held = true;
        GameSounds.Play(Sound.SelectBlockGroup);
        _ctx.MarkStarted();
        g.ShowHideRotate(false);
        _cursor = StartCell(slot);
        _columnX = null;
        PlaceAtCursor();
        return true;
    }

    /// <summary>
    /// Moves the held piece one cell in a direction (x, y in world axes); false at the board's edge.
    /// Up and Down keep to the column they started in: on the hexagonal board they alternate between
    /// the two neighbours below (above), taking the right-hand one first.
    /// </summary>
    public bool Move(int dx, int dy)
    {
        if (!Holding) return false;
        var from = Board.GetBlock(_cursor);
        if (from == null) return false;
        var here = from.Transform.Position;
        var size = Board.CoordinateSize;
        var step = new Vector2(dx * size.X, dy * size.Y);
        var vertical = dx == 0 && dy != 0;
        var columnX = vertical ? _columnX ?? here.X : here.X + step.X;
        var want = new Vector2(columnX, here.Y + step.Y);
        // Two cells equally near the column: the one to the right (a tie only at a run's first step).
        var tie = 1e-4f * size.LengthSquared();
        var ahead = new Vector2(here.X, here.Y) + step;
        var reach = step.LengthSquared() * 1.5f;
        var dir = Vector2.Normalize(new Vector2(dx, dy));
        var shape = HeldShape();
        var best = -1;
        var bestDist = float.MaxValue;
        foreach (var (cid, view) in Board.Views)
        {
            if (cid == _cursor) continue;
            var p = new Vector2(view.Transform.Position.X, view.Transform.Position.Y);
            // The whole piece stays over the board, not only its first block.
            if (!CoversBoardAt(shape, p)) continue;
            // Only cells ahead in the pressed direction count; the nearest to one step ahead wins.
            if (Vector2.Dot(p - new Vector2(here.X, here.Y), dir) < 0.25f * step.Length()) continue;
            // Within one step's reach of the cursor: a neighbour, never a cell two rows on.
            if (Vector2.DistanceSquared(p, ahead) > reach) continue;
            var d = Vector2.DistanceSquared(p, want);
            var better = d < bestDist - tie
                || (d < bestDist + tie && best >= 0 && p.X > Board.Views[best].Transform.Position.X);
            if (better) { bestDist = d; best = cid; }
        }
        if (best < 0) return false;
        _cursor = best;
        _columnX = vertical ? columnX : null;
        PlaceAtCursor();
        return true;
    }

    /// <summary>Drops the held piece where the preview shows it; false (still held) when it fits nowhere there.</summary>
    public bool Drop()
    {
        if (!Holding) return false;
        // Down from its hover onto the cursor cell: the landing is found where the preview was.
        var g = _ctx.Slots[_ctx.Selected];
        if (Board.GetBlock(_cursor) is { } cell && g.GetBlocks() is { Count: > 0 } blocks)
        {
            g.SetPivotPosition(cell.Transform.Position - (blocks[0].Transform.Position - g.Transform.Position) - g.LiftOffset);
            g.DoActive(false);
        }
        if (_drop.GetEmptyBlocksNearSelectedIndex(_ctx.Selected, PieceDrop.FIND_NEAREST_RADIUS).Length == 0)
        {
            GameSounds.Play(Sound.BlockBack);
            PlaceAtCursor();
            return false;
        }
        _held = false;
        MarkHeld(g, false);
        _drop.UpdateBlockPosition();
        return true;
    }

    /// <summary>Sends the keyboard-held piece back to the tray; false when none is held.</summary>
    public bool PutBack()
    {
        if (!Holding) return false;
        var g = _ctx.Slots[_ctx.Selected];
        MarkHeld(g, false);
        _ctx.Scene.Highlight?.Clear();
        GameSounds.Play(Sound.BlockBack);
        g.SetEnabled(g.Solvable);
        g.DoInactive(true);
        _ctx.Selected = -1;
        _held = false;
        if (_ctx.IsRotating) _turn.SetGroupRotateShowHide(true, -1);
        return true;
    }

    /// <summary>
    /// In a rotate game, turns the keyboard-held piece: it turns in the tray as a tap turns it and is
    /// then held again at the same cell. False when nothing is held or the game does not turn pieces.
    /// </summary>
    public bool Rotate()
    {
        if (!Holding || !_ctx.IsRotating) return false;
        var slot = _ctx.Selected;
        var cursor = _cursor;
        var g = _ctx.Slots[slot];
        MarkHeld(g, false);
        _ctx.Scene.Highlight?.Clear();
        g.SetEnabled(g.Solvable);
        g.DoInactive(false);
        _ctx.Selected = -1;
        _held = false;
        g.Rotate();
        // A turn is a tutorial step as a tap's turn is.
        _ctx.Signals.PieceTurned.Dispatch(slot);
        _ctx.Scene.Owner.StartCoroutine(RepickAfterTurn(slot, cursor));
        return true;
    }

    private IEnumerator RepickAfterTurn(int slot, int cursor)
    {
        var g = _ctx.Slots[slot];
        while (g.state == GroupState.Animating) yield return null;
        if (_ctx.Selected >= 0 || !g.HasPiece || !_ctx.TouchEnabled) yield break;
        _ctx.Selected = slot;
        _held = true;
        g.ShowHideRotate(false);
        _cursor = Board.Views.ContainsKey(cursor) ? cursor : StartCell(slot);
        _columnX = null;
        PlaceAtCursor();
    }

    // The held piece's blocks as offsets from its first block, in world units.
    private List<Vector2> HeldShape()
    {
        var blocks = _ctx.Slots[_ctx.Selected].GetBlocks();
        var shape = new List<Vector2>(blocks.Count);
        if (blocks.Count == 0) return shape;
        var first = blocks[0].Transform.Position;
        foreach (var b in blocks) shape.Add(new Vector2(b.Transform.Position.X - first.X, b.Transform.Position.Y - first.Y));
        return shape;
    }

    // True when every block of a piece whose first block sits at <paramref name="anchor"/> lies over a board cell.
    private bool CoversBoardAt(List<Vector2> shape, Vector2 anchor)
    {
        var reach = 0.45f * MathF.Min(Board.CoordinateSize.X, Board.CoordinateSize.Y);
        foreach (var offset in shape)
        {
            var at = anchor + offset;
            var over = false;
            foreach (var view in Board.Views.Values)
            {
                var c = view.Transform.Position;
                if (Vector2.DistanceSquared(new Vector2(c.X, c.Y), at) <= reach * reach) { over = true; break; }
            }
            if (!over) return false;
        }
        return true;
    }

    /// <summary>Where the held piece's first block is drawn: over the cursor cell, hovering <see cref="HOVER_CELLS"/> above it.</summary>
    public Vector3 HoverOffset => new(0, HOVER_CELLS * Board.BlockSize.Y, 0);

    // Draws the held piece hovering over the cursor cell (its landing found from the cell itself)
    // and shows the landing preview on the board under it.
    private void PlaceAtCursor()
    {
        var g = _ctx.Slots[_ctx.Selected];
        var cell = Board.GetBlock(_cursor);
        if (cell == null) return;
        g.DoActive(false);
        var blocks = g.GetBlocks();
        if (blocks.Count == 0) return;
        var offset = blocks[0].Transform.Position - g.Transform.Position;
        // The landing search reads the piece where it sits: it is placed over the cell for it, then lifted.
        g.SetPivotPosition(cell.Transform.Position - offset - g.LiftOffset);
        g.DoActive(false);
        _drop.ShowPreview(_ctx.Selected);
        g.SetPivotPosition(cell.Transform.Position - offset - g.LiftOffset + HoverOffset);
        g.DoActive(false);
        // Where it cannot land it shows faded; either way its glow marks it as the piece in hand.
        var fits = _drop.PreviewCells.Length > 0;
        foreach (var b in blocks) b.SetState(fits ? BlockState.Filled : BlockState.TestFill);
        MarkHeld(g, true);
    }

    private static void MarkHeld(BlockGroupObject g, bool on)
    {
        foreach (var b in g.GetBlocks()) b.SetBlockHighlight(on);
    }

    // Where a freshly picked piece is first held: the fitting anchor nearest the board's centre.
    private int StartCell(int slot)
    {
        var ids = _ctx.Slots[slot].GetBlockIdArray();
        var rect = Board.Rect;
        var centre = new Vector2(rect.Left + rect.Width / 2, rect.Bottom + rect.Height / 2);
        var best = -1;
        var bestFit = false;
        var bestDist = float.MaxValue;
        foreach (var (cid, view) in Board.Views)
        {
            var fits = ids.Length > 0 && Board.EmptyCellsAt(ids, cid) != null;
            var p = view.Transform.Position;
            var d = Vector2.DistanceSquared(new Vector2(p.X, p.Y), centre);
            if ((fits && !bestFit) || (fits == bestFit && d < bestDist)) { best = cid; bestFit = fits; bestDist = d; }
        }
        return best;
    }
}
