using System.Collections;
using System.Numerics;

namespace Tessera.Game.Play;

/// <summary>
/// Boosters on the board: the bomb piece's touches, its 3 × 3 mark and blast, the paid switch of the
/// tray, and when a booster may be bought at all. The booster bar's parts are set by its template.
/// </summary>
public sealed class BoosterPlay : ITouchTaker
{
    /// <summary>Seconds after which a blast empties its cells even if its effect never reports its end.</summary>
    public const float BOMB_BLAST_LIMIT = 1.5f;

    private readonly PlayContext _ctx;
    private readonly LineClearing _clearing;
    private readonly TurnFlow _turn;
    private readonly IGameEndCheck _end;
    private readonly GameSaver _saver;
    private readonly ITutorialState _tutorial;
    // From the bomb's release until its cells are emptied: no touch, no other booster.
    private bool _exploding;
    // While a paid switch is replacing the tray.
    private int _switchRuns;

    public BoosterPlay(PlayContext ctx, LineClearing clearing, TurnFlow turn, IGameEndCheck end, GameSaver saver, ITutorialState tutorial)
    {
        _ctx = ctx;
        _clearing = clearing;
        _turn = turn;
        _end = end;
        _saver = saver;
        _tutorial = tutorial;
    }

    public BoostBomb? Bomb { get; set; }
    public BoostController? Bar { get; set; }
    public BombBlast? Blast { get; set; }
    /// <summary>The mark over the cells the held bomb would clear.</summary>
    public SpriteRenderer? Area { get; set; }

    /// <summary>True from a bomb's release over filled cells until those cells are emptied.</summary>
    public bool IsBombExploding => _exploding;

    /// <summary>True while the bomb piece is out (shown beside the bar or held).</summary>
    public bool IsBombShown => Bomb != null && Bomb.GameObject.ActiveSelf;

    /// <summary>
    /// Whether a booster may be bought now: a running game outside the tutorial, touch on (and the
    /// touch input not switched off, as the level's start panel does while it shows), no clear,
    /// refill, switch or blast under way, and no piece held.
    /// </summary>
    public bool CanUseBooster => _ctx.SetupDone && _ctx.Level != null && !_tutorial.IsRunning && !_end.IsGameEnded && _ctx.TouchEnabled
        && _ctx.Scene.Touch is not { Enabled: false }
        && !_turn.IsWaitingForSpawn && _switchRuns == 0 && !_exploding && _ctx.Selected < 0
        // A challenge is played without boosters, so its scores compare.
        && !ChallengeRules.Applies(_ctx.Level.Type);

    /// <summary>Listens for the dispatcher's paid switch (start-up calls it once).</summary>
    public void Listen(Subscriptions subscriptions) => subscriptions.On(EventID.Use_Booster_Switch, OnBoosterSwitchUsed);

    /// <summary>
    /// The filled cells under the bomb at a world point: the cell under the point when filled, then
    /// each neighbour in the board's direction order when filled; empty when the point is below or
    /// left of the board or off its cells.
    /// </summary>
    public List<int> GetCidsIn3x3Radius(Vector3 point)
    {
        var list = new List<int>();
        if (BombCentre(point) is not var (row, col)) return list;
        var engine = _ctx.Board.Engine;
        if (engine.IsFilled(BoardCell.GetCellId(row, col))) list.Add(BoardCell.GetCellId(row, col));
        foreach (var d in engine.Directions)
        {
            int r = row + d.row, c = col + d.col;
            if (r < 0 || c < 0 || c >= 100) continue;
            var cid = BoardCell.GetCellId(r, c);
            if (engine.IsFilled(cid)) list.Add(cid);
        }
        return list;
    }

    /// <summary>The board position the bomb is centred on at a world point, or null below or left of the board.</summary>
    private (int Row, int Col)? BombCentre(Vector3 point)
    {
        if (_ctx.Board.PositionAt(point) is not var (row, col)) return null;
        if (row < 0 || col < 0 || col >= 100) return null;
        // On the doubled-column hexagonal board the rectangle under the point may be a position no
        // cell uses: the bomb is then centred on the nearest cell beside it, as the finger sees it.
        if (_ctx.Board.GetBlock(BoardCell.GetCellId(row, col)) == null && NearestCellView(point, row, col) is { } near)
            (row, col) = (near / 100, near % 100);
        return (row, col);
    }

    /// <summary>Marks the area the bomb would clear (centred on a cell of the board), or hides the mark.</summary>
    private void ShowBombArea(Vector3? point)
    {
        if (Area == null) return;
        var centre = point is { } p ? BombCentre(p) : null;
        var view = centre is var (r, c) ? _ctx.Board.GetBlock(BoardCell.GetCellId(r, c)) : null;
        Area.GameObject.SetActive(view != null);
        if (view == null) return;
        Area.Transform.Position = view.Transform.Position with { Z = 0 };
        // The highlight picture's rim sits inside its edges: a little over three cells puts it round
        // the 3 × 3 square, or round the cell and its six neighbours on the hexagonal board.
        var size = _ctx.Board.BlockSize;
        Area.Size = _ctx.IsHexa
            ? new Vector2(3.8f * size.X / 0.6f, 3.7f * size.Y / 1.05f)
            : new Vector2(3.3f * size.X, 3.3f * size.Y);
        Area.Sprite = _ctx.IsHexa ? SpriteIds.CELL_HEX_HIGHLIGHT : SpriteIds.CELL_SQUARE_HIGHLIGHT;
    }

