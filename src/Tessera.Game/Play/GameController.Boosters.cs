using System.Numerics;
using Component;
using Tessera.Runtime.Scene;
using Manager;
using Tessera.Runtime.Scheduling;

namespace Game;

// Boosters: the bomb's touch branch and blast, the switch, and when a booster may be used at all.
public sealed partial class GameController
{
    public BoostBomb? bomb;
    public BoostController? boosterController;
    public BombBlast? bombBlast;
    /// <summary>The mark over the cells the held bomb would clear.</summary>
    public Tessera.Runtime.Rendering.SpriteRenderer? bombArea;

    // From the bomb's release until its cells are emptied: no touch, no other booster.
    private bool _bombExploding;
    /// <summary>Seconds after which a blast empties its cells even if its effect never reports its end.</summary>
    public const float BOMB_BLAST_LIMIT = 1.5f;
    // While a paid switch is replacing the tray.
    private int _switchRuns;

    /// <summary>True from a bomb's release over filled cells until those cells are emptied.</summary>
    public bool IsBombExploding => _bombExploding;

    /// <summary>True while the bomb piece is out (shown beside the bar or held).</summary>
    public bool IsBombShown => bomb != null && bomb.GameObject.ActiveSelf;

    /// <summary>
    /// Whether a booster may be bought now: a running game outside the tutorial, touch on, no clear,
    /// refill, switch or blast under way, and no piece held.
    /// </summary>
    public bool CanUseBooster => _setupDone && _level != null && !_isTutorial && !_isGameEnded && TouchEnabled
        && !IsWaitingForSpawn && _switchRuns == 0 && !_bombExploding && selectedIndex < 0;

    /// <summary>
    /// The filled cells under the bomb at a world point: the cell under the point when filled, then
    /// each neighbour in the board's direction order when filled; empty when the point is below or
    /// left of the board or off its cells.
    /// </summary>
    public List<int> GetCidsIn3x3Radius(Vector3 point)
    {
        var list = new List<int>();
        if (BombCentre(point) is not var (row, col)) return list;
        if (_engine.IsFilled(BoardCell.GetCellId(row, col))) list.Add(BoardCell.GetCellId(row, col));
        foreach (var d in _engine.Directions)
        {
            int r = row + d.row, c = col + d.col;
            if (r < 0 || c < 0 || c >= 100) continue;
            var cid = BoardCell.GetCellId(r, c);
            if (_engine.IsFilled(cid)) list.Add(cid);
        }
        return list;
    }

    /// <summary>The board position the bomb is centred on at a world point, or null below or left of the board.</summary>
    private (int Row, int Col)? BombCentre(Vector3 point)
    {
        var dy = point.Y - boardRect.Bottom;
        var dx = point.X - boardRect.Left;
        if (dy <= 0 || dx < 0 || coordinateSize.X <= 0 || coordinateSize.Y <= 0) return null;
        var row = _engine.RowSize - 1 - (int)MathF.Floor(dy / coordinateSize.Y);
        var col = (int)MathF.Floor(dx / coordinateSize.X);
        if (row < 0 || col < 0 || col >= 100) return null;
        // On the doubled-column hexagonal board the rectangle under the point may be a position no
        // cell uses: the bomb is then centred on the nearest cell beside it, as the finger sees it.
        if (GetBlock(BoardCell.GetCellId(row, col)) == null && NearestCellView(point, row, col) is { } near)
            (row, col) = (near / 100, near % 100);
        return (row, col);
    }

    /// <summary>Marks the area the bomb would clear (centred on a cell of the board), or hides the mark.</summary>
    private void ShowBombArea(Vector3? point)
    {
        if (bombArea == null) return;
        var centre = point is { } p ? BombCentre(p) : null;
        var view = centre is var (r, c) ? GetBlock(BoardCell.GetCellId(r, c)) : null;
        bombArea.GameObject.SetActive(view != null);
        if (view == null) return;
        bombArea.Transform.Position = view.Transform.Position with { Z = 0 };
        // The highlight picture's rim sits inside its edges: a little over three cells puts it round
        // the 3 × 3 square, or round the cell and its six neighbours on the hexagonal board.
        bombArea.Size = IsHexa
            ? new Vector2(3.8f * _blockSize.X / 0.6f, 3.7f * _blockSize.Y / 1.05f)
            : new Vector2(3.3f * _blockSize.X, 3.3f * _blockSize.Y);
        bombArea.Sprite = IsHexa ? SpriteIds.CELL_HEX_HIGHLIGHT : SpriteIds.CELL_SQUARE_HIGHLIGHT;
    }

