using System.Globalization;
using System.Text;

namespace Tessera.Game.Play;

/// <summary>
/// Practice games on the play screen: whether the game is one, its undo history (a snapshot each time
/// the turn waits for the player), undo and redo back to the start and forward again, and the hint.
/// At each snapshot the game's generator restarts from a seed drawn from it and the piece supply
/// starts afresh, so putting a snapshot back (its seed and a fresh supply) brings the same pieces as
/// the first time: undoing never changes what comes. The history is saved with the game.
/// </summary>
public sealed class PracticeUndo
{
    private readonly PlayContext _ctx;
    private readonly TurnFlow _turn;
    private readonly GameSaver _saver;
    private readonly IGameEndCheck _end;
    private PracticeHistory _history = new();
    private bool _newGame;
    private bool _decided;
    private bool _restoring;

    public PracticeUndo(PlayContext ctx, TurnFlow turn, GameSaver saver, IGameEndCheck end)
    {
        _ctx = ctx;
        _turn = turn;
        _saver = saver;
        _end = end;
    }

    /// <summary>Whether new endless games are practice games (the menu's and the pause dialog's switch, and --practice).</summary>
    public static bool PracticeNext
    {
        get => DataManager.Instance.GetBool(DataKey.practice_next, false);
        set => DataManager.Instance.SetBool(DataKey.practice_next, value);
    }

    public bool IsPractice => _ctx.IsPractice;
    public PracticeHistory History => _history;
    public bool CanUndo => IsPractice && _history.CanUndo;
    public bool CanRedo => IsPractice && _history.CanRedo;

    /// <summary>The hint shown now: the bot's drops in order (slot, cells), empty when none is shown.</summary>
    public IReadOnlyList<(int Slot, int[] Cells)> Hint => _hint;
    private List<(int Slot, int[] Cells)> _hint = new();

    /// <summary>What the hint says ("nothing fits" when no piece of the tray fits), or null before any.</summary>
    public string? HintText { get; private set; }

    /// <summary>Called after an undo, a redo, a hint and each recorded turn (the practice bar redraws).</summary>
    public event Action? Changed;

    public void Listen(Subscriptions subscriptions)
    {
        subscriptions.On(_ctx.Signals.TurnSettled, OnSettled);
        subscriptions.On(_ctx.Signals.PiecePlaced, (_, _) => ClearHint());
        GameController.NewGameStarting += OnNewGame;
    }

    /// <summary>Stops listening for new games (the screen is going away).</summary>
    public void Stop() => GameController.NewGameStarting -= OnNewGame;

    private void OnNewGame(GameController c)
    {
        if (c.Slots() != _ctx.Slots) return;
        _newGame = true;
    }

    private void Decide()
    {
        _decided = true;
        var level = _ctx.Level;
        // A daily or share-code game is played as it comes, so its score compares: never practice.
        if (level == null || level.Type == GameType.Level || !_ctx.IsEndlessMode || ChallengeRules.Applies(level.Type)) return;
        if (_newGame) _ctx.IsPractice = PracticeNext;
        else if (PracticeHistory.Parse(_ctx.Data.GetStringIndex(DataKey.practice_data, (int)level.Type, "")) is { } saved)
        {
            _ctx.IsPractice = true;
            _history = saved;
        }
        else _ctx.IsPractice = _ctx.Data.GetStringIndex(DataKey.practice_data, (int)level.Type, "").Length > 0;
    }

    /// <summary>Makes the running endless game a practice game from now on (it never counts as ranked again).</summary>
    public void MakePractice()
    {
        if (_ctx.IsPractice || _ctx.Level == null || !_ctx.IsEndlessMode || _ctx.Level.Type == GameType.Level
            || ChallengeRules.Applies(_ctx.Level.Type)) return;
        _decided = true;
        _ctx.IsPractice = true;
        if (Settled()) Record();
    }

    private void OnSettled()
    {
        if (_restoring) return;
        var first = !_decided;
        if (first) Decide();
        if (!_ctx.IsPractice || _end.IsGameEnded) return;
        // A resumed game whose history ends with the turn on the board goes on from that turn's seed.
        if (first && !_newGame && _history.Current is { } current && current.Board == BoardText() && current.Tray == _saver.BuildGroupText())
        {
            GameRandom.Seed(current.Seed);
            if (_ctx.Templates != null) _ctx.Templates.ColourBag = current.Colours;
            _turn.StartSupply();
            Changed?.Invoke();
            return;
        }
        Record();
    }

    private void Record()
    {
        var seed = GameRandom.Range(0, int.MaxValue);
        GameRandom.Seed(seed);
        _turn.StartSupply();
        var combo = _ctx.Combo is ComboModeEndless endless ? endless.ToJson() : "";
        _history.Record(new PracticeSnapshot(BoardText(), _saver.BuildGroupText(), _ctx.Log.GetCurrentStat().GetString(), combo, seed,
            _ctx.Templates?.ColourBag ?? ""));
        SaveHistory();
        Changed?.Invoke();
    }