    private int? NearestCellView(Vector3 point, int row, int col)
    {
        int? best = null;
        var bestDist = float.MaxValue;
        foreach (var (nr, nc) in new[] { (row, col - 1), (row, col + 1), (row - 1, col), (row + 1, col) })
        {
            if (nr < 0 || nc < 0 || nc >= 100) continue;
            var view = _ctx.Board.GetBlock(BoardCell.GetCellId(nr, nc));
            if (view == null) continue;
            var d = Vector3.DistanceSquared(view.Transform.Position with { Z = 0 }, point with { Z = 0 });
            if (d < bestDist) { bestDist = d; best = BoardCell.GetCellId(nr, nc); }
        }
        return best;
    }

    // The bomb's branch of the touch handlers: true when the bomb is out and took the touch.
    public bool TouchBegan(Vector3 point)
    {
        if (!IsBombShown) return false;
        if (!_exploding && Bomb!.ContainsPosition(point)) Bomb.IsSelect = true;
        return true;
    }

    public bool TouchMoved(Vector3 point)
    {
        if (!IsBombShown) return false;
        if (!Bomb!.IsSelect) return true;
        Bomb.SetPivotPosition(point);
        var highlight = _ctx.Scene.Highlight;
        highlight?.ClearHighlightBoosterBomb();
        highlight?.HighlightBoosterBomb(GetCidsIn3x3Radius(point));
        ShowBombArea(point);
        return true;
    }

    public bool TouchEnded(Vector3 point)
    {
        if (!IsBombShown) return false;
        if (!Bomb!.IsSelect) return true;
        var cells = GetCidsIn3x3Radius(point);
        _ctx.Scene.Highlight?.ClearHighlightBoosterBomb();
        ShowBombArea(null);
        Bomb.SetOriginalPosition();
        Bomb.IsSelect = false;
        if (cells.Count > 0 && BombCentre(point) is var (row, col)) _ctx.Signals.BombDropped.Dispatch(BoardCell.GetCellId(row, col));
        Explode(point, cells);
        return true;
    }

    /// <summary>A recorded bomb, centred on a cell: goes off as the player's did. False when no booster may be used now or nothing is filled there.</summary>
    public bool ReplayBomb(int cell)
    {
        if (!CanUseBooster || _ctx.Board.GetBlock(cell) is not { } view) return false;
        var point = view.Transform.Position with { Z = 0 };
        var cells = GetCidsIn3x3Radius(point);
        if (cells.Count == 0) return false;
        Explode(point, cells);
        return true;
    }

    private void Explode(Vector3 point, List<int> cells)
    {
        if (cells.Count > 0)
        {
            // The cells are chosen now and emptied when the blast ends: nothing may touch the board in between.
            _exploding = true;
            _ctx.SetTouch(false);
        }
        _ctx.Emit(EventID.BoosterBombExplode, cells.Count > 0);
        if (cells.Count == 0) return;
        Blast?.Play(point);
        if (_ctx.Data.GetBool(DataKey.camera_shake, true)) _ctx.Emit(EventID.Shake);
        var effects = _ctx.Scene.Effects;
        if (effects != null)
        {
            effects.ShowBombExplodeAnimation(point, () => ExplodeBombCells(cells));
            // Should the effect never report its end, the cells still go and the touch comes back.
            _ctx.Scene.Owner.StartCoroutine(ExplodeLate(cells));
        }
        else ExplodeBombCells(cells);
    }

    private IEnumerator ExplodeLate(List<int> cells)
    {
        yield return new WaitForSeconds(BOMB_BLAST_LIMIT);
        ExplodeBombCells(cells);
    }

    /// <summary>Empties the bomb's cells that are still filled, stores the game and gives the touch back (once per blast).</summary>
    private void ExplodeBombCells(List<int> cells)
    {
        if (!_ctx.Scene.Owner.Alive() || !_exploding) return;
        try
        {
            var still = cells.Where(_ctx.Board.Engine.IsFilled).ToList();
            if (still.Count > 0) _clearing.DoExplodeBlocks(still);
            // Room was made: a piece that fits now is no longer dimmed.
            _turn.UpdateSolvableGroup();
            // The blast may have taken a level's last target: the level is won now, as after a line
            // clear, not when its loot lands (meanwhile a drop or another paid booster would run on).
            _end.CheckGameEndedAndFinish();
            // A blast is a move the player paid for: it must survive the app closing before the next
            // drop. A won game's data is already closed and must stay so.
            if (!_end.IsGameEnded) _saver.SaveGame();
        }
        finally
        {
            _exploding = false;
            _ctx.SetTouch(!_end.IsGameEnded);
        }
    }

    /// <summary><c>Use_Booster_Switch</c>: the paid switch replaces the tray as a revive does; the board, score and combo stay.</summary>
    public void OnBoosterSwitchUsed(object? param) => RunSwitch().Forget("switch booster");

    private async Task RunSwitch()
    {
        _switchRuns++;
        _ctx.SetTouch(false);
        try { await _turn.ReplaceTray(); }
        finally { _switchRuns--; }
    }
}
