namespace Tessera.Game.Play;

/// <summary>
/// Landing and dropping a held piece, whoever holds it (a touch, the keyboard, a replay): the landing
/// search under the drawn piece, its preview, the drop onto the board and the clearing it starts, or
/// the way home.
/// </summary>
public sealed class PieceDrop
{
    /// <summary>Snapping radius, world units.</summary>
    public const float FIND_NEAREST_RADIUS = 1.0f;

    private readonly PlayContext _ctx;
    private readonly TurnFlow _turn;
    private readonly LineClearing _clearing;
    private readonly GameSaver _saver;
    private readonly Action<int, TemplateData?, int[]> _dropped;

    /// <param name="dropped">Told of every drop from the tray before its clearing starts: slot, template, landing cells.</param>
    public PieceDrop(PlayContext ctx, TurnFlow turn, LineClearing clearing, GameSaver saver, Action<int, TemplateData?, int[]> dropped)
    {
        _ctx = ctx;
        _turn = turn;
        _clearing = clearing;
        _saver = saver;
        _dropped = dropped;
    }

    /// <summary>The cells the last preview showed the held piece landing on (empty when it did not fit).</summary>
    public int[] PreviewCells { get; private set; } = [];

    /// <summary>Landing cells of the held piece (anchor first, block order), or an empty array when it does not fit.</summary>
    public int[] GetEmptyBlocksNearSelectedIndex(int slot, float radius)
    {
        var slots = _ctx.Slots;
        if (slot < 0 || slot >= slots.Length) return [];
        var g = slots[slot];
        var blocks = g.GetBlocks();
        var ids = g.GetBlockIdArray();
        if (blocks.Count == 0 || ids.Length == 0) return [];
        var board = _ctx.Board;
        var anchor = board.GetEmptyBoardForPosition(blocks[0].Transform.Position, radius);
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
            if (!board.Engine.IsEmpty(cid)) return [];
            result[i] = cid;
        }
        return result;
    }

    /// <summary>The landing preview for the slot's piece as it is drawn: the empty cells it would fill and the lines it would complete.</summary>
    public void ShowPreview(int slot)
    {
        var highlight = _ctx.Scene.Highlight;
        highlight?.Clear();
        var cells = GetEmptyBlocksNearSelectedIndex(slot, FIND_NEAREST_RADIUS);
        PreviewCells = cells;
        if (cells.Length == 0 || highlight == null) return;
        var held = _ctx.Slots[slot];
        foreach (var line in _ctx.Board.Engine.CheckFullLine(cells)) highlight.HighlightLine(line, held.BlockIndex);
        highlight.HighlightEmpty(cells, held.BlockIndex);
    }

    /// <summary>Drops the held piece on its landing cells, or sends it home.</summary>
    public void UpdateBlockPosition()
    {
        var slot = _ctx.Selected;
        if (slot < 0) return;
        var held = _ctx.Slots[slot];
        var cells = GetEmptyBlocksNearSelectedIndex(slot, FIND_NEAREST_RADIUS);
        _ctx.Scene.Highlight?.Clear();
        if (cells.Length > 0)
        {
            PlaceHeld(slot, cells);
        }
        else
        {
            if (!held.IsInactive()) GameSounds.Play(Sound.BlockBack);
            held.DoInactive(true);
            _ctx.Selected = -1;
            if (_ctx.IsRotating) _turn.SetGroupRotateShowHide(true, -1);
        }
        _saver.SaveGame();
    }

    /// <summary>
    /// Drops a slot's piece with its first block on <paramref name="anchor"/>, as a release of a
    /// dragged piece over that cell would (replays); false, changing nothing, when it does not fit.
    /// </summary>
    public bool ReplayDrop(int slot, int anchor)
    {
        var slots = _ctx.Slots;
        if (slot < 0 || slot >= slots.Length || _ctx.Selected >= 0) return false;
        var g = slots[slot];
        var ids = g.GetBlockIdArray();
        if (!g.HasPiece || ids.Length == 0 || ids.Length != g.GetBlocks().Count) return false;
        if (_ctx.Board.EmptyCellsAt(ids, anchor) is not { } cells || cells.Any(cid => _ctx.Board.GetBlock(cid) == null)) return false;
        _ctx.MarkStarted();
        _ctx.Selected = slot;
        PlaceHeld(slot, cells);
        _saver.SaveGame();
        return true;
    }

    private void PlaceHeld(int slot, int[] cells)
    {
        var held = _ctx.Slots[slot];
        var board = _ctx.Board;
        var template = held.GetTemplateData();
        var colour = held.BlockIndex;
        var items = held.GetBlocks().Select(b => b.AttachedItem).ToList();
        _turn.ResetBlockGroupToPool(slot);
        var hasBomb = false;
        for (var i = 0; i < cells.Length; i++)
        {
            var item = i < items.Count ? items[i] : null;
            if (item?.Type == ItemType.Bomb) hasBomb = true;
            if (board.AddBlock(colour, cells[i], item)) board.GetBlock(cells[i])!.DoPlaceAnim(Math.Min(1f, board.GameScale));
        }
        GameSounds.Play(Sound.BlockPut);
        if (hasBomb) GameSounds.Play(Sound.BombAppear);
        _ctx.Selected = -1;
        _ctx.Signals.PiecePlaced.Dispatch(slot, cells);
        // Before the clearing starts: a drop that ends the game ends it inside that call.
        _dropped(slot, template, cells);
        _ctx.Scene.Owner.StartCoroutine(_clearing.ClearFullLineCoroutine(cells.Length, colour, _turn.AfterDrop));
    }
}