    private void SaveHistory()
    {
        if (_ctx.Level != null) _ctx.Data.SetStringIndex(DataKey.practice_data, (int)_ctx.Level.Type, _history.ToJson());
    }

    /// <summary>The filled cells of the board text only: an empty cell restores as empty anyway.</summary>
    private string BoardText()
    {
        var sb = new StringBuilder();
        foreach (var entry in _saver.BuildBoardText().Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = entry.Split('/');
            if (f.Length >= 3 && f[2] == "1") sb.Append(entry).Append(';');
        }
        return sb.ToString();
    }

    /// <summary>The turn waits for the player: nothing held, no refill or clear running, the game not over.</summary>
    private bool Settled() => _ctx.SetupDone && _ctx.TouchEnabled && !_turn.IsWaitingForSpawn && _ctx.Selected < 0 && !_end.IsGameEnded;

    /// <summary>Takes the last drop back; false (nothing changes) at the start, outside practice or while the turn is not settled.</summary>
    public bool Undo() => IsPractice && Settled() && _history.CanUndo && Restore(_history.Undo()!);

    /// <summary>Plays a taken-back drop again; false when nothing was undone.</summary>
    public bool Redo() => IsPractice && Settled() && _history.CanRedo && Restore(_history.Redo()!);

    private bool Restore(PracticeSnapshot turn)
    {
        var level = _ctx.Level!;
        _restoring = true;
        try
        {
            ClearHint();
            var board = _ctx.Board;
            foreach (var cid in board.Views.Keys.ToList())
                if (board.Engine.IsFilled(cid)) board.RemoveBlockSilent(cid);
            _saver.ParseBoardData(turn.Board);
            var stat = _ctx.Log.GetCurrentStat();
            if (GameStat.Parse(turn.Stat, stat.Key, stat.Type) is { } saved) stat.Copy(saved);
            _ctx.Log.Score = stat.score;
            _ctx.Emit(EventID.ItemCollectChanged, new Item(ItemType.Score, 0, stat.score));
            if (_ctx.Combo is ComboModeEndless endless) endless.Read(turn.Combo, totals: true);
            GameRandom.Seed(turn.Seed);
            if (_ctx.Templates != null) _ctx.Templates.ColourBag = turn.Colours;
            _turn.StartSupply();
            _turn.LoadSavedBlockGroup(GameSaver.ParseGroupData(turn.Tray)).Forget("practice undo");
        }
        finally { _restoring = false; }
        _saver.SaveGame();
        SaveHistory();
        Changed?.Invoke();
        return true;
    }

    /// <summary>
    /// Shows where the lookahead bot would place the tray's pieces: each landing shown as a ghost in
    /// its piece's colour, the order in <see cref="HintText"/>; "nothing fits" when no piece fits.
    /// </summary>
    public bool ShowHint(TemplateData[] templates)
    {
        if (!IsPractice || !Settled() || _ctx.Board.Engine is not BaseGameEngine engine) return false;
        ClearHint();
        var pieces = new List<TemplateData>();
        var slotOf = new List<int>();
        for (var i = 0; i < _ctx.Slots.Length; i++)
            if (_ctx.Slots[i].HasPiece && _ctx.Slots[i].GetTemplateData() is { } t) { pieces.Add(t); slotOf.Add(i); }
        var plan = pieces.Count == 0 ? [] : new LookaheadPlayer().Plan(engine, pieces, templates);
        var highlight = _ctx.Scene.Highlight;
        var order = new StringBuilder();
        foreach (var move in plan)
        {
            var slot = slotOf[pieces.IndexOf(move.Piece)];
            pieces[pieces.IndexOf(move.Piece)] = null!;
            var cells = HeadlessGame.CellsAt(engine, move.Piece, move.Anchor) ?? [];
            _hint.Add((slot, cells));
            // Later pieces may land where an earlier one clears a line: only the cells empty now show.
            highlight?.HighlightEmpty(cells.Where(c => engine.IsEmpty(c)), _ctx.Slots[slot].BlockIndex);
            order.Append(order.Length == 0 ? "" : "  ").Append(CultureInfo.InvariantCulture, $"{_hint.Count}: piece {slot + 1}");
        }
        HintText = plan.Count == 0 ? "Nothing fits" : "Best order  " + order;
        Changed?.Invoke();
        return true;
    }

    private void ClearHint()
    {
        if (_hint.Count == 0 && HintText == null) return;
        if (_hint.Count > 0) _ctx.Scene.Highlight?.Clear();
        _hint = new List<(int, int[])>();
        HintText = null;
        Changed?.Invoke();
    }

    /// <summary>The practice keys: Ctrl+Z undoes, Ctrl+Y redoes, H shows the hint.</summary>
    public void Update(TemplateData[] templates)
    {
        if (!IsPractice) return;
        if (Keyboard.Consume(Key.Undo)) Undo();
        if (Keyboard.Consume(Key.Redo)) Redo();
        if (Keyboard.Consume(Key.H)) ShowHint(templates);
    }
}

internal static class PracticeSlots
{
    public static BlockGroupObject[] Slots(this GameController c) => c.blockGroups;
}