    private int? NearestCellView(Vector3 point, int row, int col)
    {
        int? best = null;
        var bestDist = float.MaxValue;
        foreach (var (nr, nc) in new[] { (row, col - 1), (row, col + 1), (row - 1, col), (row + 1, col) })
        {
            if (nr < 0 || nc < 0 || nc >= 100) continue;
            var view = GetBlock(BoardCell.GetCellId(nr, nc));
            if (view == null) continue;
            var d = Vector3.DistanceSquared(view.Transform.Position with { Z = 0 }, point with { Z = 0 });
            if (d < bestDist) { bestDist = d; best = BoardCell.GetCellId(nr, nc); }
        }
        return best;
    }

    // The bomb's branch of the touch handlers: true when the bomb is out and took the touch.
    private bool BombTouchBegan(Vector3 point)
    {
        if (!IsBombShown) return false;
        if (!_bombExploding && bomb!.ContainsPosition(point)) bomb.IsSelect = true;
        return true;
    }

    private bool BombTouchMoved(Vector3 point)
    {
        if (!IsBombShown) return false;
        if (!bomb!.IsSelect) return true;
        bomb.SetPivotPosition(point);
        highlight?.ClearHighlightBoosterBomb();
        highlight?.HighlightBoosterBomb(GetCidsIn3x3Radius(point));
        ShowBombArea(point);
        return true;
    }

    private bool BombTouchEnded(Vector3 point)
    {
        if (!IsBombShown) return false;
        if (!bomb!.IsSelect) return true;
        var cells = GetCidsIn3x3Radius(point);
        highlight?.ClearHighlightBoosterBomb();
        ShowBombArea(null);
        bomb.SetOriginalPosition();
        bomb.IsSelect = false;
        if (cells.Count > 0)
        {
            // The cells are chosen now and emptied when the blast ends: nothing may touch the board in between.
            _bombExploding = true;
            SetTouch(false);
        }
        Emit(EventID.BoosterBombExplode, cells.Count > 0);
        if (cells.Count == 0) return true;
        bombBlast?.Play(point);
        if (DataManager.Instance.GetBool(DataKey.camera_shake, true)) Emit(EventID.Shake);
        if (effector != null)
        {
            effector.ShowBombExplodeAnimation(point, () => ExplodeBombCells(cells));
            // Should the effect never report its end, the cells still go and the touch comes back.
            StartCoroutine(ExplodeLate(cells));
        }
        else ExplodeBombCells(cells);
        return true;
    }

    private System.Collections.IEnumerator ExplodeLate(List<int> cells)
    {
        yield return new Tessera.Runtime.Scheduling.WaitForSeconds(BOMB_BLAST_LIMIT);
        ExplodeBombCells(cells);
    }

    /// <summary>Empties the bomb's cells that are still filled, stores the game and gives the touch back (once per blast).</summary>
    private void ExplodeBombCells(List<int> cells)
    {
        if (!this.Alive() || !_bombExploding) return;
        try
        {
            var still = cells.Where(_engine.IsFilled).ToList();
            if (still.Count > 0) DoExplodeBlocks(still);
            // Room was made: a piece that fits now is no longer dimmed.
            UpdateSolvableGroup();
            // The blast may have taken a level's last target: the level is won now, as after a line
            // clear, not when its loot lands (meanwhile a drop or another paid booster would run on).
            CheckGameEndedAndFinish();
            // A blast is a move the player paid for: it must survive the app closing before the next
            // drop. A won game's data is already closed and must stay so.
            if (!_isGameEnded) SaveGame();
        }
        finally
        {
            _bombExploding = false;
            SetTouch(!_isGameEnded);
        }
    }

    /// <summary><c>Use_Booster_Switch</c>: the paid switch replaces the tray as a revive does; the board, score and combo stay.</summary>
    public void OnBoosterSwitchUsed(object? param) => RunSwitch().Forget("switch booster");

    private async Task RunSwitch()
    {
        _switchRuns++;
        SetTouch(false);
        try { await ReplaceTray(); }
        finally { _switchRuns--; }
    }
}
