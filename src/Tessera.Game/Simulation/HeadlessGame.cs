namespace Tessera.Game.Simulation;

/// <summary>The points of one drop: one per block when it clears nothing, combo × lines × 10 otherwise.</summary>
public static class DropScore
{
    public static int For(int blockCount, int lineCount, int combo) => lineCount == 0 ? blockCount : combo * lineCount * 10;
}

/// <summary>What one drop did.</summary>
/// <param name="Cells">The cells the piece covered, in block order.</param>
/// <param name="Lines">Lines the drop completed (and cleared).</param>
/// <param name="ClearedCells">Cells emptied by those lines (the piece's own blocks among them).</param>
/// <param name="Combo">The combo multiplier of the clear; 0 when nothing cleared.</param>
/// <param name="Points">Points the drop scored.</param>
public sealed record DropResult(int[] Cells, int Lines, IReadOnlyCollection<int> ClearedCells, int Combo, int Points);

/// <summary>
/// One endless game without a scene: the board engine, the spawn engine, the endless combo and the
/// score, with the play screen's turn rules. A refill asks the spawn engine for three pieces and
/// steps it (one <see cref="SpawnEngine.Update"/> per frame in play) until its task completes; a
/// drop fills the piece's cells, clears every full line and scores as the clearing routine does.
/// </summary>
/// <remarks>
/// What the scene adds on top is left out: piece colours, props, the timer, dynamite, rotation and
/// boosters, the random start blocks of later games, saving. The combo announces its state on the
/// event dispatcher, so a world must be current.
/// </remarks>
public sealed class HeadlessGame
{
    /// <summary>Spawn steps after which a refill is taken as hung.</summary>
    public const int MAX_SPAWN_STEPS = 10_000;

    private readonly SimulationContent _content;
    private readonly List<TemplateData> _tray = new();
    private ComboModeEndless _combo;
    private readonly bool _quiet;
    private readonly HashSet<int> _clearing = new();

    /// <param name="quiet">Announce nothing on the dispatcher, so the game needs no world (the coach plays continuations on worker threads).</param>
    public HeadlessGame(SimulationContent content, bool quiet = false)
    {
        _content = content;
        Engine = content.IsHexa ? new HexaGameEngine() : new SquareGameEngine();
        Engine.SetData(content.Board, true);
        PutPrefilledCells(content.Board);
        _quiet = quiet;
        Spawner = NewSpawner();
        _combo = new ComboModeEndless(content.MaxMoveCombo, content.Type) { Quiet = quiet };
    }

    private SpawnEngine NewSpawner() => _content.IsHexa ? new HexSpawnEngine(_content.SpawnConfig, Engine) : new SpawnEngine(_content.SpawnConfig, Engine);

    /// <summary>
    /// Starts the game again at a position: exactly <paramref name="filled"/> filled (the level's
    /// pre-filled cells included only when listed), the score, and the tray. The combo chain, the
    /// spawn engine and the counts start afresh, as in a new game; the board engine is kept (building
    /// one costs more than a few trays).
    /// </summary>
    public void SetPosition(IEnumerable<int> filled, long score, IEnumerable<TemplateData> tray)
    {
        Spawner = NewSpawner();
        _combo = new ComboModeEndless(_content.MaxMoveCombo, _content.Type) { Quiet = _quiet };
        PiecesPlaced = LinesCleared = Refills = SpawnSteps = 0;
        foreach (var cid in Engine.ValidCells.Where(c => Engine.IsFilled(c)).ToArray()) Engine.RemoveBlock(cid);
        foreach (var cid in filled)
            if (Engine.IsEmpty(cid)) Engine.AddBlock(cid);
        Score = score;
        Offer(tray);
    }

    public BaseGameEngine Engine { get; }
    public SpawnEngine Spawner { get; private set; }
    public SimulationContent Content => _content;

    /// <summary>The pieces offered and not yet placed.</summary>
    public IReadOnlyList<TemplateData> Tray => _tray;

    public long Score { get; private set; }
    public int PiecesPlaced { get; private set; }
    public int LinesCleared { get; private set; }
    public int Refills { get; private set; }

    /// <summary>Spawn engine steps run (each offers one piece, or discards a repeated set's last one).</summary>
    public int SpawnSteps { get; private set; }

    /// <summary>Steps in which no configured mode added a piece, so the engine's own pick by weight did.</summary>
    public int FallbackSteps => Spawner.FallbackSteps;

    /// <summary>Called before a drop changes the board, with the piece and the cells it will cover.</summary>
    public event Action<TemplateData, int[]>? Dropping;

    /// <summary>Called after a refill with the pieces offered, in tray order.</summary>
    public event Action<IReadOnlyList<TemplateData>>? Refilled;

    /// <summary>Called after each spawn step with the index of the mode that chose its piece (−1: the engine's own pick).</summary>
    public event Action<int>? SpawnStepped;

    /// <summary>Called after a drop has cleared its lines and scored.</summary>
    public event Action<DropResult>? Dropped;

    private void PutPrefilledCells(int[,] board)
    {
        for (var r = 0; r < board.GetLength(0); r++)
            for (var c = 0; c < board.GetLength(1); c++)
            {
                var cid = BoardCell.GetCellId(r, c);
                if (LevelUtils.TryReadPrefilled(board[r, c], out _, out _) && Engine.IsEmpty(cid)) Engine.AddBlock(cid);
            }
    }

    /// <summary>Asks the spawn engine for the next pieces (at the current score) and offers them.</summary>
    /// <exception cref="InvalidOperationException">The spawn did not complete within <see cref="MAX_SPAWN_STEPS"/> steps.</exception>
    public IReadOnlyList<TemplateData> Refill()
    {
        var task = Spawner.Spawn(_content.Templates, Score);
        for (var steps = 0; !task.IsCompleted; steps++)
        {
            if (steps >= MAX_SPAWN_STEPS) throw new InvalidOperationException($"The spawn did not complete within {MAX_SPAWN_STEPS} steps.");
            var stepping = Spawner.State == SpawnState.Spawning;
            if (stepping) SpawnSteps++;
            Spawner.Update();
            if (stepping) SpawnStepped?.Invoke(Spawner.LastStepMode);
        }
        Refills++;
        Offer(task.GetAwaiter().GetResult());
        Refilled?.Invoke(Tray);
        return Tray;
    }

    /// <summary>Replaces the tray with these pieces.</summary>
    public void Offer(IEnumerable<TemplateData> pieces)
    {
        _tray.Clear();
        _tray.AddRange(pieces);
    }

    /// <summary>Whether the piece fits somewhere on the board now.</summary>
    public bool Fits(TemplateData piece) => Engine.IsSolvable(piece.BlockIdArray);

    /// <summary>Whether some piece of the tray fits; false for an empty tray.</summary>
    public bool AnyTrayPieceFits()
    {
        foreach (var t in _tray)
            if (Fits(t)) return true;
        return false;
    }

    /// <summary>
    /// The cells a piece covers with its first block on <paramref name="anchor"/>, as the
    /// engine's fit queries place it; null when some cell lies off the board.
    /// </summary>
    public static int[]? CellsAt(BaseGameEngine engine, TemplateData piece, int anchor)
    {
        var blocks = piece.BlockIdArray;
        if (blocks.Length == 0) return null;
        var cells = new int[blocks.Length];
        int ar = anchor / 100, ac = anchor % 100, fr = blocks[0] / 100, fc = blocks[0] % 100;
        for (var k = 0; k < blocks.Length; k++)
        {
            var id = engine.GetIdInBoard(ar + blocks[k] / 100 - fr, ac + blocks[k] % 100 - fc);
            if (id < 0) return null;
            cells[k] = id;
        }
        return cells;
    }

    /// <summary>
    /// Drops a tray piece with its first block on <paramref name="anchor"/>: fills its cells, clears
    /// every full line (all found before any is emptied, so crossing lines both clear), updates the
    /// combo and scores. The piece leaves the tray.
    /// </summary>
    /// <exception cref="InvalidOperationException">The piece is not in the tray or does not fit there.</exception>
    public DropResult Drop(TemplateData piece, int anchor)
    {
        var slot = _tray.IndexOf(piece);
        if (slot < 0) throw new InvalidOperationException($"Template {piece.Index} is not in the tray.");
        if (!Engine.IsBlockIdArrayPutable(piece.BlockIdArray, Engine.EmptyCellHashes, anchor) || CellsAt(Engine, piece, anchor) is not { } cells)
            throw new InvalidOperationException($"Template {piece.Index} does not fit with its first block on cell {anchor}.");
        Dropping?.Invoke(piece, cells);
        _tray.RemoveAt(slot);
        foreach (var cid in cells) Engine.AddBlock(cid);

        // Every full line is collected before any cell is emptied, so crossing lines both clear;
        // most drops complete none and allocate nothing for it.
        var lineCount = 0;
        int[] cleared = [];
        if (Engine.CountFullLines() > 0)
        {
            _clearing.Clear();
            var lines = Engine.AllLines;
            for (var i = 0; i < lines.Count; i++)
            {
                if (!lines[i].IsFullLine()) continue;
                lines[i].AppendFilled(_clearing);
                lineCount++;
            }
            cleared = [.. _clearing];
        }
        _combo.CheckIfHaveCombo(lineCount > 0);
        foreach (var cid in cleared) Engine.RemoveBlock(cid);
        var combo = lineCount > 0 ? _combo.GetCurrentCombo() : 0;
        var points = DropScore.For(cells.Length, lineCount, combo);

        Score += points;
        PiecesPlaced++;
        LinesCleared += lineCount;
        var result = new DropResult(cells, lineCount, cleared, combo, points);
        Dropped?.Invoke(result);
        return result;
    }
}
